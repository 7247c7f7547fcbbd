using Engine;

namespace Game.Vehicle;

/// <summary>Carries the vehicle's box collider; other systems find the vehicle from a hit collider through it.</summary>
public class VehicleSource : Behaviour
{
    [NonSerialized] BoxCollider? sourceCollider;
    [NonSerialized] DrivableVehicle? owner;

    public BoxCollider? SourceCollider => sourceCollider.IsAlive() ? sourceCollider : sourceCollider = GetComponent<BoxCollider>();

    /// <summary>The vehicle, looked up among the parents on first read unless the vehicle set it.</summary>
    public DrivableVehicle? RootVehicle
    {
        get => owner.IsAlive() ? owner : owner = GetComponentInParent<DrivableVehicle>(true);
        set => owner = value;
    }
}
