/*
 * Checks the hero's character motor on its own: which animation state a get-in or get-out call
 * leads to, and how long the motor reports being in transit. Every test calls GetInOutVehicle
 * directly with a vehicle type and flags, then lets time pass and reads the animator or the motor.
 * No vehicle is present, so whatever is seen comes from the motor and the hero's animator
 * controller alone. A get-out that is meant to show its side or jump must follow a completed
 * get-in.
 */
using Engine;
using Engine.Animation;
using Game.Character.CharacterController;
using Game.Scenes.Hero;
using Game.Tests.Player;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>The motor's get-in and get-out parameters, states and timings, on the hero without a vehicle.</summary>
public class HeroVehicleMotorTests : PlayerFixture
{
    /// <summary>
    /// Read through the motor on each use, so it follows whatever animator the motor currently
    /// holds.
    /// </summary>
    Animator A => Motor.MainAnimator!;

    [Fact]
    public void AGetOut_EndsTheGetInOutState_SevenTenthsOfTheCurrentClipLater()
    {
        Host.Seconds(0.5f);
        // Read before the call, because the end time comes from the clip playing when the get-out
        // starts, not from the clip that follows.
        var clips = A.GetCurrentAnimatorClipInfo(AnimationController.BaseLayer);
        // If the clip lasted 1 s and the multiplier were 0.7, the state would end at 0.7 s: still
        // set at 0.6 and cleared at 0.8, the two moments checked below.
        float end = AnimationController.ExitTimeMultipler * clips[0].Clip.Length;

        Motor.GetInOutVehicle(VehicleType.Car, false, false, true, false, false, null);
        Assert.True(Motor.IsGettingInOrOut);
        Host.Seconds(end - 0.1f);
        Assert.True(Motor.IsGettingInOrOut);
        Host.Seconds(0.2f);
        Assert.False(Motor.IsGettingInOrOut);
    }

    [Fact]
    public void AGetOutWithoutACurrentClip_EndsAfterOneFrame()
    {
        Host.Seconds(0.2f);
        // Without a controller the animator has no clip to measure. The state must still be set by
        // the call and then end by itself, or the hero would stay in transit for good.
        A.RuntimeAnimatorController = null;
        Motor.GetInOutVehicle(VehicleType.Car, false, false, true, false, false, null);
        Assert.True(Motor.IsGettingInOrOut);
        Host.Frames(2);
        Assert.False(Motor.IsGettingInOrOut);
    }

    /// <summary>
    /// The forced entry overrides the side: both forced rows reach the same pull-out state, and the
    /// left flag matters only in the unforced ones.
    /// </summary>
    [Theory]
    [InlineData(true, false, "GetInLeft")]
    [InlineData(false, false, "GetInRight")]
    [InlineData(true, true, "PullOut")]
    [InlineData(false, true, "PullOut")]
    public void GettingIn_PlaysTheSideOrThePullOut_ThenSits(bool left, bool force, string state)
    {
        Host.Seconds(0.3f);
        Body.Enabled = false;
        Motor.GetInOutVehicle(VehicleType.Car, true, force, left, false, false, null);
        Host.Seconds(0.3f);
        Assert.True(A.GetCurrentAnimatorStateInfo(0).IsName(state));
        // Long enough for each of the entry clips to finish and pass on to the sitting state,
        // where the transit flag must be down again.
        Host.Seconds(3f);
        Assert.True(A.GetCurrentAnimatorStateInfo(0).IsName(HeroVehicleStates.InCar));
        Assert.False(Motor.IsGettingInOrOut);
    }

    /// <summary>
    /// The jump flag overrides the side, as the forced entry does on the way in.
    /// </summary>
    [Theory]
    [InlineData(true, false, "GetOutLeft")]
    [InlineData(false, false, "GetOutRight")]
    [InlineData(true, true, "JumpOut")]
    public void GettingOut_LeavesBySideOrJumps(bool left, bool jump, string state)
    {
        Host.Seconds(0.3f);
        Body.Enabled = false;
        Motor.GetInOutVehicle(VehicleType.Car, true, false, left, false, false, null);
        // The hero must be seated first, since the get-out states are entered from the sitting
        // one.
        Host.Seconds(2.5f);
        Motor.GetInOutVehicle(VehicleType.Car, false, false, left, jump, false, null);
        Host.Seconds(0.3f);
        Assert.True(A.GetCurrentAnimatorStateInfo(0).IsName(state));
    }

    [Fact]
    public void TheGetInSignal_OpensTheSeatingWindowASecondLater()
    {
        Host.Seconds(0.3f);
        Body.Enabled = false;
        Motor.GetInOutVehicle(VehicleType.Car, true, false, true, false, false, null);
        // The get-in signals near its end (0.9 of 1.4 s); the window opens a second after that.
        Host.Seconds(2.1f);
        // At 2.1 s the window is still shut; the next 0.3 s leads to 2.4 s, past the opening.
        Assert.False(Motor.tweakStart);
        Host.Seconds(0.3f);
        Assert.True(Motor.tweakStart);
    }

    [Fact]
    public void EnteringAMotorbikeClosesNoArms_ACarClosesThem()
    {
        // A bare animator with one state and the "Close" parameter is enough, because only the
        // value of that bool is read.
        var arms = new GameObject("Arms").AddComponent<Animator>();
        var ctrl = new AnimatorController("Arms");
        ctrl.AddBool("Close");
        ctrl.AddLayer("Base").StateMachine.AddState("Idle");
        arms.RuntimeAnimatorController = ctrl;
        Motor.Arms = arms;
        Host.Frame();
        // The motorbike goes first on purpose: the bool keeps its value once set, so after the car
        // a false could no longer show that the motorbike left it alone.
        Motor.GetInOutVehicle(VehicleType.Motorbike, true, false, true, false, false, null);
        Assert.False(arms.GetBool("Close"));
        Motor.GetInOutVehicle(VehicleType.Car, true, false, true, false, false, null);
        Assert.True(arms.GetBool("Close"));
    }
}
