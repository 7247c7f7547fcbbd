using Engine;

namespace Game.Character;

/// <summary>The visible rope shot from the hero's hand. The motor keeps a handle to it; the rope itself comes with the rope stage.</summary>
public class Rope : Behaviour
{
    /// <summary>The rope's line is shown; nothing shows it until the rope is built.</summary>
    public bool IsVisible => false;

    public void Disable() { }
}
