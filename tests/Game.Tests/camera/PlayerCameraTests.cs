/*
 * Runs a PlayerCamera against a bare hero on a headless host and checks its drag, follow,
 * line-of-sight, field-of-view and rotating behaviour. The constructor builds the hero, a
 * PlayerManager that holds its motor, and a camera under a pivot under the rig. A test then sets
 * fields or calls methods on the camera, steps the host and reads flags, angles or distances back.
 * xUnit makes a new instance for each test case and disposes it afterwards, so no case sees the
 * scene of another.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Game.Cameras;
using Game.Character;
using Game.Character.CharacterController;
using Game.Scenes.Hero;

namespace Game.Tests.Cameras;

public class PlayerCameraTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly PlayerCamera _cam;
    readonly GameObject _hero;
    readonly AnimationController _motor;

    public PlayerCameraTests()
    {
        _hero = new GameObject("Hero") { Tag = "Player" };
        _motor = _hero.AddComponent<AnimationController>();
        new GameObject("PlayerManager").AddComponent<PlayerManager>().AnimationController = _motor;

        // The rig is built inactive and switched on last, so the camera component becomes active
        // with its pivot, Camera and target already in place.
        var rig = new GameObject("PlayerCamera", active: false);
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(rig.Transform, false);
        var holder = new GameObject("Camera");
        holder.Transform.SetParent(pivot.Transform, false);
        holder.AddComponent<Camera>();
        _cam = rig.AddComponent<PlayerCamera>();
        _cam.target = _hero.Transform;
        _cam.transitionSpeed = 5f;
        rig.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AHundredPixelDrag_TurnsTheYawOffsetTo_Minus160()
    {
        _cam.DragStep(50f, 0f);   // the panel halves a 100 px move in its own frame
        // The expected value is the step of 50 times -3.2, so a positive step lowers the yaw
        // offset.
        Assert.Equal(-160f, _cam.xDeg, 3);
        Assert.True(_cam.isDragging);
        Assert.False(_cam.stopTimer);
    }

    [Theory]
    [InlineData(-80, 80, 0f)]
    [InlineData(10, 80, 10f)]
    [InlineData(-80, -5, -5f)]
    public void ResetDragPitchOffset_IsZeroClampedToTheLimits(int min, int max, float expected)
    {
        _cam.yMinLimit = min;
        _cam.yMaxLimit = max;
        // Starting from 33 shows that the old pitch is dropped, not clamped: within -80 to 80 the
        // result is 0, not 33.
        _cam.yDeg = 33f;
        _cam.OnEndrag();
        Assert.Equal(expected, _cam.yDeg);
    }

    [Fact]
    public void HeldDrag_EndsOnlyThroughStopTimer_InAStateWithoutAutoRotate()
    {
        _cam.SwitchState(CameraTransition.Wall); // no auto-rotate
        _cam.DragStep(10f, 0f);
        _host.Frame();
        // No further drag step comes in these two frames; they raise stopTimer, which DragStep had
        // left false, yet the drag itself goes on.
        _host.Frame();
        Assert.True(_cam.isDragging);
        Assert.True(_cam.stopTimer);
        _cam.StopTimer();
        Assert.False(_cam.isDragging);
        Assert.True(_cam.valueNoted);
    }

    [Fact]
    public void OnTheGround_TurningInPlaceOrBackwards_DoesNotSwingTheCamera_WalkingForwardDoes()
    {
        _host.Seconds(1f);
        float before = _cam.Transform.EulerAngles.Y;
        _hero.Transform.Rotation = Quaternions.Euler(0, 90, 0);
        _motor.input.inputMove = new Vector3(0, -1, 0);
        _host.Seconds(1f);
        Assert.Equal(before, _cam.Transform.EulerAngles.Y, 1);

        _motor.input.inputMove = new Vector3(0, 1, 0);
        // Four seconds, because the camera eases round to the hero's heading rather than snapping
        // to it.
        _host.Seconds(4f);
        Assert.Equal(90f, _cam.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void OnTheGround_TheHerosDodgeFlag_SwingsTheCameraAfterIt_WhileTheDodgeLasts()
    {
        var animator = _hero.AddComponent<Animator>();
        animator.RuntimeAnimatorController = HeroBody.Controller;
        _motor.SetAnimator(animator);
        _host.Seconds(1f);
        _hero.Transform.Rotation = Quaternions.Euler(0, 90, 0);
        _host.Seconds(1f);
        Assert.Equal(0f, _cam.Transform.EulerAngles.Y, 1);

        animator.SetBool("Dodge", true);
        _host.Seconds(0.4f);
        // At least 10° proves the swing has begun; 90° is the hero's own heading, which it must
        // not pass.
        Assert.InRange(_cam.Transform.EulerAngles.Y, 10f, 90f);

        // The dodge clip clears the flag near its end; from then on the camera holds its yaw again.
        _host.Seconds(1f);
        Assert.False(_motor.IsDodging);
        float held = _cam.Transform.EulerAngles.Y;
        _host.Seconds(1f);
        Assert.Equal(held, _cam.Transform.EulerAngles.Y, 1);
        Assert.Empty(_host.Warnings);
    }

    [Fact]
    public void LineOfSight_ShortensTheBoom_ExceptWhileDragging_OrForThePlayer()
    {
        _cam.lineOfSightMask = Layers.Mask(Layers.Default);
        _cam.SwitchState(CameraTransition.Ground);
        _cam.currentState.distance = 5f;
        _cam.distance = 5f;
        var wall = new GameObject("Wall", active: false);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 0.5f);
        wall.Transform.Position = new Vector3(0, 1.6f, -2f);
        wall.SetActive(true);
        _host.Frames(3);
        float boom = Vector3.Distance(_cam.Transform.Position, _hero.Transform.Position + new Vector3(0, _cam.height, 0));
        // The wall is 0.5 deep around z = -2, so its near face is at -1.75; an unobstructed boom
        // would measure 5.
        Assert.InRange(boom, 1.5f, 1.9f);

        // A step this small barely turns the camera, but it raises isDragging, which gives the
        // boom its full length back.
        _cam.DragStep(0.01f, 0f);
        _host.Frame();
        boom = Vector3.Distance(_cam.Transform.Position, _hero.Transform.Position + new Vector3(0, _cam.height, 0));
        Assert.Equal(_cam.distance, boom, 2);
    }

    [Fact]
    public void CameraReset_InGlide_SetsStateFovTo90_CameraTo60_ThenEasesBack()
    {
        _cam.SwitchState(CameraTransition.Glide);
        _cam.CameraReset();
        Assert.Equal(90f, _cam.currentState.fov);
        Assert.Equal(60f, _cam.camera!.FieldOfView);
        _host.Frames(10);
        Assert.InRange(_cam.camera.FieldOfView, 61f, 90f);
    }

    [Theory]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 15f, 1f)]
    public void RotatingState_CirclesByADegreePerFrameAtThirtyOrMore(float frame, float perFrame)
    {
        _cam.SwitchState(CameraTransition.Rotating);
        // These frames let the pitch reach 15° before one further frame is measured.
        _host.Frames(120, frame);
        Assert.Equal(15f, _cam.Transform.EulerAngles.X, 1);
        float before = _cam.Transform.EulerAngles.Y;
        _host.Frame(frame);
        // The turn is 30° per second, capped at 1° a frame: 1/60 s gives 0.5°, while 1/15 s would
        // give 2° and is held to 1°.
        Assert.Equal(perFrame, Mathf.DeltaAngle(before, _cam.Transform.EulerAngles.Y), 3);
    }
}
