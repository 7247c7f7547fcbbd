/*
 * Checks that Preferences reads the stored keys once, when its instance is first used, and from
 * then on writes changes through to Prefs while keeping each mode's levels under separate keys.
 */
using Engine;

namespace Game.Tests.UI;

public class PreferencesTests : ProfileFixture
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void A_fresh_install_reads_mode_0_and_the_launchs_mode_2_when_the_first_scene_wrote_it(bool launchWrote, int mode)
    {
        // Must come before the first use of Instance, which caches what it reads.
        if (launchWrote) Prefs.SetInt("gameMode", 2);
        Assert.Equal(mode, Preferences.Instance.GameMode);
        // Later direct writes never reach the cached instance.
        Prefs.SetInt("gameMode", 5);
        Assert.Equal(mode, Preferences.Instance.GameMode);
    }

    [Fact]
    public void Setting_the_mode_saves_all_nine_keys_and_the_levels_of_each_mode_stay_apart()
    {
        var prefs = Preferences.Instance;
        prefs.GameMode = 1;
        foreach (var key in new[] { "gameMode", "gameSky", "score", "rateUs", "coins", "unlockedItems", "itemselected", "unlockedAll", "freeModeVideo" })
            Assert.True(Prefs.HasKey(key), key);
        Assert.Equal("0", Prefs.GetString("unlockedItems", ""));
        Assert.Equal(1, prefs.GetLevelSelected());

        prefs.SetLevelSelected(4);
        prefs.SetLevelUnlock(5);
        Assert.Equal((4, 5), (Prefs.GetInt("level 1", 0), Prefs.GetInt("levelUnlock 1", 0)));
        prefs.GameMode = 2;
        // Mode 2 has levels of its own, still at the default of 1; mode 1 keeps 4 and 5.
        Assert.Equal((1, 1), (prefs.GetLevelSelected(), prefs.GetLevelUnlock()));
        prefs.Coins = 30;
        Assert.Equal(30, Prefs.GetInt("coins", 0));
    }
}
