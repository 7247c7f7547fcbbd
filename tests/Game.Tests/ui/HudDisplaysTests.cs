/*
 * Builds small HUD components on bare game objects and checks them through their public members,
 * without loading a scene. Where a component reacts to being enabled, it is added to an inactive
 * object, wired and then activated. The dialog and weapon tests also watch Time.TimeScale, the
 * global switch with which the game is stopped and started. The host that runs the frames comes
 * from the ProfileFixture base class.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The HUD's small displays: the yes/no dialog, the counters, the win stars and the two button helpers.</summary>
public class HudDisplaysTests : ProfileFixture
{
    static UniversalYesNoPanel Dialog()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        return Game.Scenes.Hud.DialogsHud.YesNoDialog(canvas);
    }

    [Fact]
    public void TheDialog_PausesARunningGame_RunsTheAnswerStillPaused_ThenResumes()
    {
        var dialog = Dialog();
        // Starts at -1 so that an action that never ran cannot be mistaken for one that saw a
        // stopped game.
        float scaleInAction = -1f;
        dialog.DisplayOffer("Exit game", "Are you sure?", () => scaleInAction = Time.TimeScale, null, false);
        Assert.True(dialog.Content!.GameObject.ActiveSelf);
        Assert.True(dialog.HeaderContent!.GameObject.ActiveSelf);
        Assert.Equal(("Exit game", "Are you sure?"), (dialog.HeaderText!.Content, dialog.MessageText!.Content));
        Assert.Equal(0f, Time.TimeScale);
        dialog.YesClick();
        Assert.Equal(0f, scaleInAction);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(dialog.Content.GameObject.ActiveSelf);

        // Without a header the row hides; yes with no action only closes.
        dialog.DisplayOffer("Just this?", null);
        Assert.False(dialog.HeaderContent.GameObject.ActiveSelf);
        dialog.YesClick();
        Assert.False(dialog.Content.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADialogOverAPausedGame_LeavesItPausedWhenClosed()
    {
        var dialog = Dialog();
        // Paused before the offer is shown: on closing, the dialog has to give back the scale it
        // found, here 0, and not simply set 1.
        GameplayUtils.PauseGame();
        bool said = false;
        dialog.DisplayOffer(null, "Restart?", null, () => said = true, false);
        dialog.NoClick();
        Assert.True(said);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void TheExperienceRead_Out_ShowsWhatTheNextLevelNeeds_AndFollowsTheCounterOnlyWhileEnabled()
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<PlayerInfoManager>();
        var levels = managers.AddComponent<LevelManager>();
        Host.Frame();
        // Set after the frame in which the managers start, so that the test's own figures are the
        // ones displayed.
        levels.ExpForNextLevel = 1100;
        PlayerInfoManager.Experience = 250;
        var go = new GameObject("Exp", active: false);
        var display = go.AddComponent<PlayerExperienceDisplay>();
        display.TextLink = RectTransform.Create("Text", go.AddComponent<RectTransform>()).GameObject.AddComponent<Text>();
        display.SliderLink = RectTransform.Create("Bar", go.GetComponent<RectTransform>()!).GameObject.AddComponent<Slider>();
        // Enabling fills the read-out at once, as no frame runs between this and the check below.
        go.SetActive(true);
        Assert.Equal("250/1100", display.TextLink.Content);
        Assert.Equal((250f, 1100f), (display.SliderLink.Value, display.SliderLink.MaxValue));
        PlayerInfoManager.Experience = 300;
        Assert.Equal("300/1100", display.TextLink.Content);
        go.SetActive(false);
        // The counter moves on while the display is off. Enabling it again must read the current
        // value and not wait for the next change.
        PlayerInfoManager.Experience = 400;
        Assert.Equal("300/1100", display.TextLink.Content);
        go.SetActive(true);
        Assert.Equal("400/1100", display.TextLink.Content);
    }

    /// <summary>
    /// Five earned stars on a panel of three light three, so the array's length is the cap; zero
    /// leaves them all dark.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void TheWinPanel_LightsTheStarsEarned_NoMoreThanItHas(int earned, int lit)
    {
        var stars = new[] { new GameObject("S1"), new GameObject("S2"), new GameObject("S3") };
        var panel = new GameObject("Win", active: false);
        var controller = panel.AddComponent<WinnerStarsController>();
        controller.Stars = stars;
        panel.SetActive(true);
        controller.SetStarts(earned);
        Assert.Equal(lit, stars.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void AClickedButton_ShrinksToHalf_AndGrowsBackByItsFactorEachStep_EndingExactlyAtItsSize()
    {
        var button = new GameObject("Button").AddComponent<ButtonAnimation>();
        button.Go();
        // The size grows by 1.15 a step: 0.5, 0.575, 0.66125. The fifth step would reach about
        // 1.006, so it is cut to exactly 1 and the steps left among the eight change nothing.
        Assert.Equal(0.5f, button.Transform.LocalScale.Y, 5);
        // The frame is as long as a fixed step, so one frame makes one step of growth.
        Host.Frame(Time.FixedDeltaTime);
        Assert.Equal(0.575f, button.Transform.LocalScale.Y, 4);
        Host.Frame(Time.FixedDeltaTime);
        Assert.Equal(0.66125f, button.Transform.LocalScale.Y, 4);
        Host.Frames(8, Time.FixedDeltaTime);
        Assert.Equal(new Vector3(1f, 1f, 1f), button.Transform.LocalScale);
        Assert.False(button.GO);
    }

    [Fact]
    public void TheShowNextList_WrapsAtBothEnds()
    {
        var pages = new[] { new GameObject("P0"), new GameObject("P1"), new GameObject("P2") };
        var list = new GameObject("List").AddComponent<UIButton_ShowNext>();
        list.Objects = pages;
        Host.Frame();
        Assert.Equal(0, list.Index);
        // Back from page 0 leads to the last page, 2, and forward from there to 0 again. In the
        // end the page at the index is the one left active.
        list.ShowPrevious();
        Assert.Equal(2, list.Index);
        list.ShowNext();
        Assert.Equal(0, list.Index);
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.ActiveSelf).ToArray());
    }

    /// <summary>
    /// The time scale is checked along with the panel, because a refused opening must not leave the
    /// game paused behind a panel nobody can see.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheWeaponChoice_StaysShut_OutsideTheOpenWorld(int mode)
    {
        Preferences.Instance.gameMode = mode;
        var panel = new GameObject("ChooseWeapon", active: false).AddComponent<ChooseWeaponPanel>();
        panel.OpenPanel();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
