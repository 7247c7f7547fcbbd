using System.Diagnostics;
using System.Numerics;
using Engine.Navigation;
using Game.Scenes;
using Game.Scenes.City;

namespace Bench;

/// <summary>
/// How police cars plan across the game's city: 300 paths between street points, planned over every area, over
/// streets and crossings only, and over those with the car's half width kept from the kerbs. For each, the share
/// of path (sampled every 0.5 m) where a police car's footprint leaves the carriageway, and the median planning
/// time; beside them what a second mesh for one car width would cost to build.
/// </summary>
public static class ChaseSuite
{
    const float CarHalfWidth = 0.925f;
    const int Pairs = 300;

    public static void Run(Report report)
    {
        var plan = Game.Scenes.City.CityPlan.Generate(GameScene.Seed);
        var clock = Stopwatch.StartNew();
        var mesh = CityBuilder.BuildNavMesh(plan);
        report.Figure("city_mesh_build_ms", clock.Elapsed.TotalMilliseconds, "ms");
        report.Figure("city_mesh_polygons", mesh.PolygonCount, "polygons");

        int street = mesh.GetAreaFromName(CityNavAreas.Street), crossing = mesh.GetAreaFromName(CityNavAreas.Crossing);
        int road = (1 << street) | (1 << crossing);
        var random = new Random(77);
        var pairs = new (Vector3 from, Vector3 to)[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            NavMeshHit a, b;
            do
            {
                mesh.RandomPoint(Vector3.Zero, 2000f, random, 1 << street, out a);
                mesh.RandomPoint(Vector3.Zero, 2000f, random, 1 << street, out b);
            } while (Vector3.Distance(a.Position, b.Position) < 150f);
            pairs[i] = (a.Position, b.Position);
        }

        Measure(report, "all_areas", mesh, pairs, NavMesh.AllAreas, 0f, road);
        Measure(report, "road_mask", mesh, pairs, road, 0f, road);
        Measure(report, "road_mask_width", mesh, pairs, road, CarHalfWidth, road);
    }

    static void Measure(Report report, string name, NavMeshData mesh, (Vector3 from, Vector3 to)[] pairs, int mask, float radius, int road)
    {
        var path = new NavMeshPath();
        for (int w = 0; w < 200; w++) mesh.CalculatePath(pairs[w % pairs.Length].from, pairs[w % pairs.Length].to, mask, radius, path);
        var times = new double[pairs.Length];
        long samples = 0, off = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            mesh.CalculatePath(pairs[i].from, pairs[i].to, mask, radius, path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            var c = path.Corners;
            for (int k = 1; k < c.Length; k++)
            {
                float len = Vector3.Distance(c[k - 1], c[k]);
                var dir = len > 0f ? (c[k] - c[k - 1]) / len : Vector3.UnitZ;
                var side = Vector3.Normalize(new Vector3(dir.Z, 0f, -dir.X) + new Vector3(1e-6f, 0f, 0f));
                for (float s = 0f; s < len; s += 0.5f)
                {
                    var p = c[k - 1] + dir * s;
                    samples++;
                    if (!OnRoad(mesh, p + side * CarHalfWidth, road) || !OnRoad(mesh, p - side * CarHalfWidth, road)) off++;
                }
            }
        }
        Array.Sort(times);
        report.Figure(name + "_offroad_pct", samples > 0 ? 100.0 * off / samples : 0.0, "%");
        report.Figure(name + "_plan_us", times[times.Length / 2], "us");
    }

    static bool OnRoad(NavMeshData mesh, Vector3 p, int road)
        => mesh.SamplePosition(p with { Y = CityPlan.GroundHeight }, out var hit, 0.05f, road) && hit.Hit;
}
