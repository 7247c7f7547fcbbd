/*
 * Checks the benchmark that runs on a first launch, from the whole scene flow down to the single
 * CPU and FPS tests. The flow tests load the built-in scenes, while the group tests build a small
 * PerformanceDetecting screen with Screen and feed it ScoredTest components whose scores are
 * fixed, so the running average can be worked out by hand. Each ScoredTest counts down in
 * FixedUpdate after Init and reports through the end event. The CPU and FPS tests are driven
 * directly, with frames of chosen length.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.GlobalComponent;
using Game.Scenes.Menu;
using Game.Scenes.Sound;
using Game.UI;

namespace Game.Tests.core;

/// <summary>A test that reports a set score after its time.</summary>
public sealed class ScoredTest : PerformanceTest
{
    public float Score;
    public int Inits;
    /// <summary>
    /// Below zero means Init has not run, so FixedUpdate leaves the test alone.
    /// </summary>
    float _left = -1f;

    public override void Init()
    {
        Inits++;
        _left = DetectingTime;
    }

    protected override void FixedUpdate()
    {
        // Stops a test that is waiting for its turn from counting down, and one that has ended
        // from reporting twice.
        if (_left < 0f || IsEnd) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) EndTesting();
    }

    public override void EndTesting()
    {
        Result = Score;
        CallEndTestingEvent(Result, this);
    }
}

public class BenchmarkTests : ProfileFixture
{
    /// <summary>
    /// Reading through ResolveValue also stores false when the flag is missing.
    /// </summary>
    static bool Measured => BaseProfile.ResolveValue("PerformanceDetected", false);

    [Fact]
    public void TheFirstLaunch_RunsTheBarTo100_StoresTheFlag_AndLoadsTheMenu_AndTheSecondLaunchSkipsIt()
    {
        Host.WithBuiltInScenes();
        Host.Runtime.App.SystemMemorySize = 8000;
        Host.LoadScene(MenuScene.SceneName);
        Host.UntilStep("the benchmark opens", () => SceneManager.GetActiveScene().Name == BenchmarkScene.SceneName, maxFrames: 120);
        var label = GameObject.Find("BenchmarkCanvas/Benchmark/" + BenchmarkScene.PercentName)!.GetComponent<Text>()!;
        var texts = new List<string>();
        // The label is sampled before the scene is checked, so the last text before the menu opens
        // is caught as well. Only changes are added, so a repeated text takes one place.
        Host.UntilStep("the menu comes back", () =>
        {
            if (texts.Count == 0 || texts[^1] != label.Content) texts.Add(label.Content);
            return SceneManager.GetActiveScene().Name == MenuScene.SceneName;
        }, maxFrames: 60 * 12);
        var percents = texts.Select(t => int.Parse(t.TrimEnd('%'))).ToList();
        // Equal to its own sorted copy, so the bar does not run backwards.
        Assert.Equal(percents.Order(), percents);
        Assert.Equal(100, percents[^1]);
        // Neighbours differ and the order rises, so these are over 50 different values: the bar
        // moves gradually instead of jumping to 100.
        Assert.True(percents.Count > 50);
        Assert.True(Measured);
        Host.Seconds(1f);
        // A second later the menu is still open, so the stored flag keeps it from sending the
        // player back to the benchmark.
        Assert.Equal(MenuScene.SceneName, SceneManager.GetActiveScene().Name);
        Host.Dispose();

        using var again = Restart();
        again.WithBuiltInScenes();
        again.LoadScene(MenuScene.SceneName);
        again.Seconds(2f);
        Assert.Equal(MenuScene.SceneName, SceneManager.GetActiveScene().Name);
    }

    (PerformanceDetecting Screen, ScoredTest[] Tests) Screen(int memoryMb, params (float Seconds, float Score)[][] groups)
    {
        Host.Runtime.App.SystemMemorySize = memoryMb;
        // An empty scene under the name the tests wait for, so the loader has something to open.
        Host.Runtime.Scenes.Register("Menu", 1, _ => { });
        // Stays inactive until the groups and the loader are set, so the screen does not start
        // without them.
        var go = new GameObject("Benchmark", active: false);
        var loader = go.AddComponent<LoadSceneController>();
        loader.SceneToLoad = Constants.Scenes.Menu;
        var screen = go.AddComponent<PerformanceDetecting>();
        var all = new List<ScoredTest>();
        screen.TestGroups = groups.Select((g, i) => new PerformanceDetecting.TestGroup
        {
            Name = "Group " + i,
            PerformanceTests = g.Select(t =>
            {
                var test = go.AddComponent<ScoredTest>();
                test.DetectingTime = t.Seconds;
                test.Score = t.Score;
                // Filled in group order, so with two tests in the first group, index 2 is the
                // first test of the second.
                all.Add(test);
                return (PerformanceTest)test;
            }).ToArray(),
        }).ToArray();
        screen.MainMenuLoader = loader;
        go.SetActive(true);
        return (screen, all.ToArray());
    }

    [Fact]
    public void AFirstGroupAveraging40_StopsEarly_TheSecondNeverStarts_AndTheMenuLoads()
    {
        // The first group averages (50 + 30) / 2 = 40, which is too low to go on to the second.
        var (screen, tests) = Screen(8000, [(1f, 50f), (2f, 30f)], [(1f, 100f)]);
        Host.Seconds(3f);
        Assert.Equal(40f, screen.RunningAverage);
        Assert.True(screen.testEnd);
        Assert.Equal(0, tests[2].Inits);
        Assert.True(Measured);
        Host.UntilStep("the menu loads", () => SceneManager.GetActiveScene().Name == "Menu", maxFrames: 120);
    }

    [Fact]
    public void ADeviceWith500MB_RunsNoTest_StoresTheFlag_AndGoesToTheMenu()
    {
        var (screen, tests) = Screen(500, [(1f, 90f)]);
        Host.Frame();
        // True goes with the device that is refused the tests, so it means "skip the benchmark"
        // here.
        Assert.True(screen.MinimumRequirements());
        Assert.True(screen.testEnd);
        Assert.Equal(0, tests[0].Inits);
        Assert.True(Measured);
        Host.UntilStep("the menu loads", () => SceneManager.GetActiveScene().Name == "Menu", maxFrames: 120);
    }

    [Fact]
    public void GoodScores_RunEveryGroup_AndLaterResultsAreIgnored()
    {
        var (screen, tests) = Screen(8000, [(0.5f, 90f)], [(0.5f, 80f), (1f, 70f)]);
        Host.Seconds(2f);
        Assert.Equal([1, 1, 1], tests.Select(t => t.Inits));
        // The mean is taken over single tests: (90 + 80 + 70) / 3 = 80. Averaging the group means
        // would give 82.5.
        Assert.Equal(80f, screen.RunningAverage);
        Assert.True(screen.testEnd && Measured);
        // A late score of 0, if counted, would pull the average down to 60.
        tests[0].CallEndTestingEvent(0f, tests[0]);
        Assert.Equal(80f, screen.RunningAverage);
    }

    /// <summary>
    /// 100 - 2 × 10 = 80, and 100 - 2 × 50 = 0.
    /// </summary>
    [Theory]
    [InlineData(10.0, 80f)]
    [InlineData(50.0, 0f)]
    public void TheCpuTest_Scores100Less2PerMillisecondOfItsMeanStep(double ms, float score)
    {
        var cpu = new GameObject("Cpu").AddComponent<CPUTest>();
        cpu.DetectingTime = 0.1f;
        // No valid score is negative, so a test that never reports cannot be mistaken for one that
        // scored 0.
        float reported = -1f;
        cpu.EndTestingEvent += (r, _) => reported = r;
        cpu.Init();
        cpu.isInit = false;
        // Steps booked as if timed, each a frame apart, until the test's time is up.
        for (int i = 0; i < 100 && !cpu.IsEnd; i++)
        {
            Host.Frame();
            cpu.RecordStep(ms);
        }
        Assert.True(cpu.IsEnd);
        Assert.Equal(score, reported, 3);
    }

    [Fact]
    public void TheFpsTest_LeavesOutFramesOfNoDuration()
    {
        var fps = new GameObject("Fps").AddComponent<FpsTest>();
        fps.DetectingTime = 1f;
        float reported = float.NaN;
        fps.EndTestingEvent += (r, _) => reported = r;
        fps.Init();
        // A rate worked out from a frame of zero length would divide by zero and spoil the mean.
        Host.Frame(0f);
        Host.Frame(0f);
        // Runs just past the 1 s detecting time; a steady 58 frames a second scores close to 100.
        Host.Seconds(1.1f, 1f / 58f);
        Assert.True(fps.IsEnd);
        Assert.False(float.IsNaN(reported));
        Assert.InRange(reported, 95f, 105f);
    }
}
