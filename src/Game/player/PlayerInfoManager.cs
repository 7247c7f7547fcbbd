/*
 * Keeps the player's numeric progress in memory, one InfoItem per counter, and stores it in
 * BaseProfile under the names KeyOf builds. Awake claims the single instance and loads the items;
 * Start then seeds or rewrites the plain Prefs copies of money and gems. The static properties
 * lead to SetInfoValue on the live instance: the InfoItem clamps the change, then RaiseChange
 * decides whether to store it and calls the listeners. When a Game or Menu scene unloads the
 * listeners are dropped, and the next load attaches only the two that feed the received totals, so
 * outside listeners must register again.
 */
using Engine;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Character;

/// <summary>The player's persistent counters; their value names are part of the storage keys.</summary>
public enum PlayerInfoType
{
    Money = 0,
    Gems = 1,
    Experience = 2,
    LvL = 3,
    VipLvL = 4,
    UpgradePoints = 5,
    AllReceivedGems = 6,
    TotalReceivedMoney = 7,
    TotalSpentMoney = 8,
    TotalTimeInGame = 9,
}

/// <summary>
/// Money, gems, experience, level, VIP level, upgrade points and the all-time totals. Each counter keeps to its
/// range, may get a VIP bonus on additions and is saved once it has risen by its step; spending money or gems is
/// saved at once, and everything is saved at pause, quit, scene changes and when the pause panel opens.
/// </summary>
public sealed class PlayerInfoManager : Behaviour
{
    public const int UniversalMaxValue = 1000000;
    public const int MoneyMaxValue = 2147000000;
    public const int VipLvLmaxValue = 10;
    public const int LevelMaxValue = 50;
    public const int MoneyVipMultipler = 10;
    public const int ExpVipMultipler = 20;
    public const string SavedInfoSubstring = "PlayerInfo";
    public const string MoneyPrefsKey = "Money";
    public const string GemsPrefsKey = "Gems";
    public const int StartMoney = 50;
    public const int StartGems = 10;

    public delegate void OnInfoValueChanged(int newValue);

    [Serializable]
    public sealed class InfoItem
    {
        public int minValue;
        public int maxValue = UniversalMaxValue;
        /// <summary>
        /// A percentage per VIP level, not a factor: 10 at VIP 3 adds 30 percent, and 0 gives no
        /// bonus.
        /// </summary>
        public float vipMultipler = 1f;
        public int changeToSave = 1;
        public int currentValue;
        public int lastSavedValue;
        /// <summary>
        /// The change as asked for, bonus included but before clamping: taking 80 from 50 leaves 0
        /// and records -80. RaiseChange and the received totals read its sign and size.
        /// </summary>
        public int lastValueChange;

        public InfoItem() { }

        public InfoItem(int minValue, int maxValue, float vipMultipler, int changeToSave, int currentValue)
        {
            this.minValue = minValue;
            this.maxValue = maxValue;
            this.vipMultipler = vipMultipler;
            this.changeToSave = changeToSave;
            this.currentValue = currentValue;
        }

        public InfoItem(InfoItem template)
            : this(template.minValue, template.maxValue, template.vipMultipler, template.changeToSave, template.currentValue)
        {
            // Saving is measured from the default, and loading does not move this mark. A fresh
            // level 1 is therefore not stored until it reaches 2, while money loaded as 5000 is
            // stored at its first gain.
            lastSavedValue = template.currentValue;
        }

        /// <summary>
        /// Adds the amount within the counter's range, without saving or telling anyone; that is
        /// RaiseChange's part. With the bonus, 100 money at VIP 3 gives 10 * 3 * 100 / 100 = 30, so
        /// 130 is added. A negative amount grows too: -100 at VIP 1 becomes -110.
        /// </summary>
        public void ChangeCurrentValue(int amount, bool useVipMult, int vipLevel)
        {
            if (useVipMult)
            {
                // Single precision, left to right, truncated: 7 money at VIP 1 stays 7.
                float bonus = vipMultipler * vipLevel * amount / 100f;
                amount = (int)(bonus + amount);
            }
            lastValueChange = amount;
            // The sum needs 64 bits: money at its maximum plus 1000000 is past the int range and
            // would wrap to a negative number before the clamp could hold it.
            long next = (long)currentValue + amount;
            currentValue = (int)Math.Clamp(next, minValue, maxValue);
        }
    }

    /// <summary>
    /// Arguments run minimum, maximum, VIP percentage, save step, start value. These are shared
    /// templates, so InitInfoDictionary copies them rather than changing them. A new counter needs
    /// an entry here, since Get without an instance indexes this table directly.
    /// </summary>
    public static readonly IReadOnlyDictionary<PlayerInfoType, InfoItem> ItemDefaultValues = new Dictionary<PlayerInfoType, InfoItem>
    {
        [PlayerInfoType.Money] = new(0, MoneyMaxValue, MoneyVipMultipler, 1000, 0),
        [PlayerInfoType.Gems] = new(0, UniversalMaxValue, 1, 1, 0),
        [PlayerInfoType.Experience] = new(0, UniversalMaxValue, ExpVipMultipler, 1000, 0),
        [PlayerInfoType.LvL] = new(1, LevelMaxValue, 1, 1, 1),
        [PlayerInfoType.VipLvL] = new(0, VipLvLmaxValue, 1, 1, 0),
        [PlayerInfoType.UpgradePoints] = new(0, UniversalMaxValue, 1, 1, 0),
        [PlayerInfoType.AllReceivedGems] = new(0, UniversalMaxValue, 1, 1, 0),
        [PlayerInfoType.TotalReceivedMoney] = new(0, UniversalMaxValue, 1, 1, 0),
        [PlayerInfoType.TotalSpentMoney] = new(-UniversalMaxValue, UniversalMaxValue, 0, 1000, 0),
        [PlayerInfoType.TotalTimeInGame] = new(0, UniversalMaxValue, 1, 1, 0),
    };

    /// <summary>The counters a progress reset keeps.</summary>
    public static readonly IReadOnlyList<PlayerInfoType> NotClearedInfo =
        [PlayerInfoType.AllReceivedGems, PlayerInfoType.TotalReceivedMoney, PlayerInfoType.TotalSpentMoney, PlayerInfoType.TotalTimeInGame];

    static readonly PlayerInfoType[] AllTypes = Enum.GetValues<PlayerInfoType>();

    static readonly InstanceSlot<PlayerInfoManager> _instance = new();

    [NonSerialized] public readonly Dictionary<PlayerInfoType, InfoItem> InfoItems = new();
    [NonSerialized] readonly Dictionary<PlayerInfoType, List<OnInfoValueChanged>> infoEvents = new();
    [NonSerialized] SceneSystem? _scenes;
    [NonSerialized] bool moneyNeverStored, gemsNeverStored;

    public static PlayerInfoManager? Instance => _instance.Value;

    /// <summary>
    /// Money gives "MoneyPlayerInfo", which is a different entry from the plain "Money" mirror key.
    /// </summary>
    public static string KeyOf(PlayerInfoType type) => type + SavedInfoSubstring;

    // Static access through the instance; without one, reads come from the profile and writes are refused.
    static int Get(PlayerInfoType t)
    {
        var i = Instance;
        if (i != null) return i.GetInfoValue(t);
        // A null from the profile means the template's start value, so an unsaved level reads as
        // 1. A stored number is returned as it is, without the clamping a loaded item gets.
        return BaseProfile.ResolveValueWitoutDefault<int?>(KeyOf(t)) ?? ItemDefaultValues[t].currentValue;
    }

    static void Set(PlayerInfoType t, int value)
    {
        var i = Instance;
        if (i != null) i.SetInfoValue(t, value);
        else Log.Warning("PlayerInfo", $"No PlayerInfoManager: {t} not set to {value}");
    }

    public static int Money { get => Get(PlayerInfoType.Money); set => Set(PlayerInfoType.Money, value); }
    public static int Gems { get => Get(PlayerInfoType.Gems); set => Set(PlayerInfoType.Gems, value); }
    public static int Experience { get => Get(PlayerInfoType.Experience); set => Set(PlayerInfoType.Experience, value); }
    public static int Level { get => Get(PlayerInfoType.LvL); set => Set(PlayerInfoType.LvL, value); }
    public static int VipLevel { get => Get(PlayerInfoType.VipLvL); set => Set(PlayerInfoType.VipLvL, value); }
    public static int UpgradePoints { get => Get(PlayerInfoType.UpgradePoints); set => Set(PlayerInfoType.UpgradePoints, value); }
    public static int AllRecievedGems { get => Get(PlayerInfoType.AllReceivedGems); set => Set(PlayerInfoType.AllReceivedGems, value); }
    public static int TotalReceivedMoney { get => Get(PlayerInfoType.TotalReceivedMoney); set => Set(PlayerInfoType.TotalReceivedMoney, value); }
    public static int TotalSpentMoney { get => Get(PlayerInfoType.TotalSpentMoney); set => Set(PlayerInfoType.TotalSpentMoney, value); }
    public static int TotalTimeInGame { get => Get(PlayerInfoType.TotalTimeInGame); set => Set(PlayerInfoType.TotalTimeInGame, value); }

    protected override void Awake()
    {
        // A second manager leaves before it subscribes or loads anything, so its InfoItems stay
        // empty. The instance checks in Start, OnDestroy and SaveAllInfoValues keep it from
        // touching them.
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance.Set(this);
        _scenes = EngineRuntime.Current?.Scenes;
        if (_scenes != null)
        {
            _scenes.SceneUnloaded += OnSceneUnloaded;
            _scenes.SceneLoaded += OnSceneLoaded;
        }
        // Read before any change can be stored: a gem gain between Awake and Start would create
        // the key and make a new profile look like an old one.
        moneyNeverStored = !BaseProfile.HasKey(KeyOf(PlayerInfoType.Money));
        gemsNeverStored = !BaseProfile.HasKey(KeyOf(PlayerInfoType.Gems));
        InitInfoDictionary();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        SeedCurrencyMirror(MoneyPrefsKey, PlayerInfoType.Money, StartMoney, moneyNeverStored);
        SeedCurrencyMirror(GemsPrefsKey, PlayerInfoType.Gems, StartGems, gemsNeverStored);
    }

    // The counter is the truth: a missing mirror only seeds the start sum on a profile that never held the counter,
    // otherwise it is written back from the counter.
    void SeedCurrencyMirror(string key, PlayerInfoType type, int start, bool neverStored)
    {
        // On a new profile gems become 10 and are stored at once, as their step is 1; money
        // becomes 50, below its step of 1000, and waits for a later save.
        if (neverStored && !Prefs.HasKey(key)) SetInfoValue(type, start);
        WriteMirror(key, type);
    }

    void WriteMirror(string key, PlayerInfoType type)
    {
        Prefs.SetInt(key, GetInfoValue(type));
        Prefs.Save();
    }

    /// <summary>Writes the plain "Money" and "Gems" keys from the counters.</summary>
    public static void MirrorCurrencies()
    {
        var i = Instance;
        if (i == null) return;
        Prefs.SetInt(MoneyPrefsKey, i.GetInfoValue(PlayerInfoType.Money));
        Prefs.SetInt(GemsPrefsKey, i.GetInfoValue(PlayerInfoType.Gems));
        Prefs.Save();
    }

    protected override void OnDestroy()
    {
        if (_scenes != null)
        {
            _scenes.SceneUnloaded -= OnSceneUnloaded;
            _scenes.SceneLoaded -= OnSceneLoaded;
        }
        UIGame.OnPausePanelOpen -= SaveAllInfoValues;
        if (!_instance.Holds(this)) return;
        // A manager that goes with its scene still keeps what was earned there.
        SaveAllInfoValues();
        // Must follow the save, which does nothing once this manager no longer holds the slot.
        _instance.Clear(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveAllInfoValues();
    }

    protected override void OnApplicationQuit() => SaveAllInfoValues();

    static bool IsGameOrMenu(Scene s) => s.Name is "Game" or "Menu";

    void OnSceneUnloaded(Scene scene)
    {
        if (!IsGameOrMenu(scene)) return;
        // Handlers belonging to the old scene would otherwise still be called after it is gone.
        foreach (var list in infoEvents.Values) list.Clear();
        UIGame.OnPausePanelOpen -= SaveAllInfoValues;
        SaveAllInfoValues();
    }

    void OnSceneLoaded(Scene scene)
    {
        if (!IsGameOrMenu(scene)) return;
        // Adding does not check for duplicates; the clearing at unload is what keeps one gain from
        // being counted twice.
        AddOnValueChangedEvent(PlayerInfoType.Gems, CountReceivedGems);
        AddOnValueChangedEvent(PlayerInfoType.Money, CountReceivedMoney);
        if (scene.Name == "Game")
        {
            // Removing first keeps a single subscription however often the Game scene loads;
            // removing an absent handler does nothing.
            UIGame.OnPausePanelOpen -= SaveAllInfoValues;
            UIGame.OnPausePanelOpen += SaveAllInfoValues;
        }
    }

    void CountReceivedGems(int _)
    {
        int change = InfoItems[PlayerInfoType.Gems].lastValueChange;
        if (change > 0) AllRecievedGems += change;
    }

    void CountReceivedMoney(int _)
    {
        int change = InfoItems[PlayerInfoType.Money].lastValueChange;
        if (change >= 0) TotalReceivedMoney += change;
    }

    /// <summary>
    /// Replaces the item objects, so a reference taken earlier goes stale, and raises no change
    /// event. Loading as a difference from the default runs the stored number through the clamp: a
    /// stored level of 70 becomes 1 + 69, held to 50.
    /// </summary>
    public void InitInfoDictionary()
    {
        foreach (var type in AllTypes)
        {
            var template = ItemDefaultValues.TryGetValue(type, out var t) ? t : new InfoItem();
            var item = new InfoItem(template);
            InfoItems[type] = item;
            int stored = BaseProfile.ResolveValue(KeyOf(type), template.currentValue);
            item.ChangeCurrentValue(stored - template.currentValue, false, 0);
        }
    }

    public int GetInfoValue(PlayerInfoType type) => InfoItems[type].currentValue;

    public int GetMaxValue(PlayerInfoType type) => InfoItems[type].maxValue;

    public float GetVipMult(PlayerInfoType type) => InfoItems[type].vipMultipler * GetInfoValue(PlayerInfoType.VipLvL);

    public void SetInfoValue(PlayerInfoType type, int value)
    {
        var item = InfoItems[type];
        // Passed on as a difference so that lastValueChange shows a gain or a spend: setting 250
        // over 300 records -50.
        item.ChangeCurrentValue(value - item.currentValue, false, 0);
        RaiseChange(type, item);
    }

    public void ChangeInfoValue(PlayerInfoType type, int amount, bool useVipMult)
    {
        var item = InfoItems[type];
        item.ChangeCurrentValue(amount, useVipMult, GetInfoValue(PlayerInfoType.VipLvL));
        RaiseChange(type, item);
    }

    /// <summary>
    /// Only the total moves; the money itself is not taken here.
    /// </summary>
    public void AddSpendMoney(int amount) => TotalSpentMoney = GetInfoValue(PlayerInfoType.TotalSpentMoney) + amount;

    public void AddOnValueChangedEvent(PlayerInfoType type, OnInfoValueChanged handler)
    {
        if (!infoEvents.TryGetValue(type, out var list)) infoEvents[type] = list = new List<OnInfoValueChanged>(4);
        list.Add(handler);
    }

    public void RemoveOnValueChangedEvent(PlayerInfoType type, OnInfoValueChanged handler)
    {
        if (infoEvents.TryGetValue(type, out var list)) list.Remove(handler);
    }

    /// <summary>
    /// Stores first, then notifies. With money last saved at 0, reaching 900 is not stored but
    /// reaching 1050 is, and the next threshold is 2050. Setting an equal value still calls the
    /// listeners.
    /// </summary>
    void RaiseChange(PlayerInfoType type, InfoItem item)
    {
        bool spent = item.lastValueChange < 0 && type is PlayerInfoType.Money or PlayerInfoType.Gems;
        // A purchase is saved at once, so a crash can never keep the item and give the money back.
        if (spent || item.currentValue - item.lastSavedValue >= item.changeToSave)
        {
            BaseProfile.StoreValue(item.currentValue, KeyOf(type));
            item.lastSavedValue = item.currentValue;
        }
        if (!infoEvents.TryGetValue(type, out var list)) return;
        // The value is read anew for each listener, so one that changes this same counter
        // re-enters here and the later ones see the newer number.
        for (int i = 0; i < list.Count; i++) list[i](item.currentValue);
    }

    public void SaveAllInfoValues()
    {
        if (!_instance.Holds(this)) return;
        // The plain keys follow the counters wherever the counters are saved.
        Prefs.SetInt(MoneyPrefsKey, GetInfoValue(PlayerInfoType.Money));
        Prefs.SetInt(GemsPrefsKey, GetInfoValue(PlayerInfoType.Gems));
        foreach (var type in AllTypes) BaseProfile.StoreValue(InfoItems[type].currentValue, KeyOf(type));
    }

    /// <summary>Progress reset: the gems become every gem ever received, the rest of the progress starts again.</summary>
    public static void ClearPlayerInfo()
    {
        foreach (var type in AllTypes)
            if (!NotClearedInfo.Contains(type)) BaseProfile.ClearValue(KeyOf(type));
        // Read from the profile, which is current because this total has a step of 1 and is stored
        // at each rise. With 120 gems received and 5 left, the reset gives 120.
        int allGems = BaseProfile.ResolveValue(KeyOf(PlayerInfoType.AllReceivedGems), 0);
        BaseProfile.StoreValue(allGems, KeyOf(PlayerInfoType.Gems));
        // Reloads the live items from the cleared profile; otherwise the next save would write the
        // old progress back.
        Instance?.InitInfoDictionary();
    }
}
