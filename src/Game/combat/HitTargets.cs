using Engine;

namespace Game.Combat;

/// <summary>
/// A hit box on one body part of an NPC; whatever hurts the part hurts <see cref="RerouteEntity"/> instead.
/// Only the redirect target exists so far; the part's own hit handling comes with the NPCs.
/// </summary>
public class BodyPartDamageReciever : HitEntity
{
    public HitEntity? RerouteEntity;
}

/// <summary>The health of a living ragdoll; the knock-down and getting up come with the ragdolls.</summary>
public class RagdollStatus : HitEntity
{
}

/// <summary>A hit box on one ragdoll bone; its hits belong to the ragdoll's <see cref="RdStatus"/>.</summary>
public class RagdollDamageReciever : HitEntity
{
    public RagdollStatus? RdStatus;
}

/// <summary>Where a hit on this entity really lands: body parts and ragdoll bones hand it to their owner.</summary>
public static class HitTargets
{
    public static HitEntity? Resolve(HitEntity? entity) => entity switch
    {
        BodyPartDamageReciever part => part.RerouteEntity,
        RagdollDamageReciever bone => bone.RdStatus,
        _ => entity,
    };
}
