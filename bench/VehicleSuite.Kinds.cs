using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Scenes.Vehicles;
using Game.Vehicle;

namespace Bench;

/// <summary>
/// The bicycle, the motorcycle and the helicopter driven at once on the long street, headless: a fixed step of them
/// all with what it allocates. The tank and the walkers have their own figure (`kinds_heavy_step_ms`).
/// </summary>
public static partial class VehicleSuite
{
    const float KindsSpacing = 12f;

    static void Kinds(Report report)
    {
        using var host = new HeadlessHost(rethrow: true);
        var (interactions, hero) = Street(host);
        var player = hero.GetComponent<Game.Character.Player>()!;
        var vehicles = new List<DrivableVehicle>();
        LightKinds(vehicles);
        host.Frames(5, Step);
        foreach (var v in vehicles) SeatAndDrive(interactions, player, v);
        // Throttle and climb held; the helicopter boards and spins up, the two-wheelers ride off.
        Engine.Input.SetAxis(CarController.ThrottleAxeName, 0.6f);
        Engine.Input.SetAxis(HelicopterController.VerticalMovementAxisName, 0.3f);
        var pool = PoolManager.Instance;
        for (int i = 0; i < Warmup || pool.FillRequests.Count > 0; i++) host.Frame(Step);
        var times = new double[Samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        report.Figure("kinds_light_step_ms", times[Samples / 2], "ms");
        report.Figure("kinds_light_step_alloc_bytes", (double)alloc / Samples, "B");
    }

    /// <summary>The bicycle, the motorcycle and the helicopter, each in a lane of its own.</summary>
    static void LightKinds(List<DrivableVehicle> vehicles)
    {
        var pool = PoolManager.Instance;
        string[] kinds = [BikeTemplates.Bicycle, BikeTemplates.Motorcycle, HelicopterTemplates.Helicopter];
        foreach (var kind in kinds)
        {
            var at = new Vector3(-10f + vehicles.Count * KindsSpacing, 0.05f, 0f);
            vehicles.Add(pool.GetFromPool(Templates.Get(kind), at, Quaternion.Identity).GetComponent<DrivableVehicle>()!);
        }
    }
}
