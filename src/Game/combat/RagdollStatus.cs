namespace Game.Combat;

/// <summary>The health of a living ragdoll; the knock-down and getting up come with the ragdolls.</summary>
public class RagdollStatus : HitEntity
{
}
