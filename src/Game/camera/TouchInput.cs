using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>The drag panel behind the HUD: finger motion on it turns the player camera.</summary>
public sealed class TouchInput : Behaviour
{
    /// <summary>Drag pixels per unit of the look axes, so a right-mouse drag or the right stick turns the view like a finger.</summary>
    public const float LookAxisPixels = 10f;

    public RectTransform? targetPanel;
    [NonSerialized] public Vector2 touchStartPos;
    [NonSerialized] public float horizontal, vertical;
    [NonSerialized] public bool isDragging;
    [NonSerialized] readonly List<RaycastResult> _hits = new();

    protected override void Update()
    {
        int count = Engine.Input.TouchCount;
        bool found = false;
        Touch drag = default;
        for (int i = 0; i < count && !found; i++)
        {
            var t = Engine.Input.GetTouch(i);
            if (!InsidePanel(t.Position) || BlockedByOtherUI(t.Position)) continue;
            drag = t;
            found = true;
        }
        if (!found || drag.Phase is TouchPhase.Ended or TouchPhase.Canceled) isDragging = false;
        else if (drag.Phase == TouchPhase.Began)
        {
            touchStartPos = drag.Position;
            isDragging = true;
        }
        else if (drag.Phase == TouchPhase.Moved && isDragging)
        {
            // Screen y runs down; dragging up is a positive vertical.
            horizontal = drag.Position.X - touchStartPos.X;
            vertical = touchStartPos.Y - drag.Position.Y;
            touchStartPos = drag.Position;
        }
        if (isDragging)
        {
            horizontal *= 0.5f;
            vertical *= 0.5f;
        }
        else
        {
            // On the desktop the look axes (right mouse button held, right stick) stand in for a finger.
            horizontal = Controls.GetAxis(ThirdPersonInput.HorizontalRName) * LookAxisPixels;
            vertical = Controls.GetAxis(ThirdPersonInput.VerticalRName) * LookAxisPixels;
        }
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
