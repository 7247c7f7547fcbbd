/*
 * Gives the menu's buttons their actions and sets up ads, music and the achievements view when the
 * menu loads. Starting a new game and exiting go through UniversalYesNoPanel, which holds the
 * action and runs it when the player answers yes; with no dialog in the scene those two buttons do
 * nothing. The other buttons act at once, opening a configured page or playing the click sound.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Game.Character;
using Game.GlobalComponent;
using Game.Monetization;

namespace Game.UI;

/// <summary>The menu's buttons: new game, exit, rate, privacy, more games and the promoted apps.</summary>
public class UIMenu : Behaviour
{
    public MenuPanelManager? PanelManager;
    public LoadSceneController? SceneController;
    public Animator? LoadingPanel;
    public AudioSource? audioSource;
    public AudioClip? buttonClick;
    public Game.Shop.AchievmentsViewController? achievmentsView;
    /// <summary>The developer page, this app's store page, the privacy page and the three promoted apps' pages.</summary>
    public string developerPageUrl = "", storePageUrl = "", privacyPolicyUrl = "";
    public string[] crossPromotionUrls = [];

    protected override void Awake()
    {
        MonetizationServices.Ads.HideMrec();
        achievmentsView?.InitializePrefebs();
    }

    protected override void Start()
    {
        var music = BackgroundMusic.Instance?._thisAudio;
        if (music != null) music.Enabled = true;
        MonetizationServices.Ads.ShowBanner();
    }

    public void StartNewGame() => UniversalYesNoPanel.Instance?.DisplayOffer("START A NEW GAME?", "All progress will be lost.", NewGame, null, false);

    /// <summary>
    /// Runs from the dialog's YesClick, before the dialog closes and lifts any pause it made. The
    /// loading panel and the scene controller are each optional, and the profile and gems are reset
    /// even if both are missing.
    /// </summary>
    void NewGame()
    {
        BaseProfile.ClearBaseProfileWithoutSystemSettings();
        if (LoadingPanel != null) PanelManager?.OpenPanel(LoadingPanel);
        SceneController?.Load();
        PlayerInfoManager.Gems = 0;
        Prefs.SetInt("Gems", 0);
        Prefs.SetInt("CharacterSelected", 0);
    }

    public void CloseApplication() => UniversalYesNoPanel.Instance?.DisplayOffer("EXIT GAME", "Are you sure?", Application.Quit, null, false);

    public void MoreGames() => Application.OpenUrl(developerPageUrl);

    public void Rateus() => Application.OpenUrl(storePageUrl);

    public void PrivacyPolicy() => Application.OpenUrl(privacyPolicyUrl);

    public void CrossPromotion1() => CrossPromotion(0, "cross_promotion_quorvint");
    public void CrossPromotion2() => CrossPromotion(1, "cross_promotion_lendrop");
    public void CrossPromotion3() => CrossPromotion(2, "cross_promotion_morvenglade");

    /// <summary>
    /// The event is sent first and does not depend on a page being configured. With two entries in
    /// crossPromotionUrls, indexes 0 and 1 open their pages, while index 2 is reported and opens
    /// nothing.
    /// </summary>
    void CrossPromotion(int index, string eventName)
    {
        MonetizationServices.Analytics.SendEvent(eventName);
        if (index < crossPromotionUrls.Length) Application.OpenUrl(crossPromotionUrls[index]);
    }

    public void ButtonClickSound() => audioSource?.PlayOneShot(buttonClick);
}
