/*
 * Runs tweens on a headless host in fixed steps and compares positions, values and callback counts
 * with numbers worked out by hand. A static Tween call registers the tween, the host's frames
 * advance it, and the assertions read the target or the variable that the callback writes. Tweens
 * are told apart by target and kind, which decides what a new tween replaces and what Kill stops.
 * Each test gets its own host, disposed at the end.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    /// <summary>
    /// Ten steps make one second, so five frames stand for half of a one-second tween.
    /// </summary>
    const float Dt = 0.1f;
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static Transform NewTarget() => new GameObject("t").Transform;

    /// <summary>
    /// Compares by distance with a tolerance, because summed float steps of 0.1 do not land exactly
    /// on the goal.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_LinearReachesTargetAtDurationAndCompletesOnce()
    {
        var t = NewTarget();
        int done = 0;
        Tween.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);

        _host.Frames(5, Dt);
        Near(new Vector3(5, 0, 0), t.Position);
        Assert.Equal(0, done);

        _host.Frames(5, Dt);
        Near(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(1, done);

        // Frames past the end show that the callback does not fire again and that the target is
        // free.
        _host.Frames(3, Dt);
        Assert.Equal(1, done);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void Delay_HoldsTheStartAndReadsTheStartValueWhenItBegins()
    {
        var t = NewTarget();
        Tween.LocalMove(t, new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        _host.Frames(3, Dt);
        Assert.Equal(Vector3.Zero, t.LocalPosition);

        t.LocalPosition = new Vector3(0, 2, 0); // moved by a script while the tween waits
        _host.Frames(2, Dt);                     // delay over: starts from (0,2,0)
        // Half of the way from 2 to 4 is 3. Had the start been read when the tween was created,
        // the result would be 2.
        _host.Frames(5, Dt);
        Near(new Vector3(0, 3, 0), t.LocalPosition);
        _host.Frames(6, Dt);
        Near(new Vector3(0, 4, 0), t.LocalPosition);
    }

    /// <summary>
    /// Expected values are the curves at p = 0.5: InQuad gives 0.5² = 0.25, OutQuad 1 - 0.5² =
    /// 0.75, InCubic 0.5³ = 0.125 and OutCubic 1 - 0.5³ = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void Easing_AtHalfTime(Ease ease, float expected)
    {
        // Starts outside the tween's range, so a setter that is never called cannot pass.
        float v = -1;
        Tween.Value(0f, 1f, 1f, x => v = x).SetEase(ease);
        _host.Frames(5, Dt);
        Assert.Equal(expected, v, 3);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    public void Easing_StartsAtZeroEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void OutBack_Overshoots()
    {
        float max = 0;
        for (float t = 0; t <= 1f; t += 0.01f) max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, t));
        Assert.True(max > 1.05f);
    }

    [Fact]
    public void CustomCurve_IsUsed()
    {
        float v = -1;
        Tween.Value(0f, 10f, 1f, x => v = x).SetEase(p => p * p * p * p);
        _host.Frames(5, Dt);
        // The curve shapes the progress before it is mapped to the range: 0.5⁴ = 0.0625, times 10
        // is 0.625.
        Assert.Equal(0.625f, v, 3);
    }

    [Fact]
    public void SameKindReplaces_OtherKindsRunTogether()
    {
        var t = NewTarget();
        int firstDone = 0;
        Tween.Move(t, new Vector3(100, 0, 0), 1f).OnComplete(() => firstDone++);
        Tween.Scale(t, 3f, 1f).SetEase(Ease.Linear);
        _host.Frames(2, Dt);
        // Replaces the first move after 0.2 seconds and starts from where that one left the
        // target. The scale tween is another kind and goes on.
        Tween.Move(t, new Vector3(0, 0, -5), 0.5f).SetEase(Ease.Linear);

        _host.Frames(10, Dt);
        Assert.Equal(0, firstDone); // the replaced tween never completes
        Near(new Vector3(0, 0, -5), t.Position);
        Near(new Vector3(3, 3, 3), t.LocalScale);
    }

    [Fact]
    public void KillByTarget_StopsAllTweensOfThatTargetOnly()
    {
        var a = NewTarget();
        var b = NewTarget();
        int doneA = 0;
        Tween.Move(a, new Vector3(10, 0, 0), 1f).OnComplete(() => doneA++);
        Tween.Scale(a, 2f, 1f);
        Tween.Move(b, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        _host.Frames(3, Dt);
        var heldAt = a.Position;

        // Kill returns how many tweens it stopped, here the move and the scale of a; the tween on
        // b must still arrive.
        Assert.Equal(2, Tween.Kill(a));
        _host.Frames(10, Dt);
        Assert.Equal(heldAt, a.Position);
        Assert.Equal(0, doneA);
        Near(new Vector3(10, 0, 0), b.Position);
    }

    [Fact]
    public void KillWithComplete_JumpsToEndAndCallsBack()
    {
        var t = NewTarget();
        int done = 0;
        var tw = Tween.Move(t, new Vector3(1, 2, 3), 5f).OnComplete(() => done++);
        _host.Frame(Dt);
        // Only 0.1 of 5 seconds has passed, so nothing but the jump can bring the target to its
        // end here.
        tw.Kill(complete: true);
        Near(new Vector3(1, 2, 3), t.Position);
        Assert.Equal(1, done);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void DurationZero_AppliesAtOnce_CompletesOnNextStep()
    {
        var t = NewTarget();
        int done = 0;
        Tween.Move(t, new Vector3(7, 0, 0), 0f).OnComplete(() => done++);
        // Checked before any frame has run: the value is applied inside the call, while the
        // callback waits for the next frame.
        Near(new Vector3(7, 0, 0), t.Position);

        float v = 0;
        Tween.Value(0, 5, 0, x => v = x);
        Assert.Equal(5f, v);

        _host.Frame(Dt);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ScaledTweenHoldsAtTimeScaleZero_UnscaledKeepsGoing()
    {
        var scaled = NewTarget();
        var unscaled = NewTarget();
        Tween.Move(scaled, Vector3.One, 1f);
        Tween.Move(unscaled, Vector3.One, 1f).SetUnscaled();
        Time.TimeScale = 0f;

        // Twelve frames outlast the unscaled second, while the scaled tween gains no time at all.
        _host.Frames(12, Dt);
        Assert.Equal(Vector3.Zero, scaled.Position);
        Near(Vector3.One, unscaled.Position);

        Time.TimeScale = 2f;
        // Five steps of 0.1 at double speed add up to the full second.
        _host.Frames(5, Dt);
        Near(Vector3.One, scaled.Position);
    }

    [Fact]
    public void RotateLocalRotateAndLookAt()
    {
        var parent = NewTarget();
        parent.Rotation = Quaternions.Euler(0, 90, 0);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);

        Tween.LocalRotate(child, new Vector3(0, 90, 0), 1f);
        var other = NewTarget();
        Tween.Rotate(other, new Vector3(0, 180, 0), 1f);
        var looker = NewTarget();
        Tween.LookAt(looker, new Vector3(5, 0, 0), 1f);
        _host.Frames(11, Dt);

        Assert.Equal(90f, child.LocalEulerAngles.Y, 1);
        // The local turn of 90 adds to the parent's 90, giving 180 in world space.
        Assert.Equal(180f, child.EulerAngles.Y, 1);
        Assert.Equal(180f, other.EulerAngles.Y, 1);
        Near(Vectors.Right, looker.Forward);
    }

    [Fact]
    public void DestroyedTarget_EndsTweenWithoutError()
    {
        var t = NewTarget();
        int done = 0;
        Tween.Move(t, Vector3.One, 1f).OnComplete(() => done++);
        _host.Frame(Dt);
        EngineObject.Destroy(t.GameObject);
        // These frames run past the tween's planned end, so a completion that still fired on the
        // destroyed target would be counted.
        _host.Frames(15, Dt);
        Assert.Equal(0, done);
        Assert.Equal(0, TweenSystem.Of(_host.Runtime).ActiveCount);
    }

    [Fact]
    public void ValueTweenWithTarget_IsReplacedAndKilledByTarget()
    {
        var owner = new object();
        float a = 0, b = 0;
        // Any object can be the target of a value tween; it serves as the key for replacing and
        // killing.
        Tween.Value(0, 1, 1, x => a = x, owner);
        _host.Frame(Dt);
        Tween.Value(10, 20, 1, x => b = x, owner).SetEase(Ease.Linear);
        _host.Frames(5, Dt);
        float heldA = a;
        _host.Frames(2, Dt);
        Assert.Equal(heldA, a);
        // Seven frames at 0.1 take the second tween 70% of the way from 10 to 20, which is 17.
        Assert.Equal(17f, b, 3);
        Tween.Kill(owner);
        _host.Frames(5, Dt);
        Assert.Equal(17f, b, 3);
    }
}
