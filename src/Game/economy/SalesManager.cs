using Engine;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>
/// The day's sales: once a calendar day a few items the player does not own yet get 10, 20 or 30 percent off,
/// stored so a restart on the same day keeps them.
/// </summary>
public class SalesManager : Behaviour
{
    public const string lastSalesUpdateKey = "SalesUpdateTime";
    public const string currentSalesKey = "CurrentSales";
    public const int MaxDraws = 10000;

    public int SalesCount = 2;
    public int[] SalesValues = [10, 20, 30];
    public Texture2D[] SalesSprites = [];
    public long lastSalesUpdateTime;
    public bool inited;
    public bool DebugLog;

    [NonSerialized] public Random Random = GameRandom.Create();

    static readonly InstanceSlot<SalesManager> instance = new();
    static readonly RuntimeLocal<Dictionary<int, int>> _currentSales = new(() => new Dictionary<int, int>());

    /// <summary>Today's sales: item ID to percent.</summary>
    public static Dictionary<int, int> currentSales { get => _currentSales.Value; private set => _currentSales.Value = value; }

    public static SalesManager? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public void Init()
    {
        if (inited) return;
        lastSalesUpdateTime = BaseProfile.ResolveValue(lastSalesUpdateKey, 0L);
        // The field stays 0, so the update below draws the first day's sales.
        if (lastSalesUpdateTime == 0) BaseProfile.StoreValue(TimeManager.TodayMidnight, lastSalesUpdateKey);
        UpdateSales();
        inited = true;
    }

    public void UpdateSales()
    {
        if (!TimeManager.AnotherDay(lastSalesUpdateTime))
        {
            currentSales = BaseProfile.ResolveValue(currentSalesKey, new Dictionary<int, int>());
            return;
        }
        currentSales = new Dictionary<int, int>();
        Draw(currentSales);
        BaseProfile.StoreValue(currentSales, currentSalesKey);
        lastSalesUpdateTime = TimeManager.TodayMidnight;
        BaseProfile.StoreValue(lastSalesUpdateTime, lastSalesUpdateKey);
    }

    void Draw(Dictionary<int, int> sales)
    {
        var items = ItemsManager.Instance?.Items;
        // The first registered item is never drawn: with no other item there is nothing to draw from.
        if (items == null || items.Count < 2 || SalesValues.Length == 0) return;
        var order = new List<GameItem>(items.Values);
        for (int draw = 0; draw < MaxDraws && sales.Count < SalesCount; draw++)
        {
            var item = order[Random.Next(1, order.Count)];
            if (!Eligible(item, sales)) continue;
            sales[item.ID] = SalesValues[Random.Next(SalesValues.Length)];
        }
    }

    static bool Eligible(GameItem item, Dictionary<int, int> sales)
    {
        var v = item.ShopVariables;
        return !ShopManager.BoughtAlredy(item) && !v.isDivision && !v.HideInShop && v.price != 0 && !sales.ContainsKey(item.ID);
    }

    /// <summary>The item's percent off today, 0 when it has none.</summary>
    public static float GetSale(int itemID) => GetSale(itemID, null);

    public static int GetSale(int itemID, Texture2D? sprite) => EngineRuntime.Current != null ? currentSales.GetValueOrDefault(itemID) : 0;
}
