namespace Game.Combat;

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
