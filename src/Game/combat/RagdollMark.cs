using Engine;

namespace Game.Combat;

/// <summary>Marks a ragdoll bone, so explosions find the ragdoll it belongs to.</summary>
public class RagdollMark : Component
{
}
