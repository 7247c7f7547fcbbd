using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;

namespace Game.Cameras;

/// <summary>Null-safe showing, hiding and destroying of scene objects (the camera framework's object helpers).</summary>
public static class Debug
{
    public static void SetVisible(GameObject? obj, bool status, bool includeInactive)
    {
        if (!obj.IsAlive()) return;
        foreach (var r in obj!.GetComponentsInChildren<Renderer>(includeInactive)) r.Enabled = status;
    }

    public static bool IsActive(GameObject? obj) => obj.IsAlive() && obj!.ActiveSelf;

    public static void SetActive(GameObject? obj, bool status)
    {
        if (obj.IsAlive()) obj!.SetActive(status);
    }

    /// <summary>A deferred destroy while the game runs; there are no editor tools, so the flag changes nothing.</summary>
    public static void Destroy(EngineObject? obj, bool allowDestroyingAssets = false) => EngineObject.Destroy(obj);
}

/// <summary>Angles in radians: yaw about world up from +Z toward +X, pitch positive upward.</summary>
public static class Math
{
    public static float Sqr(float x) => x * x;

    public static void ToSpherical(Vector3 dir, out float rotX, out float rotY)
    {
        rotX = MathF.Atan2(dir.X, dir.Z);
        rotY = MathF.Atan2(dir.Y, MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z));
    }

    public static void ToCartesian(float rotX, float rotY, out Vector3 dir)
        => dir = new Vector3(MathF.Sin(rotX) * MathF.Cos(rotY), MathF.Sin(rotY), MathF.Cos(rotX) * MathF.Cos(rotY));

    public static Vector3 VectorXZ(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float len = flat.Length();
        return len > 1e-5f ? flat / len : Vector3.Zero;
    }

    /// <summary>Removes roll: the look rotation of q's forward with the world up.</summary>
    public static void CorrectRotationUp(ref Quaternion q) => q = Quaternions.LookRotation(q.Rotate(Vectors.Forward), Vectors.Up);

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);
}

/// <summary>Easing between two values; t is not clamped.</summary>
public static class Interpolation
{
    public static float Lerp(float a, float b, float t) => (1f - t) * a + t * b;

    public static float LerpS(float a, float b, float t)
    {
        float s = 3f * t * t - 2f * t * t * t;
        return (1f - s) * a + s * b;
    }

    static float S2(float t) => t + t * t - t * t * t;

    public static float LerpS2(float a, float b, float t)
    {
        float s = S2(t);
        return (1f - s) * a + s * b;
    }

    public static Vector2 LerpS2(Vector2 a, Vector2 b, float t)
    {
        float s = S2(t);
        return (1f - s) * a + s * b;
    }

    public static Vector3 LerpS2(Vector3 a, Vector3 b, float t)
    {
        float s = S2(t);
        return (1f - s) * a + s * b;
    }

    /// <summary>The mirror of <see cref="LerpS2(float,float,float)"/>: b at t = 0, a at t = 1.</summary>
    public static float LerpS3(float a, float b, float t)
    {
        float s = S2(t);
        return s * a + (1f - s) * b;
    }
}

/// <summary>Whole-file text reading and writing in UTF-8.</summary>
public static class IO
{
    /// <summary>The file's text, or null when it does not exist; other failures reach the caller.</summary>
    public static string? ReadTextFile(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;

    public static void WriteTextFile(string path, string text) => File.WriteAllText(path, text, new UTF8Encoding(false));
}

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
        go.Transform.Rotate(Vectors.Right, 180f);
        go.SetActive(true);
        return go;
    }

    public static void Generate(GameObject obj, float radiusA, float radiusB, float thickness, int segments)
    {
        var filter = obj.GetComponent<MeshFilter>();
        if (filter?.Mesh is { } mesh) GenerateGeometry(mesh, radiusA, radiusB, thickness, segments);
    }

    public static void GenerateGeometry(Mesh mesh, float radiusA, float radiusB, float thickness, int segments)
    {
        radiusA = Mathf.Clamp(radiusA, 0f, 100f);
        radiusB = Mathf.Clamp(radiusB, 0f, 100f);
        thickness = Mathf.Clamp(thickness, 0f, 100f);
        segments = Mathf.Clamp(segments, 3, 100);

        var vertices = new Vector3[segments * 2];
        var normals = new Vector3[segments * 2];
        var uv = new Vector2[segments * 2];
        for (int i = 0; i < segments; i++)
        {
            float theta = 2f * MathF.PI * i / segments;
            float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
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
