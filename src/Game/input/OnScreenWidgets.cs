using System.Numerics;
using Engine;
using Engine.UI;
using Game.Cameras;

namespace Game.Core;

/// <summary>
/// Tells the desktop bindings which mouse presses the on-screen controls take: a press belongs to a widget unless
/// the topmost UI object under it is a surface the mouse passes through, the camera's drag panel or a look pad.
/// </summary>
public sealed class OnScreenWidgets(EngineRuntime runtime)
{
    public bool TakesPress(Vector2 screenPoint)
    {
        var top = UISystem.Of(runtime).Raycast(screenPoint);
        if (top == null) return false;
        return top.GetComponent<TouchInput>() == null && top.GetComponent<TouchPad>() == null;
    }
}
