using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Asks for the screenshots and ends the frame's list at Order 1000, handing it to the render thread
/// (<see cref="Gl.Submit"/>). The frame reaches the screen when the next one starts playing
/// (<see cref="RaylibRenderer"/>), so a software rasteriser fills it while the next frame is simulated instead of
/// holding this one up.
/// </summary>
public sealed class RaylibPresenter : RuntimeSystem
{
    readonly RenderWorld _world;
    readonly RaylibPainter _painter;
    readonly RaylibRenderer _renderer;

    internal RaylibPresenter(RenderWorld world, RaylibPainter painter, RaylibRenderer renderer)
    {
        _world = world;
        _painter = painter;
        _renderer = renderer;
    }

    public override int Order => 1000;

    public override void OnRender()
    {
        _painter.ResetFrame();
        var shots = _world.Display.Screenshots;
        // The 2D batch is still pending: draw it before reading the pixels back or handing the frame on.
        Gl.DrawRenderBatchActive();
        while (shots.Count > 0) Gl.Screenshot(shots.Dequeue());
        _renderer.EndFrame();
    }
}
