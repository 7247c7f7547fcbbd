using Game.Combat;

namespace Game.Vehicle;

/// <summary>The damageable side of a drivable vehicle; drivers and seats come with the vehicles.</summary>
public class VehicleStatus : HitEntity
{
    /// <summary>The vehicle this status belongs to; a blast pushes its body.</summary>
    public DrivableVehicle? rootDrivableVehicle;

    /// <summary>Whoever drives the vehicle; none while nobody can sit in one.</summary>
    public HitEntity? GetVehicleDriver() => null;
}
