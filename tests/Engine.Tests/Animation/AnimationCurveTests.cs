/*
 * Checks how an AnimationCurve turns a time into a value, using curves alone with no host or
 * scene. Each test builds its own curve from a factory or from raw keyframes and reads it back
 * through Evaluate, either plain or with a cursor that the caller owns and passes by reference.
 * The kind of equality matters: comparisons with a decimal count allow rounding, while those
 * without one demand the identical float.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(-1f, 0f)]   // clamped before the first key
    [InlineData(3f, 10f)]   // clamped after the last key
    public void LinearCurve_InterpolatesAndClamps(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(t), 4);

    [Fact]
    public void FlatTangents_EaseInAndOut_PassingThroughTheKeys()
    {
        var c = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.True(c.Evaluate(0.1f) < 0.1f, "eases in");
        Assert.True(c.Evaluate(0.9f) > 0.9f, "eases out");
    }

    [Fact]
    public void InfiniteTangent_HoldsTheValueUntilTheNextKey()
    {
        // Infinite tangents on both sides of both keys turn the segment into a step: 0.99 still
        // reads 0, and the second key's own time already reads 1.
        var c = new AnimationCurve(new Keyframe(0, 0, float.PositiveInfinity, float.PositiveInfinity), new Keyframe(1, 1, float.PositiveInfinity, float.PositiveInfinity));
        Assert.Equal(0f, c.Evaluate(0.99f));
        Assert.Equal(1f, c.Evaluate(1f));
    }

    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 2.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f)]
    [InlineData(WrapMode.Clamp, 1.25f, 10f)]
    public void PostWrapModes(WrapMode mode, float t, float expected)
    {
        // The line climbs 10 per unit, so 1.25 lies a quarter past its end: Loop reads it at 0.25
        // for 2.5, PingPong runs back to 0.75 for 7.5, and Clamp stays at 10.
        var c = AnimationCurve.Linear(0, 0, 1, 10);
        c.PostWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 3);
    }

    [Fact]
    public void CursorHint_GivesTheSameValuesAsASearch_ForwardBackwardAndJumping()
    {
        var c = AnimationCurve.Smooth([0f, 0.3f, 0.7f, 1.2f, 2f, 2.1f], [0f, 2f, -1f, 4f, 0.5f, 3f]);
        // One cursor is carried through all the samples, so whatever index the previous time left
        // behind must not alter the next result.
        int cursor = 0;
        var times = new List<float>();
        for (float t = 0; t <= 2.1f; t += 0.013f) times.Add(t);
        for (float t = 2.1f; t >= 0; t -= 0.05f) times.Add(t);
        // Jumps over several unevenly spaced segments at once, then lands beyond the last key and
        // before the first.
        times.AddRange([1.9f, 0.1f, 2.05f, 0.31f, 5f, -2f]);
        foreach (var t in times) Assert.Equal(c.Evaluate(t), c.Evaluate(t, ref cursor), 5);
    }

    [Fact]
    public void SmoothCurve_HitsEveryKey_AndAddKeyKeepsOrder()
    {
        var c = AnimationCurve.Smooth([0f, 1f, 2f], [1f, 3f, 2f]);
        Assert.Equal(3f, c.Evaluate(1f), 5);
        // AddKey returns the index where the key landed, here 1 between times 0 and 1. A second
        // key at the same time is refused with -1 and adds nothing.
        Assert.Equal(1, c.AddKey(0.5f, 9f));
        Assert.Equal(-1, c.AddKey(0.5f, 1f));
        Assert.Equal([0f, 0.5f, 1f, 2f], c.Keys.Select(k => k.Time));
    }

    // A held channel must give back its value bit for bit: the animator skips bones whose value did not change, and
    // a value that wobbles in the last bit between frames would rewrite the bone and its subtree every frame.
    [Theory]
    [InlineData(0.7f)]
    [InlineData(-0.38f)]
    [InlineData(0.123456f)]
    public void HeldValue_IsReturnedExactly_AtEveryTime(float v)
    {
        var smooth = AnimationCurve.Smooth([0f, 0.4f, 1.3f], [v, v, v]);
        var flat = new AnimationCurve(new Keyframe(0f, v), new Keyframe(0.5f, v), new Keyframe(2f, v));
        int c1 = 0, c2 = 0;
        // The sweep starts before the first key and ends after the last, so the clamped ends must
        // be exact too.
        for (float t = -0.5f; t <= 2.5f; t += 0.0071f)
        {
            Assert.Equal(v, smooth.Evaluate(t, ref c1));
            Assert.Equal(v, flat.Evaluate(t, ref c2));
        }
    }

    [Fact]
    public void HeldCurve_FollowsAnEditedKey()
    {
        var c = AnimationCurve.Constant(0f, 1f, 2f);
        Assert.Equal(2f, c.Evaluate(0.5f));
        c.AddKey(0.5f, 4f);
        Assert.Equal(4f, c.Evaluate(0.5f));
        c.RemoveKey(1);
        Assert.Equal(2f, c.Evaluate(0.5f));
        // Equal key values alone do not make a curve held: tangents of 1 bend it between the keys
        // until smoothing flattens them.
        c.Keys = [new Keyframe(0f, 2f, 1f, 1f), new Keyframe(1f, 2f, 1f, 1f)];
        Assert.NotEqual(2f, c.Evaluate(0.25f));
        c.SmoothAllTangents();
        Assert.Equal(2f, c.Evaluate(0.25f));
        c.MoveKey(1, new Keyframe(1f, 3f));
        Assert.Equal(2.5f, c.Evaluate(0.5f), 4);
    }
}
