using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>Flat (x, z) helpers for convex polygons wound counter-clockwise when x is right and z is up.</summary>
internal static class NavGeometry
{
    public const float WeldEpsilon = 0.02f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cross(float ax, float az, float bx, float bz) => ax * bz - az * bx;

    /// <summary>Positive when c lies left of the line a→b.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Side(Vector3 a, Vector3 b, Vector3 c) => Cross(b.X - a.X, b.Z - a.Z, c.X - a.X, c.Z - a.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float DistXZSq(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static float SignedArea(ReadOnlySpan<Vector3> v)
    {
        float a = 0f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++) a += Cross(v[j].X, v[j].Z, v[i].X, v[i].Z);
        return a * 0.5f;
    }

    public static bool Contains(ReadOnlySpan<Vector3> v, float x, float z, float eps = 1e-4f)
    {
        var p = new Vector3(x, 0f, z);
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            if (Side(v[j], v[i], p) < -eps) return false;
        return true;
    }

    /// <summary>Height of the polygon's surface at (x, z), from the triangle fan around the first vertex.</summary>
    public static float HeightAt(ReadOnlySpan<Vector3> v, float x, float z)
    {
        var p = new Vector3(x, 0f, z);
        for (int i = 1; i + 1 < v.Length; i++)
        {
            Vector3 a = v[0], b = v[i], c = v[i + 1];
            float area = Side(a, b, c);
            if (MathF.Abs(area) < 1e-9f) continue;
            float w0 = Side(b, c, p) / area, w1 = Side(c, a, p) / area, w2 = 1f - w0 - w1;
            if (w0 >= -1e-4f && w1 >= -1e-4f && w2 >= -1e-4f) return w0 * a.Y + w1 * b.Y + w2 * c.Y;
        }
        float sum = 0f;
        foreach (var q in v) sum += q.Y;
        return sum / v.Length;
    }

    /// <summary>Closest point of segment a-b to p in the flat plane; the height follows the segment.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = dx * dx + dz * dz;
        float t = len > 1e-12f ? Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len, 0f, 1f) : 0f;
        return a + (b - a) * t;
    }

    /// <summary>Closest point of the polygon to p measured flat; its height lies on the polygon.</summary>
    public static Vector3 ClosestPoint(ReadOnlySpan<Vector3> v, Vector3 p)
    {
        if (Contains(v, p.X, p.Z)) return new Vector3(p.X, HeightAt(v, p.X, p.Z), p.Z);
        Vector3 best = v[0];
        float bestD = float.MaxValue;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var q = ClosestOnSegment(v[j], v[i], p);
            float d = DistXZSq(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>
    /// Keeps the part of a convex polygon on the left of a→b (keepLeft) or on its right; heights are interpolated
    /// along the cut edges. Returns the new vertex count.
    /// </summary>
    public static int ClipHalfPlane(ReadOnlySpan<Vector3> src, Span<Vector3> dst, Vector2 a, Vector2 b, bool keepLeft)
    {
        int n = 0;
        float ex = b.X - a.X, ez = b.Y - a.Y;
        float sign = keepLeft ? 1f : -1f;
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % src.Length];
            float sp = sign * Cross(ex, ez, p.X - a.X, p.Z - a.Y);
            float sq = sign * Cross(ex, ez, q.X - a.X, q.Z - a.Y);
            if (sp >= 0f) { if (n < dst.Length) dst[n++] = p; }
            if ((sp >= 0f) != (sq >= 0f) && sp != sq)
            {
                float t = sp / (sp - sq);
                if (t > 0f && t < 1f && n < dst.Length) dst[n++] = p + (q - p) * t;
            }
        }
        return RemoveDuplicates(dst[..n]);
    }

    static int RemoveDuplicates(Span<Vector3> v)
    {
        if (v.Length == 0) return 0;
        int n = 1;
        for (int i = 1; i < v.Length; i++)
            if (DistXZSq(v[i], v[n - 1]) > 1e-8f) v[n++] = v[i];
        if (n > 1 && DistXZSq(v[n - 1], v[0]) <= 1e-8f) n--;
        return n;
    }

    /// <summary>Separating-axis test of two convex flat shapes (polygon vs. footprint).</summary>
    public static bool Overlaps(ReadOnlySpan<Vector3> poly, ReadOnlySpan<Vector2> shape)
    {
        return !SeparatedBy(poly, shape, true) && !SeparatedBy(poly, shape, false);
    }

    static bool SeparatedBy(ReadOnlySpan<Vector3> poly, ReadOnlySpan<Vector2> shape, bool usePolyEdges)
    {
        int n = usePolyEdges ? poly.Length : shape.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a, b;
            if (usePolyEdges) { a = new(poly[i].X, poly[i].Z); var q = poly[(i + 1) % n]; b = new(q.X, q.Z); }
            else { a = shape[i]; b = shape[(i + 1) % n]; }
            float nx = -(b.Y - a.Y), nz = b.X - a.X;
            float min1 = float.MaxValue, max1 = float.MinValue, min2 = float.MaxValue, max2 = float.MinValue;
            foreach (var p in poly) { float d = p.X * nx + p.Z * nz; min1 = MathF.Min(min1, d); max1 = MathF.Max(max1, d); }
            foreach (var p in shape) { float d = p.X * nx + p.Y * nz; min2 = MathF.Min(min2, d); max2 = MathF.Max(max2, d); }
            float len = MathF.Sqrt(nx * nx + nz * nz);
            // Touching is not overlapping: a box that only grazes an edge carves nothing.
            if (max1 <= min2 + 1e-4f * len || max2 <= min1 + 1e-4f * len) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether edge a→b and edge c→d lie on one line, run opposite ways and overlap; the shared piece comes back
    /// in the direction of a→b, with heights taken along a→b.
    /// </summary>
    public static bool SharedSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 p0, out Vector3 p1)
    {
        p0 = p1 = default;
        float ux = b.X - a.X, uz = b.Z - a.Z;
        float len = MathF.Sqrt(ux * ux + uz * uz);
        if (len < 1e-5f) return false;
        ux /= len; uz /= len;
        if (MathF.Abs(Cross(ux, uz, c.X - a.X, c.Z - a.Z)) > WeldEpsilon) return false;
        if (MathF.Abs(Cross(ux, uz, d.X - a.X, d.Z - a.Z)) > WeldEpsilon) return false;
        float tc = (c.X - a.X) * ux + (c.Z - a.Z) * uz;
        float td = (d.X - a.X) * ux + (d.Z - a.Z) * uz;
        if (td >= tc) return false;
        float t0 = MathF.Max(0f, td), t1 = MathF.Min(len, tc);
        if (t1 - t0 < WeldEpsilon) return false;
        p0 = a + (b - a) * (t0 / len);
        p1 = a + (b - a) * (t1 / len);
        // Edges stacked at different heights (a bridge over a street) are not neighbours.
        float tm = (t0 + t1) * 0.5f;
        float yAB = a.Y + (b.Y - a.Y) * (tm / len);
        float yCD = tc - td > 1e-6f ? d.Y + (c.Y - d.Y) * ((tm - td) / (tc - td)) : c.Y;
        return MathF.Abs(yAB - yCD) <= 0.5f;
    }
}
