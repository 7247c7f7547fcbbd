using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game.Cameras;

/// <summary>Layout helpers shared by the widgets: rectangles in their parent's frame (canvas units, y down).</summary>
static class WidgetLayout
{
    public static Vector2 Centre(RectTransform rt) => rt.LocalRect.Center;

    public static void SetCentre(RectTransform rt, Vector2 centre) => rt.AnchoredPosition += centre - rt.LocalRect.Center;

    /// <summary>A screen point in the frame of <paramref name="rt"/>'s parent.</summary>
    public static Vector2 ToParentFrame(RectTransform rt, Vector2 screen)
        => rt.ParentRect is { } parent ? parent.ToChildFrame(screen) : screen;

    static Vector2 ToChildFrame(this RectTransform parent, Vector2 screen)
    {
        // The parent's own rectangle in its parent's frame, mapped to the screen, gives the children's frame.
        var rect = parent.ScreenRect;
        var local = parent.LocalRect;
        if (rect.Width <= 0 || rect.Height <= 0) return screen;
        var scale = new Vector2(local.Width / rect.Width, local.Height / rect.Height);
        return (screen - rect.Min) * scale;
    }
}

/// <summary>A stick's thumb and base with the anchored places they return to.</summary>
struct StickParts
{
    public RectTransform? Thumb, Base;
    Vector2 _thumbStart, _baseStart;

    public void Cache(GameObject? thumb, GameObject? stickBase)
    {
        Thumb = thumb?.GetComponent<RectTransform>();
        Base = stickBase?.GetComponent<RectTransform>();
        if (Thumb != null) _thumbStart = Thumb.AnchoredPosition;
        if (Base != null) _baseStart = Base.AnchoredPosition;
    }

    public readonly void ResetPositions()
    {
        if (Thumb != null) Thumb.AnchoredPosition = _thumbStart;
        if (Base != null) Base.AnchoredPosition = _baseStart;
    }
}

/// <summary>The thumb stick: writes two virtual axes from the thumb's offset from its base.</summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler
{
    public enum AxisOption { Both = 0, OnlyHorizontal = 1, OnlyVertical = 2 }

    public int MovementRange = 100;
    public GameObject? Thumb;
    public GameObject? Base;
    public bool StaticPosition;
    public AnimationCurve InputModefaer = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    [NonSerialized] VirtualAxis? horizontalVirtualAxis;
    [NonSerialized] VirtualAxis? verticalVirtualAxis;
    [NonSerialized] StickParts _parts;
    [NonSerialized] public bool isTouching;

    RectTransform? thumbRect => _parts.Thumb;
    RectTransform? baseRect => _parts.Base;

    bool useX => axesToUse != AxisOption.OnlyVertical;
    bool useY => axesToUse != AxisOption.OnlyHorizontal;

    public float HorizontalValue => horizontalVirtualAxis?.Value ?? 0f;
    public float VerticalValue => verticalVirtualAxis?.Value ?? 0f;

    protected override void Awake() => _parts.Cache(Thumb, Base);

    protected override void OnEnable()
    {
        if (useX) horizontalVirtualAxis = new VirtualAxis(horizontalAxisName);
        if (useY) verticalVirtualAxis = new VirtualAxis(verticalAxisName);
        ResetPositions();
    }

    protected override void OnDisable()
    {
        UpdateAxes(Vector2.Zero, 0f);
        ResetPositions();
        horizontalVirtualAxis?.Remove();
        verticalVirtualAxis?.Remove();
        horizontalVirtualAxis = verticalVirtualAxis = null;
    }

    void ResetPositions() => _parts.ResetPositions();

    public void OnPointerDown(PointerEventData e)
    {
        isTouching = true;
        if (StaticPosition) { OnDrag(e); return; }
        if (thumbRect == null || baseRect == null) return;
        var p = WidgetLayout.ToParentFrame(baseRect, e.Position);
        WidgetLayout.SetCentre(thumbRect, p);
        WidgetLayout.SetCentre(baseRect, p);
    }

    public void OnDrag(PointerEventData e)
    {
        if (thumbRect == null || baseRect == null) return;
        var touch = WidgetLayout.ToParentFrame(baseRect, e.Position);
        DragTo(touch);
    }

    /// <summary>The drag with the touch already in the widgets' frame (canvas units, y down).</summary>
    public void DragTo(Vector2 touch)
    {
        if (thumbRect == null || baseRect == null) return;
        var b = WidgetLayout.Centre(baseRect);
        var t = new Vector2(useX ? touch.X : b.X, useY ? touch.Y : b.Y);
        var offset = t - b;
        if (offset.Length() > MovementRange) t = b + Vector2.Normalize(offset) * MovementRange;
        WidgetLayout.SetCentre(thumbRect, t);
        // The value may reach the corner of the square although the thumb stays on the circle.
        var value = Vector2.Clamp(offset, new Vector2(-MovementRange), new Vector2(MovementRange));
        // Up on screen is a positive vertical axis.
        UpdateAxes(new Vector2(value.X, -value.Y), MovementRange);
    }

    void UpdateAxes(Vector2 value, float range)
    {
        float x = range > 0f ? Shape(value.X / range) : 0f;
        float y = range > 0f ? Shape(value.Y / range) : 0f;
        if (useX) horizontalVirtualAxis?.Update(x);
        if (useY) verticalVirtualAxis?.Update(y);
        if (x != 0f && y != 0f) PlayerCamera.instance?.StopTimer();
    }

    float Shape(float v) => InputModefaer.Evaluate(MathF.Abs(v)) * (v >= 0f ? 1f : -1f);

    public void OnPointerUp(PointerEventData e)
    {
        isTouching = false;
        ResetPositions();
        UpdateAxes(Vector2.Zero, 0f);
    }

    public void OnEndDrag(PointerEventData e) => Release();

    protected override void OnApplicationFocus(bool focused) => Release();

    void Release()
    {
        ResetPositions();
        UpdateAxes(Vector2.Zero, 0f);
    }
}

/// <summary>The steering wheel of the car panels: the wheel angle over its travel is the "Horizontal" axis.</summary>
public sealed class Wheel : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public int MovementRange = 100;
    public GameObject? WheelImage;
    public float MaxMinRotationAngle = 540f;
    public float WheelMoveSmoothness = 1f;
    public string horizontalAxisName = "Horizontal";

    [NonSerialized] VirtualAxis? horizontalVirtualAxis;
    [NonSerialized] RectTransform? wheelTransform;
    [NonSerialized] Vector2 _startPos, _wheelStartPos, _tempWheelPos;
    [NonSerialized] float _wheelRadius;
    [NonSerialized] bool _isSteering;
    [NonSerialized] float _currWheelAngle, _angleOld, _angleNew;

    public float CurrentAngle => _currWheelAngle;
    public float AxisValue => horizontalVirtualAxis?.Value ?? 0f;

    protected override void OnEnable()
    {
        horizontalVirtualAxis = new VirtualAxis(horizontalAxisName);
        _isSteering = false;
    }

    protected override void OnDisable()
    {
        horizontalVirtualAxis?.Remove();
        horizontalVirtualAxis = null;
    }

    protected override void Start()
    {
        wheelTransform = WheelImage?.GetComponent<RectTransform>();
        if (wheelTransform == null) return;
        var screen = wheelTransform.ScreenRect;
        _startPos = _wheelStartPos = screen.Center;
        _wheelRadius = screen.Height / 2f;
    }

    public void OnPointerDown(PointerEventData e)
    {
        var d = e.Position - _startPos;
        var u = d.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(d);
        // Put the rim under the finger.
        _tempWheelPos = e.Position - u * _wheelRadius;
        MoveWheelImage(_tempWheelPos);
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e) => SteerAt(e.Position);

    /// <summary>One drag event at a screen point (pixels, y down).</summary>
    public void SteerAt(Vector2 screen)
    {
        var d = screen - _tempWheelPos;
        // A touch at the exact centre has no direction: it must not turn the wheel.
        if (d.LengthSquared() < 1e-10f) return;
        // Counter-clockwise on screen is positive, so flip the screen's y.
        float a = MathF.Atan2(-d.Y, d.X) * Mathf.Rad2Deg;
        float previous;
        if (!_isSteering) { _isSteering = true; previous = a; }
        else previous = _angleNew;
        _angleOld = previous;
        _angleNew = a;
        float delta = Mathf.DeltaAngle(previous, a);
        if (MathF.Abs(delta) > 90f) delta = 0f;
        _currWheelAngle = Mathf.Clamp(_currWheelAngle + delta, -MaxMinRotationAngle, MaxMinRotationAngle);
        horizontalVirtualAxis?.Update(_currWheelAngle / MaxMinRotationAngle);
    }

    public void OnPointerUp(PointerEventData e)
    {
        _isSteering = false;
        _tempWheelPos = _startPos;
        MoveWheelImage(_wheelStartPos);
    }

    void MoveWheelImage(Vector2 screenCentre)
    {
        if (wheelTransform == null) return;
        var local = WidgetLayout.ToParentFrame(wheelTransform, screenCentre);
        WidgetLayout.SetCentre(wheelTransform, local);
    }

    protected override void FixedUpdate()
    {
        if (!_isSteering && _currWheelAngle != 0f)
        {
            _currWheelAngle = Mathf.Lerp(_currWheelAngle, 0f, Mathf.Clamp01(Time.DeltaTime * WheelMoveSmoothness));
            horizontalVirtualAxis?.Update(_currWheelAngle / MaxMinRotationAngle);
        }
        if (WheelImage != null) WheelImage.Transform.LocalRotation = Quaternions.Euler(0f, 0f, _currWheelAngle);
    }
}

/// <summary>The pad: it only keeps its axes at rest (nothing starts a drag on it).</summary>
public sealed class JoyPad : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum AxisOption { Both = 0, OnlyHorizontal = 1, OnlyVertical = 2 }
    public enum ControlStyle { Absolute = 0, Relative = 1, Swipe = 2, Look = 3 }

    public int MovementRange = 100;
    public GameObject? Thumb;
    public GameObject? Base;
    public AxisOption AxesToUse = AxisOption.Both;
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    public ControlStyle PadControlStyle = ControlStyle.Swipe;
    public bool UseJoy = true;
    public bool UsePad = true;
    public float JoySensitivity = 1f;
    public float JoySensitivityLimit;
    public float Multipler = 1f;

    [NonSerialized] VirtualAxis? horizontalVirtualAxis, verticalVirtualAxis;
    [NonSerialized] bool dragging;
    [NonSerialized] Vector3 pointerDelta;
    [NonSerialized] public Vector3 onDownPosition, previousTouchPos;
    [NonSerialized] float maxScreenSide;
    [NonSerialized] StickParts _parts;

    protected override void Awake() => _parts.Cache(Thumb, Base);

    protected override void OnEnable()
    {
        if (AxesToUse != AxisOption.OnlyVertical) horizontalVirtualAxis = new VirtualAxis(HorizontalAxisName);
        if (AxesToUse != AxisOption.OnlyHorizontal) verticalVirtualAxis = new VirtualAxis(VerticalAxisName);
        var screen = Engine.Input.State.ScreenSize;
        maxScreenSide = MathF.Max(screen.X, screen.Y);
    }

    protected override void OnDisable()
    {
        ResetPad();
        horizontalVirtualAxis?.Remove();
        verticalVirtualAxis?.Remove();
        horizontalVirtualAxis = verticalVirtualAxis = null;
    }

    protected override void Update()
    {
        if (!dragging) return;
        horizontalVirtualAxis?.Update(pointerDelta.X * Multipler);
        verticalVirtualAxis?.Update(pointerDelta.Y * Multipler);
    }

    public void OnPointerDown(PointerEventData? e)
    {
        if (e == null) ResetPad();
    }

    public void OnPointerUp(PointerEventData e) => ResetPad();

    protected override void OnApplicationFocus(bool focused) => ResetPad();

    public void ResetJoypadPosition() => _parts.ResetPositions();

    public void ResetPad()
    {
        ResetJoypadPosition();
        dragging = false;
        pointerDelta = Vector3.Zero;
        horizontalVirtualAxis?.Update(0f);
        verticalVirtualAxis?.Update(0f);
    }
}

/// <summary>An axis written by UI button events (pedals, throttle).</summary>
public sealed class ControlButtonManager : Behaviour
{
    public string AxisName = "Vertical";

    [NonSerialized] public VirtualAxis? VirtualAxis;

    protected override void OnEnable() => VirtualAxis = new VirtualAxis(AxisName);

    protected override void OnDisable()
    {
        VirtualAxis?.Remove();
        VirtualAxis = null;
    }

    public void SetAxis(float value) => VirtualAxis?.Update(value);
}

/// <summary>A virtual button that presses a visible UI button: a key bound to the name clicks it.</summary>
public sealed class InputButton : Behaviour
{
    public string InputButtonName = "";

    [NonSerialized] Button? button;

    protected override void Update()
    {
        if (!Controls.GetButtonDown(InputButtonName)) return;
        button ??= GetComponent<Button>();
        button?.OnClick.Invoke();
    }
}

/// <summary>Relays pointer down to a list of UI events.</summary>
public sealed class ButtonOnDown : Behaviour, IPointerDownHandler
{
    public readonly UIEvent OnDownEvents = new();
    public void OnPointerDown(PointerEventData e) => OnDownEvents.Invoke();
}

/// <summary>Relays pointer up to a list of UI events.</summary>
public sealed class ButtonOnUp : Behaviour, IPointerUpHandler
{
    public readonly UIEvent OnUpEvents = new();
    public void OnPointerUp(PointerEventData e) => OnUpEvents.Invoke();
}

/// <summary>Presses and releases virtual buttons by name: the relay behind on-screen buttons.</summary>
public sealed class ButtonHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string ButtonName = "";

    public void SetDownState(string name) => Engine.Input.SetButton(name, true);
    public void SetUpState(string name) => Engine.Input.SetButton(name, false);

    public void OnPointerDown(PointerEventData e) { if (ButtonName.Length > 0) SetDownState(ButtonName); }
    public void OnPointerUp(PointerEventData e) { if (ButtonName.Length > 0) SetUpState(ButtonName); }

    protected override void OnDisable() { if (ButtonName.Length > 0) SetUpState(ButtonName); }
}

/// <summary>The look pad that writes the look axes from finger motion on its rectangle.</summary>
public sealed class TouchPad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public string HorizontalAxisName = "Horizontal_R";
    public string VerticalAxisName = "Vertical_R";
    public float Sensitivity = 0.1f;

    [NonSerialized] VirtualAxis? _h, _v;
    [NonSerialized] Vector2 _last;
    [NonSerialized] bool _hasOrigin;

    protected override void OnEnable()
    {
        _h = new VirtualAxis(HorizontalAxisName);
        _v = new VirtualAxis(VerticalAxisName);
    }

    protected override void OnDisable()
    {
        _h?.Remove();
        _v?.Remove();
        _h = _v = null;
    }

    /// <summary>Records the touch origin at the thumb when none is recorded yet.</summary>
    public void StartPad(Vector2 origin)
    {
        if (_hasOrigin) return;
        _last = origin;
        _hasOrigin = true;
    }

    public void OnPointerDown(PointerEventData e) { _last = e.Position; _hasOrigin = true; }

    public void OnDrag(PointerEventData e)
    {
        var d = e.Position - _last;
        _last = e.Position;
        _h?.Update(d.X * Sensitivity);
        _v?.Update(-d.Y * Sensitivity);
    }

    public void OnPointerUp(PointerEventData e)
    {
        _h?.Update(0f);
        _v?.Update(0f);
    }

    protected override void LateUpdate()
    {
        // Motion feeds one frame; a finger that stops stops the look.
        _h?.Update(0f);
        _v?.Update(0f);
    }
}

/// <summary>The aim-and-fire button: while held, "Aim" and "Fire" are pressed and the look pad makes way for the pad.</summary>
public sealed class LookControlsSwitcher : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string[] InputButtons = ["Aim", "Fire"];

    [NonSerialized] TouchPad? lookPad;
    [NonSerialized] JoyPad? joyPad;
    [NonSerialized] ButtonHandler? buttonHandler;

    protected override void Awake()
    {
        lookPad = Transform.Parent?.GameObject.GetComponentInChildren<TouchPad>(includeInactive: true);
        joyPad = GetComponent<JoyPad>();
        buttonHandler = GetComponent<ButtonHandler>();
        if (lookPad == null || joyPad == null || buttonHandler == null) Enabled = false;
    }

    protected override void Start()
    {
        if (lookPad != null && joyPad?.Thumb?.GetComponent<RectTransform>() is { } thumb) lookPad.StartPad(thumb.ScreenRect.Center);
    }

    protected override void OnEnable() => joyPad?.ResetJoypadPosition();

    public void OnPointerDown(PointerEventData? e)
    {
        if (!Enabled || lookPad == null || joyPad == null || buttonHandler == null) return;
        lookPad.Enabled = false;
        joyPad.Enabled = true;
        if (e == null) joyPad.ResetPad();
        foreach (var name in InputButtons) buttonHandler.SetDownState(name);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    protected override void OnApplicationFocus(bool focused) => Release();

    protected override void OnDisable() => Release();

    void Release()
    {
        if (lookPad == null || joyPad == null || buttonHandler == null) return;
        joyPad.Enabled = false;
        lookPad.Enabled = true;
        joyPad.ResetPad();
        foreach (var name in InputButtons) buttonHandler.SetUpState(name);
    }
}

/// <summary>The scene's per-prop lists of HUD buttons that are hidden while the hero rides a prop.</summary>
public sealed class PlayerControlsSetup : Behaviour
{
    public static PlayerControlsSetup? instance;

    /// <summary>One record per prop kind; <c>BtnOnOff</c> lists the HUD objects of that prop.</summary>
    public List<PropButtons> props = new();

    [Serializable]
    public sealed class PropButtons
    {
        public string name = "";
        public List<GameObject> BtnOnOff = new();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
