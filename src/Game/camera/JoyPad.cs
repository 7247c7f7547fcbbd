/*
 * Registers up to two virtual axes under configurable names while enabled, and holds them at zero.
 * Awake caches the thumb and base, OnEnable creates the axes that AxesToUse asks for, and
 * OnDisable removes them again. Pointer release, a focus change, a null pointer event and
 * disabling go through ResetPad, which puts the widgets back and writes zero to the axes.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Cameras;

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
    [NonSerialized] StickParts _parts;

    protected override void Awake() => _parts.Cache(Thumb, Base);

    protected override void OnEnable()
    {
        // Both is neither of the single-axis values, so it passes both tests and gets two axes.
        // OnlyHorizontal leaves the vertical field null, which later calls skip through their null
        // checks.
        if (AxesToUse != AxisOption.OnlyVertical) horizontalVirtualAxis = new VirtualAxis(HorizontalAxisName);
        if (AxesToUse != AxisOption.OnlyHorizontal) verticalVirtualAxis = new VirtualAxis(VerticalAxisName);
    }

    protected override void OnDisable()
    {
        // The zeros have to be written while the axes are still held: once the fields are null,
        // ResetPad just moves the widgets and clears the drag state.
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
