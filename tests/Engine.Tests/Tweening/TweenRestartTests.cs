/*
 * Checks that one tween object can be restarted while running, after finishing, after being
 * replaced and from its own completion callback. Each test steps its own headless host by fixed
 * frame times, and the static Tween calls work on that host's runtime.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenRestartTests : IDisposable
{
    const float Dt = 0.1f;
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Restart_RunsAgainFromWhereTheTargetIs_BeforeOrAfterItFinished()
    {
        var t = new GameObject("t").Transform;
        var tween = Tween.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        _host.Frames(5, Dt);
        // Halfway, at (5,0,0), the tween is sent to (5,10,0), so half of the new second ends at
        // (5,5,0).
        tween.Restart(new Vector3(5, 10, 0), 1f);
        _host.Frames(5, Dt);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 0), t.Position) < 1e-3f, t.Position.ToString());

        // Five frames would finish it; the rest leave it inactive, so the next Restart has to
        // revive it.
        _host.Frames(10, Dt);
        Assert.False(tween.IsActive);
        tween.Restart(new Vector3(5, 0, 0), 1f);
        Assert.True(Tween.IsTweening(t));
        _host.Frames(12, Dt);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), t.Position) < 1e-3f, t.Position.ToString());
        Assert.Equal(0, TweenSystem.Of(EngineRuntime.RequireCurrent()).ActiveCount);
    }

    [Fact]
    public void Restart_ReplacesAnotherTweenOfItsKind_AndAFreshOneReplacesIt()
    {
        var t = new GameObject("t").Transform;
        var first = Tween.Rotate(t, Quaternions.Euler(0, 90, 0), 1f);
        var second = Tween.Rotate(t, Quaternions.Euler(0, 45, 0), 1f);
        // The second rotation had replaced the first, and restarting the first now displaces the
        // second: the angle ends at 10, not 45.
        first.Restart(Quaternions.Euler(0, 10, 0), 1f);
        Assert.False(second.IsActive);
        Assert.True(first.IsActive);
        _host.Frames(12, Dt);
        Assert.InRange(t.EulerAngles.Y, 9.9f, 10.1f);
    }

    [Fact]
    public void RestartEveryFrame_AllocatesNothing_AndKeepsOneTween()
    {
        var t = new GameObject("t").Transform;
        var move = Tween.Rotate(t, Quaternion.Identity, 0.75f).SetEase(Ease.OutSine);
        var value = 0f;
        var counter = Tween.Value(0f, 1f, 0.75f, v => value = v, target: t);
        _host.Frames(20, Dt);
        // A first pass fills the process-wide caches that tests running in parallel may or may not have filled already.
        RestartFrames(move, counter, 20);
        // The counter is per thread, so tests on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        RestartFrames(move, counter, 200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, TweenSystem.Of(EngineRuntime.RequireCurrent()).ActiveCount);
        Assert.True(value > 0f);
    }

    void RestartFrames(Tween move, Tween counter, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The goal changes each frame, and 0.02 of 0.75 seconds never completes a run.
            move.Restart(Quaternions.Euler(0, i, 0), 0.75f);
            counter.Restart(0f, i, 0.75f);
            _host.Frame(0.02f);
        }
    }

    [Fact]
    public void ACompletionThatRestartsItsOwnTween_KeepsItRunning()
    {
        var t = new GameObject("t").Transform;
        int laps = 0;
        Tween? loop = null;
        loop = Tween.Move(t, new Vector3(1, 0, 0), 0.2f).OnComplete(() =>
        {
            // Laps 1 and 2 restart towards x = 2 and x = 3; lap 3 lets the tween end.
            if (++laps < 3) loop!.Restart(new Vector3(laps + 1, 0, 0), 0.2f);
        });
        _host.Frames(20, Dt);
        Assert.Equal(3, laps);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), t.Position) < 1e-3f, t.Position.ToString());
    }
}
