using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Cameras;
using Game.GlobalComponent;
using Game.Scenes.Hero;

namespace Bench;

/// <summary>
/// The hero on foot: one physics step of the whole hero (its input step, its motor, the sensors and the body in the
/// physics world) while it runs along a long street, measured as a frame that holds exactly one fixed step, next to
/// the same frame of the bare street.
/// </summary>
public static class HeroSuite
{
    const int Warmup = 200;
    const int Samples = 1000;
    const float Step = 0.02f;
    const int MaxWarmupMs = 30000;

    public static void Run()
    {
        // Untimed rounds of every measurement first, until a whole round makes the runtime compile nothing more:
        // tiered compilation keeps recompiling hot code for several seconds (longer on a loaded machine), and a
        // warm-up of a few hundred steps per world would time the unoptimised code.
        var clock = Stopwatch.StartNew();
        long compiled = -1;
        while (true)
        {
            OnFoot();
            TraversalBench.Figures();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            bool settled = now == compiled && clock.ElapsedMilliseconds >= global::Bench.Measure.MinWarmupMs;
            if (settled || clock.ElapsedMilliseconds > MaxWarmupMs) break;
            compiled = now;
        }
        var (bare, whole, alloc) = OnFoot();
        Console.WriteLine($"hero.step_ms: {System.Math.Max(0.0, whole - bare):F4} ms");
        Console.WriteLine($"hero.frame_ms: {whole:F4} ms");
        Console.WriteLine($"hero.street_frame_ms: {bare:F4} ms");
        Console.WriteLine($"hero.alloc_bytes_per_step: {alloc}");
        TraversalBench.Print(TraversalBench.Figures());
    }

    static (double Bare, double Whole, long Alloc) OnFoot()
    {
        double bare = Measure(withHero: false, out _);
        double whole = Measure(withHero: true, out long alloc);
        return (bare, whole, alloc);
    }

    static double Measure(bool withHero, out long allocPerStep)
    {
        using var host = new HeadlessHost(rethrow: true);
        Street();
        if (withHero) HeroTemplate.Spawn(Vector3.Zero);
        Engine.Input.SetAxis("Vertical", 1f);
        for (int i = 0; i < Warmup; i++) host.Frame(Step);
        double median = MedianStep(host, out allocPerStep);
        Engine.Input.SetAxis("Vertical", 0f);
        return median;
    }

    /// <summary>Factions, a 10 km straight street and the input pump: the world every hero step figure runs in.</summary>
    internal static void Street()
    {
        new GameObject("Factions").AddComponent<FactionsManager>();
        var street = new GameObject("Street", active: false);
        street.Transform.Position = new Vector3(0, -0.5f, 5000f);
        street.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10000f);
        street.SetActive(true);
        new GameObject("Input").AddComponent<Pump>();
    }

    /// <summary>The median of <paramref name="samples"/> fixed steps and what each allocated on average.</summary>
    internal static double MedianStep(HeadlessHost host, out long allocPerStep, int samples = Samples)
    {
        var times = new double[samples];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            sw.Restart();
            host.Frame(Step);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        allocPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / samples;
        Array.Sort(times);
        return times[samples / 2];
    }

    sealed class Pump : Behaviour
    {
        protected override void Update() => InputManager.Instance.GameUpdate();
    }
}
