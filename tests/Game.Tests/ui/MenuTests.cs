/*
 * Runs the built menu scene headlessly and checks panel navigation, mode and sky choices, rewarded
 * offers, confirmation dialogs and outgoing links. The constructor installs the analytics
 * recorder, loads the menu and keeps its MenuPanelManager; tests then click buttons by path or
 * call the managers directly. Results are read from the visible panels, the recorded events, Prefs
 * and static game state. Tests that move on to the city must hold or recreate what they need,
 * because the menu's objects go with their scene.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.UI;
using Game.Character;
using Game.GlobalComponent;
using Game.Monetization;
using Game.Scenes;
using Game.Scenes.Menu;
using Game.UI;

namespace Game.Tests.UI;

public class MenuTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();
    readonly RecordingAnalytics _analytics;
    readonly MenuPanelManager _menu;

    public MenuTests()
    {
        // Installed before the scene loads so that no menu event can be missed.
        _analytics = new RecordingAnalytics().Install();
        _host.LoadScene(MenuScene.SceneName);
        _host.Frame();
        _menu = EngineObject.FindObjectOfType<MenuPanelManager>()!;
    }

    public void Dispose() => _host.Dispose();

    static void Click(string panel, string button) => GameObject.Find($"MenuCanvas/Menu/{panel}/{button}")!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Returns the visible panels in this fixed order. Comparing with a one-element array therefore
    /// proves both that the panel is open and that the other four are closed.
    /// </summary>
    static string[] Shown()
    {
        var names = new List<string>();
        foreach (var p in new[] { MenuScene.MainName, MenuScene.ModeName, MenuScene.SkyName, MenuScene.LoadingName, MenuScene.ComingSoonName })
            if (GameObject.Find("MenuCanvas/Menu/" + p) != null) names.Add(p);
        return names.ToArray();
    }

    [Fact]
    public void OpenWorld_GoesModeThenSkyThenLoading_AndTheCityLoadsWithTheSkyKept()
    {
        Assert.Equal([MenuScene.MainName], Shown());
        Click(MenuScene.MainName, "Play");
        Assert.Equal([MenuScene.ModeName], Shown());
        Click(MenuScene.ModeName, "Mode0");
        Assert.Equal([MenuScene.SkyName], Shown());
        // Mode 0 is a real choice, so the default of -1 is needed to tell it from a key that was
        // never written.
        Assert.Equal(0, Prefs.GetInt("gameMode", -1));
        Click(MenuScene.SkyName, "Sky3");
        Assert.Equal([MenuScene.LoadingName], Shown());
        Assert.Equal(["open_world_mode_selection", "night_sky_selection"], _analytics.Events);
        Assert.Equal(3, Data_Ostrivanta.Sky);

        // The load takes some frames after the loading panel appears, so the test polls, for at
        // most 30 frames.
        _host.UntilStep("the city loads", () => SceneManager.GetActiveScene().Name == GameScene.SceneName, maxFrames: 30);
        Assert.Equal(0, Preferences.Instance.GameMode);
        // Read again after the load because the sky choice must survive the scene change.
        Assert.Equal(3, Data_Ostrivanta.Sky);
    }

    [Theory]
    [InlineData(1, "career_mode_selection")]
    [InlineData(2, "doraze_mode_selection")]
    public void CareerAndMissionModes_ShowComingSoon_AndItsBackButtonReturnsToTheModes(int mode, string sent)
    {
        Click(MenuScene.MainName, "Play");
        Click(MenuScene.ModeName, "Mode" + mode);
        Assert.Equal([MenuScene.ComingSoonName], Shown());
        Assert.Equal([sent], _analytics.Events);
        // The mode is stored even though the player gets no further than the coming-soon panel.
        Assert.Equal(mode, Preferences.Instance.GameMode);
        Click(MenuScene.ComingSoonName, "Back");
        Assert.Equal([MenuScene.ModeName], Shown());
        Click(MenuScene.ModeName, "Back");
        Assert.Equal([MenuScene.MainName], Shown());
    }

    /// <summary>
    /// Mode 2 leads back to the sky list and mode 1 to the level list; mode 0 has no target, so the
    /// shop simply stays open.
    /// </summary>
    [Theory]
    [InlineData(2, MenuScene.SkyName)]
    [InlineData(1, "Levels")]
    [InlineData(0, null)]
    public void TheShopsBackButton_ReturnsByMode(int mode, string? to)
    {
        // Plain objects stand in for the two panels, so they lie outside the paths Shown looks at
        // and are checked through ActiveSelf.
        var levels = new GameObject("Levels", active: false);
        var shop = new GameObject("Shop");
        _menu.LevelSelectionPanal = levels;
        _menu.ShopPanal = shop;
        Preferences.Instance.GameMode = mode;
        _menu.SwitchPanal(shop);
        _menu.ShopBack();
        Assert.Equal(to == null, shop.ActiveSelf);
        if (to == "Levels") Assert.True(levels.ActiveSelf);
        else if (to != null) Assert.Equal([to], Shown());
    }

    [Fact]
    public void TheAnimatorPanels_OpenOnce_AndSwitchingTheCurrentOneGoesBackToTheFirst()
    {
        Animator Panel(string name) => new GameObject(name, active: false).AddComponent<Animator>();
        var first = Panel("First");
        var other = Panel("Other");
        _menu.FirstOpen = first;
        _menu.OpenPanel(first);
        // The second call on the panel already open must change nothing.
        _menu.OpenPanel(first);
        Assert.Same(first, _menu.GetCurrentPanel());
        Assert.True(first.GameObject.ActiveSelf);

        _menu.SwitchPanel(other);
        Assert.Equal((false, true), (first.GameObject.ActiveSelf, other.GameObject.ActiveSelf));
        // Asking for the current panel again acts as a way back: it closes and FirstOpen takes its
        // place.
        _menu.SwitchPanel(other);
        Assert.Same(first, _menu.GetCurrentPanel());
        Assert.Equal((true, false), (first.GameObject.ActiveSelf, other.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheRewardedOffers_AnswerNoAdvert_AndTheirRewardsPayInTheMenu()
    {
        Click(MenuScene.MainName, "FreeCash");
        Assert.Equal(MonetizationServices.NoAdvertMessage, Toast.Current);
        // The offer's number is set even though no advert was available: 1 for cash, 3 for gems.
        Assert.Equal(1, Data_Ostrivanta.currentAdId);
        Click(MenuScene.MainName, "FreeGems");
        Assert.Equal(3, Data_Ostrivanta.currentAdId);

        var offers = MainMenuManager.Instance!;
        int money = PlayerInfoManager.Money, gems = PlayerInfoManager.Gems;
        // No advert can finish here, so the reward callbacks are called directly.
        offers.FreeCashGranted();
        offers.FreeDiamondGranted();
        Assert.Equal((money + 1000, gems + 10), (PlayerInfoManager.Money, PlayerInfoManager.Gems));
        // The same sums must be in Prefs, which shows that the reward is stored and not just held
        // in memory.
        Assert.Equal((money + 1000, gems + 10), (Prefs.GetInt("Money"), Prefs.GetInt("Gems")));
        Assert.True(offers.MoneyAnimation!.ActiveSelf);
        Assert.True(offers.DiamondAnimation!.ActiveSelf);

        // Of the two calls, just one leaves an event, and the clicks on the free offers above left
        // none.
        offers.ShowRewarded(5);
        offers.ShowRewarded(9);
        Assert.Equal(["rewarded_store_gems200"], _analytics.Events);
    }

    [Fact]
    public void TheFreeCash_InTheCity_ShowsNoMenuAnimation()
    {
        var offers = MainMenuManager.Instance!;
        var animation = offers.MoneyAnimation!;
        var go = new GameObject("Keep");
        // The animation object is moved under a parent that survives scene changes; otherwise it
        // would be destroyed with the menu and its state could not be checked. The money is still
        // paid in the city, but the animation stays off.
        EngineObject.DontDestroyOnLoad(go);
        animation.Transform.SetParent(go.Transform, false);
        _host.LoadScene(GameScene.SceneName);
        _host.Frame();
        int money = PlayerInfoManager.Money;
        offers.FreeCashGranted();
        Assert.Equal(money + 1000, PlayerInfoManager.Money);
        Assert.False(animation.ActiveSelf);
    }

    /// <summary>
    /// Answers on the spot instead of waiting for a click: it records the question, then runs the
    /// yes or no action according to Yes. The default is no.
    /// </summary>
    sealed class Answering : UniversalYesNoPanel
    {
        public readonly List<(string? Header, string Message)> Asked = new();
        public bool Yes;

        public override void DisplayOffer(string? header, string message, Action? yesAction, Action? noAction, bool disableYes)
        {
            Asked.Add((header, message));
            (Yes ? yesAction : noAction)?.Invoke();
        }
    }

    [Fact]
    public void NewGameAndExit_AskFirst_AndOnlyYesActs()
    {
        var dialog = new GameObject("Dialog").AddComponent<Answering>();
        var ui = EngineObject.FindObjectOfType<UIMenu>()!;
        Prefs.SetInt("CharacterSelected", 4);
        ui.CloseApplication();
        ui.StartNewGame();
        // With the dialog answering no, both requests must leave everything as it was, and the
        // questions are recorded in the order asked.
        Assert.False(_host.Runtime.App.QuitRequested);
        Assert.Equal(4, Prefs.GetInt("CharacterSelected"));
        Assert.Equal([("EXIT GAME", "Are you sure?"), ("START A NEW GAME?", "All progress will be lost.")], dialog.Asked);

        dialog.Yes = true;
        // Set to a non-zero amount so that the reset is visible. The -1 defaults below prove that
        // zeros were written rather than the keys removed.
        PlayerInfoManager.Gems = 30;
        ui.StartNewGame();
        Assert.Equal((0, 0, 0), (PlayerInfoManager.Gems, Prefs.GetInt("Gems", -1), Prefs.GetInt("CharacterSelected", -1)));
        // The new game loads the city after its pause, in real time even with the game paused.
        Time.TimeScale = 0f;
        _host.UntilStep("the city loads", () => SceneManager.GetActiveScene().Name == GameScene.SceneName, maxFrames: 60);
        // The time scale is global state, so it is put back before the test goes on.
        Time.TimeScale = 1f;
        // The first dialog and the menu's UIMenu went with the old scene, so both are created anew
        // in the city.
        dialog = new GameObject("Dialog").AddComponent<Answering>();
        dialog.Yes = true;
        new GameObject("Menu").AddComponent<UIMenu>().CloseApplication();
        Assert.True(_host.Runtime.App.QuitRequested);
    }

    [Fact]
    public void TheLinks_OpenTheirPages_AndThePromotionsSendTheirEvents()
    {
        var opened = new List<string>();
        _host.Runtime.App.UrlOpened += opened.Add;
        var ui = EngineObject.FindObjectOfType<UIMenu>()!;
        Click(MenuScene.MainName, "RateUs");
        Click(MenuScene.MainName, "Privacy");
        Click(MenuScene.MainName, "MoreGames");
        ui.CrossPromotion1();
        ui.CrossPromotion2();
        ui.CrossPromotion3();
        // The order follows the calls above: three buttons, then the first three entries of
        // OtherApps, one for each promotion.
        Assert.Equal([GameLinks.StoreDetails + GameLinks.ApplicationId, GameLinks.PrivacyPolicy, GameLinks.DeveloperPage, .. GameLinks.OtherApps[..3]], opened);
        Assert.Equal(["cross_promotion_quorvint", "cross_promotion_lendrop", "cross_promotion_morvenglade"], _analytics.Events);
        Assert.Equal(Application.IsDevelopmentBuild, GameObject.Find($"MenuCanvas/Menu/{MenuScene.MainName}/ResetSaves") != null);
    }

    [Fact]
    public void MenuPreSetter_OpensOnTheLevelListOnce_AndRunsTheClock()
    {
        var levels = new GameObject("Levels", active: false).AddComponent<Animator>();
        // The wanted state is passed through a static value, so it must be set before the object
        // is activated.
        MApplication.MenuState = Constants.MenuState.Levels;
        Time.TimeScale = 0f;
        // Stays inactive until the manager and the panel are assigned, since the setter uses both
        // when it starts.
        var go = new GameObject("PreSetter", active: false);
        var manager = go.AddComponent<MenuPanelManager>();
        var pre = go.AddComponent<MenuPreSetter>();
        pre.MenuPanelManager = manager;
        pre.LevelsPanel = levels;
        go.SetActive(true);
        _host.Frame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(levels, manager.GetCurrentPanel());
        // Reset to None once used, so a later visit to the menu does not open the level list
        // again.
        Assert.Equal(Constants.MenuState.None, MApplication.MenuState);
    }
}
