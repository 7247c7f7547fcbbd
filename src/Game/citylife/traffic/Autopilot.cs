using Engine;

namespace Game.Traffic;

/// <summary>The chase autopilot of a police car. So far what the seated driver calls; the chase comes with the traffic.</summary>
public class Autopilot : Behaviour
{
    /// <summary>The crew has got out; a tank it drove may then be taken.</summary>
    [NonSerialized] public bool DriverExit;
    /// <summary>The driver was killed at the wheel.</summary>
    [NonSerialized] public bool DriverWasKilled;

    /// <summary>Stops the car and lets its crew out; the crew comes with the chase.</summary>
    public virtual void DropPassangers() { }
}
