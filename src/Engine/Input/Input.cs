using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse acting as one) in screen pixels, origin at the top left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>Keys by name; the desktop backend maps its own codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backquote, Delete, Insert, Home, End, PageUp, PageDown,
    Count,
}

/// <summary>
/// The input of one frame: raw devices (written by a backend or a test at frame start) and the registry of named
/// virtual axes and buttons that on-screen widgets and key bindings write and gameplay reads.
/// Button edges are computed once per frame.
/// </summary>
public sealed class InputState
{
    readonly bool[] _keys = new bool[(int)Key.Count];
    readonly bool[] _keysPrev = new bool[(int)Key.Count];
    readonly bool[] _mouse = new bool[3];
    readonly bool[] _mousePrev = new bool[3];
    readonly List<Touch> _touches = new(4);

    sealed class VirtualButton
    {
        public bool Held, WasHeld, Down, Up;
        // Presses and releases reported during the frame, so a tap inside one frame still shows.
        public bool PressedThisFrame, ReleasedThisFrame;
    }

    readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float MouseWheel { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Called by the host at the start of every frame before devices are written.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Copy(_mouse, _mousePrev, _mouse.Length);
        foreach (var b in _buttons.Values)
        {
            bool held = b.Held;
            b.Down = !b.WasHeld && (held || b.PressedThisFrame);
            b.Up = (b.WasHeld && !held) || b.ReleasedThisFrame;
            // A press and release in the same frame counts as both edges.
            if (b.PressedThisFrame && b.ReleasedThisFrame) { b.Down = true; b.Up = true; }
            b.WasHeld = held;
            b.PressedThisFrame = false;
            b.ReleasedThisFrame = false;
        }
    }

    // Devices

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysPrev[(int)key];

    public void SetMouseButton(int button, bool down) => _mouse[button] = down;
    public bool GetMouseButton(int button) => _mouse[button];
    public bool GetMouseButtonDown(int button) => _mouse[button] && !_mousePrev[button];
    public bool GetMouseButtonUp(int button) => !_mouse[button] && _mousePrev[button];

    public List<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    // Virtual axes and buttons

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;
    public void SetAxis(string name, float value) => _axes[name] = value;
    public bool HasAxis(string name) => _axes.ContainsKey(name);

    VirtualButton Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new VirtualButton();
        return b;
    }

    /// <summary>Holds or releases a named button; edges show from the next frame's start.</summary>
    public void SetButton(string name, bool held)
    {
        var b = Button(name);
        if (held && !b.Held) b.PressedThisFrame = true;
        if (!held && b.Held) b.ReleasedThisFrame = true;
        b.Held = held;
    }

    public void PressButton(string name) => SetButton(name, true);
    public void ReleaseButton(string name) => SetButton(name, false);

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && (b.Held || b.Down);
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.Up;
    public bool HasButton(string name) => _buttons.ContainsKey(name);

    public void ResetVirtual()
    {
        _axes.Clear();
        _buttons.Clear();
    }
}

/// <summary>The running game's input.</summary>
public static class Input
{
    static InputState S => InputSystem.Of(EngineRuntime.RequireCurrent()).State;

    public static InputState State => S;

    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static float MouseWheel => S.MouseWheel;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.Touches[i];

    public static float GetAxis(string name) => S.GetAxis(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static void SetAxis(string name, float value) => S.SetAxis(name, value);
    public static void SetButton(string name, bool held) => S.SetButton(name, held);
}

/// <summary>Source of device input for one frame (the desktop backend, or a test script).</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's devices into the state (after its <see cref="InputState.BeginFrame"/>).</summary>
    void Poll(InputState state);
}

/// <summary>Owns the input state and steps it first in every frame.</summary>
public sealed class InputSystem : RuntimeSystem
{
    public readonly InputState State = new();
    public readonly List<IInputSource> Sources = new();

    public override int Order => -1000;

    public static InputSystem Of(EngineRuntime rt) => rt.GetOrAddSystem<InputSystem>();

    public override void OnFrameStart()
    {
        State.BeginFrame();
        foreach (var s in Sources) s.Poll(State);
    }
}
