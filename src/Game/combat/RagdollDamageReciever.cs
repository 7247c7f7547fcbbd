using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>
/// A hit box on one ragdoll bone. Its hits and hard contacts belong to the ragdoll's <see cref="RdStatus"/>, scaled
/// by <see cref="DamageMultiplier"/>; the bone's own health never changes.
/// </summary>
public class RagdollDamageReciever : HitEntity, ICollisionEnterHandler
{
    public const float KnockTreshold = 6f;

    // The layer table never changes: the numbers are looked up once for the process.
    static readonly int TerrainLayer = Layers.NameToLayer("Terrain");
    static readonly int ComplexStaticLayer = Layers.NameToLayer("ComplexStaticObject");
    static readonly int SimpleStaticLayer = Layers.NameToLayer("SimpleStaticObject");
    const int PlayerIgnoredLayer = 13;

    [NonSerialized] public RagdollStatus? RdStatus;
    [NonSerialized] public GameObject? RecieverSensor;
    [NonSerialized] public Rigidbody? rigidBody;
    [NonSerialized] public Transform? rootParent;
    public float DamageMultiplier = 1f;

    public float Magnitude => BodyPartRigidbody?.Velocity.Length() ?? 0f;

    public Rigidbody? BodyPartRigidbody => rigidBody.IsAlive() ? rigidBody : rigidBody = GetComponent<Rigidbody>();

    protected override void Start()
    {
        rigidBody = GetComponent<Rigidbody>();
        Health.Setup();
        Dead = false;
    }

    /// <summary>Gives the chest sensor back to the pool.</summary>
    public void DeInit()
    {
        if (RecieverSensor.IsAlive())
        {
            var pool = FindObjectOfType<PoolManager>();
            if (pool == null || !pool.ReturnToPool(RecieverSensor)) Destroy(RecieverSensor!);
        }
        RecieverSensor = null;
        RdStatus = null;
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        RdStatus?.OnHit(damageType, owner, damage * DamageMultiplier, hitPos, hitVector, defenceReduction);
        SpecifficEffect(hitPos);
    }

    /// <summary>A bone does not die; the ragdoll's status does.</summary>
    public override void OnDie(DamageType damageType) { }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        TakeContact(collision.RelativeVelocity, contact.Normal, contact.Point, collision.Collider);
    }

    /// <summary>A hard contact hurts the ragdoll by its speed along the normal; answers whether it did.</summary>
    internal bool TakeContact(Vector3 relativeVelocity, Vector3 normal, Vector3 point, Collider other)
    {
        if (RdStatus == null) return false;
        if (rootParent != null && other.Transform.IsChildOf(rootParent)) return false;
        int layer = other.GameObject.Layer;
        bool staticLayer = layer == TerrainLayer || layer == ComplexStaticLayer || layer == SimpleStaticLayer;
        if (staticLayer && RdStatus.wakeUper?.CurrentState != RagdollState.Ragdolled) return false;
        float damage = ContactDamage(relativeVelocity, normal);
        if (damage < KnockTreshold) return false;
        if (RdStatus.Faction == Faction.Player && layer == PlayerIgnoredLayer) return false;
        var n = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.Zero;
        RdStatus.OnHit(DamageType.Collision, null, damage, point, n, 0f);
        return true;
    }

    /// <summary>The contact's speed along its normal, as a magnitude: a contact never heals.</summary>
    public static float ContactDamage(Vector3 relativeVelocity, Vector3 normal)
    {
        var n = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.Zero;
        return MathF.Abs(Vector3.Dot(relativeVelocity, n));
    }
}
