using Engine;
using Game.Cameras;
using static Engine.InputControl;

namespace Game.Core;

/// <summary>
/// The desktop's one table of actions and their default controls. Keyboard, mouse and gamepad write the same
/// virtual axes and buttons the on-screen widgets write, so the game plays with either; one key may serve several
/// actions when no one reads them at the same time (Q/E lean a bike and turn the mech). The development keys are
/// bound only in development builds, so a release build has no such keys at all.
/// </summary>
public static class DesktopBindings
{
    /// <summary>Look speed per pixel of mouse motion.</summary>
    public const float MouseLook = 0.1f;

    /// <summary>A wheel notch zooms the map like a short pinch (pinching in reads positive, so the wheel is negated).</summary>
    public const float WheelZoom = -20f;

    /// <summary>Held to turn the view with the mouse; the left button is the attack.</summary>
    public const MouseButton LookButton = MouseButton.Right;

    public const string Back = "Back";
    public const string FullScreen = "FullScreen";
    public const string NextControlPanel = "NextControlPanel";
    public const string ShakeCamera = "ShakeCamera";
    public const string NextViewpoint = "NextViewpoint";
    public const string KillPlayer = "KillPlayer";

    public static readonly InputAction[] Actions =
    [
        // Moving, steering, throttle
        InputBindings.Axis("Horizontal", Keys(Key.A, Key.D), Keys(Key.Left, Key.Right), Pad(GamepadAxis.LeftX)),
        InputBindings.Axis("Vertical", Keys(Key.S, Key.W), Keys(Key.Down, Key.Up), Pad(GamepadAxis.LeftY)),
        // Looking: the mouse while the look button is held, or the right stick
        InputBindings.Button(TouchInput.LookName, Of(LookButton)),
        InputBindings.Axis("Horizontal_R", Mouse(MouseAxis.X, MouseLook, LookButton), Pad(GamepadAxis.RightX)),
        InputBindings.Axis("Vertical_R", Mouse(MouseAxis.Y, MouseLook, LookButton), Pad(GamepadAxis.RightY)),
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
        // A left press on a stick or a button is that widget's alone.
        InputBindings.Button("Fire", OffWidgets(MouseButton.Left), Pad(GamepadAxis.RightTrigger)),
        InputBindings.Button("Aim", Of(Key.V), Pad(GamepadAxis.LeftTrigger)),
        InputBindings.Button("Reset", Of(Key.Tab), Of(GamepadButton.Back)),
        InputBindings.Button("Jab", Of(Key.Z), Of(GamepadButton.West)),
        InputBindings.Button("Cross", Of(Key.X), Of(GamepadButton.North)),
        InputBindings.Button("ShootRope", Of(Key.R), Of(GamepadButton.RightBumper)),
        InputBindings.Button("Swing", Of(Key.T)),
        InputBindings.Button(Game.Character.Swing.HoldButton, Of(Key.Y)),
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
        InputBindings.Button("NextWeapon", Of(Key.N)),
        // Vehicle weapons and the mech's quarter turns
        InputBindings.Button("Fire2", Of(MouseButton.Middle), Of(Key.H), Pad(GamepadAxis.LeftTrigger)),
        InputBindings.Button("TurnLeft", Of(Key.Q), Of(GamepadButton.LeftBumper)),
        InputBindings.Button("TurnRight", Of(Key.E), Of(GamepadButton.RightBumper)),

        // The window and the menus: Escape is the back key and never quits
        InputBindings.Button(Back, Of(Key.Escape)),
        InputBindings.Button(FullScreen, Of(Key.F11)),
    ];

    /// <summary>Keys for looking at the game while it is being made.</summary>
    public static readonly InputAction[] DevelopmentActions =
    [
        InputBindings.Button(NextControlPanel, Of(Key.F3)),
        InputBindings.Button(ShakeCamera, Of(Key.F4)),
        InputBindings.Button(NextViewpoint, Of(Key.F5)),
        InputBindings.Button(KillPlayer, Of(Key.KeypadMinus)),
    ];

    /// <summary>The table; the development keys join it only when asked for.</summary>
    public static InputBindings Create(bool development = false)
        => new(development ? [.. Actions, .. DevelopmentActions] : Actions);

    /// <summary>
    /// Lets the desktop's keyboard, mouse and gamepads drive the runtime's virtual registry (the development keys as
    /// the build decides, unless <paramref name="development"/> says otherwise), and the window's keys act.
    /// </summary>
    public static void Install(EngineRuntime runtime, bool? development = null)
    {
        var bindings = Create(development ?? Application.IsDevelopmentBuild);
        bindings.WidgetAt = new OnScreenWidgets(runtime).TakesPress;
        InputSystem.Of(runtime).Bindings = bindings;
        runtime.GetOrAddSystem<WindowKeys>();
    }
}
