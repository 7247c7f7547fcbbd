/*
 * Builds a ring mesh in the XZ plane from two radii and a thickness. Create makes a new object
 * with an unlit material, and Generate refills the mesh of an existing one; both rely on
 * GenerateGeometry, which replaces the whole mesh.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Cameras;

/// <summary>A flat elliptic ring that shows a dead zone around a follow target.</summary>
public static class RingPrimitive
{
    public static GameObject Create(float radiusA, float radiusB, float thickness, int segments, Color color)
    {
        var go = new GameObject("DebugRing", active: false);
        var mesh = new Mesh("DebugRing");
        GenerateGeometry(mesh, radiusA, radiusB, thickness, segments);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("VertexLit") { Color = color, Unlit = true };
        // The normals point down in the mesh, so half a turn about the right axis makes the ring
        // face up.
        go.Transform.Rotate(Vectors.Right, 180f);
        go.SetActive(true);
        return go;
    }

    public static void Generate(GameObject obj, float radiusA, float radiusB, float thickness, int segments)
    {
        var filter = obj.GetComponent<MeshFilter>();
        // An object without a filter or mesh is left as it is.
        if (filter?.Mesh is { } mesh) GenerateGeometry(mesh, radiusA, radiusB, thickness, segments);
    }

    public static void GenerateGeometry(Mesh mesh, float radiusA, float radiusB, float thickness, int segments)
    {
        radiusA = Mathf.Clamp(radiusA, 0f, 100f);
        radiusB = Mathf.Clamp(radiusB, 0f, 100f);
        thickness = Mathf.Clamp(thickness, 0f, 100f);
        // Fewer than 3 segments enclose no area, so smaller counts, zero and negatives included,
        // become 3.
        segments = Mathf.Clamp(segments, 3, 100);

        var vertices = new Vector3[segments * 2];
        var normals = new Vector3[segments * 2];
        var uv = new Vector2[segments * 2];
        for (int i = 0; i < segments; i++)
        {
            float theta = 2f * MathF.PI * i / segments;
            float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
            // Even indices hold the outer edge and odd ones the inner edge. The triangle loop
            // depends on this pairing.
            vertices[i * 2] = new Vector3(radiusA * sin, 0, radiusB * cos);
            vertices[i * 2 + 1] = new Vector3((radiusA - thickness) * sin, 0, (radiusB - thickness) * cos);
            normals[i * 2] = normals[i * 2 + 1] = -Vectors.Up;
            float scale = radiusB != 0f ? radiusA / radiusB : 1f;
            uv[i * 2] = new Vector2(0.5f + 0.5f * sin, 0.5f + 0.5f * cos) * scale;
            uv[i * 2 + 1] = new Vector2(0.5f + 0.5f * sin, 0.5f + 0.5f * cos);
        }
        var triangles = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            // The modulo joins the last segment to the first: with 4 segments, i = 3 gives a = 6,
            // b = 7, c = 0 and d = 1.
            int a = i * 2, b = i * 2 + 1, c = (i + 1) % segments * 2, d = c + 1;
            // Written one way, then reversed, as the ring faces down before its 180 degree turn.
            triangles[i * 6 + 0] = c; triangles[i * 6 + 1] = b; triangles[i * 6 + 2] = a;
            triangles[i * 6 + 3] = c; triangles[i * 6 + 4] = d; triangles[i * 6 + 5] = b;
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.UV = uv;
        mesh.Colors = null;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        mesh.MarkChanged();
    }
}
