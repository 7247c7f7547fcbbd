/*
 * Records what collision and trigger callbacks deliver, so that tests can step the world first and
 * assert afterwards. The counters only grow, counting from when the component was added. The Enter
 * fields are overwritten by each new collision entry, while stay and exit leave them alone.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Counts contact and trigger callbacks and keeps the last collision seen.</summary>
public class EventProbe : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public int CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit;
    public Vector3 EnterRelativeVelocity, EnterNormal, EnterImpulse;
    public Collider? EnterOther, LastTriggerOther;
    public int EnterContacts;

    public void OnCollisionEnter(Collision c)
    {
        CollisionEnter++;
        EnterRelativeVelocity = c.RelativeVelocity;
        EnterContacts = c.ContactCount;
        // An entry without contact points stores a zero normal, as asking for contact 0 would then
        // be invalid.
        EnterNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero;
        EnterImpulse = c.Impulse;
        EnterOther = c.Collider;
    }

    public void OnCollisionStay(Collision c) => CollisionStay++;
    public void OnCollisionExit(Collision c) => CollisionExit++;
    public void OnTriggerEnter(Collider other) { TriggerEnter++; LastTriggerOther = other; }
    public void OnTriggerStay(Collider other) => TriggerStay++;
    public void OnTriggerExit(Collider other) => TriggerExit++;
}
