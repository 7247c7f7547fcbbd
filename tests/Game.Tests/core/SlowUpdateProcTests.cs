/*
 * Checks a helper that is stepped often but runs its action only once per period. The tests feed
 * it time by hand through Proceed and note the tick numbers at which the action ran; the last one
 * lets physics steps of a headless host drive it. Steps such as 0.25 and 0.375 are exact in
 * binary, so the expected ticks do not hang on rounding.
 */
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;

namespace Game.Tests.Core;

public class SlowUpdateProcTests
{
    /// <summary>
    /// The first tick runs at once. With 0.375 the next run is at tick 4 (1.125, 0.125 over), then
    /// 7 (0.25 over), then 9, since only 0.75 is left to wait. Dropping the overshoot would give 1,
    /// 4, 7, 10.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 10, new[] { 1, 5, 9 })]
    [InlineData(0.375f, 18, new[] { 1, 4, 7, 9, 12, 15, 17 })]
    public void RunsOnItsPeriod_CarryingTheOvershoot(float step, int ticks, int[] expected)
    {
        var runs = new List<int>();
        int tick = 0;
        var proc = new SlowUpdateProc(() => runs.Add(tick), 1f);
        for (tick = 1; tick <= ticks; tick++) proc.Proceed(step);
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void PeriodSetInsideTheStep_AppliesToTheNextCountdown_AndDeltaTimeIsTheGap()
    {
        var runs = new List<int>();
        var gaps = new List<float>();
        int tick = 0;
        SlowUpdateProc? proc = null;
        // The gap is read before the period changes, so the first one is still 1. The lambda may
        // use proc because it runs only from Proceed, after the assignment.
        proc = new SlowUpdateProc(() => { runs.Add(tick); gaps.Add(proc!.DeltaTime); proc.UpdateTime = 0.5f; }, 1f);
        for (tick = 1; tick <= 6; tick++) proc.Proceed(0.25f);
        Assert.Equal([1, 3, 5], runs);
        Assert.Equal([1f, 0.5f, 0.5f], gaps);
    }

    /// <summary>
    /// An action that throws does not start a new countdown: it is called again 0.25 later, not
    /// after the full second.
    /// </summary>
    [Fact]
    public void ThrowingStep_IsRetriedNextTick()
    {
        int calls = 0;
        var proc = new SlowUpdateProc(() => { if (++calls == 1) throw new InvalidOperationException(); }, 1f);
        Assert.Throws<InvalidOperationException>(() => proc.Proceed(0.25f));
        proc.Proceed(0.25f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void SteppedFromPhysics_FollowsGameTime_AndStopsWhilePaused()
    {
        using var host = new HeadlessHost();
        Time.FixedDeltaTime = 0.25f;
        int runs = 0;
        var owner = new GameObject("owner").AddComponent<Stepper>();
        owner.Proc = new SlowUpdateProc(() => runs++, 1f);
        // Nine steps of 0.25 reach ticks 1, 5 and 9, which makes three runs.
        host.Frames(9, 0.25f);
        Assert.Equal(3, runs);
        Time.TimeScale = 0f;
        host.Frames(20, 0.25f);
        Assert.Equal(3, runs);
    }

    public class Stepper : Behaviour
    {
        public SlowUpdateProc? Proc;
        protected override void FixedUpdate() => Proc?.ProceedOnFixedUpdate();
    }
}
