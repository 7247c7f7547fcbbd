/*
 * Drives a real controller through the virtual throttle and steering axes and reads back speed,
 * gears, torques, lights and engine state. Most tests take a seated sedan from DrivenSedan and its
 * controller from ControllerOf, set an axis once and let physics run. The axis value stays held
 * until it is set again, so a test that changes direction only sets the new value. Kmh is signed,
 * negative in reverse, and the speed ranges rely on that.
 */
using System.Numerics;
using Engine;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>The car controller driven from the virtual axes: speeds, gears, brakes and lights, steering, water and fire.</summary>
public sealed class CarDrivingTests : VehicleFixture
{
    DrivableCar DrivenSedan()
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        Drive(car);
        return car;
    }

    [Theory]
    [InlineData(1f, 95f, 104f)]
    [InlineData(-1f, -53f, -46f)]
    public void HeldThrottle_SettlesAtTopSpeed_ReverseAtHalf(float throttle, float low, float high)
    {
        var car = DrivenSedan();
        var controller = ControllerOf(car);
        Throttle(throttle);
        int highest = 0;
        float extreme = 0f;
        // 40 seconds at 50 frames a second, long enough for the speed to level off.
        for (int i = 0; i < 40 * 50; i++)
        {
            Host.Frame(Time.FixedDeltaTime);
            highest = Math.Max(highest, controller.currGear);
            // Keeps the furthest speed in the driven direction: the maximum going forward, the
            // minimum in reverse, where speeds are negative.
            extreme = throttle > 0f ? MathF.Max(extreme, Kmh(car)) : MathF.Min(extreme, Kmh(car));
        }
        // Peak and final speed must both lie in the band, so neither an overshoot nor a car that
        // fades after its peak passes.
        Assert.InRange(extreme, low, high);
        Assert.InRange(Kmh(car), low, high);
        if (throttle > 0f) Assert.Equal(CarController.GearsCount, highest);
        Assert.Equal(0f, car.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void WithNoThrottle_ADrivenCarStandsStillOnLevelGround(int model)
    {
        var car = Car(CarModels.Kinds[model], new Vector3(0f, 0.1f, 0f));
        // The car is placed 0.1 m up. Two seconds let it settle, or the drop would count as
        // rolling in the distance measured below.
        Physics(2f);
        var parked = car.Transform.Position;
        Drive(car);
        Throttle(0f);
        Physics(20f);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.05f, $"{CarModels.Kinds[model].Name} rolled from {parked} to {car.Transform.Position} at {Kmh(car):F2} km/h");
    }

    [Fact]
    public void AFreshController_PullsOnlyOnceTheCarMoves_AndTheGearsRiseWithSpeed()
    {
        var car = DrivenSedan();
        var controller = ControllerOf(car);
        // The effect has to be read before the first throttle frame, since it grows as soon as the
        // car is driven.
        Assert.Equal(0f, controller.gearEffect);
        Throttle(1f);
        Host.Frame(Time.FixedDeltaTime);
        // The wheels' torque alone gets the car rolling; the pull follows the gear effect up from 0.
        Assert.Equal(0.02f * 1f * CarController.EngineTorque / 4f, controller.wheels[0].MotorTorque, 3);
        Physics(3f);
        Assert.True(controller.gearEffect > 0.4f);
        Assert.InRange(controller.currGear, 1, 3);
        float s = controller.speedToNextGear;
        // With a top speed of 100 this is (100 - 30) / 5 = 14 km/h per gear step.
        Assert.Equal((100f - 100f * 0.3f) / 5f, s, 3);
        // Continuing the example, 100 / (6 * 14) is about 1.19.
        Assert.Equal(100f / (6f * s), controller.shiftGearTimeOut, 3);
    }

    [Fact]
    public void ThrottleAgainstTheMotion_BrakesAndLightsTheTaillights_AndBelowOneKmhDrivesTheOtherWay()
    {
        var car = DrivenSedan();
        var controller = ControllerOf(car);
        var lights = controller.carSpecific!.Taillights;
        Throttle(1f);
        Physics(4f);
        Assert.All(lights, l => Assert.False(l.ActiveSelf));

        Throttle(-1f);
        // A single frame is enough for the controller to see throttle against the motion, and the
        // car is still rolling forward, so this catches the braking state itself.
        Host.Frame(Time.FixedDeltaTime);
        Assert.True(controller.isBraking);
        Assert.All(controller.wheels, w => Assert.Equal(CarController.BrakingTorque, w.BrakeTorque));
        Assert.All(controller.wheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.All(lights, l => Assert.True(l.ActiveSelf));

        // Waits out the braking, for at most 2000 frames. If the car never slows, the reverse
        // speed check below fails.
        Host.Until(() => Kmh(car) < 1f, 2000, Time.FixedDeltaTime);
        Physics(1.5f);
        // Below 1 km/h the same push reverses the car; the lights go out.
        Assert.True(Kmh(car) < -1f, $"reversing at {Kmh(car)} km/h");
        Assert.False(controller.isBraking);
        Assert.All(lights, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void TheSteeringWheels_TurnThirtyDegrees_AndTheCarTurnsTowardThem()
    {
        var car = DrivenSedan();
        var controller = ControllerOf(car);
        // Partial throttle with full right steering, so the wheels reach their largest angle while
        // the car moves enough to show a turn.
        Throttle(0.6f, 1f);
        Physics(3f);
        Assert.Equal(2, controller.steerWheels.Count);
        Assert.All(controller.steerWheels, w => Assert.Equal(CarController.SteerMaxAngle, w.SteerAngle));
        Assert.True(car.Transform.Position.X > 1f, $"turned right (x = {car.Transform.Position.X})");
    }

    [Fact]
    public void DeepWater_ShowsTheDrowningBanner_AndStopsTheThrottle_UntilTheCarIsOut()
    {
        var car = DrivenSedan();
        var controller = ControllerOf(car);
        // A pool whose surface stands 0.8 m (and a hair) over the car's body.
        float surface = car.MainRigidbody!.Position.Y + car.MaxAcceptableWaterHigh + 0.01f;
        // Built inactive and switched on only once its layer, size and trigger flag are set, so it
        // never enters physics half configured.
        var water = new GameObject("Water", active: false) { Layer = Layers.Water };
        // The box is 4 m high and centred 2 m below the surface height, which puts its top face
        // exactly at that height.
        water.Transform.Position = new Vector3(0f, surface - 2f, 0f);
        var box = water.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 4f, 20f);
        box.IsTrigger = true;
        water.SetActive(true);
        Physics(1f);
        Assert.True(car.DeepInWater);
        Assert.True(Danger.IsActive);
        Assert.Equal("You are drowning.", Danger.Message);

        Throttle(1f);
        Physics(2f);
        Assert.False(controller.engineEnabled);
        Assert.InRange(Kmh(car), -1f, 1f);

        // Sinking the pool 50 m takes the car out of the water without moving the car, so the
        // throttle held from before acts again.
        water.Transform.Position += new Vector3(0f, -50f, 0f);
        Physics(0.1f);
        Assert.True(controller.engineEnabled);
        Assert.False(Danger.IsActive);
    }

    [Fact]
    public void ABurningCar_KeepsItsEngineOff_AndARepairStartsItAgain()
    {
        var car = DrivenSedan();
        var controller = ControllerOf(car);
        var status = car.GetVehicleStatus()!;
        // Lit before the throttle is pressed, so the car has no speed of its own and the range
        // around zero shows that the engine gives no pull.
        status.IgniteCar();
        Throttle(1f);
        Physics(2f);
        Assert.False(controller.engineEnabled);
        Assert.InRange(Kmh(car), -1f, 1f);

        // Restores full health. The throttle is still held, so the car must pull away without new
        // input.
        status.Repair(status.Health.Max);
        Physics(2f);
        Assert.True(controller.engineEnabled);
        Assert.True(Kmh(car) > 5f);
    }

    [Fact]
    public void AtCruise_SmallSteeringAndARollKick_DieAway_AndTheCarStaysFlat()
    {
        // Starts 900 m back because the run lasts 48 seconds, which at about 100 km/h covers
        // roughly 1,300 m.
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, -900f));
        Drive(car);
        var body = car.MainRigidbody!;
        Throttle(1f);
        Physics(8f);
        // A kick of 0.3 rad/s about the car's long axis, which is a roll. The car faces along Z,
        // so the loop reads the roll from the Z component.
        body.AngularVelocity = car.Transform.Forward * 0.3f;
        float worst = 0f;
        for (int i = 0; i < 40 * 50; i++)
        {
            // A gentle lane keeper, as a driver holding a straight line.
            Throttle(1f, System.Math.Clamp(-(body.Position.X * 0.04f + body.Velocity.X * 0.12f), -1f, 1f));
            Host.Frame(Time.FixedDeltaTime);
            // The first five seconds are left out to let the kick die down. Only rocking that
            // lasts beyond them counts.
            if (i > 5 * 50) worst = MathF.Max(worst, MathF.Abs(body.AngularVelocity.Z));
        }
        Assert.True(worst < 0.05f, $"the car still rocks at {worst} rad/s");
        Assert.InRange(Kmh(car), 95f, 104f);
    }

    [Fact]
    public void TheHerosDrivingStats_RaiseTheTopSpeedAndThePull()
    {
        // Set before the car is taken, so the controller meets the raised stats from the start.
        // Repeating one factor in all the places of an entry keeps the result independent of which
        // one is picked.
        Body.stats.upgradeValues = new Game.Character.Stats.UpgradeList
        {
            m_Details =
            [
                new Game.Character.Stats.StatsMas(Game.Character.Stats.StatsList.DrivingMaxSpeed, 1.3f, 1.3f, 1.3f, 1.3f, 1.3f, 1.3f),
                new Game.Character.Stats.StatsMas(Game.Character.Stats.StatsList.CarAcceleration, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f),
            ],
        };
        var car = DrivenSedan();
        var controller = ControllerOf(car);
        // 100 * 1.3 going forward, and half of that in reverse.
        Assert.Equal(130f, controller.CalcMaxSpeed(false), 3);
        Assert.Equal(65f, controller.CalcMaxSpeed(true), 3);
        // The gear steps follow the raised top speed.
        Assert.Equal((130f - 130f * 0.3f) / 5f, controller.speedToNextGear, 3);
        Throttle(1f);
        Physics(30f);
        Assert.InRange(Kmh(car), 125f, 134f);
    }
}
