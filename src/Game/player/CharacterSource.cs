using Engine;

namespace Game.Character;

/// <summary>Marks the hero's body for the triggers that react to the hero while it drives.</summary>
public class CharacterSource : Behaviour
{
}
