using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollSnapTests : UiFixture
{
    readonly ScrollSnap _snap;
    readonly List<int> _reached = new();

    public ScrollSnapTests()
    {
        var view = Box("view", Canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("content", view);
        _snap = view.GameObject.AddComponent<ScrollSnap>();
        _snap.Content = content;
        _snap.OnPanelCentered.AddListener(i => _reached.Add(i));
        for (int i = 0; i < 4; i++) _snap.Add(NewPanel("p" + i), i);
        Host.Frame();
    }

    static GameObject NewPanel(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(500, 350);
        go.AddComponent<Image>();
        return go;
    }

    string PanelAtCentre()
    {
        var hit = UISystem.Of(Host.Runtime).Raycast(new Vector2(960, 540));
        return hit?.Name ?? "none";
    }

    [Fact]
    public void StartsAtTheFirstPanel_CentredOnScreen()
    {
        Assert.Equal(4, _snap.NumberOfPanels);
        Assert.Equal(0, _snap.CenteredPanel);
        Assert.Equal(new Rect(710, 365, 500, 350), _snap.GetPanel(0)!.ScreenRect);
        Assert.Equal("p0", PanelAtCentre());
    }

    [Fact]
    public void GoToPanel_MovesThereAndAnnouncesItOnceOnArrival()
    {
        _snap.GoToPanel(2);
        Host.Frame();
        Assert.Empty(_reached);
        Host.Seconds(1f);
        Assert.Equal([2], _reached);
        Assert.Equal(2, _snap.CenteredPanel);
        Assert.Equal("p2", PanelAtCentre());

        _snap.GoToPanel(9); // out of range: ignored
        _snap.NextPanel();
        Host.Seconds(1f);
        Assert.Equal([2, 3], _reached);
        _snap.NextPanel(); // already last
        Host.Seconds(0.5f);
        Assert.Equal([2, 3], _reached);
    }

    [Fact]
    public void SnapsWhileTheGameIsPaused()
    {
        Time.TimeScale = 0f;
        _snap.GoToPanel(1);
        Host.Seconds(1f);
        Assert.Equal([1], _reached);
    }

    [Fact]
    public void DragPastHalfAPanel_SnapsToTheNext_ShortSlowDragSnapsBack()
    {
        _snap.SwipeVelocityThreshold = float.MaxValue;
        Drag(new Vector2(1100, 540), new Vector2(700, 540), steps: 8); // 400 px left: more than half of 600
        Host.Seconds(1f);
        Assert.Equal([1], _reached);

        Drag(new Vector2(1000, 540), new Vector2(850, 540), steps: 8);
        Host.Seconds(1f);
        Assert.Equal([1, 1], _reached);
        Assert.Equal("p1", PanelAtCentre());
    }

    [Fact]
    public void Flick_MovesOnOnePanel()
    {
        _snap.SwipeVelocityThreshold = 300f;
        Drag(new Vector2(1000, 540), new Vector2(880, 540), steps: 2); // short but fast
        Host.Seconds(1f);
        Assert.Equal([1], _reached);
    }

    [Fact]
    public void DragDisabled_IgnoresDrags()
    {
        _snap.DragEnabled = false;
        Drag(new Vector2(1100, 540), new Vector2(500, 540), steps: 8);
        Host.Seconds(1f);
        Assert.Empty(_reached);
        Assert.Equal(0, _snap.CenteredPanel);
    }

    [Fact]
    public void InsertBeforeTheViewedPanel_KeepsItInView()
    {
        _snap.GoToPanel(1);
        Host.Seconds(1f);
        _snap.Add(NewPanel("new"), 0);
        Host.Frame();
        Assert.Equal(5, _snap.NumberOfPanels);
        Assert.Equal(2, _snap.CenteredPanel);
        Assert.Equal("p1", PanelAtCentre());

        _snap.Add(NewPanel("last"), 99);
        Assert.Equal("last", _snap.GetPanel(5)!.Name);
        Assert.Equal([1], _reached);
    }

    [Fact]
    public void Remove_BeforeKeepsTheView_TheViewedOneMovesOnAndAnnounces()
    {
        _snap.GoToPanel(2);
        Host.Seconds(1f);
        _reached.Clear();

        _snap.Remove(0);
        Host.Frame();
        Assert.Equal(1, _snap.CenteredPanel);
        Assert.Equal("p2", PanelAtCentre());
        Assert.Empty(_reached);

        _snap.Remove(2); // the last one, p3: nothing moves
        _snap.Remove(1); // the viewed one, p2: p1 comes into view
        Host.Seconds(1f);
        Assert.Equal([0], _reached);
        Assert.Equal("p1", PanelAtCentre());
        Assert.Equal(1, _snap.NumberOfPanels);

        _snap.Remove(0);
        Host.Frame();
        Assert.Equal(-1, _snap.CenteredPanel);
        Host.Frame();
        Assert.Equal(0, _snap.Content!.Transform.ChildCount);
    }

    [Fact]
    public void Pagination_FollowsTheCentredPanel()
    {
        var row = new GameObject("pages");
        var group = row.AddComponent<ToggleGroup>();
        var toggles = new Toggle[4];
        for (int i = 0; i < 4; i++)
        {
            var t = RectTransform.Create("dot" + i, row.Transform.GetComponent<Transform>()).GameObject.AddComponent<Toggle>();
            t.Group = group;
            toggles[i] = t;
        }
        _snap.Pagination = row;
        _snap.GoToPanel(3);
        Host.Seconds(1f);
        Assert.True(toggles[3].IsOn);
        Assert.False(toggles[0].IsOn);
    }
}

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
        rt.GameObject.SetActive(false);
        var log = new List<string>();
        panel.OnOpened.AddListener(() => log.Add("opened"));
        panel.OnClosed.AddListener(() => log.Add("closed"));

        panel.Open();
        Assert.True(rt.GameObject.ActiveSelf);
        Assert.True(panel.IsOpen);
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
        Time.TimeScale = 0f;
        panel.Open();
        Host.Seconds(0.5f);
        Assert.True(opened);
    }
}

public class OverlayTests : UiFixture
{
    [Fact]
    public void Toasts_ShowOneAfterAnotherInRealTime()
    {
        Time.TimeScale = 0f;
        Toast.Show("Logs Enabled");
        Toast.Show("No Internet Connection!", isLong: true);
        Assert.Equal("Logs Enabled", Toast.Current);
        Host.Seconds(2.1f);
        Assert.Equal("No Internet Connection!", Toast.Current);
        Host.Seconds(3.5f);
        Assert.Null(Toast.Current);

        var painter = new RecordingPainter();
        Painter.Current = painter;
        Toast.Show("hello");
        Host.Seconds(0.5f);
        Assert.Contains("text:hello", painter.Calls);
    }

    sealed class Tool : IDebugGuiHandler
    {
        public int Clicks;
        public bool Flag;
        public float Value = 0.5f;
        public Rect Content;
        public void OnDebugGui()
        {
            Content = DebugGui.BeginWindow(1, new Rect(100, 100, 300, 200), "Tools");
            DebugGui.Label(new Rect(0, 0, 200, 20), "Speed");
            if (DebugGui.Button(new Rect(0, 30, 100, 30), "Go")) Clicks++;
            Flag = DebugGui.Toggle(new Rect(0, 70, 150, 24), Flag, "God mode");
            Value = DebugGui.Slider(new Rect(0, 110, 200, 20), Value, 0, 10);
            DebugGui.EndWindow();
        }
    }

    [Fact]
    public void DebugGui_ControlsAnswerThePointerOnlyWithAPainter()
    {
        var tool = new Tool();
        DebugGui.Register(tool);
        // Window content starts at (108, 132).
        Click(new Vector2(150, 175));
        Assert.Equal(0, tool.Clicks); // headless: nothing runs

        var painter = new RecordingPainter();
        Painter.Current = painter;
        Host.Frame();
        Assert.Contains("text:Tools", painter.Calls);
        Assert.Contains("text:Speed", painter.Calls);

        Click(new Vector2(150, 175));
        Assert.Equal(1, tool.Clicks);
        Click(new Vector2(120, 214));
        Assert.True(tool.Flag);

        Finger.Press(new Vector2(108 + 50, 252));
        Host.Frame();
        Finger.MoveTo(new Vector2(108 + 150, 400)); // held: follows the pointer anywhere
        Host.Frame();
        Finger.Release();
        Host.Frame();
        Assert.Equal(7.5f, tool.Value, 3);

        // Drag the window by its title bar; controls move with it.
        Drag(new Vector2(200, 110), new Vector2(400, 310), steps: 2);
        Click(new Vector2(350, 375));
        Assert.Equal(2, tool.Clicks);
        DebugGui.Unregister(tool);
    }
}
