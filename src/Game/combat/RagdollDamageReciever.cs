namespace Game.Combat;

/// <summary>A hit box on one ragdoll bone; its hits belong to the ragdoll's <see cref="RdStatus"/>.</summary>
public class RagdollDamageReciever : HitEntity
{
    public RagdollStatus? RdStatus;
}
