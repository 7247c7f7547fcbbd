using Engine;

namespace Game.Character;

/// <summary>The hero's physical swing on a spring joint. The motor keeps a handle to it; the swing itself comes with the rope.</summary>
public class Swing : Behaviour
{
    /// <summary>The swing's line has points; it has none until the swing is built.</summary>
    public bool HasLinePoints => false;

    public void StartSwing() { }

    public void StopSwing() { }
}
