using Engine;

namespace Game.Character.CharacterController;

/// <summary>Base of everything that takes damage; only the component itself exists so far.</summary>
public class HitEntity : Behaviour
{
}
