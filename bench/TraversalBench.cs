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

    public static void Run()
    {
        double bare = Measure(Mode.None, out _);
        double super = Measure(Mode.SuperFly, out long superAlloc) - bare;
        double physics = Measure(Mode.PhysicsFly, out long physicsAlloc) - bare;
        var (rope, swing) = RopeFigures(bare);
        double slowest = System.Math.Max(System.Math.Max(super, physics), System.Math.Max(rope, swing));
        Console.WriteLine($"hero.traversal_step_ms: {System.Math.Max(0.0, slowest):F4} ms");
        Console.WriteLine($"hero.traversal_superfly_step_ms: {System.Math.Max(0.0, super):F4} ms");
        Console.WriteLine($"hero.traversal_physicsfly_step_ms: {System.Math.Max(0.0, physics):F4} ms");
        Console.WriteLine($"hero.traversal_superfly_alloc_bytes_per_step: {superAlloc}");
        Console.WriteLine($"hero.traversal_physicsfly_alloc_bytes_per_step: {physicsAlloc}");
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
