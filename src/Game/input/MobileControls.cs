using Engine;

namespace Game.Cameras;

/// <summary>The camera framework's touch layout host; the live game switches it on when a scene carries one.</summary>
public sealed class MobileControls : Behaviour
{
}
