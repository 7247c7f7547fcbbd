using Engine;
using Engine.Rendering;

namespace Game.Core;

/// <summary>The window's own key: full screen on and off. The host carries out the request.</summary>
public sealed class WindowKeys : RuntimeSystem
{
    public override void OnUpdate()
    {
        if (!Engine.Input.GetButtonDown(DesktopBindings.FullScreen)) return;
        var display = RenderWorld.Of(EngineRuntime.RequireCurrent()).Display;
        display.RequestedFullScreen = !(display.RequestedFullScreen ?? display.FullScreen);
    }
}
