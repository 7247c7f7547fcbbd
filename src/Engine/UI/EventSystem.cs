using System.Numerics;

namespace Engine.UI;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Told when a press may turn into a drag (before the threshold is passed), e.g. to stop inertia.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }

/// <summary>One pointer (a finger, or the mouse as pointer −1) as the UI sees it; positions in screen pixels, y down.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object hit at the press, whatever it handles.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The object under the pointer this frame.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    internal int SeenFrame;
    internal bool HasPosition;
}

/// <summary>
/// Turns touches and the mouse into pointer events on UI objects: enter/exit, down/up, click, and begin-drag, drag,
/// end-drag once the pointer moves <see cref="PixelDragThreshold"/> pixels from its press. A click fires when the
/// pointer is released over the object that took the press; a drag taken by another object (a scroll view under a
/// button) cancels the press. Holds the currently selected object. Put one in every scene with UI.
/// </summary>
[DisallowMultipleComponent]
public sealed class EventSystem : Behaviour
{
    public int PixelDragThreshold = 10;

    [NonSerialized] GameObject? _selected;
    [NonSerialized] readonly Dictionary<int, PointerEventData> _pointers = new();
    [NonSerialized] bool _touchSeen;
    [NonSerialized] int _frame;

    public static EventSystem? Current => EngineRuntime.Current?.GetSystem<UISystem>()?.CurrentEventSystem;

    public GameObject? CurrentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    public void SetSelectedGameObject(GameObject? go) => _selected = go;

    /// <summary>Whether the pointer (the mouse by default) is over a UI object that takes the pointer.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
        => _pointers.TryGetValue(pointerId, out var e) && e.PointerCurrentRaycast.IsAlive();

    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    protected override void OnEnable() => UISystem.Of(EngineRuntime.RequireCurrent()).AddEventSystem(this);
    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<UISystem>()?.RemoveEventSystem(this);

    PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var e)) _pointers[id] = e = new PointerEventData { PointerId = id };
        return e;
    }

    internal void Process(InputState input)
    {
        _frame++;
        var ui = UISystem.Of(EngineRuntime.RequireCurrent());
        var touches = input.Touches;
        if (touches.Count > 0) _touchSeen = true;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            bool began = t.Phase == TouchPhase.Began;
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPointer(ui, t.FingerId, t.Position, began, ended, leavesOnRelease: true);
        }
        // A finger that vanished without an end is released where it was last seen.
        foreach (var e in _pointers.Values)
        {
            if (e.PointerId < 0 || e.SeenFrame == _frame || !e.IsPressed) continue;
            Release(ui, e, null);
            Hover(e, null);
        }

        bool anyHeld = false;
        for (int i = 0; i < touches.Count; i++) if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) anyHeld = true;
        if (!_touchSeen)
            ProcessPointer(ui, -1, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), leavesOnRelease: false);
        else if (!anyHeld)
            ProcessPointer(ui, -1, input.MousePosition, false, false, leavesOnRelease: false); // hover only
    }

    void ProcessPointer(UISystem ui, int id, Vector2 position, bool pressed, bool released, bool leavesOnRelease)
    {
        var e = Pointer(id);
        e.SeenFrame = _frame;
        e.Delta = e.HasPosition && !pressed ? position - e.Position : Vector2.Zero;
        e.Position = position;
        e.HasPosition = true;
        var hit = ui.Raycast(position);
        e.PointerCurrentRaycast = hit;

        Hover(e, hit);
        if (pressed) Press(e, hit);
        if (e.IsPressed) Drag(e);
        if (released && e.IsPressed) Release(ui, e, hit);
        if (released && leavesOnRelease) Hover(e, null);
    }

    void Hover(PointerEventData e, GameObject? hit)
    {
        var target = FindHandler(hit, Kind.Enter) ?? FindHandler(hit, Kind.Exit);
        var old = e.PointerEnter.IsAlive() ? e.PointerEnter : null;
        if (target == old) return;
        e.PointerEnter = target;
        if (old != null) Send(old, Kind.Exit, e);
        if (target != null) Send(target, Kind.Enter, e);
    }

    void Press(PointerEventData e, GameObject? hit)
    {
        e.IsPressed = true;
        e.PressPosition = e.Position;
        e.Delta = Vector2.Zero;
        e.EligibleForClick = true;
        e.Dragging = false;
        e.RawPointerPress = hit;

        var selectable = hit != null ? hit.GetComponentInParent<Selectable>() : null;
        var selGo = selectable?.GameObject;
        if (selGo != CurrentSelectedGameObject) SetSelectedGameObject(selGo);

        var down = FindHandler(hit, Kind.Down);
        e.PointerPress = down ?? FindHandler(hit, Kind.Click);
        if (down != null) Send(down, Kind.Down, e);

        e.PointerDrag = FindHandler(hit, Kind.Drag);
        if (e.PointerDrag != null) Send(e.PointerDrag, Kind.InitDrag, e);
    }

    void Drag(PointerEventData e)
    {
        var drag = e.PointerDrag;
        if (!drag.IsAlive()) { e.PointerDrag = null; return; }
        if (!e.Dragging)
        {
            if (Vector2.Distance(e.Position, e.PressPosition) < PixelDragThreshold) return;
            e.Dragging = true;
            Send(drag!, Kind.BeginDrag, e);
            if (e.PointerPress != null && e.PointerPress != drag)
            {
                // Someone else (a scroll view) took the gesture: the press ends without a click.
                Send(e.PointerPress, Kind.Up, e);
                e.EligibleForClick = false;
                e.PointerPress = null;
                e.RawPointerPress = null;
            }
            if (e.PointerDrag.IsAlive()) Send(e.PointerDrag!, Kind.Drag, e);
            return;
        }
        if (e.Delta != Vector2.Zero) Send(drag!, Kind.Drag, e);
    }

    void Release(UISystem ui, PointerEventData e, GameObject? hit)
    {
        var press = e.PointerPress.IsAlive() ? e.PointerPress : null;
        if (press != null) Send(press, Kind.Up, e);
        var clickTarget = FindHandler(hit, Kind.Click);
        if (press != null && clickTarget == press && e.EligibleForClick) Send(press, Kind.Click, e);
        if (e.Dragging && e.PointerDrag.IsAlive()) Send(e.PointerDrag!, Kind.EndDrag, e);
        e.IsPressed = false;
        e.Dragging = false;
        e.EligibleForClick = false;
        e.PointerPress = null;
        e.RawPointerPress = null;
        e.PointerDrag = null;
    }

    enum Kind { Enter, Exit, Down, Up, Click, InitDrag, BeginDrag, Drag, EndDrag }

    static bool Handles(Component c, Kind k) => k switch
    {
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.InitDrag => c is IInitializePotentialDragHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    /// <summary>The nearest object at or above <paramref name="go"/> with a live handler of the kind.</summary>
    static GameObject? FindHandler(GameObject? go, Kind kind)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject;
            for (int i = 0; i < g.ComponentCount; i++)
            {
                var c = g.GetComponentAt(i);
                if (c.IsActiveAndEnabled && !c.IsDestroyed && Handles(c, kind)) return g;
            }
        }
        return null;
    }

    /// <summary>Calls the handler on every live component of the object that has one.</summary>
    static void Send(GameObject go, Kind kind, PointerEventData e)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.IsDestroyed) return;
            var c = go.GetComponentAt(i);
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            switch (kind)
            {
                case Kind.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(e); break;
                case Kind.Exit: (c as IPointerExitHandler)?.OnPointerExit(e); break;
                case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(e); break;
                case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(e); break;
                case Kind.Click: (c as IPointerClickHandler)?.OnPointerClick(e); break;
                case Kind.InitDrag: (c as IInitializePotentialDragHandler)?.OnInitializePotentialDrag(e); break;
                case Kind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(e); break;
                case Kind.Drag: (c as IDragHandler)?.OnDrag(e); break;
                case Kind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(e); break;
            }
        }
    }
}

/// <summary>
/// A scripted finger for tests and demos: press, move and release at screen points; each frame's poll writes the
/// matching touch (began, moved/stationary, ended). Add it to <see cref="InputSystem.Sources"/>.
/// </summary>
public sealed class ScriptedPointer : IInputSource
{
    public int FingerId { get; init; }
    Vector2 _pos, _last;
    bool _held, _pressPending, _releasePending;

    public Vector2 Position => _pos;

    public void Press(Vector2 position) { _pos = position; _pressPending = true; }
    public void MoveTo(Vector2 position) => _pos = position;
    public void Release() => _releasePending = true;

    public void Poll(InputState state)
    {
        var touches = state.Touches;
        for (int i = touches.Count - 1; i >= 0; i--) if (touches[i].FingerId == FingerId) touches.RemoveAt(i);
        if (_pressPending)
        {
            _pressPending = false;
            _held = true;
            _last = _pos;
            touches.Add(new Touch { FingerId = FingerId, Position = _pos, Phase = TouchPhase.Began });
            return;
        }
        if (!_held) { _releasePending = false; return; }
        var delta = _pos - _last;
        _last = _pos;
        if (_releasePending)
        {
            _releasePending = false;
            _held = false;
            touches.Add(new Touch { FingerId = FingerId, Position = _pos, DeltaPosition = delta, Phase = TouchPhase.Ended });
            return;
        }
        touches.Add(new Touch { FingerId = FingerId, Position = _pos, DeltaPosition = delta, Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved });
    }
}
