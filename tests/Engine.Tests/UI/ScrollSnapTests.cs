/*
 * Covers a horizontal pager that always comes to rest with one panel in the middle of its view.
 * The constructor builds a 600 × 400 view with four panels and collects the announced indices in
 * _reached. Tests move the pager by call or by drag, let time pass for the snap to finish, then
 * compare the announcements, the centred index and the panel actually hit at the middle of the
 * screen.
 */
using System.Numerics;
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
        // Attached before the panels are added, so an announcement during setup would be caught
        // too; the tests expect none.
        _snap.OnPanelCentered.AddListener(i => _reached.Add(i));
        for (int i = 0; i < 4; i++) _snap.Add(NewPanel("p" + i), i);
        Host.Frame();
    }

    static GameObject NewPanel(string name)
    {
        var go = new GameObject(name);
        // The panel is smaller than the 600 × 400 view, while a page is as wide as the view.
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(500, 350);
        go.AddComponent<Image>();
        return go;
    }

    string PanelAtCentre()
    {
        // (960, 540) is the middle of the 1920 × 1080 screen. A hit test checks the real layout,
        // independently of the index the pager reports; the images on the panels make them
        // hittable.
        var hit = UISystem.Of(Host.Runtime).Raycast(new Vector2(960, 540));
        return hit?.Name ?? "none";
    }

    [Fact]
    public void StartsAtTheFirstPanel_CentredOnScreen()
    {
        Assert.Equal(4, _snap.NumberOfPanels);
        Assert.Equal(0, _snap.CenteredPanel);
        // A 500 × 350 panel centred on (960, 540) starts at 960 - 250 = 710 and 540 - 175 = 365.
        Assert.Equal(new Rect(710, 365, 500, 350), _snap.GetPanel(0)!.ScreenRect);
        Assert.Equal("p0", PanelAtCentre());
    }

    [Fact]
    public void GoToPanel_MovesThereAndAnnouncesItOnceOnArrival()
    {
        _snap.GoToPanel(2);
        Host.Frame();
        // One frame after the call the panel is still on its way, and the event belongs to the
        // arrival.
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
        // No drag can reach this speed, so only the distance decides.
        _snap.SwipeVelocityThreshold = float.MaxValue;
        Drag(new Vector2(1100, 540), new Vector2(700, 540), steps: 8); // 400 px left: more than half of 600
        Host.Seconds(1f);
        Assert.Equal([1], _reached);

        Drag(new Vector2(1000, 540), new Vector2(850, 540), steps: 8);
        Host.Seconds(1f);
        // The drag of 150 is less than half a page of 600, so the pager returns to panel 1. Coming
        // to rest is announced again even though the index is the same.
        Assert.Equal([1, 1], _reached);
        Assert.Equal("p1", PanelAtCentre());
    }

    [Fact]
    public void Flick_MovesOnOnePanel()
    {
        _snap.SwipeVelocityThreshold = 300f;
        // 120 pixels are less than half a page; by distance alone the pager would snap back, so
        // the speed must be what moves it on.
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
        // The viewed panel's index shifts from 1 to 2 with the insertion, but the view does not
        // move, and the last assertion shows that nothing is announced.
        Assert.Equal(2, _snap.CenteredPanel);
        Assert.Equal("p1", PanelAtCentre());

        // An index past the end is brought back to the end: with five panels present, 99 becomes
        // 5.
        _snap.Add(NewPanel("last"), 99);
        Assert.Equal("last", _snap.GetPanel(5)!.Name);
        Assert.Equal([1], _reached);
    }

    [Fact]
    public void Remove_BeforeKeepsTheView_TheViewedOneMovesOnAndAnnounces()
    {
        _snap.GoToPanel(2);
        Host.Seconds(1f);
        // Drops the announcement of panel 2 so that only the effects of the removals are compared.
        _reached.Clear();

        _snap.Remove(0);
        Host.Frame();
        // p2 was at index 2 and moves down to 1; the same panel stays in view, so there is no
        // announcement.
        Assert.Equal(1, _snap.CenteredPanel);
        Assert.Equal("p2", PanelAtCentre());
        Assert.Empty(_reached);

        _snap.Remove(2); // the last one, p3: nothing moves
        _snap.Remove(1); // the viewed one, p2: p1 comes into view
        Host.Seconds(1f);
        // By now the list holds only p1, at index 0. Unlike a mere shift of the index, a change of
        // the viewed panel is announced.
        Assert.Equal([0], _reached);
        Assert.Equal("p1", PanelAtCentre());
        Assert.Equal(1, _snap.NumberOfPanels);

        _snap.Remove(0);
        Host.Frame();
        // An empty pager has no centred panel and reports -1.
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
        // The toggles are children of the row in panel order, so toggle i stands for panel i. The
        // shared group switches the others off when one goes on.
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
