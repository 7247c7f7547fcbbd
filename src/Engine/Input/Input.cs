using System.Numerics;

namespace Engine;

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
    KeypadMinus, Keypad0, KeypadPeriod,
    Count,
}

/// <summary>Mouse buttons by their conventional numbers (0 left, 1 right, 2 middle).</summary>
public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// The input of one frame: raw devices (written by a backend or a test at frame start) and the registry of named
/// virtual axes and buttons that on-screen widgets and key bindings write and gameplay reads.
/// </summary>
/// <remarks>
/// A frame goes <see cref="BeginPoll"/> → sources write devices → bindings write their values →
/// <see cref="EndPoll"/>, which computes the button edges once for the whole frame. Presses made by widgets later
/// in the frame (pointer events, scripts) show as edges from the next frame on, so every reader sees an edge
/// exactly once. Where a widget and a binding write the same axis, the value with the larger magnitude wins
/// (the widget's on a tie); a button is held while either holds it.
/// </remarks>
public sealed class InputState
{
    public const int MaxGamepads = 4;

    readonly bool[] _keys = new bool[(int)Key.Count];
    readonly bool[] _keysPrev = new bool[(int)Key.Count];
    readonly bool[] _mouse = new bool[3];
    readonly bool[] _mousePrev = new bool[3];
    readonly TouchTracker _touchTracker = new();
    readonly Gamepad[] _pads;

    readonly Dictionary<string, AxisEntry> _axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, ButtonEntry> _buttons = new(StringComparer.Ordinal);
    readonly List<ButtonEntry> _buttonList = new();
    readonly List<AxisEntry> _axisList = new();

    public InputState()
    {
        _pads = new Gamepad[MaxGamepads];
        for (int i = 0; i < MaxGamepads; i++) _pads[i] = new Gamepad(i);
    }

    readonly System.Text.StringBuilder _typed = new();

    /// <summary>Characters typed this frame, in order (for text fields).</summary>
    public int TypedCount => _typed.Length;
    public char TypedChar(int index) => _typed[index];
    public void AddTypedChar(char c) => _typed.Append(c);

    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse movement since the last frame in pixels, y down; zeroed at each poll.</summary>
    public Vector2 MouseDelta { get; set; }
    /// <summary>Wheel notches this frame, positive away from the user; zeroed at each poll.</summary>
    public float MouseWheel { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Starts the frame's device poll: remembers last frame's devices and clears per-frame values.</summary>
    public void BeginPoll()
    {
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Copy(_mouse, _mousePrev, _mouse.Length);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        _typed.Clear();
        foreach (var pad in _pads) pad.BeginFrame();
        foreach (var a in _axisList) a.Bound = 0f;
        foreach (var b in _buttonList) b.BoundNext = false;
    }

    /// <summary>Ends the poll: computes every virtual button's edges for this frame.</summary>
    public void EndPoll()
    {
        foreach (var b in _buttonList) b.Latch();
    }

    /// <summary>A frame without device sources: <see cref="BeginPoll"/> and <see cref="EndPoll"/> at once.</summary>
    public void BeginFrame()
    {
        BeginPoll();
        EndPoll();
    }

    // Keys and mouse

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysPrev[(int)key];

    public void SetMouseButton(int button, bool down) => _mouse[button] = down;
    public bool GetMouseButton(int button) => _mouse[button];
    public bool GetMouseButtonDown(int button) => _mouse[button] && !_mousePrev[button];
    public bool GetMouseButtonUp(int button) => !_mouse[button] && _mousePrev[button];

    // Touches

    /// <summary>This frame's touches, ended ones included for the frame they ended in.</summary>
    public List<Touch> Touches => _touchTracker.Touches;
    public int TouchCount => _touchTracker.Touches.Count;

    /// <summary>Feeds the fingers the platform reports this frame; phases come from comparing with last frame.</summary>
    public void UpdateTouches(ReadOnlySpan<TouchContact> contacts) => _touchTracker.Update(contacts);

    /// <summary>
    /// Makes the mouse act as a finger (<see cref="Touch.MouseFingerId"/>): down while the left button is held, at
    /// the mouse position. For platforms that report no touches for the mouse; readers that must tell the mouse from
    /// a finger go by the id.
    /// </summary>
    public void UpdateTouchesFromMouse()
    {
        Span<TouchContact> one = stackalloc TouchContact[1];
        int n = 0;
        if (_mouse[0]) one[n++] = new TouchContact(Touch.MouseFingerId, MousePosition);
        _touchTracker.Update(one[..n]);
    }

    // Gamepads

    public Gamepad GetGamepad(int index) => _pads[index];
    public int GamepadCount => MaxGamepads;

    // Virtual axes

    AxisEntry Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var a))
        {
            _axes[name] = a = new AxisEntry();
            _axisList.Add(a);
        }
        return a;
    }

    /// <summary>The axis value: the largest in magnitude among its widgets, its direct value and its bindings.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Value : 0f;

    /// <summary>Writes the axis' direct value, which stays until written again.</summary>
    public void SetAxis(string name, float value) => Axis(name).Direct = value;

    public bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <summary>Written by key bindings during the poll; cleared at every poll.</summary>
    public void SetBoundAxis(string name, float value)
    {
        var a = Axis(name);
        if (MathF.Abs(value) > MathF.Abs(a.Bound)) a.Bound = value;
    }

    internal void AddAxisOwner(VirtualAxis axis) => Axis(axis.Name).Owners.Add(axis);

    internal void RemoveAxisOwner(VirtualAxis axis)
    {
        if (_axes.TryGetValue(axis.Name, out var a)) a.Owners.Remove(axis);
    }

    // Virtual buttons

    ButtonEntry Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            _buttons[name] = b = new ButtonEntry();
            _buttonList.Add(b);
        }
        return b;
    }

    /// <summary>Holds or releases a named button (widgets, scripts); the edge shows from the next frame's poll.</summary>
    public void SetButton(string name, bool held) => Button(name).SetWidget(held);

    public void PressButton(string name) => SetButton(name, true);
    public void ReleaseButton(string name) => SetButton(name, false);

    /// <summary>Held by key bindings during the poll; cleared at every poll.</summary>
    public void SetBoundButton(string name, bool held)
    {
        if (held) Button(name).BoundNext = true;
    }

    /// <summary>Held now, or tapped (pressed and released) since the last frame.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && (b.Held || b.Down);
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.Up;
    public bool HasButton(string name) => _buttons.ContainsKey(name);

    public void ResetVirtual()
    {
        foreach (var a in _axisList)
            foreach (var owner in a.Owners) owner.Detach();
        _axes.Clear();
        _axisList.Clear();
        _buttons.Clear();
        _buttonList.Clear();
    }

    sealed class AxisEntry
    {
        public float Direct, Bound;
        public readonly List<VirtualAxis> Owners = new(1);

        public float Value
        {
            get
            {
                float v = Direct;
                for (int i = 0; i < Owners.Count; i++)
                    if (MathF.Abs(Owners[i].Value) > MathF.Abs(v)) v = Owners[i].Value;
                return MathF.Abs(Bound) > MathF.Abs(v) ? Bound : v;
            }
        }
    }

    sealed class ButtonEntry
    {
        public bool WidgetHeld, BoundHeld;
        // What the bindings hold in the poll under way; it becomes BoundHeld when the poll ends.
        public bool BoundNext;
        public bool WasHeld, Down, Up;
        // Edges made by widgets since the last latch, so a tap inside one frame still shows.
        bool _pressedSince, _releasedSince;

        public bool Held => WidgetHeld || BoundHeld;

        public void SetWidget(bool held)
        {
            bool before = Held;
            WidgetHeld = held;
            bool after = Held;
            if (!before && after) _pressedSince = true;
            if (before && !after) _releasedSince = true;
        }

        public void Latch()
        {
            BoundHeld = BoundNext;
            bool held = Held;
            Down = (!WasHeld && held) || _pressedSince;
            Up = (WasHeld && !held) || _releasedSince;
            WasHeld = held;
            _pressedSince = false;
            _releasedSince = false;
        }
    }
}

/// <summary>
/// A named virtual axis owned by a widget: creating it registers the name, <see cref="Remove"/> unregisters it, and
/// the owner writes <see cref="Update"/> directly.
/// </summary>
public sealed class VirtualAxis
{
    InputState? _state;

    public VirtualAxis(string name) : this(Input.State, name) { }

    public VirtualAxis(InputState state, string name)
    {
        Name = name;
        _state = state;
        state.AddAxisOwner(this);
    }

    public string Name { get; }
    public float Value { get; private set; }
    public bool IsRegistered => _state != null;

    public void Update(float value) => Value = value;

    public void Remove()
    {
        Value = 0f;
        _state?.RemoveAxisOwner(this);
        _state = null;
    }

    internal void Detach() { Value = 0f; _state = null; }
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
    public static Gamepad GetGamepad(int index) => S.GetGamepad(index);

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
    /// <summary>Writes this frame's devices into the state (after its <see cref="InputState.BeginPoll"/>).</summary>
    void Poll(InputState state);
}

/// <summary>Owns the input state and steps it first in every frame: devices, then bindings, then button edges.</summary>
public sealed class InputSystem : RuntimeSystem
{
    public readonly InputState State = new();
    public readonly List<IInputSource> Sources = new();

    /// <summary>Keyboard, mouse and gamepad bindings that write the virtual registry; none by default.</summary>
    public InputBindings? Bindings { get; set; }

    public override int Order => -1000;

    public static InputSystem Of(EngineRuntime rt) => rt.GetOrAddSystem<InputSystem>();

    public override void OnFrameStart()
    {
        State.BeginPoll();
        foreach (var s in Sources) s.Poll(State);
        Bindings?.Apply(State);
        State.EndPoll();
    }
}
