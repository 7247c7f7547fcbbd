using Engine;

namespace Game.Combat;

/// <summary>Marks a ragdoll bone, so a blast knows to push it.</summary>
public class RagdollMark : Behaviour
{
}
