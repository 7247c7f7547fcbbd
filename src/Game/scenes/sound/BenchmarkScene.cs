/*
 * Builds the device-check scene wholly from code and wires up the tests that run in it. Register
 * hands Build to the catalogue; Build lays out the camera, light and ground, then the progress
 * widgets, then the four tests. The tests go in two groups to one PerformanceDetecting, which also
 * gets the bar, texts, result panel and menu loader. Both the tests' parent and the detecting
 * object are created inactive and switched on only once every reference is set.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;
using Game.Scenes.Menu;
using Game.UI;

namespace Game.Scenes.Sound;

/// <summary>
/// The "Benchmark" scene of the first launch: a processor and a frame-rate test, then the object-creation test with
/// another frame-rate test, under a progress bar; it ends in the menu.
/// </summary>
public static class BenchmarkScene
{
    /// <summary>
    /// nameof gives the member's own name, "Benchmark", not its value, so renaming that member
    /// renames the scene.
    /// </summary>
    public static readonly string SceneName = nameof(Constants.Scenes.Benchmark);
    public const int BuildIndex = 41;
    /// <summary>
    /// The four durations add up to 9 s (2 + 3 + 2 + 2); keep the "few seconds" promised on screen
    /// in mind when raising them.
    /// </summary>
    public const float CpuSeconds = 2f, FpsSeconds = 3f, CreateSeconds = 2f, SecondFpsSeconds = 2f;
    public const string BarName = "Progress", PercentName = "Percent", MemoryName = "Memory";

    public static void Register(Catalogue.Builder catalogue) => catalogue.Scene(SceneName, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        // The crates of the object test fall in below the texts.
        var cam = DemoContent.MainCamera(new Vector3(0f, 4f, -12f), new Vector3(0f, 5.5f, 0f));
        cam.FarClipPlane = 100f;
        DemoContent.Sun(Quaternions.Euler(40f, 30f, 0f));
        DemoContent.Ground(new Color(0.25f, 0.27f, 0.3f), 20f);

        var canvas = MenuLook.Canvas("BenchmarkCanvas");
        var root = MenuLook.Screen("Benchmark", canvas, new Color(0.02f, 0.03f, 0.06f, 0.55f));
        MenuLook.LabelAt("Title", root, "CHECKING YOUR DEVICE", 76, new Vector2(0, -200), new Vector2(1400, 100), MenuLook.Ink, bold: true);
        MenuLook.LabelAt("Line", root, "This runs once and takes a few seconds.", 38, new Vector2(0, -110), new Vector2(1400, 60), MenuLook.Dim);
        var bar = MenuLook.SliderBar(BarName, root, new Vector2(0, 60), new Vector2(1000, 44));
        var percent = MenuLook.LabelAt(PercentName, root, "0%", 56, new Vector2(0, 150), new Vector2(400, 80), MenuLook.Accent, bold: true);
        var memory = MenuLook.LabelAt(MemoryName, root, "", 30, new Vector2(0, 500), new Vector2(800, 50), MenuLook.Dim);
        var result = MenuLook.CardAt("ResultPanel", root, new Vector2(0, 300), new Vector2(10, 10));
        result.GameObject.SetActive(false);

        var tests = new GameObject("Tests", active: false);
        var cpu = Test<CPUTest>(tests, "ProcessorTest");
        cpu.DetectingTime = CpuSeconds;
        var fps = Test<FpsTest>(tests, "FrameRateTest");
        fps.DetectingTime = FpsSeconds;
        var create = Test<InstantiateTest>(tests, "ObjectTest");
        create.DetectingTime = CreateSeconds;
        create.InstantiateObjectsCount = 100;
        create.MaxObjectOnScene = 20;
        // Waits for its group: only the group's start sets it going.
        create.IsEnd = true;
        create.InstantiateObjects = [Crate()];
        create.InstantiatePoints = Points(tests.Transform);
        var fps2 = Test<FpsTest>(tests, "SecondFrameRateTest");
        fps2.DetectingTime = SecondFpsSeconds;

        var go = new GameObject("PerformanceDetecting", active: false);
        var menu = go.AddComponent<LoadSceneController>();
        menu.SceneToLoad = Constants.Scenes.Menu;
        var detecting = go.AddComponent<PerformanceDetecting>();
        // The frame-rate test exists twice, so each group holds its own instance with its own
        // duration.
        detecting.TestGroups =
        [
            new PerformanceDetecting.TestGroup { Name = "Processor", PerformanceTests = [cpu, fps] },
            new PerformanceDetecting.TestGroup { Name = "Objects", PerformanceTests = [create, fps2] },
        ];
        detecting.ResultPanel = result.GameObject;
        detecting.MainMenuLoader = menu;
        detecting.ProgressBar = bar;
        detecting.ProgressText = percent;
        detecting.Test = memory;
        // The tests are made active before the object that drives them, so it comes up with its
        // tests already active.
        tests.SetActive(true);
        go.SetActive(true);
    }

    static T Test<T>(GameObject parent, string name) where T : PerformanceTest, new()
    {
        var go = new GameObject(name);
        // Parented before the component is added: under the inactive parent the test is not yet
        // active while the caller fills in its fields.
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    static GameObject Crate()
    {
        // The source crate is parked at y = -50, far below the spawn points, whose lowest row is
        // at y = 0.5.
        var crate = DemoContent.Box(new Vector3(0f, -50f, 0f), new Vector3(0.6f), new Color(0.8f, 0.55f, 0.2f), 0f);
        crate.Name = "Crate";
        return crate;
    }

    static Transform[] Points(Transform parent)
    {
        var points = new Transform[9];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("Point" + i);
            p.Transform.SetParent(parent, false);
            // A 3 by 3 upright grid: i % 3 picks the column (x = -4, 0, 4) and the integer
            // division i / 3 the row (y = 0.5, 1.4, 2.3). For i = 5 that is x = 4, y = 1.4; a
            // float division would turn the rows into a slope.
            p.Transform.Position = new Vector3((i % 3 - 1) * 4f, 0.5f + i / 3 * 0.9f, 0f);
            points[i] = p.Transform;
        }
        return points;
    }
}
