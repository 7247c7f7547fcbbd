using System.Numerics;
using Engine;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>Riding the bicycle: stamina, the exhausted rider, the jump, the fall by contact speed and by the trigger.</summary>
public sealed class BicycleTests : LightVehicleFixture
{
    (DrivableBike Bike, BikeController Controller) Ride()
    {
        var bike = Take<DrivableBike>(BikeTemplates.Bicycle, new Vector3(0f, 0.05f, 0f));
        Drive(bike);
        var controller = (BikeController)bike.AttachedController!;
        // Seated after two frames, the 0.3 s alignment and the sit-down.
        Host.Seconds(0.3f + BikeTemplates.TimeToSit + 0.2f, Time.FixedDeltaTime);
        Assert.False(controller.crashed);
        return (bike, controller);
    }

    [Fact]
    public void Pedalling_CostsOneStaminaASecond_WithoutRegeneration_AndStopsAtTen()
    {
        var (_, controller) = Ride();
        var stamina = Body.stats.stamina;
        stamina.Current = 12f;
        Axis(BikeController.ThrottleAxeName, 1f);
        Host.Seconds(1f, Time.FixedDeltaTime);
        // The first step runs before the frame reads the pedal, so it may still regenerate once.
        Assert.InRange(stamina.Current, 10.999f, 11.001f + stamina.RegenModifier);
        Assert.True(controller.MotorInput > 0f);
        Host.Seconds(1.2f, Time.FixedDeltaTime);
        // Exhausted: the throttle is held off while the pedal is pushed.
        Assert.True(stamina.Current <= 10f);
        Assert.Equal(0f, controller.MotorInput);
        Assert.Equal(0f, controller.RearWheelCollider!.MotorTorque);

        // Not pedalling, each physics step regenerates once.
        Axis(BikeController.ThrottleAxeName, 0f);
        Step();
        float before = stamina.Current;
        Step(5);
        Assert.True(stamina.RegenModifier > 0f);
        Assert.True(stamina.Current >= before + 5f * stamina.RegenModifier - 0.001f, $"{before} -> {stamina.Current}");
    }

    [Fact]
    public void AJump_CostsThreeStamina_OnlyWithTheRearWheelDown()
    {
        var (bike, controller) = Ride();
        var stamina = Body.stats.stamina;
        stamina.Current = 50f;
        Assert.True(controller.RearWheelCollider!.IsGrounded);
        controller.Jump();
        Assert.Equal(47f, stamina.Current, 3);
        Step();
        Assert.True(bike.MainRigidbody!.Velocity.Y > 0f);

        bike.Transform.Position += new Vector3(0f, 5f, 0f);
        Step();
        Assert.False(controller.RearWheelCollider.IsGrounded);
        float before = stamina.Current;
        controller.Jump();
        Assert.Equal(before, stamina.Current);
    }

    [Theory]
    [InlineData(14.79f, false)]
    [InlineData(14.8f, true)]
    [InlineData(-14.8f, true)]
    public void AContact_ThrowsTheRider_FromFourteenPointEight(float speed, bool throws)
    {
        var (_, controller) = Ride();
        controller.DropFromSpeed(speed);
        Assert.Equal(throws, controller.crashed);
        Host.Seconds(0.2f, Time.FixedDeltaTime);
        Assert.Equal(!throws, Interactions.inVehicle);
    }

    [Fact]
    public void APedestrianInTheRidersSpace_ThrowsTheRider_TheHerosOwnBodyDoesNot()
    {
        var (bike, controller) = Ride();
        Assert.True(bike.BikeTrigger!.Enabled);
        foreach (var c in Hero.GetComponentsInChildren<Collider>()) bike.BikeTrigger.OnTriggerEnter(c);
        Assert.False(controller.crashed);

        var walker = new GameObject("Walker") { Layer = Layers.Character };
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = walker.AddComponent<CapsuleCollider>();
        walker.Transform.Position = new Vector3(20f, 1f, 0f);
        Step();
        bike.BikeTrigger.OnTriggerEnter(capsule);
        Assert.True(controller.crashed);
    }

    [Fact]
    public void Reversing_PushesAFifthOfTheTorqueBelowTenKmh_AndContactsDoNoDamage()
    {
        var (bike, controller) = Ride();
        bike.MainRigidbody!.Velocity = -bike.Transform.Forward * (5f / 3.6f);
        Axis(BikeController.ThrottleAxeName, -1f);
        Host.Frame(Time.FixedDeltaTime);
        Assert.True(controller.reversing);
        Assert.Equal(-controller.EngineTorque / 5f, controller.RearWheelCollider!.MotorTorque, 1);
        bike.MainRigidbody.Velocity = -bike.Transform.Forward * (12f / 3.6f);
        Host.Frame(Time.FixedDeltaTime);
        Assert.Equal(0f, controller.RearWheelCollider.MotorTorque);
        Assert.False(bike.DamagingFromCollision);
        Assert.Null(bike.GetVehicleStatus());
    }

    /// <summary>The hero's own feet, wherever the ride has put its skeleton.</summary>
    Transform HeroBone(string name) => Interactions.SkeletonOfCharacter!.FindDeep(Game.Scenes.Rigs.HumanoidRig.Prefix + name)!;

    [Fact]
    public void TheLegsPedal_WithTheRearWheel_TheHandsHoldTheBar_AndTheCrankStandsWhileCoastingOrStopped()
    {
        var bike = Take<DrivableBike>(BikeTemplates.Bicycle, new Vector3(0f, 0.05f, 0f));
        Hero.Transform.Position = bike.VehiclePoints.EnterFromPositions[0]!.Position;
        Interactions.LastDrivableVehicle = bike;
        Interactions.InteractionWithVehicle();
        Host.Seconds(0.3f + BikeTemplates.TimeToSit + 0.3f, Time.FixedDeltaTime);
        var controller = (BikeController)bike.AttachedController!;
        Assert.False(controller.crashed);
        var rider = bike.GetComponentInChildren<BikeRider>()!;
        var leftFoot = HeroBone("LeftFoot");
        var rightFoot = HeroBone("RightFoot");
        var leftHand = HeroBone("LeftHand");
        var rightHand = HeroBone("RightHand");
        // Handed to the bicycle's rider animator, the hero's skeleton rides under the bicycle.
        Assert.True(leftFoot.IsChildOf(bike.Transform));

        Axis(BikeController.ThrottleAxeName, 1f);
        float turned = 0f, last = rider.CrankAngle, lowest = float.MaxValue, highest = float.MinValue;
        var start = bike.Transform.Position;
        for (int i = 0; i < 150; i++)
        {
            Step();
            turned += Mathf.Repeat(rider.CrankAngle - last, 360f);
            last = rider.CrankAngle;
            float h = bike.Transform.InverseTransformPoint(leftFoot.Position).Y;
            lowest = MathF.Min(lowest, h);
            highest = MathF.Max(highest, h);
            // Each foot stays on its pedal all the way round.
            Assert.True(Vector3.Distance(leftFoot.Position, rider.LeftPedal!.Position + bike.Transform.Rotation.Rotate(rider.AnkleOffset)) < 0.03f, $"left foot off its pedal at step {i}");
            Assert.True(Vector3.Distance(leftHand.Position, rider.LeftGrip!.Position) < 0.03f && Vector3.Distance(rightHand.Position, rider.RightGrip!.Position) < 0.03f, $"a hand off the bar at step {i}");
            Assert.True(Vector3.Distance(rightFoot.Position, rider.RightPedal!.Position + bike.Transform.Rotation.Rotate(rider.AnkleOffset)) < 0.03f, $"right foot off its pedal at step {i}");
        }
        // The crank turns once per gear ratio of rear-wheel turns (the wheel rolls about as far as the bicycle goes).
        float wheelTurns = Vector3.Distance(start, bike.Transform.Position) / (2f * MathF.PI * controller.RearWheelCollider!.Radius);
        Assert.True(wheelTurns > 2f, $"the bicycle rolled {wheelTurns} wheel turns");
        Assert.InRange(turned / 360f, wheelTurns / rider.GearRatio * 0.85f, wheelTurns / rider.GearRatio * 1.15f);
        // Round the crank the foot goes up and down by the crank's throw.
        Assert.InRange(highest - lowest, 0.3f, 0.36f);

        // Coasting, the freewheel leaves the crank and the feet where they are while the bicycle rolls on.
        Axis(BikeController.ThrottleAxeName, 0f);
        Step();
        float coasting = rider.CrankAngle;
        var foot = bike.Transform.InverseTransformPoint(leftFoot.Position);
        Step(30);
        Assert.True(bike.Speed() > 5f, $"{bike.Speed()} km/h");
        Assert.Equal(coasting, rider.CrankAngle);
        Assert.True(Vector3.Distance(foot, bike.Transform.InverseTransformPoint(leftFoot.Position)) < 0.01f);

        // Braked to a stop, and then stood still, the crank does not move.
        Axis(BikeController.ThrottleAxeName, -1f);
        Host.Seconds(3f, Time.FixedDeltaTime);
        Axis(BikeController.ThrottleAxeName, 0f);
        Step(30);
        Assert.Equal(coasting, rider.CrankAngle);
    }
}
