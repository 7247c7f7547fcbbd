using System.Globalization;
using Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>Keeps the loadout in play and its saved form: one JSON record under "Loadout".</summary>
public class PlayerStoreProfile : Behaviour
{
    const string LogTag = "Loadout";

    public const string loadoutSavingKey = "Loadout";
    public const string LoadoutKey = loadoutSavingKey;

    static readonly InstanceSlot<PlayerStoreProfile> instance = new();
    // Read once per runtime: each game (or test) has its own profile.
    static readonly RuntimeLocal<Loadout?> currentLoadout = new(default(Loadout));

    public static PlayerStoreProfile Instance => instance.Value ?? throw new InvalidOperationException("PlayerStoreProfile is not initialized");

    /// <summary>The loadout in play; every part of the game reads and writes this one record.</summary>
    public static Loadout CurrentLoadout
    {
        get
        {
            if (currentLoadout.Value == null) LoadLoadout();
            return currentLoadout.Value!;
        }
    }

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>
    /// Reads the stored record, or makes a new one. A save from before the record still holds its weapon slots as
    /// "key=id" pairs: that is read once and written back as the record, so nothing equipped is lost.
    /// </summary>
    public static void LoadLoadout()
    {
        var stored = BaseProfile.ResolveValueWitoutDefault<object>(loadoutSavingKey);
        switch (stored)
        {
            case Loadout record:
                currentLoadout.Value = record.Repaired();
                return;
            case string pairs:
                currentLoadout.Value = FromPairs(pairs);
                SaveLoadout();
                Log.Info(LogTag, $"The loadout's weapon slots were read from the older form and saved as the record ({currentLoadout.Value.Weapons.Count} slots)");
                return;
            case null:
                currentLoadout.Value = new Loadout();
                return;
            default:
                Log.Warning(LogTag, $"The stored loadout holds {stored.GetType().Name}: a new loadout is used");
                currentLoadout.Value = new Loadout();
                return;
        }
    }

    static Loadout FromPairs(string text)
    {
        var loadout = new Loadout();
        foreach (var pair in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0 || !int.TryParse(pair.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            loadout.Weapons[pair[..eq]] = id;
        }
        return loadout;
    }

    public static void SaveLoadout() => BaseProfile.StoreValue(CurrentLoadout, loadoutSavingKey);

    /// <summary>The profile reset: the stored record goes, and the one in play with it.</summary>
    public static void ClearLoadout()
    {
        BaseProfile.ClearValue(loadoutSavingKey);
        if (EngineRuntime.Current != null) currentLoadout.Value = null;
    }

    /// <summary>The flag once stored under a weapon's name (false, and stored, when absent).</summary>
    public bool GetOldWeapon(string weaponName) => BaseProfile.ResolveValue(weaponName, false);
}

/// <summary>What the hero carries and wears: the weapon in each slot, the skin in each appearance slot, the superpowers.</summary>
[Serializable]
public class Loadout
{
    public const int fromBase = 10;
    public const int ActiveSlots = 3, PasiveSlots = 5;
    public static readonly string WeaponsKeyPrefix = "WeaponSlot";

    /// <summary>The skin slots' keys, in the order of a new record.</summary>
    public static readonly IReadOnlyList<(SkinSlot Slot, string Key)> SkinKeys =
    [
        (SkinSlot.Head, "HeadID"), (SkinSlot.Face, "FaceID"), (SkinSlot.Body, "BodyID"), (SkinSlot.Arms, "ArmsID"),
        (SkinSlot.Forearms, "ForearmsID"), (SkinSlot.Hands, "HandsID"), (SkinSlot.Thighs, "UpperLegsID"),
        (SkinSlot.Shins, "LowerLegsID"), (SkinSlot.Foots, "FootsID"), (SkinSlot.Hat, "HatID"), (SkinSlot.Glass, "GlassID"),
        (SkinSlot.Mask, "MaskID"), (SkinSlot.LeftBracelet, "LeftBraceletID"), (SkinSlot.RightBracelet, "RightBraceletID"),
        (SkinSlot.LeftHuckle, "LeftHuckleID"), (SkinSlot.RightHuckle, "RightHuckleID"), (SkinSlot.LeftPalm, "LeftPalmID"),
        (SkinSlot.RightPalm, "RightPalmID"), (SkinSlot.LeftToe, "LeftToeID"), (SkinSlot.RightToe, "RightToeID"),
        (SkinSlot.ExternalBody, "ExternalBodyID"), (SkinSlot.ExternalForearms, "ExternalForearmsID"), (SkinSlot.ExternalFoots, "ExternalFootsID"),
    ];

    public static readonly IReadOnlyDictionary<SkinSlot, string> KeyFromSkinSlot = SkinKeys.ToDictionary(p => p.Slot, p => p.Key);
    public static readonly IReadOnlyDictionary<string, SkinSlot> SkinSlotFromKey = SkinKeys.ToDictionary(p => p.Key, p => p.Slot);

    public Dictionary<string, int> Weapons = new();
    public Dictionary<string, int> Skin = NewSkin();
    public int[] ActiveSuperpowers = new int[ActiveSlots];
    public int[] PasiveSuperpowers = new int[PasiveSlots];

    static Dictionary<string, int> NewSkin()
    {
        var skin = new Dictionary<string, int>();
        foreach (var (_, key) in SkinKeys) skin[key] = 0;
        return skin;
    }

    public static string KeyFromWeaponSlot(int slotIndex) => WeaponsKeyPrefix + slotIndex.ToString(CultureInfo.InvariantCulture);

    public static int WeaponSlotFromKey(string key) => int.Parse(key.AsSpan(WeaponsKeyPrefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The distinct worn skin IDs, in slot order.</summary>
    public List<int> GetEquipedSkinIDs()
    {
        var ids = new List<int>();
        foreach (var id in Skin.Values)
            if (id != 0 && !ids.Contains(id)) ids.Add(id);
        return ids;
    }

    /// <summary>A record read from disk gets back any slot it lacks, so a damaged or older record never leaves a key missing.</summary>
    internal Loadout Repaired()
    {
        Weapons ??= new Dictionary<string, int>();
        Skin ??= new Dictionary<string, int>();
        foreach (var (_, key) in SkinKeys) Skin.TryAdd(key, 0);
        if (ActiveSuperpowers == null || ActiveSuperpowers.Length != ActiveSlots) ActiveSuperpowers = Resized(ActiveSuperpowers, ActiveSlots);
        if (PasiveSuperpowers == null || PasiveSuperpowers.Length != PasiveSlots) PasiveSuperpowers = Resized(PasiveSuperpowers, PasiveSlots);
        return this;
    }

    static int[] Resized(int[]? from, int length)
    {
        var to = new int[length];
        if (from != null) Array.Copy(from, to, Math.Min(from.Length, length));
        return to;
    }
}
