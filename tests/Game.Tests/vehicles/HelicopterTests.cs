/*
 * Flies a pooled helicopter through boarding, spin-up, climb, tilt, shooting and release. Some
 * tests run the full sequence by holding input axes and stepping physics; others write the
 * controller's inputs directly and call a single control method, so that one step can be measured.
 * The full sequence has a fixed timetable: about five seconds of boarding, then ten of rotor
 * spin-up before lift-off, and the longer waits are built on that sum. The vehicle holds the rotor
 * speed and guns, while the attached controller holds the forces, tilt and readiness.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>Flying the helicopter: boarding, the rotor's spin-up, the ceiling, the tilt, the get-out button, the guns and the release.</summary>
public sealed class HelicopterTests : LightVehicleFixture
{
    (DrivableHelicopter Heli, HelicopterController Flight) Fly()
    {
        var heli = Take<DrivableHelicopter>(HelicopterTemplates.Helicopter, new Vector3(0f, 0.05f, 0f));
        Drive(heli);
        return (heli, (HelicopterController)heli.AttachedController!);
    }

    [Fact]
    public void Boarding_TakesFiveSeconds_ThenTheRotorSpinsUpOneASecond_ToLiftOffAtTen()
    {
        var (heli, flight) = Fly();
        Host.Seconds(4.9f, Time.FixedDeltaTime);
        Assert.False(flight.IsInitialized);
        Assert.Equal(0f, heli.CurrentBladesRotateSpeed);
        Host.Seconds(0.2f, Time.FixedDeltaTime);
        Assert.True(flight.IsInitialized);

        // 14.9 s have now passed, 9.9 of them after boarding, so at one unit a second the rotor is
        // just short of the 10 needed to fly.
        Host.Seconds(9.8f, Time.FixedDeltaTime);
        Assert.False(flight.avaibleToFly);
        Assert.InRange(heli.CurrentBladesRotateSpeed, 9.6f, 10f);
        Axis(HelicopterController.VerticalMovementAxisName, 1f);
        // Takes the total to 15.3 s and the rotor past 10. The climb input was already held but
        // could lift nothing until then.
        Host.Seconds(0.4f, Time.FixedDeltaTime);
        Assert.True(flight.avaibleToFly);
        Host.Seconds(2f, Time.FixedDeltaTime);
        Assert.False(flight.IsGrounded);
        Assert.True(heli.Transform.Position.Y > 1f, $"at {heli.Transform.Position.Y} m");

        Host.Seconds(15f, Time.FixedDeltaTime);
        // Exact equality, because after this long the speed rests on its upper limit instead of
        // still growing.
        Assert.Equal(flight.MaxBladesRotateSpeed, heli.CurrentBladesRotateSpeed);
    }

    /// <summary>
    /// Three cases of one step. From −0.04 the push of 0.2 is added whole, giving 0.16. From −0.06
    /// the force is still too far against the input and is only braked by 6/50, giving −0.0528.
    /// Without input, 5 loses 1/50 and becomes 4.9.
    /// </summary>
    [Theory]
    [InlineData(-0.04f, 1f, -0.04f + 0.2f)]
    [InlineData(-0.06f, 1f, -0.06f * (1f - 0.12f))]
    [InlineData(5f, 0f, 5f * 0.98f)]
    public void TheClimb_AddsAtOnceNearZero_IsBrakedAgainstTheForce_AndDecaysWhenReleased(float force, float input, float expected)
    {
        var (_, flight) = Fly();
        Host.Frame(Time.FixedDeltaTime);
        // Force and input are written straight into the controller and the method is called once,
        // so the result is exactly one step and needs no boarding wait.
        flight.verticalForce = force;
        flight.verticalMovementInput = input;
        flight.VerticalControl();
        // The brake and the decay are fractions of the step: 6 and 1 per second at 50 steps a second.
        Assert.Equal(expected, flight.verticalForce, 3);
    }

    [Fact]
    public void AtThreeHundredMetres_TheHelicopterIsPushedDown()
    {
        var (heli, flight) = Fly();
        Host.Frame(Time.FixedDeltaTime);
        // Placed exactly on the limit, which shows that the ceiling includes its own height. Full
        // climb input and an upward force of 10 are both overruled by the greatest downward value.
        heli.MainRigidbody!.Position = new Vector3(0f, HelicopterController.MaximumHelicopterY, 0f);
        flight.verticalForce = 10f;
        flight.verticalMovementInput = 1f;
        flight.VerticalControl();
        Assert.Equal(-flight.MaxVerticalVelocity, flight.verticalForce);
    }

    [Fact]
    public void ForwardInputForThirtySteps_ReachesTheThirtyDegreeTilt_AndTheSideForceStopsAtTwentyFive()
    {
        var (_, flight) = Fly();
        Host.Frame(Time.FixedDeltaTime);
        flight.xAccelerationInput = 1f;
        flight.zAccelerationInput = 1f;
        // Sixty calls go on well after the limits are reached, so the exact 30 and 25 show values
        // that are held there and not merely passed. The x force carries the opposite sign to its
        // positive input.
        for (int i = 0; i < 60; i++) flight.TiltControl();
        Assert.Equal(30f, flight.xTiltAngle);
        Assert.Equal(25f, flight.zForce);
        Assert.Equal(-25f, flight.xForce);
    }

    [Fact]
    public void TheGetOutButton_ShowsOnlyOnTheGround()
    {
        var (heli, flight) = Fly();
        var button = HelicopterControlPanel.Instance!.GetOutButton!;
        // One second beyond boarding and spin-up: the machine could fly but has no climb input, so
        // it still stands and the button must show.
        Host.Seconds(16f, Time.FixedDeltaTime);
        Assert.True(flight.IsGrounded);
        Assert.True(button.ActiveSelf);
        Axis(HelicopterController.VerticalMovementAxisName, 1f);
        Host.Seconds(3f, Time.FixedDeltaTime);
        Assert.False(heli.IsGrounded);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void InTheAir_FireShootsTheMinigun_AndFire2TheLauncherFromEachPointInTurn()
    {
        var (heli, _) = Fly();
        Axis(HelicopterController.VerticalMovementAxisName, 1f);
        // Climb input is held from the start, so about 15 s go to boarding and spin-up and the
        // rest to rising clear of the ground, where the guns are tried.
        Host.Seconds(18f, Time.FixedDeltaTime);
        Axis(HelicopterController.VerticalMovementAxisName, 0f);
        var guns = heli.TakenGunController!;
        Assert.NotNull(guns.minigunInstance);
        Assert.NotNull(guns.launcherInstance);
        // Both guns get rounds and unlimited supply, so neither an empty magazine nor a reload can
        // stop the shots being checked.
        guns.minigunInstance!.ammoInCartridgeCount = 50;
        guns.minigunInstance.IsFiniteAmmo = false;
        // Remembered before firing, since the test recognises a shot by a later attack time.
        float minigunShot = guns.minigunInstance.lastAttackTime;
        Keys.SetButton(HelicopterGunController.MinigunShootStateName, true);
        Host.Seconds(0.5f, Time.FixedDeltaTime);
        Keys.SetButton(HelicopterGunController.MinigunShootStateName, false);
        Assert.True(guns.minigunInstance.lastAttackTime > minigunShot);

        guns.launcherInstance!.ammoInCartridgeCount = 5;
        guns.launcherInstance.IsFiniteAmmo = false;
        Assert.Equal(0, guns.currentLauncherPointIndex);
        Keys.SetButton(HelicopterGunController.LauncherShootStateName, true);
        // A short press gives one launch, and the index moves from the first launch point to the
        // second.
        Host.Seconds(0.1f, Time.FixedDeltaTime);
        Keys.SetButton(HelicopterGunController.LauncherShootStateName, false);
        Assert.Equal(1, guns.currentLauncherPointIndex);
    }

    /// <summary>
    /// The delay on getting out belongs to the helicopter part's jump-out animation. With no part
    /// there is nothing to wait for and the controller is let go within GetOut itself; with it, the
    /// controller is held until the animation length has passed.
    /// </summary>
    [Fact]
    public void WithoutItsHelicopterPart_TheControllerIsReleasedAtOnce()
    {
        var heli = Take<DrivableHelicopter>(HelicopterTemplates.Helicopter, new Vector3(0f, 0.05f, 0f));
        // Cleared before boarding, so the controller is attached without that part.
        heli.VehicleSpecificPrefab = null;
        Drive(heli);
        heli.GetOut();
        Assert.Null(heli.ControllerBeingDetached);

        var withPart = Take<DrivableHelicopter>(HelicopterTemplates.Helicopter, new Vector3(20f, 0.05f, 0f));
        Drive(withPart);
        withPart.GetOut();
        Assert.NotNull(withPart.ControllerBeingDetached);
        Host.Seconds(HelicopterController.JumpOutFromHelicopterAnimationLenght + 0.1f, Time.FixedDeltaTime);
        Assert.Null(withPart.ControllerBeingDetached);
    }
}
