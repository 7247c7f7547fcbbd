using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// A pooled rocket, grenade or missile: its launcher takes it from the pool, places it at the muzzle and starts
/// it with an <c>Init</c>; it hurts what it touches, usually explodes and gives itself back with <see cref="DeInit"/>.
/// </summary>
public abstract class Projectile : Behaviour
{
    /// <summary>A projectile that has touched nothing this long after its launch gives up, so none stays in the world.</summary>
    public const float MaxLifetime = 10f;

    public GameObject? ExplosionPrefab;
    /// <summary>Switched on while flying.</summary>
    public GameObject? Trail;
    public float ExplosionRange;
    public float ExplosionDamage;
    public float ExplosionForce;
    public float ProjectileDamage;
    public DamageType HitDamageType = DamageType.Explosion;
    public float DefenceIgnorance;

    [NonSerialized] protected float launchTime;

    /// <summary>Explodes where it is (when it has an explosion) and goes back to the pool.</summary>
    public abstract void onHit();

    public abstract void Init(HitEntity? owner);

    /// <summary>−1 as a damage keeps the template's own value.</summary>
    public abstract void Init(HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction);

    /// <summary>Stops the projectile, switches its trail off and returns it to the pool.</summary>
    public abstract void DeInit();

    protected bool LifetimeOver => Time.Elapsed - launchTime >= MaxLifetime;

    /// <summary>Whether the collider belongs to the launching character: its body, its limbs, its hit boxes.</summary>
    protected static bool IsOwn(Collider collider, HitEntity? owner)
    {
        if (owner == null || !owner.IsAlive()) return false;
        if (collider.Transform.IsChildOf(owner.Transform)) return true;
        var part = collider.GameObject.GetComponent<HitEntity>();
        return part != null && HitTargets.Resolve(part) == owner;
    }

    /// <summary>Takes an explosion from the pool at the projectile and sets it off; nothing without a template.</summary>
    protected void Explode(HitEntity? owner, float damage, float range, float? force = null)
    {
        if (ExplosionPrefab == null) return;
        var blast = PoolManager.Instance.GetFromPool(ExplosionPrefab, Transform.Position, Quaternion.Identity).GetComponent<Explosion>();
        if (blast == null) return;
        if (force is { } f) blast.Init(owner, damage, range, f);
        else blast.Init(owner, damage, range);
    }

    /// <summary>The trail on, the body still, the clock of the flight started.</summary>
    protected void StartFlight()
    {
        launchTime = Time.Elapsed;
        Trail?.SetActive(true);
    }

    protected static void Stop(Rigidbody? body)
    {
        if (body == null || body.IsKinematic) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Back to the pool; a copy made outside the pool (a test's, a scene's) is only switched off.</summary>
    protected void ReturnSelf()
    {
        var pool = PoolManager.InstanceOrNull;
        if (pool != null && pool.IsInUse(GameObject)) pool.ReturnToPool(GameObject);
        else GameObject.SetActive(false);
    }
}
