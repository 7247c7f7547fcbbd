/*
 * Exercises the queue that carries work from other threads to the main thread, where steps run
 * during a frame. The tests cover the limit per frame, order within a producer, producers racing
 * the drain, a step that throws, and a second executer appearing after a scene load.
 */
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;

namespace Game.Tests.Core;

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
        // The list needs no lock although four threads queue the steps, because the steps
        // themselves run inside Frame on the test's thread.
        var producers = Enumerable.Range(0, 4).Select(p => new Thread(() =>
        {
            // Another thread holds on to the executer it was given: the current runtime is not its to look up.
            for (int i = 0; i < 3; i++) { int seq = i; executer.Run(() => ran.Add((p, seq))); }
        })).ToList();
        producers.ForEach(t => t.Start());
        producers.ForEach(t => t.Join());

        var perFrame = new List<int>();
        for (int f = 0; f < 4; f++) { int before = ran.Count; _host.Frame(); perFrame.Add(ran.Count - before); }
        // Twelve steps at five a frame leave seven, then two, then none.
        Assert.Equal([5, 5, 2, 0], perFrame);
        // Threads may interleave in any way, so order is checked only within one producer.
        foreach (var g in ran.GroupBy(r => r.producer)) Assert.Equal([0, 1, 2], g.Select(r => r.seq));
        Assert.Same(executer, MainThreadExecuter.Instance);
    }

    [Fact]
    public void ProducersRacingTheDrain_LoseNothing()
    {
        var executer = Make();
        int ran = 0;
        using var stop = new CancellationTokenSource();
        var producers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 500; i++) executer.Run(() => ran++);
        })).ToList();
        producers.ForEach(t => t.Start());
        while (producers.Any(t => t.IsAlive)) _host.Frame();
        // Steps can still be queued when the last producer ends, so frames go on until the queue
        // is empty; 4 × 500 gives the 2000 below.
        _host.Until(() => executer.Pending == 0);
        Assert.Equal(2000, ran); // the counter is only touched on the main thread
    }

    [Fact]
    public void ThrowingStep_EndsThatFramesDrain_AndIsNotRetried()
    {
        var executer = Make();
        var ran = new List<int>();
        executer.Run(() => ran.Add(1));
        executer.Run(() => throw new InvalidOperationException("bad step"));
        _host.ExpectLog("MainThread", "bad step");
        executer.Run(() => ran.Add(3));
        _host.Frame();
        // The failing step was removed before it threw, so step 3 waits for the next frame and
        // runs there alone.
        Assert.Equal([1], ran);
        _host.Frame();
        Assert.Equal([1, 3], ran);
    }

    [Fact]
    public void SecondExecuter_RemovesItself_AndTheFirstKeepsItsQueue()
    {
        SceneManager.Register("ExecA", 190, _ => { });
        var first = Make();
        int ran = 0;
        // With a limit of zero the step stays queued across the scene load, until the limit is
        // raised again.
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
