using Engine;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Vehicle;

/// <summary>The NPC driving a traffic car along the lanes; the lanes and the driving come with the traffic.</summary>
public class TrafficDriver : Behaviour
{
    /// <summary>Starts driving the car whose body is <paramref name="rb"/> along lane <paramref name="line"/> from <paramref name="fromPoint"/> to <paramref name="toPoint"/>.</summary>
    public virtual void Init(Rigidbody rb, Transform initialPoint, RoadPoint fromPoint, RoadPoint toPoint, int line) { }

    /// <summary>Stops driving and forgets the car; runs when the driver goes back to the pool.</summary>
    public virtual void DeInit() { }

    /// <summary>Removes the traffic car it drives and itself.</summary>
    public virtual void DestroyVehicle()
    {
        var vehicle = GetComponentInParent<DrivableVehicle>(true);
        var pool = PoolManager.Instance;
        if (vehicle != null && !pool.ReturnToPool(vehicle.GameObject)) Destroy(vehicle.GameObject);
    }
}
