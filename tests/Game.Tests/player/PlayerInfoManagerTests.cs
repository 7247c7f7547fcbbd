/*
 * Exercises the player's counters, such as money, gems, level and experience, in memory and in the
 * stored profile. Make creates a manager and runs the frame that seeds the currencies; the tests
 * then change values and compare the manager's number with Stored, which reads the profile
 * directly. The two may differ, because small gains wait in memory until they reach a step, while
 * spending, pausing, unloading a scene or losing the manager writes them out. Tests that load a
 * scene and go on using the manager need it to be persistent.
 */
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Tests.Player;

public class PlayerInfoManagerTests : ProfileFixture
{
    /// <summary>
    /// Reads the profile entry rather than the manager, so it shows what has been written and not
    /// what is merely held in memory.
    /// </summary>
    static int Stored(PlayerInfoType t) => BaseProfile.ResolveValueWitoutDefault<int>(PlayerInfoManager.KeyOf(t));

    PlayerInfoManager Make(bool persistent = false)
    {
        var go = new GameObject("PlayerInfo");
        // Must come before any scene load, which would otherwise destroy the manager with the old
        // scene.
        if (persistent) EngineObject.DontDestroyOnLoad(go);
        var m = go.AddComponent<PlayerInfoManager>();
        Host.Frame(); // the first frame seeds the currencies
        return m;
    }

    [Fact]
    public void FreshInstall_LoadsStartValues_ThenSeedsFiftyMoneyAndTenGems()
    {
        var m = Make();
        Assert.Equal(1, Stored(PlayerInfoType.LvL));
        Assert.True(BaseProfile.HasKey("ExperiencePlayerInfo"));
        Assert.Equal(50, PlayerInfoManager.Money);
        Assert.Equal(10, PlayerInfoManager.Gems);
        Assert.Equal(50, Prefs.GetInt("Money"));
        Assert.Equal(10, Prefs.GetInt("Gems"));
        Assert.Equal(10, Stored(PlayerInfoType.Gems)); // step 1: at once
        Assert.Equal(0, Stored(PlayerInfoType.Money)); // below its step of 1000
        // Writes the 50 that was still below the money step.
        m.SaveAllInfoValues();
        Assert.Equal(50, Stored(PlayerInfoType.Money));
    }

    /// <summary>
    /// 50 seeded plus 1200 earned is 1250. Seeding again after the restart would change that sum.
    /// </summary>
    [Fact]
    public void SeedingHappensOnlyOnce_AndMoneySurvivesARestart()
    {
        Make().ChangeInfoValue(PlayerInfoType.Money, 1200, false);
        Host.Dispose();
        Reopen();
        // A new host stands for the second run of the game; the first was disposed so that its
        // manager is gone.
        using var host = Restart();
        new GameObject("PlayerInfo").AddComponent<PlayerInfoManager>();
        host.Frame();
        Assert.Equal(1250, PlayerInfoManager.Money);
    }

    /// <summary>
    /// The money bonus is 10% per VIP level: 1000 at level 3 gives 1300, and 7 at level 1 gives
    /// 7.7, cut to 7. Experience gets 20% per level: 100 at level 2 gives 140. The other rows hit
    /// the limits: money stays within 0 and 2147000000, just under the int maximum, the level stops
    /// at 50 and the spent total at -1000000.
    /// </summary>
    public static TheoryData<PlayerInfoType, int, int, int, bool, int> Changes => new()
    {
        // counter, start, VIP level, amount, with VIP bonus, expected value
        { PlayerInfoType.Money, 0, 3, 1000, true, 1300 },
        { PlayerInfoType.Money, 0, 1, 7, true, 7 },
        { PlayerInfoType.Money, 2146999900, 0, 500, false, 2147000000 },
        { PlayerInfoType.Money, 100, 0, -500, false, 0 },
        { PlayerInfoType.LvL, 1, 0, 59, false, 50 },
        { PlayerInfoType.TotalSpentMoney, 0, 0, -2000000, false, -1000000 },
        { PlayerInfoType.Experience, 0, 2, 100, true, 140 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_GetTheVipBonus_AndAreClamped(PlayerInfoType type, int start, int vip, int amount, bool useVip, int expected)
    {
        var m = Make();
        // The VIP level has to be in place before the change, which reads it to work out the
        // bonus.
        m.SetInfoValue(PlayerInfoType.VipLvL, vip);
        m.SetInfoValue(type, start);
        m.ChangeInfoValue(type, amount, useVip);
        Assert.Equal(expected, m.GetInfoValue(type));
    }

    /// <summary>
    /// Money has a step of 1000, counted from the stored value. 5000 + 999 stays unsaved; spending
    /// 3999 stores 2000 at once; 999 more waits again, and the last 1 makes the full 1000 that
    /// stores 3000.
    /// </summary>
    [Fact]
    public void GainsSaveByTheirStep_SpendsSaveAtOnce()
    {
        var m = Make();
        m.SetInfoValue(PlayerInfoType.Money, 5000);
        Assert.Equal(5000, Stored(PlayerInfoType.Money));

        m.ChangeInfoValue(PlayerInfoType.Money, 999, false);
        Assert.Equal(5000, Stored(PlayerInfoType.Money)); // below the step
        m.ChangeInfoValue(PlayerInfoType.Money, -3999, false);
        Assert.Equal(2000, Stored(PlayerInfoType.Money)); // a purchase is on disk at once
        m.ChangeInfoValue(PlayerInfoType.Money, 999, false);
        Assert.Equal(2000, Stored(PlayerInfoType.Money));
        m.ChangeInfoValue(PlayerInfoType.Money, 1, false);
        Assert.Equal(3000, Stored(PlayerInfoType.Money));

        // 10 seeded gems less 4 leaves 6, stored without waiting because it is a loss.
        m.ChangeInfoValue(PlayerInfoType.Gems, -4, false);
        Reopen(); // whatever is on disk is what a crash leaves
        Assert.Equal(6, Stored(PlayerInfoType.Gems));
        Assert.Equal(3000, Stored(PlayerInfoType.Money));
    }

    [Fact]
    public void Handlers_HearEveryChange_InSubscriptionOrder()
    {
        var m = Make();
        var heard = new List<string>();
        m.AddOnValueChangedEvent(PlayerInfoType.Gems, v => heard.Add($"a{v}"));
        m.AddOnValueChangedEvent(PlayerInfoType.Gems, v => heard.Add($"b{v}"));
        PlayerInfoManager.Gems = 12;
        // 12 - 20 stops at 0, and the handlers hear the clamped value, not the -8.
        m.ChangeInfoValue(PlayerInfoType.Gems, -20, false);
        Assert.Equal(["a12", "b12", "a0", "b0"], heard);
    }

    /// <summary>
    /// Loading Game and then Menu must leave one counting handler, not two: with two, the 500 below
    /// would be counted as 1000.
    /// </summary>
    [Fact]
    public void ReceivedTotals_CountedWhileGameOrMenuIsLoaded_SubscribedOncePerLoad()
    {
        SceneManager.Register("Menu", 1, _ => { });
        SceneManager.Register("Game", 2, _ => { });
        var m = Make(persistent: true);
        m.SetInfoValue(PlayerInfoType.Money, 2146999900); // before any handler: not counted
        Host.LoadScene("Game");
        Host.LoadScene("Menu");

        int received = PlayerInfoManager.TotalReceivedMoney;
        m.ChangeInfoValue(PlayerInfoType.Money, 500, false);
        Assert.Equal(2147000000, PlayerInfoManager.Money);
        // Money rose by only 100 before reaching its limit, yet the total takes the requested 500.
        Assert.Equal(received + 500, PlayerInfoManager.TotalReceivedMoney); // counted though clamped

        int gems = PlayerInfoManager.AllRecievedGems;
        m.ChangeInfoValue(PlayerInfoType.Gems, 1, false);
        m.ChangeInfoValue(PlayerInfoType.Gems, -1, false);
        // The spent gem does not lower the total, since only gains are counted.
        Assert.Equal(gems + 1, PlayerInfoManager.AllRecievedGems);
        Assert.Equal(gems + 1, Stored(PlayerInfoType.AllReceivedGems));
    }

    /// <summary>
    /// The 10 earned stay below the step, so the profile still holds 0 until the pause panel opens
    /// and the seeded 50 and the 10 are written together.
    /// </summary>
    [Fact]
    public void PausePanel_SavesEverything_InTheGameScene()
    {
        SceneManager.Register("Game", 2, _ => { });
        var m = Make(persistent: true);
        Host.LoadScene("Game");
        m.ChangeInfoValue(PlayerInfoType.Money, 10, false);
        Assert.Equal(0, Stored(PlayerInfoType.Money));
        UIGame.RaisePausePanelOpen();
        Assert.Equal(60, Stored(PlayerInfoType.Money));
    }

    /// <summary>
    /// The unload stores 50 + 5 = 55 and drops the handler. The second 5 is neither heard nor
    /// stored, being below the step.
    /// </summary>
    [Fact]
    public void SceneUnload_DropsEveryHandler_AndSaves()
    {
        SceneManager.Register("Game", 2, _ => { });
        SceneManager.Register("Other", 3, _ => { });
        var m = Make(persistent: true);
        Host.LoadScene("Game");
        int calls = 0;
        m.AddOnValueChangedEvent(PlayerInfoType.Money, _ => calls++);
        m.ChangeInfoValue(PlayerInfoType.Money, 5, false);
        Host.LoadScene("Other");
        m.ChangeInfoValue(PlayerInfoType.Money, 5, false);
        Assert.Equal(1, calls);
        Assert.Equal(55, Stored(PlayerInfoType.Money));
    }

    [Fact]
    public void Reset_GivesEveryGemEverReceived_AndRestartsProgress()
    {
        var m = Make();
        // Set with no Game or Menu scene loaded, so no counting handler adds the gems assigned
        // next to this total.
        PlayerInfoManager.AllRecievedGems = 120;
        PlayerInfoManager.Gems = 30;
        PlayerInfoManager.Money = 900;
        PlayerInfoManager.Level = 7;
        PlayerInfoManager.TotalTimeInGame = 77;
        PlayerInfoManager.ClearPlayerInfo();
        // Gems return to the 120 ever received, not the 30 left; money and level restart at 0 and
        // 1, while the time played is kept.
        Assert.Equal((120, 0, 1, 77), (PlayerInfoManager.Gems, PlayerInfoManager.Money, PlayerInfoManager.Level, PlayerInfoManager.TotalTimeInGame));
        Assert.Same(m, PlayerInfoManager.Instance);
    }

    /// <summary>
    /// This manager is not persistent, so loading the other scene destroys it. It must store 50 + 7
    /// on its way out and clear Instance.
    /// </summary>
    [Fact]
    public void ManagerGoingWithItsScene_SavesWhatWasEarned()
    {
        SceneManager.Register("Other", 3, _ => { });
        var m = Make();
        m.ChangeInfoValue(PlayerInfoType.Money, 7, false);
        Host.LoadScene("Other");
        Assert.Null(PlayerInfoManager.Instance);
        Assert.Equal(57, Stored(PlayerInfoType.Money));
    }

    [Fact]
    public void SecondManager_RemovesItself()
    {
        var first = Make();
        var second = new GameObject("Another").AddComponent<PlayerInfoManager>();
        // The duplicate is gone only after a frame, and the first manager must still be the one in
        // Instance.
        Host.Frame();
        Assert.False(second.GameObject.IsAlive());
        Assert.Same(first, PlayerInfoManager.Instance);
    }
}
