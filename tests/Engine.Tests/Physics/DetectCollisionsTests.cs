/*
 * Checks that switching DetectCollisions off on a body already resting on the ground drops it
 * through within 0.6 s.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class DetectCollisionsTests : PhysicsTestBase
{
    [Fact]
    public void DetectCollisionsOff_DropsARestingBodyThroughTheFloor()
    {
        Ground();
        var rb = DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Steps(20);
        rb.DetectCollisions = false;
        Steps(30);
        Assert.True(rb.Transform.Position.Y < -0.5f);
    }
}
