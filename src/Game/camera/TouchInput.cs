using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>
/// The drag panel behind the HUD: finger motion on it turns the player camera. The mouse is no finger here: its
/// left button attacks (or works a widget), and it turns the view while the look button is held.
/// </summary>
public sealed class TouchInput : Behaviour
{
    /// <summary>Drag pixels per unit of the look axes, so a right-mouse drag or the right stick turns the view like a finger.</summary>
    public const float LookAxisPixels = 10f;

    /// <summary>The button held to turn the view with the mouse; while it is held the drag holds the view.</summary>
    public const string LookName = "Look";

    public RectTransform? targetPanel;
    [NonSerialized] public Vector2 touchStartPos;
    [NonSerialized] public float horizontal, vertical;
    /// <summary>A finger drags on the panel, or the look button is held.</summary>
    [NonSerialized] public bool isDragging;
    [NonSerialized] bool _fingerDragging;
    [NonSerialized] readonly List<RaycastResult> _hits = new();

    protected override void Update()
    {
        int count = Engine.Input.TouchCount;
        bool found = false;
        Touch drag = default;
        for (int i = 0; i < count && !found; i++)
        {
            var t = Engine.Input.GetTouch(i);
            if (t.FingerId == Touch.MouseFingerId) continue;
            if (!InsidePanel(t.Position) || BlockedByOtherUI(t.Position)) continue;
            drag = t;
            found = true;
        }
        if (!found || drag.Phase is TouchPhase.Ended or TouchPhase.Canceled) _fingerDragging = false;
        else if (drag.Phase == TouchPhase.Began)
        {
            touchStartPos = drag.Position;
            _fingerDragging = true;
        }
        else if (drag.Phase == TouchPhase.Moved && _fingerDragging)
        {
            // Screen y runs down; dragging up is a positive vertical.
            horizontal = drag.Position.X - touchStartPos.X;
            vertical = touchStartPos.Y - drag.Position.Y;
            touchStartPos = drag.Position;
        }
        if (_fingerDragging)
        {
            horizontal *= 0.5f;
            vertical *= 0.5f;
            isDragging = true;
            return;
        }
        // On the desktop the look axes (the mouse while the look button is held, the right stick) stand in for a
        // finger, unfiltered, so the view turns in proportion to the mouse.
        horizontal = Controls.GetAxis(ThirdPersonInput.HorizontalRName) * LookAxisPixels;
        vertical = Controls.GetAxis(ThirdPersonInput.VerticalRName) * LookAxisPixels;
        isDragging = Controls.GetButton(LookName);
    }

    bool InsidePanel(Vector2 p)
    {
        if (targetPanel == null) return false;
        var r = targetPanel.ScreenRect;
        // Left and bottom edges inclusive, right and top exclusive (screen y runs down).
        return p.X >= r.XMin && p.X < r.XMax && p.Y > r.YMin && p.Y <= r.YMax;
    }

    bool BlockedByOtherUI(Vector2 p)
    {
        var es = EventSystem.Current;
        if (es == null) return false;
        _hits.Clear();
        es.RaycastAll(p, _hits);
        if (_hits.Count == 0) return false;
        var top = _hits[0].GameObject;
        return targetPanel != null && top != targetPanel.GameObject && top.ActiveInHierarchy;
    }
}
