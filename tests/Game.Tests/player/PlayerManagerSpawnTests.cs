/*
 * Follows the player manager from its start to the first landing: the choice of spawn point, the
 * intro, the onboarding slow motion and the daily arena check. The Manager helper returns an
 * inactive manager, so each test stores preferences and fills fields first, then activates it and
 * runs a frame to start it. What happens next depends on the stored cut-scene key: 0 plays the
 * intro and waits for CutSceneEnd to place the hero, 1 places it directly.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

public class PlayerManagerSpawnTests : IDisposable
{
    readonly Engine.Hosting.HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets up the factions, ground and hero that the manager needs, then leaves the manager
    /// inactive for the test to configure.
    /// </summary>
    PlayerManager Manager(int points = 4)
    {
        new GameObject("Factions").AddComponent<FactionsManager>();
        var ground = new GameObject("Ground", active: false);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 20);
        ground.SetActive(true);
        HeroTemplate.Spawn(Vector3.Zero);
        var m = new GameObject("PlayerManager", active: false).AddComponent<PlayerManager>();
        var spawns = new Transform[points];
        for (int i = 0; i < points; i++)
        {
            spawns[i] = new GameObject("Spawn" + i).Transform;
            // The points lie 10 apart along X, so the hero's X shows which one was used.
            spawns[i].Position = new Vector3(i * 10, 0, 0);
        }
        m.spawnPoints = spawns;
        return m;
    }

    /// <summary>
    /// The first start uses point 0. A later start uses point 1 when the fights done have reached
    /// the onboarding maximum and the day has not been used yet; in the other cases it draws from
    /// point 2 upward. An expected -1 stands for that draw, which with four points is 2 or 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, false, 0)]
    [InlineData(1, 5, 5, false, 1)]
    [InlineData(1, 5, 5, true, -1)]
    [InlineData(1, 2, 5, false, -1)]
    public void SpawnPoint_ByIntroOnboardingAndDay(int cutScene, int fightsDone, int onboardingMax, bool alreadyToday, int expected)
    {
        // A fixed clock makes today the 14th, which is the value stored under DateKey when the day
        // is already used.
        GameplayUtils.LocalClock = () => new DateTime(2026, 3, 14, 10, 0, 0);
        Prefs.SetInt(PlayerManager.CutSceneKey, cutScene);
        Prefs.SetInt("fight1Done", fightsDone);
        Prefs.SetInt("onBoardingMax", onboardingMax);
        if (alreadyToday) Prefs.SetString(PlayerManager.DateKey, "14");
        var m = Manager();
        m.GameObject.SetActive(true);
        _host.Frame();
        // The first start plays the intro; its end places the hero.
        if (cutScene == 0) m.CutSceneEnd();

        if (expected >= 0) Assert.Equal(expected, m.spawnIndex);
        else Assert.InRange(m.spawnIndex, 2, 3);
        // Only odd points on a later start set snap; the first start at point 0 does not.
        Assert.Equal(m.spawnIndex % 2 == 1 && cutScene == 1, m.snap);
        Assert.Equal(cutScene == 0, m.showTutorial);
        Assert.Equal(m.spawnPoints[m.spawnIndex].Position.X, m.Player!.Transform.Position.X, 1);
        Assert.Equal(1, Prefs.GetInt(PlayerManager.CutSceneKey));

        // The first landing ends the onboarding slow motion.
        _host.Seconds(0.3f);
        Assert.False(m.showTutorial);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Puts the events of both analytics interfaces into one list, so their order across the
    /// services can be checked too. The text shows which method was called: a colon joins an event
    /// and its parameter, a space joins a status and its progression.
    /// </summary>
    sealed class Recorder : Game.Monetization.IAnalytics, Game.Monetization.IGameAnalytics
    {
        public readonly List<string> Sent = new();
        public void SendEvent(string eventName) => Sent.Add(eventName);
        public void SendEvent(string eventName, string parameter) => Sent.Add(eventName + ":" + parameter);
        public void NewProgressionEvent(Game.Monetization.GAProgressionStatus status, string progression01) => Sent.Add(status + " " + progression01);
    }

    [Fact]
    public void TheIntroAndTheOnboarding_SendTheirEvents_AndSwitchTheHud()
    {
        var recorder = new Recorder();
        // Both services must be replaced before the manager starts, because the intro sends its
        // events in the first frame.
        Game.Monetization.MonetizationServices.Analytics = recorder;
        Game.Monetization.GameAnalytics.Client = recorder;
        var hud = new GameObject("HUD").AddComponent<Game.UI.UIGame>();
        hud.skipButton = new GameObject("Skip", active: false);
        hud.repeatingAd = new GameObject("RepeatingAd", active: false);
        hud.freeRewardButtons = [new GameObject("FreeCoins", active: false)];
        Prefs.SetInt(PlayerManager.CutSceneKey, 0);
        var m = Manager();
        m.GameObject.SetActive(true);
        _host.Frame();
        Assert.Same(m.Player, hud.player);
        // One intro start is reported three ways: as a progression, as a plain event and as a
        // parameter of GameData.
        Assert.Equal(["Start Cts_Start", "Cts_Start", "GameData:Cts_Start"], recorder.Sent);
        // The skip button appears about five seconds into the intro, so this waits just past that.
        _host.Seconds(5.1f);
        Assert.True(hud.skipButton.ActiveSelf);

        recorder.Sent.Clear();
        m.CutSceneEnd();
        Assert.Equal(["Start Cts_End", "Cts_End", "GameData:Cts_End"], recorder.Sent);
        Assert.False(hud.skipButton.ActiveSelf);
        Assert.True(hud.repeatingAd.ActiveSelf);
        // The free rewards do not come with the other buttons; they appear in the seconds after
        // the landing.
        Assert.False(hud.freeRewardButtons[0].ActiveSelf);

        // The first landing ends the onboarding, which was never started by a hold here.
        _host.Seconds(0.5f);
        Assert.Equal("Tutor_End", recorder.Sent[^1]);
        _host.Seconds(5f);
        Assert.True(hud.freeRewardButtons[0].ActiveSelf);

        // A later intro end (the scene's own end after a skip) sends nothing more.
        recorder.Sent.Clear();
        m.CutSceneEnd();
        Assert.DoesNotContain("Cts_End", recorder.Sent);
        m.Tutorial(true);
        Assert.Equal("Tutor_Start", recorder.Sent[^1]);
    }

    /// <summary>
    /// The intro hides the hero after one second. Ending it at 0.5 s must cancel that, so the test
    /// runs to 2 s, well past the moment.
    /// </summary>
    [Fact]
    public void SkippingTheIntroWithinItsFirstSecond_KeepsTheHeroInPlay()
    {
        Prefs.SetInt(PlayerManager.CutSceneKey, 0);
        var m = Manager();
        m.GameObject.SetActive(true);
        _host.Seconds(0.5f);
        m.CutSceneEnd();
        _host.Seconds(1.5f);
        Assert.True(m.Player!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The roster has one entry, so 3 lies past its end and -1 before its start.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void ASelectedHeroWithoutATemplate_EndsTheStart_BeforeTheIntroDecision(int selected)
    {
        _host.ExpectLog("Player", $"The selected hero {selected} has no template");
        Prefs.SetInt(PlayerManager.CutSceneKey, 0);
        Prefs.SetInt(PlayerManager.SelectedHeroKey, selected);
        var m = Manager();
        m.playerProperties = [new PlayerProperties { player = Templates.Build("Roster0", _ => { }) }];
        m.GameObject.SetActive(true);
        _host.Seconds(1.5f);
        // Neither the intro (which would hide the hero after a second) nor a spawn: the start stopped.
        Assert.True(m.Player!.GameObject.ActiveSelf);
        // The key is still 0, so the intro decision was not reached and the next start can still
        // play the intro.
        Assert.Equal(0, Prefs.GetInt(PlayerManager.CutSceneKey, 0));
    }

    [Fact]
    public void TheIntro_HidesTheHeroAfterASecond()
    {
        Prefs.SetInt(PlayerManager.CutSceneKey, 0);
        var m = Manager();
        m.GameObject.SetActive(true);
        _host.Seconds(1.5f);
        Assert.False(m.Player!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheSlowMotion_HoldsTheHint_UntilTimeRunsAtOne()
    {
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        var m = Manager();
        m.holdBtn = new GameObject("Hold");
        m.releasedBtn = new GameObject("Released");
        var hidden = new GameObject("Map");
        m.tutorialDeActiveItems = [hidden];
        m.GameObject.SetActive(true);
        _host.Frame();
        // Set by hand, since a later start leaves the onboarding off.
        m.showTutorial = true;

        m.Tutorial(true);
        Assert.Equal(0.1f, Time.TimeScale, 3);
        Assert.True(m.holdBtn.ActiveSelf);
        Assert.False(m.releasedBtn.ActiveSelf);
        Assert.False(hidden.ActiveSelf);

        // Returning to normal speed is what takes the hint away; no separate call is needed.
        m.SetTime(1f);
        Assert.False(m.holdBtn.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AfterTheSlowMotion_TheLastHiddenItemFollowsTheHerosButtons()
    {
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        var m = Manager();
        var fightButton = new GameObject("Fight");
        m.tutorialDeActiveItems = [fightButton];
        m.GameObject.SetActive(true);
        _host.Frame();
        // Hero 0 lists the fight button and hero 1 lists none, so the button shows whose list was
        // used.
        m.playerProperties = [new PlayerProperties { ButtonToOn = [fightButton] }, new PlayerProperties()];
        // Neither key stored and hero 0 in play: the temporary-hero key (0) is read.
        Prefs.SetInt(PlayerManager.SelectedHeroKey, 1);
        m.Tutorial(false);
        Assert.True(fightButton.ActiveSelf);
        m.currentScrollItem = 1;
        m.Tutorial(false);
        Assert.False(fightButton.ActiveSelf);
    }

    /// <summary>
    /// Only the day of the month is remembered, so 14 April counts as the same day as 14 March and
    /// 15 April as a new one. A true answer also marks the day as used, which is why the second
    /// call says false.
    /// </summary>
    [Fact]
    public void CheckArenaDate_AnswersTrueOncePerDayNumber()
    {
        var m = Manager();
        GameplayUtils.LocalClock = () => new DateTime(2026, 3, 14);
        Assert.True(m.CheckArenaDate());
        Assert.False(m.CheckArenaDate());
        GameplayUtils.LocalClock = () => new DateTime(2026, 4, 14);
        Assert.False(m.CheckArenaDate());
        GameplayUtils.LocalClock = () => new DateTime(2026, 4, 15);
        Assert.True(m.CheckArenaDate());
    }

    [Fact]
    public void ALaterStart_DrawsItsPointFromTheRuntimesRandomSource()
    {
        // Starts a complete game in its own host with the given seed and returns the point it
        // chose. The seed has to be set before the manager starts and draws.
        int Draw(int seed)
        {
            using var host = new Engine.Hosting.HeadlessHost();
            host.Runtime.Random.Reseed(seed);
            Prefs.SetInt(PlayerManager.CutSceneKey, 1);
            var m = Manager(points: 12);
            m.GameObject.SetActive(true);
            host.Frame();
            return m.spawnIndex;
        }

        var drawn = Enumerable.Range(1, 8).Select(Draw).ToArray();
        // Points 0 and 1 are kept for the other cases, so twelve points leave 2 to 11 to draw
        // from.
        Assert.All(drawn, i => Assert.InRange(i, 2, 11));
        Assert.True(drawn.Distinct().Count() > 2, "points drawn: " + string.Join(", ", drawn));
        // Index 3 holds the result for seed 4; the same seed must give the same point again.
        Assert.Equal(drawn[3], Draw(4));
    }

    /// <summary>
    /// With two points there is none from 2 upward to draw, so the choice falls back to index 1
    /// instead of running past the array.
    /// </summary>
    [Fact]
    public void WithTwoSpawnPoints_ALaterStartUsesTheLastOne()
    {
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        var m = Manager(points: 2);
        m.GameObject.SetActive(true);
        _host.Frame();
        Assert.Equal(1, m.spawnIndex);
    }
}
