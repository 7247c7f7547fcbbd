/*
 * Covers how a panel opens and closes, with and without a fade animator. With an animator, IsOpen
 * changes at the call, while the callbacks and the deactivation wait for the fade to end; without
 * one, everything happens inside the call. The tests log the callbacks and step the host part of
 * the way through a fade to tell the two moments apart.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class PanelTests : UiFixture
{
    [Fact]
    public void OpenAndClose_ThroughTheAnimator_CallBackWhenDone()
    {
        var rt = RectTransform.Create("panel", Canvas).Stretch();
        rt.GameObject.AddComponent<Image>();
        var anim = rt.GameObject.AddComponent<FadePanelAnimator>();
        anim.Duration = 0.3f;
        var panel = rt.GameObject.AddComponent<Panel>();
        // Starting inactive makes Open responsible for activating the object, which has to happen
        // before the fade can run on it.
        rt.GameObject.SetActive(false);
        var log = new List<string>();
        panel.OnOpened.AddListener(() => log.Add("opened"));
        panel.OnClosed.AddListener(() => log.Add("closed"));

        panel.Open();
        Assert.True(rt.GameObject.ActiveSelf);
        Assert.True(panel.IsOpen);
        // Half of the 0.3 s fade: no callback yet and an alpha strictly between the ends. The next
        // 0.2 s brings the total to 0.35 s, past the end.
        Host.Seconds(0.15f);
        Assert.Empty(log);
        var group = rt.GameObject.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.Alpha, 0.05f, 0.99f);
        Host.Seconds(0.2f);
        Assert.Equal(["opened"], log);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);

        panel.Close();
        Assert.False(panel.IsOpen);
        Assert.False(group.BlocksRaycasts); // no clicks on a closing panel
        Host.Seconds(0.4f);
        Assert.Equal(["opened", "closed"], log);
        Assert.False(rt.GameObject.ActiveSelf);
    }

    [Fact]
    public void ReopenWhileClosing_DropsTheCloseAndStaysActive()
    {
        var rt = RectTransform.Create("panel", Canvas).Stretch();
        rt.GameObject.AddComponent<FadePanelAnimator>().Duration = 0.3f;
        var panel = rt.GameObject.AddComponent<Panel>();
        var log = new List<string>();
        panel.OnOpened.AddListener(() => log.Add("opened"));
        panel.OnClosed.AddListener(() => log.Add("closed"));

        // An active panel counts as open although Open was never called, so this Close really
        // starts a fade. Were it ignored, the Open below would be ignored too and the log would
        // stay empty.
        panel.Close();
        Host.Seconds(0.1f);
        panel.Open();
        Host.Seconds(0.5f);
        Assert.Equal(["opened"], log);
        Assert.True(rt.GameObject.ActiveSelf);
        panel.Open(); // already open: nothing
        Host.Frame();
        Assert.Equal(["opened"], log);
    }

    [Fact]
    public void WithoutAnimator_SwitchesAtOnce()
    {
        var rt = RectTransform.Create("panel", Canvas).Stretch();
        var panel = rt.GameObject.AddComponent<Panel>();
        int opened = 0, closed = 0;
        panel.OnOpened.AddListener(() => opened++);
        panel.OnClosed.AddListener(() => closed++);
        panel.Close();
        Assert.Equal(1, closed);
        Assert.False(rt.GameObject.ActiveSelf);
        // A second Close on a closed panel must not raise the event again.
        panel.Close();
        Assert.Equal(1, closed);
        panel.Open();
        Assert.Equal(1, opened);
    }

    [Fact]
    public void OpensEvenWhileTheGameIsPaused()
    {
        var rt = RectTransform.Create("panel", Canvas).Stretch();
        rt.GameObject.AddComponent<FadePanelAnimator>();
        var panel = rt.GameObject.AddComponent<Panel>();
        rt.GameObject.SetActive(false);
        bool opened = false;
        panel.OnOpened.AddListener(() => opened = true);
        // The fade has to run on unscaled time; on game time it would never advance and OnOpened
        // would not come.
        Time.TimeScale = 0f;
        panel.Open();
        Host.Seconds(0.5f);
        Assert.True(opened);
    }
}
