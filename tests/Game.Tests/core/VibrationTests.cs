/*
 * Checks that each of the nine vibration triggers reaches the haptics device unless the vibration
 * level is exactly zero. A recording device stands in for the real one and is installed before the
 * manager is created, because the manager prepares it on creation.
 */
using Engine;
using Game.GlobalComponent;

namespace Game.Tests.core;

public class VibrationTests : ProfileFixture
{
    /// <summary>
    /// The level works as a switch and not as a strength: 0.01 plays all nine kinds just as 1 does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 9)]
    [InlineData(1f, 9)]
    public void EveryKind_PlaysUnlessTheLevelIsExactlyZero(float level, int expected)
    {
        var haptics = new RecordingHaptics();
        NiceVibrationnManager.Haptics = haptics;
        var v = new GameObject("Vibration").AddComponent<NiceVibrationnManager>();
        Assert.True(haptics.Prepared);
        SoundManager.instance.SetVibrationValue(level);
        v.TriggerDefault(); v.TriggerVibrate(); v.TriggerSelection(); v.TriggerSuccess(); v.TriggerWarning();
        v.TriggerFailure(); v.TriggerLightImpact(); v.TriggerMediumImpact(); v.TriggerHeavyImpact();
        Assert.Equal(expected, haptics.Played.Count);
        // Enum.GetValues returns the kinds in ascending numeric order, so the calls above must
        // keep that order.
        if (expected > 0) Assert.Equal(Enum.GetValues<HapticType>(), haptics.Played);
        Assert.Same(v, NiceVibrationnManager.instance);
        v.Enabled = false;
        Assert.False(haptics.Prepared);
    }
}
