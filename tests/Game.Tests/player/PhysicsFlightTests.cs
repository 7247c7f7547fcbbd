/*
 * Tests the hero's physics flight: taking off, thrust and climb, input, and landing. The
 * constructor equips a hero at a height of 150 and points a FlyingUI at its FlyingControl. The UI
 * switches between walking and flying and writes the yaw and pitch fields, which the flight turns
 * into motion of the shared rigidbody. Most tests start with TakeOff and then compare the body's
 * state or velocity after a set number of frames.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

/// <summary>The hero taken into physics flight high over a ground box, with the flight HUD's reader pointed at it.</summary>
public class PhysicsFlightTests : HeroFixture
{
    readonly FlyingControl _flight;
    readonly FlyingUI _ui;
    readonly GameObject _flyItems = new("FlyItems");
    readonly GameObject _groundItems = new("GroundItems");

    public PhysicsFlightTests() : base(new Vector3(0, 150f, 0))
    {
        // The flight component is looked up after the hero is equipped, and the UI gets that same
        // instance, so what the UI writes is what the tests read from _flight.
        HeroTraversal.Equip(Hero);
        Motor.Initialization();
        _flight = Hero.GetComponent<FlyingControl>()!;
        _ui = new GameObject("FlyingUI").AddComponent<FlyingUI>();
        _ui.Target = _flight;
        _ui.FlyItems = [_flyItems];
        _ui.GroundItems = [_groundItems];
    }

    /// <summary>
    /// Clears the velocity after the switch, so a speed measured later comes from the flight and
    /// not from the fall before it.
    /// </summary>
    void TakeOff()
    {
        _ui.SwitchToFlyMode(true);
        Rb.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// The factor is 1 − height / limit, held between 0 and 1: 5.5 of 11 gives 0.5, anything above
    /// the limit gives 0, and a height below zero gives 1 and no extra lift.
    /// </summary>
    [Theory]
    [InlineData(150f, 300f, 0.5f)]
    [InlineData(300f, 300f, 0f)]
    [InlineData(450f, 300f, 0f)]
    [InlineData(-3f, 300f, 1f)]
    [InlineData(5.5f, 11f, 0.5f)]
    [InlineData(11f, 11f, 0f)]
    public void TheClimbFadesOutTowardTheHeightLimit(float height, float limit, float factor)
        => Assert.Equal(factor, FlyingControl.ClimbFactor(height, limit), 4);

    /// <summary>
    /// Walking and flying must not drive the rigidbody together, so motor and body go off while the
    /// flight is on. The flight sets its own mass, drag, gravity and constraints, and landing must
    /// restore the walking values, or the hero would walk with the flight's weight and drag.
    /// </summary>
    [Fact]
    public void TakingOff_HandsTheBodyToTheFlight_AndLandingGivesItBack()
    {
        TakeOff();
        Assert.False(Motor.Enabled);
        Assert.False(Body.Enabled);
        Assert.True(_flight.Enabled);
        Assert.Equal((2500f, 2.5f, 2.5f, false), (Rb.Mass, Rb.Drag, Rb.AngularDrag, Rb.UseGravity));
        Assert.Equal(RigidbodyConstraints.FreezeRotationZ, Rb.Constraints);
        Assert.True(_flyItems.ActiveSelf);
        Assert.False(_groundItems.ActiveSelf);
        Assert.True(Motor.HipAttachmentAnimator!.GetBool("Open"));

        // Starting 3 up with a downward input brings the ground within reach of the 200 steps
        // allowed.
        Hero.Transform.Position = new Vector3(0, 3f, 0);
        _ui.ControlOff();
        _flight.pitchY = -1f;
        Host.UntilStep("the landing trigger touches the ground", () => !_flight.Enabled, 200, 0.02f);
        Assert.True(Motor.Enabled);
        Assert.True(Body.Enabled);
        Assert.Equal((75f, 0f, 999f, true), (Rb.Mass, Rb.Drag, Rb.AngularDrag, Rb.UseGravity));
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, Rb.Constraints);
        Assert.False(_flyItems.ActiveSelf);
        Assert.True(_groundItems.ActiveSelf);
    }

    /// <summary>
    /// Landing is detected by a trigger touching something, so a trigger volume around the hero,
    /// such as water, must not count as ground.
    /// </summary>
    [Fact]
    public void TriggerVolumes_DoNotEndTheFlight()
    {
        TakeOff();
        Box("WaterZone", Hero.Transform.Position, new Vector3(10, 10, 10), trigger: true);
        Host.Seconds(0.5f);
        Assert.True(_flight.Enabled);
    }

    /// <summary>
    /// At 150 of 300 half the lift is left, and at 300 none. The band of 0.3 on either side allows
    /// for small differences in the step, and the held input must survive the frame.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.5f)]
    [InlineData(300f, 0f)]
    public void HoldingUp_ClimbsByTheHeightFactor(float height, float factor)
    {
        TakeOff();
        Hero.Transform.Position = new Vector3(0, height, 0);
        _flight.pitchY = 1f;
        Host.Frame(0.02f);
        // One step's velocity change, then one step of drag 2.5.
        float expected = _flight.upForce * factor * 0.02f / (1f + 2.5f * 0.02f);
        Assert.InRange(Rb.Velocity.Y, expected - 0.3f, expected + 0.3f);
        Assert.Equal(1f, _flight.pitchY);
    }

    /// <summary>
    /// The arena counts as active when the current mission is the arena mission. Both are set
    /// before TakeOff, and the flight must then use a limit of 11.
    /// </summary>
    [Fact]
    public void InTheArena_TheClimbStopsAtElevenMetres()
    {
        var results = new GameObject("Results").AddComponent<QwestCompletePanel>();
        results.CurrentActiveMission = results.CurrentArenaMission = new GameObject("Arena");
        TakeOff();
        Assert.Equal(11f, _flight.maxHeight);
    }

    // Were the thrust given once a step rather than for the step's time, the fine step would fly four times as fast.
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.005f)]
    public void Thrust_IsTheSameAtAnyPhysicsStep(float step)
    {
        // Half a second holds 25 steps of 0.02 or 100 of 0.005. Both must end in the same speed
        // range, measured along the hero's own forward axis.
        Time.FixedDeltaTime = step;
        TakeOff();
        Engine.Input.SetAxis("Vertical", 1f);
        Host.Seconds(0.5f, 0.02f);
        Engine.Input.SetAxis("Vertical", 0f);
        var forward = Hero.Transform.InverseTransformDirection(Rb.Velocity).Z;
        Assert.InRange(forward, 42f, 55f);
    }

    /// <summary>
    /// The button's object name selects the input. Forward and Reverse set yawX and pitchZ
    /// together, Left and Right set yawZ and pitchX with opposite signs, and an unknown name such
    /// as Sideways sets nothing.
    /// </summary>
    [Theory]
    [InlineData("Forward", 1f, 0f, 0f, 0f, 1f)]
    [InlineData("Reverse", -1f, 0f, 0f, 0f, -1f)]
    [InlineData("Left", 0f, 1f, -1f, 0f, 0f)]
    [InlineData("Right", 0f, -1f, 1f, 0f, 0f)]
    [InlineData("Up", 0f, 0f, 0f, 1f, 0f)]
    [InlineData("Down", 0f, 0f, 0f, -1f, 0f)]
    [InlineData("Sideways", 0f, 0f, 0f, 0f, 0f)]
    public void TheFlightButtons_SetTheirInputsWhileHeld(string name, float yawX, float yawZ, float pitchX, float pitchY, float pitchZ)
    {
        var button = new GameObject(name);
        _ui.GetInput(button);
        Assert.Equal((yawX, yawZ, pitchX, pitchY, pitchZ), (_flight.yawX, _flight.yawZ, _flight.pitchX, _flight.pitchY, _flight.pitchZ));
        _ui.ResetInput(button);
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (_flight.yawX, _flight.yawZ, _flight.pitchX, _flight.pitchY, _flight.pitchZ));
    }

    /// <summary>
    /// The stick feeds the same fields as the buttons, with yawZ taking the negated horizontal
    /// axis. The fields drop to 0 in the frame after release, while the smoothed value for the
    /// animator decays: after one second at rate 3 about e^-3, or 5 %, is left, hence the range of
    /// 3 to 8 %.
    /// </summary>
    [Fact]
    public void TheStick_DrivesTheFlight_AndTheAnimatorEasesAfterIt()
    {
        TakeOff();
        Engine.Input.SetAxis("Vertical", 1f);
        Engine.Input.SetAxis("Horizontal", -1f);
        Host.Frame(0.02f);
        Assert.Equal((1f, 1f, 1f, -1f), (_flight.yawX, _flight.pitchZ, _flight.yawZ, _flight.pitchX));
        Assert.True(Motor.MainAnimator!.GetBool("IsFlying"));
        Host.Seconds(1f);
        Engine.Input.SetAxis("Vertical", 0f);
        Engine.Input.SetAxis("Horizontal", 0f);
        Host.Frame(0.02f);
        Assert.Equal((0f, 0f), (_flight.yawX, _flight.pitchZ));
        float forward = _ui.verticalInputSmooth;
        Host.Seconds(1f);
        // Toward 0 at 3 a second.
        Assert.InRange(_ui.verticalInputSmooth, forward * 0.03f, forward * 0.08f);
    }

    /// <summary>
    /// After a second of flight exactly two tweens may be running. Starting new ones without ending
    /// the old would let the count grow with every frame.
    /// </summary>
    [Fact]
    public void TheTurnTweens_AreRestarted_NotPiledUp()
    {
        TakeOff();
        Host.Seconds(1f);
        Assert.Equal(2, TweenSystem.Of(EngineRuntime.RequireCurrent()).ActiveCount);
    }

    /// <summary>
    /// Here the take-off comes from the motor's own input handling, not from the UI: with useRope
    /// on, one frame of jumpFly in the air must hand control to the flight.
    /// </summary>
    [Fact]
    public void JumpFlyInTheAir_TakesOffWhereTheRopeStageRuns()
    {
        Motor.useRope = true;
        Host.Seconds(0.5f);
        In.jumpFly = true;
        Host.Frame(0.02f);
        Assert.True(_flight.Enabled);
        Assert.False(Motor.Enabled);
    }
}
