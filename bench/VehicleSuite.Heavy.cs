using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Hero;
using Game.Scenes.Vehicles;
using Game.Vehicle;

namespace Bench;

public static partial class VehicleSuite
{
    /// <summary>The tank, both walkers and the robot's car, each with its controller attached, driven at once on one street.</summary>
    // Forty seconds of driving and firing: every pooled shell, blast and smoke copy has been used once by then, and
    // a copy's first use grows its particle buffers (about 7 B a step averaged over the first thirty seconds).
    const int HeavyWarmup = 2000;

    static void HeavyKinds(Report report)
    {
        using var host = new HeadlessHost(rethrow: true);
        host.Runtime.Install(BuiltInScenes.Catalogue);
        new GameObject("Factions").AddComponent<FactionsManager>();
        new GameObject("Pool").AddComponent<PoolManager>();
        var street = new GameObject("Street", active: false) { Layer = Layers.Terrain };
        street.Transform.Position = new Vector3(0f, -0.5f, 500f);
        // Wide enough that the tank's weave never takes it over the edge.
        street.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 1200f);
        street.SetActive(true);
        Game.Scenes.Hud.ControlsHud.Build(out _);
        var interactions = new GameObject("PlayerInteractionsManager").AddComponent<PlayerInteractionsManager>();
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        var hero = HeroTemplate.Spawn(new Vector3(-30f, 0f, 0f));
        new GameObject("PlayerManager").AddComponent<PlayerManager>();
        host.Frame(Step);
        var player = hero.GetComponent<Game.Character.Player>()!;
        var driven = DriveHeavyKinds(PoolManager.Instance, player, interactions, host);
        var pool = PoolManager.Instance;
        for (int i = 0; i < HeavyWarmup || pool.FillRequests.Count > 0; i++) { HeavyInput(i); host.Frame(Step); }
        var times = new double[Samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Samples; i++)
        {
            HeavyInput(i);
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        foreach (var v in driven)
            if (v.AttachedController == null) throw new InvalidOperationException($"{v.Name} lost its controller");
        report.Figure("kinds_heavy_step_ms", times[Samples / 2], "ms");
        report.Figure("kinds_heavy_step_alloc_bytes", (double)alloc / Samples, "B");
    }

    /// <summary>One of each heavy kind from the pool, side by side, each with its controller attached.</summary>
    public static List<DrivableVehicle> DriveHeavyKinds(PoolManager pool, Game.Character.Player player, PlayerInteractionsManager interactions, HeadlessHost host)
    {
        string[] kinds = [TankTemplates.TankTemplate, MechTemplates.BigfootTemplate, MechTemplates.DorazeTemplate];
        var driven = new List<DrivableVehicle>();
        for (int i = 0; i < kinds.Length; i++)
            driven.Add(pool.GetFromPool(Templates.Get(kinds[i]), new Vector3(-12f + i * 12f, 0.1f, 0f), Quaternion.Identity).GetComponent<DrivableVehicle>()!);
        host.Frames(5, Step);
        SeatAndDrive(interactions, player, driven[0]);
        for (int i = 1; i < driven.Count; i++) driven[i].Drive(player);
        return driven;
    }

    /// <summary>Forward with a slow weave, the guns held now and then.</summary>
    static void HeavyInput(int frame)
    {
        Engine.Input.SetAxis(TankController.ThrottleAxeName, 1f);
        Engine.Input.SetAxis(TankController.SteerAxeName, MathF.Sin(frame * 0.01f) * 0.4f);
        Engine.Input.SetButton(TankGunController.ShootStateName, frame % 200 < 20);
    }
}
