using Game.Character;
using Game.Combat;

namespace Game.Vehicle;

/// <summary>
/// The hit box of whoever sits at the wheel, so shots at the driver hurt the driver rather than the car. The hero's
/// passes its hits on to the hero; an NPC driver's takes them on its own health.
/// </summary>
public class DriverStatus : HitEntity
{
    [NonSerialized] public DummyDriver? dummyDriver;
    [NonSerialized] public Player? playerScript;
    public bool IsPlayer;
    public bool InArmoredVehicle;
}
