using Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Writes asked-for screenshots and presents the frame at Order 1000.</summary>
public sealed class RaylibPresenter : RuntimeSystem
{
    readonly RenderWorld _world;
    readonly RaylibPainter _painter;

    internal RaylibPresenter(RenderWorld world, RaylibPainter painter)
    {
        _world = world;
        _painter = painter;
    }

    public override int Order => 1000;

    public override void OnRender()
    {
        _painter.ResetFrame();
        var shots = _world.Display.Screenshots;
        // The 2D batch is still pending: draw it before reading the pixels back.
        if (shots.Count > 0) Rlgl.DrawRenderBatchActive();
        while (shots.Count > 0) Screenshot(shots.Dequeue());
        R.EndDrawing();
    }

    static void Screenshot(ScreenshotRequest req)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(req.Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = R.LoadImageFromScreen();
            if (req.Scale > 1) R.ImageResize(ref image, image.Width * req.Scale, image.Height * req.Scale);
            bool ok = R.ExportImage(image, req.Path);
            R.UnloadImage(image);
            if (ok) Log.Info("Render", $"Screenshot written to {req.Path}");
            else Log.Error("Render", $"Could not write the screenshot {req.Path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Render", $"Could not write the screenshot {req.Path}: {e.Message}");
        }
    }
}
