/*
 * Tests of motorcycle riding against the pooled motorcycle template. Most tests start from Ride,
 * which seats the hero and hands back the bike with its attached controller. They then feed the
 * steer and throttle axes or write controller fields directly, advance frames, and read back
 * steering angle, lean or whether the hero is still in the vehicle. The entry test skips Ride,
 * because it asks about a bike nobody is on yet.
 */
using System.Numerics;
using Engine;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>Riding the motorcycle: entry at speed, steering that softens with speed, the lean and the fall.</summary>
public sealed class MotorcycleTests : LightVehicleFixture
{
    (DrivableMotorcycle Moto, MotorcycleController Controller) Ride()
    {
        var moto = Take<DrivableMotorcycle>(BikeTemplates.Motorcycle, new Vector3(0f, 0.05f, 0f));
        Drive(moto);
        Step();
        return (moto, (MotorcycleController)moto.AttachedController!);
    }

    [Fact]
    public void AMotorcycle_CanBeEnteredAtAnySpeed()
    {
        var moto = Take<DrivableMotorcycle>(BikeTemplates.Motorcycle, new Vector3(0f, 0.05f, 0f));
        // 40 m/s is 144 km/h.
        moto.MainRigidbody!.Velocity = new Vector3(0f, 0f, 40f);
        Assert.True(moto.IsAbleToEnter());
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.875f)]
    [InlineData(1f, 0.75f)]
    public void TheFrontWheelAndHandlebar_TurnLessWithSpeed(float ofTopSpeed, float share)
    {
        var (moto, controller) = Ride();
        var helm = controller.helm!;
        controller.steerInput = 1f;
        Axis(MotorcycleController.SteerAxeName, 1f);
        // maxSpeed is in km/h and Velocity in m/s, hence the 3.6. The expected share falls in a
        // straight line, 1 - 0.25 * ofTopSpeed, so half of top speed gives 0.875.
        moto.MainRigidbody!.Velocity = moto.Transform.Forward * (controller.maxSpeed * ofTopSpeed / 3.6f);
        controller.Drive();
        float angle = controller.SteerAngle * share;
        // Precision 0 compares whole degrees only.
        Assert.Equal(angle, controller.FrontWheelCollider!.SteerAngle, 0);
        float helmTurn = Mathf.DeltaAngle(controller.helmStartRotation.Z, helm.LocalEulerAngles.Z);
        Assert.Equal(angle * controller.helmAngleMultiplier, helmTurn, 0);
    }

    [Fact]
    public void ReleasingTheSteering_RecentresFiveTimesFasterThanTurning()
    {
        var (_, controller) = Ride();
        Axis(MotorcycleController.SteerAxeName, 1f);
        Host.Frame(Time.FixedDeltaTime);
        // One frame of full steering measures the turning step, which serves as the unit for the
        // release below.
        float turned = controller.steerInput;
        controller.steerInput = 0.5f;
        Axis(MotorcycleController.SteerAxeName, 0f);
        Host.Frame(Time.FixedDeltaTime);
        // The release takes a proportion of what is left: with a turning step of 0.02, an input of
        // 0.5 would drop by a tenth to 0.45.
        Assert.Equal(0.5f * (1f - 5f * turned), controller.steerInput, 2);
    }

    [Fact]
    public void Riding_LeansIntoTheTurn_NoFurtherThanThirtyFiveDegrees()
    {
        var (moto, controller) = Ride();
        Assert.Equal(35f, controller.leanAngle);
        Axis(MotorcycleController.ThrottleAxeName, 1f);
        Axis(MotorcycleController.SteerAxeName, 1f);
        float most = 0f;
        for (int i = 0; i < 6 * 50; i++)
        {
            Host.Frame(Time.FixedDeltaTime);
            // DeltaAngle maps an Euler angle of 350° to -10°, so a lean to either side counts by
            // its size.
            most = MathF.Max(most, MathF.Abs(Mathf.DeltaAngle(0f, moto.Transform.Rotation.EulerAngles().Z)));
        }
        // The lower bound keeps a bike that never leans from passing; the upper one allows half a
        // degree over leanAngle.
        Assert.True(most > 5f, $"leant {most}°");
        Assert.True(most <= 35.5f, $"leant {most}°");
    }

    [Theory]
    [InlineData(14.9f, true)]
    [InlineData(15f, false)]
    public void AContact_ThrowsTheRider_FromFifteen(float speed, bool stays)
    {
        var (_, controller) = Ride();
        // The limit is inclusive: 14.9 keeps the rider on and exactly 15 throws it.
        controller.DropFromSpeed(speed);
        Step(5);
        Assert.Equal(stays, Interactions.inVehicle);
    }
}
