namespace Game.Vehicle;

/// <summary>The helicopter. So far its kind and whether it stands on the ground; the flight comes with the helicopter.</summary>
public class DrivableHelicopter : DrivableVehicle
{
    /// <summary>It stands on the ground; until it can fly it always does.</summary>
    public virtual bool IsGrounded => true;

    public override VehicleType GetVehicleType() => VehicleType.Copter;
}
