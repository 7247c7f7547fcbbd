/*
 * Covers how pointer input turns into events: click and drag order, hit testing, selection and the
 * mouse as a source. Probe components append each event to one static journal, and the tests
 * compare it as an ordered list, so a change in the order of events fails them as much as a
 * missing event. Hit tests skip the finger and ask the UI system directly which object lies at a
 * point.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared journal.</summary>
public class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Static so that all probes in a scene share one order of events. The PointerTests constructor
    /// replaces it, and xUnit builds a new instance for each test, so no entries carry over.
    /// </summary>
    public static List<string> Journal = new();
    public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}.down");
    public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}.up");
    public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}.click");
    public void OnPointerEnter(PointerEventData e) => Journal.Add($"{Name}.enter");
    public void OnPointerExit(PointerEventData e) => Journal.Add($"{Name}.exit");
}

/// <summary>
/// Writes to the same journal as PointerProbe, so drag events can be ordered against press and
/// click events, also between different objects.
/// </summary>
public class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<Vector2> Positions = new();
    public Vector2 PressPosition;
    public void OnBeginDrag(PointerEventData e) { PointerProbe.Journal.Add($"{Name}.begin"); PressPosition = e.PressPosition; }
    /// <summary>
    /// Successive drags collapse into one entry, which keeps the expected lists independent of the
    /// number of steps; another event in between starts a new entry. Positions still receives every
    /// drag. The journal must not be empty here, which the begin entry ensures.
    /// </summary>
    public void OnDrag(PointerEventData e) { if (PointerProbe.Journal[^1] != $"{Name}.drag") PointerProbe.Journal.Add($"{Name}.drag"); Positions.Add(e.Position); }
    public void OnEndDrag(PointerEventData e) => PointerProbe.Journal.Add($"{Name}.end");
}

public class PointerTests : UiFixture
{
    public PointerTests() => PointerProbe.Journal = new();

    RectTransform Probe(string name, Component parent, Vector2 pos, Vector2 size)
    {
        // The zero anchor makes pos the centre of the box, measured from the parent's corner.
        var rt = Box(name, parent, new Vector2(0, 0), pos, size);
        rt.GameObject.AddComponent<PointerProbe>();
        return rt;
    }

    [Fact]
    public void Click_IsEnterDownUpClickExit()
    {
        var b = Probe("b", Canvas, new Vector2(200, 200), new Vector2(100, 100));
        Click(Centre(b));
        // The exit at the end comes from the finger: once it lifts there is no pointer left over
        // the object.
        Assert.Equal(["b.enter", "b.down", "b.up", "b.click", "b.exit"], PointerProbe.Journal);
    }

    [Fact]
    public void DragOut_ReleasesWithoutClick()
    {
        var b = Probe("b", Canvas, new Vector2(200, 200), new Vector2(100, 100));
        // Nothing here handles drags, so the press stays with b. It gets its up event although the
        // pointer is elsewhere by then, but no click.
        Drag(Centre(b), new Vector2(600, 600));
        Assert.Equal(["b.enter", "b.down", "b.exit", "b.up"], PointerProbe.Journal);
    }

    [Fact]
    public void MoveUnderThreshold_StillClicks_MovingBackInsideClicksToo()
    {
        var b = Probe("b", Canvas, new Vector2(200, 200), new Vector2(100, 100));
        var c = Centre(b);
        // Five pixels stay below the drag threshold, so this is still a click.
        Drag(c, c + new Vector2(5, 0));
        Assert.Contains("b.click", PointerProbe.Journal);

        PointerProbe.Journal.Clear();
        Finger.Press(c);
        Host.Frame();
        // Leaving does not cancel the press for good: what counts is that the pointer is over b
        // again at release.
        Finger.MoveTo(new Vector2(900, 900));
        Host.Frame();
        Finger.MoveTo(c);
        Host.Frame();
        Finger.Release();
        Host.Frame();
        Assert.Equal(1, PointerProbe.Journal.Count(s => s == "b.click"));
    }

    [Fact]
    public void DragOnButtonInsideDragArea_ParentTakesTheDragAndTheButtonLosesTheClick()
    {
        var area = Box("area", Canvas, Vector2.Zero, new Vector2(500, 500), new Vector2(800, 800));
        var drag = area.GameObject.AddComponent<DragProbe>();
        var b = Probe("b", area, new Vector2(400, 400), new Vector2(100, 100));
        var from = Centre(b);

        Drag(from, from + new Vector2(0, 120), steps: 4);

        // The steps are 30 pixels. The first passes the threshold: area begins the drag, b gets
        // its up at once and loses the press, and area gets a drag. The second puts the pointer 60
        // from the centre, outside b's half height of 50, so the exit falls between two drag
        // entries.
        Assert.Equal(["b.enter", "b.down", "area.begin", "b.up", "area.drag", "b.exit", "area.drag", "area.end"], PointerProbe.Journal);
        // The event keeps the point of the press, not the point where the threshold was passed.
        Assert.Equal(from, drag.PressPosition);
        Assert.Equal(from + new Vector2(0, 120), drag.Positions[^1]);
        Assert.DoesNotContain("b.click", PointerProbe.Journal);
    }

    [Fact]
    public void DragOnTheObjectThatHandlesIt_KeepsItsClick()
    {
        var b = Probe("b", Canvas, new Vector2(300, 300), new Vector2(400, 400));
        b.GameObject.AddComponent<DragProbe>();
        var c = Centre(b);
        Drag(c, c + new Vector2(50, 0));
        // Here the pressed object and the drag handler are the same, so the press is not taken
        // away. The pointer moves 50 of the 200 to the edge and is released inside, which gives a
        // click, raised before the end of the drag.
        Assert.Equal(["b.enter", "b.down", "b.begin", "b.drag", "b.up", "b.click", "b.end", "b.exit"], PointerProbe.Journal);
    }

    [Fact]
    public void HitTest_TopmostSiblingWins_NonTargetsPassThrough()
    {
        var under = Probe("under", Canvas, new Vector2(300, 300), new Vector2(200, 200));
        var over = Probe("over", Canvas, new Vector2(300, 300), new Vector2(200, 200));
        var ui = UISystem.Of(Host.Runtime);
        // Both boxes cover the same area; the sibling added later lies on top. Taking it out as a
        // target, then deactivating the other, uncovers the next layer each time until nothing is
        // left.
        Assert.Equal(over.GameObject, ui.Raycast(new Vector2(300, 300)));

        over.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal(under.GameObject, ui.Raycast(new Vector2(300, 300)));

        under.GameObject.SetActive(false);
        Assert.Null(ui.Raycast(new Vector2(300, 300)));
    }

    [Fact]
    public void HitTest_MaskClipsChildren_CanvasGroupCanLetThrough()
    {
        var ui = UISystem.Of(Host.Runtime);
        var back = Probe("back", Canvas, new Vector2(960, 540), new Vector2(1920, 1080));
        var view = Box("view", Canvas, Vector2.Zero, new Vector2(300, 300), new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask2D>();
        // The view covers x 200 to 400 on screen and the item x 300 to 500, so 350 is inside the
        // mask and 450 is over the part that is cut off.
        var item = Probe("item", view, new Vector2(200, 100), new Vector2(200, 200)); // half outside the view, right

        Assert.Equal(item.GameObject, ui.Raycast(new Vector2(350, 300)));  // inside the mask
        Assert.Equal(back.GameObject, ui.Raycast(new Vector2(450, 300)));  // item's part outside the mask

        var group = view.GameObject.AddComponent<CanvasGroup>();
        // The group sits on the view, yet it takes the child out of hit testing as well, so the
        // point falls through to the back.
        group.BlocksRaycasts = false;
        Assert.Equal(back.GameObject, ui.Raycast(new Vector2(350, 300)));

        group.BlocksRaycasts = true;
        group.Alpha = 0f; // invisible still blocks
        Assert.Equal(item.GameObject, ui.Raycast(new Vector2(350, 300)));
    }

    [Fact]
    public void HitTest_HigherSortingOrderCanvasComesFirst()
    {
        var ui = UISystem.Of(Host.Runtime);
        Probe("low", Canvas, new Vector2(100, 100), new Vector2(100, 100));
        var top = new GameObject("Top").AddComponent<Canvas>();
        top.SortingOrder = 5;
        var high = Probe("high", top, new Vector2(100, 100), new Vector2(100, 100));
        Assert.Equal(high.GameObject, ui.Raycast(new Vector2(100, 100)));
        // The order is read at each hit test: no frame runs between the change and the next query.
        top.SortingOrder = -5;
        Assert.NotEqual(high.GameObject, ui.Raycast(new Vector2(100, 100)));
    }

    [Fact]
    public void Press_SelectsTheSelectable_PressOnNothingClearsIt()
    {
        var rt = Box("b", Canvas, Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100));
        rt.GameObject.AddComponent<Button>();
        Click(Centre(rt));
        Assert.Equal(rt.GameObject, Events.CurrentSelectedGameObject);
        // No object lies at this point, and a press on nothing clears the selection.
        Click(new Vector2(1500, 900));
        Assert.Null(Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void MouseWithoutTouches_ClicksToo()
    {
        var mouse = new MouseSource();
        // The fixture's finger has to go, so that the mouse is the only source of input.
        InputSystem.Of(Host.Runtime).Sources.Clear();
        InputSystem.Of(Host.Runtime).Sources.Add(mouse);
        var b = Probe("b", Canvas, new Vector2(200, 200), new Vector2(100, 100));
        mouse.Position = Centre(b);
        // A frame with the button up lets the mouse hover first, which is why enter comes before
        // the press. After release the mouse is still over b, so unlike with a finger there is no
        // exit.
        Host.Frame();
        mouse.Held = true;
        Host.Frame();
        mouse.Held = false;
        Host.Frame();
        Assert.Equal(["b.enter", "b.down", "b.up", "b.click"], PointerProbe.Journal);
    }
}

sealed class MouseSource : IInputSource
{
    public Vector2 Position;
    public bool Held;
    public void Poll(InputState s) { s.MousePosition = Position; s.SetMouseButton(0, Held); }
}
