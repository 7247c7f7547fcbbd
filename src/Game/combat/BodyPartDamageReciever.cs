using System.Numerics;

namespace Game.Combat;

/// <summary>
/// A hit box on one body part of an NPC; whatever hurts the part hurts <see cref="RerouteEntity"/> instead, scaled
/// by <see cref="DamageCounter"/>. Its own health is never used.
/// </summary>
public class BodyPartDamageReciever : HitEntity
{
    public HitEntity? RerouteEntity;
    public float DamageCounter = 1f;

    /// <summary>Fists and blades hurt every part alike; only shots, blasts and the like are scaled by the part.</summary>
    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (RerouteEntity == null) return;
        float scaled = damageType == DamageType.MeleeHit ? damage : damage * DamageCounter;
        RerouteEntity.OnHit(damageType, owner, scaled, hitPos, hitVector, defenceReduction);
    }
}
