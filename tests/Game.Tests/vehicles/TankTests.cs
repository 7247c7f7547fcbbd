/*
 * Drives a pooled tank through its TankController and TankGunController and checks the physical
 * outcome. DrivenTank gives a settled tank with the hero at the controls; tests then set throttle
 * and steering or the fire button, run physics for a set time, and read wheel torques, speed or
 * velocity. TrackFactor is also tested alone, as the rule that splits the two inputs between the
 * tracks. The last test covers getting out and the conditions under which an autopilot's crew
 * blocks entry.
 */
using System.Numerics;
using Engine;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>The tank on the street: skid steering, brakes, speed limits in km/h, the gun's reload and recoil.</summary>
public sealed class TankTests : VehicleFixture
{
    DrivableTank DrivenTank()
    {
        var tank = Pool.GetFromPool(Templates.Get(TankTemplates.TankTemplate), new Vector3(0f, 0.2f, 0f), Quaternion.Identity).GetComponent<DrivableTank>()!;
        Host.Frames(3);
        Drive(tank);
        // A second of physics lets the tank drop from 0.2 m and come to rest, so later
        // measurements start from a standstill.
        Physics(1f);
        return tank;
    }

    static TankController ControllerOf(DrivableTank tank) => (TankController)tank.AttachedController!;

    [Theory]
    [InlineData(1f, -1f, 0f, 1f)]   // full left: the left track stands, the right one drives
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(0f, -1f, -1f, 1f)]  // on the spot the tracks run against each other
    [InlineData(0.5f, 0.25f, 0.75f, 0.25f)]
    [InlineData(-1f, 0f, 0f, 0f)]   // reverse goes through its own rule
    public void TrackFactors_SpeedOneTrackAndSlowTheOther(float motor, float steer, float left, float right)
    {
        // The last argument is the side, 1 for left and -1 for right. The forward cases follow
        // motor + steer * side, limited to 1: 0.5 and 0.25 give 0.75 and 0.25, while 1 and -1 give
        // 0 on the left and 2, cut to 1, on the right.
        Assert.Equal(left, TankController.TrackFactor(motor, steer, 1f), 4);
        Assert.Equal(right, TankController.TrackFactor(motor, steer, -1f), 4);
    }

    [Fact]
    public void FullThrottleWithFullLeft_PivotsOnTheLeftTrack()
    {
        var tank = DrivenTank();
        var controller = ControllerOf(tank);
        // The third wheel of each side marks how far its track travels.
        var leftStart = controller.WheelCollidersLeft[2].Transform.Position;
        var rightStart = controller.WheelCollidersRight[2].Transform.Position;
        Throttle(1f, -1f);
        Physics(3f);
        // Zero torque on the whole left side is what makes it the pivot; on the right one driven
        // wheel suffices for the check.
        Assert.All(controller.WheelCollidersLeft, w => Assert.Equal(0f, w.MotorTorque));
        Assert.Contains(controller.WheelCollidersRight, w => w.MotorTorque > 0f);
        float moveLeft = Vector3.Distance(leftStart, controller.WheelCollidersLeft[2].Transform.Position);
        float moveRight = Vector3.Distance(rightStart, controller.WheelCollidersRight[2].Transform.Position);
        // Turned left: the nose swings toward −x, and the left track moved far less than the right.
        Assert.True(tank.Transform.Forward.X < -0.2f, $"forward {tank.Transform.Forward}");
        Assert.True(moveLeft < moveRight * 0.5f, $"left {moveLeft} right {moveRight}");
    }

    [Fact]
    public void SpeedIsKmh_ForwardStopsAtTopSpeed_AndReverseAt30()
    {
        var tank = DrivenTank();
        var controller = ControllerOf(tank);
        Throttle(1f);
        // Long enough to reach a steady speed, which may settle between 60% and 110% of MaxSpeed.
        Physics(20f);
        float top = controller.MaxSpeed;
        Assert.Equal(tank.MainRigidbody!.Velocity.Length() * 3.6f, controller.speed, 1);
        Assert.InRange(controller.speed, top * 0.6f, top * 1.1f);

        Throttle(-1f);
        Physics(3f);
        // Rolling forward fast, pulling back brakes without reverse torque.
        Physics(20f);
        Assert.True(controller.reversing);
        Assert.InRange(controller.speed, 5f, TankController.MaxReverseSpeed * 1.15f);
        // controller.speed stays positive in reverse, while tank.Speed() carries the sign of the
        // direction.
        Assert.True(tank.Speed() < 0f);
    }

    [Fact]
    public void CoastingSlowWithoutSteering_BrakesLightly()
    {
        var tank = DrivenTank();
        var controller = ControllerOf(tank);
        Throttle(0f);
        Physics(0.5f);
        // With no throttle and no steering a fifth of BrakeTorque holds the tank. Steering alone
        // must lift it, or the tracks could not turn the tank on the spot.
        Assert.All(controller.allWheelColliders, w => Assert.Equal(controller.BrakeTorque / 5f, w.BrakeTorque));
        Throttle(0f, 0.5f);
        Physics(0.1f);
        Assert.All(controller.allWheelColliders, w => Assert.Equal(0f, w.BrakeTorque));
    }

    [Fact]
    public void HoldingFire_ShootsOncePerReload_AndEachShotKicksTheTurretBack()
    {
        var tank = DrivenTank();
        var gun = tank.TakenGun!;
        Assert.NotNull(gun.tankWeapon);
        int shots = 0;
        // Subscribed before the button goes down, so the first shot is counted too.
        gun.tankWeapon!.PerformAttackEvent += _ => shots++;
        Engine.Input.SetButton(TankGunController.ShootStateName, true);
        Host.Frame(Time.FixedDeltaTime);
        Assert.Equal(1, shots);
        // The kick pushes the turret back against its hinge, and the turret takes the hull along.
        float kick = 0f;
        for (int i = 0; i < 5; i++)
        {
            Host.Frame(Time.FixedDeltaTime);
            // The velocity along the turret's forward axis is negative when it moves back, so the
            // minimum keeps the strongest kick of the five steps.
            kick = MathF.Min(kick, Vector3.Dot(tank.MainRigidbody!.Velocity, tank.Tower!.Forward));
        }
        Assert.True(kick < -1f, $"kick {kick}");
        // The first shot came at once, and two reloads with some margin add two more, making
        // three.
        Physics(TankTemplates.CannonReload * 2f + 0.4f);
        Engine.Input.SetButton(TankGunController.ShootStateName, false);
        Assert.Equal(3, shots);
    }

    [Fact]
    public void GettingOut_ReturnsTheGunAndBrakesHard_AndAnAutopilotCrewBlocksEntry()
    {
        var tank = DrivenTank();
        var controller = ControllerOf(tank);
        // The wheels are kept from before the exit, so they can still be read once the tank has
        // been left.
        var wheels = controller.allWheelColliders;
        tank.GetOut();
        Host.Frames(2);
        Assert.Null(tank.TakenGun);
        Assert.All(wheels, w => Assert.Equal(controller.BrakeTorque * TankController.DeInitBrakeMultipler, w.BrakeTorque));

        // An Autopilot among the tank's children stands for a crew on board. Either flag,
        // DriverExit or DriverWasKilled, frees the tank by itself, so the first is cleared before
        // the second is tried.
        var autopilot = new GameObject("Autopilot").AddComponent<Game.Traffic.Autopilot>();
        autopilot.Transform.SetParent(tank.Transform, false);
        Assert.False(tank.IsAbleToEnter());
        autopilot.DriverExit = true;
        Assert.True(tank.IsAbleToEnter());
        autopilot.DriverExit = false;
        autopilot.DriverWasKilled = true;
        Assert.True(tank.IsAbleToEnter());
    }
}
