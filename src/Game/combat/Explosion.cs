using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Vehicle;

namespace Game.Combat;

/// <summary>
/// A pooled blast that its taker places and starts: it shows the explosion, hurts and pushes everything in its
/// radius once, with damage and push falling linearly to nothing at the edge, knocks humans down, and goes back
/// to its pool, all inside <see cref="Init(HitEntity?, GameObject[]?)"/>.
/// </summary>
public class Explosion : Effect
{
    const string LogTag = "Combat";
    public const float MinMassToBeExploded = 4.5f;
    /// <summary>The fastest a blast throws anything; the raw push times the multipliers reaches thousands of m/s.</summary>
    public const float MaxLaunchSpeed = 30f;
    const float MinTorqueSqr = 1e-10f;
    const float MinDistance = 1e-5f;

    public int AffectedLayerMask;
    public int ExplosionBlockerLayerMask;
    public GameObject? ExplosionFxPrefab;
    public float ExplosionRange = 10f;
    public float MaxDamage = 100f;
    public DamageType DamageType = DamageType.Explosion;
    public bool ChangeHumanOnRagdoll;
    public float MaxForce = 1000f;
    public ForceMultipliers ForceMultipliers = new();

    [NonSerialized] public HitEntity? explosionInitiator;
    [NonSerialized] public Vector3 currentTargetPos, currentDirection;
    [NonSerialized] public float currentMaxDamage, currentForce, currentDistance, currentDamage;
    [NonSerialized] readonly List<HitEntity> explodedEntities = new(100);
    [NonSerialized] Collider[] found = new Collider[128];
    [NonSerialized] readonly List<Rigidbody> bodies = new();
    [NonSerialized] GameObject[]? ignored;
    [NonSerialized] Vector3 origin;
    /// <summary>The lift of a thrown vehicle; seeded so a run can be replayed.</summary>
    [NonSerialized] public Random Random = GameRandom.Create();

    /// <summary>Explodes with the component's own damage and range.</summary>
    public void Init(HitEntity? initiator, GameObject[]? ignoredObjects = null) => Init(initiator, MaxDamage, ExplosionRange, ignoredObjects);

    /// <summary>Explodes with this damage and range, which also become the component's own.</summary>
    public void Init(HitEntity? initiator, float maxDamage, float explosionRange, GameObject[]? ignoredObjects = null)
    {
        explosionInitiator = initiator;
        currentMaxDamage = MaxDamage = maxDamage;
        ExplosionRange = explosionRange;
        if (explosionRange > 0f)
        {
            ExplosionSFX.Instance?.Emit(Transform.Position, ExplosionFxPrefab);
            Blast(ignoredObjects);
        }
        else Log.Warning(LogTag, $"{Name}: a blast of range {explosionRange} reaches nothing; refused");
        explosionInitiator = null;
        var pool = PoolManager.Instance;
        if (pool.IsInUse(GameObject)) pool.ReturnToPool(GameObject);
    }

    /// <summary>As the other form, with <paramref name="explosionForce"/> as the push at the centre.</summary>
    public void Init(HitEntity? initiator, float maxDamage, float explosionRange, float explosionForce, GameObject[]? ignoredObjects = null)
    {
        MaxForce = explosionForce;
        Init(initiator, maxDamage, explosionRange, ignoredObjects);
    }

    void Blast(GameObject[]? ignoredObjects)
    {
        origin = Transform.Position;
        ignored = ignoredObjects;
        int count = Physics.OverlapSphereNonAlloc(origin, ExplosionRange, found, AffectedLayerMask, QueryTriggerInteraction.Ignore);
        // A full buffer may have cut the list short: grow it once and ask again.
        while (count == found.Length)
        {
            found = new Collider[found.Length * 2];
            count = Physics.OverlapSphereNonAlloc(origin, ExplosionRange, found, AffectedLayerMask, QueryTriggerInteraction.Ignore);
        }
        for (int i = 0; i < count; i++)
        {
            var collider = found[i];
            found[i] = null!;
            if (collider.IsAlive() && !IsIgnored(collider.Transform)) Explode(collider);
        }
        explodedEntities.Clear();
        ignored = null;
    }

    bool IsIgnored(Transform t)
    {
        if (ignored == null) return false;
        for (int i = 0; i < ignored.Length; i++)
            if (ignored[i].IsAlive() && t.IsChildOf(ignored[i].Transform)) return true;
        return false;
    }

    void Explode(Collider collider)
    {
        currentTargetPos = collider.ClosestPointOnBounds(origin);
        var toTarget = currentTargetPos - origin;
        currentDistance = toTarget.Length();
        currentDirection = currentDistance > MinDistance ? toTarget / currentDistance : Vector3.Zero;
        float falloff = MathF.Max(0f, 1f - currentDistance / ExplosionRange);
        currentForce = MaxForce * falloff;
        currentDamage = currentMaxDamage * falloff;

        var go = collider.GameObject;
        var prop = go.GetComponent<PseudoDynamicObject>();
        var part = prop == null ? go.GetComponent<BodyPartDamageReciever>() : null;
        var entity = prop == null && part == null ? go.GetComponent<HitEntity>() : null;
        var kind = prop != null ? ExplodableTypes.PDO
            : part != null ? ExplodableTypes.BodyPartDMGReceiver
            : entity != null ? ExplodableTypes.HitEntity
            : go.GetComponent<RagdollMark>() != null ? ExplodableTypes.Ragdoll
            : ExplodableTypes.None;

        switch (kind)
        {
            case ExplodableTypes.HitEntity:
                HitEntity(entity);
                break;
            case ExplodableTypes.BodyPartDMGReceiver:
                HitEntity(part!.RerouteEntity);
                break;
            case ExplodableTypes.PDO:
                if (!Blocked()) prop!.ReplaceOnDynamic(Launch(currentDirection * currentForce * ForceMultipliers.PDO, prop.BodyMass), Vector3.Zero);
                break;
            case ExplodableTypes.Ragdoll:
                Push(go.GetComponent<Rigidbody>(), ForceMultipliers.ragdoll);
                break;
        }

        // A robot of the robot mission falls to any blast that reaches it, walls or not.
        var robot = go.GetComponent<HealthController>();
        if (robot != null) robot.SubtractHealth((int)robot.MaxHealth);
    }

    void HitEntity(HitEntity? entity)
    {
        if (entity == null || !entity.IsActiveAndEnabled) return;
        // Bones and body parts stand for their owner: the owner is hurt once, whatever its collider count.
        var owner = HitTargets.Resolve(entity) ?? entity;
        if (explodedEntities.Contains(owner) || Blocked()) return;
        entity.OnHit(DamageType, explosionInitiator, currentDamage, currentTargetPos, currentDirection, 0f);
        explodedEntities.Add(owner);
        if (ChangeHumanOnRagdoll) Throw(owner);
    }

    void Throw(HitEntity target)
    {
        var knockDown = currentDirection * currentForce * ForceMultipliers.human + Vectors.Up;
        switch (target)
        {
            case Human human:
                if (!human.Dead && !human.RDExpInvul) human.ReplaceOnRagdoll(true, Launch(knockDown, 1f), false);
                break;
            case HumanoidStatusNPC npc:
                if (!npc.Dead && npc.Ragdollable) npc.ReplaceOnRagdoll(true, Launch(knockDown, HipsMass(npc.Ragdoll)), DamageType.Bullet);
                break;
            case RagdollStatus ragdoll:
                Push(ragdoll.GetComponent<Rigidbody>() ?? ragdoll.GetComponentInParent<Rigidbody>(), ForceMultipliers.ragdoll);
                break;
            case VehicleStatus vehicle:
                PushVehicle(vehicle.rootDrivableVehicle);
                break;
        }
    }

    void PushVehicle(DrivableVehicle? vehicle)
    {
        var body = vehicle?.MainRigidbody;
        if (body == null) return;
        float m = vehicle is DrivableTank ? ForceMultipliers.hevyVehicle : ForceMultipliers.car;
        float r = 0.3f + 0.7f * (float)Random.NextDouble();
        var force = m * currentForce * (currentDirection + Vectors.Up * r);
        float s = currentDirection.Y < 0f ? 1f : -1f;
        // The spin is an angular impulse of its own; scaling it by the mass again would spin a truck like a top.
        var torque = m * currentForce * Vector3.Cross(currentDirection, Vectors.Up) * s;
        Push(body, force, torque);
    }

    void Push(Rigidbody? body, float multiplier) => Push(body, currentDirection * currentForce * multiplier, Vector3.Zero);

    void Push(Rigidbody? body, Vector3 force, Vector3 torque)
    {
        if (body == null || body.Mass < MinMassToBeExploded || Blocked()) return;
        body.AddForce(Launch(force, body.Mass), ForceMode.Impulse);
        if (torque.LengthSquared() >= MinTorqueSqr) body.AddTorque(torque, ForceMode.Impulse);
    }

    /// <summary>An impulse on a body of <paramref name="mass"/> (1 for a velocity change) that throws it no faster than the cap.</summary>
    public static Vector3 Launch(Vector3 impulse, float mass) => Vectors.ClampMagnitude(impulse, MaxLaunchSpeed * MathF.Max(mass, 0f));

    /// <summary>The mass of the ragdoll's hips, which take an NPC's knock-down impulse; 1 when the template has none.</summary>
    float HipsMass(GameObject? ragdoll)
    {
        if (ragdoll == null) return 1f;
        ragdoll.GetComponentsInChildren(bodies, true);
        float mass = 1f;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].GameObject.Name.EndsWith("hips", StringComparison.OrdinalIgnoreCase))
            {
                mass = bodies[i].Mass;
                break;
            }
        bodies.Clear();
        return mass;
    }

    bool Blocked() => ExplosionBlockerLayerMask != 0
        && Physics.Linecast(origin, currentTargetPos, ExplosionBlockerLayerMask, QueryTriggerInteraction.Ignore);
}
