using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Hidden faces left out of merged geometry, the facing layout, and plain materials sharing a mesh.</summary>
public class StaticBatchingCullingTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static GameObject Box(GameObject root, Vector3 centre, Vector3 size, Material material, int layer = 0, Quaternion? rotation = null)
    {
        var box = Primitives.Create(PrimitiveType.Cube, "Box", material);
        box.Layer = layer;
        box.Transform.SetParent(root.Transform);
        box.Transform.Position = centre;
        if (rotation is { } r) box.Transform.Rotation = r;
        box.Transform.LocalScale = size;
        box.AddComponent<BoxCollider>();
        return box;
    }

    static Mesh Merged(List<GameObject> combined) => Assert.Single(combined).GetComponent<MeshFilter>()!.SharedMesh!;

    static List<Vector3> FaceNormalsAt(Mesh mesh, Func<Vector3, bool> where)
    {
        var list = new List<Vector3>();
        for (int t = 0; t + 2 < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var b = mesh.Vertices[mesh.Triangles[t + 1]];
            var c = mesh.Vertices[mesh.Triangles[t + 2]];
            if (where((a + b + c) / 3f)) list.Add(Vector3.Normalize(Vector3.Cross(b - a, c - a)));
        }
        return list;
    }

    public static TheoryData<string, Vector3, Vector3, int> Neighbours => new()
    {
        // A 1 m box on a slab: its bottom (2 triangles) rests on the slab's top, which stays (it shows around it).
        { "resting on a slab", new Vector3(0f, 0.5f, 0f), Vector3.One, 22 },
        // A box against the slab's side with a face the same size: both touching faces go.
        { "flush neighbour", new Vector3(1.5f, -0.5f, 0f), new Vector3(1f, 1f, 2f), 20 },
        // Overlapping the slab's edge: only its face inside the slab goes.
        { "overlapping", new Vector3(1f, -0.5f, 0f), Vector3.One, 22 },
        // A box sunk halfway into the slab: its bottom lies inside, its sides stick out and stay.
        { "sunk halfway", new Vector3(0f, 0f, 0f), Vector3.One, 22 },
        // A box wholly inside the slab: nothing of it can be seen.
        { "buried", new Vector3(0f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), 12 },
        // A gap of a centimetre: nothing touches, nothing goes.
        { "apart", new Vector3(0f, 0.51f, 0f), Vector3.One, 24 },
        // A bottom larger than the top it rests on is only partly covered and stays; the top below is covered.
        { "overhanging", new Vector3(0f, 1f, 0f), new Vector3(3f, 1f, 3f), 22 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Combine_LeavesOutOnlyWhollyCoveredTriangles(string name, Vector3 centre, Vector3 size, int triangles)
    {
        var root = new GameObject("City");
        var mat = new Material("Stone");
        // The slab: 2 m wide, 1 m thick, top at y = 0 ("overhanging" stands on a 1 m box on it instead).
        Box(root, new Vector3(0f, -0.5f, 0f), name == "overhanging" ? new Vector3(1f, 1f, 1f) : new Vector3(2f, 1f, 2f), mat);
        if (name == "overhanging") root.Transform.GetChild(0).Position = new Vector3(0f, 0f, 0f);
        Box(root, centre, size, mat);

        var mesh = Merged(StaticBatching.Combine(root, 100f));

        Assert.Equal(triangles, mesh.Triangles.Length / 3);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Fact]
    public void Combine_KeepsFacesCoveredByOtherLayersSeeThroughOpenOrTriggerBoxesAndNonBoxes()
    {
        var root = new GameObject("City");
        var stone = new Material("Stone");
        var glass = new Material("Glass") { Transparent = true };
        Box(root, new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f), stone);
        // Another layer may be culled on its own, so it neither hides nor is hidden.
        Box(root, new Vector3(0f, 0.5f, 0f), Vector3.One, stone, layer: 3);
        // A see-through slab hides nothing behind it.
        Box(root, new Vector3(10f, -0.5f, 0f), new Vector3(2f, 1f, 2f), glass);
        Box(root, new Vector3(10f, 0.5f, 0f), Vector3.One, stone);
        // A box without a collider, or with a trigger (water), may hold the eye: it hides nothing.
        var open = Box(root, new Vector3(30f, -0.5f, 0f), new Vector3(2f, 1f, 2f), stone);
        EngineObject.DestroyImmediate(open.GetComponent<BoxCollider>()!);
        Box(root, new Vector3(30f, 0.5f, 0f), Vector3.One, stone);
        Box(root, new Vector3(40f, -0.5f, 0f), new Vector3(2f, 1f, 2f), stone).GetComponent<BoxCollider>()!.IsTrigger = true;
        Box(root, new Vector3(40f, 0.5f, 0f), Vector3.One, stone);
        // A sphere is no solid box: the one resting in it keeps its bottom.
        var ball = Primitives.Create(PrimitiveType.Sphere, "Ball", stone);
        ball.Transform.SetParent(root.Transform);
        ball.Transform.Position = new Vector3(20f, 0f, 0f);
        ball.Transform.LocalScale = new Vector3(4f);
        Box(root, new Vector3(20f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f), stone);

        var combined = StaticBatching.Combine(root, 100f);

        int Triangles(Material m, int layer) => combined.Where(c => c.Layer == layer && c.GetComponent<MeshRenderer>()!.SharedMaterial == m)
            .Sum(c => c.GetComponent<MeshFilter>()!.SharedMesh!.Triangles.Length / 3);
        var sphere = Mesh.Primitive(PrimitiveType.Sphere).Triangles.Length / 3;
        Assert.Equal(12, Triangles(stone, 3));
        Assert.Equal(12, Triangles(glass, 0));
        Assert.Equal(12 + 12 + 12 + 4 * 12 + sphere, Triangles(stone, 0));
    }

    public static TheoryData<float, float, bool> Lifetimes => new()
    {
        // The enclosing solid's draw distance, the buried box's, whether the buried box's faces go.
        { 0f, 0f, true },
        { 0f, 100f, true },
        { 300f, 100f, true },
        { 300f, 300f, true },
        // The solid ends sooner than what it hides: past its distance the hidden faces would be a hole.
        { 300f, 0f, false },
        { 100f, 300f, false },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void Combine_ASolidHidesOnlyWhatItOutlasts(float solidDistance, float buriedDistance, bool hidden)
    {
        var root = new GameObject("City");
        var stone = new Material("Stone");
        Box(root, Vector3.Zero, new Vector3(2f), stone).GetComponent<MeshRenderer>()!.DrawDistance = solidDistance;
        Box(root, Vector3.Zero, Vector3.One, stone).GetComponent<MeshRenderer>()!.DrawDistance = buriedDistance;

        var combined = StaticBatching.Combine(root, 100f);

        int triangles = combined.Sum(c => c.GetComponent<MeshFilter>()!.SharedMesh!.Triangles.Length / 3);
        Assert.Equal(hidden ? 12 : 24, triangles);
    }

    [Fact]
    public void Combine_RotatedAndScaledBoxesHideByTheirTrueShape()
    {
        var root = new GameObject("City");
        var mat = new Material("Stone");
        var turn = Quaternions.Euler(0f, 30f, 0f);
        var at = new Vector3(50f, 0f, 50f);
        // A long, turned slab with a small box inside its far end, and one poking out of its side.
        Box(root, at, new Vector3(10f, 1f, 1f), mat, rotation: turn);
        var inside = at + turn.Rotate(new Vector3(4f, 0f, 0f));
        var poking = at + turn.Rotate(new Vector3(0f, 0f, 0.6f));
        Box(root, inside, new Vector3(0.5f, 0.5f, 0.5f), mat, rotation: turn);
        Box(root, poking, new Vector3(0.5f, 0.5f, 0.5f), mat, rotation: turn);

        var mesh = Merged(StaticBatching.Combine(root, 100f));

        // The inner box goes whole; the poking one keeps all but its face deep inside the slab (2 triangles).
        Assert.Equal(12 + 10, mesh.Triangles.Length / 3);
        Assert.Empty(FaceNormalsAt(mesh, p => Vector3.Distance(p, inside) < 0.3f));
    }

    [Fact]
    public void VisibleRanges_DrawEveryTriangleFacingTheEyeAndLeaveOutOnlyThoseTurnedAway()
    {
        var root = new GameObject("City");
        var mat = new Material("Stone");
        var rng = new Random(3);
        for (int i = 0; i < 60; i++)
            Box(root, new Vector3(i % 10 * 4f, (float)rng.NextDouble() * 3f, i / 10 * 4f), new Vector3(2f, 1f + (float)rng.NextDouble() * 4f, 2f), mat,
                rotation: i % 3 == 0 ? Quaternions.Euler(0f, 17f, 0f) : null);
        var mesh = Merged(StaticBatching.Combine(root, 1000f));
        var part = Assert.Single(mesh.Parts!);
        var facing = part.Facing!;
        Assert.NotNull(facing);
        var ranges = new TriangleRange[facing.MaxRanges];

        foreach (var eye in new[] { new Vector3(18f, 40f, -30f), new Vector3(17f, 2f, 11f), new Vector3(-5f, -3f, 50f), new Vector3(2f, 0.5f, 2f) })
        {
            int n = facing.VisibleRanges(eye, ranges);
            var drawn = new bool[mesh.Triangles.Length / 3];
            for (int r = 0; r < n; r++)
                for (int t = ranges[r].Start; t < ranges[r].Start + ranges[r].Count; t++) drawn[t] = true;
            int left = 0;
            for (int t = 0; t < drawn.Length; t++)
            {
                var a = mesh.Vertices[mesh.Triangles[t * 3]];
                var b = mesh.Vertices[mesh.Triangles[t * 3 + 1]];
                var c = mesh.Vertices[mesh.Triangles[t * 3 + 2]];
                float side = Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), eye - a);
                if (side > 1e-3f) Assert.True(drawn[t], $"A triangle facing {eye} was left out");
                if (!drawn[t]) { left++; Assert.True(side < 0f, $"A triangle edge-on to {eye} was left out"); }
            }
            // About half of closed boxes faces away from any eye outside them.
            Assert.InRange(left, drawn.Length / 3, drawn.Length * 2 / 3);
        }
    }

    [Fact]
    public void Arrange_KeepsEveryTriangleAndLeavesRareDirectionsWhole()
    {
        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        var mesh = new Mesh("Ball") { Vertices = sphere.Vertices, Normals = sphere.Normals, Triangles = (int[])sphere.Triangles.Clone() };
        // Every triangle of a sphere faces its own way: nothing to group.
        Assert.Null(FacingGroups.Arrange(mesh, 0, mesh.Triangles.Length / 3));
        Assert.Equal(sphere.Triangles, mesh.Triangles);

        var cube = Mesh.Primitive(PrimitiveType.Cube);
        var many = new Mesh("Boxes") { Vertices = new Vector3[cube.VertexCount * 8], Triangles = new int[cube.Triangles.Length * 8] };
        for (int b = 0; b < 8; b++)
        {
            for (int v = 0; v < cube.VertexCount; v++) many.Vertices[b * cube.VertexCount + v] = cube.Vertices[v] + new Vector3(b * 2f, 0f, 0f);
            for (int t = 0; t < cube.Triangles.Length; t++) many.Triangles[b * cube.Triangles.Length + t] = cube.Triangles[t] + b * cube.VertexCount;
        }
        var before = Triangles(many);
        var facing = FacingGroups.Arrange(many, 0, many.Triangles.Length / 3);

        // Six directions of 16 triangles; the same triangles, with the same winding, in a new order.
        Assert.NotNull(facing);
        Assert.Equal(6, facing!.GroupCount);
        Assert.Equal(before.OrderBy(t => t).ToList(), Triangles(many).OrderBy(t => t).ToList());
    }

    // Each triangle as its corners rotated to start at the smallest index (same winding, any start).
    static List<(int, int, int)> Triangles(Mesh m)
    {
        var list = new List<(int, int, int)>();
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            list.Add(a <= b && a <= c ? (a, b, c) : b <= c ? (b, c, a) : (c, a, b));
        }
        return list;
    }

    [Fact]
    public void Combine_PlainMaterialsShareAMeshThroughThePalette_WithAPartEach()
    {
        var root = new GameObject("City");
        var red = new Material("Red") { Color = new Color(1f, 0f, 0f) };
        var blue = new Material("Blue") { Color = new Color(0f, 0f, 1f), EmissionColor = new Color(0.1f, 0.1f, 0.1f) };
        var textured = new Material("Bricks") { MainTexture = new Texture2D(2, 2) };
        var glow = new Material("Glow") { Unlit = true };
        Box(root, new Vector3(0f, 0f, 0f), Vector3.One, red);
        Box(root, new Vector3(10f, 0f, 0f), Vector3.One, blue);
        Box(root, new Vector3(20f, 0f, 0f), Vector3.One, red);
        Box(root, new Vector3(30f, 0f, 0f), Vector3.One, textured);
        Box(root, new Vector3(40f, 0f, 0f), Vector3.One, glow);

        var combined = StaticBatching.Combine(root, 100f);

        // Red and blue together; the textured and the unlit material alone.
        Assert.Equal(3, combined.Count);
        var shared = combined.Single(c => c.GetComponent<MeshRenderer>()!.Palette != null);
        var renderer = shared.GetComponent<MeshRenderer>()!;
        Assert.Equal(new[] { red, blue }, renderer.Palette);
        var mesh = shared.GetComponent<MeshFilter>()!.SharedMesh!;
        var parts = mesh.Parts!;
        Assert.Equal(2, parts.Length);
        // Red's part spans both red boxes, as red's own mesh would; blue's holds one box.
        Assert.Equal(-0.5f, parts[0].Bounds.Min.X, 3);
        Assert.Equal(20.5f, parts[0].Bounds.Max.X, 3);
        Assert.Equal(24, parts[0].Count);
        Assert.Equal(9.5f, parts[1].Bounds.Min.X, 3);
        Assert.Equal(12, parts[1].Count);
        // Each vertex names its slot in the alpha of its colour.
        for (int p = 0; p < parts.Length; p++)
            for (int t = parts[p].Start * 3; t < (parts[p].Start + parts[p].Count) * 3; t++)
                Assert.Equal(p / 255f, mesh.Colors![mesh.Triangles[t]].A, 6);
        Assert.All(combined.Where(c => c != shared), c => Assert.Null(c.GetComponent<MeshRenderer>()!.Palette));
    }

    [Fact]
    public void Parts_AreDroppedOnceTheMeshChanges()
    {
        var root = new GameObject("City");
        Box(root, Vector3.Zero, Vector3.One, new Material());
        var mesh = Merged(StaticBatching.Combine(root, 100f));
        Assert.NotNull(mesh.Parts);

        mesh.MarkChanged();

        Assert.Null(mesh.Parts);
    }
}
