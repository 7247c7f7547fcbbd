using Engine;
using Engine.Hosting;
using Game.GlobalComponent;

namespace Game.Tests.Core;

public class SlowUpdateProcTests
{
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
        proc = new SlowUpdateProc(() => { runs.Add(tick); gaps.Add(proc!.DeltaTime); proc.UpdateTime = 0.5f; }, 1f);
        for (tick = 1; tick <= 6; tick++) proc.Proceed(0.25f);
        Assert.Equal([1, 3, 5], runs);
        Assert.Equal([1f, 0.5f, 0.5f], gaps);
    }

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

public class MainThreadExecuterTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static MainThreadExecuter Make() => new GameObject("Executer").AddComponent<MainThreadExecuter>();

    [Fact]
    public void TwelveStepsFromOtherThreads_RunFiveFiveTwo_InQueueOrderPerProducer()
    {
        var executer = Make();
        var ran = new List<(int producer, int seq)>();
        var producers = Enumerable.Range(0, 4).Select(p => new Thread(() =>
        {
            for (int i = 0; i < 3; i++) { int seq = i; MainThreadExecuter.Instance!.Run(() => ran.Add((p, seq))); }
        })).ToList();
        producers.ForEach(t => t.Start());
        producers.ForEach(t => t.Join());

        var perFrame = new List<int>();
        for (int f = 0; f < 4; f++) { int before = ran.Count; _host.Frame(); perFrame.Add(ran.Count - before); }
        Assert.Equal([5, 5, 2, 0], perFrame);
        foreach (var g in ran.GroupBy(r => r.producer)) Assert.Equal([0, 1, 2], g.Select(r => r.seq));
        Assert.Same(executer, MainThreadExecuter.Instance);
    }

    [Fact]
    public void ProducersRacingTheDrain_LoseNothing()
    {
        Make();
        int ran = 0;
        using var stop = new CancellationTokenSource();
        var producers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 500; i++) MainThreadExecuter.Instance!.Run(() => ran++);
        })).ToList();
        producers.ForEach(t => t.Start());
        while (producers.Any(t => t.IsAlive)) _host.Frame();
        _host.Until(() => MainThreadExecuter.Instance!.Pending == 0);
        Assert.Equal(2000, ran); // the counter is only touched on the main thread
    }

    [Fact]
    public void ThrowingStep_EndsThatFramesDrain_AndIsNotRetried()
    {
        var executer = Make();
        var ran = new List<int>();
        executer.Run(() => ran.Add(1));
        executer.Run(() => throw new InvalidOperationException("bad step"));
        executer.Run(() => ran.Add(3));
        _host.Frame();
        Assert.Equal([1], ran);
        _host.Frame();
        Assert.Equal([1, 3], ran);
    }

    [Fact]
    public void SecondExecuter_RemovesItself_AndTheFirstKeepsItsQueue()
    {
        SceneSystem.Register("ExecA", 90, _ => { });
        var first = Make();
        int ran = 0;
        first.RunsPerFrame = 0;
        first.Run(() => ran++);
        _host.LoadScene("ExecA");
        var second = Make();
        _host.Frame();
        Assert.False(second.IsAlive() && second.GameObject.IsAlive());
        Assert.True(first.IsAlive());
        Assert.Same(first, MainThreadExecuter.Instance);
        first.RunsPerFrame = 5;
        _host.Frame();
        Assert.Equal(1, ran);
    }
}
