/*
 * Tests routines and delayed calls: when they step, what they wait for and what stops them. Worker
 * holds plain iterators and a method invoked by name, while Looper keeps one reusable Routine that
 * runs its Step after physics steps. The tests start work on a component, advance the HeadlessHost
 * by frames or seconds, then compare marks or counters. Time.TimeScale is changed in some of them
 * to tell scaled waits from real-time ones.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    public class Worker : Behaviour
    {
        public readonly List<string> Marks = new();
        public int Calls;

        /// <summary>
        /// The mark is added after the wait, so its presence shows that the wait ended.
        /// </summary>
        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); Marks.Add("scaled"); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Marks.Add("real"); }
        public IEnumerator Frames() { Marks.Add("0"); yield return null; Marks.Add("1"); yield return null; Marks.Add("2"); }
        public IEnumerator Outer() { yield return Frames(); Marks.Add("outer"); }
        public void Ping() => Calls++;
    }

    /// <summary>A routine made once and run again at every use, its step counted; it ends after <see cref="Left"/> steps.</summary>
    public class Looper : Behaviour
    {
        public Routine Loop = null!;
        public int Steps, PhysicsSteps, Left;
        public Action? OnStep;

        /// <summary>
        /// The routine is made once in Awake, so it exists as soon as the component is on an active
        /// object, but it does not run until RestartRoutine.
        /// </summary>
        protected override void Awake() => Loop = MakeRoutine(new FixedStepLoop(Step));
        protected override void FixedUpdate() => PhysicsSteps++;

        bool Step()
        {
            Steps++;
            OnStep?.Invoke();
            // True asks for another step. With Left at 3, the steps leave 2, 1 and 0, and the
            // third returns false, which ends the loop.
            return --Left > 0;
        }

        public void Run(int steps)
        {
            // Must be set before the restart, because RestartRoutine takes the first step at once
            // and that step already counts Left down.
            Left = steps;
            RestartRoutine(Loop);
        }
    }

    [Fact]
    public void ARoutineMadeAhead_RunsAtOnceThenAfterEachPhysicsStep_AndStartsOverWhenRunAgain()
    {
        var l = new GameObject("l").AddComponent<Looper>();
        Assert.False(l.Loop.IsRunning);
        l.Run(3);
        Assert.Equal(1, l.Steps);
        while (l.PhysicsSteps < 5) _host.Frame(0.02f);
        // One step at once and one after each of the next two physics steps, then it has ended.
        Assert.Equal(3, l.Steps);
        Assert.False(l.Loop.IsRunning);

        l.Run(10);
        _host.Frame(0.02f);
        int before = l.Steps;
        // Run again while running: the old run stops and the new one takes its first step at once.
        l.Run(2);
        Assert.Equal(before + 1, l.Steps);
        int physics = l.PhysicsSteps;
        while (l.PhysicsSteps < physics + 4) _host.Frame(0.02f);
        // Run(2) took one step at once and one after a physics step. The four physics steps waited
        // for would have shown any step left over from the stopped run of 10.
        Assert.Equal(before + 2, l.Steps);

        // An inactive object cannot run a routine: the restart logs a message and leaves the loop
        // stopped. A routine is also tied to the component that made it, so restarting it from
        // another one throws.
        l.GameObject.SetActive(false);
        _host.ExpectLog("Routines", "inactive");
        l.Run(2);
        Assert.False(l.Loop.IsRunning);
        Assert.Throws<ArgumentException>(() => new GameObject("other").AddComponent<Looper>().RestartRoutine(l.Loop));
    }

    [Fact]
    public void ARoutineRunAgainFromAnotherDuringTheirResumePass_StepsOnceInThatPass()
    {
        var restarter = new GameObject("a").AddComponent<Looper>();
        var target = new GameObject("b").AddComponent<Looper>();
        // A count this high keeps both loops running for the whole test.
        restarter.Run(1000);
        // Later in the list than the restarter, so the pass meets it again after the restart.
        target.Run(1000);
        _host.Frame(0.02f);
        restarter.OnStep = () => target.Run(1000);
        int physics = target.PhysicsSteps, steps = target.Steps;
        while (target.PhysicsSteps == physics) _host.Frame(0.02f);
        // On each pass the restart gives the target its step at once, and the pass must not step
        // it again when it reaches it. Steps and physics steps therefore grow by the same amount.
        Assert.Equal(target.PhysicsSteps - physics, target.Steps - steps);
    }

    [Fact]
    public void ScaledWaitHoldsUnderTimeScaleZero_RealtimeWaitDoesNot()
    {
        var w = new GameObject("w").AddComponent<Worker>();
        w.StartRoutine(w.Scaled(0.5f));
        w.StartRoutine(w.Real(0.5f));
        Time.TimeScale = 0f;
        _host.Seconds(1f);
        Assert.Equal(["real"], w.Marks);
        Time.TimeScale = 1f;
        // The scaled wait has made no progress so far, so it needs its full 0.5 s now; 0.6 s
        // leaves a margin.
        _host.Seconds(0.6f);
        Assert.Equal(["real", "scaled"], w.Marks);
    }

    [Fact]
    public void NestedRoutinesRunFrameByFrame()
    {
        var w = new GameObject("w").AddComponent<Worker>();
        w.StartRoutine(w.Outer());
        Assert.Equal(["0"], w.Marks);
        _host.Frame();
        Assert.Equal(["0", "1"], w.Marks);
        _host.Frame();
        // When the inner routine ends, the outer one goes on in the same frame, with no extra
        // frame between "2" and "outer".
        Assert.Equal(["0", "1", "2", "outer"], w.Marks);
    }

    [Fact]
    public void RoutinesStopWhenTheObjectIsDeactivated()
    {
        var w = new GameObject("w").AddComponent<Worker>();
        w.StartRoutine(w.Scaled(0.1f));
        w.GameObject.SetActive(false);
        // Reactivating does not revive the routine: 0.5 s is well past its 0.1 s wait and no mark
        // appears.
        w.GameObject.SetActive(true);
        _host.Seconds(0.5f);
        Assert.Empty(w.Marks);
    }

    [Fact]
    public void DelayedCallsFireOnADisabledComponent_AndCancelByName()
    {
        var w = new GameObject("w").AddComponent<Worker>();
        w.Invoke("Ping", 0.1f);
        w.Enabled = false;
        _host.Seconds(0.2f);
        Assert.Equal(1, w.Calls);

        w.InvokeRepeating("Ping", 0.1f, 0.1f);
        _host.Seconds(0.35f);
        // One call came from Invoke, and repeats at 0.1, 0.2 and 0.3 s make four; the range allows
        // one either way for frame timing.
        Assert.InRange(w.Calls, 3, 5);
        Assert.True(w.IsInvoking("Ping"));
        w.CancelInvoke("Ping");
        int calls = w.Calls;
        _host.Seconds(0.5f);
        Assert.Equal(calls, w.Calls);
        Assert.False(w.IsInvoking());
    }

    [Fact]
    public void DelayedCallsUseScaledTime()
    {
        var w = new GameObject("w").AddComponent<Worker>();
        w.Invoke("Ping", 0.1f);
        Time.TimeScale = 0f;
        _host.Seconds(1f);
        Assert.Equal(0, w.Calls);
    }
}
