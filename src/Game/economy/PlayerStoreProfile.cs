using System.Globalization;
using System.Text;
using Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>The hero's equipment record in the profile: which item each weapon slot holds.</summary>
public class PlayerStoreProfile : Behaviour
{
    public const string LoadoutKey = "Loadout";

    /// <summary>The loadout in play; read from the profile on first use.</summary>
    public static Loadout CurrentLoadout => currentLoadout.Value ??= LoadLoadout();

    // Read once per runtime: each game (or test) has its own profile.
    static readonly RuntimeLocal<Loadout?> currentLoadout = new(default(Loadout));

    public static void ClearLoadout()
    {
        BaseProfile.ClearValue(LoadoutKey);
        currentLoadout.Value = null;
    }

    /// <summary>Writes the loadout to the profile at once, as "key=id" pairs.</summary>
    public static void SaveLoadout()
    {
        var sb = new StringBuilder();
        foreach (var (key, id) in CurrentLoadout.Weapons)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(key).Append('=').Append(id.ToString(CultureInfo.InvariantCulture));
        }
        BaseProfile.StoreValue(sb.ToString(), LoadoutKey);
    }

    static Loadout LoadLoadout()
    {
        var loadout = new Loadout();
        var text = BaseProfile.ResolveValueWitoutDefault<string>(LoadoutKey);
        if (string.IsNullOrEmpty(text)) return loadout;
        foreach (var pair in text.Split(';'))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0 || !int.TryParse(pair.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            loadout.Weapons[pair[..eq]] = id;
        }
        return loadout;
    }
}

/// <summary>What the hero carries: item ids by slot key.</summary>
[Serializable]
public class Loadout
{
    public Dictionary<string, int> Weapons = new();

    public static string KeyFromWeaponSlot(int slotIndex) => "WeaponSlot" + slotIndex.ToString(CultureInfo.InvariantCulture);
}
