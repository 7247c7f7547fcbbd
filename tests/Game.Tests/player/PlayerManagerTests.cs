/*
 * Covers the hero manager in three settings: switching between roster heroes, its start-up with
 * intro, onboarding and spawn point, and its scene duties such as water, fight camera and line of
 * sight. The switch and scene tests take a ready hero from PlayerFixture. The start-up tests run
 * their own HeadlessHost, because stored keys must be in place before the manager starts:
 * Manager() hands it back inactive, the test writes its Prefs, then activates it and lets time
 * run. The clock and the analytics clients are static, so they are put back afterwards.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes.Hero;
using Game.Shop;

namespace Game.Tests.Player;

/// <summary>
/// Both heroes come from one template, so what tells them apart is their index and the state kept
/// in their roster entry.
/// </summary>
public class PlayerManagerSwitchTests : PlayerFixture
{
    readonly DynamicContent _roster;

    public PlayerManagerSwitchTests()
    {
        // Registration has to come first, since the next line looks the template up by name.
        HeroTemplate.Register();
        var template = Templates.Get(HeroTemplate.TemplateName);
        Manager.playerProperties = [new PlayerProperties { player = template }, new PlayerProperties { player = template }];
        _roster = new GameObject("Roster").AddComponent<DynamicContent>();
        _roster.scrollerItems = [new CharacterScrollerItem(), new CharacterScrollerItem()];
        _roster.scrollerItemsIndexes = [0, 1];
    }

    [Fact]
    public void TheManagerKnowsTheHeroAndItsMotor()
    {
        Assert.Same(Body, Manager.Player);
        Assert.Same(Motor, Manager.AnimationController);
        Assert.Same(Body, Manager.PlayerAsTarget);
        Assert.True(Manager.IsOriginalPlayer);
    }

    [Fact]
    public void SwitchingHeroes_KeepsEachHerosHealth_AndOneHeroLives()
    {
        Hero.Transform.Position = new Vector3(3, 0, 4);
        Host.Frame();
        // Hero 0 is marked with 60, while hero 1 starts at 100 and is later lowered to 30, so each
        // number can be traced to one hero.
        Body.Health.Current = 60f;

        Manager.SwitchSpawnedPlayers(1, null);
        Host.Frame();
        var second = Manager.Player!;
        Assert.NotSame(Body, second);
        Assert.Equal(100f, second.Health.Current);
        Assert.Equal(60f, _roster.scrollerItems[0].currentHealth);
        // Compared to one decimal place, which leaves room for a small shift during the frame that
        // has run.
        Assert.Equal(new Vector3(3, 0, 4).X, second.Transform.Position.X, 1);
        Assert.False(Hero.IsAlive());
        Assert.Same(second.GetComponent<Character.CharacterController.AnimationController>(), Manager.AnimationController);

        second.Health.Current = 30f;
        Manager.SwitchSpawnedPlayers(0, new Vector3(0, 0, 10));
        Host.Frame();
        // The return to hero 0 builds a new object, and its health comes from entry 0 and not from
        // the template's full 100; the same switch stores hero 1's 30 in entry 1.
        Assert.Equal(60f, Manager.Player!.Health.Current);
        Assert.Equal(30f, _roster.scrollerItems[1].currentHealth);
        Assert.Equal(10f, Manager.Player.Transform.Position.Z, 1);
        Assert.Single(EngineObject.FindObjectsOfType<Character.Player>());
    }

    [Fact]
    public void DeathWhileAnotherRosterHeroLives_HandsOver_AndDoesNotKill()
    {
        Body.OnHit(Game.Combat.DamageType.Bullet, null, 500f, Vector3.Zero, Vector3.Zero);
        Host.Frame();
        // The hit empties the health, yet the death is recorded on the roster entry and not on the
        // body, because hero 1 can still take over.
        Assert.False(Body.Dead);
        Assert.True(_roster.scrollerItems[0].dead);
        Assert.NotSame(Body, Manager.Player);
        Assert.Equal(100f, Manager.Player!.Health.Current);

        // The last hero's death is a death: the body falls as the ragdoll.
        Manager.Player.OnHit(Game.Combat.DamageType.Bullet, null, 500f, Vector3.Zero, Vector3.Zero);
        // No frame runs between the hit and this check, so the death and the ragdoll must come
        // about within OnHit itself.
        Assert.True(Manager.Player.Dead);
        Assert.NotNull(Manager.Player.CurrentRagdoll);
    }

    [Fact]
    public void TheRosterName_FollowsTheCentredHero()
    {
        _roster.scrollerItems[0].itemName = "First";
        _roster.scrollerItems[1].itemName = "Second";
        _roster.PlayerName = new GameObject("Name").AddComponent<Engine.UI.Text>();
        _roster.CenteredPanel = 1;
        Manager.SwitchSpawnedPlayers(1, null);
        Assert.Equal("Second", _roster.PlayerName.Content);
    }

    [Fact]
    public void ABoughtUpgrade_IsAppliedToTheHeroInPlay_WithHealthAndStaminaRefilled()
    {
        Manager.SwitchSpawnedPlayers(1, null);
        Host.Frame();
        var hero = Manager.Player!;
        hero.Health.Current = 40f;
        hero.stats.stamina.Current = 10f;
        // The static call names no hero, so the refill shows that it reaches the one made by the
        // last switch and not the replaced Body.
        Character.Stats.StatsManager.RaiseHeroStatsChanged(true);
        Assert.Equal(100f, hero.Health.Current);
        Assert.Equal(100f, hero.stats.stamina.Current);
    }

    [Fact]
    public void SwitchingToTheHeroInPlay_StillRecreatesIt()
    {
        Manager.SwitchSpawnedPlayers(0, null);
        Host.Frame();
        // Asking for the index already in play must still produce a new object and remove the old
        // one.
        Assert.NotSame(Body, Manager.Player);
        Assert.False(Hero.IsAlive());
    }
}

/// <summary>
/// xUnit creates and disposes the class once per test case, so each InlineData row also gets a host
/// of its own.
/// </summary>
public class PlayerManagerSpawnTests : IDisposable
{
    readonly Engine.Hosting.HeadlessHost _host = new();
    /// <summary>
    /// Read when the instance is built, before a test can replace the clock, so Dispose puts back
    /// what was there.
    /// </summary>
    readonly Func<DateTime> _clock = GameplayUtils.LocalClock;

    public void Dispose()
    {
        GameplayUtils.LocalClock = _clock;
        _host.Dispose();
    }

    /// <summary>
    /// Builds the least scene the manager needs and returns it on an inactive object, so its
    /// start-up waits until the test has set its keys and fields. The spawn points stand 10 apart
    /// along X: four of them lie at 0, 10, 20 and 30, so the hero's X tells which point was used.
    /// </summary>
    PlayerManager Manager(int points = 4)
    {
        new GameObject("Factions").AddComponent<FactionsManager>();
        var ground = new GameObject("Ground", active: false);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // The box is 1 high and centred at -0.5, so its top lies at height 0, level with the spawn
        // points; it reaches from -50 to 50 along X.
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 20);
        ground.SetActive(true);
        HeroTemplate.Spawn(Vector3.Zero);
        var m = new GameObject("PlayerManager", active: false).AddComponent<PlayerManager>();
        var spawns = new Transform[points];
        for (int i = 0; i < points; i++)
        {
            spawns[i] = new GameObject("Spawn" + i).Transform;
            spawns[i].Position = new Vector3(i * 10, 0, 0);
        }
        m.spawnPoints = spawns;
        return m;
    }

    /// <summary>
    /// The rows give the intro flag, fights done, the onboarding limit, whether today is already
    /// recorded, and the expected point, where -1 stands for any later point. An unseen intro gives
    /// 0. With 5 of 5 fights on a new day the point is 1. The same on a recorded day, or only 2 of
    /// 5 fights, gives a point from 2 up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, false, 0)]
    [InlineData(1, 5, 5, false, 1)]
    [InlineData(1, 5, 5, true, -1)]
    [InlineData(1, 2, 5, false, -1)]
    public void SpawnPoint_ByIntroOnboardingAndDay(int cutScene, int fightsDone, int onboardingMax, bool alreadyToday, int expected)
    {
        // The clock is pinned to day 14, so the "14" stored under DateKey below counts as today.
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
        // After the intro, snap follows odd indices: point 1 or 3 sets it and point 2 does not.
        // The first start, at point 0, leaves it off.
        Assert.Equal(m.spawnIndex % 2 == 1 && cutScene == 1, m.snap);
        Assert.Equal(cutScene == 0, m.showTutorial);
        Assert.Equal(m.spawnPoints[m.spawnIndex].Position.X, m.Player!.Transform.Position.X, 1);
        // The key ends at 1 in each row, so in the row that began with 0 the manager itself must
        // have written it.
        Assert.Equal(1, Prefs.GetInt(PlayerManager.CutSceneKey));

        // The first landing ends the onboarding slow motion.
        _host.Seconds(0.3f);
        Assert.False(m.showTutorial);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Both interfaces write into one list, so the order across the two channels can be checked. An
    /// event with a parameter is stored as "name:parameter", a progression event as status and name
    /// with a space between.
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
        // These clients are static, so they are saved here and restored in the finally block;
        // otherwise a failed check would leave later tests sending to this recorder.
        var analytics = Game.Monetization.MonetizationServices.Analytics;
        var client = Game.Monetization.GameAnalytics.Client;
        Game.Monetization.MonetizationServices.Analytics = recorder;
        Game.Monetization.GameAnalytics.Client = recorder;
        try
        {
            var hud = new GameObject("HUD").AddComponent<Game.UI.UIGame>();
            // The buttons start inactive, so finding one active later proves that the HUD switched
            // it on.
            hud.skipButton = new GameObject("Skip", active: false);
            hud.repeatingAd = new GameObject("RepeatingAd", active: false);
            hud.freeRewardButtons = [new GameObject("FreeCoins", active: false)];
            Prefs.SetInt(PlayerManager.CutSceneKey, 0);
            var m = Manager();
            m.GameObject.SetActive(true);
            _host.Frame();
            Assert.Same(m.Player, hud.player);
            // One step makes three entries in a fixed order: the progression event, the plain
            // event, then the same name as the parameter of GameData.
            Assert.Equal(["Start Cts_Start", "Cts_Start", "GameData:Cts_Start"], recorder.Sent);
            _host.Seconds(5.1f);
            Assert.True(hud.skipButton.ActiveSelf);

            recorder.Sent.Clear();
            m.CutSceneEnd();
            Assert.Equal(["Start Cts_End", "Cts_End", "GameData:Cts_End"], recorder.Sent);
            Assert.False(hud.skipButton.ActiveSelf);
            Assert.True(hud.repeatingAd.ActiveSelf);
            // The reward button comes later than the ad: it is still off here and must be on after
            // the landing and five more seconds.
            Assert.False(hud.freeRewardButtons[0].ActiveSelf);

            // The first landing ends the onboarding, which was never started by a hold here.
            _host.Seconds(0.5f);
            // Only the last entry is compared, so whatever else was sent before it does not
            // matter.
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
        finally
        {
            Game.Monetization.MonetizationServices.Analytics = analytics;
            Game.Monetization.GameAnalytics.Client = client;
        }
    }

    [Fact]
    public void SkippingTheIntroWithinItsFirstSecond_KeepsTheHeroInPlay()
    {
        Prefs.SetInt(PlayerManager.CutSceneKey, 0);
        var m = Manager();
        m.GameObject.SetActive(true);
        // The skip comes at 0.5 s and the check at 2 s, beyond the moment when the intro hides the
        // hero, so a hide still pending after the skip would be noticed.
        _host.Seconds(0.5f);
        m.CutSceneEnd();
        _host.Seconds(1.5f);
        Assert.True(m.Player!.GameObject.ActiveSelf);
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
        // Set by hand, because a start with the intro already seen leaves the flag false.
        m.showTutorial = true;

        m.Tutorial(true);
        // Time drops to a tenth while the hold hint is up; the release hint and the listed items
        // have to be off meanwhile.
        Assert.Equal(0.1f, Time.TimeScale, 3);
        Assert.True(m.holdBtn.ActiveSelf);
        Assert.False(m.releasedBtn.ActiveSelf);
        Assert.False(hidden.ActiveSelf);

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
        // The fight button is the last hidden item and also belongs to hero 0, while hero 1 has no
        // such button, so its state shows which hero's list was used.
        m.playerProperties = [new PlayerProperties { ButtonToOn = [fightButton] }, new PlayerProperties()];
        // Neither key stored and hero 0 in play: the temporary-hero key (0) is read.
        Prefs.SetInt(PlayerManager.SelectedHeroKey, 1);
        // SelectedHeroKey holds 1, and going by it would hide the button; it shows, so hero 0's
        // list was the one applied.
        m.Tutorial(false);
        Assert.True(fightButton.ActiveSelf);
        // With the scroll item at 1 the same call takes hero 1's list, and the button goes off.
        m.currentScrollItem = 1;
        m.Tutorial(false);
        Assert.False(fightButton.ActiveSelf);
    }

    [Fact]
    public void CheckArenaDate_AnswersTrueOncePerDayNumber()
    {
        // The manager stays inactive here, so its start-up cannot use up the day before the first
        // call.
        var m = Manager();
        GameplayUtils.LocalClock = () => new DateTime(2026, 3, 14);
        // Answering true also records the day, which is why the same question gives false straight
        // after.
        Assert.True(m.CheckArenaDate());
        Assert.False(m.CheckArenaDate());
        // Only the day of the month is compared: the 14th of the next month still counts as used,
        // and the 15th is new.
        GameplayUtils.LocalClock = () => new DateTime(2026, 4, 14);
        Assert.False(m.CheckArenaDate());
        GameplayUtils.LocalClock = () => new DateTime(2026, 4, 15);
        Assert.True(m.CheckArenaDate());
    }

    [Fact]
    public void ALaterStart_DrawsItsPointFromTheRuntimesRandomSource()
    {
        // Each draw runs in a host of its own that is disposed on return, so the seed is what
        // differs from one draw to the next.
        int Draw(int seed)
        {
            using var host = new Engine.Hosting.HeadlessHost();
            // Seeding has to precede activation, because the point is drawn during the manager's
            // start.
            host.Runtime.Random.Reseed(seed);
            Prefs.SetInt(PlayerManager.CutSceneKey, 1);
            var m = Manager(points: 12);
            m.GameObject.SetActive(true);
            host.Frame();
            return m.spawnIndex;
        }

        var drawn = Enumerable.Range(1, 8).Select(Draw).ToArray();
        // Points 0 and 1 are kept for the first start and the onboarding, so with 12 points a draw
        // lies between 2 and 11.
        Assert.All(drawn, i => Assert.InRange(i, 2, 11));
        Assert.True(drawn.Distinct().Count() > 2, "points drawn: " + string.Join(", ", drawn));
        // Seeds start at 1, so drawn[3] came from seed 4, and drawing with that seed again must
        // give the same point.
        Assert.Equal(drawn[3], Draw(4));
    }

    [Fact]
    public void WithTwoSpawnPoints_ALaterStartUsesTheLastOne()
    {
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        // With two points nothing is left from index 2 up, so the start has to fall back to the
        // last index, 1, instead of reading past the array.
        var m = Manager(points: 2);
        m.GameObject.SetActive(true);
        _host.Frame();
        Assert.Equal(1, m.spawnIndex);
    }
}

public class PlayerManagerSceneTests : PlayerFixture
{
    [Fact]
    public void TheWaterDrifts_InRealTime_EvenWhilePaused()
    {
        var water = new Engine.Rendering.Material("Water");
        Manager.Water = water;
        Host.Seconds(1f);
        Assert.Equal(0.02f, water.MainTextureOffset.Y, 3);
        Assert.Equal(0f, water.MainTextureOffset.X);
        // The offset grows by 0.02 a second. With the time scale at 0, scaled time would leave it
        // at 0.02, so reaching 0.04 shows that real time drives it.
        Time.TimeScale = 0f;
        Host.Seconds(1f);
        Assert.Equal(0.04f, water.MainTextureOffset.Y, 3);
    }

    [Fact]
    public void TheFighterGetsTheFightCamera_AndTheArenaButtonsReachIt()
    {
        var cameraSetUp = new GameObject("LastHitCamera");
        var focus = new GameObject("Focus");
        // Both objects must be on the manager before SetDefualtPlayer, which passes them on to the
        // hero's fighter.
        Manager.lastHitCamera = cameraSetUp;
        Manager.lastHitFocusObject = focus;
        Manager.SetDefualtPlayer();
        var fighter = Hero.GetComponent<Game.Arena.CombatScript>()!;
        Assert.Same(fighter, Manager.combatScript);
        Assert.Same(cameraSetUp, fighter.lastHitCamera);
        Assert.Same(focus, fighter.lastHitFocusObject);
        Manager.OnSkill(3);
        Assert.Equal(3, fighter.powers);
    }

    [Fact]
    public void LineOfSight_IsBlockedByAWall_TheAimPointsFollowEachEntitysAxes_AndTheReachIsCapped()
    {
        // The scene's mask holds the buildings, not the characters nor the street.
        Manager.PlayerSignlineMask = 1 << Layers.ComplexStaticObject;
        var target = Dummy(new Vector3(0, 0, 10));
        var head = new GameObject("Head").Transform;
        head.Position = new Vector3(0, 3f, 10);
        Body.NPCShootVectorOffset = target.NPCShootVectorOffset = new Vector3(0, 1.5f, 0);
        Assert.True(Manager.OnPlayerSignline(target));
        Assert.True(Manager.OnPlayerSignline(head));

        // The wall stands halfway to the target and covers heights 1 to 2, so the level line
        // between the two aim points, at 1.5, runs into it.
        var wall = new GameObject("Wall", active: false) { Layer = Layers.ComplexStaticObject };
        wall.Transform.Position = new Vector3(0, 1.5f, 5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 0.2f);
        wall.SetActive(true);
        Host.Seconds(0.1f);
        Assert.False(Manager.OnPlayerSignline(target));
        Assert.False(Manager.OnPlayerSignline(head));
        // A reach of 4 ends before the wall at 5, so nothing within it blocks the view.
        Assert.True(Manager.OnPlayerSignline(target, 4f));

        // Offsets are along each entity's own up: turned upside down, both aim points drop below the wall.
        Hero.Transform.Rotation = Quaternions.Euler(0, 0, 180);
        target.Transform.Rotation = Quaternions.Euler(0, 0, 180);
        // On a body turned upside down, -0.5 along its own up lies 0.5 above its position, below
        // the wall's lower edge at 1, so the line passes underneath.
        Body.NPCShootVectorOffset = target.NPCShootVectorOffset = new Vector3(0, -0.5f, 0);
        Assert.True(Manager.OnPlayerSignline(target));
    }
}
