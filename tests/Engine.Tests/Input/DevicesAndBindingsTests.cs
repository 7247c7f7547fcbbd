/*
 * Drives the input system with scripted devices and checks what a frame makes of them: touches,
 * gamepads and the bindings that turn controls into named buttons and axes. A test changes the
 * script, runs a frame on the headless host, and reads the result from the InputState; nothing
 * changes in the state until that frame polls the source. The Extra hook of the script covers what
 * its plain fields do not, such as touches and pads. The host is strict, so a warning nobody
 * claimed also fails a test when it is disposed.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Input;

public class DevicesAndBindingsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ScriptedDevices _devices = new();
    readonly InputSystem _input;
    InputState State => _input.State;

    public DevicesAndBindingsTests()
    {
        _input = InputSystem.Of(_host.Runtime);
        _input.Sources.Add(_devices);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void MouseActsAsOneTouch_WithPhasesBeganStationaryMovedEnded()
    {
        // Extra runs at the end of the poll, so the touch is made from the mouse values written in
        // the same frame.
        _devices.Extra = s => s.UpdateTouchesFromMouse();
        var phases = new List<string>();
        void Step(bool down, float x)
        {
            if (down) _devices.MouseButtons.Add(MouseButton.Left); else _devices.MouseButtons.Clear();
            _devices.MousePosition = new Vector2(x, 50);
            _host.Frame();
            phases.Add(State.TouchCount == 0 ? "none" : $"{State.Touches[0].Phase}@{State.Touches[0].Position.X}");
        }

        Step(false, 10);
        Step(true, 10);
        Step(true, 10);
        Step(true, 30);
        // The release comes with the mouse already at 40, yet the ended touch keeps 30, the last
        // position at which the button was down.
        Step(false, 40);
        Step(false, 40);

        Assert.Equal(["none", "Began@10", "Stationary@10", "Moved@30", "Ended@30", "none"], phases);
    }

    [Fact]
    public void SeveralFingers_KeepTheirIds_AndEachEndsOnce()
    {
        // The hook copies this list at every poll, so editing it between frames is how fingers
        // land, move and lift.
        var contacts = new List<TouchContact> { new(3, new Vector2(0, 0)), new(7, new Vector2(100, 0)) };
        _devices.Extra = s => s.UpdateTouches(contacts.ToArray());
        _host.Frame();
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], State.Touches.Select(t => t.Phase));

        contacts[1] = new TouchContact(7, new Vector2(110, 5));
        // Finger 3 is simply missing from the next poll. Its touch stays in the list for that one
        // frame as Ended, so two touches are still found by id.
        contacts.RemoveAt(0);
        _host.Frame();
        var byId = State.Touches.ToDictionary(t => t.FingerId);
        Assert.Equal(TouchPhase.Moved, byId[7].Phase);
        Assert.Equal(new Vector2(10, 5), byId[7].DeltaPosition);
        Assert.Equal(TouchPhase.Ended, byId[3].Phase);

        // The id comes back in the frame right after its touch ended. It must start a new touch
        // with Began, and the old Ended one must be gone, which leaves two touches.
        contacts.Add(new TouchContact(3, new Vector2(1, 1)));
        _host.Frame();
        byId = State.Touches.ToDictionary(t => t.FingerId);
        Assert.Equal(2, State.TouchCount);
        Assert.Equal(TouchPhase.Began, byId[3].Phase);
        Assert.Equal(TouchPhase.Stationary, byId[7].Phase);
    }

    [Fact]
    public void GamepadHotPlug_ShowsEachEdgeForOneFrame_AndUnpluggingReleasesItsButtons()
    {
        _input.Bindings = new InputBindings([InputBindings.Button("Jump", InputControl.Of(GamepadButton.South))]);
        // The hook reads these two locals at each poll, so a later assignment takes effect in the
        // next frame.
        bool plugged = true, south = true;
        _devices.Extra = s =>
        {
            var pad = s.GetGamepad(1);
            pad.SetConnected(plugged, "Test pad");
            pad.SetButton(GamepadButton.South, south);
        };

        _host.Frame();
        var pad = State.GetGamepad(1);
        Assert.True(pad.ConnectedThisFrame);
        Assert.True(State.GetButtonDown("Jump"));
        _host.Frame();
        Assert.False(pad.ConnectedThisFrame);
        Assert.True(pad.IsConnected);

        // Only the plug is pulled; the script goes on writing South as pressed. The release seen
        // below must therefore come from the pad being disconnected, and it has to reach the
        // "Jump" action as a normal up edge.
        plugged = false;
        _host.Frame();
        Assert.True(pad.DisconnectedThisFrame);
        Assert.False(pad.GetButton(GamepadButton.South));
        Assert.True(State.GetButtonUp("Jump"));
        _host.Frame();
        Assert.False(pad.DisconnectedThisFrame);
        Assert.Contains(_host.Logged, e => e.Message == "Gamepad 1 connected: Test pad");
    }

    [Fact]
    public void LookAxes_FollowTheMouseOnlyWhileTheRightButtonIsHeld_UpIsPositive()
    {
        _input.Bindings = new InputBindings([
            InputBindings.Axis("Horizontal_R", InputControl.Mouse(MouseAxis.X, 0.1f, MouseButton.Right)),
            InputBindings.Axis("Vertical_R", InputControl.Mouse(MouseAxis.Y, 0.1f, MouseButton.Right)),
            InputBindings.Axis("Mouse X", InputControl.Mouse(MouseAxis.X, 0.1f)),
        ]);
        // Screen y grows downwards, so -10 means up. With the scale of 0.1 the axes read 20 * 0.1
        // = 2 and, with the sign turned, 10 * 0.1 = 1.
        _devices.MouseDelta = new Vector2(20, -10); // right and up on screen
        _host.Frame();
        Assert.Equal(0f, State.GetAxis("Horizontal_R"));
        Assert.Equal(2f, State.GetAxis("Mouse X"), 4);

        _devices.MouseButtons.Add(MouseButton.Right);
        _host.Frame();
        Assert.Equal(2f, State.GetAxis("Horizontal_R"), 4);
        Assert.Equal(1f, State.GetAxis("Vertical_R"), 4);

        // The right button is still held here, so the zero comes from the mouse standing still:
        // the axis follows movement and does not keep its last value.
        _devices.MouseDelta = Vector2.Zero;
        _host.Frame();
        Assert.Equal(0f, State.GetAxis("Horizontal_R"));
    }

    /// <summary>
    /// The range beyond the dead zone of 0.15 is stretched to 0..1: (0.575 - 0.15) / (1 - 0.15) =
    /// 0.5. In the last case the stick gives about 0.18, and the W key's full 1 is stronger.
    /// </summary>
    [Theory]
    [InlineData(0.10f, false, 0f)]     // inside the dead zone
    [InlineData(0.575f, false, 0.5f)]  // stretched back to 0..1
    [InlineData(-1f, false, -1f)]
    [InlineData(0.3f, true, 1f)]       // the key beats a weak stick
    public void StickAndKeysOnOneAxis_DeadZoneThenStrongestWins(float stick, bool keyUp, float expected)
    {
        _input.Bindings = new InputBindings([
            InputBindings.Axis("Vertical", InputControl.Keys(Key.S, Key.W), InputControl.Pad(GamepadAxis.LeftY, deadZone: 0.15f)),
        ]);
        _devices.Extra = s =>
        {
            s.GetGamepad(0).SetConnected(true, "pad");
            s.GetGamepad(0).SetAxis(GamepadAxis.LeftY, stick);
        };
        if (keyUp) _devices.Keys.Add(Key.W);
        _host.Frame();
        Assert.Equal(expected, State.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void TriggerBoundToAButton_HoldsItPastHalfWay()
    {
        // A trigger is an axis, but a button may list it as a control next to a mouse button. At
        // 0.4 it does not hold the button, at 0.9 it does.
        _input.Bindings = new InputBindings([InputBindings.Button("Fire", InputControl.Of(MouseButton.Left), InputControl.Pad(GamepadAxis.RightTrigger))]);
        float trigger = 0.4f;
        _devices.Extra = s => { s.GetGamepad(0).SetConnected(true); s.GetGamepad(0).SetAxis(GamepadAxis.RightTrigger, trigger); };
        _host.Frame();
        Assert.False(State.GetButton("Fire"));
        trigger = 0.9f;
        _host.Frame();
        Assert.True(State.GetButtonDown("Fire"));
    }

    /// <summary>
    /// Whether a press belongs to a widget is settled once, where the button goes down, and holds
    /// until it is released. Dragging in either direction does not change the owner.
    /// </summary>
    [Fact]
    public void AButtonOffTheWidgets_LeavesAPressAWidgetTakesToIt_UntilReleased()
    {
        // Records each question put to WidgetAt, to show that it is asked at the start of a press
        // and not in each frame.
        var asked = new List<Vector2>();
        var bindings = new InputBindings([InputBindings.Button("Fire", InputControl.OffWidgets(MouseButton.Left), InputControl.Of(Key.F))]);
        // The widget covers the left half of the screen.
        bindings.WidgetAt = p => { asked.Add(p); return p.X < 640f; };
        _input.Bindings = bindings;
        void Step(bool down, float x, bool expected)
        {
            if (down) _devices.MouseButtons.Add(MouseButton.Left); else _devices.MouseButtons.Clear();
            _devices.MousePosition = new Vector2(x, 300);
            _host.Frame();
            Assert.Equal(expected, State.GetButton("Fire"));
        }

        Step(true, 100, false);
        Step(true, 900, false);   // dragged off the widget: still the widget's press
        Step(false, 900, false);
        Step(true, 900, true);    // a press on the open screen
        Step(true, 100, true);    // and dragged over a widget: still the open screen's
        // Five frames gave two questions, one for each press. The check has to stand before the
        // steps below, since they start a third press.
        Assert.Equal([new Vector2(100, 300), new Vector2(900, 300)], asked);

        // Another control of the action holds it whatever the gated press does.
        Step(false, 100, false);
        _devices.Keys.Add(Key.F);
        // This press starts on the widget, so the mouse gives nothing; the F key alone holds
        // "Fire".
        Step(true, 100, true);
    }

    /// <summary>
    /// A faulty table must fail while it is being built, with the action's name in the message,
    /// rather than give odd input later. The four faults are a name used twice across kinds, an
    /// action with no controls, a key pair on a button, and widget gating on a key.
    /// </summary>
    [Fact]
    public void BadTables_FailNamingTheAction()
    {
        var twice = Assert.Throws<ArgumentException>(() => new InputBindings([
            InputBindings.Button("Jump", InputControl.Of(Key.Space)),
            InputBindings.Axis("Jump", InputControl.Keys(Key.S, Key.W)),
        ]));
        Assert.Contains("\"Jump\" is defined twice", twice.Message);

        var empty = Assert.Throws<ArgumentException>(() => new InputBindings([InputBindings.Button("Fire")]));
        Assert.Contains("\"Fire\" has no controls", empty.Message);

        var wrongKind = Assert.Throws<ArgumentException>(() => new InputBindings([InputBindings.Button("Aim", InputControl.Keys(Key.A, Key.D))]));
        Assert.Contains("\"Aim\" is a button", wrongKind.Message);

        var gatedKey = Assert.Throws<ArgumentException>(() => new InputBindings([InputBindings.Button("Jab", InputControl.Of(Key.Z) with { SkipsWidgets = true })]));
        Assert.Contains("\"Jab\": only a mouse button", gatedKey.Message);
    }

    [Fact]
    public void WheelAndMouseDelta_AreForThisFrameOnly()
    {
        _input.Bindings = new InputBindings([InputBindings.Axis("MapZoom", InputControl.Mouse(MouseAxis.Wheel, -2f))]);
        _devices.Wheel = 1f;
        _host.Frame();
        Assert.Equal(-2f, State.GetAxis("MapZoom"));
        // The script would write its wheel value of 1 again in each poll. With no source left, the
        // zeros below can only come from the state clearing the wheel itself.
        _input.Sources.Clear(); // no device writes next frame
        _host.Frame();
        Assert.Equal(0f, State.MouseWheel);
        Assert.Equal(0f, State.GetAxis("MapZoom"));
    }
}
