using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.Vehicle;

namespace Game.GlobalComponent;

/// <summary>
/// An NPC's health and its reactions: an area alarm when somebody hurts it, damage from cars that strike it, a fall
/// when it is flung faster than anyone runs, and on death a pick-up left behind and the NPC back in the pool.
/// </summary>
public class BaseStatusNPC : HitEntity, IInitable, ICollisionEnterHandler
{
    public const float AlarmShoutRange = 20f;
    public const float OnBackCollisionRelativeForceCouter = 2f;
    public const float OnBigDynamicCollisionForceCounter = 3f;
    public const float OnCollisionKnockingTreshold = 10f;
    public const float MinVelocityToFall = 8f;
    public const float CheckSpeedTime = 2f;
    public const float MinPlayerHealthProcentForHealthPack = 0.25f;

    // The layer table never changes: the number is looked up once for the process.
    static readonly int bigDynamicLayerNumber = Layers.NameToLayer("BigDynamic");

    [NonSerialized] public BaseNPC? BaseNPC;
    [NonSerialized] public bool isTransformer;
    [NonSerialized] protected SlowUpdateProc? slowUpdateProc;
    [NonSerialized] protected Vector3 lastPosition;
    [NonSerialized] protected float checkSpeedTimer;

    protected override void Awake()
    {
        base.Awake();
        slowUpdateProc ??= new SlowUpdateProc(SlowUpdate, 1f);
        BaseNPC = GetComponent<BaseNPC>();
        isTransformer = GetComponent<Transformer>() != null;
    }

    public override void PrepareCopy()
    {
        base.PrepareCopy();
        slowUpdateProc ??= new SlowUpdateProc(SlowUpdate, 1f);
    }

    /// <summary>Taken from the pool: alive at full health, no death listeners of the last use, registered.</summary>
    public virtual void Init() => Initialization(true);

    public virtual void DeInit() { }

    protected override void OnEnable()
    {
        checkSpeedTimer = CheckSpeedTime;
        lastPosition = Transform.Position;
    }

    protected override void FixedUpdate() => slowUpdateProc!.ProceedOnFixedUpdate();

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (owner.IsAlive()) EntityManager.Instance.OverallAlarm(owner, this, Transform.Position, AlarmShoutRange);
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    public virtual void OnStatusAlarm(HitEntity disturber) => BaseNPC?.OnAlarm(disturber);

    public virtual void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        float d = CollisionDamage(collision.RelativeVelocity, contact.Normal, Transform.Forward, collision.GameObject.Layer == bigDynamicLayerNumber);
        if (d < OnCollisionKnockingTreshold) return;
        var driver = collision.GameObject.GetComponent<VehicleStatus>()?.GetVehicleDriver();
        var normal = contact.Normal.LengthSquared() > 0f ? Vector3.Normalize(contact.Normal) : Vector3.Zero;
        OnHit(DamageType.Collision, driver, d, contact.Point, normal, 0f);
        OnCollisionSpecific(collision);
    }

    /// <summary>
    /// The damage of a contact: the relative velocity along the contact normal, tripled against a vehicle, doubled
    /// from behind (the humanoid body's impact rule). Its size counts: a contact that reads negative hurts as much
    /// as one that reads positive.
    /// </summary>
    public static float CollisionDamage(Vector3 relativeVelocity, Vector3 normal, Vector3 forward, bool bigDynamic)
        => Human.CollisionImpact(relativeVelocity, normal, forward, bigDynamic).Length();

    /// <summary>After a contact that hurt, and from the fall check without a contact; a human falls as a ragdoll here.</summary>
    public virtual void OnCollisionSpecific(Collision? collision) { }

    /// <summary>Every second: flung across the ground faster than a person runs, the NPC falls; not in the first 2 s after enabling.</summary>
    void SlowUpdate()
    {
        float step = slowUpdateProc!.DeltaTime;
        var position = Transform.Position;
        var moved = position - lastPosition;
        moved.Y = 0f;
        float speed = step > 0f ? moved.Length() / step : 0f;
        lastPosition = position;
        if (checkSpeedTimer > 0f) checkSpeedTimer -= step;
        else if (speed > MinVelocityToFall) OnCollisionSpecific(null);
    }

    public override void OnDie(DamageType damageType)
    {
        if (Dead) return;
        // The kind of death matters to the body left behind, not to the death itself.
        base.OnDie(DamageType.Energy);
        DropPickup();
        PoolManager.InstanceOrNull?.ReturnToPool(GameObject);
    }

    /// <summary>A metre to the right: a health pack while the hero is low, else energy from a robot in a transformers game, else money.</summary>
    public virtual void DropPickup()
    {
        var pickups = PickUpManager.Instance;
        if (pickups == null) return;
        var at = Transform.Position + Transform.Right;
        var hero = PlayerManager.Instance?.Player;
        if (hero != null && hero.Health.Current <= MinPlayerHealthProcentForHealthPack * hero.Health.Max)
            pickups.GenerateHealthPackOnPoint(at, -1);
        else if (GameManager.IsTransformersGame)
        {
            if (isTransformer) pickups.GenerateEnergyOnPoint(at);
        }
        else pickups.GenerateMoneyOnPoint(at);
    }
}
