/*
 * Sets stats and the global time scale by hand, calls the refill methods and checks the outcome at
 * once, with no host time in between.
 */
using Engine;

namespace Game.Tests.Player;

public class PlayerRefillTests : PlayerFixture
{
    [Fact]
    public void Refills_FillTheStatAndRestoreTime_SetStaminaAdds35_AndAddHealthIsCapped()
    {
        Body.stats.stamina.Current = 10f;
        Time.TimeScale = 0f;
        Body.StaminaRefill();
        Assert.Equal(100f, Body.stats.stamina.Current);
        Assert.Equal(1f, Time.TimeScale);

        Body.Health.Current = 20f;
        Time.TimeScale = 0f;
        Body.HealthRefill();
        Assert.Equal(100f, Body.Health.Current);
        Assert.Equal(1f, Time.TimeScale);

        Body.stats.stamina.Current = 10f;
        Body.SetStamina();
        Assert.Equal(45f, Body.stats.stamina.Current);

        Body.Health.Current = 90f;
        // 90 + 25 would give 115, so the stat must stop at 100.
        Body.AddHealth(25f);
        Assert.Equal(100f, Body.Health.Current);
    }
}
