using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>The small plane geometry the HUD marks need: rectangles and segment crossings in x and y.</summary>
public static class FastMath
{
    public static bool PointInRect(Vector3 p, Rect rect)
        => p.Y >= rect.YMin && p.X >= rect.XMin && p.X <= rect.XMin + rect.Width && p.Y <= rect.YMin + rect.Height;

    /// <summary>The vector scaled to <paramref name="size"/>; the zero vector when it has no direction.</summary>
    public static Vector3 SetVectorLength(Vector3 vector, float size)
    {
        float length = vector.Length();
        return length > 0.00001f ? vector / length * size : Vector3.Zero;
    }

    /// <summary>Where segments a1–a2 and b1–b2 cross in x and y, both ends included; z follows along a.</summary>
    public static bool Intersects(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2, out Vector3 intersection)
    {
        intersection = Vector3.Zero;
        var d = a2 - a1;
        var e = b2 - b1;
        var f = b1 - a1;
        float denominator = Cross(d, e);
        if (denominator == 0f) return false;
        float t = Cross(f, e) / denominator;
        float s = Cross(f, d) / denominator;
        if (t < 0f || t > 1f || s < 0f || s > 1f) return false;
        intersection = a1 + t * (a2 - a1);
        return true;
    }

    /// <summary>Where the segment leaves the rectangle: right, left, top, then bottom edge; zero when it crosses none.</summary>
    public static Vector3 LineIntersectionRect(Vector3 start, Vector3 end, Rect rect)
    {
        float xMin = rect.XMin, xMax = rect.XMax, yMin = rect.YMin, yMax = rect.YMax;
        if (Intersects(start, end, new Vector3(xMax, yMin, 0f), new Vector3(xMax, yMax, 0f), out var p)) return p;
        if (Intersects(start, end, new Vector3(xMin, yMin, 0f), new Vector3(xMin, yMax, 0f), out p)) return p;
        if (Intersects(start, end, new Vector3(xMin, yMax, 0f), new Vector3(xMax, yMax, 0f), out p)) return p;
        if (Intersects(start, end, new Vector3(xMin, yMin, 0f), new Vector3(xMax, yMin, 0f), out p)) return p;
        return Vector3.Zero;
    }

    static float Cross(Vector3 u, Vector3 v) => u.X * v.Y - u.Y * v.X;
}
