/*
 * Turns each entry of _effects into triangles or quads and sends them to Gl in two passes:
 * particle systems first, then the rest in list order. DrawEffects brackets both passes with batch
 * flushes and the culling and depth-write state, so the per-type methods rely on being called from
 * inside it. Lines and trails go through Ribbon, which turns each segment towards the eye;
 * particles, sprites and text go through Quad. Text is rendered to a texture first, kept in the
 * TextMesh's GpuHandle until its content, size or weight changes.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

using Camera = Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

// Lines, trails, particles, sprites, text: camera-facing geometry through the immediate batch.
public sealed unsafe partial class RaylibRenderer
{
    void DrawEffects(Camera cam, Vector3 eye)
    {
        if (_effects.Count == 0) return;
        // Batched vertices are drawn with the state in force at the flush, so earlier geometry
        // must leave before culling and depth writes go off.
        Gl.DrawRenderBatchActive();
        Gl.DisableBackfaceCulling();
        Gl.DisableDepthMask();
        var camRight = cam.Transform.Right;
        var camUp = cam.Transform.Up;
        // Particles first, all under one program and texture so they fill the batch together; streaks, trails,
        // sprites and text then stay crisp over the smoke.
        if (_particleShader is { } shader) Gl.BeginShaderMode(shader);
        // Without the particle shader the shape comes from _particleTexture; with it no texture is
        // set.
        Gl.SetTexture(_particleShader != null ? 0 : _particleTexture.Id);
        for (int i = 0; i < _effects.Count; i++)
            if (_effects[i] is ParticleSystem ps) DrawParticles(ps, camRight, camUp);
        Gl.SetTexture(0);
        if (_particleShader != null) Gl.EndShaderMode();
        for (int i = 0; i < _effects.Count; i++)
        {
            switch (_effects[i])
            {
                case LineRenderer line: DrawLine(line, eye); break;
                case TrailRenderer trail: DrawTrail(trail, eye); break;
                case SpriteRenderer sprite: DrawSprite(sprite, camRight, camUp); break;
                case TextMesh text: DrawText(text, camRight, camUp); break;
            }
        }
        // Flushed while culling and depth writes are still off; restoring them first would apply
        // them to the effects still waiting in the batch.
        Gl.DrawRenderBatchActive();
        Gl.EnableDepthMask();
        Gl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Multiplies by the shared material's colour; without a material the colour passes unchanged.
    /// </summary>
    static Engine.Color Tinted(Renderer r, Engine.Color c)
    {
        var m = r.SharedMaterial;
        return m != null ? c * m.Color : c;
    }

    void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        // A loop adds one segment from the last point back to the first: 4 points give 4 segments
        // instead of 3.
        int segments = line.Loop ? n : n - 1;
        Gl.CheckRenderBatchLimit(segments * 6);
        Gl.Begin(DrawMode.Triangles);
        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % n;
            // The closing segment of a loop ends at 1, not 0, so it keeps the line's end width and
            // colour. With 4 points it runs from 3/3 to 1.
            float ta = (float)a / (n - 1), tb = line.Loop && b == 0 ? 1f : (float)b / (n - 1);
            Ribbon(line.GetWorldPosition(a), line.GetWorldPosition(b), line.WidthAt(ta), line.WidthAt(tb),
                Tinted(line, line.ColorAt(ta)), Tinted(line, line.ColorAt(tb)), eye);
        }
        Gl.End();
    }

    void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var pts = trail.Points;
        // A lifetime of zero or less would break the division that gives the age fraction.
        if (pts.Count == 0 || trail.Time <= 0f) return;
        var head = trail.Transform.Position;
        Gl.CheckRenderBatchLimit(pts.Count * 6 + 6);
        Gl.Begin(DrawMode.Triangles);
        float now = trail.Now;
        // Newest first: from the object back to the oldest point; t is the age fraction.
        var prev = head;
        float tPrev = 0f;
        for (int i = pts.Count - 1; i >= 0; i--)
        {
            var p = pts[i];
            // With a Time of 2, a point left 0.5 ago gets 0.25; points older than Time stay at 1.
            float t = Mathf.Clamp01((now - p.Time) / trail.Time);
            // Points closer than 0.0001 give no usable direction, so no ribbon is drawn between
            // them.
            if (Vector3.DistanceSquared(prev, p.Position) > 1e-8f)
                Ribbon(prev, p.Position, trail.WidthAt(tPrev), trail.WidthAt(t), Tinted(trail, trail.ColorAt(tPrev)), Tinted(trail, trail.ColorAt(t)), eye);
            prev = p.Position;
            tPrev = t;
        }
        Gl.End();
    }

    static void Ribbon(Vector3 a, Vector3 b, float wa, float wb, Engine.Color ca, Engine.Color cb, Vector3 eye)
    {
        var dir = b - a;
        // Perpendicular to both the segment and the view from its midpoint, so the strip shows its
        // full width to the eye.
        var side = Vector3.Cross(dir, eye - (a + b) * 0.5f);
        float len = side.Length();
        // The cross product vanishes when the ends coincide or the segment points straight at the
        // eye; normalising it would divide by zero.
        if (len < 1e-6f) return;
        side /= len;
        var a0 = a - side * (wa * 0.5f);
        var a1 = a + side * (wa * 0.5f);
        var b0 = b - side * (wb * 0.5f);
        var b1 = b + side * (wb * 0.5f);
        var c0 = GpuCache.ToRl(ca);
        var c1 = GpuCache.ToRl(cb);
        V(a0, c0); V(a1, c0); V(b1, c1);
        V(a0, c0); V(b1, c1); V(b0, c1);
    }

    static void V(Vector3 p, Color c) => Gl.Vertex(p, c);

    static void VT(Vector3 p, float u, float v) => Gl.Vertex(p, u, v);

    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        Gl.CheckRenderBatchLimit(particles.Length * 4);
        Gl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var pos = ps.WorldPosition(p);
            // Quad takes half extents, measured from the centre.
            float h = ps.SizeOf(p) * 0.5f;
            var c = GpuCache.ToRl(Tinted(ps, ps.ColorOf(p)));
            var r = right * h;
            var u = up * h;
            Gl.Color4ub(c);
            Quad(pos, r, u, 0, 0, 1, 1);
        }
        Gl.End();
    }

    // Corners of a quad around its centre: left bottom, right bottom, right top, left top.
    static void Quad(Vector3 centre, Vector3 r, Vector3 u, float u0, float v0, float u1, float v1)
    {
        // Bottom corners take v1 and top corners v0, because image rows count downwards while up
        // points upwards.
        VT(centre - r - u, u0, v1);
        VT(centre + r - u, u1, v1);
        VT(centre + r + u, u1, v0);
        VT(centre - r + u, u0, v0);
    }

    void DrawSprite(SpriteRenderer sr, Vector3 camRight, Vector3 camUp)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        var tex = GpuCache.Get(sprite.Texture);
        var t = sr.Transform;
        var scale = t.LossyScale;
        Vector3 right = sr.Billboard ? camRight : t.Right, up = sr.Billboard ? camUp : t.Up;
        var size = sprite.Size;
        // Only the magnitude of the scale counts, so a negative scale never makes the size
        // negative.
        float w = size.X * MathF.Abs(scale.X), h = size.Y * MathF.Abs(scale.Y);
        // Moves the centre so the pivot lands on the transform's position: at width 2, a pivot X
        // of 0 shifts it 1 to the right, and 0.5 leaves it.
        var centre = t.Position + right * (w * (0.5f - sprite.Pivot.X)) + up * (h * (0.5f - sprite.Pivot.Y));
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        // Pixels to texture fractions: X 32 and width 32 in a 128 wide texture give 0.25 to 0.5.
        float u0 = sprite.Rect.X / tw, u1 = (sprite.Rect.X + sprite.Rect.Width) / tw;
        float v0 = sprite.Rect.Y / th, v1 = (sprite.Rect.Y + sprite.Rect.Height) / th;
        // Swapping the coordinates mirrors the image while the quad and its pivot stay in place.
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        var c = GpuCache.ToRl(Tinted(sr, sr.Color));
        Gl.CheckRenderBatchLimit(4);
        Gl.SetTexture(tex.Id);
        Gl.Begin(DrawMode.Quads);
        Gl.Color4ub(c);
        Quad(centre, right * (w * 0.5f), up * (h * 0.5f), u0, v0, u1, v1);
        Gl.End();
        Gl.SetTexture(0);
    }

    sealed class TextCache
    {
        public RlTexture Texture;
        /// <summary>
        /// Starts at -1 so a text still at version 0 counts as changed and gets its first texture.
        /// </summary>
        public int Version = -1;
        public int FontSize;
        public bool Bold;
    }

    // The text's texture, made where the context is; apart, so that only a change makes the closure.
    static void RenderText(TextCache cache, Font font, string text, int fontSize) => Gl.Now(() =>
    {
        // Id 0 means nothing has been rendered yet; otherwise the old texture is released before
        // its handle is overwritten.
        if (cache.Texture.Id != 0) R.UnloadTexture(cache.Texture);
        // Drawn in white so the vertex colour alone decides the final colour.
        var img = R.ImageTextEx(font, text, fontSize, fontSize * 0.02f, new Color(255, 255, 255, 255));
        cache.Texture = R.LoadTextureFromImage(img);
        R.UnloadImage(img);
        R.SetTextureFilter(cache.Texture, TextureFilter.Bilinear);
    });

    void DrawText(TextMesh tm, Vector3 camRight, Vector3 camUp)
    {
        if (tm.Text.Length == 0) return;
        var cache = tm.GpuHandle as TextCache;
        if (cache == null) tm.GpuHandle = cache = new TextCache();
        // Colour is not compared, since it is applied per vertex and needs no new texture.
        if (cache.Version != tm.Version || cache.FontSize != tm.FontSize || cache.Bold != tm.Bold)
        {
            RenderText(cache, _fonts.Pick(tm.FontSize, tm.Bold), tm.Text, tm.FontSize);
            cache.Version = tm.Version;
            cache.FontSize = tm.FontSize;
            cache.Bold = tm.Bold;
        }
        var t = tm.Transform;
        var scale = t.LossyScale;
        Vector3 right = tm.Billboard ? camRight : t.Right, up = tm.Billboard ? camUp : t.Up;
        // LineHeight is the world height of FontSize pixels: a 64 pixel high texture at size 32
        // and LineHeight 1 stands 2 units high before scaling.
        float h = tm.LineHeight * cache.Texture.Height / MathF.Max(1, tm.FontSize) * MathF.Abs(scale.Y);
        // h already holds the Y scale, so it is divided out before the X scale applies. With h 2,
        // Y scale 2, X scale 1 and a 200 by 50 texture, w is 4.
        float w = h * cache.Texture.Width / MathF.Max(1, cache.Texture.Height) * MathF.Abs(scale.X) / MathF.Max(1e-6f, MathF.Abs(scale.Y));
        var pivot = tm.Pivot;
        var centre = t.Position + right * (w * (0.5f - pivot.X)) + up * (h * (0.5f - pivot.Y));
        var c = GpuCache.ToRl(Tinted(tm, tm.Color));
        Gl.CheckRenderBatchLimit(4);
        Gl.SetTexture(cache.Texture.Id);
        Gl.Begin(DrawMode.Quads);
        Gl.Color4ub(c);
        Quad(centre, right * (w * 0.5f), up * (h * 0.5f), 0, 0, 1, 1);
        Gl.End();
        Gl.SetTexture(0);
    }
}
