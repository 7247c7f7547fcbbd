/*
 * Drives the debug GUI rows with a scripted mouse and keyboard and checks the values they edit.
 * The window registers as a GUI handler and draws its rows during a host frame, while the typist
 * supplies input and the stub painter records drawn text. A test sets the typist's fields, runs
 * frames, then reads the window's fields or the painter's list.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;

namespace Game.Tests.Cameras;

public class GuiRowsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Painter2DStub _painter = new();
    readonly Window _window = new();
    readonly Typist _keys = new();

    public GuiRowsTests()
    {
        // The painter has to be current before the first frame draws any rows.
        Painter.Current = _painter;
        InputSystem.Of(_host.Runtime).Sources.Add(_keys);
        DebugGui.Register(_window);
    }

    public void Dispose() => _host.Dispose();

    sealed class Window : IDebugGuiHandler
    {
        public string Name = "cam";
        public float Distance = 5f;
        public Vector3 Offset = new(1, 2, 3);
        /// <summary>
        /// These latch through |= below, because a row reports a change only in the pass where it
        /// happens and later passes would overwrite it.
        /// </summary>
        public bool NameChanged, OffsetChanged;

        public void OnDebugGui()
        {
            GUIUtils.BeginRows(new Rect(0, 0, 400, 300));
            NameChanged |= GUIUtils.String("Name", ref Name);
            GUIUtils.SliderEdit("Distance", 1f, 10f, ref Distance);
            OffsetChanged |= GUIUtils.Vector3("Offset", ref Offset);
            int index = 0;
            // No test clicks this row, so a reported selection would mean that input leaked from
            // another one.
            Assert.False(GUIUtils.Selection("Mode", ["a", "b"], ref index));
        }
    }

    sealed class Typist : IInputSource
    {
        public Vector2 Mouse;
        public bool Down;
        public string Text = "";
        public void Poll(InputState state)
        {
            state.MousePosition = Mouse;
            state.SetMouseButton(0, Down);
            foreach (char c in Text) state.AddTypedChar(c);
            // Text is cleared once delivered, so it is typed a single time; mouse position and
            // button persist until a test changes them.
            Text = "";
        }
    }

    /// <summary>
    /// Press and release need separate frames, since a state is polled once per frame.
    /// </summary>
    void Click(Vector2 at)
    {
        _keys.Mouse = at;
        _keys.Down = true;
        _host.Frame();
        _keys.Down = false;
        _host.Frame();
    }

    [Fact]
    public void TextRow_TakesTypedCharactersAfterAClickOnItsField()
    {
        // The field begins right of the label column, so 20 past it at height 10 hits the first
        // row; typing "era" then extends "cam".
        Click(new Vector2(GUIUtils.labelMaxWidth + 20, 10));
        _keys.Text = "era";
        _host.Frame();
        Assert.Equal("camera", _window.Name);
        Assert.True(_window.NameChanged);
        Assert.False(_window.OffsetChanged);
    }

    [Fact]
    public void SliderRow_ClampsAndLabelsSitInTheirColumn()
    {
        _host.Frame();
        Assert.Contains(_painter.Texts, t => t.text == "Distance" && t.at.X < GUIUtils.labelMaxWidth);
        _keys.Mouse = new Vector2(399, 40);
        _keys.Down = true;
        _host.Frame();
        // The button is still held, so the drag goes on far outside the 400 wide area and the
        // value must stop at the maximum of 10.
        _keys.Mouse = new Vector2(2000, 40);
        _host.Frame();
        Assert.Equal(10f, _window.Distance);
    }
}

/// <summary>
/// Stands in for a real painter: shapes, textures and clips are dropped, and only text with its
/// position is kept.
/// </summary>
sealed class Painter2DStub : IPainter2D
{
    public readonly List<(string text, Vector2 at)> Texts = new();
    public Vector2 ScreenSize => new(1280, 720);
    public void FillRect(Rect r, Color c) { }
    public void FillRoundedRect(Rect r, float roundness, Color c) { }
    public void DrawRectLines(Rect r, float thickness, Color c) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
    public void FillCircle(Vector2 centre, float radius, Color c) { }
    public void FillCircleSector(Vector2 centre, float radius, float startDeg, float endDeg, Color c) { }
    public void DrawTexture(Texture2D texture, Rect destination, Rect sourceUv, Color tint) { }
    public void DrawText(string text, Vector2 position, float size, Color c, bool bold = false) => Texts.Add((text, position));
    /// <summary>
    /// A made-up but steady metric of half the size per character: eight characters at size 10
    /// measure 40 by 10.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);
    public void PushClip(Rect r) { }
    public void PopClip() { }
}
