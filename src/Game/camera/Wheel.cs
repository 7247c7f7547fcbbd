/*
 * Turns finger movement around a wheel image into a steering axis between -1 and 1. A press shifts
 * the wheel so that its rim lies under the finger, and drags then add up the change in the
 * finger's angle around that shifted centre. Release puts the image back, after which the fixed
 * update eases the angle to zero. The angle is in degrees and is shared by the axis and the
 * image's rotation.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Cameras;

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
    [NonSerialized] float _currWheelAngle, _angleNew;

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
        // The image must move before the drag call below, which measures from the same centre and
        // only records the starting angle.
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
        // The first sample of a touch is its own predecessor, giving a delta of zero, so grabbing
        // the rim anywhere does not jerk the wheel.
        if (!_isSteering) { _isSteering = true; previous = a; }
        else previous = _angleNew;
        _angleNew = a;
        // The shortest way round is taken, so passing from 170 to -170 degrees counts as 20, not
        // -340.
        float delta = Mathf.DeltaAngle(previous, a);
        // A jump past a quarter turn, as when the finger crosses the hub, is dropped; the new
        // angle is already stored, so the next drag continues from it.
        if (MathF.Abs(delta) > 90f) delta = 0f;
        _currWheelAngle = Mathf.Clamp(_currWheelAngle + delta, -MaxMinRotationAngle, MaxMinRotationAngle);
        // With a travel of 540 degrees, an angle of 270 gives 0.5.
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
            // Each step removes a fraction of what is left: at a delta of 0.02 and smoothness 1,
            // 100 degrees becomes 98.
            _currWheelAngle = Mathf.Lerp(_currWheelAngle, 0f, Mathf.Clamp01(Time.DeltaTime * WheelMoveSmoothness));
            horizontalVirtualAxis?.Update(_currWheelAngle / MaxMinRotationAngle);
        }
        if (WheelImage != null) WheelImage.Transform.LocalRotation = Quaternions.Euler(0f, 0f, _currWheelAngle);
    }
}
