using System.Numerics;
using Engine.UI;

namespace Game.Cameras;

/// <summary>Layout helpers shared by the widgets: rectangles in their parent's frame (canvas units, y down).</summary>
static class WidgetLayout
{
    public static Vector2 Centre(RectTransform rt) => rt.LocalRect.Center;

    public static void SetCentre(RectTransform rt, Vector2 centre) => rt.AnchoredPosition += centre - rt.LocalRect.Center;

    /// <summary>
    /// A screen point in the frame <paramref name="rt"/>'s <see cref="RectTransform.LocalRect"/> is measured in: its
    /// parent's layout frame, whose origin is not the parent's corner but the grandparent's.
    /// </summary>
    public static Vector2 ToParentFrame(RectTransform rt, Vector2 screen)
        => rt.ParentRect is { } parent ? parent.ScreenToLocal(screen) : screen;
}
