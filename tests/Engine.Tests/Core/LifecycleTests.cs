/*
 * Pins down the order in which the engine calls a Behaviour's handlers as objects are activated,
 * switched off, destroyed, loaded with a scene or instantiated, and how many physics steps a frame
 * yields. Probe writes each handler call as "label.handler" to one static journal, and the tests
 * compare that list with the exact sequence expected. Nothing moves by itself: a test advances
 * time through its HeadlessHost, mostly with 0.005 s frames so that FixedUpdate stays out of the
 * lists. xUnit builds a new LifecycleTests per test, so each starts with a fresh host and an empty
 * journal.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Records handler calls into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Static so that probes on different objects write to one list, which is what makes the order
    /// between objects checkable. The test constructor replaces the list, so a reference kept from
    /// an earlier test would no longer receive entries.
    /// </summary>
    public static List<string> Journal = new();
    public string Label = "";

    void Note(string what) => Journal.Add($"{Label}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public LifecycleTests() => Probe.Journal = new();
    public void Dispose() => _host.Dispose();

    static Probe MakeProbe(GameObject go, string label)
    {
        // The label is set after AddComponent returns, so a handler that runs inside that call is
        // recorded with an empty label. Tests that expect "a.Awake" therefore build the object
        // inactive, while others clear the journal after this call.
        var p = go.AddComponent<Probe>();
        p.Label = label;
        return p;
    }

    [Fact]
    public void ObjectBuiltInactive_RunsNothingUntilActivated_ThenStartBeforeFirstUpdate()
    {
        // Building inactive holds Awake back until SetActive, by which time the label is set.
        // SetActive(true) itself runs Awake and OnEnable, before any frame; Start waits for the
        // next frame.
        var go = new GameObject("a", active: false);
        MakeProbe(go, "a");
        _host.Frame(0.005f);
        Assert.Empty(Probe.Journal);

        go.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Probe.Journal);
        _host.Frame(0.005f); // shorter than a physics step
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void DeactivateAndReactivate_CallsDisableAndEnableOnly()
    {
        var go = new GameObject("a");
        MakeProbe(go, "a");
        _host.Frame(0.005f);
        Probe.Journal.Clear();

        // The frame run while the object is off adds nothing, and after reactivation neither Awake
        // nor Start comes again, since both ran before the journal was cleared.
        go.SetActive(false);
        _host.Frame(0.005f);
        go.SetActive(true);
        _host.Frame(0.005f);
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void ParentDeactivation_ReachesChildren_AndChildKeepsOwnFlag()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        MakeProbe(child, "c");
        // Drops what was recorded while the probe was attached to an active child, so that the
        // list below holds just the effect of the parent's switch.
        Probe.Journal.Clear();

        parent.SetActive(false);
        // ActiveSelf is the child's own flag and stays true; ActiveInHierarchy also depends on the
        // ancestors, so it turns false with the parent and true again with it.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(["c.OnDisable"], Probe.Journal);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void AChildSwitchedOffItself_SleepsThroughItsParentsSwitches_AndWakesWithItsOwn()
    {
        var parent = new GameObject("p", active: false);
        MakeProbe(parent, "p");
        var off = new GameObject("off", active: false);
        off.Transform.SetParent(parent.Transform);
        var below = new GameObject("below");
        // The object is parented under the inactive one before it gets its probe. Its own flag is
        // on, but it is already inactive in the hierarchy, so attaching the probe does not awaken
        // it.
        below.Transform.SetParent(off.Transform);
        MakeProbe(below, "below");

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        // Three switches of the parent give one Awake and an OnEnable or OnDisable for each
        // switch. The probe below the switched-off object records nothing, not even Awake, because
        // it has not yet been active in the hierarchy.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable"], Probe.Journal);
        Assert.False(below.ActiveInHierarchy);

        Probe.Journal.Clear();
        off.SetActive(true);
        Assert.Equal(["below.Awake", "below.OnEnable"], Probe.Journal);
        // With the middle object now on, the parent's switch reaches all the way down, and the
        // parent's OnDisable comes before that of its descendant.
        parent.SetActive(false);
        Assert.Equal(["below.Awake", "below.OnEnable", "p.OnDisable", "below.OnDisable"], Probe.Journal);
    }

    [Fact]
    public void DestroyInTheMiddleOfAFrame_StopsUpdatesAtOnce_AndRunsHandlersAtFrameEnd()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        MakeProbe(a, "a");
        // The object a is made before b, so its Update comes first and destroys b before b has had
        // its turn in the same frame.
        var killer = a.AddComponent<DestroyOnUpdate>();
        killer.Victim = b;
        MakeProbe(b, "b");
        _host.Frame(0.005f);

        Assert.False(b.IsAlive());
        Assert.DoesNotContain("b.Update", Probe.Journal);
        int disable = Probe.Journal.IndexOf("b.OnDisable");
        // The victim's OnDisable must follow the last phase recorded for a, which places it at the
        // end of the frame. IndexOf gives -1 for a missing entry, and -1 is greater than no index,
        // so the check also fails if OnDisable did not run.
        Assert.True(disable > Probe.Journal.IndexOf("a.LateUpdate"));
        Assert.Equal("b.OnDestroy", Probe.Journal[disable + 1]);
    }

    [Fact]
    public void DestroyedRootsLeaveTheirScene_NowOrAtFrameEnd()
    {
        var scene = SceneManager.GetActiveScene();
        var kept = new GameObject("kept");
        var now = new GameObject("now");
        var later = new GameObject("later");
        // A copy made from a template joins the scene as a root and must leave it like the others.
        // The template itself must not show up among the roots, since the final list holds nothing
        // but the kept object.
        var copy = GameObject.Instantiate(Templates.Build("t", _ => { }));

        EngineObject.DestroyImmediate(now);
        EngineObject.Destroy(copy);
        _host.Frame();
        // The delayed form needs game time to pass: 0.2 s of frames covers the 0.1 s delay,
        // whereas the copy above was gone after one frame.
        EngineObject.Destroy(later, 0.1f);
        _host.Seconds(0.2f);

        Assert.Equal([kept], scene.GetRootGameObjects());
    }

    /// <summary>
    /// Destroys its victim from inside the Update phase, so that the destruction falls in the
    /// middle of a frame.
    /// </summary>
    class DestroyOnUpdate : Behaviour
    {
        public GameObject? Victim;
        protected override void Update() => Destroy(Victim);
    }

    [Fact]
    public void SceneBuild_AwakesAllBeforeAnyStart()
    {
        SceneManager.Register("LifecycleScene", 90, _ =>
        {
            // The probes are labelled after AddComponent on active objects, yet the journal shows
            // "x.Awake" and not ".Awake". During a scene build Awake is thus held back until the
            // build delegate has finished, so objects can be wired up first.
            MakeProbe(new GameObject("x"), "x");
            MakeProbe(new GameObject("y"), "y");
        });
        _host.LoadScene("LifecycleScene");
        _host.Frame(0.005f);
        Assert.Equal(["x.Awake", "x.OnEnable", "y.Awake", "y.OnEnable", "x.Start", "y.Start", "x.Update", "y.Update", "x.LateUpdate", "y.LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void InstantiatedDuringPlay_AwakesAtOnce_StartsBeforeItsFirstUpdate()
    {
        // The probe inside the template stays asleep, as the empty journal after a frame shows.
        // Its label goes over to the copy, which is why the copy's entries start with "t.".
        var template = Templates.Build("probe", go => MakeProbe(go, "t"));
        _host.Frame(0.005f);
        Assert.Empty(Probe.Journal);

        var spawner = new GameObject("s").AddComponent<Spawner>();
        spawner.Template = template;
        // The spawner instantiates in its Update, and the copy runs Awake and OnEnable inside that
        // call. Its Start, Update and LateUpdate wait for the next frame.
        _host.Frame(0.005f);
        Assert.Equal(["t.Awake", "t.OnEnable"], Probe.Journal);
        _host.Frame(0.005f);
        Assert.Equal(["t.Awake", "t.OnEnable", "t.Start", "t.Update", "t.LateUpdate"], Probe.Journal);
    }

    class Spawner : Behaviour
    {
        public GameObject? Template;
        protected override void Update()
        {
            if (Template == null) return;
            Instantiate(Template);
            // Cleared after the first copy so that later frames return early and the journal shows
            // one instance.
            Template = null;
        }
    }

    [Fact]
    public void DisabledComponent_GetsAwakeButNoEnableOrUpdate()
    {
        var go = new GameObject("a", active: false);
        var p = MakeProbe(go, "a");
        // Switched off before the object is activated: Awake depends on the object alone, while
        // OnEnable and Start also wait for the component to be enabled.
        p.Enabled = false;
        go.SetActive(true);
        _host.Frame(0.005f);
        Assert.Equal(["a.Awake"], Probe.Journal);
        p.Enabled = true;
        _host.Frame(0.005f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Probe.Journal);
    }

    /// <summary>
    /// The count is accumulated frame time divided by the fixed step: 0.1 / 0.02 gives 5, and four
    /// frames of 0.01 make 0.04, which gives 2. For 0.3 / 0.02 it would be 15, but the cap leaves
    /// 8.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.02f, 1, 0)]   // a short frame: no step
    [InlineData(0.02f, 0.02f, 1, 1)]
    [InlineData(0.1f, 0.02f, 1, 5)]    // a long frame: several
    [InlineData(0.3f, 0.02f, 1, 8)]    // capped at 8 per frame
    [InlineData(0.01f, 0.02f, 4, 2)]   // steps accumulate over frames
    [InlineData(0.1f, 0.05f, 1, 2)]    // a changed fixed step
    public void FixedStepCounts(float frame, float fixedStep, int frames, int expectedSteps)
    {
        Time.FixedDeltaTime = fixedStep;
        var counter = new GameObject("c").AddComponent<StepCounter>();
        _host.Frames(frames, frame);
        Assert.Equal(expectedSteps, counter.Steps);
        // Inside FixedUpdate, Time.DeltaTime must read as the fixed step and not as the frame's
        // length. Assert.All passes on an empty list, so the row with no steps checks the count
        // alone.
        Assert.All(counter.Deltas, d => Assert.Equal(fixedStep, d));
    }

    class StepCounter : Behaviour
    {
        public int Steps;
        public List<float> Deltas = new();
        protected override void FixedUpdate() { Steps++; Deltas.Add(Time.DeltaTime); }
    }

    [Fact]
    public void TimeScaleZero_StopsPhysicsSteps_ButFramesGoOn()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.TimeScale = 0f;
        _host.Frames(10, 0.05f);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(10, Time.FrameCount);
        Assert.Equal(0f, Time.Elapsed);
        // Ten frames of 0.05 s make 0.5 s of unscaled time; the bound of 0.49 leaves room for
        // float rounding.
        Assert.True(Time.UnscaledElapsed > 0.49f);
    }
}
