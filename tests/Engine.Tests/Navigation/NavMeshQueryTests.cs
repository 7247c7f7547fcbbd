/*
 * Tests the mesh queries without a host: path finding, sampling along a path, nearest-point
 * search, random points and the builder's checks. Small meshes are built from unit grids or a few
 * rectangles, so expected corners, lengths and distances can be worked out by hand. Queries return
 * a bool and put details in a path or hit argument. For path finding true also covers a partial
 * path, so the status has to be checked as well, while for SamplePath true means that the walk was
 * stopped by an excluded area.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    // 10×10 one-metre cells with a 4×4 hole in the middle (cells 3..6).
    static NavMeshData Holed() => NavFixtures.Grid(10, 10, skip: (x, z) => x is >= 3 and <= 6 && z is >= 3 and <= 6);

    [Fact]
    public void OpenGround_GivesStraightTwoCornerPath()
    {
        var mesh = NavFixtures.Grid(10, 10);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new(0.5f, 0, 0.5f), new(9.5f, 0, 7.5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal([new Vector3(0.5f, 0, 0.5f), new Vector3(9.5f, 0, 7.5f)], path.Corners.ToArray());
    }

    [Fact]
    public void Hole_PathBendsAroundItsCornersAndStaysOnTheMesh()
    {
        var mesh = Holed();
        var path = new NavMeshPath();
        Vector3 from = new(1f, 0, 5f), to = new(9f, 0, 5f);
        Assert.True(mesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var c = path.Corners.ToArray();
        // Around the hole's near side: start, two hole corners, end.
        Assert.Equal(4, c.Length);
        // Start and end lie on the hole's centre line at z = 5, so both ways round are equally
        // long and either is accepted. The next check makes sure the path stays on the side it
        // chose.
        Assert.Contains(c[1], new[] { new Vector3(3, 0, 3), new Vector3(3, 0, 7) });
        Assert.Equal(c[1].Z, c[2].Z);
        Assert.Equal(7f, c[2].X);
        NavFixtures.AssertOnMesh(mesh, c);
        // From (1, 5) to a near corner is 2 m in X and 2 m in Z, the far side mirrors it, and the
        // hole's edge adds 4 m: 2 × 2.828 + 4 ≈ 9.657.
        float shortest = 2f * MathF.Sqrt(4f + 4f) + 4f;
        Assert.Equal(shortest, NavFixtures.Length(c), 3);
    }

    [Fact]
    public void LShapedCorridor_TurnsOnTheInnerCorner()
    {
        // A corridor east along z 0..1, then north along x 4..5.
        var b = new NavMeshBuilder();
        b.AddPolygon(NavFixtures.Square(0, 0, 4, 1), 0);
        b.AddPolygon(NavFixtures.Square(4, 0, 1, 1), 0);
        b.AddPolygon(NavFixtures.Square(4, 1, 1, 4), 0);
        var mesh = b.Build();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new(0.5f, 0, 0.5f), new(4.5f, 0, 4.5f), NavMesh.AllAreas, path));
        // The straight diagonal would leave the corridor, so the path bends once, exactly at the
        // inner corner (4, 1) where the two arms meet.
        Assert.Equal([new Vector3(0.5f, 0, 0.5f), new Vector3(4, 0, 1), new Vector3(4.5f, 0, 4.5f)], path.Corners.ToArray());
    }

    [Fact]
    public void LongEdgeMeetingShortEdges_AreWelded()
    {
        // One long sidewalk strip along three separate crossing squares (T-junction vertices).
        var b = new NavMeshBuilder();
        b.AddPolygon(NavFixtures.Square(0, 0, 30, 2), 0);
        // The squares span x 2 to 5, 12 to 15 and 22 to 25 and touch the strip's edge at z = 2
        // between its end points. No whole edges match, so links must come from overlapping parts.
        // The path has to go down the first square, along the strip and up the third.
        for (int i = 0; i < 3; i++) b.AddPolygon(NavFixtures.Square(i * 10 + 2, 2, 3, 8), 0);
        var mesh = b.Build();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new(3.5f, 0, 9f), new(23.5f, 0, 9f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        NavFixtures.AssertOnMesh(mesh, path.Corners);
    }

    [Fact]
    public void Unreachable_GivesPartialPathToNearestReachablePoint_AndOffMeshTargetFails()
    {
        // Two islands 3 m apart.
        var b = new NavMeshBuilder();
        b.AddPolygon(NavFixtures.Square(0, 0, 4, 4), 0);
        b.AddPolygon(NavFixtures.Square(7, 0, 4, 4), 0);
        var mesh = b.Build();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new(1, 0, 2), new(9, 0, 2), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The first island ends at x = 4, and the point on it closest to the target keeps z = 2.
        Assert.Equal(new Vector3(4, 0, 2), path.Corners[^1]);

        // This target is 19 m beyond the second island. The path object still holds the partial
        // result, so the checks also prove that a failed query clears it.
        Assert.False(mesh.CalculatePath(new(1, 0, 2), new(30, 0, 2), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        // Here the start is at fault: it lies within the island in XZ but 20 m above it, so height
        // counts when a point is matched to the mesh.
        Assert.False(mesh.CalculatePath(new(1, 20, 2), new(2, 0, 2), NavMesh.AllAreas, path));
    }

    // A 12×5 field whose middle column band (x 4..7) is Water except for a detour row at z = 4.
    static NavMeshData River(float? waterCost = null)
        => NavFixtures.Grid(12, 5, area: (x, z) => x is >= 4 and <= 7 && z < 4 ? NavMeshBuilder.Water : NavMeshBuilder.Walkable,
            more: b => { if (waterCost is { } c) b.DefineArea("Water", c); });

    /// <summary>
    /// Straight across is 10 m, 4 of them in water. The detour over (4, 4) and (8, 4) is about 13.2
    /// m on dry ground. At cost 1 the water wins, at cost 10 the detour is cheaper, and a mask
    /// without Water leaves only the detour.
    /// </summary>
    [Theory]
    [InlineData(1f, NavMesh.AllAreas, true)]
    [InlineData(10f, NavMesh.AllAreas, false)]
    [InlineData(1f, ~(1 << NavMeshBuilder.Water), false)]
    public void WaterIsCrossedOrAvoided_ByCostAndMask(float waterCost, int mask, bool throughWater)
    {
        var mesh = River(waterCost);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new(1, 0, 0.5f), new(11, 0, 0.5f), mask, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The mask excludes water, so true means the path steps into it. The hit then names the
        // area that stopped the walk, near the bank at x = 4.
        bool wet = mesh.SamplePath(path.Corners, ~(1 << NavMeshBuilder.Water), 100f, out var hit);
        Assert.Equal(throughWater, wet);
        if (wet)
        {
            Assert.Equal(1 << NavMeshBuilder.Water, hit.Mask);
            Assert.InRange(hit.Position.X, 3.9f, 4.6f);
        }
    }

    [Fact]
    public void SamplePath_ReportsTheAreaAtTheDistanceAndDoesNotStopAtPathEnd()
    {
        var mesh = River();
        ReadOnlySpan<Vector3> line = [new(1, 0, 0.5f), new(11, 0, 0.5f)];
        // Five metres from x = 1 ends at x = 6, inside the water. Water is in the mask here, so
        // nothing stops the walk and the result is false.
        Assert.False(mesh.SamplePath(line, NavMesh.AllAreas, 5f, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(new Vector3(6, 0, 0.5f), hit.Position);
        Assert.Equal(1 << NavMeshBuilder.Water, hit.Mask);

        // The line is only 10 m long. Asking for 50 m ends at its last corner and still returns
        // false, so false does not mean that the full distance was covered.
        Assert.False(mesh.SamplePath(line, NavMesh.AllAreas, 50f, out hit));
        Assert.Equal(new Vector3(11, 0, 0.5f), hit.Position);
        Assert.Equal(1 << NavMeshBuilder.Walkable, hit.Mask);
    }

    [Fact]
    public void SamplePosition_FindsNearestPointWithinDistanceAndArea()
    {
        var mesh = River();
        Assert.True(mesh.SamplePosition(new(2, 1.5f, 2), out var hit, 2f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(2, 0, 2), hit.Position);
        // The distance is measured in 3D: the point hovers 1.5 m straight above the mesh.
        Assert.Equal(1.5f, hit.Distance, 4);
        Assert.Equal(1 << NavMeshBuilder.Walkable, hit.Mask);

        // Off the east edge by 3 m.
        Assert.False(mesh.SamplePosition(new(15, 0, 2), out _, 2.5f, NavMesh.AllAreas));
        Assert.True(mesh.SamplePosition(new(15, 0, 2), out hit, 3.5f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(12, 0, 2), hit.Position);

        // In the water, asking only for dry ground: nearest dry point is the bank.
        Assert.True(mesh.SamplePosition(new(5, 0, 1), out hit, 5f, 1 << NavMeshBuilder.Walkable));
        Assert.Equal(new Vector3(4, 0, 1), hit.Position);
    }

    [Fact]
    public void RandomPoint_IsSeededOnTheMeshAndInsideTheRadius()
    {
        var mesh = Holed();
        var center = new Vector3(5, 0, 5);
        var seen = new HashSet<Vector3>();
        // Two generators with the same seed must give the same points, which holds only if
        // RandomPoint takes its randomness from the one passed in.
        var a = new Random(7);
        var b = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            Assert.True(mesh.RandomPoint(center, 4f, a, NavMesh.AllAreas, out var hit));
            Assert.True(mesh.RandomPoint(center, 4f, b, NavMesh.AllAreas, out var again));
            Assert.Equal(hit.Position, again.Position);
            Assert.True(NavGeometryDistXZ(hit.Position, center) <= 4f);
            Assert.True(mesh.SamplePosition(hit.Position, out var on, 0.5f, NavMesh.AllAreas) && on.Distance < 1e-3f);
            // The 1 cm margin lets points on the rim of the hole pass.
            Assert.False(hit.Position.X is > 3.01f and < 6.99f && hit.Position.Z is > 3.01f and < 6.99f, "point in the hole");
            seen.Add(hit.Position);
        }
        // Guards against a sampler that keeps returning a few fixed points, with room for some
        // repeats.
        Assert.True(seen.Count > 190);
        Assert.False(mesh.RandomPoint(new(100, 0, 100), 5f, a, NavMesh.AllAreas, out _));
    }

    /// <summary>
    /// Distance in the ground plane; height is ignored.
    /// </summary>
    static float NavGeometryDistXZ(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void Builder_RejectsBadPolygonsByIndex_AndKeepsAreaNames()
    {
        var b = new NavMeshBuilder();
        b.AddPolygon(NavFixtures.Square(0, 0, 1, 1), 0);
        // The third vertex (1, 0.2) lies inside the triangle of the other three, which dents the
        // outline. The number in the message counts AddPolygon calls from zero, rejected ones
        // included: the valid square was 0, this is 1, and the flat polygon below is 2.
        var e = Assert.Throws<ArgumentException>(() => b.AddPolygon([new(0, 0, 0), new(2, 0, 0), new(1, 0, 0.2f), new(1, 0, 2)], 0));
        Assert.Contains("Polygon 1 is not convex", e.Message);
        e = Assert.Throws<ArgumentException>(() => b.AddPolygon([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)], 0));
        Assert.Contains("Polygon 2 has no area", e.Message);
        e = Assert.Throws<ArgumentException>(() => b.AddPolygon(NavFixtures.Square(0, 0, 1, 1), "Lava"));
        Assert.Contains("\"Lava\"", e.Message);

        int sidewalk = b.DefineArea("Sidewalk");
        Assert.Equal(4, sidewalk);
        // Defining a known name again returns the same index and updates its cost, which the check
        // for 2 after the build relies on.
        Assert.Equal(sidewalk, b.DefineArea("Sidewalk", 2f));
        b.AddPolygon(NavFixtures.Square(1, 0, 1, 1), "Sidewalk");
        b.AddPolygon(NavFixtures.Square(2, 0, 1, 1), NavMeshBuilder.NotWalkable);
        var mesh = b.Build();
        // Three polygons were accepted, but the NotWalkable one is left out of the built mesh.
        Assert.Equal(2, mesh.PolygonCount);
        Assert.Equal(3, mesh.GetAreaFromName("Water"));
        Assert.Equal(4, mesh.GetAreaFromName("Sidewalk"));
        Assert.Equal(2f, mesh.GetAreaCost(4));
        // Looking up an unknown name gives -1, whereas AddPolygon throws for one.
        Assert.Equal(-1, mesh.GetAreaFromName("Lava"));
    }
}
