/*
 * Paints the map's five marker textures pixel by pixel. Reading any of the properties builds the
 * whole set if the current runtime has none yet, and later reads share it. The constructor hands
 * Draw one alpha function per shape, on coordinates from 0 to 1 with y growing downward, and Draw
 * averages that function into each pixel.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Scenes.Hud;

/// <summary>The map's pictures, drawn in code once per runtime: white shapes the marks tint.</summary>
public sealed class MapIcons
{
    static readonly RuntimeLocal<MapIcons?> _current = new(default(MapIcons));

    static MapIcons Current => _current.Value ??= new MapIcons();

    /// <summary>The hero: an arrowhead pointing up (north when unturned).</summary>
    public static Texture2D Arrow => Current._arrow;
    /// <summary>The camera's view: a fan opening upward from the bottom middle.</summary>
    public static Texture2D Cone => Current._cone;
    public static Texture2D Pin => Current._pin;
    public static Texture2D Dot => Current._dot;
    /// <summary>The edge arrow: a slim arrowhead pointing up.</summary>
    public static Texture2D EdgeArrow => Current._edge;

    readonly Texture2D _arrow, _cone, _pin, _dot, _edge;

    MapIcons()
    {
        // A second triangle cuts a notch into the tail: (0.5, 0.8) lies in both and stays clear,
        // while (0.5, 0.4) lies only in the first and is filled.
        _arrow = Draw("MapArrow", 64, p => Triangle(p, new(0.5f, 0.06f), new(0.9f, 0.92f), new(0.1f, 0.92f)) && !Triangle(p, new(0.5f, 0.62f), new(0.9f, 0.98f), new(0.1f, 0.98f)) ? 1f : 0f);
        _cone = Draw("MapCone", 64, p =>
        {
            var d = p - new Vector2(0.5f, 1f);
            float r = d.Length();
            if (r > 1f || d.Y > 0f) return 0f;
            // Negating Y makes straight up angle 0, so the fan spans 30 degrees to each side. Its
            // alpha falls with distance: 0.5 at the picture's centre.
            float angle = MathF.Abs(MathF.Atan2(d.X, -d.Y)) * Mathf.Rad2Deg;
            return angle < 30f ? 1f - r : 0f;
        });
        _pin = Draw("MapPin", 64, p =>
        {
            float head = (p - new Vector2(0.5f, 0.36f)).Length();
            // The smaller radius must be tested first, or the full-alpha head would swallow the
            // fainter middle.
            if (head < 0.14f) return 0.55f;
            if (head < 0.3f) return 1f;
            return Triangle(p, new(0.24f, 0.48f), new(0.76f, 0.48f), new(0.5f, 0.98f)) ? 1f : 0f;
        });
        _dot = Draw("MapDot", 48, p =>
        {
            float r = (p - new Vector2(0.5f)).Length();
            return r < 0.34f ? 1f : r < 0.46f ? 0.45f : 0f;
        });
        _edge = Draw("MapEdgeArrow", 48, p => Triangle(p, new(0.5f, 0.08f), new(0.85f, 0.9f), new(0.15f, 0.9f)) ? 1f : 0f);
    }

    /// <summary>A white picture whose alpha the shape gives, smoothed by four samples a pixel.</summary>
    static Texture2D Draw(string name, int size, Func<Vector2, float> alpha)
    {
        var tex = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float a = 0f;
                // The two bits of s pick the column and row of the sample, at 0.25 or 0.75 of the
                // pixel.
                for (int s = 0; s < 4; s++)
                    a += alpha(new Vector2((x + 0.25f + 0.5f * (s & 1)) / size, (y + 0.25f + 0.5f * (s >> 1)) / size));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a / 4f));
            }
        tex.Apply();
        return tex;
    }

    static bool Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        // Mixed signs mean outside. Either corner order works, and a point on an edge counts as
        // inside.
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
