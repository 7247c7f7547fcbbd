/*
 * Checks that a body which has gone to sleep is still found by a ray, an overlap query and a newly
 * made trigger.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class SleepingBodyTests : PhysicsTestBase
{
    [Fact]
    public void SleepingBody_IsStillSeenByQueriesAndByATriggerEnabledAroundIt()
    {
        Ground();
        var rb = DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var probe = rb.GameObject.AddComponent<EventProbe>();
        Steps(200);
        Assert.True(rb.IsSleeping());
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), Vectors.Down, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        // The sphere is centred on the crate's top face at y = 1, so it reaches 0.2 m into it.
        Assert.Contains(rb.GetComponent<BoxCollider>()!, Engine.Physics.OverlapSphere(new Vector3(0, 1, 0), 0.2f));

        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        Steps(1);
        Assert.Equal(1, probe.TriggerEnter);
    }
}
