using System.Numerics;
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
