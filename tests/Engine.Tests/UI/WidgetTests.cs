/*
 * Covers the widgets: button, toggle and its group, slider, scroll view, text, filled image and
 * masked drawing. Interaction tests send the finger through the fixture and read the widget's
 * state or events; drawing tests set a recording painter, run a frame and compare the recorded
 * calls. Most expected numbers follow from the sizes given in the test, on a 1920 × 1080 screen
 * where one canvas unit is one pixel.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests : UiFixture
{
    (Button button, Image image) MakeButton(Component parent, Vector2 pos)
    {
        var rt = Box("button", parent, Vector2.Zero, pos, new Vector2(200, 80));
        var b = rt.GameObject.AddComponent<Button>();
        // Without a fade the tint reaches its target in the next frame, so tests can compare exact
        // colours. The fade test sets its own duration.
        b.Colors.FadeDuration = 0f;
        return (b, rt.GameObject.GetComponent<Image>()!);
    }

    [Fact]
    public void Button_ClicksOnlyWhileInteractable_AndNotThroughADisabledGroup()
    {
        var panel = RectTransform.Create("panel", Canvas).Stretch();
        var (b, _) = MakeButton(panel, new Vector2(300, 300));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        var at = Centre(b.RectTransform);

        Click(at);
        Assert.Equal(1, clicks);

        b.Interactable = false;
        Click(at);
        Assert.Equal(1, clicks);

        b.Interactable = true;
        // The group sits on the parent, so the button's own flag stays true while IsInteractable
        // turns false.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click(at);
        Assert.Equal(1, clicks);
        Assert.False(b.IsInteractable());

        // The group is released first, so that the disabled component alone is what stops the
        // click.
        group.Interactable = true;
        b.Enabled = false;
        Click(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_TintFollowsItsState()
    {
        var (b, image) = MakeButton(Canvas, new Vector2(300, 300));
        b.Colors.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        b.Colors.DisabledColor = new Color(1, 0, 0, 0.5f);
        Host.Frame();
        Assert.Equal(Color.White, image.TintColor);

        Finger.Press(Centre(b.RectTransform));
        Host.Frame();
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.TintColor);

        Finger.Release();
        Host.Frame();
        Host.Frame();
        // The press also selected the button, so after release it rests in Selected rather than in
        // its normal state.
        Assert.Equal(SelectionState.Selected, b.CurrentState);

        b.Interactable = false;
        Host.Frame();
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.TintColor);
    }

    [Fact]
    public void Button_TintFadesOverItsDuration()
    {
        var (b, image) = MakeButton(Canvas, new Vector2(300, 300));
        b.Colors.FadeDuration = 0.2f;
        b.Colors.DisabledColor = Color.Black;
        // Lets the button settle on its normal white tint, which is where the fade to black
        // starts.
        Host.Frame(0.05f);
        b.Interactable = false;
        // 0.1 s of the 0.2 s fade brings red from 1 to about 0.5; the range leaves room for how
        // the frame is counted. The next 0.2 s is more than the remainder.
        Host.Frame(0.1f);
        Assert.InRange(image.TintColor.R, 0.3f, 0.7f);
        Host.Frame(0.2f);
        Assert.Equal(0f, image.TintColor.R, 3);
    }

    Toggle MakeToggle(string name, Vector2 pos, ToggleGroup? group)
    {
        var rt = Box(name, Canvas, Vector2.Zero, pos, new Vector2(60, 60));
        var t = rt.GameObject.AddComponent<Toggle>();
        var check = Box(name + "check", rt, new Vector2(0.5f), Vector2.Zero, new Vector2(30, 30));
        // The check mark lies over the middle of the toggle. It must not be a target, so that the
        // press lands on the toggle itself.
        check.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        t.Graphic = check.GameObject.GetComponent<Image>();
        t.Group = group;
        return t;
    }

    [Fact]
    public void Toggle_FlipsOnClickAndShowsItsGraphic()
    {
        var t = MakeToggle("t", new Vector2(100, 100), null);
        var changes = new List<bool>();
        t.OnValueChanged.AddListener(v => changes.Add(v));
        // The graphic takes on the toggle's state during a frame, hence one frame before the first
        // check.
        Host.Frame();
        Assert.False(t.Graphic!.Enabled);
        Click(Centre(t.RectTransform));
        Assert.True(t.IsOn);
        Assert.True(t.Graphic.Enabled);
        Click(Centre(t.RectTransform));
        Assert.Equal([true, false], changes);
        t.SetIsOnWithoutNotify(true);
        // The silent setter changes the value without an event, so the count stays at the two
        // clicks.
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void ToggleGroup_KeepsExactlyOneOn_UnlessSwitchOffIsAllowed()
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var a = MakeToggle("a", new Vector2(100, 100), group);
        var b = MakeToggle("b", new Vector2(200, 100), group);
        var c = MakeToggle("c", new Vector2(300, 100), group);
        Host.Frame();
        // No toggle was switched on by the test; the group needs a frame to pick one.
        Assert.True(a.IsOn); // the group starts with its first toggle on

        var bChanges = new List<bool>();
        b.OnValueChanged.AddListener(v => bChanges.Add(v));
        Click(Centre(b.RectTransform));
        Assert.Equal([false, true, false], new[] { a.IsOn, b.IsOn, c.IsOn });
        Click(Centre(b.RectTransform)); // the only one on stays on
        Assert.True(b.IsOn);
        // Setting the value from code obeys the group as a click does, so b goes off.
        c.IsOn = true;
        Assert.False(b.IsOn);
        // The click on b while it was the only one on leaves no trace here: it is refused rather
        // than switched off and on again.
        Assert.Equal([true, false], bChanges);
        Assert.Equal(c, group.ActiveToggle());

        // Only with this set can a click on the active toggle leave the group with none on.
        group.AllowSwitchOff = true;
        Click(Centre(c.RectTransform));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Slider_PressAndDragSetTheValue_FillFollows()
    {
        // The slider covers x 400 to 800, so a press at 500 is 100 / 400 = 0.25 of the way and
        // gives 2.5 on a range of 0 to 10. The fill is then 100 wide from the left edge.
        var rt = Box("slider", Canvas, Vector2.Zero, new Vector2(600, 300), new Vector2(400, 40));
        var fillArea = RectTransform.Create("area", rt).Stretch();
        var fill = RectTransform.Create("fill", fillArea);
        fill.GameObject.AddComponent<Image>().RaycastTarget = false;
        var s = rt.GameObject.AddComponent<Slider>();
        // Only the rectangle is handed over: the slider sizes the fill from its value, and the
        // test never places it.
        s.FillRect = fill;
        s.MinValue = 0;
        s.MaxValue = 10;
        float last = -1;
        s.OnValueChanged.AddListener(v => last = v);

        Finger.Press(new Vector2(500, 300)); // a quarter along
        Host.Frame();
        Assert.Equal(2.5f, s.Value, 3);
        Assert.Equal(2.5f, last, 3);
        Assert.Equal(new Rect(400, 280, 100, 40), fill.ScreenRect);

        // The pointer ends 100 past the right edge; the value stops at the maximum of 10.
        Finger.MoveTo(new Vector2(900, 300)); // past the end
        Host.Frame();
        Finger.Release();
        Host.Frame();
        Assert.Equal(10f, s.Value);

        s.WholeNumbers = true;
        // The value is rounded as it is set, so 3.6 is stored as 4, and the normalized value is
        // taken from the rounded one: 4 / 10.
        s.Value = 3.6f;
        Assert.Equal(4f, s.Value);
        Assert.Equal(0.4f, s.NormalizedValue, 3);
    }

    [Fact]
    public void ScrollRect_DragMovesContentWithinLimits()
    {
        var view = Box("view", Canvas, Vector2.Zero, new Vector2(500, 500), new Vector2(400, 400));
        view.GameObject.AddComponent<RectMask2D>();
        // Content of 1200 in a view of 400 leaves 800 to scroll, so the position runs from 0 to
        // -800.
        var content = RectTransform.Create("content", view).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 1200));
        content.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;

        // The drag counts from where it passed the threshold (the first 50-pixel step), so the content does not jump.
        Drag(new Vector2(500, 600), new Vector2(500, 300), steps: 6);
        Assert.Equal(new Vector2(0, -250), content.AnchoredPosition);
        // Of the 300 pixels dragged, 250 count, and 250 / 800 = 0.3125.
        Assert.Equal(0.3125f, scroll.NormalizedPosition.Y, 3);

        // The steps are about 182 pixels and the first is used up by the threshold. The remaining
        // 908 or so on top of -250 would reach about -1158, so the clamp at -800 decides.
        Drag(new Vector2(500, 690), new Vector2(500, -400), steps: 6); // would pass the end
        Assert.Equal(-800f, content.AnchoredPosition.Y, 2);

        // Works the other way round: half of the 800 scrollable pixels puts the content at -400.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Host.Frame();
        Assert.Equal(-400f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ScrollRect_InertiaGlidesAfterRelease_ElasticSpringsBack()
    {
        var view = Box("view", Canvas, Vector2.Zero, new Vector2(500, 500), new Vector2(400, 400));
        // Long enough that the glide after the first drag does not run into the end, which would
        // hide the inertia.
        var content = RectTransform.Create("content", view).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 4000));
        content.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;

        Drag(new Vector2(500, 650), new Vector2(500, 350), steps: 3);
        float atRelease = content.AnchoredPosition.Y;
        Host.Frames(10);
        Assert.True(content.AnchoredPosition.Y < atRelease - 20, "keeps moving after release");

        // Removes the speed left over from the first drag, so that it does not mix with the
        // second.
        scroll.StopMovement();
        Drag(new Vector2(500, 350), new Vector2(500, 690), steps: 2); // drag past the start
        // Gives the motion time to die down; it has to settle on the start of the content, not
        // merely near where it was released.
        Host.Frames(120);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Text_RichTagsAndInvariantNumbers()
    {
        var painter = new RecordingPainter();
        Painter.Current = painter;
        var rt = RectTransform.Create("t", Canvas).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(800, 200));
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.Color = Color.White;
        // The tags cut the line into three runs, each drawn by its own call with its own colour
        // and weight. The closing tags bring back the outer style for the last run.
        text.Content = "Cash <color=#FF0000><b>500</b></color> now";
        Assert.Equal("Cash 500 now", text.PlainText);

        Host.Frame();
        Assert.Equal(["Cash ", "500", " now"], painter.Texts.Select(t => t.text));
        Assert.Equal(Color.Red, painter.Texts[1].color);
        Assert.True(painter.Texts[1].bold);
        Assert.False(painter.Texts[2].bold);
        Assert.Equal(Color.White, painter.Texts[2].color);
        // "Cash " has five characters of 20 pixels at size 40, so "500" starts at 100 + 100 = 200.
        Assert.Equal(100f + 5 * 20, painter.Texts[1].at.X); // runs follow each other

        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would give 1.234,5. SetNumber must ignore the current culture, or
            // numbers would look different from one machine to another.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            text.SetNumber(1234.5, "N1");
            Assert.Equal("1,234.5", text.Content);
            text.SetNumber(0.25, "F2");
            Assert.Equal("0.25", text.Content);
        }
        finally { CultureInfo.CurrentCulture = saved; }

        // With rich text off the tags are ordinary characters and stay in the plain text.
        text.RichText = false;
        text.Content = "<b>x</b>";
        Assert.Equal("<b>x</b>", text.PlainText);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 300f, 80f)]
    [InlineData(TextAnchor.LowerRight, 600f, 160f)]
    public void Text_Alignment(TextAnchor anchor, float dx, float dy)
    {
        var painter = new RecordingPainter();
        Painter.Current = painter;
        // The 200 × 40 text leaves 600 × 160 free in the 800 × 200 box. The anchor decides how
        // much of that comes before the text: none, half (300, 80) or all of it (600, 160).
        var rt = RectTransform.Create("t", Canvas).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(800, 200));
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = anchor;
        text.Content = "ABCDEFGHIJ"; // 10 × 20 = 200 wide, 40 high
        Host.Frame();
        Assert.Equal(new Vector2(dx, dy), painter.Texts[0].at);
    }

    [Fact]
    public void Image_FillsHorizontallyVerticallyAndRadially()
    {
        var painter = new RecordingPainter();
        Painter.Current = painter;
        var rt = RectTransform.Create("i", Canvas).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        var img = rt.GameObject.AddComponent<Image>();
        img.Type = ImageType.Filled;
        // A quarter of the 200 × 100 image. From the right that is 50 wide starting at 200 - 50 =
        // 150; from the bottom it is 25 high starting at 100 - 25 = 75.
        img.FillAmount = 0.25f;

        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = FillOrigin.Right;
        Host.Frame();
        Assert.Equal(new Rect(150, 0, 50, 100), painter.Fills[^1].rect);

        img.FillMethod = FillMethod.Vertical;
        img.FillOrigin = FillOrigin.Bottom;
        Host.Frame();
        Assert.Equal(new Rect(0, 75, 200, 25), painter.Fills[^1].rect);

        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.RadialTop;
        img.FillClockwise = false;
        Host.Frame();
        var s = painter.Sectors[^1];
        // The sector is centred in the image with a radius of 50, half its height, and spans 0.25
        // × 360 = 90 degrees.
        Assert.Equal((new Vector2(100, 50), 50f, -90f, 0f), s);
    }

    [Fact]
    public void Drawing_ClipsMaskedChildren_SkipsHiddenMaskGraphicAndFadedGroups()
    {
        var painter = new RecordingPainter();
        Painter.Current = painter;
        var view = Box("view", Canvas, Vector2.Zero, new Vector2(300, 300), new Vector2(200, 200));
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var inside = Box("inside", view, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        // Its centre is at x 1200 on screen, far outside the view, which covers 200 to 400. It is
        // left out altogether instead of being drawn and clipped.
        var outside = Box("outside", view, Vector2.Zero, new Vector2(1000, 100), new Vector2(50, 50));
        Host.Frame();
        // The view's own image is hidden as well, so the single rectangle is the inner box, drawn
        // between the push and the pop of the clip.
        Assert.Equal(["clip", "rect", "unclip"], painter.Calls);
        Assert.Equal(new Rect(200, 200, 200, 200), painter.Clips[0]);

        // Without this, Fills[0] would still be the entry from the first frame.
        painter.Clear();
        view.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inside.GameObject.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.8f);
        Host.Frame();
        // The group's alpha multiplies that of the image: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, painter.Fills[0].color.A, 4);
        _ = outside;
    }
}
