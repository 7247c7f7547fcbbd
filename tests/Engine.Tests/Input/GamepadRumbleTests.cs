/*
 * Checks the rumble request a pad holds until a backend takes it: strengths are limited to 0..1,
 * taking it empties the slot, and an unconnected pad keeps none.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Input;

public class GamepadRumbleTests
{
    [Fact]
    public void Rumble_IsKeptForTheBackend_Once_AndOnlyForAConnectedPad()
    {
        using var host = new HeadlessHost();
        var pad = Engine.Input.GetGamepad(0);
        pad.Rumble(1f, 1f, 0.5f);
        Assert.Null(pad.PendingRumble); // nothing to rumble

        pad.SetConnected(true, "pad");
        pad.Rumble(2f, -1f, 0.25f);
        Assert.True(pad.TryTakeRumble(out var r));
        // 2 is cut to 1 and -1 to 0, while the duration stays as given.
        Assert.Equal(new GamepadRumble(1f, 0f, 0.25f), r);
        Assert.False(pad.TryTakeRumble(out _));
    }
}
