/*
 * Copies raylib's current device state into the engine's InputState, with Poll as the single entry
 * point. Poll writes keys, mouse and typed characters first, then hands over to PollTouches and
 * finally to PollGamepad for each pad slot. The mouse must come before the touches, because the
 * touch fallback works from what the state already holds. Between polls the object keeps a
 * reusable contact buffer and the name of each connected pad; the key and button tables are static
 * and only read.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse, touches and gamepads into the engine's input state each frame. The mouse
/// acts as a finger (id −1, the UI's mouse pointer) whenever the platform reports no touches (it reports none for
/// the mouse).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Indexed by the engine's Key value. A key with no raylib counterpart keeps the array default,
    /// KeyboardKey.Null, which Poll skips.
    /// </summary>
    static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Face buttons are paired by position, so South is the lower one whatever its label. The
    /// analogue triggers are absent because PollGamepad reads them as axes.
    /// </summary>
    static readonly (Engine.GamepadButton engine, Raylib_cs.GamepadButton native)[] PadButtons =
    [
        (Engine.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Engine.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Engine.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Engine.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Engine.GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (Engine.GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (Engine.GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (Engine.GamepadButton.Guide, Raylib_cs.GamepadButton.Middle),
        (Engine.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Engine.GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (Engine.GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (Engine.GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Engine.GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Engine.GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Engine.GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    const int MaxTouches = 10;
    /// <summary>
    /// Reused each frame to avoid allocating. Only the first count entries are current; later ones
    /// may hold contacts from earlier frames.
    /// </summary>
    readonly TouchContact[] _contacts = new TouchContact[MaxTouches];
    /// <summary>
    /// One name per pad slot, fetched when a pad connects rather than on each poll.
    /// </summary>
    readonly string[] _padNames = new string[InputState.MaxGamepads];

    public void Poll(InputState state)
    {
        // Starts at 1, so key value 0 is never reported. Unmapped keys are not written at all.
        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null) state.SetKey((Key)k, RL.IsKeyDown(KeyMap[k]));

        state.SetMouseButton(0, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        state.SetMouseButton(1, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        state.SetMouseButton(2, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        state.MousePosition = RL.GetMousePosition();
        state.MouseDelta = RL.GetMouseDelta();
        state.MouseWheel = RL.GetMouseWheelMove();
        state.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        // GetCharPressed takes one code point off raylib's queue and returns 0 once it is empty,
        // so the loop drains the frame's typing. Code points that don't fit one char are dropped:
        // U+00E9 passes, U+1F600 does not.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c < 0x10000) state.AddTypedChar((char)c);

        PollTouches(state);
        for (int i = 0; i < InputState.MaxGamepads; i++) PollGamepad(state.GetGamepad(i), i);
    }

    void PollTouches(InputState state)
    {
        // Capped to the buffer's length: with 12 fingers down, the first 10 are read.
        int count = Math.Min(RL.GetTouchPointCount(), MaxTouches);
        if (count == 0)
        {
            state.UpdateTouchesFromMouse();
            return;
        }
        for (int i = 0; i < count; i++) _contacts[i] = new TouchContact(RL.GetTouchPointId(i), RL.GetTouchPosition(i));
        state.UpdateTouches(_contacts.AsSpan(0, count));
    }

    void PollGamepad(Gamepad pad, int index)
    {
        bool available = RL.IsGamepadAvailable(index);
        // Must run before SetConnected: IsConnected still holds the previous poll's answer here,
        // which is how a new connection is noticed.
        if (available && !pad.IsConnected) _padNames[index] = RL.GetGamepadName_(index);
        pad.SetConnected(available, available ? _padNames[index] ?? "" : "");
        // For an absent pad nothing below runs, so a waiting rumble request is not taken and no
        // buttons or axes are written.
        if (!available) return;
        if (pad.TryTakeRumble(out var rumble)) RL.SetGamepadVibration(index, rumble.LowFrequency, rumble.HighFrequency, rumble.Seconds);

        foreach (var (engine, native) in PadButtons) pad.SetButton(engine, RL.IsGamepadButtonDown(index, native));

        int axes = RL.GetGamepadAxisCount(index);
        // The backend's sticks read y down; ours read y up. Its triggers rest at −1.
        pad.SetAxis(GamepadAxis.LeftX, Axis(index, axes, Raylib_cs.GamepadAxis.LeftX));
        // Negated so that up is positive: a stick pushed fully up reads −1 and is stored as 1.
        pad.SetAxis(GamepadAxis.LeftY, -Axis(index, axes, Raylib_cs.GamepadAxis.LeftY));
        pad.SetAxis(GamepadAxis.RightX, Axis(index, axes, Raylib_cs.GamepadAxis.RightX));
        pad.SetAxis(GamepadAxis.RightY, -Axis(index, axes, Raylib_cs.GamepadAxis.RightY));
        pad.SetAxis(GamepadAxis.LeftTrigger, Trigger(index, axes, Raylib_cs.GamepadAxis.LeftTrigger));
        pad.SetAxis(GamepadAxis.RightTrigger, Trigger(index, axes, Raylib_cs.GamepadAxis.RightTrigger));
    }

    /// <summary>
    /// An axis the pad doesn't have reads as 0, a centred stick.
    /// </summary>
    static float Axis(int pad, int count, Raylib_cs.GamepadAxis axis)
        => (int)axis < count ? Math.Clamp(RL.GetGamepadAxisMovement(pad, axis), -1f, 1f) : 0f;

    /// <summary>
    /// Maps −1..1 to 0..1: rest at −1 gives 0, halfway at 0 gives 0.5, fully pulled gives 1. A
    /// missing axis skips the formula, which would turn its 0 into a half-pulled trigger.
    /// </summary>
    static float Trigger(int pad, int count, Raylib_cs.GamepadAxis axis)
        => (int)axis < count ? Math.Clamp((RL.GetGamepadAxisMovement(pad, axis) + 1f) * 0.5f, 0f, 1f) : 0f;

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // The three range loops rely on both enums numbering these keys consecutively: Key.C is A
        // + 2 and lands on KeyboardKey.C. Reordering Key's letters, digits or function keys would
        // break the mapping silently.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.Backquote] = KeyboardKey.Grave;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.KeypadMinus] = KeyboardKey.KpSubtract;
        map[(int)Key.Keypad0] = KeyboardKey.Kp0;
        map[(int)Key.KeypadPeriod] = KeyboardKey.KpDecimal;
        return map;
    }
}
