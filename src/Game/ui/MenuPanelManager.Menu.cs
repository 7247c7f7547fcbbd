using Engine;
using Engine.Animation;
using Engine.Audio;
using Game.Monetization;

namespace Game.UI;

/// <summary>The menu's chain of plain panels: main menu → mode → sky → (level →) (shop →) loading.</summary>
public partial class MenuPanelManager
{
    public const string AnimKey = "Open";

    /// <summary>The game scene's name.</summary>
    public string sceneToLoad = "";
    public GameObject? MainMenuPanal, ModeSelectionPanal, SkySelectionPanal, LevelSelectionPanal, ShopPanal, LoadingPanal;
    /// <summary>Shown instead of the sky panel for a mode that is switched off.</summary>
    public GameObject? ComingSoonModeSelectionPanal;
    /// <summary>Shown only with the main menu, and only with the shop.</summary>
    public GameObject? MainMenuAnimations, GarageAnimations;
    public AudioSource? buttonClickClip;
    public AsyncSceneLoader? sceneLoader;
    /// <summary>The privacy page and the store pages of four other apps.</summary>
    public string privacyPolicyUrl = "";
    public string[] otherAppUrls = [];

    public Animator? GetCurrentPanel() => _current;

    /// <summary>Opens the panel, or goes back to <see cref="FirstOpen"/> when it is the current one.</summary>
    public void SwitchPanel(Animator panelAnimator)
    {
        CloseCurrent();
        if (panelAnimator == _current)
        {
            if (FirstOpen != null) Open(FirstOpen);
            _current = FirstOpen;
        }
        else
        {
            Open(panelAnimator);
            _current = panelAnimator;
        }
        PlayClick();
    }

    void CloseCurrent()
    {
        if (!_current.IsAlive()) return;
        if (_current!.IsInitialized && _current.RuntimeAnimatorController != null) _current.SetBool(OpenHash, false);
        _current.GameObject.SetActive(false);
    }

    static void Open(Animator panel)
    {
        panel.GameObject.SetActive(true);
        if (panel.IsInitialized && panel.RuntimeAnimatorController != null) panel.SetBool(OpenHash, true);
    }

    void PlayClick()
    {
        var click = GetComponent<AudioSource>();
        if (click != null && click.IsActiveAndEnabled) click.Play();
    }

    /// <summary>Shows one of the menu's plain panels and hides the others.</summary>
    public void SwitchPanal(GameObject? panel)
    {
        MainMenuPanal?.SetActive(false);
        ModeSelectionPanal?.SetActive(false);
        SkySelectionPanal?.SetActive(false);
        LevelSelectionPanal?.SetActive(false);
        ShopPanal?.SetActive(false);
        LoadingPanal?.SetActive(false);
        // Else going back from "coming soon" would leave it over the panel shown.
        ComingSoonModeSelectionPanal?.SetActive(false);
        panel?.SetActive(true);
        if (buttonClickClip != null && buttonClickClip.IsActiveAndEnabled) buttonClickClip.Play();
        MainMenuAnimations?.SetActive(panel != null && panel == MainMenuPanal);
        GarageAnimations?.SetActive(panel != null && panel == ShopPanal);
    }

    /// <summary>0 open world, 1 career, 2 mission mode.</summary>
    public void SelectMode(int mode)
    {
        Preferences.Instance.GameMode = mode;
        switch (mode)
        {
            case 2:
                SwitchPanal(GlobalConstant.MissionModeOff != 0 ? ComingSoonModeSelectionPanal : SkySelectionPanal);
                MonetizationServices.Analytics.SendEvent("doraze_mode_selection");
                break;
            case 1:
                SwitchPanal(GlobalConstant.CareerModeOff != 0 ? ComingSoonModeSelectionPanal : SkySelectionPanal);
                MonetizationServices.Analytics.SendEvent("career_mode_selection");
                break;
            case 0:
                SwitchPanal(SkySelectionPanal);
                MonetizationServices.Analytics.SendEvent("open_world_mode_selection");
                break;
        }
    }

    static readonly string[] SkyEvents = ["day_sky_selection", "snow_sky_selection", "mountain_sky_selection", "night_sky_selection"];

    /// <summary>0 day, 1 snow, 2 mountain, 3 night; then the next panel of the mode, or the loading of the game.</summary>
    public void SelectSky(int sky)
    {
        if (sky >= 0 && sky < SkyEvents.Length) MonetizationServices.Analytics.SendEvent(SkyEvents[sky]);
        switch (Preferences.Instance.GameMode)
        {
            case 2: SwitchPanal(ShopPanal); break;
            case 1: SwitchPanal(LevelSelectionPanal); break;
            case 0:
                MonetizationServices.Ads.ShowMrec();
                SwitchPanal(LoadingPanal);
                sceneLoader?.LoadScene(sceneToLoad);
                break;
        }
        Data_Ostrivanta.Sky = sky;
    }

    /// <summary>The shop's back button.</summary>
    public void ShopBack()
    {
        switch (Preferences.Instance.GameMode)
        {
            case 2: SwitchPanal(SkySelectionPanal); break;
            case 1: SwitchPanal(LevelSelectionPanal); break;
        }
    }

    public void FreeCashWatchVedio() => Data_Ostrivanta.ShowRewarded(1, "menu_cash");

    public void FreeDiamondWatchVedio() => Data_Ostrivanta.ShowRewarded(3, "menu_diamond");

    public void PrivacyPolicy() => Application.OpenUrl(privacyPolicyUrl);

    public void ExitApplication() => Application.Quit();

    /// <summary>Clears the saved profile (development builds only show its button).</summary>
    public void ResetSaves() => Game.GlobalComponent.BaseProfile.ClearBaseProfileWithoutSystemSettings();

    public void OtherApp1() => OpenOtherApp(0);
    public void OtherApp2() => OpenOtherApp(1);
    public void OtherApp3() => OpenOtherApp(2);
    public void OtherApp4() => OpenOtherApp(3);

    void OpenOtherApp(int index)
    {
        if (index < otherAppUrls.Length) Application.OpenUrl(otherAppUrls[index]);
    }
}
