/*
 * Provides the base that the UI tests derive from and the painter they inspect. Input is scripted
 * by setting the finger's state and then running a frame; nothing reaches the UI until the host
 * steps. Click and Drag wrap that pattern, and Box builds the usual test object. RecordingPainter
 * draws nothing and keeps the calls in order together with their arguments.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a screen size, one overlay canvas, an event system and a scripted finger.</summary>
public class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;
    public readonly EventSystem Events;
    public readonly ScriptedPointer Finger = new();

    public UiFixture(float width = 1920, float height = 1080)
    {
        // The field initializers have already created the host, which the Screen property needs.
        // The size is set before the canvas exists, so the canvas never sees a screen without one.
        Screen = new Vector2(width, height);
        InputSystem.Of(Host.Runtime).Sources.Add(Finger);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public Vector2 Screen
    {
        get => InputSystem.Of(Host.Runtime).State.ScreenSize;
        set => InputSystem.Of(Host.Runtime).State.ScreenSize = value;
    }

    /// <summary>
    /// xUnit disposes the instance after each test, so each test has a host of its own.
    /// </summary>
    public virtual void Dispose() => Host.Dispose();

    /// <summary>
    /// The pivot is fixed to the middle, so position gives the centre of the box relative to the
    /// anchor. The Image makes the box both visible and hittable; pass false for graphic to get a
    /// bare rectangle.
    /// </summary>
    public RectTransform Box(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, bool graphic = true)
    {
        var rt = RectTransform.Create(name, parent).Place(anchor, new Vector2(0.5f), position, size);
        if (graphic) rt.GameObject.AddComponent<Image>();
        return rt;
    }

    public static Vector2 Centre(RectTransform rt) => rt.ScreenRect.Center;

    /// <summary>
    /// Press and release each get a frame of their own, so the event system sees the pointer down
    /// before it sees it up.
    /// </summary>
    public void Click(Vector2 at)
    {
        Finger.Press(at);
        Host.Frame();
        Finger.Release();
        Host.Frame();
    }

    /// <summary>Press, move in steps to the end, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Finger.Press(from);
        Host.Frame();
        for (int i = 1; i <= steps; i++)
        {
            // The cast avoids integer division. From x 1000 to 880 in two steps this visits 940
            // and 880; the last step lands on the end point. With zero steps the finger is
            // released where it was pressed.
            Finger.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Host.Frame();
        }
        Finger.Release();
        Host.Frame();
    }
}

/// <summary>Records what the UI draws; text is measured as half its size per character.</summary>
public sealed class RecordingPainter : IPainter2D
{
    /// <summary>
    /// Holds the order across all kinds of calls, while the typed lists beside it keep the
    /// arguments of one kind each.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(string text, Vector2 at, float size, Color color, bool bold)> Texts = new();
    public readonly List<(Rect rect, Color color)> Fills = new();
    public readonly List<(Vector2 centre, float radius, float start, float end)> Sectors = new();
    public readonly List<Rect> Clips = new();

    public Vector2 ScreenSize { get; set; } = new(1920, 1080);
    /// <summary>
    /// Rounded rectangles and unturned textures also go into Fills, so its count covers all three;
    /// turned textures go into Turned instead.
    /// </summary>
    public void FillRect(Rect r, Color c) { Fills.Add((r, c)); Calls.Add("rect"); }
    public void FillRoundedRect(Rect r, float roundness, Color c) { Fills.Add((r, c)); Calls.Add("round"); }
    public void DrawRectLines(Rect r, float thickness, Color c) => Calls.Add("lines");
    public readonly List<(Rect rect, float thickness, Color color)> Outlines = new();
    public void DrawRoundedRectLines(Rect r, float roundness, float thickness, Color c) { Outlines.Add((r, thickness, c)); Calls.Add("round lines"); }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => Calls.Add("line");
    public void FillCircle(Vector2 centre, float radius, Color c) => Calls.Add("circle");
    public void FillCircleSector(Vector2 centre, float radius, float startDeg, float endDeg, Color c) { Sectors.Add((centre, radius, startDeg, endDeg)); Calls.Add("sector"); }
    public void DrawTexture(Texture2D texture, Rect destination, Rect sourceUv, Color tint) { Fills.Add((destination, tint)); Calls.Add("texture"); }
    public readonly List<(Rect rect, Vector2 pivot, float degrees)> Turned = new();
    public void DrawTextureRotated(Texture2D? texture, Rect destination, Rect sourceUv, Vector2 pivot, float degrees, Color tint) { Turned.Add((destination, pivot, degrees)); Calls.Add("turned"); }
    public void DrawText(string text, Vector2 position, float size, Color c, bool bold = false) { Texts.Add((text, position, size, c, bold)); Calls.Add("text:" + text); }
    /// <summary>
    /// A fixed width per character makes text layout predictable without a font: ten characters at
    /// size 40 measure 200 × 40.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);
    /// <summary>
    /// Clips are only recorded, not applied: a fill outside the clip would still show up in Fills.
    /// </summary>
    public void PushClip(Rect r) { Clips.Add(r); Calls.Add("clip"); }
    public void PopClip() => Calls.Add("unclip");
    /// <summary>
    /// Empties the lists but leaves ScreenSize. A new list must be added here, or its entries
    /// survive into the next part of a test.
    /// </summary>
    public void Clear() { Calls.Clear(); Texts.Clear(); Fills.Clear(); Sectors.Clear(); Clips.Clear(); Outlines.Clear(); Turned.Clear(); }
}
