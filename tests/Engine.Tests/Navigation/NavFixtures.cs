using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

static class NavFixtures
{
    /// <summary>A w×h grid of square cells; cells where skip is true are left out, area picks each cell's area.</summary>
    public static NavMeshData Grid(int w, int h, float cell = 1f, Func<int, int, bool>? skip = null, Func<int, int, int>? area = null,
        Action<NavMeshBuilder>? more = null)
    {
        var b = new NavMeshBuilder();
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                if (skip?.Invoke(x, z) == true) continue;
                b.AddPolygon(Square(x * cell, z * cell, cell, cell), area?.Invoke(x, z) ?? NavMeshBuilder.Walkable);
            }
        more?.Invoke(b);
        return b.Build();
    }

    public static Vector3[] Square(float x, float z, float w, float d, float y = 0f)
        => [new(x, y, z), new(x + w, y, z), new(x + w, y, z + d), new(x, y, z + d)];

    public static float Length(ReadOnlySpan<Vector3> corners)
    {
        float l = 0f;
        for (int i = 1; i < corners.Length; i++) l += Vector3.Distance(corners[i - 1], corners[i]);
        return l;
    }

    /// <summary>Asserts every point along the corners lies on the mesh (within a few centimetres).</summary>
    public static void AssertOnMesh(NavMeshData mesh, ReadOnlySpan<Vector3> corners)
    {
        for (int i = 1; i < corners.Length; i++)
            for (int s = 0; s <= 20; s++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], s / 20f);
                Assert.True(mesh.SamplePosition(p, out var hit, 1f, NavMesh.AllAreas), $"no mesh near {p}");
                Assert.True(hit.Distance < 0.03f, $"path leaves the mesh at {p} (nearest {hit.Position})");
            }
    }
}
