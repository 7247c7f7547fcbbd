/*
 * Draws one outlined image through a recording painter and checks the order, place, thickness and
 * colour of what was drawn.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageOutlineTests : UiFixture
{
    [Theory]
    [InlineData(0.55f, new[] { "round", "round lines" })]
    [InlineData(0f, new[] { "round lines" })]    // a clear face still shows its ring
    public void AnOutlinedImage_DrawsItsLineOverItsFill_ScaledWithTheCanvas(float faceAlpha, string[] calls)
    {
        // At 1280 by 720 canvas scale and pixels differ, so an unscaled outline would show as 3
        // instead of 2.
        var painter = new RecordingPainter { ScreenSize = new Vector2(1280, 720) };
        Engine.Rendering.Painter.Current = painter;
        var image = Box("button", Canvas, Vector2.Zero, new Vector2(300, 300), new Vector2(150, 150)).GameObject.GetComponent<Image>()!;
        image.Color = new Color(0.1f, 0.1f, 0.1f, faceAlpha);
        image.Roundness = 1f;
        image.OutlineWidth = 3f;
        image.OutlineColor = new Color(1f, 1f, 1f, 0.5f);
        Host.Frame();

        // Order matters: the line comes after the fill and so lies on top. A fully clear fill is
        // not drawn at all.
        Assert.Equal(calls, painter.Calls);
        var (rect, thickness, colour) = painter.Outlines[0];
        Assert.Equal(image.RectTransform.ScreenRect, rect);
        Assert.Equal(2f, thickness, 3);   // 3 canvas units on a two-thirds scale
        Assert.Equal(0.5f, colour.A, 3);
    }
}
