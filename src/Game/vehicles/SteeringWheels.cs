using Engine;

namespace Game.Vehicle;

/// <summary>The steered wheel colliders of a vehicle's body.</summary>
public class SteeringWheels : Behaviour
{
    public List<WheelCollider> Wheels = new();
}
