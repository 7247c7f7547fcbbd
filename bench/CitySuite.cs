using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Game.Cameras;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.City;
using Game.Traffic;

namespace Bench;

/// <summary>
/// The city: generating the plan, the road graph through the JSON codec (an asset's load), and, in a 1280×720
/// window with the frame cap off (xvfb-run), building the "Game" scene, a fixed flight over it, the memory it
/// takes once built, and the two standing views side by side: the high view over the whole city ("GameHighView")
/// and the hero's view at street level.
/// </summary>
public static class CitySuite
{
    const int FlightFrames = 600, WarmupFrames = 60, Builds = 3, ViewFrames = 300;

    // Every warm-up and timed frame moves the world a sixtieth of a second, so the traffic drives, the physics steps
    // and every run sees the same frames.
    const float ViewStep = 1f / 60f;

    public static void Run(Report report)
    {
        report.Figure("plan_generate_ms", Measure.MedianNs(() => CityPlan.Generate(1), 3, 15) / 1e6, "ms");
        var graph = CityPlan.Generate(1).RoadGraph;
        var text = ZeltoSerializier.JSONSerialize(graph);
        report.Figure("road_graph_write_ms", Measure.MedianNs(() => ZeltoSerializier.JSONSerialize(graph), 3, 15) / 1e6, "ms");
        report.Figure("road_graph_read_ms", Measure.MedianNs(() => ZeltoSerializier.JSONDeserialize<RoadPoint[]>(text), 3, 15) / 1e6, "ms");
        InWindow(report);
    }

    static void InWindow(Report report)
    {
        using var host = new DesktopHost(new DesktopOptions { Uncapped = true, Title = "HeroCity bench" });
        host.Open();
        host.Runtime.Install(BuiltInScenes.Catalogue);

        // Building the scene includes generating its plan: each load starts from nothing.
        var builds = new double[Builds];
        for (int i = 0; i < Builds; i++)
        {
            GameScene.ForgetPlan();
            long t0 = Stopwatch.GetTimestamp();
            host.Runtime.Scenes.Load(GameScene.SceneName);
            host.RunFrames(1);
            builds[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        Array.Sort(builds);
        report.Figure("build_s", builds[Builds / 2], "s");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managed = GC.GetTotalMemory(true);
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        report.Figure("memory_mb", process.PrivateMemorySize64 / (1024.0 * 1024.0), "MB");
        report.Figure("managed_mb", managed / (1024.0 * 1024.0), "MB");

        var flight = new GameObject("Flight").AddComponent<Flyover>();
        flight.Plan = GameScene.Current!.Plan;
        flight.Frames = FlightFrames;
        host.RunFrames(WarmupFrames, ViewStep);
        flight.Frame = 0;
        report.Figure("flyover_fps", 1.0 / MedianFrameSeconds(host, FlightFrames, ViewStep), "fps");

        report.Figure("high_view_fps", ViewFps(host, GameScene.HighViewName), "fps");
        report.Figure("street_view_fps", ViewFps(host, GameScene.SceneName, street: true), "fps");
    }

    /// <summary>Frames per second of a scene's standing view: the median frame after the warm-up.</summary>
    static double ViewFps(DesktopHost host, string scene, bool street = false)
    {
        host.Runtime.Scenes.Load(scene);
        host.RunFrames(1);
        if (street) new GameObject("StreetView").AddComponent<StreetView>();
        host.RunFrames(WarmupFrames * 2, ViewStep);
        return 1.0 / MedianFrameSeconds(host, ViewFrames, ViewStep);
    }

    /// <summary>The median wall time of one frame, each frame moving the world <paramref name="dt"/> seconds.</summary>
    internal static double MedianFrameSeconds(DesktopHost host, int frames, float dt)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrames(1, dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        Array.Sort(times);
        return times[frames / 2];
    }

    /// <summary>Ends the intro and stands the hero at the first spawn point, so every run sees the same street.</summary>
    internal sealed class StreetView : Behaviour
    {
        protected override void Start()
        {
            var players = Game.Character.PlayerManager.Instance;
            if (players == null) return;
            players.CutSceneEnd();
            var hero = players.currPlayerInstance;
            if (hero == null || players.spawnPoints.Length == 0) return;
            hero.Transform.Position = players.spawnPoints[0].Position;
            hero.Transform.Rotation = players.spawnPoints[0].Rotation;
        }
    }

    /// <summary>Flies the camera diagonally across the city at roof height, by frame number so every run sees the same pictures.</summary>
    sealed class Flyover : Behaviour
    {
        public CityPlan? Plan;
        public int Frames = 600;
        public int Frame;

        protected override void Start()
        {
            // Every run flies the same path: no first-start intro moving the camera too.
            Game.Character.PlayerManager.Instance?.CutSceneEnd();
            if (PlayerCamera.instance != null) PlayerCamera.instance.Enabled = false;
            var views = FindObjectOfType<CityViewpoints>();
            if (views != null) views.Enabled = false;
        }

        protected override void LateUpdate()
        {
            var camera = Camera.Main;
            if (camera == null || Plan == null) return;
            var b = Plan.Bounds;
            float s = System.Math.Clamp(Frame / (float)Frames, 0f, 1f);
            var from = new Vector3(b.MinX + 80f, 70f, b.MinZ + 80f);
            var to = new Vector3(b.MaxX - 80f, 70f, b.MaxZ - 80f);
            var eye = Vector3.Lerp(from, to, s);
            camera.Transform.Position = eye;
            camera.Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(to - from + new Vector3(0f, -400f, 0f)), Vectors.Up);
            Frame++;
        }
    }
}
