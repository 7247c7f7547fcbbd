/*
 * Drives a four-wheeled test car over flat ground and checks its suspension, drive, brakes,
 * steering and the loss of its wheels. Each test lays the ground, lets BuildCar drop a car just
 * above it, and runs steps so that the springs settle before anything is measured. Inputs are then
 * written to the wheel colliders and more steps let the body respond. A step is 0.02 s, so 150 of
 * them make 3 s.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class WheelTests : PhysicsTestBase
{
    /// <summary>
    /// Front and Rear pick wheels by index, so they hold only while BuildCar fills the array with
    /// the front pair first.
    /// </summary>
    sealed record Car(Rigidbody Body, WheelCollider[] Wheels, GameObject WheelSet)
    {
        public WheelCollider[] Front => [Wheels[0], Wheels[1]];
        public WheelCollider[] Rear => [Wheels[2], Wheels[3]];
        /// <summary>
        /// Projected on the car's own facing, so the sign survives: rolling backwards gives a
        /// negative speed.
        /// </summary>
        public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);
    }

    /// <summary>
    /// The wheels hang under a child object of their own, so one SetActive call can drop all four
    /// while the body stays in the simulation.
    /// </summary>
    static Car BuildCar(Vector3 position)
    {
        var go = new GameObject("car");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        var set = new GameObject("wheels");
        // False keeps the local pose, so the set sits at the car's origin although the car has
        // already been moved to its start height.
        set.Transform.SetParent(go.Transform, false);
        var wheels = new WheelCollider[4];
        // Front left, front right, rear left, rear right. The -0.3 here is the 0.3 in the ride
        // height asserted below.
        var mounts = new[] { new Vector3(-0.8f, -0.3f, 1.4f), new Vector3(0.8f, -0.3f, 1.4f), new Vector3(-0.8f, -0.3f, -1.4f), new Vector3(0.8f, -0.3f, -1.4f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject($"wheel{i}");
            w.Transform.SetParent(set.Transform, false);
            w.Transform.LocalPosition = mounts[i];
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.35f;
        }
        return new Car(rb, wheels, set);
    }

    static void Each(IEnumerable<WheelCollider> wheels, Action<WheelCollider> a) { foreach (var w in wheels) a(w); }

    [Fact]
    public void ParkedCar_SettlesOnItsSuspension_AndStaysParked()
    {
        Ground();
        var car = BuildCar(new Vector3(0, 0.9f, 0));
        Steps(100);
        // Expected height: mount 0.3 + radius 0.35 + what is left of the spring travel, 0.15 -
        // 0.105 = 0.045, so about 0.695.
        var settled = car.Body.Transform.Position;
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        // Sag below the 0.15 m target under a quarter of the car's weight: 1500·9.81/4/35000 ≈ 0.105 m.
        Assert.InRange(settled.Y, 0.3f + 0.35f + 0.03f, 0.3f + 0.35f + 0.07f);
        // Five more seconds, long enough for a slow creep to add up to a measurable drift.
        Steps(250);
        var drift = car.Body.Transform.Position - settled;
        Assert.True(new Vector2(drift.X, drift.Z).Length() < 0.01f, $"drifted {drift}");
        Assert.True(car.Body.Velocity.Length() < 0.01f, $"velocity {car.Body.Velocity}");
        Assert.True(Quaternions.Angle(car.Body.Transform.Rotation, Quaternion.Identity) < 0.5f);

        car.Wheels[0].GetGroundHit(out var hit);
        Assert.Equal("ground", hit.Collider.GameObject.Name);
        // A quarter of the weight is 1500·9.81/4 ≈ 3679 N; the range leaves room for an uneven
        // load.
        Assert.InRange(hit.Force, 3000f, 4400f);
        car.Wheels[0].GetWorldPose(out var centre, out _);
        Assert.Equal(0.35f, centre.Y, 1);
    }

    [Fact]
    public void MotorTorque_Accelerates_BrakeTorque_StopsWithoutRollingBack()
    {
        Ground();
        var car = BuildCar(new Vector3(0, 0.9f, 0));
        Steps(50);
        // Without losses two wheels push with 2·600/0.35 ≈ 3430 N, about 2.3 m/s² or 6.9 m/s after
        // 3 s, so the limits below are loose.
        Each(car.Rear, w => w.MotorTorque = 600f);
        Steps(150);
        float speed = car.ForwardSpeed;
        Assert.True(speed > 3f, $"speed after 3 s: {speed}");
        Assert.True(car.Body.Transform.Position.Z > 4f);
        // Speed over radius gives radians per second, then revolutions per minute: 7 m/s on 0.35 m
        // is 20 rad/s, about 191 rpm.
        float rollingRpm = speed / car.Wheels[2].Radius * 60f / (2f * MathF.PI);
        // Driven wheels may slip and turn faster than the road passes, so they get a wider upper
        // limit than the free front wheels.
        Assert.InRange(car.Wheels[2].Rpm, rollingRpm * 0.9f, rollingRpm * 1.3f);
        Assert.InRange(car.Wheels[0].Rpm, rollingRpm * 0.9f, rollingRpm * 1.1f);

        Each(car.Wheels, w => { w.MotorTorque = 0f; w.BrakeTorque = 3000f; });
        float furthest = float.MinValue, minRpm = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            // Stepping singly catches a short roll back or reverse spin that the final state alone
            // would not show.
            Steps(1);
            furthest = MathF.Max(furthest, car.Body.Transform.Position.Z);
            foreach (var w in car.Wheels) minRpm = MathF.Min(minRpm, w.Rpm);
        }
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.02f, $"still moving at {car.ForwardSpeed}");
        // The body pitches on its springs as it stops; it must not roll back.
        Assert.True(car.Body.Transform.Position.Z > furthest - 0.02f, $"rolled back from {furthest} to {car.Body.Transform.Position.Z}");
        Assert.True(minRpm >= 0f, $"a wheel spun backwards: {minRpm}");
        var stopped = car.Body.Transform.Position;
        Steps(100);
        Assert.True(Vector3.Distance(stopped, car.Body.Transform.Position) < 0.01f);
    }

    [Fact]
    public void SteerAngle_TurnsTheCarToTheRight()
    {
        Ground();
        var car = BuildCar(new Vector3(0, 0.9f, 0));
        Steps(50);
        Each(car.Rear, w => w.MotorTorque = 1000f);
        Each(car.Front, w => w.SteerAngle = 20f);
        Steps(200);
        // DeltaAngle brings the angle into -180 to 180, so a left turn read as 350 becomes -10 and
        // cannot pass as more than 20.
        float yaw = Mathf.DeltaAngle(0f, car.Body.Transform.EulerAngles.Y);
        Assert.True(yaw > 20f, $"yaw {yaw}");
        Assert.True(car.Body.Transform.Position.X > 1f, $"position {car.Body.Transform.Position}");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, car.Body.Transform.EulerAngles.Z)) < 10f, "does not roll over");
    }

    [Fact]
    public void WheelSetSwitchedInactive_DropsOut_AndRadiusIsWritable()
    {
        Ground();
        var car = BuildCar(new Vector3(0, 0.9f, 0));
        Steps(60);
        float y = car.Body.Transform.Position.Y;
        // The load on the springs is unchanged, so 0.1 m more radius must lift the body by the
        // same 0.1 m.
        Each(car.Wheels, w => w.Radius = 0.45f);
        Steps(60);
        Assert.Equal(y + 0.1f, car.Body.Transform.Position.Y, 1);

        car.WheelSet.SetActive(false);
        Steps(60);
        // With the wheels gone the box collider lies on the ground, its centre at half its 0.6 m
        // height.
        Assert.InRange(car.Body.Transform.Position.Y, 0.28f, 0.32f);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
    }
}
