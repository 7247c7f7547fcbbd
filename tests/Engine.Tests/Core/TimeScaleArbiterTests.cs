/*
 * Tests how overlapping requests for a time scale are settled. Each request is a hold on a stack:
 * the newest one decides Time.TimeScale, and releasing the last returns to the scale that applied
 * outside the holds.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class TimeScaleArbiterTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Closing_RestoresWhatWasBefore_NotAHardOne()
    {
        Time.TimeScale = 0.1f;
        var dialog = TimeScales.Request(0f);
        Assert.Equal(0f, Time.TimeScale);
        dialog.Release();
        Assert.Equal(0.1f, Time.TimeScale);
        // A second release of the same hold does nothing, so the scale and the count stay as they
        // were.
        dialog.Release();
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.Equal(0, TimeScales.HoldCount);
    }

    [Fact]
    public void TheNewestHoldDecides_AndAnOlderOneGoingChangesNothing()
    {
        var slowed = TimeScales.Request(0.25f);
        var paused = TimeScales.Request(0f);
        Assert.Equal(0f, Time.TimeScale);

        // Releasing a hold that is not on top leaves the scale alone, and the next release skips
        // it and goes straight to 1.
        slowed.Release();
        Assert.Equal(0f, Time.TimeScale);
        paused.Release();
        Assert.Equal(1f, Time.TimeScale);

        slowed = TimeScales.Request(0.25f);
        paused = TimeScales.Request(0f);
        paused.Release();
        Assert.Equal(0.25f, Time.TimeScale);
        slowed.Release();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AReusedHold_MovesToTheTop_AndAScaleWrittenMeanwhileIsWhatTheLastReleaseReturnsTo()
    {
        var hold = new TimeScaleHold();
        var other = TimeScales.Request(0.5f);
        TimeScales.Request(hold, 0f);
        // Requesting a hold that is already held moves it to the top without adding another, so
        // the count stays 2 and 0.5 applies. Releasing it uncovers the 0 beneath.
        TimeScales.Request(other, 0.5f);
        Assert.Equal((2, 0.5f), (TimeScales.HoldCount, Time.TimeScale));
        other.Release();
        Assert.Equal(0f, Time.TimeScale);

        // Someone outside the arbiter ends a slow motion while the hold is in force.
        Time.TimeScale = 0.8f;
        hold.Release();
        Assert.Equal(0.8f, Time.TimeScale);

        Assert.Throws<ArgumentOutOfRangeException>(() => TimeScales.Request(-1f));
    }

    [Fact]
    public void ReleaseAll_GivesEveryHoldBack()
    {
        Time.TimeScale = 0.5f;
        var a = TimeScales.Request(0f);
        var b = TimeScales.Request(0.25f);
        TimeScaleArbiter.Of(_host.Runtime).ReleaseAll();
        Assert.Equal((0.5f, false, false), (Time.TimeScale, a.IsHeld, b.IsHeld));
    }
}
