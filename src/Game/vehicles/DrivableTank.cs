namespace Game.Vehicle;

/// <summary>The tank; its turret and tracks come with the vehicles.</summary>
public class DrivableTank : DrivableVehicle
{
}
