using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A development tool that draws immediate-mode controls each frame (see <see cref="DebugGui"/>).</summary>
public interface IDebugGuiHandler
{
    void OnDebugGui();
}

/// <summary>
/// Immediate-mode controls for development tools, in screen pixels. Call them from
/// <see cref="IDebugGuiHandler.OnDebugGui"/> of a registered handler: each call draws the control and answers the
/// pointer at once (a button is true in the frame it is released over after being pressed on). Outside the GUI
/// pass, or headless, the calls draw nothing and change nothing.
/// </summary>
public static class DebugGui
{
    // One fixed look for every tool.
    public const float FontSize = 18f;
    public static readonly Color Background = new(0.12f, 0.12f, 0.14f, 0.9f);
    public static readonly Color Face = new(0.28f, 0.3f, 0.36f, 1f);
    public static readonly Color FaceHot = new(0.38f, 0.42f, 0.52f, 1f);
    public static readonly Color Accent = new(0.3f, 0.7f, 1f, 1f);
    public static readonly Color TextColor = Color.White;

    static DebugGuiSystem? Sys => EngineRuntime.Current?.GetSystem<DebugGuiSystem>();

    public static void Register(IDebugGuiHandler handler) => DebugGuiSystem.Of(EngineRuntime.RequireCurrent()).Add(handler);
    public static void Unregister(IDebugGuiHandler handler) => Sys?.Remove(handler);

    public static void Label(Rect rect, string text)
    {
        var s = Sys;
        if (s?.Painter is not { } p) return;
        rect = s.Offset(rect);
        p.DrawText(text, new Vector2(rect.X, rect.Y + (rect.Height - FontSize) / 2f), FontSize, TextColor);
    }

    public static bool Button(Rect rect, string text)
    {
        var s = Sys;
        if (s?.Painter is not { } p) return false;
        rect = s.Offset(rect);
        bool clicked = s.Press(rect, out bool hot);
        p.FillRoundedRect(rect, 0.25f, hot ? FaceHot : Face);
        var m = p.MeasureText(text, FontSize);
        p.DrawText(text, new Vector2(rect.X + (rect.Width - m.X) / 2f, rect.Y + (rect.Height - m.Y) / 2f), FontSize, TextColor);
        return clicked;
    }

    public static bool Toggle(Rect rect, bool value, string text)
    {
        var s = Sys;
        if (s?.Painter is not { } p) return value;
        rect = s.Offset(rect);
        if (s.Press(rect, out bool hot)) value = !value;
        float box = MathF.Min(rect.Height, 22f);
        var b = new Rect(rect.X, rect.Y + (rect.Height - box) / 2f, box, box);
        p.FillRect(b, hot ? FaceHot : Face);
        if (value) p.FillRect(new Rect(b.X + 4, b.Y + 4, box - 8, box - 8), Accent);
        p.DrawText(text, new Vector2(b.XMax + 8, rect.Y + (rect.Height - FontSize) / 2f), FontSize, TextColor);
        return value;
    }

    public static float Slider(Rect rect, float value, float min, float max)
    {
        var s = Sys;
        if (s?.Painter is not { } p) return value;
        rect = s.Offset(rect);
        if (s.Hold(rect, out var at) && rect.Width > 0)
            value = min + (max - min) * Mathf.Clamp01((at.X - rect.X) / rect.Width);
        float t = max != min ? Mathf.Clamp01((value - min) / (max - min)) : 0f;
        var track = new Rect(rect.X, rect.Y + rect.Height / 2f - 3, rect.Width, 6);
        p.FillRect(track, Face);
        p.FillRect(new Rect(track.X, track.Y, track.Width * t, track.Height), Accent);
        p.FillCircle(new Vector2(rect.X + rect.Width * t, rect.Y + rect.Height / 2f), MathF.Min(10f, rect.Height / 2f), TextColor);
        return value;
    }

    /// <summary>A one-line text field: a click focuses it, typed characters go in, Backspace removes, Enter leaves.</summary>
    public static string TextField(Rect rect, string text)
    {
        var s = Sys;
        if (s?.Painter is not { } p) return text;
        rect = s.Offset(rect);
        bool focused = s.Focus(rect, out bool hot);
        if (focused) text = s.Edit(text);
        p.FillRect(rect, focused ? FaceHot : hot ? Face : Background);
        p.DrawRectLines(rect, 1f, focused ? Accent : Face);
        var at = new Vector2(rect.X + 6, rect.Y + (rect.Height - FontSize) / 2f);
        p.DrawText(text, at, FontSize, TextColor);
        if (focused) p.FillRect(new Rect(at.X + p.MeasureText(text, FontSize).X + 1, rect.Y + 4, 2, rect.Height - 8), Accent);
        return text;
    }

    /// <summary>
    /// Opens a window (draggable by its title bar; its place is kept per id) and makes the controls up to
    /// <see cref="EndWindow"/> relative to its content area, which it returns.
    /// </summary>
    public static Rect BeginWindow(int id, Rect rect, string title)
    {
        var s = Sys;
        if (s?.Painter is not { } p) return rect;
        return s.BeginWindow(p, id, rect, title);
    }

    public static void EndWindow() => Sys?.EndWindow();
}

/// <summary>Runs the registered debug GUIs after the UI and toasts are drawn, feeding them the pointer.</summary>
public sealed class DebugGuiSystem : RuntimeSystem
{
    const float TitleHeight = 26f;
    readonly List<IDebugGuiHandler> _handlers = new();
    readonly Dictionary<int, Rect> _windows = new();
    Vector2 _pointer, _windowOrigin;
    bool _down, _pressed, _released;
    int _control, _active = -1;
    int _dragWindow = -1;
    Vector2 _dragGrab;

    public override int Order => 300;

    public static DebugGuiSystem Of(EngineRuntime rt) => rt.GetOrAddSystem<DebugGuiSystem>();

    internal IPainter2D? Painter { get; private set; }

    internal void Add(IDebugGuiHandler h) { if (!_handlers.Contains(h)) _handlers.Add(h); }
    internal void Remove(IDebugGuiHandler h) => _handlers.Remove(h);

    public override void OnRender()
    {
        var painter = Engine.Rendering.Painter.Current;
        if (painter == null || _handlers.Count == 0) return;
        var input = InputSystem.Of(EngineRuntime.RequireCurrent()).State;
        bool down;
        if (input.TouchCount > 0)
        {
            var t = input.Touches[0];
            _pointer = t.Position;
            down = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        else
        {
            _pointer = input.MousePosition;
            down = input.GetMouseButton(0);
        }
        _pressed = down && !_down;
        _released = !down && _down;
        _down = down;
        _control = 0;
        _windowOrigin = Vector2.Zero;
        Painter = painter;
        try
        {
            for (int i = 0; i < _handlers.Count; i++)
            {
                try { _handlers[i].OnDebugGui(); }
                catch (Exception e) { Failures.Report("DebugGui", e, $"The debug window of {_handlers[i].GetType().Name}"); }
            }
        }
        finally
        {
            Painter = null;
            if (_released) { _active = -1; _dragWindow = -1; }
        }
    }

    internal Rect Offset(Rect r) => new(r.X + _windowOrigin.X, r.Y + _windowOrigin.Y, r.Width, r.Height);

    /// <summary>A click: pressed on this control and released over it.</summary>
    internal bool Press(Rect rect, out bool hot)
    {
        int id = ++_control;
        bool over = rect.Contains(_pointer);
        if (_pressed && over) _active = id;
        hot = over && (_active == id || _active == -1);
        return _released && _active == id && over;
    }

    /// <summary>Held after being pressed on this control (sliders follow the pointer anywhere while held).</summary>
    internal bool Hold(Rect rect, out Vector2 at)
    {
        int id = ++_control;
        at = _pointer;
        if (_pressed && rect.Contains(_pointer)) _active = id;
        return _active == id && (_down || _released);
    }

    int _focus = -1;

    /// <summary>Keyboard focus: a press on the control takes it, a press elsewhere drops it.</summary>
    internal bool Focus(Rect rect, out bool hot)
    {
        int id = ++_control;
        bool over = rect.Contains(_pointer);
        hot = over;
        if (_pressed) _focus = over ? id : _focus == id ? -1 : _focus;
        return _focus == id;
    }

    internal string Edit(string text)
    {
        var input = InputSystem.Of(EngineRuntime.RequireCurrent()).State;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) { _focus = -1; return text; }
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
        for (int i = 0; i < input.TypedCount; i++)
        {
            char c = input.TypedChar(i);
            if (!char.IsControl(c)) text += c;
        }
        return text;
    }

    internal Rect BeginWindow(IPainter2D p, int id, Rect rect, string title)
    {
        if (!_windows.TryGetValue(id, out var r)) _windows[id] = r = rect;
        var bar = new Rect(r.X, r.Y, r.Width, TitleHeight);
        if (_pressed && bar.Contains(_pointer) && _active == -1) { _dragWindow = id; _dragGrab = _pointer - new Vector2(r.X, r.Y); }
        if (_dragWindow == id && _down)
        {
            r.X = _pointer.X - _dragGrab.X;
            r.Y = _pointer.Y - _dragGrab.Y;
            _windows[id] = r;
            bar = new Rect(r.X, r.Y, r.Width, TitleHeight);
        }
        p.FillRoundedRect(r, 0.05f, DebugGui.Background);
        p.FillRect(bar, DebugGui.Face);
        p.DrawText(title, new Vector2(r.X + 8, r.Y + (TitleHeight - DebugGui.FontSize) / 2f), DebugGui.FontSize, DebugGui.TextColor, bold: true);
        _windowOrigin = new Vector2(r.X + 8, r.Y + TitleHeight + 6);
        return new Rect(0, 0, r.Width - 16, r.Height - TitleHeight - 12);
    }

    internal void EndWindow() => _windowOrigin = Vector2.Zero;
}
