using Engine;

namespace Game.Combat;

/// <summary>On a ragdoll template: which power's look the body shows. The looks themselves come with the power effects.</summary>
public class EffectDifferentiator : Behaviour
{
    public RagdollType type;
    /// <summary>Set when a kill really spawned the ragdoll, not a pool refill.</summary>
    public bool isActualSpawm;
}
