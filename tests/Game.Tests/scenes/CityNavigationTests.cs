/*
 * Checks that walkers can get around the generated city on the navigation mesh built from its
 * plan. One plan and its mesh are made on first use and shared by the tests, which only read them.
 * Each test picks points from the plan's rectangles or named places, asks the mesh for a path and
 * then judges its status, corners or length. Two tests use an area mask without water, so that
 * only dry routes count. WalkTo searches the plan itself, not the mesh, for the nearest walkway to
 * a place.
 */
using System.Numerics;
using Engine.Navigation;
using Game.Scenes;
using Game.Scenes.City;

namespace Game.Tests.Scenes;

public class CityNavigationTests
{
    /// <summary>
    /// Static, because xUnit creates a new instance of the class for each test case; the city is
    /// built once, on the first use of Value.
    /// </summary>
    static readonly Lazy<(CityPlan Plan, NavMeshData Mesh)> City = new(() =>
    {
        var plan = CityPlan.Generate(GameScene.Seed);
        return (plan, CityBuilder.BuildNavMesh(plan));
    });

    public static TheoryData<int> Pairs => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void PathsJoinDistantSidewalks(int pair)
    {
        var (plan, mesh) = City.Value;
        var sidewalks = plan.RoadAreas.Where(a => a.Kind == GroundKind.Sidewalk).ToList();
        // A fixed seed per case keeps each pair of sidewalks repeatable, while the four cases
        // still draw different pairs.
        var random = new Random(100 + pair);
        GroundArea from, to;
        // Draws again until the centres are at least 600 m apart, which also rules out picking the
        // same sidewalk twice.
        do
        {
            from = sidewalks[random.Next(sidewalks.Count)];
            to = sidewalks[random.Next(sidewalks.Count)];
        } while (Vector2.Distance(from.Rect.Center, to.Rect.Center) < 600f);
        var a = new Vector3(from.Rect.Center.X, CityPlan.SidewalkHeight, from.Rect.Center.Y);
        var b = new Vector3(to.Rect.Center.X, CityPlan.SidewalkHeight, to.Rect.Center.Y);

        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(a, b, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(Vector3.Distance(path.Corners[^1], b) < 0.5f);
        // No shortcut through a block: the path is at least as long as the straight line and not absurdly longer.
        float length = 0f;
        for (int i = 1; i < path.Corners.Length; i++) length += Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
        // For points 600 m apart the length may run from 599.9 m, the 0.1 m allowing for rounding,
        // up to 1500 m.
        Assert.InRange(length, Vector3.Distance(a, b) - 0.1f, Vector3.Distance(a, b) * 2.5f);
    }

    [Fact]
    public void TheMeshNamesItsAreas_AndWalkersAvoidTheWater()
    {
        var (plan, mesh) = City.Value;
        foreach (var name in new[] { CityNavAreas.Sidewalk, CityNavAreas.Crossing, CityNavAreas.Street, CityNavAreas.Park, CityNavAreas.Water })
            Assert.True(mesh.GetAreaFromName(name) >= 0, name);
        // Across the channel without the water area: the path has to take a bridge.
        var w = plan.WaterAreas.OrderByDescending(x => x.Rect.Width * x.Rect.Depth).First().Rect;
        // The longer side of the largest water rectangle is taken as the channel's direction, so
        // the two banks lie across its shorter side. Side keeps the centre on the long axis and
        // puts s on the other.
        bool alongX = w.Width > w.Depth;
        Vector3 Side(float s) => alongX
            ? new Vector3(w.Center.X, CityPlan.SidewalkHeight, s)
            : new Vector3(s, CityPlan.SidewalkHeight, w.Center.Y);
        var path = new NavMeshPath();
        // An area's index is its bit in the mask: index 3 would clear the value 8 and leave the
        // other areas walkable.
        int dry = NavMesh.AllAreas & ~(1 << mesh.GetAreaFromName(CityNavAreas.Water));
        var a = Side(alongX ? w.MinZ - 8f : w.MinX - 8f);
        var b = Side(alongX ? w.MaxZ + 8f : w.MaxX + 8f);
        Assert.True(mesh.SamplePosition(a, out var ha, 10f, dry));
        Assert.True(mesh.SamplePosition(b, out var hb, 10f, dry));
        Assert.True(mesh.CalculatePath(ha.Position, hb.Position, dry, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Height matters as well as position: a corner over the rectangle but at ground level or
        // above does not count as in the water.
        foreach (var c in path.Corners)
            Assert.False(w.Contains(c.X, c.Z) && c.Y < CityPlan.GroundHeight, $"corner {c} is in the water");
    }

    [Fact]
    public void TheHeroWakesOnlyWhereItCanWalkFrom_AndThePortsLieAtTheWatersEdge()
    {
        var (plan, mesh) = City.Value;
        int dry = NavMesh.AllAreas & ~(1 << mesh.GetAreaFromName(CityNavAreas.Water));
        var start = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        Assert.True(mesh.SamplePosition(start, out var from, 3f, dry));
        var places = plan.PlacesOf(PlaceKind.Hospital).Concat(plan.PlacesOf(PlaceKind.Police)).Concat(plan.PlacesOf(PlaceKind.Port)).ToList();
        // One hospital, one police station and three ports.
        Assert.Equal(5, places.Count);
        foreach (var place in places)
        {
            // The places stand on open ground: a walk over it, past no building or water, reaches a walkway.
            var walkway = WalkTo(plan, place.Position);
            Assert.True(walkway.HasValue, $"{place.Name} is walled in");
            Assert.True(mesh.SamplePosition(walkway!.Value, out var at, 2f, dry), $"the walkway by {place.Name} is off the mesh");
            var path = new NavMeshPath();
            Assert.True(mesh.CalculatePath(from.Position, at.Position, dry, path) && path.Status == NavMeshPathStatus.PathComplete, $"no dry way to {place.Name}");
        }
        foreach (var port in plan.PlacesOf(PlaceKind.Port))
        {
            float toWater = plan.Water.Min(w => w.Rect.DistanceTo(port.Position.X, port.Position.Z));
            Assert.InRange(toWater, 1f, 6f);
        }
    }

    /// <summary>The first sidewalk, street, crossing or park reached over open ground from <paramref name="from"/>, on a 2 m grid.</summary>
    static Vector3? WalkTo(CityPlan plan, Vector3 from)
    {
        // A breadth-first search over cells counted from the start: cell (3, -1) lies 6 m along X
        // and 2 m back along Z. Cells enter seen when they are queued, so none is queued twice.
        // The search gives up with null once 20000 cells are seen or the queue runs dry.
        const float cell = 2f;
        var seen = new HashSet<(int, int)> { (0, 0) };
        var open = new Queue<(int X, int Z)>();
        open.Enqueue((0, 0));
        while (open.Count > 0 && seen.Count < 20000)
        {
            var (x, z) = open.Dequeue();
            var p = from + new Vector3(x * cell, 0f, z * cell);
            var ground = plan.GroundAt(p.X, p.Z);
            if (ground is GroundKind.Sidewalk or GroundKind.Street or GroundKind.Crossing or GroundKind.Park) return p with { Y = plan.SurfaceHeightAt(p.X, p.Z) };
            // Blocked cells are not expanded, so the search has to go round them; a start inside a
            // building gives null at once.
            if (ground is GroundKind.Building or GroundKind.Water or GroundKind.None) continue;
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                if (seen.Add((x + dx, z + dz))) open.Enqueue((x + dx, z + dz));
        }
        return null;
    }
}
