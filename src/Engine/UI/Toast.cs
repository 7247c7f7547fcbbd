/*
 * Queues short messages and shows them one at a time. The static class forwards to a system on the
 * current runtime, created at the first message. That system counts the shown message down each
 * update, takes the next when time runs out, and draws it with a fade at both ends.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Short messages shown one after another at the bottom of the screen, over everything else.</summary>
public static class Toast
{
    public const float ShortSeconds = 2f, LongSeconds = 3.5f;

    public static void Show(string message, bool isLong = false) => Show(message, isLong ? LongSeconds : ShortSeconds);

    public static void Show(string message, float seconds) => ToastSystem.Of(EngineRuntime.RequireCurrent()).Show(message, seconds);

    /// <summary>The message on screen now, or null.</summary>
    public static string? Current => EngineRuntime.Current?.GetSystem<ToastSystem>()?.Current;
}

/// <summary>Times and draws the toasts (real time, so they run out while the game is paused).</summary>
public sealed class ToastSystem : RuntimeSystem
{
    const float Fade = 0.25f;
    readonly Queue<(string text, float seconds)> _queue = new();
    float _left, _length;

    /// <summary>
    /// Higher than UISystem's 100, since toasts must draw after the canvases to cover them.
    /// </summary>
    public override int Order => 200;

    public static ToastSystem Of(EngineRuntime rt) => rt.GetOrAddSystem<ToastSystem>();

    public string? Current { get; private set; }
    public int Pending => _queue.Count;

    public void Show(string message, float seconds)
    {
        if (string.IsNullOrEmpty(message)) return;
        // The minimum keeps a zero or negative time from ending the message at once.
        _queue.Enqueue((message, MathF.Max(0.1f, seconds)));
        if (Current == null) Next();
    }

    void Next()
    {
        if (_queue.Count == 0) { Current = null; return; }
        var (text, seconds) = _queue.Dequeue();
        Current = text;
        // _left counts down while _length stays, so the drawing can tell the time elapsed.
        _left = _length = seconds;
    }

    public override void OnUpdate()
    {
        if (Current == null) return;
        _left -= EngineRuntime.RequireCurrent().Clock.UnscaledDeltaTime;
        if (_left <= 0f) Next();
    }

    public override void OnRender()
    {
        var p = Painter.Current;
        if (p == null || Current == null) return;
        // The nearer end sets the fade: 0.125 s from the end gives 0.5, and the middle clamps to
        // 1.
        float alpha = Mathf.Clamp01(MathF.Min(_left, _length - _left + 0.001f) / Fade);
        var screen = p.ScreenSize;
        // Sizes are for a 1080-pixel-high screen; at 720 the 30-pixel text becomes 20.
        float k = screen.Y / 1080f;
        float size = 30f * k;
        var ts = p.MeasureText(Current, size);
        float padX = 28f * k, padY = 16f * k;
        var box = new Rect((screen.X - ts.X) / 2f - padX, screen.Y - 150f * k - ts.Y - padY, ts.X + 2 * padX, ts.Y + 2 * padY);
        p.FillRoundedRect(box, 0.5f, new Color(0.08f, 0.08f, 0.1f, 0.85f * alpha));
        p.DrawText(Current, new Vector2(box.X + padX, box.Y + padY), size, new Color(1, 1, 1, alpha));
    }
}
