using System.Numerics;
using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A short trigger in front of a calm NPC: while a body stands in it the NPC waits, and it goes on a second after
/// the last contact. Other triggers (sensors, pick-ups, zones) are not in the way.
/// </summary>
public class DummyNPCSensor : Behaviour, ITriggerStayHandler
{
    /// <summary>How long the NPC keeps waiting after the last contact.</summary>
    public const float HoldTime = 1f;

    public float counter;
    /// <summary>Where the last thing that held the NPC stands (its object's position).</summary>
    public Vector3 LastContact;

    public bool CanMove => counter <= 0f;

    public void OnTriggerStay(Collider other)
    {
        if (other.IsTrigger) return;
        counter = HoldTime;
        LastContact = other.Transform.Position;
    }

    protected override void Update()
    {
        if (counter > 0f) counter -= Time.DeltaTime;
    }

    protected override void OnDisable() => counter = 0f;
}
