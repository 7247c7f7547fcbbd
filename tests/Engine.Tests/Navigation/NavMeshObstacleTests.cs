/*
 * Checks how obstacles cut the navigation mesh at run time: where the cut lies, when it appears,
 * moves and goes, and whether paths round it stay connected. The tests set a mesh on the
 * navigation system of a headless host, place a box through Car, and query through the static
 * NavMesh calls, which answer from that mesh. Results go into one reused path object, so corners
 * must be read before the next query. Moves and destruction are followed by a host frame before
 * the mesh is queried again.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavMeshObstacleTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly NavigationSystem _nav;
    readonly NavMeshPath _path = new();

    public NavMeshObstacleTests() => _nav = NavigationSystem.Of(_host.Runtime);

    /// <summary>
    /// The test framework makes a new instance per test and disposes it afterwards, so a warning
    /// recorded by the host fails the test that caused it, even if its own assertions passed.
    /// </summary>
    public void Dispose()
    {
        Assert.Empty(_host.Warnings);
        _host.Dispose();
    }

    /// <summary>A 40 m × 8 m street in two long polygons, split down the middle.</summary>
    static NavMeshData Street(float agentRadius = 0f)
    {
        var b = new NavMeshBuilder { AgentRadius = agentRadius };
        int road = b.DefineArea("Road");
        b.AddPolygon(NavFixtures.Square(0, 0, 40, 4), road);
        b.AddPolygon(NavFixtures.Square(0, 4, 40, 4), road);
        return b.Build();
    }

    /// <summary>
    /// Builds a box obstacle standing on the given point: the centre is raised by half the height,
    /// so a 1.5 m tall box spans 0 to 1.5 m above it. Carving is switched on last, when pose, size
    /// and mode are already set.
    /// </summary>
    NavMeshObstacle Car(Vector3 at, Vector3 size, bool onlyStationary = false, float yaw = 0f)
    {
        var go = new GameObject("car");
        go.Transform.Position = at;
        go.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        var o = go.AddComponent<NavMeshObstacle>();
        o.Size = size;
        o.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        o.CarveOnlyStationary = onlyStationary;
        o.Carving = true;
        return o;
    }

    /// <summary>
    /// Samples 51 points on each segment and reports whether one falls inside the box in the XZ
    /// plane. The box is shrunk by 1 cm per side, so a path that runs along the edge of a cut does
    /// not count as crossing. Fewer than two corners give false.
    /// </summary>
    static bool CrossesBox(ReadOnlySpan<Vector3> corners, float x0, float x1, float z0, float z1)
    {
        for (int i = 1; i < corners.Length; i++)
            for (int s = 0; s <= 50; s++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], s / 50f);
                if (p.X > x0 + 0.01f && p.X < x1 - 0.01f && p.Z > z0 + 0.01f && p.Z < z1 - 0.01f) return true;
            }
        return false;
    }

    [Fact]
    public void ParkedCar_BlocksOnlyItsFootprint_UntilItIsGone()
    {
        var mesh = _nav.Mesh = Street(agentRadius: 0.5f);
        Vector3 from = new(2, 0, 4), to = new(38, 0, 4);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, _path));
        Assert.Equal(2, _path.CornerCount);

        // A 4.5 m × 2 m car straddling the middle line of the street; the cut reaches half a metre further.
        var car = Car(new Vector3(20, 0, 4), new Vector3(2f, 1.5f, 4.5f), yaw: 90f);
        // No frame has run since the car was made, so an obstacle that need not stand still must
        // carve at once.
        Assert.True(car.IsCarving);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
        // Start, two corners of the cut on one side of the car, and the end.
        Assert.Equal(4, _path.CornerCount);
        // The yaw of 90 degrees lays the 4.5 m side along X. With the agent radius added, the cut
        // spans 20 ± (2.25 + 0.5) in X and 4 ± (1 + 0.5) in Z.
        Assert.False(CrossesBox(_path.Corners, 17.25f, 22.75f, 2.5f, 5.5f));
        NavFixtures.AssertOnMesh(mesh, _path.Corners);

        // The door beside the car is still reachable, and a point under the car is not on the mesh.
        Assert.True(NavMesh.CalculatePath(from, new(20, 0, 5.8f), NavMesh.AllAreas, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
        Assert.True(NavMesh.SamplePosition(new(20, 0, 4), out var hit, 3f, NavMesh.AllAreas));
        // From the car's centre at z = 4 the nearest edges of the cut are at z = 2.5 and 5.5, both
        // 1.5 m away.
        Assert.Equal(1.5f, hit.Distance, 3);

        EngineObject.Destroy(car.GameObject);
        _host.Frame();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, _path));
        Assert.Equal(2, _path.CornerCount);
    }

    [Fact]
    public void CarAcrossTheWholeStreet_LeavesOnlyAPartialPath()
    {
        _nav.Mesh = Street();
        // The 9 m length covers z from -0.5 to 8.5, more than the 8 m width of the street, so no
        // way round is left.
        var car = Car(new Vector3(20, 0, 4), new Vector3(2f, 1.5f, 9f));
        Assert.True(NavMesh.CalculatePath(new(2, 0, 4), new(38, 0, 4), NavMesh.AllAreas, _path));
        Assert.Equal(NavMeshPathStatus.PathPartial, _path.Status);
        // The street is built with no agent radius, so the cut begins at the car's own near face,
        // 20 - 1 = 19.
        Assert.Equal(19f, _path.Corners[^1].X, 3);

        // Disabling is tested without a frame in between: the very next query must find the street
        // whole again.
        car.Enabled = false;
        Assert.True(NavMesh.CalculatePath(new(2, 0, 4), new(38, 0, 4), NavMesh.AllAreas, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
    }

    [Fact]
    public void MovingCar_CarvesWhereItIsNow()
    {
        _nav.Mesh = Street();
        // The box covers x 9 to 11 and z 0.05 to 3.95, just short of the polygon's edges at z = 0
        // and 4. The straight line from a to b runs through it, so more than two corners are
        // needed.
        var car = Car(new Vector3(10, 0, 2), new Vector3(2f, 1.5f, 3.9f));
        Vector3 a = new(10, 0, 0.5f), b = new(10, 0, 7.5f);
        Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, _path));
        Assert.True(_path.CornerCount > 2);

        car.Transform.Position = new Vector3(30, 0, 2);
        // The frame lets the obstacle pick up its new position. Afterwards the old place must be
        // open and the new one cut.
        _host.Frame();
        Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, _path));
        Assert.Equal(2, _path.CornerCount);
        Assert.True(NavMesh.CalculatePath(new(30, 0, 0.5f), new(30, 0, 7.5f), NavMesh.AllAreas, _path));
        Assert.True(_path.CornerCount > 2);
        Assert.False(CrossesBox(_path.Corners, 29f, 31f, 0.05f, 3.95f));
    }

    /// <summary>
    /// An obstacle in this mode starts without a cut, gains it after standing still for a while,
    /// and loses it on the first frame after a move. Waiting 0.6 s is enough for the cut both
    /// times, so the move must also restart the wait.
    /// </summary>
    [Fact]
    public void CarveOnlyStationary_WaitsUntilTheObstacleStandsStill()
    {
        _nav.Mesh = Street();
        var car = Car(new Vector3(20, 0, 4), new Vector3(2f, 1.5f, 9f), onlyStationary: true);
        Assert.False(car.IsCarving);
        _host.Seconds(0.6f);
        Assert.True(car.IsCarving);

        car.Transform.Position += new Vector3(1f, 0f, 0f);
        _host.Frame();
        Assert.False(car.IsCarving);
        _host.Seconds(0.6f);
        Assert.True(car.IsCarving);
    }

    [Fact]
    public void ObstacleOverManyCells_KeepsTheCutPiecesLinked()
    {
        // A 1 m grid: the box cuts into twelve cells and both ways round it must stay open.
        var mesh = _nav.Mesh = NavFixtures.Grid(12, 12);
        var car = Car(new Vector3(6, 0, 6), new Vector3(2.5f, 1f, 4.3f), yaw: 30f);
        Assert.True(car.IsCarving);
        // All three lines pass through the box centre at (6, 6), so a direct two-corner path would
        // cut through the obstacle.
        foreach (var (from, to) in new[] { (new Vector3(1, 0, 6), new Vector3(11, 0, 6)), (new Vector3(6, 0, 1), new Vector3(6, 0, 11)), (new Vector3(5.5f, 0, 3.2f), new Vector3(6.5f, 0, 8.8f)) })
        {
            Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, _path));
            Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
            NavFixtures.AssertOnMesh(mesh, _path.Corners);
            Assert.True(_path.CornerCount > 2);
        }

        // Replacing the mesh applies the obstacle to the new one.
        var other = _nav.Mesh = NavFixtures.Grid(12, 12);
        Assert.True(car.IsCarving);
        Assert.True(NavMesh.CalculatePath(new(1, 0, 6), new(11, 0, 6), NavMesh.AllAreas, _path));
        Assert.True(_path.CornerCount > 2);
        NavFixtures.AssertOnMesh(other, _path.Corners);
    }
}
