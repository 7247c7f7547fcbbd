/*
 * Measures the bytes the UI allocates per run of frames, first with the bare systems and then with
 * masks, scrolling, buttons, rich text, a grid, a tween, a toast and a moving finger. The
 * difference must stay near zero. Both measurements run on the test's thread after warm-up frames,
 * as first-use caches would otherwise count.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A painter that draws nothing, so only the UI's own allocations show.</summary>
sealed class NullPainter : IPainter2D
{
    public Vector2 ScreenSize => new(1920, 1080);
    public void FillRect(Rect r, Color c) { }
    public void FillRoundedRect(Rect r, float roundness, Color c) { }
    public void DrawRectLines(Rect r, float thickness, Color c) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
    public void FillCircle(Vector2 centre, float radius, Color c) { }
    public void FillCircleSector(Vector2 centre, float radius, float startDeg, float endDeg, Color c) { }
    public void DrawTexture(Texture2D texture, Rect destination, Rect sourceUv, Color tint) { }
    public void DrawText(string text, Vector2 position, float size, Color c, bool bold = false) { }
    /// <summary>
    /// A made-up size that needs no font but still gives layout real numbers: 4 characters at size
    /// 20 measure 40 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);
    public void PushClip(Rect r) { }
    public void PopClip() { }
}

public class AllocationTests : UiFixture
{
    /// <summary>
    /// Counts the calling thread only, and includes whatever beforeFrame allocates.
    /// </summary>
    long Allocated(int frames, Action? beforeFrame = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke();
            Host.Frame();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void SteadyFrames_WithWidgetsPointerAndTweens_AllocateNothing()
    {
        Painter.Current = new NullPainter();
        // The same systems run in both measurements, so only the widgets' own work differs.
        TweenSystem.Of(Host.Runtime);
        ToastSystem.Of(Host.Runtime);
        Host.Frames(10);
        long baseline = Allocated(60);
        var view = Box("view", Canvas, Vector2.Zero, new Vector2(600, 500), new Vector2(600, 400));
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("content", view);
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        snap.Content = content;
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("p" + i);
            p.AddComponent<RectTransform>().SizeDelta = new Vector2(500, 300);
            p.AddComponent<Image>();
            p.AddComponent<Button>();
            RectTransform.Create("t", p.Transform).GameObject.AddComponent<Text>().Content = "<b>Hero</b> <color=#FF0000>1</color>";
            snap.Add(p, i);
        }
        var grid = RectTransform.Create("grid", Canvas).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<GridLayoutGroup>();
        for (int i = 0; i < 6; i++) Box("c" + i, grid, Vector2.Zero, Vector2.Zero, Vector2.One);
        var mover = new GameObject("m").Transform;
        // The tween and the toast last 100 seconds, so that they are still active while the frames
        // are measured.
        Tween.Move(mover, new Vector3(100, 0, 0), 100f);
        Toast.Show("hi", 100f);

        Finger.Press(new Vector2(700, 500));
        Host.Frames(30);
        Finger.MoveTo(new Vector2(650, 500));
        Host.Frames(30); // warm up: first-use caches, listener snapshots

        int step = 0;
        // Created before the measurement so the delegate itself is not counted. It drags one pixel
        // left per frame, from 650 down to 591.
        var moves = () => Finger.MoveTo(new Vector2(650 - step++, 500));
        long allocated = Allocated(60, moves);
        // 512 bytes allow for stray one-time costs but not for one object per frame: 60 objects of
        // 24 bytes would already be 1440.
        Assert.True(allocated - baseline < 512, $"{allocated - baseline} bytes over 60 frames");
    }
}
