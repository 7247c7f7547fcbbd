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
        while (shots.Count > 0) Screenshots.Write(shots.Dequeue());
        R.EndDrawing();
    }
}
