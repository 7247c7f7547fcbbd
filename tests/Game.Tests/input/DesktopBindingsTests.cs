using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Core;

namespace Game.Tests.Core;

public class DesktopBindingsTests : IDisposable
{
    sealed class Devices : IInputSource
    {
        public Action<InputState>? Write;
        public void Poll(InputState state) => Write?.Invoke(state);
    }

    readonly HeadlessHost _host = new();
    readonly Devices _devices = new();

    public DesktopBindingsTests()
    {
        DesktopBindings.Install(_host.Runtime);
        InputSystem.Of(_host.Runtime).Sources.Add(_devices);
    }

    public void Dispose() => _host.Dispose();

    // Every virtual axis and button the game reads by name, with whether it is an axis.
    public static TheoryData<string, bool> NamesTheGameReads() => new()
    {
        { "Horizontal", true }, { "Vertical", true }, { "Horizontal_R", true }, { "Vertical_R", true },
        { "Mouse X", true }, { "Mouse Y", true }, { "Lean", true }, { "Vertical_Heli", true }, { "Radio", true },
        { "Horizontal_Map", true }, { "Vertical_Map", true }, { "MapZoom", true },
        { "Reset", false }, { "Aim", false }, { "Fire", false }, { "Crouch", false }, { "Walk", false },
        { "Jump", false }, { "Sprint", false }, { "Jab", false }, { "Cross", false }, { "ShootRope", false },
        { "Swing", false }, { "InstantSnap", false }, { "Dodge", false }, { "Fly", false }, { "Action", false },
        { "Laser", false }, { "Flame", false }, { "Webthrow", false }, { "Ballonthrow", false },
        { "Bubblethrow", false }, { "JumpFly", false }, { "SuperKick", false }, { "Fire2", false },
        { "TurnRight", false }, { "TurnLeft", false },
    };

    [Theory]
    [MemberData(nameof(NamesTheGameReads))]
    public void EveryNameTheGameReads_HasADesktopControlOfTheRightKind(string name, bool isAxis)
    {
        var action = DesktopBindings.Create().Find(name);
        Assert.NotNull(action);
        Assert.Equal(isAxis, action.IsAxis);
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
        Assert.Equal(1f, Engine.Input.GetAxis("Horizontal_R"), 4);
        Assert.True(Engine.Input.GetButton("Sprint"));
        Assert.True(Engine.Input.GetButtonDown("Jump"));
        Assert.False(Engine.Input.GetButton("Fire"));
    }

    [Fact]
    public void WheelUp_ZoomsTheMapIn_LikeSpreadingTwoFingers()
    {
        _devices.Write = s => s.MouseWheel = 1f;
        _host.Frame();
        Assert.True(Engine.Input.GetAxis("MapZoom") < 0f);
    }
}
