/*
 * Runs StaticBatching.Combine on small scenes of cubes and checks how they are grouped: by sector,
 * material and draw distance, with a cap on the vertices of one mesh. Each test parents its cubes
 * to one root, combines them with a chosen sector size, then reads the returned objects through
 * their MeshFilter and MeshRenderer. The positions are picked so that the expected groups follow
 * from dividing x by the sector size. xUnit builds a new instance for each test, so each runs in
 * its own HeadlessHost, ended by Dispose.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class StaticBatchingTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Combine_MergesPerSectorAndMaterial_InWorldSpace_AndHidesTheSources()
    {
        var root = new GameObject("City");
        var red = new Material("Red");
        // Textured, so it cannot share the red mesh through a palette.
        var blue = new Material("Blue") { MainTexture = new Texture2D(2, 2) };
        // Kept so that the source renderers can be checked after the merge.
        var boxes = new List<GameObject>();
        // Two boxes in sector (0, 0) sharing red, one blue there, one red in sector (1, 0).
        foreach (var (pos, mat) in new[] { (new Vector3(10, 0, 10), red), (new Vector3(20, 0, 10), red), (new Vector3(30, 0, 10), blue), (new Vector3(150, 0, 10), red) })
        {
            var box = Primitives.Create(PrimitiveType.Cube, "Box", mat);
            box.Transform.SetParent(root.Transform);
            box.Transform.Position = pos;
            // A unit cube scaled by 2 reaches 1 to each side of its centre, so the red pair at x =
            // 10 and x = 20 spans 9 to 21.
            box.Transform.LocalScale = new Vector3(2f);
            boxes.Add(box);
        }

        var combined = StaticBatching.Combine(root, 100f);

        Assert.Equal(3, combined.Count);
        // This relies on the group of the first box, red in sector (0, 0), coming first in the
        // result.
        var first = combined[0].GetComponent<MeshFilter>()!.SharedMesh!;
        // Two cubes of 24 vertices each.
        Assert.Equal(48, first.VertexCount);
        Assert.Same(red, combined[0].GetComponent<MeshRenderer>()!.SharedMaterial);
        // World space: the merged bounds span both red boxes of the sector.
        Assert.Equal(9f, first.Bounds.Min.X, 3);
        Assert.Equal(21f, first.Bounds.Max.X, 3);
        Assert.All(boxes, b => Assert.False(b.GetComponent<MeshRenderer>()!.Visible));
        // The second box's indices must be shifted past the first box's vertices, and none may
        // point beyond the merged array.
        Assert.All(first.Triangles, i => Assert.InRange(i, 0, first.VertexCount - 1));
    }

    [Fact]
    public void Combine_SplitsMeshesThatWouldPassTheVertexLimit()
    {
        var root = new GameObject("Many");
        var mat = new Material();
        // 24 vertices per box: 3,000 boxes need two meshes.
        for (int i = 0; i < 3000; i++)
        {
            var box = Primitives.Create(PrimitiveType.Cube, "Box", mat);
            box.Transform.SetParent(root.Transform);
            // A grid of 50 by 60 positions stays within one 1000-wide sector, so only the vertex
            // limit can split its 72,000 vertices.
            box.Transform.Position = new Vector3(i % 50, 0, i / 50);
        }
        var combined = StaticBatching.Combine(root, 1000f);
        Assert.Equal(2, combined.Count);
        Assert.All(combined, c => Assert.True(c.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount <= StaticBatching.MaxVertices));
    }

    /// <summary>
    /// The draw distance is set before Combine runs because it decides which boxes may merge; the
    /// default of 0 marks the big boxes in these tests.
    /// </summary>
    static GameObject Box(GameObject root, Vector3 position, Material material, float drawDistance = 0f)
    {
        var box = Primitives.Create(PrimitiveType.Cube, "Box", material);
        box.Transform.SetParent(root.Transform);
        box.Transform.Position = position;
        box.GetComponent<MeshRenderer>()!.DrawDistance = drawDistance;
        return box;
    }

    [Fact]
    public void Combine_MergesDetailApart_OnItsOwnGrid_AndKeepsItsDrawDistance()
    {
        var root = new GameObject("City");
        var stone = new Material("Stone");
        // Two big boxes and two detail boxes 140 m apart, and one detail box of another distance beside the first.
        Box(root, new Vector3(10, 0, 10), stone);
        Box(root, new Vector3(150, 0, 10), stone);
        Box(root, new Vector3(12, 0, 10), stone, drawDistance: 50f);
        Box(root, new Vector3(152, 0, 10), stone, drawDistance: 50f);
        Box(root, new Vector3(14, 0, 10), stone, drawDistance: 80f);

        // At 400 the big boxes at x = 10 and 150 fall in one sector; at 100 the detail boxes at x
        // = 12 and 152 fall in sectors 0 and 1.
        var combined = StaticBatching.Combine(root, sectorSize: 400f, detailSectorSize: 100f);

        var merged = combined.Select(c => (Renderer: c.GetComponent<MeshRenderer>()!, Mesh: c.GetComponent<MeshFilter>()!.SharedMesh!)).ToList();
        // The big boxes share one block; the detail boxes of each distance merge per detail sector.
        var big = Assert.Single(merged, m => m.Renderer.DrawDistance == 0f);
        Assert.Equal(48, big.Mesh.VertexCount);
        // Sorted by position, so the test does not depend on the order of the result.
        var fifty = merged.Where(m => m.Renderer.DrawDistance == 50f).OrderBy(m => m.Mesh.Bounds.Center.X).ToList();
        Assert.Equal(2, fifty.Count);
        Assert.Equal(12f, fifty[0].Mesh.Bounds.Center.X, 3);
        Assert.Equal(152f, fifty[1].Mesh.Bounds.Center.X, 3);
        var eighty = Assert.Single(merged, m => m.Renderer.DrawDistance == 80f);
        Assert.Equal(14f, eighty.Mesh.Bounds.Center.X, 3);
        Assert.Equal(4, merged.Count);
    }

    [Fact]
    public void Combine_WithoutDetailSectors_MergesDetailOnTheMainGrid()
    {
        var root = new GameObject("City");
        var stone = new Material("Stone");
        Box(root, new Vector3(10, 0, 10), stone, drawDistance: 50f);
        Box(root, new Vector3(150, 0, 10), stone, drawDistance: 50f);

        // Without a detail size both boxes, 140 apart, fall in the same 400-wide sector and give
        // one mesh.
        var detail = Assert.Single(StaticBatching.Combine(root, 400f));

        Assert.Equal(50f, detail.GetComponent<MeshRenderer>()!.DrawDistance);
        Assert.Throws<ArgumentOutOfRangeException>(() => StaticBatching.Combine(root, 400f, detailSectorSize: -1f));
    }
}
