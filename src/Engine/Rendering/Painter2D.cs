using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// 2D drawing in screen pixels (origin top left) for the UI, the debug GUI and overlays. The desktop backend
/// implements it on the window; the headless host has none. Overlay systems draw in their OnRender with an Order
/// between -999 and 999: the backend opens the frame and draws the 3D world at Order -1000 and presents the
/// frame at Order 1000.
/// </summary>
public interface IPainter2D
{
    Vector2 ScreenSize { get; }
    void FillRect(Rect r, Color c);
    void FillRoundedRect(Rect r, float roundness, Color c);
    void DrawRectLines(Rect r, float thickness, Color c);
    /// <summary>The outline of a rounded rectangle, drawn outside it; square corners where the painter has no rounding.</summary>
    void DrawRoundedRectLines(Rect r, float roundness, float thickness, Color c) => DrawRectLines(r, thickness, c);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color c);
    void FillCircle(Vector2 centre, float radius, Color c);
    /// <summary>A pie slice from <paramref name="startDeg"/> to <paramref name="endDeg"/> (0 = up, clockwise).</summary>
    void FillCircleSector(Vector2 centre, float radius, float startDeg, float endDeg, Color c);
    void DrawTexture(Texture2D texture, Rect destination, Rect sourceUv, Color tint);
    /// <summary>
    /// A texture turned by <paramref name="degrees"/> (counter-clockwise on screen) about <paramref name="pivot"/>, a
    /// point inside <paramref name="destination"/> in pixels from its top left; without a texture, a filled rectangle.
    /// </summary>
    void DrawTextureRotated(Texture2D? texture, Rect destination, Rect sourceUv, Vector2 pivot, float degrees, Color tint)
    {
        if (texture != null) DrawTexture(texture, destination, sourceUv, tint);
        else FillRect(destination, tint);
    }
    void DrawText(string text, Vector2 position, float size, Color c, bool bold = false);
    Vector2 MeasureText(string text, float size, bool bold = false);
    void PushClip(Rect r);
    void PopClip();
}

/// <summary>Where overlay systems find the painter of the current runtime's host (null when headless).</summary>
public static class Painter
{
    public static IPainter2D? Current
    {
        get => EngineRuntime.Current?.GetSystem<RenderWorld>()?.Painter;
        set
        {
            // Clearing with no runtime left has nothing to clear.
            if (value == null && EngineRuntime.Current == null) return;
            RenderWorld.Require().Painter = value;
        }
    }
}
