using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Monetization;

namespace Game.UI;

/// <summary>
/// The start of every launch, in the first scene: the frame rate, the first-launch and launch counters, the game
/// mode reset, the consent panel (unless the policy was accepted before), the monetization layer's start and the
/// loading bar that counts to 100 % while the next scene loads with its activation held.
/// </summary>
public class PrivacyPolicy : Behaviour
{
    const string LogTag = "Splash";
    public const string NewUserKey = "NewUser", GameModeKey = "gameMode", SpinsKey = "Spins", AcceptedKey = "PPAccepted";
    public const string Yes = "Yes", No = "No";
    /// <summary>Below this much installed memory the bar runs slower.</summary>
    public const int LowMemoryMb = 3500;
    public const float FastStep = 0.08f, SlowStep = 0.125f;

    /// <summary>The consent panel with the accept, decline and policy-link buttons.</summary>
    public GameObject? ppPanel;
    /// <summary>The loading view that holds the percentage.</summary>
    public GameObject? switchSceneCutScene;
    /// <summary>The scene loaded next.</summary>
    public string scene = "";
    public Text? loadingText;
    /// <summary>The web page of the privacy policy.</summary>
    public string policyUrl = "";
    /// <summary>The bar behind the percentage, filled as it counts (may be none).</summary>
    public Image? loadingBar;
    [NonSerialized] public AsyncOperation? asyncLoad;
    /// <summary>True when this launch showed the consent panel (not that the policy was accepted).</summary>
    public bool privacyPolicyAccepted;
    /// <summary>The base step of the bar in seconds.</summary>
    public float timer = FastStep;
    /// <summary>The onboarding step the debug action writes.</summary>
    public int mission;

    [NonSerialized] bool _answered;

    /// <summary>The launch counters and the panel or the loading, as the component is created.</summary>
    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        if (Prefs.HasKey(NewUserKey)) Prefs.SetInt(NewUserKey, 1);
        else
        {
            MonetizationServices.Analytics.SendEvent("Game_Start");
            Prefs.SetInt(NewUserKey, 0);
        }
        Prefs.SetInt(GameModeKey, 2);
        Prefs.SetInt(SpinsKey, Prefs.GetInt(SpinsKey, 0) + 1);

        // Only a stored "Yes" is consent: anything else asks again.
        if (Prefs.GetString(AcceptedKey, No) == Yes)
        {
            ppPanel?.SetActive(false);
            switchSceneCutScene?.SetActive(true);
            StartRoutine(LoadScene());
        }
        else
        {
            ppPanel?.SetActive(true);
            switchSceneCutScene?.SetActive(false);
            privacyPolicyAccepted = true;
        }
        Prefs.Save();
    }

    static bool IsNewUser => Prefs.GetInt(NewUserKey, 0) == 0;

    /// <summary>The accept button.</summary>
    public void PrivacyPolicyAccepted() => Answer(accepted: true);

    /// <summary>The decline button: stored as declined, nothing personalised, and the game still starts.</summary>
    public void PrivacyPolicyDeclined() => Answer(accepted: false);

    void Answer(bool accepted)
    {
        if (_answered) return;
        _answered = true;
        MonetizationPreferences.PrivacyPolicy.Set(true);
        bool consent = accepted;
        try
        {
            MonetizationServices.Ads.ShowMrec();
            if (IsNewUser) MonetizationServices.Analytics.SendEvent(accepted ? "Privacy_Accept" : "Privacy_Decline");
        }
        catch (Exception e)
        {
            // A failure while asking is never taken as consent; the answer's details stay out of the log.
            consent = false;
            Log.Warning(LogTag, $"The consent answer could not be passed on ({e.GetType().Name}); stored as declined");
        }
        ppPanel?.SetActive(false);
        switchSceneCutScene?.SetActive(true);
        Prefs.SetString(AcceptedKey, consent ? Yes : No);
        if (!consent) MonetizationPreferences.PersonalizedAds.Set(false);
        Prefs.Save();
        ConsentManager.UpdateConsentOnMainThread();
        StartRoutine(LoadScene());
        AdjustTrackingManager.LevelStartEvent(1, 0);
    }

    /// <summary>The policy-link button.</summary>
    public void PP()
    {
        if (IsNewUser) MonetizationServices.Analytics.SendEvent("Privacy_Link");
        Application.OpenUrl(policyUrl);
    }

    /// <summary>The loading bar: it shows time, and reaches 100 % only once the next scene is ready to activate.</summary>
    public IEnumerator LoadScene()
    {
        MonetizationServices.SDK.Initialize();
        if (IsNewUser) MonetizationServices.Analytics.SendEvent("Load_Start");
        if (Application.SystemMemorySize < LowMemoryMb)
        {
            timer = SlowStep;
            if (!privacyPolicyAccepted) yield return new WaitForSeconds(2f);
        }
        yield return new WaitForSeconds(0.5f);
        for (int p = 1; p <= 50; p++)
        {
            Show(p);
            yield return new WaitForSeconds(timer * 0.5f);
        }
        if (EngineRuntime.RequireCurrent().Scenes.Definition(scene) == null)
        {
            Fail($"Cannot load the scene \"{scene}\": the game has no such scene");
            yield break;
        }
        asyncLoad = SceneManager.LoadSceneAsync(scene);
        asyncLoad.AllowSceneActivation = false;
        for (int p = 51; p <= 99; p++)
        {
            Show(p);
            yield return new WaitForSeconds(timer * 2f);
        }
        yield return new WaitForSeconds(1f);
        while (asyncLoad.Progress < 0.9f) yield return null;
        Show(100);
        asyncLoad.AllowSceneActivation = true;
        if (IsNewUser) MonetizationServices.Analytics.SendEvent("Load_End");
        Prefs.SetInt(NewUserKey, 1);
        Prefs.Save();
    }

    void Show(int percent)
    {
        if (loadingText != null) loadingText.Content = percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (loadingBar != null) loadingBar.FillAmount = percent / 100f;
    }

    void Fail(string message)
    {
        Log.Error(LogTag, message);
        if (loadingText == null) return;
        loadingText.Content = message;
        loadingText.Color = new Color(1f, 0.35f, 0.3f);
    }

    // Hidden debug actions: they write progress keys.

    public void ResetPositionForArena() => Prefs.SetString("date", " ");

    public void SetSpecificMission() => Prefs.SetInt("fight1Done", mission);

    public void SkipFirst5()
    {
        Prefs.SetInt("CutScene", 1);
        Prefs.SetInt("fight1Done", Prefs.GetInt("onBoardingMax", 5));
    }

    /// <summary>The hero-card values of heroes 1 to 14.</summary>
    public static readonly int[] HeroCardValues = [1000, 3000, 8000, 15000, -2, -2, 25000, 30000, 40000, 50000, 60000, -3, -3, -5];

    public void UnlockAllCharacters()
    {
        for (int i = 0; i < HeroCardValues.Length; i++)
            Prefs.SetInt("Hero" + (i + 1).ToString(CultureInfo.InvariantCulture), HeroCardValues[i]);
    }

    public void PowerHack()
    {
        for (int i = 0; i <= 18; i++) Prefs.SetInt("skill_" + i.ToString(CultureInfo.InvariantCulture), 100);
    }

    public void UnlockAllGame()
    {
        SkipFirst5();
        UnlockAllCharacters();
        PowerHack();
    }
}
