using Engine;

namespace Game.Traffic;

/// <summary>The chase autopilot of a police car. So far what the seated driver and the traffic manager call; the chase comes with the traffic.</summary>
public class Autopilot : Behaviour
{
    /// <summary>The crew has got out; a tank it drove may then be taken.</summary>
    [NonSerialized] public bool DriverExit;
    /// <summary>The driver was killed at the wheel.</summary>
    [NonSerialized] public bool DriverWasKilled;

    /// <summary>Starts chasing the player with the vehicle whose body is given.</summary>
    public virtual void InitChase(Rigidbody vehicleBody) { }

    /// <summary>Stops and forgets the vehicle; the traffic manager calls it when the autopilot goes back to the pool.</summary>
    public virtual void DeInit() { }

    /// <summary>Stops the car and lets its crew out; the crew comes with the chase.</summary>
    public virtual void DropPassangers() { }

    /// <summary>The released driver died.</summary>
    public virtual void DropedCopKillEvent() => DriverWasKilled = true;

    /// <summary>Stops listening for the released driver's death; the car went back to the pool while the driver is out.</summary>
    public virtual void ChangeDropedCopKillEvent() { }
}
