using Engine;

namespace Game.Character;

/// <summary>The landing trigger under the flying hero: solid ground or a wall touched ends the physics flight.</summary>
public class FlyingGroundCheck : Behaviour, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        // Other triggers (water, pick-ups, zip points) and the hero's own colliders are not ground.
        if (other.IsTrigger) return;
        var flight = GetComponentInParent<FlyingControl>();
        if (flight == null || !flight.Enabled) return;
        if (other.Transform.IsChildOf(flight.Transform)) return;
        if (other.AttachedRigidbody != null && other.AttachedRigidbody == flight.myRigidBody) return;
        FlyingUI.SwitchToFlyMode(flight, false);
    }
}
