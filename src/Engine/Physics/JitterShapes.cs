using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A Jitter shape that knows the collider it was built for, so hits and contacts lead back to it.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    // Characters are capsules, and every shot meets them: the closed form instead of the iterative convex cast.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => ShapeRays.Capsule(Radius, Length * 0.5f, origin, direction, out normal, out lambda);
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderHullShape : PointCloudShape, IColliderShape
{
    public ColliderHullShape(Collider owner, JVector[] points) : base(points) { Owner = owner; Shift = JVector.Zero; }
    public Collider Owner { get; }
}

/// <summary>A collider's shape placed inside a compound body (offset from the centre of mass, rotated).</summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;

    // The wrapped shape's own ray test in its frame, rather than the iterative convex cast over the placed shape.
    // The placement is a rotation, so the ray's parameter and the normal's length carry over unchanged.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var m = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, m);
        var d = JVector.TransposedTransform(direction, m);
        bool hit = OriginalShape.LocalRayCast(o, d, out var n, out lambda);
        normal = JVector.Transform(n, m);
        return hit;
    }
}

/// <summary>Closed-form ray tests in a shape's own frame, with the conventions of the engine's convex ray cast.</summary>
internal static class ShapeRays
{
    const float OnSkin = 1e-5f;

    /// <summary>
    /// A ray against a capsule whose axis runs along y from −<paramref name="halfLength"/> to +<paramref name="halfLength"/>.
    /// A ray that starts inside or on it (within <see cref="OnSkin"/>) hits at once (λ 0, no normal); otherwise the first entry, with the outward
    /// normal there. λ is measured in lengths of <paramref name="direction"/>.
    /// </summary>
    public static bool Capsule(float radius, float halfLength, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float r2 = radius * radius;
        float oy = MathF.Max(-halfLength, MathF.Min(halfLength, origin.Y));
        float ix = origin.X, iy = origin.Y - oy, iz = origin.Z;
        // A start within rounding of the skin counts as on it.
        float skin = radius + OnSkin;
        if (ix * ix + iy * iy + iz * iz <= skin * skin) return true;

        float best = float.PositiveInfinity;
        // The side: the infinite cylinder about y, kept where it lies between the caps' centres.
        float a = direction.X * direction.X + direction.Z * direction.Z;
        float b = origin.X * direction.X + origin.Z * direction.Z;
        float c = origin.X * origin.X + origin.Z * origin.Z - r2;
        if (a > 1e-24f)
        {
            float disc = b * b - a * c;
            if (disc < 0f) return false; // the line never comes within the radius of the axis
            float t = (-b - MathF.Sqrt(disc)) / a;
            float y = origin.Y + t * direction.Y;
            if (t >= 0f && y >= -halfLength && y <= halfLength) best = t;
        }
        else if (c > 0f) return false; // along the axis, outside the radius
        // The caps: whole spheres, since the first entry into the union is the first entry into any part of it.
        if (best == float.PositiveInfinity)
        {
            best = MathF.Min(SphereEntry(origin, direction, halfLength, r2), SphereEntry(origin, direction, -halfLength, r2));
            if (best == float.PositiveInfinity) return false;
        }
        lambda = best;
        var p = origin + best * direction;
        var n = new JVector(p.X, p.Y - MathF.Max(-halfLength, MathF.Min(halfLength, p.Y)), p.Z);
        float len = n.Length();
        normal = len > 0f ? n * (1f / len) : JVector.Zero;
        return true;
    }

    // The first entry of a ray that starts outside into the sphere at (0, y, 0), or +∞.
    static float SphereEntry(in JVector origin, in JVector direction, float y, float r2)
    {
        var o = new JVector(origin.X, origin.Y - y, origin.Z);
        float a = JVector.Dot(direction, direction);
        float b = JVector.Dot(o, direction);
        float c = JVector.Dot(o, o) - r2;
        float disc = b * b - a * c;
        if (disc < 0f || a <= 0f) return float.PositiveInfinity;
        float t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f ? t : float.PositiveInfinity;
    }
}

internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(Q(q));

    /// <summary>World inverse inertia applied to a vector.</summary>
    public static Vector3 MulInvInertia(in JSymmetricMatrix m, Vector3 v)
    {
        var jv = V(v);
        return V(JVector.Transform(jv, m));
    }
}
