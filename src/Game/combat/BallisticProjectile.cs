using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Character;
using Game.Character.Stats;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// A rocket or grenade that flies by physics: what it touches takes the direct hit, then it explodes and goes back
/// to the pool. Its launcher's own colliders never set it off.
/// </summary>
public class BallisticProjectile : Projectile, ICollisionEnterHandler
{
    /// <summary>Smoke hung under the projectile in flight that stays behind, fading, when it is gone.</summary>
    public ParticleSystem? DetachedTrail;
    public float DetachedTrailLifeTime;
    [NonSerialized] public Rigidbody? rigidBody;
    [NonSerialized] public HitEntity? currentOwner;
    [NonSerialized] public float finalExplosionDamage;
    [NonSerialized] public float finalExplosionForce;

    [NonSerialized] protected bool flying;
    [NonSerialized] ParticleSystem? hungTrail;
    [NonSerialized] Collider? ownCollider, ignoredOwnerCollider;
    [NonSerialized] PoolEventProcessor.PoolEvent? beforeReturn;
    static readonly PoolEventProcessor.PoolEvent clearTrail = ClearParticles;

    public override void Init(HitEntity? owner) => Init(owner, 0f, -1f, DamageType.Explosion, 0f);

    public override void Init(HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        currentOwner = owner;
        HitDamageType = damageType;
        DefenceIgnorance = damageReduction;
        if (explosionMaxDamage != -1f) ExplosionDamage = explosionMaxDamage;
        if (projectileDamage != -1f) ProjectileDamage = projectileDamage;

        finalExplosionDamage = ExplosionDamage;
        finalExplosionForce = ExplosionForce;
        if (owner is Player player)
        {
            finalExplosionDamage *= player.stats.GetPlayerStat(StatsList.ExplosionDamageMult);
            finalExplosionForce *= player.stats.GetPlayerStat(StatsList.ExplosionForceMult);
        }

        rigidBody ??= GetComponent<Rigidbody>();
        StartFlight();
        IgnoreOwner(owner);
        HangTrail();
        flying = true;
    }

    /// <summary>The launcher's body passes through the projectile instead of bouncing it off at the muzzle.</summary>
    void IgnoreOwner(HitEntity? owner)
    {
        ownCollider ??= GetComponent<Collider>() ?? GetComponentInChildren<Collider>();
        var main = owner?.MainCollider;
        if (ownCollider == null || main == null || !main.IsAlive()) return;
        Physics.IgnoreCollision(ownCollider, main);
        ignoredOwnerCollider = main;
    }

    void HangTrail()
    {
        if (DetachedTrail == null) return;
        var pool = PoolManager.InstanceOrNull;
        if (pool == null) return;
        var trail = pool.GetFromPool(DetachedTrail);
        trail.Transform.SetParent(Transform, false);
        trail.Transform.LocalPosition = Vector3.Zero;
        trail.Transform.LocalRotation = Quaternion.Identity;
        trail.Play();
        hungTrail = trail;
        pool.AddBeforeReturnEvent(GameObject, beforeReturn ??= OnBeforeReturn);
    }

    void OnBeforeReturn(GameObject _) => DropTrail();

    /// <summary>The smoke stays where the projectile ended, stops emitting and goes back to its pool once it has faded.</summary>
    void DropTrail()
    {
        var trail = hungTrail;
        hungTrail = null;
        if (trail == null || !trail.IsAlive()) return;
        trail.Transform.SetParent(null, true);
        trail.Stop();
        var pool = PoolManager.InstanceOrNull;
        if (pool == null) return;
        pool.AddBeforeReturnEvent(trail.GameObject, clearTrail);
        pool.ReturnToPoolWithDelay(trail.GameObject, DetachedTrailLifeTime);
    }

    static void ClearParticles(GameObject trail) => trail.GetComponent<ParticleSystem>()?.Clear();

    protected override void FixedUpdate()
    {
        if (flying && LifetimeOver) onHit();
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
        if (!flying || IsOwn(collision.Collider, currentOwner)) return;
        DirectHit(collision);
        onHit();
    }

    /// <summary>The touched object's own entity takes the projectile's hit at the first contact.</summary>
    protected void DirectHit(Collision collision)
    {
        var entity = collision.Collider.GameObject.GetComponent<HitEntity>();
        if (entity == null) return;
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
        entity.OnHit(HitDamageType, currentOwner, ProjectileDamage, contact.Point, contact.Normal, DefenceIgnorance);
    }

    public override void onHit()
    {
        if (!flying) return;
        Explode(currentOwner, finalExplosionDamage, ExplosionRange, finalExplosionForce);
        // Without an explosion the projectile still ends here, so none lingers in the world.
        DeInit();
    }

    public override void DeInit()
    {
        flying = false;
        Trail?.SetActive(false);
        Stop(rigidBody);
        if (ignoredOwnerCollider != null && ownCollider != null && ignoredOwnerCollider.IsAlive())
            Physics.IgnoreCollision(ownCollider, ignoredOwnerCollider, false);
        ignoredOwnerCollider = null;
        currentOwner = null;
        ReturnSelf();
        // A copy made outside the pool has no return callback to drop its smoke.
        DropTrail();
    }
}
