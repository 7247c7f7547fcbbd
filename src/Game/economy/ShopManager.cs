using System.Collections;
using Engine;
using Engine.Rendering;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.Shop;

/// <summary>
/// The item shop and the owner of what the player owns: it buys items at the day's price, gives them with their
/// ammunition, keeps the owned amounts in a money store and a gem store that survive restarts, answers the shop
/// screen and starts the economy of the game scene in its fixed order.
/// </summary>
public partial class ShopManager : Behaviour
{
    const string LogTag = "Shop";

    public const string BIKeysArrayName = "BoughtItemsKeys";
    public const string BIValuesArrayName = "BoughtItemsValues";
    public const string GemsPrefix = "Gems";
    public const string BoughtItemsKeys = BIKeysArrayName;
    public const string BoughtItemsValues = BIValuesArrayName;
    public const string GemsBoughtItemsKeys = GemsPrefix + BIKeysArrayName;
    public const string CharacterPurchasedKey = "CharacterPurchased";
    public const string GlockUnlockKey = "GlockUnlock";
    /// <summary>The first weapon's entry in <see cref="AllWeapons"/>, its ammunition's in <see cref="Bullets"/>, its slot button in <see cref="Slots"/>.</summary>
    public const int FirstWeaponIndex = 7, FirstAmmoIndex = 0, FirstWeaponSlot = 2;

    /// <summary>The ammunition that comes with a weapon, by the weapon item's object name: an index into <see cref="Bullets"/>.</summary>
    public static readonly IReadOnlyDictionary<string, int> WeaponAmmo = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Glock"] = 0,
        ["UZI"] = 0,
        ["DesertEagle"] = 1,
        ["Magnum"] = 1,
        ["AK-74"] = 2,
        ["M4A1"] = 2,
        ["PKM"] = 3,
        ["SPAS"] = 4,
        ["Shotgun"] = 4,
        ["ShortShotgun"] = 4,
        ["FLASH"] = 5,
        ["RPG"] = 5,
        ["Launcher"] = 6,
        ["Lasergun"] = 7,
        ["Blaster"] = 7,
        ["Railgun"] = 8,
    };

    public List<ShopItem> AllWeapons = new();
    public List<ShopItem> AllCharacters = new();
    public List<ShopItem> Bullets = new();
    public List<ShopItem> AllCars = new();
    /// <summary>The weapon slot buttons.</summary>
    public List<DialogSlotHelper> Slots = new();
    public GameItemWeapon? Glock;
    public GameObject? watchVideoVehicle;
    public GameObject[] ClothePanals = [];
    public ShopLinks Links = new();
    public ShopIcons ShopIcons = new();
    public GameObject? BlankElement, BlankCategory, BlankContainer;
    public GameObject? BuyGemsPanel;

    [NonSerialized] public ShopCategory? activeCategory;
    [NonSerialized] public ShopItem? currentItem;
    [NonSerialized] public bool selected;
    [NonSerialized] public ShopDialogPanel? currDialogPanel;
    [NonSerialized] public Dictionary<ItemsTypes, Dictionary<ShopCategory, List<ShopItem>>> ShopStuff = new();
    [NonSerialized] public bool inited;

    public delegate void ShopOpened();
    public delegate void ShopClosed();

    [NonSerialized] public ShopOpened? ShopOpeningEvent;
    [NonSerialized] public ShopClosed? ShopCloseningEvent;

    static readonly InstanceSlot<ShopManager> instance = new();
    // Kept by the runtime across scene loads, until the next start-up loads them again.
    static readonly RuntimeLocal<Dictionary<int, int>> _coins = new(() => new Dictionary<int, int>());
    static readonly RuntimeLocal<Dictionary<int, int>> _gems = new(() => new Dictionary<int, int>());

    /// <summary>The owned amounts of items priced in money.</summary>
    public static Dictionary<int, int> BoughtItemsCoins { get => _coins.Value; private set => _coins.Value = value; }

    /// <summary>The owned amounts of items priced in gems.</summary>
    public static Dictionary<int, int> BoughtItemsGems { get => _gems.Value; private set => _gems.Value = value; }

    /// <summary>The stored shop, else the first one found in the scene.</summary>
    public static ShopManager? Instance => instance.ValueOrFound();

    /// <summary>The shop screen is open: its category list is shown.</summary>
    public static bool IsOpen => Instance?.Links.Categories is { } c && c.ActiveInHierarchy;

    protected override void Awake()
    {
        instance.Set(this);
        Init();
        GiveFirstWeapon();
    }

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>The economy's start-up, once: registry, loadout, superpower slots, info panels, owned items, sales, daily bonus.</summary>
    public void Init()
    {
        if (inited) return;
        instance.Set(this);
        StartRoutine(LoadPreviewRoom());
        InitializeSteps();
        DailyBonusesManager.Instance?.Init();
        inited = true;
        FillShopStuff();
    }

    /// <summary>The start-up again (without the daily bonus), for a rebuilt catalogue.</summary>
    public void InitializeStuff()
    {
        InitializeSteps();
        FillShopStuff();
    }

    void InitializeSteps()
    {
        ItemsManager.Instance?.Init();
        StuffManager.Instance?.Init();
        PlayerAbilityManager.LoadAbilities();
        PlayerAbilityManager.EnableEbilities();
        Links.InfoPanelManager?.Init();
        LoadBI();
        SalesManager.Instance?.Init();
    }

    static IEnumerator LoadPreviewRoom()
    {
        yield return null;
    }

    void FillShopStuff()
    {
        var categories = Links.Categories;
        if (categories == null) return;
        var t = categories.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var category = t.GetChild(i).GameObject.GetComponent<ShopCategory>();
            if (category?.GameItem == null) continue;
            if (!ShopStuff.TryGetValue(category.GameItem.Type, out var byCategory))
                ShopStuff[category.GameItem.Type] = byCategory = new Dictionary<ShopCategory, List<ShopItem>>();
            if (!byCategory.TryGetValue(category, out var entries)) byCategory[category] = entries = new List<ShopItem>();
            var content = ContentOf(category);
            if (content == null) continue;
            for (int k = 0; k < content.ChildCount; k++)
                if (content.GetChild(k).GameObject.GetComponent<ShopItem>() is { } entry) entries.Add(entry);
        }
    }

    // The container's scroll view holds its entries under its first child.
    static Transform? ContentOf(ShopCategory category)
    {
        var c = category.Container?.Transform;
        if (c == null || c.ChildCount == 0) return null;
        var view = c.GetChild(0);
        return view.ChildCount == 0 ? null : view.GetChild(0);
    }

    // Stores

    static Dictionary<int, int> StoreOf(GameItem item) => item.ShopVariables.gemPrice ? BoughtItemsGems : BoughtItemsCoins;

    public static bool BoughtAlredy(GameItem? item) => item != null && StoreOf(item).ContainsKey(item.ID);

    public static bool BoughtAlredy(int itemID) => BoughtAlredy(ItemsManager.Instance?.GetItem(itemID));

    public static int GetBIValue(int ID, bool inGems)
    {
        EnsureLoaded();
        return (inGems ? BoughtItemsGems : BoughtItemsCoins).GetValueOrDefault(ID);
    }

    /// <summary>Sets the owned amount in the item's own store (money store for an unknown ID) and saves.</summary>
    public static void SetBIValue(int ID, int value)
    {
        var item = ItemsManager.Instance?.GetItem(ID);
        var store = item != null ? StoreOf(item) : BoughtItemsCoins;
        store[ID] = value;
        SaveBI();
    }

    /// <summary>The amount in the item's own store, when it is owned (the stores are loaded first when the shop has not started).</summary>
    public static bool TryGetBIValue(int ID, out int value)
    {
        EnsureLoaded();
        var item = ItemsManager.Instance?.GetItem(ID);
        var store = item != null ? StoreOf(item) : BoughtItemsCoins;
        return store.TryGetValue(ID, out value);
    }

    public static void DeleteFromBI(int ID, bool fromGems)
    {
        (fromGems ? BoughtItemsGems : BoughtItemsCoins).Remove(ID);
        SaveBI();
    }

    public void SavePlayerInfo() => SaveBI();

    /// <summary>Writes the four arrays: the money store's keys and amounts, then the gem store's.</summary>
    public static void SaveBI()
    {
        SaveStore(BoughtItemsCoins, "");
        SaveStore(BoughtItemsGems, GemsPrefix);
        // The four arrays reach the disk in one write.
        Prefs.Save();
    }

    static void SaveStore(Dictionary<int, int> store, string prefix)
    {
        var keys = new int[store.Count];
        var values = new int[store.Count];
        int i = 0;
        foreach (var (id, amount) in store)
        {
            keys[i] = id;
            values[i++] = amount;
        }
        SaveArray(keys, prefix + BIKeysArrayName);
        SaveArray(values, prefix + BIValuesArrayName);
    }

    // What each array last held on disk: a save writes only the elements that changed since.
    static readonly RuntimeLocal<Dictionary<string, int[]>> _saved = new(() => new Dictionary<string, int[]>());

    static void SaveArray(int[] values, string key)
    {
        var saved = _saved.Value;
        if (!saved.TryGetValue(key, out var before)) BaseProfile.SetArray(values, key);
        else
        {
            if (before.Length != values.Length) BaseProfile.SetElement(values.Length, key + "Length");
            for (int i = 0; i < values.Length; i++)
                if (i >= before.Length || before[i] != values[i]) BaseProfile.SetElement(values[i], key + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        saved[key] = values;
    }

    static void ForgetSaved() => _saved.Value.Clear();

    static readonly RuntimeLocal<bool> _loaded = new(false);

    // Before the shop's start-up has loaded the stores, a question about them reads the saved ones (once per runtime;
    // every change is saved, so what is in memory afterwards is what is on disk).
    static void EnsureLoaded()
    {
        if (!_loaded.Value) LoadBI();
    }

    public static void LoadBI()
    {
        _loaded.Value = true;
        ForgetSaved();
        BoughtItemsCoins = LoadStore("");
        BoughtItemsGems = LoadStore(GemsPrefix);
    }

    static Dictionary<int, int> LoadStore(string prefix)
    {
        var store = new Dictionary<int, int>();
        var keys = BaseProfile.ResolveArray<int>(prefix + BIKeysArrayName);
        if (keys == null) return store;
        var values = BaseProfile.ResolveArray<int>(prefix + BIValuesArrayName) ?? [];
        if (values.Length < keys.Length)
            Log.Warning(LogTag, $"{prefix + BIValuesArrayName} holds {values.Length} amounts for {keys.Length} items: the rest count as one each");
        for (int i = 0; i < keys.Length; i++) store[keys[i]] = i < values.Length ? values[i] : 1;
        return store;
    }

    /// <summary>
    /// The profile reset: clears the stored keys (and the gem store's unless <paramref name="coinsOnly"/>) and the
    /// stores in memory with them, so nothing reset is still owned until the next start.
    /// </summary>
    public static void ClearBI(bool coinsOnly)
    {
        BaseProfile.ClearArray(BIKeysArrayName);
        if (EngineRuntime.Current != null)
        {
            ForgetSaved();
            BoughtItemsCoins.Clear();
        }
        if (coinsOnly) return;
        BaseProfile.ClearArray(GemsBoughtItemsKeys);
        if (EngineRuntime.Current != null) BoughtItemsGems.Clear();
    }

    // Prices and tests

    /// <summary>The price after the day's sale: the one number the screen shows, the test asks for and a purchase charges.</summary>
    public static int Price(GameItem item)
    {
        int c = item.ShopVariables.price;
        int s = SalesManager.GetSale(item.ID, null);
        return (int)((long)c * (100 - s) / 100);
    }

    public static bool EnoughMoneyToBuyItem(GameItem item)
        => (item.ShopVariables.gemPrice ? PlayerInfoManager.Gems : PlayerInfoManager.Money) >= Price(item);

    public static bool ItemAvailableForBuy(GameItem item)
    {
        var v = item.ShopVariables;
        if (BoughtAlredy(item))
        {
            if (v.MaxAmount == 0) return item.CanBeBought;
            if (v.MaxAmount == 1) return false;
            // The item's own store: a gem-priced stack is counted where it is kept.
            if ((long)GetBIValue(item.ID, v.gemPrice) + v.PerStackAmount >= v.MaxAmount) return false;
            return item.CanBeBought;
        }
        if (PlayerInfoManager.Level < v.playerLvl || PlayerInfoManager.VipLevel < v.VipLvl) return false;
        return item.CanBeBought;
    }

    public static bool ItemAvailableForEquip(GameItem item) => BoughtAlredy(item) && !item.ShopVariables.InstantEquip && item.CanBeEquiped;

    // Buying and giving

    public void Buy() => Buy(null);

    /// <summary>Buys at the day's price; refused (and logged) when the item cannot be bought now or the player cannot pay.</summary>
    public virtual bool Buy(GameItem? item)
    {
        item ??= currentItem?.GameItem;
        if (item == null) return false;
        if (!ItemAvailableForBuy(item))
        {
            Log.Info(LogTag, $"\"{item.Name}\" cannot be bought now");
            return false;
        }
        if (!EnoughMoneyToBuyItem(item))
        {
            Log.Info(LogTag, $"Not enough {(item.ShopVariables.gemPrice ? "gems" : "money")} for \"{item.Name}\" at {Price(item)}");
            return false;
        }
        int p = Price(item);
        var info = PlayerInfoManager.Instance;
        if (item.ShopVariables.gemPrice) info?.ChangeInfoValue(PlayerInfoType.Gems, -p, false);
        else
        {
            info?.ChangeInfoValue(PlayerInfoType.Money, -p, false);
            info?.AddSpendMoney(-p);
        }
        PlayerInfoManager.MirrorCurrencies();
        var bus = GameEventManager.Event;
        bus.GetShopEvent();
        bus.BuyItemEvent(item);
        Give(item, true);
        WeaponDialogPanel.weaponSlotForAd = null;
        WeaponDialogPanel.additionActionForAd = null;
        if (item.Type == ItemsTypes.Character) MarkHeroPurchased(item);
        currentItem?.CheckBoughtStatus();
        return true;
    }

    static void MarkHeroPurchased(GameItem hero)
    {
        Prefs.SetInt(CharacterPurchasedKey + hero.ID.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        Prefs.Save();
    }

    /// <summary>Gives one stack of the item, with a weapon's ammunition; <paramref name="onBuy"/> only from a purchase.</summary>
    public virtual void Give(GameItem item, bool onBuy) => Give(item, onBuy, withAmmo: true);

    /// <summary>As <see cref="Give(GameItem, bool)"/> without the weapon's ammunition and the advert button.</summary>
    public void GiveBulletsOnWatchVideo(GameItem item, bool onBuy) => Give(item, onBuy, withAmmo: false);

    void Give(GameItem item, bool onBuy, bool withAmmo)
    {
        if (withAmmo && AmmoOf(item) is { } ammo) Give(ammo, false, withAmmo: false);
        var store = StoreOf(item);
        var v = item.ShopVariables;
        // The live ammunition count must hear of a box before the store changes: it reads its saved count first.
        var ammoStore = item is GameItemAmmo ? Game.Weapons.AmmoManager.Instance : null;
        ammoStore?.Init();
        if (store.TryGetValue(item.ID, out int amount))
        {
            if (v.MaxAmount == 1) return;
            store[item.ID] = amount + v.PerStackAmount;
            // The container was made with the first box: later boxes add to it.
            if (ammoStore != null) ammoStore.AddContainer((GameItemAmmo)item);
        }
        else
        {
            store[item.ID] = v.PerStackAmount;
            if (ammoStore != null) ammoStore.CreateContainer((GameItemAmmo)item);
        }
        if (v.InstantEquip || StuffManager.CanEquipInstantly(item, onBuy)) Equip(item, true);
        item.OnBuy();
        SaveBI();
        UpdateInfo();
        if (withAmmo && watchVideoVehicle != null) watchVideoVehicle.SetActive(ItemAvailableForBuy(item));
    }

    /// <summary>The ammunition box that comes with a weapon item, by the weapon's object name.</summary>
    public GameItem? AmmoOf(GameItem item)
    {
        if (item.Type != ItemsTypes.Weapon || !WeaponAmmo.TryGetValue(item.Name, out int index)) return null;
        return index < Bullets.Count ? Bullets[index]?.GameItem : null;
    }

    /// <summary>The free-item advert's reward: the current entry's item, and a hero is marked as bought.</summary>
    public void WatchVideoFreeVehicle()
    {
        var item = currentItem?.GameItem;
        if (item == null) return;
        Give(item, false);
        if (item.Type == ItemsTypes.Character) MarkHeroPurchased(item);
    }

    public void Equip() => Equip(currentItem?.GameItem!, false);

    public virtual void Equip(GameItem item, bool equipOnly)
    {
        if (item == null) return;
        if (item is GameItemCharacter hero)
        {
            StuffManager.Instance?.EquipCharacter(hero);
            hero.CheckClothesPanal();
        }
        else StuffManager.Instance?.EquipItem(item, equipOnly);
        UpdateInfo();
    }

    public void GivePlayer(int index)
    {
        if (HeroAt(index) is { } hero && !BoughtAlredy(hero)) Give(hero, false);
    }

    public void EquipPlayer(int index)
    {
        if (HeroAt(index) is { } hero && BoughtAlredy(hero)) Equip(hero, false);
    }

    GameItem? HeroAt(int index) => index >= 0 && index < AllCharacters.Count ? AllCharacters[index]?.GameItem : null;

    GameItem? FirstWeapon => FirstWeaponIndex < AllWeapons.Count ? AllWeapons[FirstWeaponIndex]?.GameItem : null;

    /// <summary>Once per profile: the first weapon with its ammunition, equipped into its slot.</summary>
    public void GiveFirstWeapon()
    {
        var weapon = FirstWeapon;
        if (weapon == null || BoughtAlredy(weapon)) return;
        Give(weapon, false);
        if (FirstAmmoIndex < Bullets.Count && Bullets[FirstAmmoIndex]?.GameItem is { } ammo) Give(ammo, false);
        Equip(weapon, false);
        if (FirstWeaponSlot < Slots.Count) Slots[FirstWeaponSlot]?.OnClick();
        Prefs.SetInt(GlockUnlockKey, 1);
        Prefs.Save();
    }

    public void defaultWeapon()
    {
        if (FirstWeapon is { } weapon) Give(weapon, false);
    }
}
