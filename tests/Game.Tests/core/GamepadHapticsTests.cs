/*
 * Verifies that a haptic request is both recorded and turned into rumble on a connected pad, going
 * from the component through the installed GamepadHaptics to the engine's input.
 */
using Engine;
using Game.GlobalComponent;

namespace Game.Tests.core;

public class GamepadHapticsTests : ProfileFixture
{
    [Fact]
    public void Requests_AreRecorded_AndRumbleTheFirstConnectedPad()
    {
        var haptics = new GamepadHaptics();
        NiceVibrationnManager.Haptics = haptics;
        var v = new GameObject("Vibration").AddComponent<NiceVibrationnManager>();
        v.TriggerLightImpact(); // no pad: only recorded
        // Slot 1 is connected while slot 0 stays empty, so "first connected" can't be confused
        // with "first slot".
        var pad = Input.GetGamepad(1);
        pad.SetConnected(true, "test pad");
        v.TriggerHeavyImpact();
        Assert.Equal([HapticType.LightImpact, HapticType.HeavyImpact], haptics.Record.Played);
        Assert.True(pad.TryTakeRumble(out var rumble));
        Assert.Equal(GamepadHaptics.Pattern(HapticType.HeavyImpact), (rumble.LowFrequency, rumble.HighFrequency, rumble.Seconds));
        // Taking a rumble consumes it, so a second take finds nothing.
        Assert.False(pad.TryTakeRumble(out _));
        Assert.Null(Input.GetGamepad(0).PendingRumble);
    }
}
