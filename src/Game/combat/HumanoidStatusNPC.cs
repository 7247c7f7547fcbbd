using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>
/// The health of a pooled NPC human. So far what a blast asks of it: whether it may be knocked down, and the
/// knock-down itself, which comes with the NPCs' ragdolls and until then leaves the NPC standing.
/// </summary>
public class HumanoidStatusNPC : BaseStatusNPC
{
    public const string HipsPath = "metarig/hips";

    public bool Ragdollable = true;
    /// <summary>The NPC's ragdoll template.</summary>
    public GameObject? Ragdoll;

    /// <summary>Knocks the NPC down and throws its ragdoll's hips with <paramref name="forceVector"/> as an impulse.</summary>
    public virtual void ReplaceOnRagdoll(bool canWakeUp, Vector3 forceVector, DamageType damageType) { }
}
