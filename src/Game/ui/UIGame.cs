using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Monetization;

namespace Game.UI;

/// <summary>
/// The in-game HUD hub: the objects other subsystems switch, the HUD's own buttons (pause, exit and restart behind a
/// confirmation, the win and lose panels), the advert offers and the rewards they pay.
/// </summary>
public partial class UIGame : Behaviour
{
    public const string ExitHeader = "Exit game", RestartHeader = "Restart Game", ConfirmMessage = "Are you sure?";
    /// <summary>The wait between a confirmed exit or restart and the load, so the listeners' saves land first.</summary>
    public const float LeaveDelay = 0.5f;
    public const string SkillCounterKey = "skill_";

    static readonly InstanceSlot<UIGame> _instance = new();
    static readonly RuntimeLocal<bool> _isCompleted = new(false);
    static readonly RuntimeLocal<Action?> _pausePanelOpen = new(default(Action));
    static readonly RuntimeLocal<Action?> _exitInMenu = new(default(Action));
    static readonly RuntimeLocal<Action?> _restart = new(default(Action));

    // Development aids
    public Key ScreenshotKey = Key.Keypad0;
    public Key PauseKey = Key.KeypadPeriod;
    public bool HDScreenshots;

    // Panels
    public MenuPanelManager? PanelManager;
    public Animator? LoosePanel, WinPanel;
    public GameObject? gamePanel, achievmentUI;
    /// <summary>The gameplay controls, hidden together when a mission ends.</summary>
    public GameObject[] GameplayComtrols = [];
    public Animator? animator;

    // Widgets; each is optional
    public Text? Timer, Score, speedRN;
    public Slider? ProgeressBar, HpBar;

    /// <summary>The hero the HUD shows and refills.</summary>
    [NonSerialized] public Player? player;

    // Advert offers
    /// <summary>The out-of-ammunition offer.</summary>
    public GameObject? bulletsUI;
    public GameObject? watchVideoGift, button2XReward, repeatingAd;
    public GameObject[] freeRewardButtons = [];

    // Reward effects, replayed by switching them off and on
    public GameObject? CashAnimation, DiamondAnimation;

    // Power timers
    public Text? fryPanTimerText;
    public GameObject? FryPanToSpin;

    // Missions
    [NonSerialized] public ModesAndLevelsManager? currentModesAndLevelsManager;
    [NonSerialized] public LevelObjective? currentLevelObjective;
    public GameObject? enterArenaButton, cannotEnterArenaButton;
    [NonSerialized] public int rewardMissionComplete;

    // Cut scenes and combat
    public GameObject? skipButton, CutsceneFade, bloodScreen;
    public GameObject?[] skillCounter = [], skillAd = [];
    public Text?[] skillCounterText = [];

    public RateUs? rateUs;
    /// <summary>The store pages the two cross-promotion buttons open.</summary>
    public string crossPromotionUrl = "", crossPromotionUrl1 = "";
    public const string CrossPromotionExitEvent = "cross_promotion_exit_morvenglade";

    /// <summary>The stored HUD, else the first one found in the scene.</summary>
    public static UIGame? Instance => _instance.ValueOrFound();

    /// <summary>A win or loss was shown in this scene load; set by <see cref="Complete"/>, cleared when a hub is made.</summary>
    public static bool IsCompleted => _isCompleted.Value;

    /// <summary>Raised by the HUD's pause operation before the game is paused.</summary>
    public static event Action? OnPausePanelOpen { add => _pausePanelOpen.Value += value; remove => _pausePanelOpen.Value -= value; }

    /// <summary>Raised when the player confirms leaving the game for the menu.</summary>
    public static event Action? OnExitInMenu { add => _exitInMenu.Value += value; remove => _exitInMenu.Value -= value; }

    /// <summary>Raised when the player confirms a restart of the scene.</summary>
    public static event Action? OnRestart { add => _restart.Value += value; remove => _restart.Value -= value; }

    protected override void Awake()
    {
        MonetizationServices.Ads.HideMrec();
        GameplayUtils.ResumeGame();
        _instance.Set(this);
        _isCompleted.Value = false;
    }

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void Start() => RefreshSkillCounters();

    /// <summary>Each power's counter ("skill_" + index, 1 when never stored), and the advert badge where it ran out on a shown counter.</summary>
    public void RefreshSkillCounters()
    {
        for (int i = 0; i < skillCounterText.Length; i++)
        {
            int count = Prefs.GetInt(SkillCounterKey + i.ToString(CultureInfo.InvariantCulture), 1);
            skillCounterText[i]?.SetNumber(count);
            var badge = i < skillAd.Length ? skillAd[i] : null;
            var counter = i < skillCounter.Length ? skillCounter[i] : null;
            badge?.SetActive(count <= 0 && counter != null && counter.ActiveSelf);
        }
    }

    protected override void Update()
    {
        // Screenshots and the freeze key are for making the game, not for players.
        if (!Application.IsDevelopmentBuild) return;
        if (Input.GetKeyDown(ScreenshotKey)) GameplayUtils.PerformScreenshot(HDScreenshots ? 2 : 1);
        if (Input.GetKeyDown(PauseKey))
        {
            if (GameplayUtils.OnPause) GameplayUtils.ResumeGame();
            else GameplayUtils.PauseGame();
        }
    }

    // Widgets

    public void SetProgress(float value)
    {
        if (ProgeressBar != null) ProgeressBar.Value = value;
    }

    public void SetHP(float value)
    {
        if (HpBar != null) HpBar.Value = value;
    }

    /// <summary>Minutes, seconds and tenths ("mm:ss.f").</summary>
    public void SetTime(DateTime time)
    {
        if (Timer != null) Timer.Content = time.ToString("mm:ss.f", CultureInfo.InvariantCulture);
    }

    public void SetScore(int score) => Score?.SetNumber(score);

    // Results

    public void Win() => Complete(true, 2);

    public void Loose() => Complete(false, 0);

    /// <summary>Once per scene load: pauses, opens the win or lose panel, and on a win keeps the level's best stars and opens the next level.</summary>
    public void Complete(bool won, int starsCount)
    {
        if (_isCompleted.Value) return;
        _isCompleted.Value = true;
        GameplayUtils.PauseGame();
        var panel = won ? WinPanel : LoosePanel;
        if (panel != null)
        {
            PanelManager?.OpenPanel(panel);
            panel.GetComponent<AudioSource>()?.Play();
        }
        if (!won) return;
        panel?.GetComponent<WinnerStarsController>()?.SetStarts(starsCount);
        int level = MApplication.CurrentLevel;
        var record = LevelsProfile.GetLevelInfo(level);
        if (record.StarsCount < starsCount)
        {
            record.StarsCount = starsCount;
            LevelsProfile.SetLevelInfo(level, record);
        }
        if (!LevelsProfile.GetLevelInfo(level + 1).IsAvailable)
            LevelsProfile.SetLevelInfo(level + 1, new LevelInfo { IsAvailable = true });
    }

    // Pause

    /// <summary>Pauses the game for a HUD panel; the traffic and the hero's water effect sleep meanwhile.</summary>
    public static void Pause()
    {
        RaisePausePanelOpen();
        GameplayUtils.PauseGame();
        SetPausedObjects(false);
    }

    /// <summary>Resumes the game: time scale back and game sound on.</summary>
    public static void Resume()
    {
        GameplayUtils.ResumeGame();
        SetPausedObjects(true);
    }

    static void SetPausedObjects(bool on)
    {
        var players = PlayerManager.Instance;
        players?.trafficAI?.SetActive(on);
        var water = players?.AnimationController?.robotPowers?.waterStatic?.Transform.Parent;
        water?.GameObject.SetActive(on);
    }

    // Leaving

    /// <summary>Asks "Exit game"; on yes the listeners save and the menu loads half a second later.</summary>
    public void ExitInMenu() => UniversalYesNoPanel.Instance?.DisplayOffer(ExitHeader, ConfirmMessage, ConfirmExit, null, false);

    /// <summary>Asks "Restart Game"; on yes the listeners save and this scene loads again half a second later.</summary>
    public void Restart() => UniversalYesNoPanel.Instance?.DisplayOffer(RestartHeader, ConfirmMessage, ConfirmRestart, null, false);

    void ConfirmExit()
    {
        RaiseExitInMenu();
        StartRoutine(LoadAfterDelay(-1));
    }

    void ConfirmRestart()
    {
        _restart.Value?.Invoke();
        StartRoutine(LoadAfterDelay(SceneManager.GetActiveScene().BuildIndex));
    }

    // Real time: the game is often paused under the dialog, and frames go on while it waits.
    static IEnumerator LoadAfterDelay(int buildIndex)
    {
        yield return new WaitForSecondsRealtime(LeaveDelay);
        if (buildIndex < 0) SceneManager.LoadScene(Constants.Scenes.Menu.ToString());
        else SceneManager.LoadScene(buildIndex);
    }

    // Other buttons

    /// <summary>Stops game time and shows the out-of-ammunition offer.</summary>
    public static void BulletsUIActive()
    {
        Time.TimeScale = 0f;
        Instance?.bulletsUI?.SetActive(true);
    }

    public static void BulletsUIDisActive()
    {
        Instance?.bulletsUI?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public const string CloseGiftPlacement = "close_gift";

    public void CloseGiftPanel()
    {
        watchVideoGift?.SetActive(false);
        Time.TimeScale = 1f;
        if (MonetizationServices.Ads.HasInterstitial) MonetizationServices.Ads.ShowInterstitial(CloseGiftPlacement);
    }

    /// <summary>The robot-enemy spawner runs in career mode only.</summary>
    public void ActivateEnemySystem() => GameEventManager.Instance?.EnemySpawnController?.SetActive(Game.Preferences.Instance.GameMode == 1);

    public void Snap() => PlayerManager.Instance?.StartSnap();

    public void ShowTutorial()
    {
        gamePanel?.SetActive(true);
        var players = PlayerManager.Instance;
        if (players != null && players.showTutorial) players.Tutorial(true);
    }

    public void GamePanel(int status) => gamePanel?.SetActive(status == 1);

    public void CrossPromotion() => Application.OpenUrl(crossPromotionUrl);

    public void CrossPromotion1()
    {
        MonetizationServices.Analytics.SendEvent(CrossPromotionExitEvent);
        Application.OpenUrl(crossPromotionUrl1);
    }

    internal static void RaisePausePanelOpen() => _pausePanelOpen.Value?.Invoke();

    internal static void RaiseExitInMenu() => _exitInMenu.Value?.Invoke();
}
