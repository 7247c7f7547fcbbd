using Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>The registry of every item under this object, keyed by the item's ID; built once per game scene.</summary>
public class ItemsManager : Behaviour
{
    const string LogTag = "Items";

    public Dictionary<int, GameItem> Items = new();
    public bool inited;
    public bool ShowDebug;

    static readonly InstanceSlot<ItemsManager> instance = new();

    public static ItemsManager? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public void Init()
    {
        if (inited) return;
        instance.Set(this);
        Items = AssembleGameitems();
        inited = true;
    }

    /// <summary>Every item on an active object under this one, depth first, each added and then initialised.</summary>
    public Dictionary<int, GameItem> AssembleGameitems()
    {
        Items = new Dictionary<int, GameItem>();
        var found = new List<GameItem>();
        Collect(Transform, found);
        foreach (var item in found)
        {
            AddItem(item);
            item.Init();
        }
        return Items;
    }

    static void Collect(Transform t, List<GameItem> into)
    {
        if (!t.GameObject.ActiveSelf) return;
        foreach (var c in t.GameObject.GetComponents<GameItem>()) into.Add(c);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>
    /// A clash is a content error: the second item stays out of the registry rather than taking a number that
    /// changes from run to run, which would lose what the player bought with it after a restart.
    /// </summary>
    public bool AddItem(GameItem item)
    {
        if (Items.TryGetValue(item.ID, out var holder))
        {
            Log.Error(LogTag, $"Item \"{item.Name}\" has the ID {item.ID} of \"{holder.Name}\": it is not registered");
            return false;
        }
        Items.Add(item.ID, item);
        return true;
    }

    /// <summary>A number unique within this run only (the object's instance number).</summary>
    public int GenerateID(GameItem item) => item.GameObject.InstanceId;

    public GameItem? GetItem(int id) => Items.GetValueOrDefault(id);
}
