/*
 * Exercises the touch joystick, the steering wheel and the aim-and-fire button on a headless
 * canvas, checking the axes, buttons and angles they write. WidgetFixture owns the host, canvas
 * and scripted pointer; MakeJoystick and MakeWheel assemble a widget while it is inactive, switch
 * it on and run a frame. Tests then call a widget's handlers directly, with positions wrapped by
 * PointerEventDataStub, or press the scripted pointer and let a frame deliver the press. Results
 * are read from the widget or from Engine.Input, whose named axes and buttons are shared state.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Cameras;

namespace Game.Tests.Cameras;

/// <summary>A screen of 1920×1080 pixels (canvas units equal pixels) with the widgets under test.</summary>
public sealed class WidgetFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;
    public readonly ScriptedPointer Finger = new();

    public WidgetFixture()
    {
        // Screen size and pointer are registered before the Canvas and EventSystem are created, so
        // both come up with them in place.
        InputSystem.Of(Host.Runtime).State.ScreenSize = new Vector2(1920, 1080);
        InputSystem.Of(Host.Runtime).Sources.Add(Finger);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// The centre is measured from the parent's zero corner with y growing downwards, so a y of 800
    /// lies low on the 1080-unit screen.
    /// </summary>
    public RectTransform Box(string name, Component parent, Vector2 centre, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent).Place(Vector2.Zero, new Vector2(0.5f), centre, size);
        rt.GameObject.AddComponent<Image>();
        return rt;
    }

    public void Dispose() => Host.Dispose();
}

public class WidgetTests : IDisposable
{
    readonly WidgetFixture _f = new();
    public void Dispose() => _f.Dispose();

    Joystick MakeJoystick(bool staticPosition = false)
    {
        var holder = RectTransform.Create("Stick", _f.Canvas).Stretch();
        var go = holder.GameObject;
        // Base and Thumb have to be assigned before the joystick wakes, so its object stays
        // inactive until then.
        go.SetActive(false);
        // Full deflection is 100 units from this centre, half the base's width, so a drag of 80
        // units reads as 0.8.
        var stickBase = _f.Box("Base", holder, new Vector2(300, 800), new Vector2(200, 200));
        var thumb = _f.Box("Thumb", holder, new Vector2(300, 800), new Vector2(80, 80));
        var j = go.AddComponent<Joystick>();
        j.Base = stickBase.GameObject;
        j.Thumb = thumb.GameObject;
        j.StaticPosition = staticPosition;
        go.SetActive(true);
        _f.Host.Frame();
        return j;
    }

    /// <summary>
    /// This camera has no target, because the joystick test needs nothing but its drag flags.
    /// </summary>
    static PlayerCamera MakeCamera()
    {
        var rig = new GameObject("Rig", active: false);
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(rig.Transform, false);
        var holder = new GameObject("Camera");
        holder.Transform.SetParent(pivot.Transform, false);
        holder.AddComponent<Engine.Rendering.Camera>();
        var cam = rig.AddComponent<PlayerCamera>();
        rig.SetActive(true);
        return cam;
    }

    [Theory]
    [InlineData(150f, 0f, 1f, 0f, false)]
    [InlineData(80f, -80f, 0.8f, 0.8f, true)]   // up on screen is positive vertical
    [InlineData(-30f, 40f, -0.3f, -0.4f, true)]
    public void JoystickDrag_WritesShapedAxes_AndEndsTheHeldCameraDragOnlyOnBothAxes(float dx, float dy, float h, float v, bool stopsTimer)
    {
        var cam = MakeCamera();
        var j = MakeJoystick();
        // Both flags up is the state of a held drag that waits for StopTimer to end it.
        cam.isDragging = true;
        cam.stopTimer = true;

        // A drag of (80, -80) is about 113 units long, yet both axes read 0.8: they are limited
        // one by one, while the thumb is kept inside the circle. With (150, 0) the vertical axis
        // stays 0, so the camera's drag goes on.
        j.DragTo(new Vector2(300 + dx, 800 + dy));
        Assert.Equal(h, j.HorizontalValue, 4);
        Assert.Equal(v, j.VerticalValue, 4);
        Assert.Equal(h, Engine.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(!stopsTimer, cam.isDragging);
        // The thumb stays on the circle of the movement range.
        var offset = j.Thumb!.GetComponent<RectTransform>()!.LocalRect.Center - new Vector2(300, 800);
        Assert.True(offset.Length() <= 100.01f);
    }

    [Fact]
    public void JoystickTouchedWithoutDrag_LeavesAxesAtRest_UnlessStatic()
    {
        var j = MakeJoystick();
        // The press lands 30 right of and 40 above the base's centre, so axes that followed the
        // touch would not read 0.
        _f.Finger.Press(new Vector2(330, 760));
        _f.Host.Frame();
        Assert.True(j.isTouching);
        Assert.Equal(0f, j.HorizontalValue);
        _f.Finger.Release();
        _f.Host.Frame();
        Assert.False(j.isTouching);

        var s = MakeJoystick(staticPosition: true);
        // The second joystick lies on the same spot as the first, so its handler is called
        // directly. A touch 50 units right of the centre gives 50 / 100 = 0.5 without any drag.
        s.OnPointerDown(new PointerEventDataStub(new Vector2(350, 800)).Data);
        Assert.Equal(0.5f, s.HorizontalValue, 3);
    }

    [Fact]
    public void DisablingAJoystick_ZeroesAndRemovesItsAxes()
    {
        var j = MakeJoystick();
        j.DragTo(new Vector2(400, 800));
        Assert.Equal(1f, Engine.Input.GetAxis("Horizontal"), 4);
        j.Enabled = false;
        // Read with no frame in between, so disabling itself has to clear the axis.
        Assert.Equal(0f, Engine.Input.GetAxis("Horizontal"));
    }

    Wheel MakeWheel()
    {
        var holder = RectTransform.Create("WheelHolder", _f.Canvas).Stretch();
        holder.GameObject.SetActive(false);
        var image = _f.Box("WheelImage", holder, new Vector2(1500, 700), new Vector2(300, 300));
        var w = holder.GameObject.AddComponent<Wheel>();
        w.WheelImage = image.GameObject;
        holder.GameObject.SetActive(true);
        _f.Host.Frame();
        return w;
    }

    [Fact]
    public void Wheel_TurnsThroughTheVerticalWithoutAJump_AndStopsAt540()
    {
        var w = MakeWheel();
        var c = new Vector2(1500, 700);
        // The press sets the direction from which turning is measured, so touching the right edge
        // leaves the angle at 0.
        w.OnPointerDown(new PointerEventDataStub(c + new Vector2(150, 0)).Data);
        Assert.Equal(0f, w.CurrentAngle, 3);

        // Counter-clockwise on screen, in 30 degree steps, three full turns and more.
        for (int step = 1; step <= 48; step++)
        {
            float a = step * 30f * Mathf.Deg2Rad;
            // Screen y grows downwards, so the sine is negated to move the touch up first. Step 18
            // reaches 540°, and the 30 steps after it must leave the wheel at that stop.
            w.SteerAt(c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * 150f);
            if (step == 3) Assert.Equal(90f, w.CurrentAngle, 2);   // through the top without a jump
        }
        Assert.Equal(540f, w.CurrentAngle, 3);
        Assert.Equal(1f, w.AxisValue, 4);

        // A touch at the very centre turns nothing and writes no NaN.
        w.SteerAt(c);
        Assert.Equal(1f, w.AxisValue, 4);
    }

    [Fact]
    public void Wheel_DecaysTowardZeroAfterRelease()
    {
        var w = MakeWheel();
        var c = new Vector2(1500, 700);
        w.OnPointerDown(new PointerEventDataStub(c + new Vector2(150, 0)).Data);
        // One move from the right edge to the top is a quarter turn, hence 90°.
        w.SteerAt(c + new Vector2(0, -150));
        Assert.Equal(90f, w.CurrentAngle, 2);
        w.OnPointerUp(new PointerEventDataStub(c).Data);
        _f.Host.Frames(1, 0.02f);
        // The wheel loses a share of its angle equal to the frame time: 90 × 0.98 = 88.2° after
        // 0.02 s. After 150 more such frames about 4.3° is left, below the 9° allowed.
        Assert.Equal(90f * (1f - 0.02f), w.CurrentAngle, 2);
        _f.Host.Seconds(3f, 0.02f);
        Assert.True(w.CurrentAngle < 90f * 0.1f);
    }

    [Fact]
    public void AimAndFireButton_PressesBothAndSwapsThePads()
    {
        var parent = RectTransform.Create("Controls", _f.Canvas).Stretch();
        var look = _f.Box("LookPad", parent, new Vector2(1400, 500), new Vector2(800, 800));
        var lookPad = look.GameObject.AddComponent<TouchPad>();
        var button = _f.Box("AimFire", parent, new Vector2(1700, 800), new Vector2(150, 150));
        // The pad's axis names are set and all three components added while the button is
        // inactive, so the switcher wakes beside its complete neighbours.
        button.GameObject.SetActive(false);
        var pad = button.GameObject.AddComponent<JoyPad>();
        pad.HorizontalAxisName = "Horizontal_R";
        pad.VerticalAxisName = "Vertical_R";
        button.GameObject.AddComponent<ButtonHandler>();
        var sw = button.GameObject.AddComponent<LookControlsSwitcher>();
        button.GameObject.SetActive(true);
        _f.Host.Frame();

        // The press must work without event data. The button states are read a frame later.
        sw.OnPointerDown(null);
        _f.Host.Frame();
        Assert.True(Engine.Input.GetButton("Aim"));
        Assert.True(Engine.Input.GetButton("Fire"));
        Assert.False(lookPad.Enabled);
        sw.OnPointerUp(new PointerEventDataStub(Vector2.Zero).Data);
        _f.Host.Frame();
        Assert.False(Engine.Input.GetButton("Fire"));
        Assert.True(lookPad.Enabled);
        Assert.False(pad.Enabled);
    }
}

/// <summary>A pointer event at a position, for calling widget handlers directly.</summary>
public sealed class PointerEventDataStub
{
    public readonly PointerEventData Data;

    public PointerEventDataStub(Vector2 position)
    {
        Data = PointerEventData.At(position);
    }
}
