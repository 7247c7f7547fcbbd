/*
 * Follows an Autopilot through a police chase and checks what it does with the car, its driver and
 * its place in the traffic count. Chase, from the inherited fixture, returns a pilot whose car
 * already moves at entry speed, and tests overwrite speed or surroundings before stepping the
 * host. The pilot turns its aim point and sensor flags into steering angle and motor torque, so
 * the tests read the wheels as well as the body. Beside a standing hero DriverExit rises,
 * IsWorking falls and the driver becomes an NPC on foot. Many checks rest on simulated time,
 * because sensor sizes, exit checks and the stuck state run on intervals.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Traffic;
using Game.Scenes.Vehicles;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

/// <summary>A police car chasing the hero: its entry, its aim, the stop beside a standing hero, the sensors and getting unstuck.</summary>
public sealed class ChaseAutopilotTests : ChaseFixture
{
    [Fact]
    public void AChase_EntersMovingAtTopSpeedCappedAt100_AndSteersForAPointAheadOfTheHero()
    {
        // Beside the hero's path and facing across it: the hero itself lies to the car's left, 5 m ahead of it to the right.
        var pilot = Chase(new Vector3(20.5f, 0.1f, 2.5f), yaw: 270f);
        var body = BodyOf(pilot);
        Assert.Equal(120f, pilot.CruiseVelocity);
        // CruiseVelocity is in km/h and body speeds are in m/s, hence the division by 3.6: the cap
        // of 100 km/h is about 27.8 m/s.
        Assert.Equal(100f / 3.6f, body.Velocity.Length(), 2);
        Assert.Equal(-1f, body.Velocity.X / body.Velocity.Length(), 3);
        Host.Frames(2);
        // Facing -X the car has +Z on its right, so a positive angle steers for the point ahead of
        // the hero and not for the hero on its left.
        Assert.True(SteeredWheel(pilot).SteerAngle > 0f, $"steer {SteeredWheel(pilot).SteerAngle}");
    }

    [Fact]
    public void AnAimPointBehindTheCar_GivesFullLockAtATenthOfCruiseSpeed()
    {
        var pilot = Chase(new Vector3(0f, 0.1f, 30f));
        var wheel = SteeredWheel(pilot);
        Host.Frames(2);
        // The lock shrinks with speed and would reach 0 at 1.2 times cruise speed, here 40 m/s. At
        // the entry speed of 27.8 m/s, 60° comes down to about 18°.
        float top = 1.2f * 120f / 3.6f;
        Assert.Equal(60f * (1f - MathF.Abs(pilot.Speed) / top), wheel.SteerAngle, 1);
        // 12 km/h wanted from about 100: full brake, while it swings round to the right.
        Assert.True(wheel.MotorTorque < 0f);
        Host.Seconds(1f);
        Assert.True(BodyOf(pilot).Transform.Forward.X > 0.05f, $"forward {BodyOf(pilot).Transform.Forward}");
        Assert.True(pilot.Speed < 100f / 3.6f - 2f);
    }

    [Fact]
    public void BesideAStandingHero_TheCarTurnsParallel_Stops_AndItsDriverGetsOutToFight()
    {
        // Arriving at 36 km/h, 15 m off, nose turned 30° away from the hero's heading.
        var pilot = Chase(new Vector3(-6f, 0.1f, -14f), yaw: 30f);
        var body = BodyOf(pilot);
        // Set after Chase, which has already given the car its entry speed.
        body.Velocity = body.Transform.Forward * 10f;
        Host.Frames(3);
        Assert.True(SteeredWheel(pilot).SteerAngle < 0f, "turns left, toward the hero's heading");
        Assert.True(SteeredWheel(pilot).MotorTorque < 0f, "brakes");
        Host.UntilStep("the crew gets out", () => pilot.DriverExit, 300);
        Assert.False(pilot.IsWorking);
        Assert.InRange(body.Velocity.Length(), 0f, 0.5f);
        var driver = pilot.InstanceDriver!;
        // Climbing out takes 2.8 s, then the driver stands free and fights.
        Host.Seconds(2.6f);
        // At 2.6 s the driver is still attached to a parent, just before the climb ends; 0.4 s
        // later it must be free and have the hero among its targets.
        Assert.NotNull(driver.Transform.Parent);
        Host.Seconds(0.4f);
        var smart = Npc(driver).CurrentController as SmartHumanoidController;
        Assert.NotNull(smart);
        Assert.Contains(smart!.personalTargets, t => t == Body);
        Assert.Null(driver.Transform.Parent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADriverGettingOutOntoAStreetAboveTheWorldsOrigin_StandsThroughout_NeverFalls(bool pulledOut)
    {
        // As in the city, nothing lies under the origin where the pool hands the driver's NPC out.
        GameObject.Find("Street")!.Transform.Position += Vectors.Up * 2f;
        Hero.Transform.Position = Vectors.Up * 2f;
        var pilot = Chase(new Vector3(-6f, 2.1f, -10f));
        BodyOf(pilot).Velocity = Vector3.Zero;
        var dummy = pilot.Vehicle!.DummyDriver!;
        if (pulledOut)
        {
            // The pilot gives up the car first, then the hero pulls the driver out. The other case
            // waits for the crew to leave by itself; both go on with the same NPC.
            pilot.DeInit();
            dummy.InitOutOfVehicle(true, Body, false);
        }
        else Host.UntilStep("the crew gets out", () => pilot.DriverExit, 300);
        var npc = Npc(dummy.InitedStatusNPC!);
        int airborne = Animator.StringToHash("Airborne");
        var seen = new List<string>();
        // Four seconds cover the whole climb out and the first moments on foot. The pose is
        // sampled on all frames, since a fall may show for just a few of them.
        for (int f = 0; f < 4 * 60; f++)
        {
            Host.Frame();
            if (npc.NPCAnimator!.GetCurrentAnimatorStateInfo(0).ShortNameHash == airborne) seen.Add($"{Engine.Time.Elapsed:F2} s at {npc.Transform.Position}");
        }
        Assert.True(seen.Count == 0, $"the fall pose in {seen.Count} frames, from {seen.FirstOrDefault()} to {seen.LastOrDefault()}");
        Assert.Null(npc.Transform.Parent);
        Assert.True((npc.CurrentController as SmartHumanoidController)!.AnimationController!.OnGround);
    }

    [Fact]
    public void ABlockedLeftDoor_KeepsTheCrewIn_AndTheCheckComesBackEvery2Seconds()
    {
        var pilot = Chase(new Vector3(-6f, 0.1f, -10f));
        var body = BodyOf(pilot);
        body.Velocity = Vector3.Zero;
        // Facing +Z the car has its left side towards -X. The wall's near face is at x = -7.75,
        // 1.75 m from the car's middle, which leaves the door no room.
        var wall = Wall(new Vector3(-8f, 1f, -10f), new Vector3(0.5f, 2f, 8f));
        Host.Seconds(1f);
        Assert.False(pilot.DriverExit);
        Assert.True(pilot.IsWorking);
        Destroy(wall);
        Host.Frame();
        int frames = Host.Until(() => pilot.DriverExit, 200);
        Assert.True(pilot.DriverExit);
        // The exit is retried every 2 s, so with the wall gone it must come within 120 frames,
        // plus two to spare.
        Assert.InRange(frames, 1, 2f * 60 + 2);
    }

    [Fact]
    public void APoliceTankBesideAStandingHero_StopsButKeepsItsCrewAndItsDriving()
    {
        var pilot = Chase(new Vector3(-6f, 0.3f, -10f), vehicle: PoliceTank.Template, autopilot: AutopilotTemplate.PoliceTankName);
        BodyOf(pilot).Velocity = Vector3.Zero;
        // Long enough for two of the 2 s exit checks to pass, so the crew stays in by rule and not
        // for want of time.
        Host.Seconds(5f);
        Assert.False(pilot.DriverExit);
        Assert.True(pilot.IsWorking);
        Assert.InRange(Kmh(BodyOf(pilot)), 0f, 3f);
    }

    [Fact]
    public void ADriverKilledAtTheWheel_FreesItsPoliceSlotAtOnce_ALivingOneWhenItGoesBackToThePool()
    {
        var dead = Chase(new Vector3(-6f, 0.1f, -40f));
        Assert.Equal(1, Traffic.currentCopsVehicleCount);
        // The count is read straight after the hit, with no frame between, so the slot has to be
        // freed by the driver's death itself.
        dead.Vehicle!.DummyDriver!.DriverStatus!.OnHit(DamageType.Bullet, null, 10000f, Vector3.Zero, Vector3.Zero);
        Assert.True(dead.DriverExit);
        Assert.True(dead.DriverWasKilled);
        Assert.Equal(0, Traffic.currentCopsVehicleCount);

        var alive = Chase(new Vector3(6f, 0.1f, -10f));
        BodyOf(alive).Velocity = Vector3.Zero;
        Host.Until(() => alive.DriverExit, 300);
        // By now the driver has climbed out and stands on foot, yet the slot is still taken;
        // returning the driver to the pool is what frees it.
        Host.Seconds(3.5f);
        Assert.Equal(1, Traffic.currentCopsVehicleCount);
        var driver = alive.InstanceDriver!;
        Assert.False(alive.DriverWasKilled);
        Pool.ReturnToPool(driver.GameObject);
        Assert.Equal(0, Traffic.currentCopsVehicleCount);
    }

    [Fact]
    public void PressedAgainstAWall_AfterThreeSeconds_ItReversesAboutTwoSecondsWithOppositeLock_ThenChasesAgain()
    {
        // The hero lies beyond a wall straight ahead, a little to the right: the car pushes into the wall steering right.
        Hero.Transform.Position = new Vector3(1.5f, 0f, 0f);
        var pilot = Chase(new Vector3(0f, 0.1f, -40f));
        var body = BodyOf(pilot);
        body.Velocity = Vector3.Zero;
        // The near face stands at z = -37, 3 m ahead of the car's middle, and a width of 16 leaves
        // no quick way round.
        Wall(new Vector3(0f, 1f, -36.5f), new Vector3(16f, 2f, 1f));
        var wheel = SteeredWheel(pilot);
        Host.UntilStep("stuck at the wall", () => pilot.IsStacked, 60 * 8);
        float stuckAt = Engine.Time.Elapsed;
        // NaN means not seen yet. If the reversing never ends, the difference below is NaN as well
        // and fails its range check.
        float reverseStart = float.NaN, reverseEnd = float.NaN;
        bool oppositeLock = false;
        // The condition doubles as a probe: it notes when the car backs up, steers left and drives
        // forward again, and lets the wait end once the car is no longer stuck.
        Host.Until(() =>
        {
            if (pilot.StackTimer > 1.05f && float.IsNaN(reverseStart) && pilot.Speed < -0.2f) reverseStart = Engine.Time.Elapsed;
            if (pilot.StackTimer > 1.05f && wheel.SteerAngle < 0f && wheel.MotorTorque < 0f) oppositeLock = true;
            if (!float.IsNaN(reverseStart) && float.IsNaN(reverseEnd) && wheel.MotorTorque > 0f) reverseEnd = Engine.Time.Elapsed;
            return !pilot.IsStacked;
        }, 60 * 5);
        Assert.False(pilot.IsStacked);
        Assert.True(oppositeLock, "reversed with the wheels turned left, against the turn it was stuck in");
        Assert.InRange(reverseEnd - stuckAt, 1.7f, 2.3f);
        // Reversing takes about 2 s but the stuck state about 3 s, so for the last second the car
        // drives forward while IsStacked is still true.
        Assert.InRange(Engine.Time.Elapsed - stuckAt, 2.8f, 3.3f);
    }

    [Fact]
    public void TheStuckTimer_StartsAgainOnceTheCarMovesAtThreeKmhOrMore()
    {
        var pilot = Chase(new Vector3(0f, 0.1f, -60f));
        var body = BodyOf(pilot);
        // A kinematic body cannot be moved by the wheels, so the car stands still while the pilot
        // goes on driving.
        body.IsKinematic = true;
        Host.Seconds(2f);
        body.IsKinematic = false;
        // 1 m/s is 3.6 km/h, just over the limit, so this one frame restarts the count. The next 2
        // s alone are not enough for the 3 s needed, although the car has stood for 4 s in all;
        // 1.2 s more are.
        body.Velocity = body.Transform.Forward * 1f;
        Host.Frame();
        body.IsKinematic = true;
        Host.Seconds(2f);
        Assert.False(pilot.IsStacked);
        Host.Seconds(1.2f);
        Assert.True(pilot.IsStacked);
    }

    [Theory]
    [InlineData(20f, -14.9f, false)]
    [InlineData(20f, -15f, true)]
    [InlineData(3f, 2.1f, false)]
    [InlineData(3f, 1.9f, true)]
    [InlineData(3f, -4f, true)]
    public void ABodyInTheFrontBox_CountsUnlessItPullsAwayFastEnoughForItsDistance(float ahead, float closing, bool flagged)
    {
        var pilot = Chase(new Vector3(0f, 0.1f, -100f));
        var body = BodyOf(pilot);
        body.Velocity = Vector3.Zero;
        var other = new GameObject("Other", active: false);
        other.Transform.Position = body.Position + new Vector3(0f, 0f, ahead);
        var collider = other.AddComponent<BoxCollider>();
        var rb = other.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        other.SetActive(true);
        body.IsKinematic = true;
        Host.Frame();
        rb.Position = body.Position + new Vector3(0f, 0f, ahead);
        // Despite its name, closing is the other body's speed along +Z, so negative values
        // approach the standing car. The cases fit a limit of 5 - ahead: at 20 m a body counts
        // from -15 m/s down, at 3 m from 2 m/s down.
        rb.Velocity = new Vector3(0f, 0f, closing);
        // Clears what the stepped frame may have raised, so the flag read below comes from the
        // direct call alone.
        pilot.DropSensorsStatus();
        pilot.OnSensorStay(collider, CollisionTrigger.Sensor.Front);
        Assert.Equal(flagged, pilot.SensorFlag(CollisionTrigger.Sensor.Front));
    }

    [Fact]
    public void AWallInTheFrontBox_AlwaysCounts_ThroughThePhysicsTrigger()
    {
        var pilot = Chase(new Vector3(0f, 0.1f, -150f));
        // Lets the half-second update stretch the front box to the car's speed; at 27.8 m/s it
        // reaches about 33 m, well past the wall placed 20 m ahead.
        Host.Seconds(0.6f);
        Assert.False(pilot.SensorFlag(CollisionTrigger.Sensor.Front));
        var at = BodyOf(pilot).Position + BodyOf(pilot).Transform.Forward * 20f;
        Wall(at with { Y = 1.5f }, new Vector3(0.6f, 3f, 0.5f));
        Host.Frames(2);
        // The flag stays up from the last physics step until the next driving step has used it.
        Assert.True(pilot.SensorFlag(CollisionTrigger.Sensor.Front));
        Assert.False(pilot.SensorFlag(CollisionTrigger.Sensor.Left));
    }

    [Fact]
    public void SensorBoxes_TakeTheCarsSize_AndGrowWithSpeedEveryHalfSecond_UpTo50Ms()
    {
        var pilot = Chase(new Vector3(0f, 0.1f, -100f));
        var part = pilot.Vehicle!.VehicleSpecificPrefab!;
        float w = part.MaxWidth, h = part.MaxHeight;
        var front = pilot.SensorBox(CollisionTrigger.Sensor.Front)!;
        var right = pilot.SensorBox(CollisionTrigger.Sensor.Right)!;
        var leftBlocking = pilot.SensorBox(CollisionTrigger.Sensor.LeftBlocking)!;
        // The front box covers the middle half of the car's width. The right one is centred on the
        // outer quarter, between 0.25 and 0.5 of the width, and the left blocking box touches the
        // car's side from outside.
        Assert.Equal(w * 0.5f, front.Size.X, 3);
        Assert.Equal(0.375f * w, right.Center.X, 3);
        Assert.Equal(-(w + leftBlocking.Size.X) * 0.5f, leftBlocking.Center.X, 3);
        Assert.Equal(h, front.Size.Y, 3);
        Assert.Equal(h * 0.5f, front.Center.Y, 3);

        var body = BodyOf(pilot);
        body.IsKinematic = true;
        Keep(body, 20f);
        // Lengths are seconds of travel: 1.2 s for the front, 0.6 s for the right and 0.75 s for
        // the blocking box, so 20 m/s gives 24, 12 and 15 m. Speed counts up to 50 m/s, so 80 m/s
        // still gives 1.2 × 50 = 60 m.
        Assert.Equal(24f, front.Size.Z, 1);
        Assert.Equal(12f, right.Size.Z, 1);
        Assert.Equal(15f, leftBlocking.Size.Z, 1);
        Assert.Equal(12f, front.Center.Z, 1);
        Keep(body, 80f);
        Assert.Equal(60f, front.Size.Z, 1);
    }

    // The body at a fixed forward speed for long enough that the half-second update has seen it.
    void Keep(Rigidbody body, float speed)
    {
        // Forty frames last about 0.67 s, more than one update interval. Speed and spin are
        // written again on each of them, because the pilot's driving would otherwise change them.
        for (int i = 0; i < 40; i++)
        {
            body.IsKinematic = false;
            body.UseGravity = false;
            body.Velocity = body.Transform.Forward * speed;
            body.AngularVelocity = Vector3.Zero;
            Host.Frame();
        }
    }

    [Fact]
    public void DeInit_StopsTheCarsDriving_AndClearsWhatItHeld()
    {
        var pilot = Chase(new Vector3(0f, 0.1f, -60f));
        // Kept in a local, because DeInit clears pilot.Vehicle and the wheels still have to be
        // checked afterwards.
        var car = pilot.Vehicle!;
        // Gives the wheels some torque and steering first, so that the zeros read after DeInit
        // prove something.
        Host.Frames(3);
        pilot.DeInit();
        Assert.False(pilot.IsWorking);
        Assert.Null(pilot.Vehicle);
        Assert.False(pilot.DriverExit);
        Assert.False(pilot.NavMeshAgent!.GameObject.ActiveSelf);
        Assert.All(car.GetComponentsInChildren<WheelCollider>(true), w => Assert.Equal((0f, 0f, 0f), (w.MotorTorque, w.BrakeTorque, w.SteerAngle)));
        Assert.False(pilot.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void AWaypointTour_StartsAtTheNearestPoint_AtPartOfTopSpeed_AndMovesOnWithin10m()
    {
        var pilot = Chase(new Vector3(0f, 0.1f, -100f));
        var points = new[] { new Vector3(0f, 0f, 100f), new Vector3(0f, 0f, -95f), new Vector3(30f, 0f, -95f) };
        var marks = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            marks[i] = new GameObject("Waypoint").Transform;
            marks[i].Position = points[i];
        }
        pilot.InitWaypointTour(marks, BodyOf(pilot));
        Assert.Equal(Autopilot.Tactic.WaypointTour, pilot.CurrentTactic);
        // From z = -100 the second point is 5 m away, the others about 200 and 30 m. As 5 m is
        // already within the 10 m reach, a single frame moves the tour on to index 2.
        Assert.Equal(1, pilot.WaypointIndex);
        Assert.InRange(pilot.CruiseVelocity, 120f * 0.2f, 120f * 0.69f);
        Host.Frame();
        Assert.Equal(2, pilot.WaypointIndex);

        var empty = Chase(new Vector3(8f, 0.1f, -100f));
        // A tour without points must leave the motor idle instead of failing.
        empty.InitWaypointTour([], BodyOf(empty));
        BodyOf(empty).Velocity = Vector3.Zero;
        Host.Frames(3);
        Assert.Equal(0f, SteeredWheel(empty).MotorTorque);
    }

    // A flat mesh round the street; with water it has a strip of it across the way just short of the hero.
    static NavMeshData Ground(bool water)
    {
        var b = new NavMeshBuilder();
        Quad(b, -20f, -120f, 20f, -8f, NavMeshBuilder.Walkable);
        // The strip spans the mesh's full width of 40 m, so there is no dry way round it.
        Quad(b, -20f, -8f, 20f, -3f, water ? NavMeshBuilder.Water : NavMeshBuilder.Walkable);
        Quad(b, -20f, -3f, 20f, 40f, NavMeshBuilder.Walkable);
        return b.Build();
    }

    static void Quad(NavMeshBuilder b, float x0, float z0, float x1, float z1, int area)
        => b.AddPolygon([new(x0, 0f, z0), new(x1, 0f, z0), new(x1, 0f, z1), new(x0, 0f, z1)], area);

    [Fact]
    public void WaterOnThePathAhead_KeepsTheCrewIn_UntilThePathIsDry()
    {
        var navigation = NavigationSystem.Of(EngineRuntime.RequireCurrent());
        navigation.Mesh = Ground(water: true);
        // The car is put together here instead of through Chase so that DriveAreas can be cleared
        // before InitChase starts the drive. The driver has to be seated before that call too.
        var car = Pool.GetFromPool(Templates.Get("PoliceCar"), new Vector3(0f, 0.1f, -45f), Quaternion.Identity);
        var pilot = Pool.GetFromPool(Templates.Get(AutopilotTemplate.Name)).GetComponent<Autopilot>()!;
        // Planning over every area, so the way to the hero crosses the strip.
        pilot.DriveAreas = [];
        pilot.Transform.SetParent(car.Transform, false);
        pilot.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var dummy = Pool.GetFromPool(Templates.Get(DriverTemplates.PoliceDummyDriverTemplate)).GetComponent<DummyDriver>()!;
        dummy.Transform.SetParent(car.Transform, false);
        dummy.InitDriver(car.GetComponent<DrivableVehicle>()!);
        pilot.InitChase(car.GetComponent<Rigidbody>()!);
        // Starting from rest it stops short of the strip.
        BodyOf(pilot).Velocity = Vector3.Zero;
        Host.Seconds(0.5f);
        Assert.True(pilot.NavMeshAgent!.HasPath);
        Host.UntilStep("in reach of the standing hero", () => pilot.Speed < 5f && Vector3.Distance(BodyOf(pilot).Position, Vector3.Zero) < 20f, 60 * 15);
        // Longer than the 2 s between exit checks, so at least one has found the hero in reach and
        // still kept the crew in.
        Host.Seconds(3f);
        Assert.False(pilot.DriverExit);
        Assert.True(BodyOf(pilot).Position.Z < -8f);
        navigation.Mesh = Ground(water: false);
        // One check interval and a little more: swapping the mesh must be enough for the next
        // check to let the crew out.
        Host.Seconds(2.2f);
        Assert.True(pilot.DriverExit);
    }

    static void Destroy(GameObject go) => EngineObject.Destroy(go);
}
