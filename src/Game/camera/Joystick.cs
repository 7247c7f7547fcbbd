/*
 * Turns a touch into two axis values between -1 and 1 under a linear curve, and moves the thumb to
 * match. A press either centres the stick under the finger or, with StaticPosition, counts as the
 * first drag; each drag goes through DragTo and UpdateAxes. Release, focus changes and disabling
 * put the widgets back and write zero. The axes exist from OnEnable to OnDisable, and outside that
 * time the value properties read 0.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game.Cameras;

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
        // Zero is written before the axes are removed and dropped, since UpdateAxes has nothing to
        // write to afterwards.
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
        // A static base stays put, so the press itself may already be off centre and must set the
        // axes. Otherwise base and thumb both jump to the finger, and the offset starts at zero.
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
        // An axis that is switched off takes the base's own coordinate, so its offset is 0 and the
        // thumb slides along one line.
        var t = new Vector2(useX ? touch.X : b.X, useY ? touch.Y : b.Y);
        var offset = t - b;
        // With a range of 100, an offset of (90, 90) is about 127 long: the thumb stops near
        // (70.7, 70.7), while the axes get 0.9 and -0.9 under a linear curve.
        if (offset.Length() > MovementRange) t = b + Vector2.Normalize(offset) * MovementRange;
        WidgetLayout.SetCentre(thumbRect, t);
        // The value may reach the corner of the square although the thumb stays on the circle.
        var value = Vector2.Clamp(offset, new Vector2(-MovementRange), new Vector2(MovementRange));
        // Up on screen is a positive vertical axis.
        UpdateAxes(new Vector2(value.X, -value.Y), MovementRange);
    }

    void UpdateAxes(Vector2 value, float range)
    {
        // A range of 0 means release: it gives plain zeros and avoids a division by zero.
        float x = range > 0f ? Shape(value.X / range) : 0f;
        float y = range > 0f ? Shape(value.Y / range) : 0f;
        if (useX) horizontalVirtualAxis?.Update(x);
        if (useY) verticalVirtualAxis?.Update(y);
        if (x != 0f && y != 0f) PlayerCamera.instance?.StopTimer();
    }

    /// <summary>
    /// The curve sees the magnitude and the sign is put back after it, so one curve over 0 to 1
    /// serves both directions.
    /// </summary>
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
