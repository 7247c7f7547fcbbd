using System.Numerics;

namespace Engine.Rendering;

/// <summary>Six planes facing inward (a point p is inside a plane when dot(N, p) + D ≥ 0).</summary>
public struct Frustum
{
    public Plane Left, Right, Bottom, Top, Near, Far;

    /// <summary>The frustum of a view-projection matrix (row vectors, GL clip space).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            Left = Make(c4 + c1),
            Right = Make(c4 - c1),
            Bottom = Make(c4 + c2),
            Top = Make(c4 - c2),
            Near = Make(c4 + c3),
            Far = Make(c4 - c3),
        };
    }

    static Plane Make(Vector4 v)
    {
        float len = new Vector3(v.X, v.Y, v.Z).Length();
        return len > 0f ? new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len) : new Plane(0, 0, 0, 1);
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds b)
        => Inside(Left, b) && Inside(Right, b) && Inside(Bottom, b) && Inside(Top, b) && Inside(Near, b) && Inside(Far, b);

    public readonly bool Contains(Vector3 p)
        => Dist(Left, p) >= 0 && Dist(Right, p) >= 0 && Dist(Bottom, p) >= 0 && Dist(Top, p) >= 0 && Dist(Near, p) >= 0 && Dist(Far, p) >= 0;

    static float Dist(in Plane pl, Vector3 p) => Vector3.Dot(pl.Normal, p) + pl.D;

    static bool Inside(in Plane pl, in Bounds b)
    {
        // The box's extent along the plane normal.
        float r = b.Extents.X * MathF.Abs(pl.Normal.X) + b.Extents.Y * MathF.Abs(pl.Normal.Y) + b.Extents.Z * MathF.Abs(pl.Normal.Z);
        return Dist(pl, b.Center) >= -r;
    }
}

/// <summary>The decisions of what a camera draws: layer mask, distance and frustum.</summary>
public static class Culling
{
    public static bool LayerVisible(int layer, int cullingMask) => (uint)layer < 32u && (cullingMask & (1 << layer)) != 0;

    /// <summary>Culled when the nearest point of the box is farther than <paramref name="maxDistance"/> (0 or less: no limit).</summary>
    public static bool WithinDistance(in Bounds b, Vector3 eye, float maxDistance)
        => maxDistance <= 0f || Vector3.DistanceSquared(b.ClosestPoint(eye), eye) <= maxDistance * maxDistance;

    public static bool IsVisible(in Frustum f, in Bounds b, int layer, int cullingMask, Vector3 eye, float maxDistance)
        => LayerVisible(layer, cullingMask) && WithinDistance(b, eye, maxDistance) && f.Intersects(b);

    /// <summary>The world-space box around local bounds under a transform matrix (row vectors).</summary>
    public static Bounds TransformBounds(in Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { Center = c, Extents = ext };
    }
}
