using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Vehicles;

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
        using var host = new HeadlessHost(rethrow: true);
        host.Runtime.Install(BuiltInScenes.Catalogue);
        new GameObject("Pool").AddComponent<PoolManager>();
        var ground = new GameObject("Ground", active: false) { Layer = Layers.Terrain };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        ground.SetActive(true);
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

    // A resize then what the next query or step does with it.
    static void Resize(BoxCollider box, int n)
    {
        var s = box.Size;
        box.Size = new Vector3(s.X, s.Y, 2f + (n & 7));
        _ = box.Bounds;
    }
}
