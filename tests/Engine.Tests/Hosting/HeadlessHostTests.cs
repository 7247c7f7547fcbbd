/*
 * Checks the test host itself: how it fails a test for log lines nobody expected, how its named
 * steps report a failure, and how it treats exceptions caught in handlers. The host gathers log
 * lines while it lives and settles them against the ExpectLog claims only in Dispose. That is why
 * the tests about claims call Dispose inside Assert.Throws instead of using a using statement.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void AWarningNobodyClaimed_FailsTheHostWhenItEnds_NamingTheLine()
    {
        var host = new HeadlessHost();
        Log.Info("Test", "fine");
        Log.Warning("Test", "the bridge creaks");

        var failure = Assert.Throws<UnclaimedLogException>(host.Dispose);
        Assert.Contains("[Test] the bridge creaks", failure.Message);
        Assert.DoesNotContain("fine", failure.Message);
    }

    /// <summary>
    /// One claim covers both lines, the one logged before it and the one after, because matching
    /// waits for Dispose. The only thing left to report is the claim for "Other", which no line
    /// met.
    /// </summary>
    [Fact]
    public void ClaimedLines_PassBeforeOrAfterTheClaim_AndAClaimThatNeverCameFails()
    {
        var host = new HeadlessHost();
        Log.Error("Test", "disk full on save 1");
        host.ExpectLog("Test", "disk full");
        Log.Warning("Test", "disk full on save 2");
        host.ExpectLog("Other", "never logged");

        var failure = Assert.Throws<UnclaimedLogException>(host.Dispose);
        Assert.DoesNotContain("unclaimed", failure.Message);
        Assert.Contains("expected but never logged: [Other] ...never logged...", failure.Message);
    }

    /// <summary>
    /// The first case differs from the logged line in its text, the second in its tag while
    /// "creaks" does occur in the text. Both must match for a claim to cover a line.
    /// </summary>
    [Theory]
    [InlineData("Test", "other text")]
    [InlineData("Elsewhere", "creaks")]
    public void AClaimCoversOnlyItsTagAndText(string tag, string text)
    {
        var host = new HeadlessHost();
        host.ExpectLog(tag, text);
        Log.Warning("Test", "the bridge creaks");
        // Meets the claim, so the failure can only come from the line before it.
        Log.Warning(tag, text);

        var failure = Assert.Throws<UnclaimedLogException>(host.Dispose);
        Assert.Contains("unclaimed: ", failure.Message);
        Assert.Contains("the bridge creaks", failure.Message);
    }

    [Fact]
    public void AHostThatIsNotStrict_EndsQuietly()
    {
        var host = new HeadlessHost(strict: false);
        Log.Error("Test", "expected here");
        host.Dispose();
    }

    [Fact]
    public void AFailedStep_NamesTheStep()
    {
        using var host = new HeadlessHost();
        int frames = 0;
        host.Runtime.AddSystem(new CountFrames(() => frames++));

        // UntilStep returns the number of frames it ran, here the same 3 that the system counted.
        Assert.Equal(3, host.UntilStep("three frames pass", () => frames == 3));
        var timeout = Assert.Throws<StepFailedException>(() => host.UntilStep("the hero lands", () => false, maxFrames: 5));
        Assert.Equal("Step \"the hero lands\" failed: not reached within 5 frames", timeout.Message);

        var assert = Assert.Throws<StepFailedException>(() => host.AssertStep("coins saved", () => frames < 0));
        Assert.Equal("Step \"coins saved\" failed: the condition does not hold", assert.Message);
        Assert.Equal("coins saved", assert.Step);

        var thrown = Assert.Throws<StepFailedException>(() => host.Step("open the shop", () => throw new InvalidOperationException("no shop")));
        Assert.Equal("Step \"open the shop\" failed: no shop", thrown.Message);
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
    }

    [Fact]
    public void CaughtFailures_AreRethrownUnderTheTestHost_AndLoggedInTheGame()
    {
        using var host = new HeadlessHost();
        var boom = new InvalidOperationException("boom");
        // The same exception object must come out, not a wrapped copy, so a test sees the real
        // failure.
        Assert.Same(boom, Assert.Throws<InvalidOperationException>(() => Failures.Report("Test", boom, "The callback")));

        host.Runtime.RethrowHandlerExceptions = false;
        // Without this claim the error logged below would make the host throw when the using ends.
        // Claimed lines still show in Warnings, as the last assert needs.
        host.ExpectLog("Test", "The callback failed: InvalidOperationException: boom");
        Failures.Report("Test", boom, "The callback");
        Assert.Equal(LogLevel.Error, Assert.Single(host.Warnings).Level);
    }

    sealed class CountFrames(Action onFrame) : RuntimeSystem
    {
        public override void OnUpdate() => onFrame();
    }
}
