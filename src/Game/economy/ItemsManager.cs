using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>The item registry by id; its catalogue comes with the shop, so until then no id names an item.</summary>
public class ItemsManager : Engine.Behaviour
{
    static readonly InstanceSlot<ItemsManager> instance = new();

    public static ItemsManager? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>The item with the id; none without a catalogue.</summary>
    public virtual GameItem? GetItem(int id) => null;
}
