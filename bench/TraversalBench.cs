using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.Scenes.Hero;

namespace Bench;

/// <summary>
/// The hero's traversal: one physics step of the whole hero while it super-flies and while it flies by physics,
/// 20 m over a long street, measured as a frame that holds exactly one fixed step, next to the same frame of the
/// street without it, and the same for a rope flight and a steady swing on the 201-point rope. The figure is the
/// slowest of them. The swing is one attempt held, as a player holding the button: from 20 m up it swings up to
/// its slow point, turns and swings down through its low pass in the samples. A held attempt ends after its third
/// turn, about 6 s in, so it takes fewer samples than the flights, after a first attempt that warms the turn.
/// </summary>
public static partial class TraversalBench
{
    const int Warmup = 200;
    const int SwingWarmup = 60;
    const int SwingSamples = 250;
    const int FirstAttemptSteps = 400;
    const float Step = 0.02f;
    static readonly Vector3 Start = new(0f, 20f, 0f);

    enum Mode { None, SuperFly, PhysicsFly, RopeFly, Swing }

    /// <summary>Each mode's step time over the bare street's, and what each step allocated.</summary>
    internal readonly record struct Results(
        double Super, long SuperAlloc, double Physics, long PhysicsAlloc,
        double Rope, long RopeAlloc, double Swing, long SwingAlloc);

    internal static Results Figures()
    {
        double bare = Measure(Mode.None, out _);
        double super = Measure(Mode.SuperFly, out long superAlloc) - bare;
        double physics = Measure(Mode.PhysicsFly, out long physicsAlloc) - bare;
        double rope = Measure(Mode.RopeFly, out long ropeAlloc) - bare;
        double swing = Measure(Mode.Swing, out long swingAlloc) - bare;
        return new Results(super, superAlloc, physics, physicsAlloc, rope, ropeAlloc, swing, swingAlloc);
    }

    internal static void Print(Results r)
    {
        double slowest = System.Math.Max(System.Math.Max(r.Super, r.Physics), System.Math.Max(r.Rope, r.Swing));
        Console.WriteLine($"hero.traversal_ropefly_step_ms: {System.Math.Max(0.0, r.Rope):F4} ms");
        Console.WriteLine($"hero.traversal_swing_step_ms: {System.Math.Max(0.0, r.Swing):F4} ms");
        Console.WriteLine($"hero.traversal_ropefly_alloc_bytes_per_step: {r.RopeAlloc}");
        Console.WriteLine($"hero.traversal_swing_alloc_bytes_per_step: {r.SwingAlloc}");
        Console.WriteLine($"hero.traversal_step_ms: {System.Math.Max(0.0, slowest):F4} ms");
        Console.WriteLine($"hero.traversal_superfly_step_ms: {System.Math.Max(0.0, r.Super):F4} ms");
        Console.WriteLine($"hero.traversal_physicsfly_step_ms: {System.Math.Max(0.0, r.Physics):F4} ms");
        Console.WriteLine($"hero.traversal_superfly_alloc_bytes_per_step: {r.SuperAlloc}");
        Console.WriteLine($"hero.traversal_physicsfly_alloc_bytes_per_step: {r.PhysicsAlloc}");
    }

    static double Measure(Mode mode, out long allocPerStep)
    {
        using var host = new HeadlessHost(rethrow: true);
        HeroSuite.Street();
        if (mode != Mode.None)
        {
            var hero = HeroTemplate.Spawn(Start);
            // As in the city: the hero has its manager, which the flight sound asks for the default hero.
            Prefs.SetInt(PlayerManager.CutSceneKey, 1);
            new GameObject("PlayerManager").AddComponent<PlayerManager>();
            host.Frame(Step);
            if (mode == Mode.SuperFly) hero.GetComponent<Player>()!.defMoveState = Player.MoveState.Fly;
            else if (mode == Mode.PhysicsFly) FlyingUI.SwitchHero(hero.GetComponent<FlyingControl>()!, true);
            else StartRope(host, hero, mode == Mode.Swing);
        }
        if (mode is not (Mode.RopeFly or Mode.Swing)) Engine.Input.SetAxis("Vertical", 1f);
        int warmup = mode == Mode.Swing ? SwingWarmup : Warmup;
        for (int i = 0; i < warmup; i++) host.Frame(Step);
        var held = mode == Mode.Swing ? HeldSwing() : null;
        double median = mode == Mode.Swing
            ? HeroSuite.MedianStep(host, out allocPerStep, SwingSamples)
            : HeroSuite.MedianStep(host, out allocPerStep);
        if (mode == Mode.Swing && (held == null || !ReferenceEquals(held, HeldSwing())))
            throw new InvalidOperationException("the held swing did not last through its samples");
        Engine.Input.SetAxis("Vertical", 0f);
        Engine.Input.SetButton("Swing", false);
        return median;
    }

}
