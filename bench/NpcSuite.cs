using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes;

namespace Bench;

/// <summary>
/// Fighting NPCs in the headless city: the same run measures the bare city step, then twelve armed NPCs in a
/// gunfight with an immortal hero; the NPCs' share is the difference, with what a step allocates once they fight,
/// beside what the same twelve cost standing calm.
/// Then the area alarm over sixty registered NPCs around the hero.
/// </summary>
public static class NpcSuite
{
    const float Step = 0.02f;
    const int Fighters = 12;
    const int Registered = 60;
    const int Warmup = 300;
    const int Samples = 600;
    static readonly string[] Kinds = ["NpcPolice", "NpcGang", "NpcMilitary"];

    public static void Run(Report report)
    {
        using var host = new HeadlessHost(rethrow: true);
        host.Runtime.Install(BuiltInScenes.Catalogue);
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        host.LoadScene(GameScene.SceneName);
        host.Frames(3, Step);
        PlayerManager.Instance!.CutSceneEnd();
        host.Frames(3, Step);
        var hero = PlayerManager.Instance!.Player!;
        hero.Immortal = true;
        var pool = PoolManager.Instance;
        WarmUp(host, pool);
        double bare = MedianStep(host, out _);

        var at = hero.Transform.Position;
        var fighters = new List<BaseNPC>();
        for (int i = 0; i < Fighters; i++)
        {
            float a = i * MathF.Tau / Fighters;
            var spot = at + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (8f + i % 3 * 3f);
            var look = Quaternions.LookRotation(Vector3.Normalize(at - spot) with { Y = 0f }, Vectors.Up);
            fighters.Add(pool.GetFromPool(Templates.Get(Kinds[i % Kinds.Length]), spot, look).GetComponent<BaseNPC>()!);
        }
        WarmUp(host, pool);
        // The same twelve standing calm: what their bodies cost before they fight.
        double calm = MedianStep(host, out _);
        foreach (var npc in fighters)
        {
            npc.ChangeController(BaseNPC.NPCControllerType.Smart);
            var smart = (SmartHumanoidController)npc.CurrentController!;
            smart.AddPersonalTarget(hero);
            smart.InitBackToDummyLogic();
        }
        WarmUp(host, pool);
        double fight = MedianStep(host, out double alloc);
        report.Figure("step_ms", fight - bare, "ms");
        report.Figure("step_alloc_bytes", alloc, "B");
        report.Figure("city_step_ms", bare, "ms");
        report.Figure("calm_step_ms", calm - bare, "ms");

        for (int i = 0; i < Registered; i++)
        {
            float a = i * MathF.Tau / Registered;
            pool.GetFromPool(Templates.Get("NpcCivilian"), at + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (4f + i % 5), Quaternion.Identity);
        }
        host.Frame(Step);
        var entities = EntityManager.Instance;
        // One alarm per disturber every 2 s: each sample moves the clock on past that, untimed.
        report.Figure("alarm_us", Measure.MedianNs(() => entities.OverallAlarm(hero, null, at, 20f), 5, 25, () => host.Frame(EntityManager.AlarmInterval + Step)) / 1e3, "us");
    }

    /// <summary>Steps (0.02 s each) until the pool has refilled and the code has run long enough to be fully compiled.</summary>
    internal static void WarmUp(HeadlessHost host, PoolManager pool)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Warmup || pool.FillRequests.Count > 0 || clock.ElapsedMilliseconds < Measure.MinWarmupMs; i++) host.Frame(Step);
    }

    internal static double MedianStep(HeadlessHost host, out double allocPerStep)
    {
        var times = new double[Samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocPerStep = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Samples;
        Array.Sort(times);
        return times[Samples / 2];
    }
}
