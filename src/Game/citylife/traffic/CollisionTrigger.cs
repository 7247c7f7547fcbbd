using Engine;

namespace Game.Traffic;

/// <summary>One of an autopilot's sensor boxes: reports every body that stays inside it to the autopilot above it.</summary>
public class CollisionTrigger : Behaviour, ITriggerStayHandler
{
    public enum Sensor { Front = 0, Right = 1, Left = 2, RightBlocking = 3, LeftBlocking = 4 }

    public Sensor SensorType;
    [NonSerialized] public Autopilot? autopilot;

    protected override void Awake() => autopilot = GetComponentInParent<Autopilot>(true);

    protected override void Update()
    {
        if (autopilot == null) autopilot = GetComponentInParent<Autopilot>(true);
    }

    public void OnTriggerStay(Collider other) => autopilot?.OnSensorStay(other, SensorType);
}
