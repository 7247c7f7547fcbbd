/*
 * Small value types for colours, 2D rectangles and 3D boxes, copied on assignment and changeable
 * through public fields. They store what they are given without checking ranges or signs. Color
 * and Rect compare their fields exactly, while Bounds defines no equality of its own. Edges differ
 * between the shapes: Rect.Contains leaves out the far edges, Bounds counts its whole surface as
 * inside.
 */
using System.Numerics;

namespace Engine;

/// <summary>Linear RGBA colour with components in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// The 0..1 range is a convention, not enforced: White + White gives 2 in all four components,
    /// alpha included.
    /// </summary>
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading # optional).</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        // Set first, so every failing path returns false with White.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text.AsSpan(1) : text.AsSpan();
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Six digits get an opaque alpha byte, so both lengths unpack alike: "#FF8000" becomes
        // 0xFF8000FF, giving bytes 255, 128, 0 and 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp a t outside 0..1 would run past a or b; 1.5 is treated as 1.
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public readonly Color WithAlpha(float a) => new(R, G, B, a);
    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled along with the colour; follow with WithAlpha to keep it.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact float comparison with no tolerance, so values reached by different arithmetic may
    /// differ, and a NaN component makes a colour unequal even to itself.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

/// <summary>Axis-aligned rectangle: x, y is the minimum corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public readonly Vector2 Size => new(Width, Height);

    /// <summary>
    /// The minimum edges are inside and the maximum edges outside, so a point on the border of two
    /// adjoining rectangles belongs to one of them. With (0, 0, 10, 10), the point (0, 0) is in and
    /// (10, 5) is not. A zero or negative size contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    /// <summary>
    /// The corners are not sorted, so xmin above xmax gives a negative width. MinMax(2, 3, 10, 7)
    /// is 8 wide and 4 high.
    /// </summary>
    public static Rect MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{X}, y:{Y}, w:{Width}, h:{Height})");
}

/// <summary>Axis-aligned box by centre and extents.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size and stores half of it: a size of 2 reaches 1 to each side of the centre.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }

    /// <summary>
    /// Setting the size keeps the centre, so opposite faces move by equal amounts.
    /// </summary>
    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p)
        => p.X >= Center.X - Extents.X && p.X <= Center.X + Extents.X
        && p.Y >= Center.Y - Extents.Y && p.Y <= Center.Y + Extents.Y
        && p.Z >= Center.Z - Extents.Z && p.Z <= Center.Z + Extents.Z;

    /// <summary>
    /// A point inside comes back unchanged; one outside is moved to the nearest face on each axis
    /// where it lies beyond the box.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>
    /// Touching boxes count as intersecting, unlike Rect.Overlaps.
    /// </summary>
    public readonly bool Intersects(Bounds o)
        => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>
    /// A default Bounds is a point at the origin, and growing it keeps the origin inside; to
    /// enclose a set of points, start from one of them.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        // Both corners are worked out before Center changes, since Min and Max derive from it. On
        // one axis, centre 0 and extent 1 with p at 3 give -1 to 3, so centre 1 and extent 2.
        Vector3 min = Vector3.Min(Min, p), max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    /// <summary>
    /// Two opposite corners are enough, because the boxes are axis-aligned.
    /// </summary>
    public void Encapsulate(Bounds b) { Encapsulate(b.Min); Encapsulate(b.Max); }

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
