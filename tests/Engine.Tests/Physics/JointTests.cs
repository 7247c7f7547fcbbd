/*
 * Loads hinge, spring, fixed and character joints for many steps and measures the angle, stretch
 * or offset that they allow. Door builds the scene shared by the hinge tests, and DoorYaw reads
 * the turn from the transform as a check on the joint's own angle. Pushes are repeated before each
 * step, because a plain force or torque acts for one step only. One test also reads the engine's
 * own records: a joint is built during a step and is then listed on both bodies it ties.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class JointTests : PhysicsTestBase
{
    /// <summary>A 1×2×0.1 door hanging from a world hinge along y at its left edge.</summary>
    static (Rigidbody door, HingeJoint hinge) Door()
    {
        var rb = DynamicBox("door", new Vector3(0.5f, 1, 0), new Vector3(1, 2, 0.1f), mass: 10f);
        rb.UseGravity = false;
        var hinge = rb.GameObject.AddComponent<HingeJoint>();
        // The door's centre is at x = 0.5, so this local anchor puts the hinge line at world x =
        // 0. No connected body is set, which ties the door to the world.
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        return (rb, hinge);
    }

    /// <summary>The door's turn about +y in degrees, positive as Quaternions.AngleAxis turns.</summary>
    static float DoorYaw(Rigidbody door) => Mathf.DeltaAngle(0f, door.Transform.EulerAngles.Y);

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void HingeLimits_HoldTheDoorWithinTheirRange_OnEitherSide(float push)
    {
        var (door, hinge) = Door();
        hinge.UseLimits = true;
        // The limits are uneven on purpose for the test: if the sign of the angle were turned
        // round, a push would stop at 10 or -60 and miss the expected range.
        hinge.Limits = new JointLimits(-10f, 60f);
        Steps(1);
        for (int i = 0; i < 100; i++)
        {
            // The torque keeps pressing for the full 2 s, so the reading is taken with the door
            // held against its limit.
            door.AddTorque(new Vector3(0, 200f * push, 0));
            Steps(1);
        }
        float expected = push > 0 ? 60f : -10f;
        Assert.InRange(hinge.Angle, expected - 3f, expected + 3f);
        // Euler angles may read 350 where the joint says -10; DoorYaw brings both to the same
        // signed form.
        Assert.InRange(DoorYaw(door), expected - 3f, expected + 3f);
        // The hinge line stays put.
        var hingePoint = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True(Vector3.Distance(hingePoint, new Vector3(0, 1, 0)) < 0.02f);

        hinge.UseLimits = false;
        bool beyond = false;
        for (int i = 0; i < 50; i++)
        {
            door.AddTorque(new Vector3(0, 200f * push, 0));
            Steps(1);
            // The free door can turn right round within a second, so its last angle may fall
            // anywhere. Any single step beyond the limits is therefore enough.
            beyond |= hinge.Angle > 70f || hinge.Angle < -20f;
        }
        Assert.True(beyond, "with limits off the door turns past them");
    }

    [Fact]
    public void HingeMotor_TurnsAtItsTargetVelocity_AndTheSpringReturnsToTarget()
    {
        var (door, hinge) = Door();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(90f, 1000f);
        Steps(50);
        Assert.InRange(hinge.Velocity, 80f, 100f);
        // 90 degrees a second for 50 steps, or one second, brings the door to about 90 degrees;
        // the range allows for the run-up.
        Assert.InRange(DoorYaw(door), 70f, 110f);

        // The motor goes off first so that it doesn't fight the spring, which has 5 s to bring the
        // door back from about 90 to its target of 30.
        hinge.UseMotor = false;
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring(500f, 50f, 30f);
        Steps(250);
        Assert.InRange(hinge.Angle, 27f, 33f);
    }

    [Fact]
    public void SpringJointToAWorldPoint_SwingsLikeAPendulum()
    {
        var bob = DynamicSphere("bob", new Vector3(2, 0, 0), 0.1f, mass: 1f);
        bob.AngularDrag = 0f;
        var spring = bob.GameObject.AddComponent<SpringJoint>();
        // With automatic anchoring off, the connected point stays at the origin as set below and
        // is not worked out from where the bob starts.
        spring.AutoConfigureConnectedAnchor = false;
        spring.ConnectedAnchor = Vector3.Zero;
        spring.Spring = 2000f;
        spring.Damper = 5f;
        // The bob starts at exactly this distance, so the spring pulls as soon as the bob tries to
        // go further out and acts like a slightly elastic rope.
        spring.MaxDistance = 2f;

        float minY = 0f, minX = 2f, maxStretch = 0f;
        // Half a period of a 2 m pendulum is about 1.42 s.
        for (int i = 0; i < 90; i++)
        {
            Steps(1);
            var p = bob.Transform.Position;
            minY = MathF.Min(minY, p.Y);
            minX = MathF.Min(minX, p.X);
            maxStretch = MathF.Max(maxStretch, p.Length() - 2f);
        }
        // The lowest point is one rope length down, -2, plus a little stretch.
        Assert.InRange(minY, -2.15f, -1.9f);
        Assert.True(minX < -1.5f, $"reached x {minX}");
        Assert.True(maxStretch < 0.15f, $"stretched {maxStretch}");
    }

    [Fact]
    public void SpringJoint_MassScale_MakesTheBodyGiveWayMore()
    {
        // Two bobs fall past the same damper-only limit; the scaled one is pulled back harder.
        Rigidbody Bob(float scale)
        {
            // Scaling the z offset places the bobs at 10 and 45, far enough apart that they can't
            // touch. The connected anchor uses the same offset.
            var bob = DynamicSphere("bob" + scale, new Vector3(2, 0, 10 * scale), 0.1f, mass: 1f);
            var spring = bob.GameObject.AddComponent<SpringJoint>();
            spring.AutoConfigureConnectedAnchor = false;
            spring.ConnectedAnchor = new Vector3(0, 0, 10 * scale);
            // With no spring force only the damper resists, so each bob keeps creeping outward and
            // its stretch after a fixed time shows how strongly it was held.
            spring.Spring = 0f;
            spring.Damper = 14f;
            spring.MaxDistance = 2f;
            spring.MassScale = scale;
            return bob;
        }
        var one = Bob(1f);
        var more = Bob(4.5f);
        Steps(60);
        // Distance from the bob's own anchor, less the 2 m that are free, leaves the stretch.
        float plain = (one.Transform.Position - new Vector3(0, 0, 10f)).Length() - 2f;
        float scaled = (more.Transform.Position - new Vector3(0, 0, 45f)).Length() - 2f;
        Assert.True(scaled < plain * 0.6f, $"scaled stretch {scaled}, plain {plain}");
    }

    [Fact]
    public void FixedJoint_CarriesABodyAlong_AndBreaksPastItsForce()
    {
        var a = DynamicBox("a", new Vector3(0, 5, 0), Vector3.One);
        a.IsKinematic = true;
        var b = DynamicBox("b", new Vector3(1, 5, 0), Vector3.One);
        var weld = b.GameObject.AddComponent<FixedJoint>();
        weld.ConnectedBody = a;
        weld.BreakForce = 500f;
        var breaks = b.GameObject.AddComponent<BreakProbe>();
        for (int i = 0; i < 30; i++)
        {
            a.Transform.Position += new Vector3(0, 0, 0.04f);
            Steps(1);
        }
        // The offset between the two starts as 1 m along x and must survive 1.2 m of travel along
        // z.
        Assert.True(Vector3.Distance(b.Transform.Position, a.Transform.Position + Vector3.UnitX) < 0.05f, $"b at {b.Transform.Position}");
        Assert.Equal(0, breaks.Count);

        // Stopping 200 m/s within one step takes about 10,000 N for each kilogram, far over the
        // break force of 500.
        b.AddForce(new Vector3(0, -200, 0), ForceMode.VelocityChange);
        Steps(2);
        Assert.Equal(1, breaks.Count);
        // Breaking removes the joint component itself, after its handler has been told once.
        Assert.True(weld.IsDestroyed);
        Steps(40);
        Assert.True(b.Transform.Position.Y < a.Transform.Position.Y - 1f, "free of the weld, b falls");
    }

    [Fact]
    public void ABodySwitchedOff_LetsGoOfTheJointsThatTieIt_OnlyThose_AndTheyHoldAgainWhenItIsBack()
    {
        var a = DynamicBox("a", new Vector3(0, 5, 0), Vector3.One);
        a.IsKinematic = true;
        var b = DynamicBox("b", new Vector3(1, 5, 0), Vector3.One);
        var c = DynamicBox("c", new Vector3(2, 5, 0), Vector3.One);
        // Together the welds form a chain, a to b to c, so each body can be switched off to see
        // which joints let go.
        var weldB = b.GameObject.AddComponent<FixedJoint>();
        weldB.ConnectedBody = a;
        var weldC = c.GameObject.AddComponent<FixedJoint>();
        weldC.ConnectedBody = b;
        Steps(2);
        Assert.True(weldB._built && weldC._built);

        a.GameObject.SetActive(false);
        // No step runs between switching the body off and this check: letting go is immediate,
        // while building again below waits for a step.
        Assert.False(weldB._built);
        Assert.True(weldC._built);
        // The joint must also leave the list of b, which is still active, or b would keep an entry
        // for a joint that is no longer built.
        Assert.DoesNotContain(weldB, b._builtJoints);

        a.GameObject.SetActive(true);
        Steps(1);
        Assert.True(weldB._built && weldC._built);

        // The middle body is the own body of one joint and the connected body of the other.
        b.GameObject.SetActive(false);
        Assert.False(weldB._built || weldC._built);
        Assert.Empty(a._builtJoints);
        Assert.Empty(c._builtJoints);
        b.GameObject.SetActive(true);
        Steps(1);
        Assert.True(weldB._built && weldC._built);

        // Re-tied elsewhere, the joint is off the list of the body it left.
        weldC.ConnectedBody = a;
        // A step is needed before the new connection shows in the lists of both bodies.
        Steps(1);
        Assert.DoesNotContain(weldC, b._builtJoints);
        Assert.Contains(weldC, a._builtJoints);
        for (int i = 0; i < 20; i++)
        {
            a.Transform.Position += new Vector3(0, 0, 0.04f);
            Steps(1);
        }
        // With c now tied straight to a, their starting offset of 2 along x must hold while a is
        // moved 0.8 m along z.
        Assert.True(Vector3.Distance(c.Transform.Position, a.Transform.Position + 2f * Vector3.UnitX) < 0.05f, $"c at {c.Transform.Position}");
    }

    public class BreakProbe : Behaviour, IJointBreakHandler
    {
        public int Count;
        public void OnJointBreak(float breakForce) => Count++;
    }

    [Theory]
    [InlineData(1f, 0f, 50f)]   // toward +x: a turn about z, limited by swing 2
    [InlineData(0f, 1f, 10f)]   // toward +z: a turn about the swing axis x, limited by swing 1
    public void CharacterJoint_KeepsALimbWithinItsSwingLimits(float pushX, float pushZ, float limit)
    {
        var torso = DynamicBox("torso", new Vector3(0, 5, 0), new Vector3(0.4f, 0.6f, 0.3f), 20f);
        torso.IsKinematic = true;
        var arm = DynamicBox("arm", new Vector3(0, 4.4f, 0), new Vector3(0.1f, 0.6f, 0.1f), 2f);
        var joint = arm.GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = torso;
        // The arm is 0.6 long and centred at 4.4, so its top is at 4.7, which is also the
        // underside of the torso. The joint sits at that point.
        joint.Anchor = new Vector3(0, 0.3f, 0);
        joint.Axis = -Vector3.UnitY;
        joint.SwingAxis = Vector3.UnitX;
        // The two limits are far apart, so an arm that stopped at the wrong one, 10 for 50 or the
        // reverse, would fail the range check.
        joint.Swing1Limit = new SoftJointLimit(10f);
        joint.Swing2Limit = new SoftJointLimit(50f);
        Steps(1);
        for (int i = 0; i < 100; i++)
        {
            // The push acts at the lower end of the arm, and that point is looked up afresh each
            // step because the arm has moved.
            arm.AddForceAtPosition(new Vector3(pushX, 0, pushZ) * 60f, arm.Transform.TransformPoint(new Vector3(0, -0.3f, 0)));
            Steps(1);
        }
        var armDown = arm.Transform.TransformDirection(-Vector3.UnitY);
        float swing = Vectors.Angle(-Vector3.UnitY, armDown);
        Assert.InRange(swing, limit - 6f, limit + 4f);
        var shoulder = arm.Transform.TransformPoint(new Vector3(0, 0.3f, 0));
        // The arm must swing about its shoulder: the joint point may drift by less than 3 cm under
        // the load.
        Assert.True(Vector3.Distance(shoulder, new Vector3(0, 4.7f, 0)) < 0.03f);
    }

    [Fact]
    public void CharacterJoint_WithTheSwingAxisAlongTheTwistAxis_UsesOneCircularCone()
    {
        var torso = DynamicBox("torso", new Vector3(0, 5, 0), new Vector3(0.4f, 0.6f, 0.3f), 20f);
        torso.IsKinematic = true;
        var arm = DynamicBox("arm", new Vector3(0, 4.4f, 0), new Vector3(0.1f, 0.6f, 0.1f), 2f);
        var joint = arm.GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = torso;
        joint.Anchor = new Vector3(0, 0.3f, 0);
        joint.Axis = -Vector3.UnitY;
        // Parallel to the twist axis, this gives no direction by which to tell the two swings
        // apart.
        joint.SwingAxis = Vector3.UnitY;
        joint.Swing1Limit = new SoftJointLimit(30f);
        joint.Swing2Limit = new SoftJointLimit(20f);
        Steps(1);
        for (int i = 0; i < 100; i++)
        {
            arm.AddForceAtPosition(new Vector3(0, 0, 60), arm.Transform.TransformPoint(new Vector3(0, -0.3f, 0)));
            Steps(1);
        }
        float swing = Vectors.Angle(-Vector3.UnitY, arm.Transform.TransformDirection(-Vector3.UnitY));
        // The range fits the first limit, 30, and shuts out the second, 20, so the cone takes its
        // size from Swing1Limit.
        Assert.InRange(swing, 24f, 34f);
    }
}
