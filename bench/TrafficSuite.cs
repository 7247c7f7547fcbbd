using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Traffic;

namespace Bench;

/// <summary>
/// The living city headless: both lane graphs loaded and indexed from their texts; then the bare city step beside
/// the same city with 30 traffic cars, 40 pedestrians and 3 police autopilots about the hero (the traffic's share is
/// the difference, with what a step allocates), and the slowest of the ticks that put a car and a pedestrian back
/// (a tick's car and pedestrian halves run in two physics steps: the heavier step counts).
/// Then the same street in a 1280×720 window (xvfb-run): the median frame with the traffic about the hero.
/// </summary>
public static class TrafficSuite
{
    const float Step = 0.02f;
    const int Cars = 30, Pedestrians = 40, Police = 3;
    const int Ticks = 200;

    public static void Run(Report report)
    {
        using var host = new HeadlessHost(rethrow: true);
        host.Runtime.Install(BuiltInScenes.Catalogue);
        // A first start: the intro, ended at once, leaves the hero on the start street.
        host.LoadScene(GameScene.SceneName);
        var traffic = TrafficManager.Instance;
        // Nothing spawns until the bare city has been measured.
        traffic.MaxCountVehicles = traffic.MaxCountPedestrians = 0;
        host.Frames(3, Step);
        PlayerManager.Instance!.CutSceneEnd();
        host.Frames(3, Step);
        PlayerManager.Instance!.Player!.Immortal = true;

        report.Figure("graph_load_ms", Measure.MedianNs(() => traffic.LoadLaneGraphs(), 5, 21) / 1e6, "ms");

        var pool = PoolManager.Instance;
        NpcSuite.WarmUp(host, pool);
        double bare = NpcSuite.MedianStep(host, out double bareAlloc);

        Fill(traffic);
        NpcSuite.WarmUp(host, pool);
        double busy = NpcSuite.MedianStep(host, out double alloc);
        report.Figure("step_ms", busy - bare, "ms");
        report.Figure("step_alloc_bytes", alloc, "B");
        report.Figure("city_step_ms", bare, "ms");
        report.Figure("city_step_alloc_bytes", bareAlloc, "B");
        report.Figure("cars", traffic.currentVehicleCount, "");
        report.Figure("pedestrians", traffic.currentPedestrianCount, "");
        report.Figure("police", traffic.currentCopsVehicleCount, "");
        var (ticks, whole) = SpawnTicks(host, traffic);
        report.Figure("spawn_ticks_timed", ticks.Count, "");
        if (ticks.Count == 0) return;
        report.Figure("spawn_tick_worst_ms", ticks[^1], "ms");
        report.Figure("spawn_tick_median_ms", ticks[ticks.Count / 2], "ms");
        report.Figure("spawn_tick_whole_median_ms", whole[whole.Count / 2], "ms");
        InWindow(report);
    }

    const int WindowWarmupFrames = 120, WindowFrames = 300;

    static void InWindow(Report report)
    {
        using var host = new Engine.Raylib.DesktopHost(new Engine.Raylib.DesktopOptions { Uncapped = true, Title = "HeroCity bench" });
        host.Open();
        host.Runtime.Install(BuiltInScenes.Catalogue);
        host.Runtime.Scenes.Load(GameScene.SceneName);
        host.RunFrames(1);
        new GameObject("StreetView").AddComponent<CitySuite.StreetView>();
        host.RunFrames(WindowWarmupFrames);
        PlayerManager.Instance!.Player!.Immortal = true;
        Fill(TrafficManager.Instance);
        host.RunFrames(WindowWarmupFrames);
        // Each timed frame moves the world a sixtieth of a second, so the traffic drives and the physics steps.
        report.Figure("city_frame_ms", CitySuite.MedianFrameSeconds(host, WindowFrames, 1f / 60f) * 1000.0, "ms");
    }

    /// <summary>Puts the cars, pedestrians and police straight onto the free lane spots of the active sectors.</summary>
    static void Fill(TrafficManager traffic)
    {
        var factions = FactionsManager.Instance;
        factions.ChangePlayerRelations(Faction.Police, -2f * Police - factions.GetPlayerRelationsValue(Faction.Police));
        var active = new List<int>();
        SectorManager.Instance.GetAllActiveSectorsNonAlloc(active);
        foreach (int sector in active)
        {
            if (traffic.sectorToRoadPoints.TryGetValue(sector, out var roads))
                foreach (var p in roads)
                    if (traffic.currentVehicleCount < Cars) traffic.currentVehicleCount += traffic.SpawnVehicleAtPoint(p);
            if (traffic.sectorToSidewalkPoints.TryGetValue(sector, out var walks))
                foreach (var p in walks)
                    if (traffic.currentPedestrianCount < Pedestrians) traffic.currentPedestrianCount += traffic.SpawnPedestrtianAtPoint(p);
        }
        traffic.MaxCountVehicles = traffic.currentVehicleCount;
        traffic.MaxCountPedestrians = traffic.currentPedestrianCount;
    }

    /// <summary>
    /// A car and a pedestrian near the camera go back, and the timed tick puts one of each back in, its car half in one
    /// physics step and its pedestrian half in the next, as the game runs them. Of the ticks that placed both: the
    /// heavier step's work of each, and both halves together, each sorted.
    /// </summary>
    static (List<double> Steps, List<double> Whole) SpawnTicks(HeadlessHost host, TrafficManager traffic)
    {
        var times = new List<double>();
        var whole = new List<double>();
        var camera = SectorManager.Instance.DynamicWorldCenter;
        var pool = PoolManager.Instance;
        for (int i = 0; i < Ticks; i++)
        {
            host.Frame(Step);
            ReturnNearest(pool, traffic.spawnedVehicle, camera);
            ReturnNearest(pool, traffic.spawnedNpcs, camera);
            int cars = traffic.currentVehicleCount;
            long t0 = Stopwatch.GetTimestamp();
            traffic.SlowUpdateVehicles();
            double car = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bool placedCar = traffic.currentVehicleCount > cars;
            host.Frame(Step);
            int walkers = traffic.currentPedestrianCount;
            t0 = Stopwatch.GetTimestamp();
            traffic.SlowUpdatePedestrians();
            double walker = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The first ticks still compile the spawn's code.
            if (i < Ticks / 4 || !placedCar || traffic.currentPedestrianCount == walkers) continue;
            times.Add(Math.Max(car, walker));
            whole.Add(car + walker);
        }
        times.Sort();
        whole.Sort();
        return (times, whole);
    }

    static void ReturnNearest<T>(PoolManager pool, List<T> spawned, System.Numerics.Vector3 at) where T : Component
    {
        T? nearest = null;
        float best = float.MaxValue;
        foreach (var s in spawned)
        {
            float d = System.Numerics.Vector3.Distance(s.Transform.Position, at);
            if (d < best) { best = d; nearest = s; }
        }
        if (nearest != null) pool.ReturnToPool(nearest.GameObject);
    }
}
