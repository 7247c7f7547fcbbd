using Engine;
using Game.GlobalComponent;
using Game.Shop;

namespace Game.Vehicle;

/// <summary>The garage that keeps the hero's own vehicle. The garage and its respawn come with the vehicles; until then it keeps nothing.</summary>
public class GarageManager : Behaviour
{
    /// <summary>The respawner that keeps the hero's main vehicle.</summary>
    public ControlableObjectRespawner? MainRespawner;

    static readonly InstanceSlot<GarageManager> instance = new();

    public static GarageManager? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>Makes the item's vehicle the hero's main vehicle.</summary>
    public virtual void SetVehicle(GameItemVehicle item) { }
}
