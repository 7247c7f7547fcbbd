using Engine;
using static Engine.InputControl;

namespace Game.Core;

/// <summary>
/// The desktop's one table of actions and their default controls. Keyboard, mouse and gamepad write the same
/// virtual axes and buttons the on-screen widgets write, so the game plays with either; one key may serve several
/// actions when no one reads them at the same time (Q/E lean a bike and turn the mech).
/// </summary>
public static class DesktopBindings
{
    /// <summary>Look speed per pixel of mouse motion.</summary>
    public const float MouseLook = 0.1f;

    /// <summary>A wheel notch zooms the map like a short pinch (pinching in reads positive, so the wheel is negated).</summary>
    public const float WheelZoom = -20f;

    public static readonly InputAction[] Actions =
    [
        // Moving, steering, throttle
        InputBindings.Axis("Horizontal", Keys(Key.A, Key.D), Keys(Key.Left, Key.Right), Pad(GamepadAxis.LeftX)),
        InputBindings.Axis("Vertical", Keys(Key.S, Key.W), Keys(Key.Down, Key.Up), Pad(GamepadAxis.LeftY)),
        // Looking: the mouse while the right button is held, or the right stick
        InputBindings.Axis("Horizontal_R", Mouse(MouseAxis.X, MouseLook, MouseButton.Right), Pad(GamepadAxis.RightX)),
        InputBindings.Axis("Vertical_R", Mouse(MouseAxis.Y, MouseLook, MouseButton.Right), Pad(GamepadAxis.RightY)),
        InputBindings.Axis("Mouse X", Mouse(MouseAxis.X, MouseLook)),
        InputBindings.Axis("Mouse Y", Mouse(MouseAxis.Y, MouseLook)),
        // Vehicles
        InputBindings.Axis("Lean", Keys(Key.Q, Key.E), Pad(GamepadButton.DPadDown, GamepadButton.DPadUp)),
        InputBindings.Axis("Vertical_Heli", Keys(Key.LeftControl, Key.Space), Pad(GamepadButton.LeftBumper, GamepadButton.RightBumper)),
        InputBindings.Axis("Radio", Keys(Key.Comma, Key.Period), Pad(GamepadButton.DPadLeft, GamepadButton.DPadRight)),
        // The full map
        InputBindings.Axis("Horizontal_Map", Keys(Key.A, Key.D), Keys(Key.Left, Key.Right), Pad(GamepadAxis.LeftX)),
        InputBindings.Axis("Vertical_Map", Keys(Key.S, Key.W), Keys(Key.Down, Key.Up), Pad(GamepadAxis.LeftY)),
        InputBindings.Axis("MapZoom", Mouse(MouseAxis.Wheel, WheelZoom), Keys(Key.Equals, Key.Minus)),

        // The hero
        InputBindings.Button("Jump", Of(Key.Space), Of(GamepadButton.South)),
        InputBindings.Button("Sprint", Of(Key.LeftShift), Of(GamepadButton.LeftStick)),
        InputBindings.Button("Walk", Of(Key.LeftAlt)),
        InputBindings.Button("Crouch", Of(Key.C), Of(GamepadButton.RightStick)),
        InputBindings.Button("Fire", Of(MouseButton.Left), Pad(GamepadAxis.RightTrigger)),
        InputBindings.Button("Aim", Of(Key.V), Pad(GamepadAxis.LeftTrigger)),
        InputBindings.Button("Reset", Of(Key.Tab), Of(GamepadButton.Back)),
        InputBindings.Button("Jab", Of(Key.Z), Of(GamepadButton.West)),
        InputBindings.Button("Cross", Of(Key.X), Of(GamepadButton.North)),
        InputBindings.Button("ShootRope", Of(Key.R), Of(GamepadButton.RightBumper)),
        InputBindings.Button("Swing", Of(Key.T)),
        InputBindings.Button("InstantSnap", Of(Key.G)),
        InputBindings.Button("Dodge", Of(Key.LeftControl), Of(GamepadButton.East)),
        InputBindings.Button("Fly", Of(Key.F), Of(GamepadButton.LeftBumper)),
        InputBindings.Button("Action", Of(Key.B), Of(GamepadButton.DPadUp)),
        InputBindings.Button("Laser", Of(Key.Alpha1)),
        InputBindings.Button("Flame", Of(Key.Alpha2)),
        InputBindings.Button("Webthrow", Of(Key.Alpha3)),
        InputBindings.Button("Ballonthrow", Of(Key.Alpha4)),
        InputBindings.Button("Bubblethrow", Of(Key.Alpha5)),
        InputBindings.Button("SuperKick", Of(Key.Alpha6), Of(GamepadButton.DPadDown)),
        InputBindings.Button("JumpFly", Of(Key.J)),
        // Vehicle weapons and the mech's quarter turns
        InputBindings.Button("Fire2", Of(MouseButton.Middle), Of(Key.H), Pad(GamepadAxis.LeftTrigger)),
        InputBindings.Button("TurnLeft", Of(Key.Q), Of(GamepadButton.LeftBumper)),
        InputBindings.Button("TurnRight", Of(Key.E), Of(GamepadButton.RightBumper)),
    ];

    public static InputBindings Create() => new(Actions);

    /// <summary>Lets the desktop's keyboard, mouse and gamepads drive the runtime's virtual registry.</summary>
    public static void Install(EngineRuntime runtime) => InputSystem.Of(runtime).Bindings = Create();
}
