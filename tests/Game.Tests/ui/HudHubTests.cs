/*
 * Exercises the UIGame hub, which ties results, adverts, rewards and cut-scene skips together. The
 * constructor installs recording adverts and analytics, then builds the hub, and the tests mostly
 * call its methods directly. A rewarded advert either stays unanswered or runs its reward inside
 * the request, depending on PayingAds.Pay, so a reward can often be checked right after the call.
 * Outcomes are read from Prefs, PlayerInfoManager, Time.TimeScale and the lists that the recording
 * classes keep.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Monetization;
using Game.Scenes.Hud;
using Game.Shop;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>Adverts that keep every request and, when told to, pay it at once as an earned advert would.</summary>
public sealed class PayingAds : IAds
{
    public readonly List<(int Id, string Placement)> Asked = new();
    public readonly List<string> Interstitials = new();
    /// <summary>
    /// When off, requests are still noted but no reward runs, as with an advert that was not
    /// watched to its end.
    /// </summary>
    public bool Pay = true;
    public bool HasInterstitial => true;

    public void ShowRewarded(Action onRewarded, string placementName)
    {
        // The id is no parameter: it is read from a static field, which has to be set before the
        // request. It is noted before the reward runs, so a reward that changes it cannot alter
        // the record.
        Asked.Add((Data_Ostrivanta.currentAdId, placementName));
        if (Pay) onRewarded();
    }

    public void ShowInterstitial(string placementName) => Interstitials.Add(placementName);
}

/// <summary>A shop that records what it is asked to give.</summary>
public class RecordingShop : ShopManager
{
    public readonly List<GameItem> Given = new();
    /// <summary>
    /// The base method is not called, so giving leaves no trace of ownership here. A test that
    /// needs an owned item marks it itself.
    /// </summary>
    public override void Give(GameItem item, bool onBuy) => Given.Add(item);
}

/// <summary>
/// Counts the call in place of the base behaviour, so a skip can be checked without a cut scene
/// that really plays.
/// </summary>
public class RecordingMission : ModesAndLevelsManager
{
    public int Ended;
    public override void EndCutScene() => Ended++;
}

/// <summary>
/// Notes the calls in order and runs none of the base behaviour, so a test can tell which path a
/// skip or an arena entry took.
/// </summary>
public class RecordingLevelObjective : LevelObjective
{
    public readonly List<string> Calls = new();
    public override void SetupMission() => Calls.Add("SetupMission");
    public override void EndCutScene() => Calls.Add("EndCutScene");
    public override void SetPlayerPosition() => Calls.Add("SetPlayerPosition");
}

/// <summary>The in-game HUD hub: results, leaving, the advert offers and their rewards, the treasure, the cut-scene skip and the development aids.</summary>
public class HudHubTests : ProfileFixture
{
    readonly PayingAds _ads = new();
    readonly RecordingAnalytics _analytics = new();
    readonly UIGame _hud;

    /// <summary>
    /// The adverts and analytics are swapped in before the hub exists, so that nothing it does can
    /// reach other services. The closing frame lets the new components start.
    /// </summary>
    public HudHubTests()
    {
        MonetizationServices.Ads = _ads;
        _analytics.Install();
        new GameObject("PlayerInfo").AddComponent<PlayerInfoManager>();
        var menu = new GameObject("Menu").AddComponent<MenuPanelManager>();
        var dialog = DialogsHud.YesNoDialog(new GameObject("Canvas").AddComponent<Canvas>());
        _hud = HubPanels.Build(menu, dialog);
        Host.Frame();
    }

    /// <summary>
    /// Counts the stars lit on the win panel, which can differ from the number stored in the
    /// profile.
    /// </summary>
    static int Stars(UIGame hud) => hud.WinPanel!.GetComponent<WinnerStarsController>()!.Stars.Count(s => s.ActiveSelf);

    /// <summary>
    /// The win earns two stars while level 3 already holds three: the panel shows the fresh result
    /// and the profile keeps the higher one. Level 4 becomes available with no stars of its own.
    /// </summary>
    [Fact]
    public void AWin_LightsItsStars_KeepsTheBestRecord_AndOpensTheNextLevel_OncePerLoad()
    {
        MApplication.CurrentLevel = 3;
        LevelsProfile.SetLevelInfo(3, new LevelInfo { StarsCount = 3, IsAvailable = true });
        _hud.Win();
        Assert.True(_hud.WinPanel!.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(2, Stars(_hud));
        Assert.Equal(3, LevelsProfile.GetLevelInfo(3).StarsCount);
        Assert.True(LevelsProfile.GetLevelInfo(4).IsAvailable);
        Assert.Equal(0, LevelsProfile.GetLevelInfo(4).StarsCount);
        Assert.True(UIGame.IsCompleted);

        // A second result in the same load changes nothing.
        _hud.Complete(true, 3);
        _hud.Loose();
        Assert.Equal(2, Stars(_hud));
        Assert.False(_hud.LoosePanel!.GameObject.ActiveSelf);
        Assert.Equal(3, LevelsProfile.GetLevelInfo(3).StarsCount);
    }

    /// <summary>
    /// Five stars earned light the panel's three but are stored as five, so the cap belongs to the
    /// display alone. In the last row the loss leaves the stored 2 as it was and level 8 shut.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0, 1)]
    [InlineData(true, 5, 2, 3)]
    [InlineData(false, 0, 2, 0)]
    public void AResult_StoresMoreStarsOnly_AndALossStoresNothing(bool won, int stars, int stored, int lit)
    {
        MApplication.CurrentLevel = 7;
        // A row with 0 stored writes nothing, so it also covers a level that has no record yet.
        if (stored > 0) LevelsProfile.SetLevelInfo(7, new LevelInfo { StarsCount = stored, IsAvailable = true });
        _hud.Complete(won, stars);
        Assert.Equal(won, _hud.WinPanel!.GameObject.ActiveSelf);
        Assert.Equal(!won, _hud.LoosePanel!.GameObject.ActiveSelf);
        Assert.Equal(lit, Stars(_hud));
        Assert.Equal(won ? Math.Max(stored, stars) : stored, LevelsProfile.GetLevelInfo(7).StarsCount);
        Assert.Equal(won, LevelsProfile.GetLevelInfo(8).IsAvailable);
        // Pins the format of the stored key. Saved stars are found by this name, so a changed
        // format would lose them.
        Assert.Equal("LevelInfo_7_LevelInfo.StarsCount", LevelsProfile.GetLevelId(7, LevelsProfile.StarsParam));
    }

    [Fact]
    public void ExitAndRestart_AskFirst_ThenTellTheirListeners_AndLoadHalfASecondLaterEvenPaused()
    {
        var loaded = new List<string>();
        // The level scene builds its own hub and dialog on every load, as the hub's Instance must
        // belong to the scene that is running.
        static void Hud() => HubPanels.Build(new GameObject("Panels").AddComponent<MenuPanelManager>(), DialogsHud.YesNoDialog(new GameObject("Canvas").AddComponent<Canvas>()));
        SceneManager.Register("Menu", 1, _ => loaded.Add("Menu"));
        SceneManager.Register("Level", 5, _ =>
        {
            loaded.Add("Level");
            Hud();
        });
        Host.LoadScene("Level");
        Host.Frame();
        var hud = UIGame.Instance!;
        // Drops the entry left by the load above, so that the list shows what the hub itself
        // loads.
        loaded.Clear();
        int exits = 0, restarts = 0;
        // Kept in variables so that the same delegates can be taken off again at the end. The
        // events are static, and listeners left on them would be carried into other tests.
        Action exit = () => exits++, restart = () => restarts++;
        UIGame.OnExitInMenu += exit;
        UIGame.OnRestart += restart;
        var dialog = UniversalYesNoPanel.Instance!;

        hud.ExitInMenu();
        Assert.Equal((UIGame.ExitHeader, UIGame.ConfirmMessage), (dialog.HeaderText!.Content, dialog.MessageText!.Content));
        dialog.NoClick();
        // A whole second is twice the load delay, enough to show that a refusal has not scheduled
        // a load.
        Host.Seconds(1f);
        Assert.Equal((0, 0), (exits, restarts));
        Assert.Empty(loaded);

        // From the pause panel: the game stays stopped, and the load still comes.
        UIGame.Pause();
        hud.Restart();
        Assert.Equal(UIGame.RestartHeader, dialog.HeaderText.Content);
        dialog.YesClick();
        Assert.Equal((0, 1), (exits, restarts));
        // 0.4 seconds fall short of the half second and 0.2 more pass it. The game is stopped all
        // the while, so the delay cannot be counted in scaled time.
        Host.Seconds(0.4f);
        Assert.Empty(loaded);
        Host.Seconds(0.2f);
        Assert.Equal(["Level"], loaded);

        loaded.Clear();
        // The level's load built a new hub, so the earlier reference and the earlier dialog are no
        // longer the ones in use.
        hud = UIGame.Instance!;
        UIGame.Pause();
        hud.ExitInMenu();
        UniversalYesNoPanel.Instance!.YesClick();
        Host.Seconds(0.6f);
        Assert.Equal(["Menu"], loaded);
        Assert.Equal(1, exits);
        UIGame.OnExitInMenu -= exit;
        UIGame.OnRestart -= restart;
    }

    [Fact]
    public void EveryOffer_AsksWithItsIdAndPlacement()
    {
        // Without payment no reward runs between the offers, so one offer's reward cannot change
        // the state the next one starts from.
        _ads.Pay = false;
        Action[] offers =
        [
            _hud.DoubleReward, _hud.GameCashReward, _hud.GameDiamondReward, _hud.WatchVideoFreeVehicle, _hud.TryVehicle,
            _hud.MissionCompleteItem, _hud.ShowTreasurePanelAd, _hud.GetMultipleReward, _hud.GetFreeCashReward,
            _hud.GetFreeCashRewardShop, _hud.SkipCutSceneAD, _hud.EnterArenaAd,
        ];
        foreach (var offer in offers) offer();
        // The pairs are compared in the order of the array above, so an offer added there needs
        // its pair at the same place here.
        Assert.Equal(
        [
            (2, "double_reward"), (1, "gameplay_cash"), (3, "gameplay_diamond"), (6, "shop_items"), (10, "gameplay_vehicle"),
            (14, "levelcp_items"), (21, "Treasure_open"), (19, "Treasure_2x"), (22, "500_GP"), (23, "500_Shop"),
            (24, "skip_cutscene"), (27, "Arena_Enter"),
        ], _ads.Asked);
    }

    /// <summary>
    /// The balance and the stored key are raised separately: the key is set to 1234, whatever the
    /// balance is, and must come out as 1734. A payment adds 500 to the earned total and 1 to the
    /// reward count, so the second offer brings them to 1000 and 2.
    /// </summary>
    [Fact]
    public void TheFreeCash_RaisesTheBalanceAndTheStoredKeyBy500_AndRestartsTheAdBreak()
    {
        var repeating = new GameObject("RepeatingAd");
        int enables = 0;
        // Counted is assigned after the component is added, so an enable during the adding goes
        // unnoticed. The one counted later means the object was switched off and on again.
        repeating.AddComponent<CountEnables>().Counted = () => enables++;
        _hud.repeatingAd = repeating;
        int money = PlayerInfoManager.Money;
        Prefs.SetInt("Money", 1234);
        _hud.GetFreeCashReward();
        Assert.Equal(money + 500, PlayerInfoManager.Money);
        Assert.Equal(1734, Prefs.GetInt("Money", 0));
        Assert.Equal((500, 1), (Prefs.GetInt(UIGame.MoneyEarnedKey, 0), Prefs.GetInt(UIGame.RewardedMoneyKey, 0)));
        Assert.True(_hud.CashAnimation!.ActiveSelf);
        Assert.Equal(1, enables);

        _hud.GetFreeCashRewardShop();
        Assert.Equal(money + 1000, PlayerInfoManager.Money);
        Assert.Equal((1000, 2), (Prefs.GetInt(UIGame.MoneyEarnedKey, 0), Prefs.GetInt(UIGame.RewardedMoneyKey, 0)));
    }

    sealed class CountEnables : Behaviour
    {
        public Action? Counted;
        protected override void OnEnable() => Counted?.Invoke();
    }

    /// <summary>
    /// The payout is the prize of 1500 times one more than the number of extra adverts: none pays
    /// 1500, one pays 3000, four pay 7500. After the fourth the button is hidden, which holds the
    /// prize at five times.
    /// </summary>
    [Theory]
    [InlineData(0, "1,500", 1500)]
    [InlineData(1, "3,000", 3000)]
    [InlineData(4, "7,500", 7500)]
    public void TheTreasure_PaysWhatItShows_From1xTo5x(int multiplies, string shown, int paid)
    {
        // With a single prize in the list the result is the same however the hub picks one.
        _hud.prizes = [1500];
        var box = new GameObject("Box") { Tag = "Gifts" };
        _hud.currentTreasure = box;
        _hud.ShowOpenBoxButton(true);
        _hud.ShowTreasurePanelAd();
        Assert.False(_hud.openBoxButton!.ActiveSelf);
        Assert.True(_hud.treasurePanel!.ActiveSelf);
        Assert.Equal("2x Reward", _hud.multiplePrizetText!.Content);
        for (int i = 0; i < multiplies; i++) _hud.GetMultipleReward();
        Assert.Equal(shown, _hud.prizeText!.Content);
        Assert.Equal(multiplies < 4, _hud.multiplePrizetButton!.ActiveSelf);
        // Read after the adverts and just before the claim, so the difference is what the claim
        // itself pays.
        int money = PlayerInfoManager.Money;
        _hud.ClaimTreasure();
        Assert.Equal(money + paid, PlayerInfoManager.Money);
        Assert.Equal(paid, Prefs.GetInt(UIGame.MoneyEarnedKey, 0));
        Assert.False(_hud.treasurePanel.ActiveSelf);
        Assert.False(box.ActiveSelf);
    }

    /// <summary>
    /// At first the results panel holds no reward, so nothing is paid and the button stays for
    /// later. Then 40 is paid in gems: the money keeps its value, but both balances are written to
    /// Prefs. The button goes afterwards, so the same reward is not offered again.
    /// </summary>
    [Fact]
    public void TheDoubleReward_PaysTheResultsRewardAgainInItsCurrency_AndMirrorsBothCurrencies()
    {
        var results = new GameObject("Results").AddComponent<QwestCompletePanel>();
        _hud.button2XReward!.SetActive(true);
        int money = PlayerInfoManager.Money, gems = PlayerInfoManager.Gems;
        _hud.GiveDoubleReward();
        Assert.Equal(money, PlayerInfoManager.Money);
        Assert.True(_hud.button2XReward.ActiveSelf);

        results.Moneyreward = 40;
        results.reward = new UniversalReward { MoneyReward = 40, RewardInGems = true };
        _hud.DoubleReward();
        Assert.Equal((money, gems + 40), (PlayerInfoManager.Money, PlayerInfoManager.Gems));
        Assert.Equal((money, gems + 40), (Prefs.GetInt("Money", -1), Prefs.GetInt("Gems", -1)));
        Assert.False(_hud.button2XReward.ActiveSelf);
    }

    /// <summary>
    /// The caller picks the id, which has to differ between items because ownership is stored under
    /// it.
    /// </summary>
    static GameItem Item(string name, int id)
    {
        var item = new GameObject(name).AddComponent<GameItem>();
        item.ID = id;
        return item;
    }

    static ShopItem Entry(GameItem item)
    {
        var entry = new GameObject("Entry").AddComponent<ShopItem>();
        entry.GameItem = item;
        return entry;
    }

    [Fact]
    public void TheMissionItem_IsGivenOnce_WithItsBullets_AndMissionsPast9GiveNothing()
    {
        var shop = new GameObject("Shop").AddComponent<RecordingShop>();
        // The lists must be long enough for the fixed positions the rewards use: mission 1 takes
        // the weapon at index 12, mission 4 the car at index 1.
        var weapons = Enumerable.Range(0, 21).Select(i => Item("Weapon" + i, 9000 + i)).ToList();
        shop.AllWeapons = weapons.Select(Entry).ToList();
        var bullets = Item("Bullets0", 9500);
        shop.Bullets = [Entry(bullets)];
        shop.AllCars = Enumerable.Range(0, 7).Select(i => Entry(Item("Car" + i, 9600 + i))).ToList();
        Game.Preferences.Instance.GameMode = 0;

        // In mode 0 the mission number is taken from this stored key, and the hub keeps it in
        // rewardMissionComplete.
        Prefs.SetInt("MissionComplete", 1);
        _hud.MissionCompleteReward();
        Assert.Equal([weapons[12], bullets], shop.Given);
        Assert.Equal(1, _hud.rewardMissionComplete);

        shop.Given.Clear();
        // Marks the weapon as owned. The same mission then gives neither the weapon nor the
        // bullets that go with it.
        ShopManager.SetBIValue(weapons[12].ID, 1);
        _hud.MissionCompleteReward();
        Assert.Empty(shop.Given);

        Prefs.SetInt("MissionComplete", 4);
        _hud.MissionCompleteReward();
        Assert.Equal("Car1", shop.Given.Single().Name);

        // Mission mode pays the kept number; 10 has no item.
        shop.Given.Clear();
        // The stored key still says 4, which would give a car. The empty list shows that this mode
        // goes by the hub's field instead.
        Game.Preferences.Instance.GameMode = 2;
        _hud.rewardMissionComplete = 10;
        _hud.MissionCompleteReward();
        Assert.Empty(shop.Given);
    }

    /// <summary>
    /// With nothing stored the counter reads 1, so a missing key is not the same as a stored 0. The
    /// badge needs both a count of 0 and an active counter.
    /// </summary>
    [Theory]
    [InlineData(0, true, "0", true)]
    [InlineData(0, false, "0", false)]
    [InlineData(null, true, "1", false)]
    [InlineData(3, true, "3", false)]
    public void APowerCounter_ShowsItsCount_AndTheAdvertBadgeOnlyWhenOutAndShown(int? stored, bool counterShown, string text, bool badge)
    {
        if (stored != null) Prefs.SetInt("skill_0", stored.Value);
        var counter = new GameObject("Counter", active: counterShown);
        var ad = new GameObject("Ad");
        var label = RectTransform.Create("Text", new GameObject("Canvas").AddComponent<Canvas>()).GameObject.AddComponent<Text>();
        // The three arrays run in parallel: index 0 in each belongs to skill_0, and one entry
        // apiece is enough for the refresh.
        _hud.skillCounter = [counter];
        _hud.skillAd = [ad];
        _hud.skillCounterText = [label];
        _hud.RefreshSkillCounters();
        Assert.Equal((text, badge), (label.Content, ad.ActiveSelf));
    }

    /// <summary>
    /// With 6 fights against a maximum of 5 the event carries no step number; with 2 it carries 1,
    /// one less than the count. The interstitial's placement is the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(6, 5, "heli_cts_skip")]
    [InlineData(2, 5, "heli_1_cts_skip")]
    public void AMissionCutSceneSkip_NamesTheOnboardingStep(int fights, int max, string expected)
    {
        Prefs.SetInt("fight1Done", fights);
        Prefs.SetInt("onBoardingMax", max);
        FirebaseRemoteConfiguration.newPlacement = true;
        var objective = new GameObject("Step").AddComponent<RecordingLevelObjective>();
        var mission = new GameObject("Level").AddComponent<RecordingMission>();
        mission.CutScene = new GameObject("Cut");
        _hud.currentLevelObjective = objective;
        _hud.currentModesAndLevelsManager = mission;
        _hud.SkipNow();
        // With a current mission manager the objective just places the player, and the manager
        // ends the cut scene. Without one the objective ends its own.
        Assert.Equal(["SetPlayerPosition"], objective.Calls);
        Assert.Equal(1, mission.Ended);
        Assert.Equal([expected, PlayerManager.GameDataEvent], _analytics.Events);
        Assert.Null(_hud.currentModesAndLevelsManager);
        Assert.Equal(["heli_cts_skip"], _ads.Interstitials);
    }

    /// <summary>
    /// The path follows from what is current. An objective without a current mission manager ends
    /// its own scene, is reported under its mission's name and shows no interstitial. With no
    /// objective either, the open world's intro is skipped and its items are switched off.
    /// </summary>
    [Fact]
    public void AnObjectivesOwnCutSceneSkip_IsNamedAfterItsMission_AndTheOpenWorldsAfterTheIntro()
    {
        var objective = new GameObject("Step").AddComponent<RecordingLevelObjective>();
        objective.modesAndLevelsManager = new GameObject("Level").AddComponent<ModesAndLevelsManager>();
        objective.modesAndLevelsManager.missionName = "Bombs";
        _hud.currentLevelObjective = objective;
        _hud.SkipNow();
        Assert.Equal(["EndCutScene"], objective.Calls);
        Assert.Equal(["Bombs_cts_skip", PlayerManager.GameDataEvent], _analytics.Events);
        Assert.Empty(_ads.Interstitials);

        _analytics.Events.Clear();
        var players = new GameObject("Players", active: false).AddComponent<PlayerManager>();
        var intro = new GameObject("Intro");
        // Handed over while the manager is inactive, so the list is there when it starts.
        players.CutSceneRequiredItems = [intro];
        players.GameObject.SetActive(true);
        Prefs.SetString("PPAccepted", "Yes");
        _hud.currentLevelObjective = null;
        _hud.SkipNow();
        Assert.False(intro.ActiveSelf);
        // The first two events are compared and later ones left open. Level starts are recorded in
        // a list of their own.
        Assert.Equal(["Cts_Skip", PlayerManager.GameDataEvent], _analytics.Events.Take(2));
        Assert.Equal((1, 1), _analytics.LevelStarts.Last());
    }

    /// <summary>
    /// 0.15 seconds lie before the delay of 0.2 and 0.1 more lie past it. In the first round the
    /// time scale is 0, where a scaled delay would never end; the second runs at normal speed and
    /// must add exactly one call.
    /// </summary>
    [Fact]
    public void TheSkipAdvert_SkipsAFifthOfASecondLater_InRealTimeWhenTheGameIsStopped()
    {
        var objective = new GameObject("Step").AddComponent<RecordingLevelObjective>();
        _hud.currentLevelObjective = objective;
        Time.TimeScale = 0f;
        _hud.SkipCutSceneAD();
        Host.Seconds(0.15f);
        Assert.Empty(objective.Calls);
        Host.Seconds(0.1f);
        Assert.Equal(["EndCutScene"], objective.Calls);

        Time.TimeScale = 1f;
        _hud.SkipCutSceneAD();
        Host.Seconds(0.25f);
        Assert.Equal(["EndCutScene", "EndCutScene"], objective.Calls);
    }

    [Fact]
    public void TheArenaEntry_HidesItsButtonAndStartsTheStep_AndTheBulletsOfferStopsAndStartsTime()
    {
        var objective = new GameObject("Step").AddComponent<RecordingLevelObjective>();
        _hud.currentLevelObjective = objective;
        _hud.enterArenaButton = new GameObject("Enter");
        // The advert pays inside this call, so the button and the objective can be checked without
        // running a frame.
        _hud.EnterArenaAd();
        Assert.False(_hud.enterArenaButton.ActiveSelf);
        Assert.Equal(["SetupMission"], objective.Calls);

        UIGame.BulletsUIActive();
        Assert.True(_hud.bulletsUI!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The offer's advert pays no bullets yet; it closes the offer and time runs again.
        _hud.bulletsUI.GetComponentsInChildren<Button>().First(b => b.Name == "GetBullets").OnClick.Invoke();
        Assert.False(_hud.bulletsUI.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((9, "gameplay_bullet"), _ads.Asked.Last());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheEnemySpawner_RunsInCareerModeOnly_AndClosingTheGiftOfferStartsTimeWithAnInterstitial(int mode, bool spawning)
    {
        // The story quests come with the hub; this scene has no markers for them.
        Host.ExpectLog("Quests", "The scene has no start marker");
        var hub = new GameObject("Quests").AddComponent<GameEventManager>();
        // The spawner starts in the opposite of the expected state, so a row proves that the call
        // changed it and did not merely find it right.
        hub.EnemySpawnController = new GameObject("Spawner", active: !spawning);
        Game.Preferences.Instance.GameMode = mode;
        _hud.ActivateEnemySystem();
        Assert.Equal(spawning, hub.EnemySpawnController.ActiveSelf);

        _hud.watchVideoGift = new GameObject("Gift");
        // Stopped by the test and not by the panel: closing sets time running whoever stopped it.
        Time.TimeScale = 0f;
        _hud.CloseGiftPanel();
        Assert.Equal((false, 1f), (_hud.watchVideoGift.ActiveSelf, Time.TimeScale));
        Assert.Equal([UIGame.CloseGiftPlacement], _ads.Interstitials);
    }

    [Fact]
    public void TheWidgets_SkipWhatIsMissing_AndTheTimerReadsMinutesSecondsAndTenths()
    {
        // Called before the timer, score and health widgets are assigned. Getting through without
        // an exception is the whole check here.
        _hud.SetProgress(0.5f);
        _hud.SetHP(0.5f);
        _hud.SetScore(3);
        _hud.SetTime(new DateTime(1, 1, 1, 0, 0, 0));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _hud.Timer = RectTransform.Create("Timer", canvas).GameObject.AddComponent<Text>();
        _hud.Score = RectTransform.Create("Score", canvas).GameObject.AddComponent<Text>();
        _hud.HpBar = RectTransform.Create("Hp", canvas).GameObject.AddComponent<Slider>();
        // 1 minute and 2.37 seconds read 01:02.3: the tenths are cut off, as rounding would give
        // .4.
        _hud.SetTime(new DateTime(1, 1, 1, 0, 1, 2, 370));
        _hud.SetScore(1250);
        _hud.SetHP(0.25f);
        Assert.Equal(("01:02.3", "1250", 0.25f), (_hud.Timer.Content, _hud.Score.Content, _hud.HpBar.Value));
    }

    [Fact]
    public void TheCheats_ExistInDevelopmentBuildsOnly_AndDoWhatTheySay()
    {
        // The constructor built its hub before the flag was set, and the search includes inactive
        // objects, so the button is truly absent and not just hidden. The hub built below with the
        // flag on has it.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Button>(true), b => b.Name == "Resetall");
        Application.IsDevelopmentBuild = true;
        HubPanels.Build(new GameObject("Panels").AddComponent<MenuPanelManager>(), null);
        Assert.Contains(EngineObject.FindObjectsOfType<Button>(true), b => b.Name == "Resetall");

        Prefs.SetInt("Money", 100);
        // Adds to the stored 100 and does not replace it. The cheats are called on the first hub,
        // which has no buttons for them.
        _hud.AddMoney();
        Assert.Equal(100 + UIGame.CheatMoney, Prefs.GetInt("Money", 0));
        _hud.PowerHack();
        Assert.Equal((100, 100), (Prefs.GetInt("skill_0", 0), Prefs.GetInt("skill_18", 0)));
        Prefs.SetInt("onBoardingMax", 7);
        _hud.SkipFirst5();
        // The fight count takes the value stored under onBoardingMax, here 7, so it follows that
        // setting and is no fixed number.
        Assert.Equal((1, 7), (Prefs.GetInt("CutScene", 0), Prefs.GetInt("fight1Done", 0)));
        _hud.ResetAll();
        Assert.False(Prefs.HasKey("skill_0"));
        // The fallback is 0, so reading 2 shows that the reset writes this key and does not just
        // clear it.
        Assert.Equal(2, Prefs.GetInt("gameMode", 0));
    }

    sealed class Keys : IInputSource
    {
        public Key? Down;
        public void Poll(InputState state)
        {
            // With no key chosen the state is left alone. A chosen key is pressed at each poll and
            // never released, which is enough for a test of one frame.
            if (Down is { } k) state.SetKey(k, true);
        }
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void TheFreezeKey_AnswersInDevelopmentBuildsOnly(bool development, float scale)
    {
        // Set after the constructor has built the hub, so the key has to be checked against the
        // flag while the game runs and not once at building time.
        Application.IsDevelopmentBuild = development;
        var keys = new Keys { Down = Key.KeypadPeriod };
        InputSystem.Of(Host.Runtime).Sources.Add(keys);
        Host.Frame();
        Assert.Equal(scale, Time.TimeScale);
    }
}
