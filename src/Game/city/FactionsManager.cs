using Engine;
using Game.GlobalComponent;

namespace Game.GlobalComponent;

/// <summary>The factions and the player's relations; only the clearing of the saved relations exists so far.</summary>
public class FactionsManager : Behaviour
{
    public const string PlayerRelationsFactions = "PlayerRelationsFactions";
    public const string PlayerRelationsValues = "PlayerRelationsValues";

    public static void ClearPlayerRelations()
    {
        BaseProfile.ClearArray(PlayerRelationsFactions);
        BaseProfile.ClearArray(PlayerRelationsValues);
    }
}
