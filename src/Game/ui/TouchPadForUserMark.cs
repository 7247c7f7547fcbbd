using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>The full map's touch area: a tap sets or clears the waypoint; every release is tried on the station icons.</summary>
public class TouchPadForUserMark : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? MainRect;
    public MiniMap? miniMap;
    /// <summary>The reference resolution of the HUD layout.</summary>
    public Vector2 resolutionIdeal = new(1920, 1080);
    public bool isDrag;

    protected override void Start() => miniMap = MiniMap.Instance;

    public void OnPointerDown(PointerEventData e) => isDrag = false;

    public void OnDrag(PointerEventData e) => isDrag = true;

    public void OnPointerUp(PointerEventData e)
    {
        if (miniMap == null) return;
        var offset = PositionAddiction(e.Position);
        if (!isDrag) miniMap.LocateUserMark(offset);
        isDrag = false;
        miniMap.MarkOnClick(offset);
    }

    /// <summary>
    /// The pointer's offset from the map's centre in world units (x, 0, z). Screen y grows downward here while
    /// the map's z grows north, so the vertical part is turned over.
    /// </summary>
    public Vector3 PositionAddiction(Vector2 pointer)
    {
        if (MainRect == null || miniMap?.MiniMapCamera == null) return Vector3.Zero;
        var screen = UISystem.ScreenSize;
        var rect = MainRect.ScreenRect;
        float s = miniMap.MiniMapCamera.OrthographicSize;
        // The rectangle's size in reference units, as the layout gives it.
        var size = MainRect.Size;
        float rx = rect.Center.X, ry = rect.Center.Y;
        float x = (pointer.X - rx) * (2f * s * miniMap.MiniMapCamera.Aspect / size.X) / (screen.X / resolutionIdeal.X);
        float z = (ry - pointer.Y) * (2f * s / size.Y) / (screen.Y / resolutionIdeal.Y);
        return new Vector3(x, 0f, z);
    }
}

/// <summary>Reads a two-finger pinch on its area into the map's zoom axis: spreading zooms in, closing zooms out.</summary>
public class ZoomPinch : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string AxisName = MiniMap.ZoomAxis;
    public bool touching;
    [NonSerialized] public VirtualAxis? zoomAxis;
    public float deltaMagnitudeDiff;

    protected override void OnEnable() => zoomAxis = new VirtualAxis(AxisName);

    protected override void OnDisable()
    {
        zoomAxis?.Remove();
        zoomAxis = null;
    }

    public void OnPointerDown(PointerEventData e) => touching = true;

    public void OnPointerUp(PointerEventData e) => touching = false;

    protected override void Update()
    {
        float value = 0f;
        if (touching && Input.TouchCount == 2)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            float before = ((a.Position - a.DeltaPosition) - (b.Position - b.DeltaPosition)).Length();
            float now = (a.Position - b.Position).Length();
            value = before - now;
        }
        deltaMagnitudeDiff = value;
        zoomAxis?.Update(value);
    }
}
