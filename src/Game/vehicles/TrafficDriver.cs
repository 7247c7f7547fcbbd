using Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>The NPC driving a traffic car along the lanes; the lanes and the driving come with the traffic.</summary>
public class TrafficDriver : Behaviour
{
    /// <summary>Removes the traffic car it drives and itself.</summary>
    public virtual void DestroyVehicle()
    {
        var vehicle = GetComponentInParent<DrivableVehicle>(true);
        var pool = PoolManager.Instance;
        if (vehicle != null && !pool.ReturnToPool(vehicle.GameObject)) Destroy(vehicle.GameObject);
    }
}
