using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// A vehicle the hero can drive. So far what the hero's walk to a car reads of it: its speed and whether its
/// driver's door is blocked. Driving, doors and seats come with the vehicles.
/// </summary>
public class DrivableVehicle : Behaviour
{
    [NonSerialized] Rigidbody? mainRigidbody;

    /// <summary>The vehicle's body, taken from its object on first use and kept.</summary>
    public Rigidbody? MainRigidbody => mainRigidbody.IsAlive() ? mainRigidbody : mainRigidbody = GetComponent<Rigidbody>();

    /// <summary>Speed along the vehicle's forward in km/h; negative when reversing.</summary>
    public float Speed()
    {
        var body = MainRigidbody;
        return body == null ? 0f : Vector3.Dot(body.Velocity, Transform.Forward) * 3.6f;
    }

    /// <summary>
    /// Whether the driver's door is blocked on <paramref name="mask"/>; <paramref name="offset"/> receives the shift for
    /// a forced exit. The door probes come with the vehicles; until then no door counts as blocked.
    /// </summary>
    public virtual bool IsDoorBlockedOffset(int mask, GameObject character, ref Vector3 offset, bool horizontalCheckOnly) => false;
}
