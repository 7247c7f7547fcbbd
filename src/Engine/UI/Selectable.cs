/*
 * Holds the pressable widgets: a shared base, and the button, toggle and slider built on it.
 * Pointer callbacks only adjust the base's press flag and hover count; the state is worked out
 * from these on each read, and Update moves the graphic's tint toward that state's colour. Toggle
 * and slider pass every value change through their own Set method, which refreshes the visuals and
 * decides whether listeners are told. A toggle switching on makes its group switch the others off,
 * and the group's Releasing flag lets them go even where one must stay on.
 */
using System.Numerics;

namespace Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum Transition { None, ColorTint }

/// <summary>Tint colours per state; the target graphic's colour is multiplied by them.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    public float ColorMultiplier;
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of widgets the player presses: interactable flag (also gated by canvas groups), the state it shows
/// (normal, highlighted, pressed, selected, disabled) and the colour tint of its target graphic, faded in real time.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    public Transition Transition = Transition.ColorTint;
    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>The graphic tinted by the state (the graphic on the same object when not set).</summary>
    public Graphic? TargetGraphic;

    /// <summary>
    /// Set by a press accepted while interactable; cleared by a pointer up or by disabling.
    /// </summary>
    [NonSerialized] bool _down;
    /// <summary>
    /// A count rather than a flag: two enters and one exit leave 1, so the widget still counts as
    /// hovered.
    /// </summary>
    [NonSerialized] int _inside;
    /// <summary>
    /// _tintTo doubles as the memory of the last wanted colour; a differing one starts a new fade.
    /// </summary>
    [NonSerialized] Color _tintFrom, _tintTo;
    /// <summary>
    /// Full length and remaining seconds of the running fade. The length is copied when the fade
    /// starts, so changing Colors.FadeDuration midway does not disturb it.
    /// </summary>
    [NonSerialized] float _tintTime, _tintLeft;

    public bool IsPointerDown => _down;
    public bool IsPointerInside => _inside > 0;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool IsInteractable() => Interactable && UISystem.GroupsAllowInteraction(GameObject);

    /// <summary>
    /// The order of the checks is the priority. A press shows only while the pointer is inside, so
    /// dragging off a held widget drops it to Selected or Normal, and dragging back shows Pressed
    /// again.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_down && _inside > 0) return SelectionState.Pressed;
            if (_inside > 0) return SelectionState.Highlighted;
            if (EventSystem.Current?.CurrentSelectedGameObject == GameObject) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public Color StateColor(SelectionState s)
    {
        var c = s switch
        {
            SelectionState.Highlighted => Colors.HighlightedColor,
            SelectionState.Pressed => Colors.PressedColor,
            SelectionState.Selected => Colors.SelectedColor,
            SelectionState.Disabled => Colors.DisabledColor,
            _ => Colors.NormalColor,
        };
        return c * Colors.ColorMultiplier;
    }

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
        // A graphic assigned before Awake is kept; the lookup only fills an empty reference.
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    /// <summary>
    /// Takes on the current state's colour at once, so a widget does not fade in from white each
    /// time it is enabled.
    /// </summary>
    protected override void OnEnable() => ApplyTint(instant: true);

    /// <summary>
    /// Forgets the pointer, so the widget is neither pressed nor hovered when enabled again, and
    /// resets the graphic to white, which leaves its own colour unchanged when multiplied.
    /// </summary>
    protected override void OnDisable()
    {
        _down = false;
        _inside = 0;
        if (TargetGraphic.IsAlive()) TargetGraphic!.TintColor = Color.White;
    }

    protected override void Update() => ApplyTint(instant: false);

    void ApplyTint(bool instant)
    {
        var g = TargetGraphic;
        if (Transition != Transition.ColorTint || !g.IsAlive()) return;
        var want = StateColor(CurrentState);
        // Compares colours, not states: Highlighted and Selected share a colour by default, so
        // moving between them starts no fade. A new fade begins at the tint now shown, so
        // interrupting one causes no jump.
        if (want != _tintTo)
        {
            _tintFrom = g!.TintColor;
            _tintTo = want;
            _tintTime = Colors.FadeDuration;
            _tintLeft = Colors.FadeDuration;
        }
        // A zero duration must leave here, since the fade below divides by _tintTime.
        if (instant || _tintTime <= 0f) { g!.TintColor = want; _tintLeft = 0f; return; }
        if (_tintLeft > 0f)
        {
            _tintLeft -= Time.UnscaledDeltaTime;
            // With a 0.1 s fade and 0.075 s left, the blend is 1 - 0.75 = 0.25. The Max stops an
            // overshooting last frame at exactly 1.
            g!.TintColor = Color.Lerp(_tintFrom, _tintTo, 1f - MathF.Max(0f, _tintLeft) / _tintTime);
        }
        else g!.TintColor = want;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _down = true;
        EventSystem.Current?.SetSelectedGameObject(GameObject);
    }

    /// <summary>
    /// Not gated by IsInteractable, so a widget disabled while held still gets released.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => _down = false;
    public virtual void OnPointerEnter(PointerEventData e) => _inside++;
    /// <summary>
    /// The floor matters because OnDisable zeroes the count, and an exit for an earlier enter may
    /// still follow.
    /// </summary>
    public virtual void OnPointerExit(PointerEventData e) { if (_inside > 0) _inside--; }
}

/// <summary>A pressable button: <see cref="OnClick"/> fires on a click while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent OnClick = new();

    /// <summary>
    /// Interactability is tested again at the click, as it may have changed since the press.
    /// </summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on (exactly one unless switching off is allowed).</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Written only in Set, which keeps the graphic, the group and the listeners in step with it.
    /// </summary>
    bool _isOn;
    ToggleGroup? _group;

    /// <summary>Shown while on (its graphic is enabled exactly when the toggle is on).</summary>
    public Graphic? Graphic;

    public readonly UIEvent<bool> OnValueChanged = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one. A toggle that arrives switched on
            // wins: the new group's other toggles are switched off, with their listeners told.
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyToggleOn(this, notify: true);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        // Setting the same value raises no event and only refreshes the graphic.
        if (_isOn == value) { UpdateGraphic(); return; }
        // In a group that must keep one on, the on toggle cannot be switched off by hand.
        if (!value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && !_group.Releasing) return;
        // Stored before the group and listeners run, so they read the new value and setting it
        // again from a callback returns early.
        _isOn = value;
        UpdateGraphic();
        // The others go off first: moving from A to B raises A's event with false, then B's with
        // true.
        if (value) _group?.NotifyToggleOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    void UpdateGraphic()
    {
        if (Graphic.IsAlive()) Graphic!.Enabled = _isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphic();
    }

    /// <summary>
    /// Only destruction or a change of group removes a toggle; a disabled one stays registered and
    /// still counts as on.
    /// </summary>
    protected override void OnDestroy() => _group?.Unregister(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Clicking the only toggle that is on does nothing when the group must keep one, because
        // Set refuses it.
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool AllowSwitchOff;
    /// <summary>
    /// In order of registration, which decides what ActiveToggle returns and which toggle Start
    /// picks.
    /// </summary>
    [NonSerialized] readonly List<Toggle> _toggles = new();
    /// <summary>
    /// True while the group itself is switching toggles off; Toggle.Set then skips its rule that
    /// one must stay on.
    /// </summary>
    [NonSerialized] internal bool Releasing;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return false;
        return t.IsOn;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        Releasing = true;
        // The finally clears the flag even when a listener throws; left set, it would let the last
        // toggle be switched off by hand.
        try
        {
            foreach (var t in _toggles)
            {
                if (t == on || !t.IsOn) continue;
                // Passes the caller's choice on, so a silent switch stays silent for the toggles
                // it turns off.
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { Releasing = false; }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        foreach (var t in _toggles) if (t.IsOn) return t;
        return null;
    }

    /// <summary>
    /// Turns off even the last toggle of a group that must keep one on, and picks no replacement.
    /// </summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        Releasing = true;
        try
        {
            foreach (var t in _toggles)
                if (sendCallback) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
        finally { Releasing = false; }
    }

    /// <summary>
    /// Goes through IsOn, so listeners hear of the choice. It runs once, so toggles registered
    /// later are not considered.
    /// </summary>
    protected override void Start()
    {
        // A group that must keep one on starts with its first toggle on when none is.
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along its track.
/// The fill rectangle's anchors follow the value; the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float _value;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public readonly UIEvent<float> OnValueChanged = new();

    public float Value { get => _value; set => Set(value, notify: true); }
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public float NormalizedValue
    {
        // An empty range has no meaningful position, so it reads as 0.
        get => Mathf.Approximately(MinValue, MaxValue) ? 0f : Mathf.InverseLerp(MinValue, MaxValue, _value);
        set => Value = Mathf.Lerp(MinValue, MaxValue, value);
    }

    void Set(float v, bool notify)
    {
        // The bounds are sorted first, so MinValue may lie above MaxValue.
        v = Mathf.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        // Only the event depends on a change; the visuals are refreshed regardless, so setting the
        // same value picks up an edited range or direction.
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value into the current range and places the fill and handle without
        // raising an event.
        Set(_value, notify: false);
    }

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    public void UpdateVisuals()
    {
        // At 0.25, left-to-right fills anchors 0 to 0.25 with the handle at 0.25; right-to-left
        // fills 0.75 to 1 with the handle at 0.75.
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        // Layout runs y-down: bottom-to-top and right-to-left fill from the far end.
        float lo = Reversed ? 1f - n : 0f, hi = Reversed ? 1f : n;
        if (FillRect.IsAlive())
        {
            var f = FillRect!;
            f.AnchorMin = With(Vector2.Zero, axis, lo);
            f.AnchorMax = With(Vector2.One, axis, hi);
            // With no extra size or offset, the anchors alone determine the fill's rectangle.
            f.SizeDelta = Vector2.Zero;
            f.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect.IsAlive())
        {
            var h = HandleRect!;
            float at = Reversed ? 1f - n : n;
            // Both anchors meet at one point along the axis and span the track across it.
            // SizeDelta is left alone, so the handle keeps its own length.
            h.AnchorMin = With(Vector2.Zero, axis, at);
            h.AnchorMax = With(Vector2.One, axis, at);
            h.AnchoredPosition = Vector2.Zero;
        }
    }

    static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);

    /// <summary>The track the value is read from: the fill's parent (fill area) when set, else the slider itself.</summary>
    RectTransform Track => (FillRect.IsAlive() ? FillRect!.ParentRect : null) ?? (HandleRect.IsAlive() ? HandleRect!.ParentRect : null) ?? RectTransform;

    /// <summary>
    /// On a track starting at x 100 and 200 wide, a pointer at 150 gives 0.25, or 0.75 when
    /// reversed. A track without size gives 0 before reversal instead of dividing by zero.
    /// </summary>
    void SetFromPointer(Vector2 screen)
    {
        var r = Track.ScreenRect;
        float t = Horizontal
            ? (r.Width > 0 ? (screen.X - r.X) / r.Width : 0f)
            : (r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f);
        t = Mathf.Clamp01(t);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    /// <summary>
    /// The base records the press and selects the widget, then the value jumps to the pressed point
    /// without waiting for a drag.
    /// </summary>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    /// <summary>
    /// Leaving the track does not stop the drag; positions beyond it clamp to the nearest end.
    /// </summary>
    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }
}
