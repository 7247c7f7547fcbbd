/*
 * Runs the benchmark from Start to Conclude, driven by the tests' end events: StartGroup starts
 * all tests of one group, and OnTestResult records scores and moves on when the group is done or
 * the average is poor. FixedUpdate only drives the progress display from a countdown and does not
 * decide when testing ends. The second behaviour, in the menu, reads the stored flag that Conclude
 * and PlayAnyway write, and loads the benchmark while it is unset.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>
/// The first launch's benchmark screen: runs its groups of tests one after another with a progress bar, stops early
/// once the running average is poor, then marks the device as measured ("PerformanceDetected") and loads the menu.
/// </summary>
public class PerformanceDetecting : Behaviour, IDebugGuiHandler
{
    [Serializable]
    public sealed class TestGroup
    {
        public string Name = "";
        public PerformanceTest[] PerformanceTests = [];
    }

    public float ResultToUltraQuality = 95f;
    public float ResultToHighQuality = 70f;
    /// <summary>
    /// Also the stopping line: an average below it ends the benchmark before the remaining groups.
    /// </summary>
    public float ResultToMidQuality = 50f;
    public float ResultToLowQuality = 20f;
    /// <summary>Below this much memory (MB) no test runs.</summary>
    public float MinRam = 600f;
    public TestGroup[] TestGroups = [];
    public GameObject? ResultPanel;
    public LoadSceneController? MainMenuLoader;
    public LoadSceneController? BonusGameLoader;
    public Slider? ProgressBar;
    public Text? ProgressText;
    /// <summary>Shows the installed memory.</summary>
    public Text? Test;
    public bool IsDebug;

    [NonSerialized] public float detectingTime;
    [NonSerialized] public int index;
    /// <summary>
    /// Keyed by test, so a second result from the same test replaces its first instead of weighing
    /// twice in the average.
    /// </summary>
    [NonSerialized] public Dictionary<PerformanceTest, float> testResults = new();
    [NonSerialized] public bool testEnd;
    [NonSerialized] public bool startTesting;
    [NonSerialized] float _maxTime;
    [NonSerialized] int _shownPercent = -1;
    [NonSerialized] string[] _debugLines = ["", "", ""];
    /// <summary>
    /// Starts at -1, which no result count equals, so the first debug draw builds the lines.
    /// </summary>
    [NonSerialized] int _debugCount = -1;

    /// <summary>
    /// Built once so that progress updates create no strings; valid indexes are 0 to 100, which
    /// ShowPercent's clamp ensures.
    /// </summary>
    static readonly string[] Percents = MakePercents();

    static string[] MakePercents()
    {
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return p;
    }

    /// <summary>The mean of the recorded scores; 100 while none is recorded, so an empty start never counts as poor.</summary>
    public float RunningAverage
    {
        get
        {
            if (testResults.Count == 0) return 100f;
            float sum = 0f;
            foreach (var v in testResults.Values) sum += v;
            return sum / testResults.Count;
        }
    }

    protected override void Start()
    {
        startTesting = true;
        if (Test != null) Test.Content = SystemInfo.SystemMemorySize.ToString(CultureInfo.InvariantCulture) + " MB";
        if (IsDebug) DebugGui.Register(this);
        // Too little memory concludes with score 0 before any test is initialised or subscribed
        // to.
        if (MinimumRequirements())
        {
            Conclude(0f);
            return;
        }
        index = 0;
        _maxTime = 0f;
        foreach (var g in TestGroups)
        {
            float longest = 0f;
            // Tests of a group run side by side, so a group lasts as long as its longest test:
            // groups of 10 and 5 seconds, then 8, give 18 in total.
            foreach (var t in g.PerformanceTests) longest = MathF.Max(longest, t.DetectingTime);
            _maxTime += longest;
        }
        detectingTime = _maxTime;
        if (ProgressBar != null)
        {
            ProgressBar.MinValue = 0f;
            ProgressBar.MaxValue = _maxTime;
            ProgressBar.SetValueWithoutNotify(0f);
        }
        StartGroup();
    }

    protected override void OnDestroy() => DebugGui.Unregister(this);

    /// <summary>True when the machine has less memory than the benchmark needs.</summary>
    public bool MinimumRequirements() => MinRam > SystemInfo.SystemMemorySize;

    void StartGroup()
    {
        if (testEnd) return;
        // Reached both from Start and after each finished or abandoned group, so this one check
        // covers running out of groups and a poor average.
        if (index >= TestGroups.Length || RunningAverage < ResultToMidQuality)
        {
            Conclude(RunningAverage);
            return;
        }
        foreach (var test in TestGroups[index].PerformanceTests)
        {
            test.Init();
            // Removing the handler before adding it keeps a single subscription when a test
            // appears in more than one group.
            test.EndTestingEvent -= OnTestResult;
            test.EndTestingEvent += OnTestResult;
        }
    }

    void OnTestResult(float result, PerformanceTest test)
    {
        if (testEnd) return;
        // A test flagged this way stays out of the average, yet its IsEnd still counts towards
        // finishing the group.
        if (!test.IsNotReturnResults) testResults[test] = result;
        bool groupDone = true;
        if (index < TestGroups.Length)
            foreach (var t in TestGroups[index].PerformanceTests)
                if (!t.IsEnd) groupDone = false;
        // Scores of 60 and then 30 average 45, below the default 50, so the rest of the group is
        // not waited for; StartGroup then sees the same average and concludes with 45.
        if (groupDone || RunningAverage < ResultToMidQuality)
        {
            index++;
            StartGroup();
        }
    }

    protected override void FixedUpdate()
    {
        if (!startTesting) return;
        detectingTime -= Time.DeltaTime;
        if (detectingTime <= 0f)
        {
            ShowPercent(100);
            if (ProgressBar != null)
            {
                ProgressBar.SetValueWithoutNotify(ProgressBar.MaxValue);
                ProgressBar.GameObject.SetActive(false);
            }
            return;
        }
        // With 18 seconds in total and 4.5 left, done is 0.75, which shows 75%.
        float done = _maxTime > 0f ? 1f - detectingTime / _maxTime : 1f;
        ProgressBar?.SetValueWithoutNotify(_maxTime * done);
        ShowPercent((int)(done * 100f));
    }

    void ShowPercent(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        // Called every physics step, so the text is touched only when the whole percent changes.
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        if (ProgressText != null) ProgressText.Content = Percents[percent];
    }

    void Conclude(float score)
    {
        // Only the first conclusion counts. The flag also makes OnTestResult ignore tests that are
        // still running and report later.
        if (testEnd) return;
        testEnd = true;
        // Zeroing the countdown makes the next FixedUpdate show 100% and hide the bar, even after
        // an early stop.
        detectingTime = 0f;
        // A score of exactly ResultToLowQuality takes the lower path, which stores the flag and
        // loads the menu through PlayAnyway.
        if (score > ResultToLowQuality)
        {
            QualityManager.SetQuality(QualitySettings.GetQualityLevel(), false);
            BaseProfile.StoreValue(true, SystemSettingsList.PerformanceDetected.ToString());
            ResultPanel?.SetActive(false);
            MainMenuLoader?.Load();
            return;
        }
        ResultPanel?.SetActive(false);
        PlayAnyway();
        QualityManager.SetQuality(QualitySettings.GetQualityLevel(), false);
    }

    public void PlayAnyway()
    {
        ResultPanel?.SetActive(false);
        BaseProfile.StoreValue(true, SystemSettingsList.PerformanceDetected.ToString());
        MainMenuLoader?.Load();
    }

    public void PlayBonusGame()
    {
        ResultPanel?.SetActive(false);
        BonusGameLoader?.Load();
    }

    public void OnDebugGui()
    {
        if (Painter.Current is not { } p) return;
        // The strings are rebuilt only when the number of results changes, not on each draw.
        if (_debugCount != testResults.Count)
        {
            _debugCount = testResults.Count;
            _debugLines = ["Result: " + RunningAverage.ToString(CultureInfo.InvariantCulture), "Test ended: " + testResults.Count.ToString(CultureInfo.InvariantCulture), "RAM: " + (Test?.Content ?? "")];
        }
        p.FillRect(new Rect(15, 60, 500, 200), new Color(0.5f, 0.5f, 0.5f, 0.8f));
        for (int i = 0; i < 3; i++)
        {
            float y = 60 + i * 60;
            // The black copy goes first and the white one over it, shifted by 2, which leaves a
            // shadow; the lines start at 60, 120 and 180.
            p.DrawText(_debugLines[i], new Vector2(15, y), 62, Color.Black);
            p.DrawText(_debugLines[i], new Vector2(17, y + 2), 60, Color.White);
        }
    }
}

/// <summary>Sends a device that has never been measured from the menu to the benchmark screen.</summary>
public class PerformanceDetectingManager : Behaviour
{
    public MenuPanelManager? MenuPanelManager;

    protected override void Start()
    {
        // A profile without the flag resolves to false and goes on to the benchmark; once it is
        // stored, the menu opens untouched.
        if (BaseProfile.ResolveValue(SystemSettingsList.PerformanceDetected.ToString(), false)) return;
        if (MenuPanelManager?.FirstOpen is { } first)
        {
            first.GameObject.SetActive(false);
            MenuPanelManager.FirstOpen = null;
        }
        GetComponent<LoadSceneController>()?.Load();
    }
}
