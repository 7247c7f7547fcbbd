using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent.Qwest;

namespace Game.Weapons;

/// <summary>
/// A missile that steers itself at <see cref="Speed"/> along straight legs: first to a waypoint off the muzzle,
/// then to a point or after an entity, re-aimed every physics step. Its collider wakes at the waypoint, so it
/// cannot hit its launcher. It explodes on contact, on reaching its point, or when its flight runs too long.
/// </summary>
public class HomingProjectile : Projectile, ICollisionEnterHandler
{
    /// <summary>Distance from the launch point at which a simply launched missile can hit anything.</summary>
    public const float ArmingDistance = 1.2f;
    const float WaypointReach = 0.1f;
    const float PointReach = 0.01f;
    const float MinLeg = 1e-4f;

    /// <summary>The first waypoint, as an offset from the launch point.</summary>
    public Vector3 FirstPoint;
    public float Speed = 10f;
    [NonSerialized] public float homingStep;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] public HitEntity? currentOwner;
    [NonSerialized] public Vector3 currentTargetPos, endPosition, startPosition;
    [NonSerialized] public HitEntity? currentTarget;
    [NonSerialized] public bool homingToFirstPos, homingToTarget, haveTarget, havePosition, isSimple;
    [NonSerialized] public SphereCollider? sphereCollider;

    public override void Init(HitEntity? owner) => Init(owner, 0f, -1f, DamageType.Explosion, 0f);

    /// <summary>A launch like a ballistic projectile's: the body flies freely; the explosion keeps its own damage.</summary>
    public override void Init(HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        Begin(owner, damageType, damageReduction);
        // −1 keeps the template's damage: taken as it stands it would heal what the missile hits.
        if (projectileDamage != -1f) ProjectileDamage = projectileDamage;
        currentTargetPos = Transform.Position + FirstPoint;
        havePosition = homingToFirstPos = true;
        isSimple = true;
    }

    public void Init(Vector3 targetPosition, HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        Guided(owner, explosionMaxDamage, projectileDamage, damageType, damageReduction);
        endPosition = targetPosition;
        havePosition = homingToFirstPos = true;
    }

    public void Init(HitEntity target, HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        Guided(owner, explosionMaxDamage, projectileDamage, damageType, damageReduction);
        if (target is BodyPartDamageReciever { RerouteEntity: { } main }) target = main;
        currentTarget = target;
        // The target's last place, should it die before the missile arrives.
        endPosition = target.Transform.Position + target.NPCShootVectorOffset;
        haveTarget = homingToFirstPos = true;
    }

    void Begin(HitEntity? owner, DamageType damageType, float damageReduction)
    {
        currentOwner = owner;
        HitDamageType = damageType;
        DefenceIgnorance = damageReduction;
        rigidbody ??= GetComponent<Rigidbody>();
        sphereCollider ??= GetComponent<SphereCollider>();
        StartFlight();
        startPosition = Transform.Position;
        homingStep = 0f;
        homingToTarget = haveTarget = havePosition = isSimple = false;
        currentTarget = null;
    }

    void Guided(HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        Begin(owner, damageType, damageReduction);
        if (explosionMaxDamage != -1f) ExplosionDamage = explosionMaxDamage;
        if (projectileDamage != -1f) ProjectileDamage = projectileDamage;
        var t = Transform;
        currentTargetPos = t.Position + t.Right * FirstPoint.X + t.Up * FirstPoint.Y + t.Forward * FirstPoint.Z;
    }

    bool Flying => isSimple || homingToFirstPos || homingToTarget;

    protected override void FixedUpdate()
    {
        if (!Flying) return;
        if (LifetimeOver)
        {
            onHit();
            return;
        }
        if (isSimple)
        {
            if (sphereCollider != null && !sphereCollider.Enabled && Vector3.Distance(Transform.Position, startPosition) >= ArmingDistance)
                sphereCollider.Enabled = true;
            return;
        }
        if (homingToFirstPos) ToWaypoint();
        else if (haveTarget) ToTarget();
        else if (havePosition) ToPoint();
    }

    void ToWaypoint()
    {
        var at = Advance(currentTargetPos);
        Transform.LookAt(currentTargetPos);
        if (Vector3.Distance(at, currentTargetPos) > WaypointReach) return;
        homingToFirstPos = false;
        homingToTarget = true;
        startPosition = at;
        homingStep = 0f;
        if (sphereCollider != null) sphereCollider.Enabled = true;
    }

    void ToTarget()
    {
        var target = currentTarget;
        if (target == null || !target.IsAlive() || target.Dead || !target.IsActiveAndEnabled)
        {
            // The target is gone: fly on to where it was last and explode there.
            haveTarget = false;
            havePosition = true;
            currentTarget = null;
            startPosition = Transform.Position;
            homingStep = 0f;
            ToPoint();
            return;
        }
        var goal = target.Transform.Position + target.NPCShootVectorOffset;
        endPosition = goal;
        Advance(goal);
        Transform.LookAt(target.Transform.Position);
    }

    void ToPoint()
    {
        Transform.LookAt(endPosition);
        var at = Advance(endPosition);
        if (Vector3.Distance(at, endPosition) > PointReach) return;
        havePosition = false;
        // Reached without touching anything: it explodes there rather than hang in the air.
        onHit();
    }

    /// <summary>Moves one step along the leg from the start point toward the goal and returns where that puts it.</summary>
    Vector3 Advance(Vector3 goal)
    {
        homingStep += Time.FixedDeltaTime * Speed;
        float length = Vector3.Distance(startPosition, goal);
        float t = length > MinLeg ? Mathf.Clamp01(homingStep / length) : 1f;
        var next = Vector3.Lerp(startPosition, goal, t);
        // Driven by velocity, not by teleports, so walls and bodies still stop it with a contact.
        if (rigidbody != null && !rigidbody.IsKinematic) rigidbody.Velocity = (next - Transform.Position) / Time.FixedDeltaTime;
        else Transform.Position = next;
        return next;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!Flying || IsOwn(collision.Collider, currentOwner)) return;
        var touched = collision.Collider.GameObject;
        var entity = touched.GetComponent<HitEntity>();
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
        entity?.OnHit(DamageType.Explosion, currentOwner, ProjectileDamage, contact.Point, contact.Normal, 0f);
        float damage = ProjectileDamage;
        onHit();
        var robot = touched.GetComponent<HealthController>();
        if (robot != null) robot.SubtractHealth((int)damage);
    }

    public override void onHit()
    {
        Explode(currentOwner, ExplosionDamage, ExplosionRange);
        DeInit();
    }

    public override void DeInit()
    {
        Trail?.SetActive(false);
        Stop(rigidbody);
        if (sphereCollider != null) sphereCollider.Enabled = false;
        ReturnSelf();
        currentOwner = null;
        currentTarget = null;
        homingToFirstPos = homingToTarget = haveTarget = havePosition = isSimple = false;
    }
}
