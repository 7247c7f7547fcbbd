/*
 * Runs rigid bodies through the engine's physics steps and checks the motion that comes out. Each
 * test builds a small scene with the base-class helpers, sets options on the body, advances time
 * with Steps and then reads position, velocity or spin. The expected numbers rest on a step of
 * 0.02 s, so 50 steps make one second. Tests that write a velocity or add a force do so after at
 * least one step has run.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class BodyTests : PhysicsTestBase
{
    [Fact]
    public void FallingBox_ComesToRestOnTheGround()
    {
        Ground();
        var rb = DynamicBox("crate", new Vector3(0, 3, 0), Vector3.One);
        // Falling 2.5 m takes about 0.7 s, or 36 steps; the rest of the 3 s lets the box settle.
        Steps(150);
        // The centre of a unit box rests half its height, 0.5, above a ground whose top is at y =
        // 0. The range allows a slight sink into the surface.
        Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(Quaternions.Angle(rb.Transform.Rotation, Quaternion.Identity) < 1f);
    }

    [Fact]
    public void FastSmallBodyWithContinuousDetection_DoesNotPassAThinWall()
    {
        // The wall fills only z = 4.95 to 5.05.
        Box("wall", new Vector3(0, 0, 5), new Vector3(10, 10, 0.1f));
        var rb = DynamicSphere("bullet", new Vector3(0, 0, 0), radius: 0.05f, mass: 0.05f);
        rb.UseGravity = false;
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        Steps(1);
        // At 60 m/s the ball covers 1.2 m a step, so its end positions run 3.6, 4.8, 6.0 and none
        // of them overlaps the wall. Only a sweep between positions can catch the hit.
        rb.Velocity = new Vector3(0, 0, 60);
        Steps(20);
        Assert.True(rb.Transform.Position.Z < 5f, $"passed the wall: z = {rb.Transform.Position.Z}");
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]          // F·dt/m = 10·0.02/2
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]          // J/m
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f)]   // a·dt
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]  // Δv
    public void AddForce_EachMode_ChangesVelocityByTheExpectedAmount(ForceMode mode, float amount, float mass, float expected)
    {
        // Every case uses mass 2, so modes that divide by mass give a different result from those
        // that don't: 10 becomes 5 as an impulse but stays 10 as a velocity change.
        var rb = DynamicSphere("ball", new Vector3(0, 10, 0), mass: mass);
        rb.UseGravity = false;
        Steps(1);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void ForceAddedInAPhysicsStepHandler_ActsInThatStep_EvenOnASleepingBody()
    {
        Ground();
        var rb = DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // Four seconds at rest give the crate time to fall asleep. The assertion below guards the
        // premise: on a crate still awake, the push would prove nothing about sleep.
        Steps(200);
        Assert.True(rb.IsSleeping(), "the crate should have fallen asleep");
        var pusher = rb.GameObject.AddComponent<Pusher>();
        pusher.Body = rb;
        // Just one step runs, so a push held over to the following step would leave X near 0. The
        // handler adds 2 m/s, and the 1.5 below leaves room for one step of friction.
        Steps(1);
        Assert.True(rb.Velocity.X > 1.5f, $"velocity {rb.Velocity}");
        Destroy(pusher);
        rb.Velocity = new Vector3(0, 0, 3);
        Steps(1);
        // 3 m/s over one step of 0.02 s is 0.06 m; half of that is asked for, as friction takes
        // some.
        Assert.True(rb.Transform.Position.Z > 0.03f, "a written velocity moves a body that was asleep");
    }

    /// <summary>
    /// Adds 2 m/s along +x in each physics step, whatever the mass. Body has to be assigned before
    /// the first step, because FixedUpdate uses it without a null check.
    /// </summary>
    public class Pusher : Behaviour
    {
        public Rigidbody Body = null!;
        protected override void FixedUpdate() => Body.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
    }

    static void Destroy(EngineObject o) => EngineObject.Destroy(o);

    [Fact]
    public void FrozenRotation_HoldsUnderAnOffCentreForce()
    {
        var rb = DynamicBox("crate", new Vector3(0, 5, 0), Vector3.One);
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        Steps(1);
        // The point lies (0.5, 0.5, 0) from the centre, so the impulse carries an angular part of
        // (25, -25, 0) that would spin a free crate about x and y.
        rb.AddForceAtPosition(new Vector3(0, 0, 50), new Vector3(0.5f, 5.5f, 0), ForceMode.Impulse);
        Steps(20);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        Assert.True(Quaternions.Angle(rb.Transform.Rotation, Quaternion.Identity) < 0.01f);
        Assert.True(rb.Velocity.Z > 10f, "the linear part still acts");
    }

    [Fact]
    public void FreezeRotationExceptY_StillSpinsAboutY()
    {
        var rb = DynamicBox("crate", new Vector3(0, 5, 0), Vector3.One);
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        Steps(1);
        // As a velocity change this asks for 3 rad/s about each axis regardless of inertia, so the
        // x and z parts can vanish only through the constraints.
        rb.AddTorque(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        Steps(5);
        var w = rb.AngularVelocity;
        Assert.Equal(0f, w.X, 4);
        Assert.Equal(0f, w.Z, 4);
        Assert.Equal(3f, w.Y, 1);
    }

    [Fact]
    public void Drag_IsPerSecond_AndGravityIsPerBody()
    {
        var a = DynamicSphere("a", new Vector3(0, 10, 0));
        a.UseGravity = false;
        a.Drag = 1f;
        var b = DynamicSphere("b", new Vector3(5, 10, 0));
        Steps(1);
        a.Velocity = new Vector3(10, 0, 0);
        // Fifty factors of 1/1.02 leave 10 at about 3.72; treating drag as a per-step fraction
        // would leave almost nothing.
        Steps(50);
        // v·(1/(1+dt))^50 ≈ v·e^-1 over one second.
        Assert.InRange(a.Velocity.X, 3.5f, 3.9f);
        Assert.Equal(10f, a.Transform.Position.Y, 3);
        // By now b has fallen for 51 steps, while a has stayed at its starting height in the same
        // world.
        Assert.InRange(b.Velocity.Y, -9.9f, -9.4f);
    }

    [Fact]
    public void MaxAngularVelocity_CapsSpin()
    {
        var rb = DynamicSphere("spinner", new Vector3(0, 5, 0));
        rb.UseGravity = false;
        rb.MaxAngularVelocity = 2f;
        Steps(1);
        // The spin is written directly at ten times the cap, so the limit must hold for assigned
        // values and not just for spin built up by torque.
        rb.AngularVelocity = new Vector3(0, 20, 0);
        Steps(2);
        Assert.Equal(2f, rb.AngularVelocity.Length(), 2);
    }

    [Fact]
    public void TransformWrite_TeleportsAndKeepsVelocity()
    {
        var rb = DynamicSphere("ball", new Vector3(0, 5, 0));
        rb.UseGravity = false;
        Steps(1);
        rb.Velocity = new Vector3(1, 0, 0);
        rb.Transform.Position = new Vector3(100, 5, 0);
        Steps(1);
        // The old speed of 1 m/s adds 0.02 m to the new place. A velocity worked out from the jump
        // itself would be thousands of metres per second.
        Assert.InRange(rb.Transform.Position.X, 100.01f, 100.03f);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void KinematicBody_FollowsItsMovingParent_AndPushesADynamicBody()
    {
        Ground();
        var carrier = new GameObject("carrier");
        var paddle = Box("paddle", new Vector3(-2, 0.5f, 0), new Vector3(0.2f, 1, 2));
        // The carrier stands at the origin, so the paddle starts at x = -2 both in the world and
        // relative to its parent.
        paddle.Transform.SetParent(carrier.Transform);
        var kin = paddle.AddComponent<Rigidbody>();
        kin.IsKinematic = true;
        var ball = DynamicBox("crate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Steps(5);
        for (int i = 0; i < 100; i++)
        {
            // Only the parent is moved, 0.04 m a step or 2 m/s. The kinematic body has to pick up
            // its new world pose from the hierarchy.
            carrier.Transform.Position += new Vector3(0.04f, 0, 0);
            Steps(1);
        }
        // A hundred moves of 0.04 m carry the paddle from -2 to 2. Its front face is then at 2.1,
        // which the crate's centre must have been pushed beyond.
        Assert.Equal(2f, paddle.Transform.Position.X, 3);
        Assert.True(ball.Transform.Position.X > 2.1f, $"pushed crate at {ball.Transform.Position}");
    }

    [Fact]
    public void CentreOfMass_FollowsColliders_CanBeOverridden_AndReset()
    {
        var go = new GameObject("dumbbell");
        var child = new GameObject("weight");
        child.Transform.SetParent(go.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        // The only collider sits on the child, so the centre of mass has to come from there, 2 m
        // from the body's own origin.
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        Steps(1);
        Assert.Equal(2f, rb.CenterOfMass.X, 3);
        Assert.Equal(2f, rb.WorldCenterOfMass.X, 3);

        // The override is in the body's local space. With the body at the origin the world value
        // is also -1 in y, and the object itself must not shift.
        rb.CenterOfMass = new Vector3(0, -1, 0);
        Steps(1);
        Assert.Equal(-1f, rb.WorldCenterOfMass.Y, 3);
        Assert.Equal(0f, go.Transform.Position.Y, 3);

        rb.ResetCenterOfMass();
        Steps(1);
        Assert.Equal(2f, rb.CenterOfMass.X, 3);
    }

    [Fact]
    public void InertiaOverride_SetsTheSpinResponse()
    {
        var rb = DynamicSphere("ball", new Vector3(0, 5, 0), mass: 3f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.InertiaTensor = new Vector3(2, 2, 2);
        Steps(1);
        // An angular impulse of 4 on an inertia of 2 gives 2 rad/s; angular drag is off so that
        // nothing is lost before the reading.
        rb.AddTorque(new Vector3(0, 4, 0), ForceMode.Impulse);
        Steps(1);
        Assert.Equal(2f, rb.AngularVelocity.Y, 3);
        rb.ResetInertiaTensor();
        Steps(1);
        // A solid sphere has inertia 0.4·m·r². Mass 3 and radius 0.5 give 0.3, so the reset has to
        // compute from the shape again.
        Assert.Equal(0.4f * 3f * 0.25f, rb.InertiaTensor.Y, 3);
    }

    [Fact]
    public void ExplosionForce_PushesAwayAndFadesWithDistance()
    {
        var near = DynamicSphere("near", new Vector3(2, 0, 0));
        var far = DynamicSphere("far", new Vector3(0, 0, 6));
        var outside = DynamicSphere("outside", new Vector3(-20, 0, 0));
        // Without gravity the blast is the only source of motion, which allows the exact zero
        // check on the body beyond the 10 m radius.
        foreach (var rb in new[] { near, far, outside }) rb.UseGravity = false;
        Steps(1);
        foreach (var rb in new[] { near, far, outside })
            rb.AddExplosionForce(100f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        Steps(1);
        Assert.True(near.Velocity.X > 0f && far.Velocity.Z > 0f);
        Assert.True(near.Velocity.Length() > far.Velocity.Length());
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }
}
