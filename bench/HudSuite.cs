using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Hud;
using Game.UI;

namespace Bench;

/// <summary>
/// The HUD's map: what the minimap with its marks adds to the city's street frame in a 1280×720 window (the same
/// frame with the map switched off, measured in turns in one run; needs xvfb-run), and the marks search over a pool
/// of 200 objects for 10 marks with each mark's visibility check, per tick (headless).
/// </summary>
public static class HudSuite
{
    const int WarmupFrames = 120, Frames = 60, Turns = 9;

    public static void Run(Report report)
    {
        report.Figure("marks_search_ms", MarksSearchNs() / 1e6, "ms");
        report.Figure("minimap_frame_ratio", MiniMapRatio(), "x");
    }

    static double MiniMapRatio()
    {
        using var host = new DesktopHost(new DesktopOptions { Uncapped = true, Title = "HeroCity bench" });
        host.Open();
        host.Runtime.Install(BuiltInScenes.Catalogue);
        host.Runtime.Scenes.Load(GameScene.SceneName);
        host.RunFrames(1);
        Game.Character.PlayerManager.Instance?.CutSceneEnd();
        host.RunFrames(WarmupFrames);

        var map = MiniMap.Instance!;
        GameObject[] parts =
        [
            map.GameObject, map.WorldSpace!.GameObject, GameObject.Find("MapMarks")!, Navigation.Instance!.GameObject,
            map.GetComponent<MapViews>()!.MiniMapView!.GameObject,
        ];
        // Short turns side by side: the shared machine drifts more over a minute than the map costs.
        var ratios = new double[Turns];
        for (int turn = 0; turn < Turns; turn++)
        {
            foreach (var p in parts) p.SetActive(true);
            host.RunFrames(10);
            double with = MedianFrameSeconds(host);
            foreach (var p in parts) p.SetActive(false);
            host.RunFrames(10);
            ratios[turn] = with / MedianFrameSeconds(host);
        }
        Array.Sort(ratios);
        return ratios[Turns / 2];
    }

    static double MedianFrameSeconds(DesktopHost host)
    {
        var times = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        Array.Sort(times);
        return times[Frames / 2];
    }

    /// <summary>One tick: the pool's in-use objects searched for 10 marks, and each found mark's edge-arrow check.</summary>
    static double MarksSearchNs()
    {
        using var host = new HeadlessHost(rethrow: false, strict: false);
        var hero = new GameObject("Hero");
        var world = new GameObject("WorldSpace");
        world.Transform.Position = new Vector3(0f, -30f, 0f);
        world.AddComponent<Engine.UI.RectTransform>().SizeDelta = new Vector2(2000f, 2000f);
        var mapObject = new GameObject("MiniMap", active: false);
        var cam = mapObject.AddComponent<Engine.Rendering.Camera>();
        cam.Orthographic = true;
        var map = mapObject.AddComponent<MiniMap>();
        map.MiniMapCamera = cam;
        map.WorldSpace = world.GetComponent<Engine.UI.RectTransform>();
        map.Target = hero;
        mapObject.SetActive(true);
        var pool = new GameObject("Pool").AddComponent<PoolManager>();

        var plain = new GameObject("Plain", active: false);
        var marked = new GameObject("Marked", active: false);
        var mark = marked.AddComponent<MarkForMiniMap>();
        var picture = Engine.Rendering.Sprite.Create(new Engine.Rendering.Texture2D(4, 4, "Icon"), 4f);
        mark.IconImage = picture;
        mark.ArrowImage = picture;
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            // The marks come last in take order, so the search walks the whole pool.
            var go = pool.GetFromPool(i < 190 ? plain : marked);
            go.Transform.Position = new Vector3(random.Next(-600, 600), 0f, random.Next(-600, 600));
        }
        host.Frames(2);
        var found = new MarkForMiniMap[10];
        return Measure.MedianNs(() =>
        {
            int n = pool.GetItemInUse(found);
            for (int i = 0; i < n; i++) found[i].UpdateArrow();
        }, 1000, 2001);
    }
}
