/*
 * Covers two overlays that live outside the canvas tree: the queue of toasts and the
 * immediate-mode debug windows. Both are driven by stepping the host and are observed through a
 * recording painter or through state that a handler changes. The debug GUI runs its handlers only
 * while a painter is set, so the order of setup matters in that test.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class OverlayTests : UiFixture
{
    [Fact]
    public void Toasts_ShowOneAfterAnotherInRealTime()
    {
        // With game time stopped, the toasts can only move on by real time. The short one is gone
        // after 2.1 s; the long one is gone after a further 3.5 s.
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
            // The content origin lies (8, 32) inside the window, and control rectangles count from
            // there: the button at (0, 30) covers x 108 to 208 and y 162 to 192 on screen.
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

        // The track is 200 wide for values 0 to 10, so 50 along it gives 2.5 and 150 along it
        // gives 7.5.
        Finger.Press(new Vector2(108 + 50, 252));
        Host.Frame();
        Finger.MoveTo(new Vector2(108 + 150, 400)); // held: follows the pointer anywhere
        Host.Frame();
        Finger.Release();
        Host.Frame();
        Assert.Equal(7.5f, tool.Value, 3);

        // Drag the window by its title bar; controls move with it.
        Drag(new Vector2(200, 110), new Vector2(400, 310), steps: 2);
        // The window moved by (200, 200), so the point that hit the button at (150, 175) is now
        // (350, 375).
        Click(new Vector2(350, 375));
        Assert.Equal(2, tool.Clicks);
        DebugGui.Unregister(tool);
    }
}
