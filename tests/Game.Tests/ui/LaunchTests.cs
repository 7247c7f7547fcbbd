/*
 * Drives the splash scene headlessly from first launch to menu, checking the consent question,
 * stored answers, loading bar timing, analytics events and debug actions. A typical test calls
 * Launch, runs a frame so the consent panel can appear, clicks an answer and lets RunBar step
 * frames until the active scene changes. State passes between launches through Prefs, so a
 * relaunch disposes Host first and then calls Restart. The second class checks a simpler loading
 * bar that waits for the stored policy acceptance and then opens the menu.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Monetization;
using Game.Scenes.Menu;
using Game.UI;

namespace Game.Tests.UI;

public class LaunchTests : ProfileFixture
{
    /// <summary>
    /// Frame length in seconds, kept small because a test requires each whole percent from 1 to 100
    /// to be seen; a long frame could jump over one.
    /// </summary>
    const float Step = 0.002f;

    /// <summary>
    /// Invokes the handlers directly, so their effects can be asserted without running another
    /// frame. A wrong path makes Find return null and the test fails with a null reference.
    /// </summary>
    static void Click(string path) => GameObject.Find("SplashCanvas/Splash/" + path)!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Treats "found by path" as "visible", so it relies on the lookup no longer finding the panel
    /// once it has been answered.
    /// </summary>
    static bool PanelShown => GameObject.Find("SplashCanvas/Splash/" + SplashScene.ConsentPanelName) != null;

    static PrivacyPolicy Policy => EngineObject.FindObjectOfType<PrivacyPolicy>()!;

    static string Shown => Policy.loadingText!.Content;

    /// <summary>
    /// The memory size and the recorder must be in place before the scene loads, because the splash
    /// picks its bar speed from the one and reports its first events to the other.
    /// </summary>
    RecordingAnalytics Launch(HeadlessHost host, int memoryMb = 8000, string? scene = null)
    {
        host.WithBuiltInScenes();
        host.Runtime.App.SystemMemorySize = memoryMb;
        var analytics = new RecordingAnalytics().Install();
        // Registers the splash under its usual name and index with a builder that also swaps the
        // follow-up scene, so the change is in place before the first frame runs.
        if (scene != null) host.Runtime.Scenes.Register(SplashScene.SceneName, SplashScene.BuildIndex, s =>
        {
            SplashScene.Build(s);
            EngineObject.FindObjectOfType<PrivacyPolicy>(includeInactive: true)!.scene = scene;
        });
        host.LoadScene(SplashScene.SceneName);
        return analytics;
    }

    /// <summary>Steps until the menu is up; returns the seconds the bar took to show "100%" and every text it showed.</summary>
    static (float Seconds, List<string> Texts) RunBar(HeadlessHost host)
    {
        var texts = new List<string>();
        // full stays at -1 if "100%" never appears, which fails any range check on the result. The
        // 30 s cap on t ends the loop when the menu never loads.
        float t = 0f, full = -1f;
        // The label outlives its scene as an object, so the frame that shows "100%" and activates the menu is read too.
        var label = Policy.loadingText!;
        while (SceneManager.GetActiveScene().Name == SplashScene.SceneName && t < 30f)
        {
            host.Frame(Step);
            t += Step;
            var text = label.Content;
            // Repeated and empty texts are dropped, so the list holds one entry per change: "1%",
            // "1%", "2%" becomes "1%", "2%".
            if (text.Length > 0 && (texts.Count == 0 || texts[^1] != text)) texts.Add(text);
            if (text == "100%" && full < 0f) full = t;
        }
        return (full, texts);
    }

    [Fact]
    public void FirstLaunch_AsksForConsent_ThenCountsTheBarToTheMenu_AndASecondLaunchSkipsTheQuestion()
    {
        var analytics = Launch(Host);
        Host.Frame();
        // The new-user key reads 0 from the first frame and turns 1 after the menu has loaded; the
        // default of -1 tells a stored 0 from a missing key.
        Host.AssertStep("first launch marked", () => Prefs.GetInt(PrivacyPolicy.NewUserKey, -1) == 0 && analytics.Events.SequenceEqual(["Game_Start"]));
        Host.AssertStep("counters", () => Prefs.GetInt("gameMode") == 2 && Prefs.GetInt("Spins") == 1 && Application.TargetFrameRate == 60);
        // The accepted flag is already true while the question is still open, so it does not show
        // what the player answered; the string under AcceptedKey does.
        Host.AssertStep("the panel waits for an answer", () => PanelShown && Policy.privacyPolicyAccepted);
        Host.Seconds(5f);
        Assert.True(PanelShown);

        Click(SplashScene.ConsentPanelName + "/Accept");
        Assert.Equal(PrivacyPolicy.Yes, Prefs.GetString(PrivacyPolicy.AcceptedKey));
        Assert.True(MonetizationPreferences.PrivacyPolicy.Get());
        Assert.Equal([(1, 0)], analytics.LevelStarts);
        Assert.False(PanelShown);

        var (seconds, texts) = RunBar(Host);
        // Exact equality proves that the bar neither skips a percent nor runs backwards.
        Assert.Equal(Enumerable.Range(1, 100).Select(p => p + "%"), texts);
        // The 0.25 s allowance equals 125 frames of 0.002 s and absorbs rounding in the summed
        // time.
        Assert.InRange(seconds, 11.34f, 11.34f + 0.25f);
        Assert.Equal(MenuScene.SceneName, SceneManager.GetActiveScene().Name);
        Assert.Equal(["Game_Start", "Privacy_Accept", "Load_Start", "Load_End"], analytics.Events);
        Assert.Equal(1, Prefs.GetInt(PrivacyPolicy.NewUserKey));
        // The first host has to end before Restart brings up the next one; the stored values carry
        // over, which is why Spins reads 2 below.
        Host.Dispose();

        using var again = Restart();
        var later = Launch(again);
        again.Frame();
        Assert.False(PanelShown);
        Assert.Equal(2, Prefs.GetInt("Spins"));
        Assert.Equal(2, Prefs.GetInt("gameMode"));
        // After one frame the label may still be empty; in that case the bar is run and its first
        // text is taken instead.
        Assert.Equal("1%", Shown.Length == 0 ? RunBar(again).Texts[0] : Shown);
        Assert.Empty(later.Events);
        Assert.Empty(later.LevelStarts);
    }

    [Fact]
    public void Decline_IsStoredAndHonoured_TheGameStillStarts_AndThePanelAsksAgainNextLaunch()
    {
        var analytics = Launch(Host);
        Host.Frame();
        // Starts from true so that the false read after the click proves that declining wrote it.
        MonetizationPreferences.PersonalizedAds.Set(true);
        Click(SplashScene.ConsentPanelName + "/Decline");
        Assert.Equal(PrivacyPolicy.No, Prefs.GetString(PrivacyPolicy.AcceptedKey));
        Assert.False(MonetizationPreferences.PersonalizedAds.Get());
        // This preference turns true on a refusal as well: it records that the question was
        // answered, while AcceptedKey holds which answer was given.
        Assert.True(MonetizationPreferences.PrivacyPolicy.Get());
        RunBar(Host);
        Assert.Equal(MenuScene.SceneName, SceneManager.GetActiveScene().Name);
        Assert.Contains("Privacy_Decline", analytics.Events);
        Host.Dispose();

        using var again = Restart();
        var later = Launch(again);
        again.Frame();
        // A stored No does not silence the question; the panel returns on the next launch.
        Assert.True(PanelShown);
        Click(SplashScene.ConsentPanelName + "/Decline");
        // No first-run events any more, but the attribution event still goes.
        Assert.DoesNotContain("Privacy_Decline", later.Events);
        Assert.Equal([(1, 0)], later.LevelStarts);
    }

    /// <summary>
    /// The comparison is exact and case-sensitive: "Yes" skips the panel, while "yes" brings it up
    /// again.
    /// </summary>
    [Theory]
    [InlineData("Yes", false)]
    [InlineData("No", true)]
    [InlineData("", true)]
    [InlineData("yes", true)]
    public void OnlyAStoredYes_CountsAsConsent(string stored, bool asks)
    {
        Prefs.SetString(PrivacyPolicy.AcceptedKey, stored);
        Launch(Host);
        Host.Frame();
        Assert.Equal(asks, PanelShown);
    }

    [Fact]
    public void AFailureWhileAnswering_IsNotConsent_AndTheGameStillLoads()
    {
        var analytics = Launch(Host);
        // Makes the recorder fail on the event sent while accepting. The click must then end with
        // No stored and personalized ads off, yet the bar still has to reach the menu.
        analytics.FailOn = "Privacy_Accept";
        Host.Frame();
        Host.ExpectLog("Splash", "stored as declined");
        Click(SplashScene.ConsentPanelName + "/Accept");
        Assert.Equal(PrivacyPolicy.No, Prefs.GetString(PrivacyPolicy.AcceptedKey));
        Assert.False(MonetizationPreferences.PersonalizedAds.Get());
        RunBar(Host);
        Assert.Equal(MenuScene.SceneName, SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// The memory limit is exclusive: 3500 MB still gets the fast bar, 3499 MB the slow one. With
    /// low memory a skipped panel makes the bar 2 s longer (18.875 against 16.875); with enough
    /// memory the panel makes no difference.
    /// </summary>
    [Theory]
    [InlineData(8000, true, 11.34f)]
    [InlineData(3500, false, 11.34f)]
    [InlineData(3499, true, 16.875f)]
    [InlineData(3499, false, 18.875f)]
    public void TheBarsLength_FollowsTheMemory_AndWhetherThePanelWasShown(int memoryMb, bool panelShown, float seconds)
    {
        if (!panelShown) Prefs.SetString(PrivacyPolicy.AcceptedKey, PrivacyPolicy.Yes);
        Launch(Host, memoryMb);
        if (panelShown)
        {
            // The panel needs one frame to appear before it can be clicked. Timing starts in
            // RunBar, after the answer, so the wait for consent is not counted.
            Host.Frame(Step);
            Click(SplashScene.ConsentPanelName + "/Accept");
        }
        // Held before the run because the splash scene is gone afterwards and the lookup behind
        // Policy would find nothing.
        var pp = Policy;
        var (took, _) = RunBar(Host);
        Assert.InRange(took, seconds, seconds + 0.25f);
        Assert.Equal(memoryMb < PrivacyPolicy.LowMemoryMb ? PrivacyPolicy.SlowStep : PrivacyPolicy.FastStep, pp.timer, 3);
    }

    [Fact]
    public void AMissingNextScene_StopsTheBarWithAClearError_AndNeverShows100()
    {
        Prefs.SetString(PrivacyPolicy.AcceptedKey, PrivacyPolicy.Yes);
        Launch(Host, scene: "Nowhere");
        Host.ExpectLog("Splash", "Cannot load the scene \"Nowhere\": the game has no such scene");
        // Fourteen seconds outlast the 11.34 s bar of the default 8000 MB, so the failed load has
        // happened by the time of the checks.
        Host.Seconds(14f, 0.01f);
        Assert.Equal(SplashScene.SceneName, SceneManager.GetActiveScene().Name);
        Assert.Contains("no such scene", Shown);
        // Still 0, since the key turns 1 on reaching the menu, which never happened here.
        Assert.Equal(0, Prefs.GetInt(PrivacyPolicy.NewUserKey));
    }

    [Fact]
    public void TheDebugActions_WriteTheirProgressKeys()
    {
        Launch(Host);
        Host.Frame();
        var pp = Policy;
        pp.mission = 3;
        pp.SetSpecificMission();
        Assert.Equal(3, Prefs.GetInt("fight1Done"));
        pp.ResetPositionForArena();
        Assert.Equal(" ", Prefs.GetString("date"));

        // Unlocking copies the onBoardingMax value into fight1Done, so 7 replaces the 3 written
        // above.
        Prefs.SetInt("onBoardingMax", 7);
        pp.UnlockAllGame();
        Assert.Equal((1, 7), (Prefs.GetInt("CutScene"), Prefs.GetInt("fight1Done")));
        // Sequence equality also fixes the length: the table must have exactly 14 values, matching
        // keys Hero1 to Hero14 in order.
        Assert.Equal(PrivacyPolicy.HeroCardValues, Enumerable.Range(1, 14).Select(i => Prefs.GetInt("Hero" + i)));
        // Skills are numbered from 0, so 19 of them end at skill_18 and skill_19 must stay
        // unwritten.
        Assert.All(Enumerable.Range(0, 19), i => Assert.Equal(100, Prefs.GetInt("skill_" + i)));
        Assert.False(Prefs.HasKey("skill_19"));
        // Release builds carry no debug buttons.
        Assert.Equal(Application.IsDevelopmentBuild, GameObject.Find("SplashCanvas/Splash/DebugButtons") != null);
    }

    [Fact]
    public void ThePolicyLink_OpensTheHttpsPage_AndCountsOnTheFirstLaunchOnly()
    {
        var analytics = Launch(Host);
        Host.Frame();
        var opened = new List<string>();
        // Subscribed before the click so that the requested address is captured for the checks.
        Host.Runtime.App.UrlOpened += opened.Add;
        Click(SplashScene.ConsentPanelName + "/Link");
        Assert.Equal([GameLinks.PrivacyPolicy], opened);
        Assert.StartsWith("https://", opened[0]);
        Assert.Equal(["Game_Start", "Privacy_Link"], analytics.Events);
    }
}

public class DummySplashLoadingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnceThePolicyIsAccepted_TheBarFillsForItsDuration_ThenBuildIndex1Loads(bool acceptedBefore)
    {
        using var host = new HeadlessHost().WithBuiltInScenes();
        if (acceptedBefore) MonetizationPreferences.PrivacyPolicy.Set(true);
        // Created inactive so that the image is assigned before the component first runs.
        var go = new GameObject("Loader", active: false);
        var loader = go.AddComponent<DummySplashLoading>();
        loader.fillImage = RectTransform.Create("Fill", new GameObject("Canvas").AddComponent<Canvas>()).GameObject.AddComponent<Image>();
        loader.fillImage.FillAmount = 0f;
        go.SetActive(true);

        if (!acceptedBefore)
        {
            host.Seconds(5f);
            Assert.Equal(0f, loader.fillImage.FillAmount);
            MonetizationPreferences.PrivacyPolicy.Set(true);
            // Switching the object off and on makes the loader start over with the acceptance now
            // stored. Both cases therefore begin counting frames from a fresh activation.
            go.SetActive(false);
            go.SetActive(true);
        }
        int frames = host.Until(() => SceneManager.GetActiveScene().Name == MenuScene.SceneName, maxFrames: 300);
        // 2 s at 60 frames a second: the fill reaches 1 on the 120th frame, which asks for the load at its end.
        Assert.InRange(frames, 120, 121);
    }
}
