/*
 * Checks that the desktop controls cover the input names the game uses and write the right values.
 * The first tests collect names, from a scan of the game's code and from the on-screen controls,
 * and pass them to AssertBound, which looks them up in a fresh table. The others fake the devices:
 * a callback writes raw keys, mouse or pad state, a host frame turns it into named buttons and
 * axes, and Engine.Input is read back. The constructor must install the bindings and add the fake
 * source before any frame runs.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Cameras;
using Game.Core;
using Game.Scenes.Hud;

namespace Game.Tests.Core;

/// <summary>
/// xUnit makes a new instance for each test case, so each gets its own host, which Dispose shuts
/// down.
/// </summary>
public class DesktopBindingsTests : IDisposable
{
    sealed class Devices : IInputSource
    {
        /// <summary>
        /// Called on each poll, so whatever it sets stays held from frame to frame; while it is
        /// null no input is written.
        /// </summary>
        public Action<InputState>? Write;
        public void Poll(InputState state) => Write?.Invoke(state);
    }

    readonly HeadlessHost _host = new();
    readonly Devices _devices = new();

    public DesktopBindingsTests()
    {
        // A release build's table, whichever build runs the tests.
        DesktopBindings.Install(_host.Runtime, development: false);
        // The fake devices join the runtime's input sources, so a host frame polls them like real
        // ones.
        InputSystem.Of(_host.Runtime).Sources.Add(_devices);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryNameTheGameReads_HasADesktopControlOfTheRightKind()
    {
        var reads = GameCodeNames.Reads();
        // The scan must see the names it is meant to see, or an empty scan would pass.
        Assert.Contains(("Fire", false), reads);
        Assert.Contains(("Horizontal", true), reads);
        Assert.Contains((DesktopBindings.NextViewpoint, false), reads);
        AssertBound(reads);
    }

    [Fact]
    public void EveryNameTheOnScreenControlsWrite_HasADesktopControlOfTheRightKind()
    {
        // Called for its side effect of creating the controls, which are then found by type; the
        // out value is not needed.
        ControlsHud.Build(out _);
        // Names are kept together with their kind, so one name used as both button and axis gives
        // two entries, and AssertBound would report one of them.
        var written = new HashSet<(string, bool)>();
        foreach (var b in EngineObject.FindObjectsOfType<ButtonHandler>(includeInactive: true)) written.Add((b.ButtonName, false));
        foreach (var j in EngineObject.FindObjectsOfType<Joystick>(includeInactive: true))
        {
            // A joystick limited to one direction does not write the other axis, so that name must
            // not be demanded of the table.
            if (j.axesToUse != Joystick.AxisOption.OnlyVertical) written.Add((j.horizontalAxisName, true));
            if (j.axesToUse != Joystick.AxisOption.OnlyHorizontal) written.Add((j.verticalAxisName, true));
        }
        foreach (var p in EngineObject.FindObjectsOfType<JoyPad>(includeInactive: true)) { written.Add((p.HorizontalAxisName, true)); written.Add((p.VerticalAxisName, true)); }
        foreach (var p in EngineObject.FindObjectsOfType<TouchPad>(includeInactive: true)) { written.Add((p.HorizontalAxisName, true)); written.Add((p.VerticalAxisName, true)); }
        foreach (var w in EngineObject.FindObjectsOfType<Wheel>(includeInactive: true)) written.Add((w.horizontalAxisName, true));
        foreach (var m in EngineObject.FindObjectsOfType<ControlButtonManager>(includeInactive: true)) written.Add((m.AxisName, true));
        Assert.Contains(("ShootRope", false), written);
        AssertBound(written);
    }

    static void AssertBound(IEnumerable<(string name, bool isAxis)> names)
    {
        // The development table is used so that names bound only there, such as the viewpoint key,
        // are found as well.
        var table = DesktopBindings.Create(development: true);
        // Faults are gathered and not asserted one by one, so a single run lists all the missing
        // or mismatched names.
        var faults = new List<string>();
        foreach (var (name, isAxis) in names)
        {
            var action = table.Find(name);
            if (action == null) faults.Add($"\"{name}\" has no desktop control");
            else if (action.IsAxis != isAxis) faults.Add($"\"{name}\" is read as {(isAxis ? "an axis" : "a button")} but bound as {(action.IsAxis ? "an axis" : "a button")}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(Key.F3, DesktopBindings.NextControlPanel)]
    [InlineData(Key.F4, DesktopBindings.ShakeCamera)]
    [InlineData(Key.F5, DesktopBindings.NextViewpoint)]
    [InlineData(Key.KeypadMinus, DesktopBindings.KillPlayer)]
    public void DevelopmentKeys_ActOnlyInADevelopmentBuild(Key key, string action)
    {
        // The release table from the constructor is active here, so the held key must do nothing.
        _devices.Write = s => s.SetKey(key, true);
        _host.Frame();
        Assert.False(Engine.Input.GetButton(action));

        // Installing again swaps the table while the key is still held; the next frame must then
        // report the action.
        DesktopBindings.Install(_host.Runtime, development: true);
        _host.Frame();
        Assert.True(Engine.Input.GetButton(action));
    }

    [Fact]
    public void KeyboardMouseAndPad_WriteTheRegistryTheGameReads()
    {
        _devices.Write = s =>
        {
            s.SetKey(Key.W, true);
            s.SetKey(Key.LeftShift, true);
            s.SetMouseButton((int)MouseButton.Right, true);
            s.MouseDelta = new Vector2(10, 0);
            var pad = s.GetGamepad(0);
            pad.SetConnected(true, "pad");
            pad.SetAxis(GamepadAxis.LeftX, -1f);
            pad.SetButton(GamepadButton.South, true);
        };
        _host.Frame();

        Assert.Equal(1f, Engine.Input.GetAxis("Vertical"));
        Assert.Equal(-1f, Engine.Input.GetAxis("Horizontal"));
        // A mouse movement of 10 gives 1 on this axis, a tenth per unit.
        Assert.Equal(1f, Engine.Input.GetAxis("Horizontal_R"), 4);
        Assert.True(Engine.Input.GetButton("Sprint"));
        Assert.True(Engine.Input.GetButtonDown("Jump"));
        // The right mouse button is down, which must not fire.
        Assert.False(Engine.Input.GetButton("Fire"));
    }

    [Fact]
    public void WheelUp_ZoomsTheMapIn_LikeSpreadingTwoFingers()
    {
        _devices.Write = s => s.MouseWheel = 1f;
        _host.Frame();
        // Spreading two fingers gives a negative MapZoom, so wheel up has to share that sign for
        // both to zoom in.
        Assert.True(Engine.Input.GetAxis("MapZoom") < 0f);
    }
}
