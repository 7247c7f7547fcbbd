/*
 * Checks where canvas scaling, anchors, pivots, offsets, the grid and world-space canvases put
 * rectangles on screen, with y growing downwards. Most tests set a screen size, build a small tree
 * of rects under the fixture's Canvas and compare ScreenRect with a result worked out by hand.
 * Sizes and offsets are given in canvas units, and the scale factor turns them into pixels.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests : UiFixture
{
    static void Near(Rect expected, Rect actual, float tol = 0.01f)
        => Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol
            && MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    public void ScaleFactor_FollowsReferenceResolution(float w, float h, float expected)
    {
        Screen = new Vector2(w, h);
        Assert.Equal(expected, Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// Width asks for 2560 / 1920 = 1.333 and height for 1. Halfway in log space is the square root
    /// of 1.333, 1.1547, where a plain average would give 1.1667.
    /// </summary>
    [Theory]
    [InlineData(0f, 2560f / 1920f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.1547f)]
    public void WideScreen_MatchBlendsWidthAndHeightInLogSpace(float match, float expected)
    {
        Screen = new Vector2(2560, 1080);
        Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, Canvas.ScaleFactor, 3);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void ScreenPosition_PutsThePivotOnAScreenPoint_WhateverTheAnchorsAndScales(float w, float h)
    {
        Screen = new Vector2(w, h);
        var panel = RectTransform.Create("panel", Canvas).Stretch(100, 50, 100, 150);
        panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var mark = RectTransform.Create("mark", panel).Place(new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-30, 20), new Vector2(40, 40));
        // The setter has to undo this scale's parents as well: the panel's 1.5 and the canvas
        // scale both lie between the offset and the screen.
        mark.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        var target = new Vector2(w * 0.3f, h * 0.7f);
        mark.ScreenPosition = target;
        Assert.True(Vector2.Distance(target, mark.ScreenPosition) < 0.01f, $"pivot at {mark.ScreenPosition}");
        // The pivot is the middle of the rect, so the mark's own scale must not move its centre
        // away from the target.
        Assert.True(Vector2.Distance(target, mark.ScreenRect.Center) < 0.01f, $"centre at {mark.ScreenRect.Center}");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void CornerAnchorsAndStretch_AtTwoScreenSizes(float w, float h)
    {
        Screen = new Vector2(w, h);
        // Both screens are 16:9, so the width alone gives the scale.
        float k = w / 1920f;

        // A 200×100 button 40 units in from the top-right corner.
        var corner = RectTransform.Create("corner", Canvas).Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(200, 100));
        // The right edge lies 40 units in and the button is 200 wide, so its left edge is 240
        // units from the right.
        Near(new Rect(w - 240 * k, 40 * k, 200 * k, 100 * k), corner.ScreenRect);

        // A panel filling the screen with margins 100 left/right, 50 top, 150 bottom.
        var panel = RectTransform.Create("panel", Canvas).Stretch(100, 50, 100, 150);
        Near(new Rect(100 * k, 50 * k, w - 200 * k, h - 200 * k), panel.ScreenRect);
        Assert.Equal(new Vector2(1720, 880), panel.Size);

        // A child at the panel's bottom centre, pivot at its bottom, scaled by 2 about that pivot.
        var child = RectTransform.Create("child", panel).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(100, 50));
        child.Transform.LocalScale = new Vector3(2, 2, 1);
        // The pivot sits on the panel's bottom edge, 150 units above the screen's. Scaling 100 by
        // 50 by 2 about it grows the child upwards and evenly to both sides.
        Near(new Rect(w / 2 - 100 * k, h - 150 * k - 100 * k, 200 * k, 100 * k), child.ScreenRect);

        // Its own child inherits the scale.
        var grand = RectTransform.Create("grand", child).Stretch(10, 10, 10, 10);
        // The margins of 10 are doubled too: 200 - 40 = 160 wide and 100 - 40 = 60 high.
        Near(new Rect(w / 2 - 80 * k, h - 250 * k + 20 * k, 160 * k, 60 * k), grand.ScreenRect);
    }

    [Fact]
    public void Offsets_MoveEdgesWithoutMovingTheOthers()
    {
        var rt = RectTransform.Create("r", Canvas).Stretch();
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // A negative OffsetMax pulls the right and bottom edges inwards, leaving 1880 by 1020.
        Near(new Rect(10, 20, 1920 - 40, 1080 - 60), rt.ScreenRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void Grid_PlacesChildrenRowByRowAndFitsContent()
    {
        var content = RectTransform.Create("content", Canvas).Place(new Vector2(0, 0), Vector2.Zero, Vector2.Zero, new Vector2(350, 10));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.PaddingLeft = 10;
        grid.PaddingTop = 20;
        grid.FitContent = true;
        var cells = new RectTransform[7];
        for (int i = 0; i < 7; i++) cells[i] = Box("c" + i, content, Vector2.Zero, Vector2.Zero, Vector2.One);
        cells[3].GameObject.SetActive(false);
        Host.Frame();

        Assert.Equal(3, grid.Columns); // (340 + 10) / 110
        Near(new Rect(10, 20, 100, 50), cells[0].ScreenRect);
        Near(new Rect(230, 20, 100, 50), cells[2].ScreenRect);
        Near(new Rect(10, 75, 100, 50), cells[4].ScreenRect); // the inactive cell is skipped
        // Third in the second row: x = 10 + 2 × 110 = 230 and y = 20 + 50 + 5 = 75.
        Near(new Rect(230, 75, 100, 50), cells[6].ScreenRect);
        // Six active cells fill two rows, so the fitted height is 125, replacing the 10 set at
        // first.
        Assert.Equal(20 + 2 * 50 + 5, content.SizeDelta.Y);
    }

    [Fact]
    public void WorldSpaceCanvas_FollowsItsObjectOnScreen_AndHidesBehindTheCamera()
    {
        var go = new GameObject("bar");
        var world = go.AddComponent<Canvas>();
        world.RenderMode = RenderMode.WorldSpace;
        world.WorldUnitsPerCanvasUnit = 0.01f;
        // A camera seeing x → screen x at 100 px per metre, y up → screen up, nothing behind z < 0.
        world.WorldToScreen = p => p.Z < 0 ? null : new Vector2(960 + p.X * 100, 540 - p.Y * 100);
        // At 0.01 world units per canvas unit and 100 pixels per world unit, one canvas unit is
        // one pixel.
        world.RectTransform.SizeDelta = new Vector2(200, 20);
        var fill = RectTransform.Create("fill", world).Stretch();

        go.Transform.Position = new Vector3(2, 1, 5);
        // The object at (2,1) projects to (1160, 440), and the bar is centred on that point.
        Near(new Rect(1160 - 100, 440 - 10, 200, 20), fill.ScreenRect);

        go.Transform.Position = new Vector3(0, 0, -1);
        // Behind the camera the projection returns null, and the rect becomes empty instead of
        // keeping its last place.
        Assert.Equal(default, fill.ScreenRect);
    }
}
