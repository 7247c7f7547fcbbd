using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// A growing area that hurts every living entity inside once a tick (100 a second by default). Body parts stand
/// for their owner, so an NPC is listed and hit once however many of its colliders are inside.
/// </summary>
public class DamageOverTimeArea : EffectGrowingArea
{
    public bool DebugLog_DoTArea;
    public float TicPeriod = 1f;
    public float DamagePerTic = 100f;
    public DamageType DamageType = DamageType.Instant;
    [NonSerialized] public List<HitEntity> affectedHitEntities = new();
    public HitEntity[]? ignoreHitEntities;
    public float lastTicTime;
    [NonSerialized] readonly List<HitEntity> ticking = new();

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        float now = Time.Elapsed;
        if (now - lastTicTime < TicPeriod) return;
        HitThemAll();
        lastTicTime = now;
    }

    /// <summary>One tick: every listed entity that is still there is hit; those it kills leave the list.</summary>
    public void HitThemAll()
    {
        // A hit can kill and so change the list under us (a death swaps the body for a ragdoll): walk a copy.
        ticking.Clear();
        ticking.AddRange(affectedHitEntities);
        for (int i = 0; i < ticking.Count; i++)
        {
            var entity = ticking[i];
            if (!entity.IsAlive() || !entity.IsActiveAndEnabled) continue;
            entity.OnHit(DamageType, areaInitiator, DamagePerTic, Vector3.Zero, Vector3.Zero, 0f);
        }
        for (int i = 0; i < ticking.Count; i++)
            if (ticking[i].IsAlive() && ticking[i].Dead) affectedHitEntities.Remove(ticking[i]);
        ticking.Clear();
    }

    public override void Activate()
    {
        base.Activate();
        UpdateAffectedHitEntities();
    }

    public override void Deactivate()
    {
        base.Deactivate();
        affectedHitEntities.Clear();
    }

    public override void StartEffect() { }

    public void SetIgnorable(HitEntity[]? entities) => ignoreHitEntities = entities;

    void UpdateAffectedHitEntities()
    {
        for (int i = 0; i < affectedColliders.Count; i++)
            UpdateAffectedHitEntities(affectedColliders[i].GetComponent<HitEntity>(), false);
    }

    public void UpdateAffectedHitEntities(HitEntity? entity, bool remove)
    {
        if (entity is BodyPartDamageReciever part) entity = part.RerouteEntity;
        if (entity == null) return;
        if (remove)
        {
            affectedHitEntities.Remove(entity);
            return;
        }
        if (ignoreHitEntities != null && Array.IndexOf(ignoreHitEntities, entity) >= 0) return;
        if (!affectedHitEntities.Contains(entity)) affectedHitEntities.Add(entity);
    }

    public void UpdateAffectedHitEntities(List<HitEntity> entities, bool remove)
    {
        for (int i = 0; i < entities.Count; i++) UpdateAffectedHitEntities(entities[i], remove);
    }

    public override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        UpdateAffectedHitEntities(other.GameObject.GetComponent<HitEntity>(), false);
    }

    public override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        UpdateAffectedHitEntities(other.GameObject.GetComponent<HitEntity>(), true);
    }
}
