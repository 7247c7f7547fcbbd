using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Traffic;
using Game.Scenes.Vehicles;
using Game.Traffic;
using Game.Vehicle;

namespace Bench;

/// <summary>
/// The traffic driver's costs. A trigger box on a car resized as a front box is (in place, as it is now) against
/// a resize that rebuilds the car's whole body, which is what every trigger resize did before and what a solid
/// collider's resize still does, measured on the same 33 pooled cars in one sitting.
/// </summary>
public static class DriverSuite
{
    const int Cars = 33;
    const int Warmup = 2000;
    const int Samples = 4000;
    const int TickChanges = 180;

    public static void Run(Report report)
    {
        Resizes(report);
        Driving(report);
    }

    static void Resizes(Report report)
    {
        using var host = World(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        var fronts = new BoxCollider[Cars];
        var solids = new BoxCollider[Cars];
        for (int i = 0; i < Cars; i++)
        {
            var kind = CityCars.StreetKinds[i % CityCars.StreetKinds.Length];
            var car = PoolManager.Instance.GetFromPool(Templates.Get(kind.Name), new Vector3((i % 6) * 8f - 20f, 0.05f, (i / 6) * 12f - 30f), Quaternion.Identity);
            var front = new GameObject("FrontBox", active: false) { Layer = Layers.CollisionSensor };
            front.Transform.SetParent(car.Transform, false);
            fronts[i] = front.AddComponent<BoxCollider>();
            fronts[i].IsTrigger = true;
            fronts[i].Size = new Vector3(1.6f, 1.2f, 2f);
            front.SetActive(true);
            var solid = new GameObject("Bumper", active: false) { Layer = Layers.BigDynamic };
            solid.Transform.SetParent(car.Transform, false);
            solid.Transform.LocalPosition = new Vector3(0f, 0.5f, -2.4f);
            solids[i] = solid.AddComponent<BoxCollider>();
            solids[i].Size = new Vector3(1.6f, 0.3f, 0.2f);
            solid.SetActive(true);
        }
        host.Frames(10, 0.02f);

        int n = 0;
        double inPlace = Measure.MedianNs(() => Resize(fronts[n++ % Cars], n), Warmup, Samples);
        n = 0;
        double rebuild = Measure.MedianNs(() => Resize(solids[n++ % Cars], n), Warmup, Samples);
        report.Figure("trigger_resize_us", inPlace / 1000.0, "us");
        report.Figure("body_rebuild_us", rebuild / 1000.0, "us");
        // A 0.5 s tick with 30 traffic cars and 3 police autopilots makes about 180 box changes (size and centre).
        report.Figure("resize_tick_ms", inPlace * TickChanges / 1e6, "ms");
        report.Figure("rebuild_tick_ms", rebuild * TickChanges / 1e6, "ms");
    }

    /// <summary>
    /// 30 traffic cars on both sides of a 2 km two-way road, 15 each way over two lanes: the median fixed step (one
    /// step a frame) and what a step allocates once they are under way.
    /// </summary>
    static void Driving(Report report)
    {
        const float step = 0.02f;
        using var host = World(new Vector3(0f, -0.5f, 1000f), new Vector3(100f, 1f, 2200f));
        var traffic = new GameObject("Traffic").AddComponent<TrafficManager>();
        var road = new RoadPoint[101];
        for (int i = 0; i < road.Length; i++) road[i] = new RoadPoint(new Vector3(0f, 0f, i * 20f), 2);
        for (int i = 0; i + 1 < road.Length; i++)
        {
            road[i].RoadLinks = [.. road[i].RoadLinks, new RoadLink(road[i + 1], 1f)];
            road[i + 1].RoadLinks = [.. road[i + 1].RoadLinks, new RoadLink(road[i], 1f)];
        }
        host.Frame(step);
        var pool = PoolManager.Instance;
        for (int c = 0; c < 30; c++)
        {
            bool north = c % 2 == 0;
            int at = 5 + c * 3;
            var from = road[north ? at : at + 1];
            var to = road[north ? at + 1 : at];
            int lane = 1 + (c / 2) % 2;
            traffic.CalcTargetPoint(from, to, lane, out var start, out var end);
            var kind = CityCars.StreetKinds[c % CityCars.StreetKinds.Length];
            var car = pool.GetFromPool(Templates.Get(kind.Name), start, Quaternions.LookRotation(Vector3.Normalize(end - start), Vectors.Up)).GetComponent<DrivableVehicle>()!;
            var driver = pool.GetFromPool(Templates.Get(TrafficDriverTemplate.Name)).GetComponent<TrafficDriver>()!;
            driver.Transform.SetParent(car.Transform, false);
            driver.Init(car.MainRigidbody!, car.VehiclePoints.TrafficDriverPosition!, from, to, lane);
        }
        for (int i = 0; i < 250 || pool.FillRequests.Count > 0; i++) host.Frame(step);
        var times = new double[1000];
        long bytes = 0;
        for (int i = 0; i < times.Length; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Frame(step);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Array.Sort(times);
        report.Figure("step_30_cars_ms", times[times.Length / 2], "ms");
        report.Figure("step_alloc_bytes", bytes / (double)times.Length, "B");

    }

    /// <summary>A host with the game's templates, a pool and flat ground.</summary>
    static HeadlessHost World(Vector3 groundCentre, Vector3 groundSize)
    {
        var host = new HeadlessHost(rethrow: true);
        host.Runtime.Install(BuiltInScenes.Catalogue);
        new GameObject("Pool").AddComponent<PoolManager>();
        var ground = new GameObject("Ground", active: false) { Layer = Layers.Terrain };
        ground.Transform.Position = groundCentre;
        ground.AddComponent<BoxCollider>().Size = groundSize;
        ground.SetActive(true);
        return host;
    }

    // A resize then what the next query or step does with it.
    static void Resize(BoxCollider box, int n)
    {
        var s = box.Size;
        box.Size = new Vector3(s.X, s.Y, 2f + (n & 7));
        _ = box.Bounds;
    }
}
