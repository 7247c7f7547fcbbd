using Engine;

namespace Game.Combat;

/// <summary>Base of the pooled effect objects the combat code places and starts.</summary>
public class Effect : Behaviour
{
}
