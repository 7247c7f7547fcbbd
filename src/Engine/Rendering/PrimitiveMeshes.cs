/*
 * Turns a primitive type, or a set of dimensions, into a triangle mesh with positions, normals and
 * texture coordinates. Build picks fixed sizes and hands over to a shape method. Each shape method
 * fills a fresh Builder, adding vertices before the triangles that index them, and ends in ToMesh.
 * Sphere and Capsule share Rings, which depends on the row order in which their vertices were
 * added. No state outlives a call; Mesh.Primitive does the caching.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Low-poly primitive meshes built in code (there is no asset pipeline).</summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Mesh.Primitive calls this on the first request for a type and keeps the result; a value
    /// outside the enum throws before anything is stored. Capsule and cylinder come out 2 high and
    /// 1 wide.
    /// </summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.One),
        PrimitiveType.Sphere => Sphere(0.5f, 16, 10),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 12, 4),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 16),
        PrimitiveType.Plane => Plane(10f, 10f),
        PrimitiveType.Quad => Quad(1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// V, N and UV run in parallel, so one index in T picks position, normal and texture coordinate
    /// together. A corner that needs two normals must be added twice.
    /// </summary>
    sealed class Builder
    {
        public readonly List<Vector3> V = new(), N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv) { V.Add(v); N.Add(n); UV.Add(uv); return V.Count - 1; }

        /// <summary>A quad a-b-c-d, clockwise seen from the side the normal points to.</summary>
        public void Quad(int a, int b, int c, int d) { T.Add(a); T.Add(b); T.Add(c); T.Add(a); T.Add(c); T.Add(d); }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name) { Vertices = V.ToArray(), Normals = N.ToArray(), UV = UV.ToArray(), Triangles = T.ToArray() };
            // Setting the arrays leaves Bounds at its default, so it has to be worked out once the
            // vertices are in.
            m.RecalculateBounds();
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        // Each face: normal, right, up, seen from outside.
        ReadOnlySpan<(Vector3 n, Vector3 r, Vector3 u)> faces =
        [
            (Vectors.Forward, Vectors.Left, Vectors.Up),
            (Vectors.Back, Vectors.Right, Vectors.Up),
            (Vectors.Right, Vectors.Forward, Vectors.Up),
            (Vectors.Left, Vectors.Back, Vectors.Up),
            (Vectors.Up, Vectors.Right, Vectors.Forward),
            (Vectors.Down, Vectors.Right, Vectors.Back),
        ];
        // Four new vertices per face, 24 in all, keep the normals flat up to the edges.
        foreach (var (n, r, u) in faces)
        {
            // The directions lie along axes, so multiplying by the half size keeps one signed
            // extent: for size (2, 4, 6), Forward gives the centre (0, 0, 3).
            Vector3 c = n * h, rr = r * h, uu = u * h;
            int a = b.Add(c - rr - uu, n, new Vector2(0, 1));
            int bb = b.Add(c - rr + uu, n, new Vector2(0, 0));
            int cc = b.Add(c + rr + uu, n, new Vector2(1, 0));
            int d = b.Add(c + rr - uu, n, new Vector2(1, 1));
            b.Quad(a, bb, cc, d);
        }
        return b.ToMesh("Cube");
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first one's positions with u = 1 instead of 0, so the
            // texture closes at the seam. With 16 segments and 10 rings this makes 11 rows of 17
            // vertices.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Add(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Rings(b, 0, segments, rings);
        return b.ToMesh("Sphere");
    }

    // Rings of (segments + 1) vertices from the top down; faces outward.
    static void Rings(Builder b, int first, int segments, int rings)
    {
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Seen from outside, theta grows to the left, so going down and then across is
                // clockwise. With 16 segments, r = 1 and s = 2 give the quad 19, 36, 37, 20.
                int a = first + r * row + s, c = a + row;
                b.Quad(a, c, c + 1, a + 1);
            }
    }

    /// <summary>A capsule along y, <paramref name="height"/> tall including its caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new Builder();
        // A height below twice the radius leaves no straight part, and the result is a full sphere
        // taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        // Counts bands, not rows: 4 cap rings give 9 bands between 10 rows.
        int rings = capRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            // Top cap rings 0..capRings, then bottom cap.
            bool top = r <= capRings;
            // The equator appears twice: with 4 cap rings, rows 4 and 5 both have phi at 90°, one
            // raised and one lowered by half. The band between them is the straight side.
            float phi = top ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f + MathF.PI * 0.5f * (r - capRings - 1) / capRings;
            float yOff = top ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Add(n * radius + new Vector3(0, yOff, 0), n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Rings(b, 0, segments, rings);
        return b.ToMesh("Capsule");
    }

    /// <summary>A closed cylinder along y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new Builder();
        float h = height * 0.5f;
        int side = b.V.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            // Top vertices take even offsets and bottom ones odd, which the side quads below rely
            // on.
            b.Add(n * radius + new Vector3(0, h, 0), n, new Vector2((float)s / segments, 0));
            b.Add(n * radius - new Vector3(0, h, 0), n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = side + s * 2;
            b.Quad(a, a + 1, a + 3, a + 2);
        }
        foreach (float sign in new[] { 1f, -1f })
        {
            // The caps add their own rim vertices because their normals point along y, not outward
            // like the side's.
            var n = new Vector3(0, sign, 0);
            int centre = b.Add(new Vector3(0, h * sign, 0), n, new Vector2(0.5f, 0.5f));
            int ring = b.V.Count;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                b.Add(new Vector3(MathF.Sin(theta) * radius, h * sign, MathF.Cos(theta) * radius), n,
                    new Vector2(0.5f + MathF.Sin(theta) * 0.5f, 0.5f + MathF.Cos(theta) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                // Growing theta runs clockwise seen from above but anticlockwise from below, so
                // the bottom fan swaps its last two corners.
                if (sign > 0) { b.T.Add(centre); b.T.Add(ring + s); b.T.Add(ring + s + 1); }
                else { b.T.Add(centre); b.T.Add(ring + s + 1); b.T.Add(ring + s); }
            }
        }
        return b.ToMesh("Cylinder");
    }

    /// <summary>A flat plane facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var b = new Builder();
        float w = width * 0.5f, d = depth * 0.5f;
        // Here v grows with z, while on the box's top face it is 0 at the forward edge.
        int a = b.Add(new Vector3(-w, 0, -d), Vectors.Up, new Vector2(0, 0));
        int bb = b.Add(new Vector3(-w, 0, d), Vectors.Up, new Vector2(0, 1));
        int c = b.Add(new Vector3(w, 0, d), Vectors.Up, new Vector2(1, 1));
        int dd = b.Add(new Vector3(w, 0, -d), Vectors.Up, new Vector2(1, 0));
        b.Quad(a, bb, c, dd);
        return b.ToMesh("Plane");
    }

    /// <summary>A quad in the xy plane facing -z (toward a default camera).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new Builder();
        float w = width * 0.5f, h = height * 0.5f;
        // Same corner order and texture layout as the box's back face, with v = 0 at the top.
        int a = b.Add(new Vector3(-w, -h, 0), Vectors.Back, new Vector2(0, 1));
        int bb = b.Add(new Vector3(-w, h, 0), Vectors.Back, new Vector2(0, 0));
        int c = b.Add(new Vector3(w, h, 0), Vectors.Back, new Vector2(1, 0));
        int d = b.Add(new Vector3(w, -h, 0), Vectors.Back, new Vector2(1, 1));
        b.Quad(a, bb, c, d);
        return b.ToMesh("Quad");
    }
}
