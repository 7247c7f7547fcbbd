/*
 * Turns the engine's 2D drawing calls into Gl calls, converting rectangles, colours, angles and
 * texture coordinates to raylib's conventions on the way. Textures are resolved through GpuCache.
 * Text is encoded into one shared byte buffer, which must be grown by EnsureBuffer before it is
 * pinned and filled. Clips form a stack whose top is the active scissor, and RaylibPresenter calls
 * ResetFrame at the end of a frame to drop any left over.
 */
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

using Color = Raylib_cs.Color;
using Rect = Engine.Rect;
using Texture2D = Engine.Rendering.Texture2D;

/// <summary>The 2D painter on the raylib window: screen pixels, origin top left.</summary>
public sealed unsafe class RaylibPainter : IPainter2D
{
    readonly Fonts _fonts;
    /// <summary>
    /// Each entry is already cut down to the ones beneath it, so the top alone is the effective
    /// clip.
    /// </summary>
    readonly Stack<Rect> _clips = new();
    /// <summary>
    /// Shared by drawing and measuring; it grows and never shrinks. Each call overwrites the
    /// previous text.
    /// </summary>
    byte[] _utf8 = new byte[256];

    internal RaylibPainter(Fonts fonts) { _fonts = fonts; }

    public Vector2 ScreenSize => new(R.GetScreenWidth(), R.GetScreenHeight());

    static Color C(Engine.Color c) => GpuCache.ToRl(c);
    static Rectangle Rl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void FillRect(Rect r, Engine.Color c) => Gl.FillRect(Rl(r), C(c));

    public void FillRoundedRect(Rect r, float roundness, Engine.Color c) => Gl.FillRoundedRect(Rl(r), Mathf.Clamp01(roundness), 8, C(c));

    public void DrawRectLines(Rect r, float thickness, Engine.Color c) => Gl.RectLines(Rl(r), thickness, C(c));

    public void DrawRoundedRectLines(Rect r, float roundness, float thickness, Engine.Color c)
        => Gl.RoundedRectLines(Rl(r), Mathf.Clamp01(roundness), 8, thickness, C(c));

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Engine.Color c) => Gl.Line(a, b, thickness, C(c));

    public void FillCircle(Vector2 centre, float radius, Engine.Color c) => Gl.Circle(centre, radius, C(c));

    /// <summary>
    /// Uses one segment per 6 degrees of sweep and at least 4: 90 degrees gives 15, 10 degrees
    /// gives 4.
    /// </summary>
    public void FillCircleSector(Vector2 centre, float radius, float startDeg, float endDeg, Engine.Color c)
    {
        // Ours: 0 = up, clockwise. Raylib's: 0 = right, clockwise on screen.
        int segments = Math.Max(4, (int)(MathF.Abs(endDeg - startDeg) / 6f));
        Gl.CircleSector(centre, radius, startDeg - 90f, endDeg - 90f, segments, C(c));
    }

    public void DrawTexture(Texture2D texture, Rect destination, Rect sourceUv, Engine.Color tint)
    {
        var tex = GpuCache.Get(texture);
        float w = tex.Width, h = tex.Height;
        // UVs are fractions measured from the top. For a render target 100 pixels high, the top
        // quarter (Y 0, height 0.25) becomes Y 75 and height −25, the negative height asking
        // raylib to flip.
        Rectangle src = texture.RenderTarget != null
            // Render targets are stored bottom up: pick the rows and flip them.
            ? new Rectangle(sourceUv.X * w, (1f - sourceUv.Y - sourceUv.Height) * h, sourceUv.Width * w, -sourceUv.Height * h)
            : new Rectangle(sourceUv.X * w, sourceUv.Y * h, sourceUv.Width * w, sourceUv.Height * h);
        Gl.DrawTexturePro(tex, src, Rl(destination), Vector2.Zero, 0f, C(tint));
    }

    /// <summary>
    /// The pivot is relative to the destination's corner. Adding it to the position and passing it
    /// as origin cancel out at 0 degrees, so the image lands exactly on the destination. Positive
    /// degrees turn counterclockwise on screen, hence the negation.
    /// </summary>
    public void DrawTextureRotated(Texture2D? texture, Rect destination, Rect sourceUv, Vector2 pivot, float degrees, Engine.Color tint)
    {
        // Raylib turns clockwise about the origin it is given, and places the destination's corner at that origin.
        var at = new Rectangle(destination.X + pivot.X, destination.Y + pivot.Y, destination.Width, destination.Height);
        // Without a texture the rotated rectangle is filled with the tint.
        if (texture == null)
        {
            Gl.RectPro(at, pivot, -degrees, C(tint));
            return;
        }
        var tex = GpuCache.Get(texture);
        float w = tex.Width, h = tex.Height;
        Rectangle src = texture.RenderTarget != null
            ? new Rectangle(sourceUv.X * w, (1f - sourceUv.Y - sourceUv.Height) * h, sourceUv.Width * w, -sourceUv.Height * h)
            : new Rectangle(sourceUv.X * w, sourceUv.Y * h, sourceUv.Width * w, sourceUv.Height * h);
        Gl.DrawTexturePro(tex, src, at, pivot, -degrees, C(tint));
    }

    /// <summary>
    /// The returned pointer is the scratch itself, valid only while the caller keeps the buffer
    /// pinned.
    /// </summary>
    static sbyte* Utf8(string text, byte* scratch, int scratchLength)
    {
        Encode(text, scratch, scratchLength);
        return (sbyte*)scratch;
    }

    // Callers pin _utf8; this only encodes, with a terminator, and returns the length without it.
    static int Encode(string text, byte* scratch, int scratchLength)
    {
        // One byte is held back for the terminator. GetBytes throws if the text doesn't fit, so
        // EnsureBuffer has to come first.
        int n = Encoding.UTF8.GetBytes(text, new Span<byte>(scratch, scratchLength - 1));
        scratch[n] = 0;
        return n;
    }

    void EnsureBuffer(string text)
    {
        // Sized for the worst case, not the actual text: 100 chars need 304 bytes with the
        // terminator, so the initial 256 grows to 512.
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
    }

    public void DrawText(string text, Vector2 position, float size, Engine.Color c, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        EnsureBuffer(text);
        fixed (byte* p = _utf8) Gl.Text(p, Encode(text, p, _utf8.Length), position, size, Spacing(size), bold, C(c));
    }

    public Vector2 MeasureText(string text, float size, bool bold = false)
    {
        // Empty text has no width but keeps the line height, so layouts don't collapse.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        EnsureBuffer(text);
        var font = _fonts.Pick(size, bold);
        // Spacing must match DrawText's, or measured widths would drift from what is drawn.
        fixed (byte* p = _utf8) return R.MeasureTextEx(font, Utf8(text, p, _utf8.Length), size, Spacing(size));
    }

    static float Spacing(float size) => size * 0.02f;

    public void PushClip(Rect r)
    {
        // A nested clip can only narrow its parent, never reach outside it.
        if (_clips.Count > 0) r = Intersect(_clips.Peek(), r);
        _clips.Push(r);
        Apply(r);
    }

    public void PopClip()
    {
        // An unmatched pop is ignored. Otherwise the parent's clip is applied again, or the
        // scissor ends with the last one.
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Gl.EndScissorMode();
        else Apply(_clips.Peek());
    }

    /// <summary>
    /// Scissors take whole pixels: the corner is truncated and the size rounded up, so X 10.6 and
    /// width 20.2 become 10 and 21.
    /// </summary>
    static void Apply(Rect r) => Gl.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Clips that don't overlap give a zero size instead of a negative one: one ending at 50
        // and one starting at 80 yield width 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Drops clips left open by a faulty overlay so the next frame starts clean.</summary>
    internal void ResetFrame()
    {
        if (_clips.Count == 0) return;
        _clips.Clear();
        // One call is enough at any depth, since nested clips replace a single scissor.
        Gl.EndScissorMode();
    }
}
