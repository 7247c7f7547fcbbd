using System.Numerics;
using Engine.Navigation;
using Game.Scenes;
using Game.Scenes.City;

namespace Game.Tests.Scenes;

public class CityNavigationTests
{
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
        var random = new Random(100 + pair);
        GroundArea from, to;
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
        bool alongX = w.Width > w.Depth;
        Vector3 Side(float s) => alongX
            ? new Vector3(w.Center.X, CityPlan.SidewalkHeight, s)
            : new Vector3(s, CityPlan.SidewalkHeight, w.Center.Y);
        var path = new NavMeshPath();
        int dry = NavMesh.AllAreas & ~(1 << mesh.GetAreaFromName(CityNavAreas.Water));
        var a = Side(alongX ? w.MinZ - 8f : w.MinX - 8f);
        var b = Side(alongX ? w.MaxZ + 8f : w.MaxX + 8f);
        Assert.True(mesh.SamplePosition(a, out var ha, 10f, dry));
        Assert.True(mesh.SamplePosition(b, out var hb, 10f, dry));
        Assert.True(mesh.CalculatePath(ha.Position, hb.Position, dry, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        foreach (var c in path.Corners)
            Assert.False(w.Contains(c.X, c.Z) && c.Y < CityPlan.GroundHeight, $"corner {c} is in the water");
    }
}
