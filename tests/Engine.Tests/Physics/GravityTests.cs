/*
 * Checks that world gravity can be changed: at 1 m/s² without drag, 51 steps give about -1.02 m/s.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class GravityTests : PhysicsTestBase
{
    [Fact]
    public void WorldGravity_IsSettable()
    {
        Engine.Physics.Gravity = new Vector3(0, -1, 0);
        var rb = DynamicSphere("ball", new Vector3(0, 10, 0));
        rb.Drag = 0f;
        Steps(51);
        Assert.InRange(rb.Velocity.Y, -1.05f, -0.95f);
        Assert.Equal(new Vector3(0, -1, 0), Engine.Physics.Gravity);
    }
}
