namespace Game.Vehicle;

/// <summary>The motorcycle. So far its kind; the riding comes with the motorcycle.</summary>
public class DrivableMotorcycle : DrivableVehicle
{
    public override VehicleType GetVehicleType() => VehicleType.Motorbike;
}
