using Engine;

namespace Game.Combat;

/// <summary>A trigger volume that lists what is inside while active; only the component itself exists so far.</summary>
public class EffectArea : Behaviour
{
}
