/*
 * Checks that a canvas nested inside another is not drawn a second time in its own right: one
 * image in the inner canvas must give exactly one recorded fill per frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class NestedCanvasTests : UiFixture
{
    [Fact]
    public void NestedCanvas_IsDrawnOnceWithItsParent()
    {
        var painter = new Engine.Tests.UI.RecordingPainter();
        Engine.Rendering.Painter.Current = painter;
        var holder = RectTransform.Create("holder", Canvas).Stretch();
        var inner = holder.GameObject.AddComponent<Canvas>();
        inner.SortingOrder = 3;
        Box("img", holder, Vector2.Zero, new Vector2(50, 50), new Vector2(20, 20));
        Host.Frame();
        Assert.Single(painter.Fills);
    }
}
