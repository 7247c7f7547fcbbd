using Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>The hero's equipment record in the profile; only its deletion exists so far.</summary>
public class PlayerStoreProfile : Behaviour
{
    public const string LoadoutKey = "Loadout";

    public static void ClearLoadout() => BaseProfile.ClearValue(LoadoutKey);
}
