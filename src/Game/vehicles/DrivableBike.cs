using Engine;

namespace Game.Vehicle;

/// <summary>The bicycle. So far its rider's rig, which the hero's skeleton sits in; the riding comes with the bicycle.</summary>
public class DrivableBike : DrivableVehicle
{
    public Transform? metarig;

    public override VehicleType GetVehicleType() => VehicleType.Bicycle;
}
