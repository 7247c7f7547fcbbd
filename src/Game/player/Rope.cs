using Engine;

namespace Game.Character;

/// <summary>The visible rope shot from the hero's hand. The motor keeps a handle to it; the rope itself comes with the rope stage.</summary>
public class Rope : Behaviour
{
    public void Disable() { }
}
