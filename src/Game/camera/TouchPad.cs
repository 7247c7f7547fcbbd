using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>
/// The look pad that writes the look axes from finger motion on its rectangle. The mouse passes through it: the
/// mouse looks with its look button, and its left button on the pad is an attack like anywhere off the widgets.
/// </summary>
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

    public void OnPointerDown(PointerEventData e)
    {
        if (e.PointerId == Touch.MouseFingerId) return;
        _last = e.Position;
        _hasOrigin = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == Touch.MouseFingerId) return;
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
