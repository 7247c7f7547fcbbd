using Engine;

namespace Game.UI;

/// <summary>A hero pod in the world: the card-shop hero it offers.</summary>
public class CharacterBox : Behaviour
{
    public int itemIndex;
}
