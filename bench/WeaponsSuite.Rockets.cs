using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Effects;
using Game.Weapons;

namespace Bench;

public static partial class WeaponsSuite
{
    const int WarmupFrames = 120, MeasuredFrames = 120, RocketsInFlight = 30, Rounds = 5;
    /// <summary>Long enough for the last rockets to land and their smoke to fade and go back to the pool.</summary>
    const int ClearFrames = 240;
    /// <summary>Each frame moves the world a 60th of a second, with or without rockets, whatever it costs.</summary>
    const float FrameStep = 1f / 60f;

    /// <summary>
    /// In a 1280×720 window (xvfb-run), the hero's street view of the city: the median frame with 30 rockets always
    /// in flight (trails, smoke, and the blasts where they land) over the median frame of the same view without them.
    /// </summary>
    static void Rockets(Report report)
    {
        using var host = new DesktopHost(new DesktopOptions { Uncapped = true, Title = "HeroCity bench" });
        host.Open();
        host.Runtime.Install(BuiltInScenes.Catalogue);
        host.Runtime.Scenes.Load(GameScene.SceneName);
        host.RunFrames(1);
        new GameObject("StreetView").AddComponent<CitySuite.StreetView>();
        host.RunFrames(WarmupFrames, FrameStep);
        var volley = new GameObject("Volley").AddComponent<Volley>();

        // The machine is shared: bare and loaded blocks take turns, so a busy spell weighs on both alike.
        var ratios = new double[Rounds];
        var cpuRatios = new double[Rounds];
        double bare = 0, loaded = 0;
        using var process = Process.GetCurrentProcess();
        for (int round = 0; round < Rounds; round++)
        {
            volley.Enabled = false;
            host.RunFrames(ClearFrames, FrameStep);
            if (volley.InFlight() > 0) throw new InvalidOperationException("rockets still flying in the bare view");
            var cpu0 = Cpu(process);
            bare = CitySuite.MedianFrameSeconds(host, MeasuredFrames, FrameStep);
            var bareCpu = Cpu(process) - cpu0;

            volley.Enabled = true;
            host.RunFrames(WarmupFrames, FrameStep);
            int before = volley.Launched;
            var cpu1 = Cpu(process);
            loaded = CitySuite.MedianFrameSeconds(host, MeasuredFrames, FrameStep);
            cpuRatios[round] = (Cpu(process) - cpu1) / bareCpu;
            if (volley.Launched - before < RocketsInFlight) throw new InvalidOperationException("the rockets never landed");
            ratios[round] = loaded / bare;
        }
        Array.Sort(ratios);
        Array.Sort(cpuRatios);
        report.Figure("rockets_frame_ratio", ratios[Rounds / 2], "x");
        // Processor time over the same blocks: less moved than wall time by other work on a shared machine.
        report.Figure("rockets_cpu_ratio", cpuRatios[Rounds / 2], "x");
        report.Figure("rockets_frame_ms", loaded * 1e3, "ms");
        report.Figure("bare_frame_ms", bare * 1e3, "ms");
    }

    static double Cpu(Process process)
    {
        process.Refresh();
        return process.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>
    /// Keeps 30 rockets in the air down the street ahead of the hero: each leaves from above and beside the hero
    /// and lands 30 to 50 m ahead, out of the hero's reach, where it explodes; a new one takes its place the same frame.
    /// </summary>
    sealed class Volley : Behaviour
    {
        public int Launched;
        public readonly BallisticProjectile?[] Flying = new BallisticProjectile?[RocketsInFlight];
        GameObject? template;

        public int InFlight()
        {
            int n = 0;
            var pool = PoolManager.Instance;
            for (int i = 0; i < Flying.Length; i++)
                if (Flying[i] is { } r && pool.IsInUse(r.GameObject)) n++;
            return n;
        }

        protected override void Update()
        {
            var hero = Game.Character.PlayerManager.Instance?.Player;
            if (hero == null) return;
            template ??= Templates.Get(ProjectileTemplates.RocketTemplate);
            var pool = PoolManager.Instance;
            for (int i = 0; i < Flying.Length; i++)
            {
                var r = Flying[i];
                if (r != null && pool.IsInUse(r.GameObject)) continue;
                Flying[i] = Launch(pool, hero.Transform, i);
            }
        }

        BallisticProjectile Launch(PoolManager pool, Transform hero, int slot)
        {
            Launched++;
            // Each slot leaves from a place of its own, so no rocket is launched into another.
            float side = (slot % 6 - 2.5f) * 2.5f;
            float reach = 30f + Launched * 7 % 20;
            var from = hero.Position + hero.Up * (8f + slot / 6 * 1.5f) + hero.Right * side + hero.Forward * 6f;
            var to = hero.Position + hero.Forward * reach + hero.Right * side * 1.5f;
            var direction = Vector3.Normalize(to - from);
            var rocket = pool.GetFromPool(template!, from, Quaternions.LookRotation(direction, Vectors.Up)).GetComponent<BallisticProjectile>()!;
            rocket.GetComponent<Rigidbody>()!.AddForce(direction * 50f, ForceMode.VelocityChange);
            rocket.Init(null, -1f, -1f, DamageType.Explosion, 0f);
            return rocket;
        }
    }
}
