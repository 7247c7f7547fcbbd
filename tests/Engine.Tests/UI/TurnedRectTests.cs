/*
 * Covers rectangles turned by an angle, both in hit testing and in drawing, and the mapping from
 * window pixels to canvas units. The fixture runs at 1280 × 720 while the canvas is laid out for
 * 1920 × 1080, so a scale of 2/3 applies and mixing up the two units makes a test fail.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TurnedRectTests : UiFixture
{
    public TurnedRectTests() : base(1280, 720) { }

    [Theory]
    // A 400×40 bar at the centre, turned a quarter: it now stands upright.
    [InlineData(0f, 150f, 0f, true)]
    [InlineData(0f, 0f, 150f, false)]
    [InlineData(90f, 150f, 0f, false)]
    [InlineData(90f, 0f, 150f, true)]
    [InlineData(45f, 100f, -100f, true)]
    [InlineData(45f, 100f, 100f, false)]
    public void ATurnedRectangle_TakesThePointerWhereItIsDrawn(float angle, float dx, float dy, bool hit)
    {
        // The bar reaches 200 along its length and 20 across it. At 45°, (100, -100) lies about
        // 141 along the bar and hits, while (100, 100) lies about 141 across it and misses.
        var bar = Box("Bar", Canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40));
        bar.Angle = angle;
        Host.Frame();
        Assert.Equal(angle, bar.Angle, 3);
        // Screen y grows downward: a counter-clockwise turn of 45° lifts the right end (dx > 0, dy < 0).
        var at = Centre(bar) + new Vector2(dx, dy) * Canvas.ScaleFactor;
        Assert.Equal(hit, UISystem.Of(Host.Runtime).Raycast(at) == bar.GameObject);
    }

    [Fact]
    public void ATurnedImage_IsDrawnTurnedAboutItsPivot_AndItsChildrenUpright()
    {
        var painter = new RecordingPainter { ScreenSize = new Vector2(1280, 720) };
        Engine.Rendering.Painter.Current = painter;
        var icon = Box("Icon", Canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(90, 90));
        icon.Pivot = new Vector2(0.5f, 0.25f);
        icon.Angle = -30f;
        Box("Child", icon, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        Host.Frame();

        // The child goes through the plain rectangle call, so the parent's angle does not pass
        // down to it.
        Assert.Equal(["turned", "rect"], painter.Calls);
        var (rect, pivot, degrees) = Assert.Single(painter.Turned);
        Assert.Equal(icon.ScreenRect, rect);
        // The painter gets the rectangle as it is before turning, and the pivot in pixels from
        // that rectangle's corner rather than as a fraction.
        Assert.Equal(new Vector2(rect.Width * 0.5f, rect.Height * 0.25f), pivot);
        // The angle of -30 arrives as the same turn within 0 to 360.
        Assert.Equal(330f, degrees, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void ScreenToCanvas_MapsWindowPixelsToTheReferenceLayout(float width, float height)
    {
        // For the second size this changes the screen after the canvas was built. No frame runs
        // before the mapping is asked for, so it must use the current size. At 1280 × 720 the
        // middle (640, 360) divided by 2/3 gives (960, 540).
        Screen = new Vector2(width, height);
        Assert.Equal(new Vector2(960, 540), UISystem.ScreenToCanvas(Canvas, new Vector2(width / 2, height / 2)));
        Assert.Equal(new Vector2(1920, 1080), UISystem.ScreenToCanvas(Canvas, new Vector2(width, height)));
        Assert.Equal(Vector2.Zero, UISystem.ScreenToCanvas(Canvas, Vector2.Zero));
    }
}
