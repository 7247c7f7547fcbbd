using System.Numerics;
using Engine;
using Engine.UI;
using Game.Cameras;
using Game.Core;
using Game.Scenes.Hud;
using Game.Tests.Player;

namespace Game.Tests.Cameras;

/// <summary>The mouse as the desktop backend reports it: buttons, position, motion, and the left button as a finger.</summary>
public sealed class DesktopMouse : IInputSource
{
    public Vector2 Position = new(640, 360);
    public bool Left, Right;
    Vector2 _last = new(640, 360);

    public void Poll(InputState state)
    {
        state.SetMouseButton((int)MouseButton.Left, Left);
        state.SetMouseButton((int)MouseButton.Right, Right);
        state.MousePosition = Position;
        state.MouseDelta = Position - _last;
        _last = Position;
        state.UpdateTouchesFromMouse();
    }
}

/// <summary>
/// The hero with the HUD, the orbit camera and the desktop's bindings on a 1280×720 window, played with the mouse:
/// the right button looks, the left button attacks, and a press on a widget is the widget's alone.
/// </summary>
public class DesktopMouseTests : PlayerFixture
{
    readonly DesktopMouse _mouse = new();
    readonly PlayerCamera _cam;

    public DesktopMouseTests()
    {
        var input = InputSystem.Of(Host.Runtime);
        input.State.ScreenSize = new Vector2(1280, 720);
        DesktopBindings.Install(Host.Runtime);
        input.Sources.Add(_mouse);
        ControlsHud.Build(out var dragPanel);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        _cam = PlayerCamera.CreateRig(Hero.Transform, dragPanel, 0);
        DesktopLook.Apply(_cam);
        // The control panel opens and the camera settles behind the hero.
        Host.Seconds(4f);
    }

    float Yaw => _cam.Transform.EulerAngles.Y;
    float Pitch => PlayerCamera.Normalise(_cam.Transform.EulerAngles.X);
    bool Fire => InputManager.Instance.GetInput(InputType.Fire, false);

    static RectTransform Widget(string path) => GameObject.Find("UI/Canvas/Game/Controls/Character/Walking/" + path)!.GetComponent<RectTransform>()!;

    /// <summary>Holds a button, moves the mouse by <paramref name="drag"/> in steps, and says whether "Fire" was ever held.</summary>
    bool Press(bool left, Vector2 at, Vector2 drag, int steps = 5, bool release = true)
    {
        bool fired = false;
        _mouse.Position = at;
        Host.Frame();
        _mouse.Left = left;
        _mouse.Right = !left;
        for (int i = 0; i <= steps; i++)
        {
            _mouse.Position = at + drag * (i / (float)steps);
            Host.Frame();
            fired |= Fire;
        }
        Host.Frames(20);
        fired |= Fire;
        if (!release) return fired;
        _mouse.Left = _mouse.Right = false;
        Host.Frame();
        return fired;
    }

    [Fact]
    public void APressOnTheJoystick_KeepsItsBaseWhereItWasDrawn_AndTheThumbFollowsThePointer()
    {
        var stickBase = Widget("MoveJoystick/Base");
        var thumb = Widget("MoveJoystick/Thumb");
        var drawn = stickBase.ScreenRect.Center;

        Press(left: true, drawn, new Vector2(30, -20), release: false);
        Assert.True(Vector2.Distance(drawn, stickBase.ScreenRect.Center) < 1f, $"base moved from {drawn} to {stickBase.ScreenRect.Center}");
        Assert.True(Vector2.Distance(_mouse.Position, thumb.ScreenRect.Center) < 1f, $"thumb at {thumb.ScreenRect.Center}, pointer at {_mouse.Position}");
        Assert.True(Engine.Input.GetAxis("Horizontal") > 0f);
        Assert.True(Engine.Input.GetAxis("Vertical") > 0f);
    }

    [Theory]
    [InlineData("MoveJoystick/Base")]
    [InlineData("Buttons/ROPE")]
    [InlineData("Buttons/PUNCH")]
    [InlineData("Buttons/JUMP")]
    public void ALeftPressOnAWidget_NeitherFiresNorTurnsTheView(string widget)
    {
        float yaw = Yaw, pitch = Pitch;
        bool fired = Press(left: true, Widget(widget).ScreenRect.Center, new Vector2(60, 40));
        Assert.False(fired);
        Assert.Equal(yaw, Yaw, 1);
        Assert.Equal(pitch, Pitch, 1);
    }

    [Theory]
    [InlineData(100f, 0f, 20f, 0f)]
    [InlineData(-150f, 0f, -30f, 0f)]
    [InlineData(0f, 100f, 0f, 20f)]    // the mouse down tips the view down
    [InlineData(0f, -60f, 0f, -12f)]
    [InlineData(0f, 1000f, 0f, 53f)]   // as far down as the limit goes
    [InlineData(0f, -1000f, 0f, -22f)]
    public void ALookDrag_TurnsTheViewByItsPixelsTimesTheSensitivity_WithinTheLimits_AndNeverFires(float dx, float dy, float yawTurn, float pitchTurn)
    {
        float yaw = Yaw, pitch = Pitch;
        Assert.Equal(_cam.angle, pitch, 1);
        bool fired = Press(left: false, new Vector2(640, 360), new Vector2(dx, dy), release: false);
        Assert.False(fired);
        Assert.Equal(yawTurn, Mathf.DeltaAngle(yaw, Yaw), 1);
        Assert.Equal(pitchTurn, Pitch - pitch, 1);
    }

    [Fact]
    public void TheDraggedView_HoldsWhileTheLookButtonIsDown_AndFollowsTheHeroAgainAfterRelease()
    {
        float pitch = Pitch;
        Press(left: false, new Vector2(640, 360), new Vector2(0, 100), release: false);
        Host.Seconds(1f);
        Assert.Equal(pitch + 20f, Pitch, 1);

        _mouse.Right = false;
        Host.Seconds(3f);
        Assert.Equal(pitch, Pitch, 1);
    }

    [Fact]
    public void ALeftClickOffTheWidgets_PunchesWithoutTurningTheView()
    {
        var dummy = Dummy(new Vector3(0, 0, 0.75f));
        float yaw = Yaw, pitch = Pitch;

        // Empty screen above the hero, then the invisible look pad at the right, which the mouse passes through.
        Assert.True(Press(left: true, new Vector2(640, 150), new Vector2(80, 50), steps: 60));
        Assert.True(Press(left: true, new Vector2(1000, 360), new Vector2(-80, 50), steps: 10));
        Host.Seconds(1f);

        Assert.True(dummy.Health.Current < 100f, $"health {dummy.Health.Current}");
        Assert.Equal(yaw, Yaw, 1);
        Assert.Equal(pitch, Pitch, 1);
    }
}
