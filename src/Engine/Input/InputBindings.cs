using System.Numerics;

namespace Engine;

public enum MouseAxis { X, Y, Wheel }

public enum ControlKind { Key, KeyPair, MouseButton, MouseAxis, GamepadButton, GamepadButtonPair, GamepadAxis }

/// <summary>
/// One physical control bound to an action. As a button it is held while pressed (a gamepad axis while past its
/// threshold); as an axis it gives −1..1 from a key pair, the scaled stick or trigger, or the scaled mouse motion
/// (optionally only while a mouse button is held). A mouse button marked <see cref="SkipsWidgets"/> leaves presses
/// that land on an on-screen widget to the widget (see <see cref="InputBindings.WidgetAt"/>).
/// </summary>
public readonly record struct InputControl(
    ControlKind Kind,
    int Code,
    int NegativeCode = 0,
    float Scale = 1f,
    float DeadZone = 0f,
    MouseButton? While = null,
    bool SkipsWidgets = false)
{
    public static InputControl Of(Key key) => new(ControlKind.Key, (int)key);
    /// <summary>An axis from two keys: <paramref name="negative"/> gives −1, <paramref name="positive"/> +1, both 0.</summary>
    public static InputControl Keys(Key negative, Key positive) => new(ControlKind.KeyPair, (int)positive, (int)negative);
    public static InputControl Of(MouseButton button) => new(ControlKind.MouseButton, (int)button);
    /// <summary>A mouse button held only for presses that began where no on-screen widget takes them.</summary>
    public static InputControl OffWidgets(MouseButton button) => new(ControlKind.MouseButton, (int)button, SkipsWidgets: true);
    /// <summary>Mouse motion in pixels (y up) or wheel notches, times <paramref name="scale"/>.</summary>
    public static InputControl Mouse(MouseAxis axis, float scale, MouseButton? whileHeld = null)
        => new(ControlKind.MouseAxis, (int)axis, Scale: scale, While: whileHeld);
    public static InputControl Of(GamepadButton button) => new(ControlKind.GamepadButton, (int)button);
    public static InputControl Pad(GamepadButton negative, GamepadButton positive) => new(ControlKind.GamepadButtonPair, (int)positive, (int)negative);
    /// <summary>A stick or trigger; inside the dead zone it reads 0 and the rest is stretched back to 0..1.</summary>
    /// <remarks>Bound to a button, the axis holds it while past half way.</remarks>
    public static InputControl Pad(GamepadAxis axis, float scale = 1f, float deadZone = 0.15f) => new(ControlKind.GamepadAxis, (int)axis, Scale: scale, DeadZone: deadZone);

    internal bool IsHeld(InputState s)
    {
        switch (Kind)
        {
            case ControlKind.Key: return s.GetKey((Key)Code);
            case ControlKind.MouseButton: return s.GetMouseButton(Code);
            case ControlKind.GamepadButton:
                for (int i = 0; i < s.GamepadCount; i++)
                    if (s.GetGamepad(i).GetButton((GamepadButton)Code)) return true;
                return false;
            case ControlKind.GamepadAxis: return MathF.Abs(StrongestPadAxis(s)) > 0.5f;
            default: return MathF.Abs(Value(s)) > 0.5f;
        }
    }

    internal float Value(InputState s)
    {
        switch (Kind)
        {
            case ControlKind.Key:
            case ControlKind.MouseButton:
            case ControlKind.GamepadButton:
                return IsHeld(s) ? Scale : 0f;
            case ControlKind.KeyPair:
                return ((s.GetKey((Key)Code) ? 1f : 0f) - (s.GetKey((Key)NegativeCode) ? 1f : 0f)) * Scale;
            case ControlKind.GamepadButtonPair: return StrongestPadPair(s) * Scale;
            case ControlKind.GamepadAxis: return StrongestPadAxis(s) * Scale;
            case ControlKind.MouseAxis:
                if (While is { } hold && !s.GetMouseButton((int)hold)) return 0f;
                return (MouseAxis)Code switch
                {
                    MouseAxis.X => s.MouseDelta.X,
                    // Screen y grows downwards; moving the mouse away from the user looks up.
                    MouseAxis.Y => -s.MouseDelta.Y,
                    _ => s.MouseWheel,
                } * Scale;
            default: return 0f;
        }
    }

    float StrongestPadPair(InputState s)
    {
        float best = 0f;
        for (int i = 0; i < s.GamepadCount; i++)
        {
            var pad = s.GetGamepad(i);
            float v = (pad.GetButton((GamepadButton)Code) ? 1f : 0f) - (pad.GetButton((GamepadButton)NegativeCode) ? 1f : 0f);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    float StrongestPadAxis(InputState s)
    {
        float best = 0f;
        for (int i = 0; i < s.GamepadCount; i++)
        {
            float v = ApplyDeadZone(s.GetGamepad(i).GetAxis((GamepadAxis)Code), DeadZone);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    public static float ApplyDeadZone(float v, float deadZone)
    {
        float a = MathF.Abs(v);
        if (a <= deadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }
}

/// <summary>A named virtual axis or button and the controls that write it.</summary>
public sealed record InputAction(string Name, bool IsAxis, InputControl[] Controls);

/// <summary>
/// A table of actions (virtual axes and buttons by name) and their controls. Applied during the input poll, it
/// writes the same registry the on-screen widgets write: an axis takes its strongest control, a button is held
/// while any of its controls is.
/// </summary>
public sealed class InputBindings
{
    readonly InputAction[] _actions;
    readonly Dictionary<string, InputAction> _byName = new(StringComparer.Ordinal);
    // Per control of the table, in order: the press under way of a control that skips widgets was taken by one.
    readonly bool[] _pressTaken;

    public InputBindings(IEnumerable<InputAction> actions)
    {
        _actions = actions.ToArray();
        int controls = 0;
        foreach (var a in _actions)
        {
            if (string.IsNullOrWhiteSpace(a.Name)) throw new ArgumentException("An input action has no name");
            if (a.Controls.Length == 0) throw new ArgumentException($"Input action \"{a.Name}\" has no controls");
            if (!_byName.TryAdd(a.Name, a)) throw new ArgumentException($"Input action \"{a.Name}\" is defined twice");
            foreach (var c in a.Controls)
            {
                if (c.DeadZone is < 0f or >= 1f) throw new ArgumentException($"Input action \"{a.Name}\" has a dead zone outside 0..1");
                if (!a.IsAxis && c.Kind is ControlKind.KeyPair or ControlKind.GamepadButtonPair or ControlKind.MouseAxis)
                    throw new ArgumentException($"Input action \"{a.Name}\" is a button but has an axis control ({c.Kind})");
                if (c.SkipsWidgets && (a.IsAxis || c.Kind != ControlKind.MouseButton))
                    throw new ArgumentException($"Input action \"{a.Name}\": only a mouse button of a button action can skip widgets");
            }
            controls += a.Controls.Length;
        }
        _pressTaken = new bool[controls];
    }

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>
    /// Whether an on-screen widget takes a press at a screen point (pixels), asked once per press of a mouse button
    /// bound <see cref="InputControl.OffWidgets"/>; such a press then holds nothing until it is released. Without
    /// it no press is taken.
    /// </summary>
    public Func<Vector2, bool>? WidgetAt { get; set; }

    public InputAction? Find(string name) => _byName.TryGetValue(name, out var a) ? a : null;

    public static InputAction Axis(string name, params InputControl[] controls) => new(name, true, controls);
    public static InputAction Button(string name, params InputControl[] controls) => new(name, false, controls);

    /// <summary>Writes every action's value for this frame; called between the device poll and the edge latch.</summary>
    public void Apply(InputState state)
    {
        int first = 0;
        foreach (var a in _actions)
        {
            var controls = a.Controls;
            if (a.IsAxis)
            {
                float best = 0f;
                for (int i = 0; i < controls.Length; i++)
                {
                    float v = controls[i].Value(state);
                    if (MathF.Abs(v) > MathF.Abs(best)) best = v;
                }
                state.SetBoundAxis(a.Name, best);
            }
            else
            {
                bool held = false;
                // Every control is looked at, so a gated press is judged in the frame it starts.
                for (int i = 0; i < controls.Length; i++) held |= Held(controls[i], first + i, state);
                state.SetBoundButton(a.Name, held);
            }
            first += controls.Length;
        }
    }

    bool Held(in InputControl c, int index, InputState state)
    {
        if (!c.SkipsWidgets) return c.IsHeld(state);
        if (state.GetMouseButtonDown(c.Code)) _pressTaken[index] = WidgetAt?.Invoke(state.MousePosition) == true;
        if (!state.GetMouseButton(c.Code))
        {
            _pressTaken[index] = false;
            return false;
        }
        return !_pressTaken[index];
    }
}
