using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Cameras;
using Game.Character.CharacterController;
using Game.Combat;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Character;

/// <summary>
/// The damageable humanoid body the hero is built on: rig lookups, footsteps, swimming and drowning, collision
/// knock-down, the speed check, counted ragdoll immunities, the swap into a ragdoll and the pick-ups a dead body
/// drops.
/// </summary>
public class Human : HitEntity, ICollisionEnterHandler, IInitable
{
    public const float OnBackCollisionRelativeForceCouter = 2f;
    public const float OnBigDynamicCollisionForceCounter = 3f;
    public const float AlarmShoutRange = 20f;
    public const float MinVelocityToFall = 22f;
    public const float CheckSpeedTime = 2f;
    public const float MinPlayerHealthToHealthPack = 50f;
    /// <summary>Cap of the last damage where it sets the launch of a street body's ragdoll.</summary>
    public const float VelocityTreshold = 30f;
    public const float VelocityReduction = 5f;
    const int WakeUperPoolSize = 2;

    // The layer table never changes: the numbers are looked up once for the process.
    protected static readonly int CharacterLayerNumber = Layers.NameToLayer("Character");
    protected static readonly int BigDynamicLayerNumber = Layers.NameToLayer("BigDynamic");

    public AudioClip[] footsteps = [];
    public bool IsSwiming;
    public bool IsDrowning;
    public float SwimOffset = -1.6f;
    public float SwimLerpMult = 5f;
    public float DamagePerDrow = 10f;
    /// <summary>The body's ragdoll template.</summary>
    public GameObject? Ragdoll;
    /// <summary>The getting-up template; without it contacts do not hurt the body.</summary>
    public RagdollWakeUper? RagdollWakeUper;
    /// <summary>Seconds a ragdoll that cannot get up stays before it is cleared; 0 keeps it.</summary>
    public float DestroyTime;
    public int LayerNumber = Layers.PlayerRagdoll;
    public GameObject? PickupPrefab;
    public GameObject? PlayerThug;
    public ParticleSystem? SwimSplashes;
    public ParticleSystem? WaterEffect;
    public GameObject? rootModel;
    public bool IsTransformer;
    public Transformer? Transformer;
    public float OnCollisionKnockingTreshold = 10f;

    [NonSerialized] public AnimationController? animController;
    [NonSerialized] protected AudioSource? audioSource;
    [NonSerialized] protected GameObject? currentRagdoll;
    [NonSerialized] GameObject? specificRagdollObject;
    [NonSerialized] protected RagdollDrowning? ragdollDrowning;
    [NonSerialized] public float DestroyRagdollTime;
    [NonSerialized] public Vector3 ragdollStartVelocity;
    [NonSerialized] Rigidbody? mainRigidbody;
    [NonSerialized] Transform? metarig, hips;
    [NonSerialized] protected SlowUpdateProc? slowUpdateProc;
    [NonSerialized] protected Vector3 lastPosition;
    [NonSerialized] protected float checkSpeedTimer;
    [NonSerialized] protected AttackState attackState = new();
    [NonSerialized] bool remote;
    [NonSerialized] bool rdCollInvul, rdExpInvul;
    [NonSerialized] int rdCollInvulCount, rdExpInvulCount;

    // Scratch for the ragdoll's bodies, one per runtime: a runtime runs on one thread.
    static readonly RuntimeLocal<List<Rigidbody>> _ragdollBodies = new(() => new List<Rigidbody>());

    /// <summary>Raises nest: every true needs its own false before the body can be knocked down by contacts again.</summary>
    public bool RDCollInvul
    {
        get => rdCollInvul;
        set
        {
            rdCollInvulCount = value ? rdCollInvulCount + 1 : System.Math.Max(0, rdCollInvulCount - 1);
            rdCollInvul = rdCollInvulCount > 0;
        }
    }

    public bool RDExpInvul
    {
        get => rdExpInvul;
        set
        {
            rdExpInvulCount = value ? rdExpInvulCount + 1 : System.Math.Max(0, rdExpInvulCount - 1);
            rdExpInvul = rdExpInvulCount > 0;
        }
    }

    public bool RDFullInvul
    {
        get => RDCollInvul && RDExpInvul;
        set
        {
            RDCollInvul = value;
            RDExpInvul = value;
        }
    }

    public bool Remote { get => remote; set => remote = value; }

    public GameObject? CurrentRagdoll => currentRagdoll;
    public GameObject? GetCurrentRagdoll() => currentRagdoll;
    public GameObject? specificRagdoll { get => specificRagdollObject; set => specificRagdollObject = value; }

    public virtual Rigidbody? MainRigidbody() => mainRigidbody.IsAlive() ? mainRigidbody : mainRigidbody = GetComponent<Rigidbody>();

    protected override void Awake()
    {
        base.Awake();
        slowUpdateProc = new SlowUpdateProc(VelocityCheck, 1f);
        lastPosition = Transform.Position;
        if (RagdollWakeUper == null) return;
        var pool = Pool;
        if (pool != null) pool.InitPoolingPrefab(RagdollWakeUper, WakeUperPoolSize);
        else Log.Warning("Player", $"{Name}: no object pool for the getting-up template");
    }

    // Bodies also live in scenes without a pool (tools, small test scenes); there the pooled steps are skipped.
    static PoolManager? Pool => FindObjectOfType<PoolManager>();

    bool IsHero => CompareTag("Player");

    protected override void OnEnable()
    {
        lastPosition = Transform.Position;
        checkSpeedTimer = CheckSpeedTime;
    }

    public override void Initialization(bool setUpHealth = true)
    {
        base.Initialization(setUpHealth);
        if (!rootModel.IsAlive()) rootModel = FindRootModel();
        animController = GetComponent<AnimationController>();
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    GameObject? FindRootModel()
    {
        var own = GetComponent<Engine.Animation.Animator>();
        GameObject? found = null;
        foreach (var a in GetComponentsInChildren<Engine.Animation.Animator>(true))
            if (a != own) found = a.GameObject;
        // The hero's model is its own object when the rig hangs directly under it.
        return found ?? (Transform.Find(Scenes.Rigs.HumanoidRig.RigRoot) != null ? GameObject : null);
    }

    public void InitializationWithoutHPAndAnimator() => animController = GetComponent<AnimationController>();

    public void SetRootModel(GameObject model) => rootModel = model;

    /// <summary>A body taken from the pool: full health, alive, no death listeners left from its last use, registered.</summary>
    public virtual void Init() => base.Initialization(true);

    public virtual void DeInit() => ClearCurrentRagdoll();

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        if (owner != null) EntityManager.Instance.OverallAlarm(owner, this, Transform.Position, AlarmShoutRange);
    }

    public override void Drowning(float waterHeight, float drowningDamageMult = 1f)
    {
        if (Dead) return;
        OnHit(DamageType.Water, null, DamagePerDrow * drowningDamageMult * Time.DeltaTime, Vector3.Zero, Vector3.Zero, 0f);
    }

    /// <summary>The state of a body without a usable weapon.</summary>
    public AttackState UpdateAttackState(AttackState attack)
    {
        attack.Reset();
        attack.RangedWeaponType = RangedWeaponType.None;
        attack.MeleeWeaponType = MeleeWeapon.MeleeWeaponType.Hand;
        return attack;
    }

    public virtual void Aim(bool status) { }
    public virtual void Attack() { }
    public virtual void Attack(HitEntity entity) { }
    public virtual void Footsteps() { }
    public virtual void CheckReloadOnWakeUp() { }

    public void PlayFootStep()
    {
        if (footsteps.Length == 0 || !audioSource.IsAlive()) return;
        audioSource!.Volume = SoundManager.instance.GetSoundValue() / 3f;
        audioSource.PlayOneShot(footsteps[0]);
    }

    public Transform? GetMetarig() => metarig.IsAlive() ? metarig : metarig = rootModel?.Transform.Find(Scenes.Rigs.HumanoidRig.RigRoot);

    public Transform? GetHips() => hips.IsAlive() ? hips : hips = GetHipsTransform(rootModel);

    public static Transform? GetHipsTransform(GameObject? model) => model?.Transform.Find("metarig/mixamorig:Hips");

    public Transform? GetRagdollHips() => GetHipsTransform(currentRagdoll);

    protected override void FixedUpdate()
    {
        slowUpdateProc?.ProceedOnFixedUpdate();
        animController ??= GetComponent<AnimationController>();
        IsInWater = animController?.SurfaceSensor?.InWater ?? false;
        if (DestroyRagdollTime > 0f && Time.Elapsed >= DestroyRagdollTime)
        {
            ClearCurrentRagdoll();
            DestroyRagdollTime = 0f;
        }
    }

    /// <summary>Pulls the body toward its swim depth below the water surface; x and z stay.</summary>
    public virtual void Swim()
    {
        var sensor = animController?.SurfaceSensor;
        if (sensor == null) return;
        var p = Transform.Position;
        float target = sensor.CurrWaterSurfaceHeight + SwimOffset;
        p.Y = Mathf.Lerp(p.Y, target, Mathf.Clamp01(SwimLerpMult * Time.DeltaTime));
        Transform.Position = p;
    }

    public override void OnDie(DamageType damageType)
    {
        bool wasDead = Dead;
        base.OnDie(damageType);
        if (wasDead) return;
        // A body parked in the pool dies without falling or dropping anything.
        if (GetComponentInParent<PoolManager>(true) != null) return;
        DropPickup();
        OnDieSpecific();
    }

    protected virtual void OnDieSpecific()
    {
        if (!currentRagdoll.IsAlive()) ReplaceOnRagdoll(false, IsInWater);
        Pool?.ReturnToPool(GameObject);
    }

    /// <summary>Money behind the body, and a health pack of any size in front of it while the hero is low.</summary>
    protected virtual void DropPickup()
    {
        var pickups = PickUpManager.Instance;
        if (pickups == null) return;
        var position = Transform.Position;
        var forward = Transform.Forward;
        pickups.GenerateMoneyOnPoint(position - forward);
        var hero = PlayerManager.Instance?.Player;
        if (hero != null && hero.Health.Current <= MinPlayerHealthToHealthPack) pickups.GenerateHealthPackOnPoint(position + forward, -1);
    }

    bool InCarForm => Transformer.IsAlive() && Transformer!.currentForm == TransformerForm.Car;

    /// <summary>Knocks the body down; a transformer only falls for good, and never while it is a car.</summary>
    public virtual void ReplaceOnRagdoll(bool canWakeUp, bool isDrowning)
    {
        if (IsTransformer && (canWakeUp || InCarForm)) return;
        ReplaceOnRagdoll(canWakeUp, out _, isDrowning);
    }

    /// <summary>Knocks the body down and throws the ragdoll's hips with <paramref name="forceVector"/>.</summary>
    public virtual void ReplaceOnRagdoll(bool canWakeUp, Vector3 forceVector, bool isDrowning)
    {
        if (IsTransformer && canWakeUp) return;
        ReplaceOnRagdoll(canWakeUp, out var ragdoll, isDrowning);
        var hipsBody = ragdoll?.Transform.Find("mixamorig:Hips") ?? ragdoll?.Transform.Find("metarig/mixamorig:Hips");
        hipsBody?.GameObject.GetComponent<Rigidbody>()?.AddForce(forceVector, ForceMode.VelocityChange);
    }

    /// <summary>
    /// Swaps the body for a ragdoll in the current pose: the live ragdoll, else a pooled copy of the death ragdoll
    /// of the last damage type, else the hero's own ragdoll. Without any ragdoll the body stays as it is.
    /// </summary>
    public virtual void ReplaceOnRagdoll(bool canWakeUp, out GameObject? initRagdoll, bool isDrowning)
    {
        initRagdoll = null;
        if (!canWakeUp && !IsTransformer) specificRagdoll = PlayerDieManager.Instance?.GetSpecificRagdoll(LastDamageType);
        var ragdoll = TakeRagdoll();
        if (ragdoll == null) return;
        currentRagdoll = ragdoll;

        ragdoll.Transform.SetPositionAndRotation(Transform.Position + Vectors.Up, Transform.Rotation);
        ragdoll.SetActive(false);
        if (rootModel.IsAlive()) CopyTransformRecurse(rootModel!.Transform, ragdoll);
        ragdoll.SetActive(true);
        if (!IsHero) Launch(ragdoll);
        ragdoll.Transform.SetParent(Transform.Parent, true);
        initRagdoll = ragdoll;
        GameObject.SetActive(false);

        if (mainRigidbody != null)
        {
            mainRigidbody = GetComponent<Rigidbody>();
            if (mainRigidbody != null) mainRigidbody.Velocity = Vector3.Zero;
        }
        animController?.Reset();

        var ragdollHips = GetHipsTransform(ragdoll);
        if (isDrowning)
        {
            ragdollDrowning = ragdoll.GetComponent<RagdollDrowning>() ?? ragdoll.AddComponent<RagdollDrowning>();
            float waterHeight = animController?.SurfaceSensor?.CurrWaterSurfaceHeight ?? WaterSensor.NoSurface;
            ragdollDrowning.Init(ragdollHips?.GameObject.GetComponent<Rigidbody>(), waterHeight);
        }
        if (IsHero && PlayerCamera.instance != null && ragdollHips != null) PlayerCamera.instance.target = ragdollHips;

        if (canWakeUp)
        {
            if (RagdollWakeUper != null) StartWakeUper(ragdoll, ragdollHips);
        }
        else if (DestroyTime > 0f) DestroyRagdollTime = Time.Elapsed + DestroyTime;
    }

    /// <summary>
    /// A street body flies off along the last hit, faster the harder it was; the cap is kept in the body's own
    /// record, so what reads the last damage later sees the capped value.
    /// </summary>
    void Launch(GameObject ragdoll)
    {
        if (LastDamage > VelocityTreshold) LastDamage = VelocityTreshold;
        ragdollStartVelocity = LastHitVector * (LastDamage / VelocityReduction);
        var ragdollBodies = _ragdollBodies.Value;
        ragdoll.GetComponentsInChildren(ragdollBodies, true);
        for (int i = 0; i < ragdollBodies.Count; i++) ragdollBodies[i].Velocity = ragdollStartVelocity;
        ragdollBodies.Clear();
    }

    GameObject? TakeRagdoll()
    {
        if (currentRagdoll.IsAlive()) return currentRagdoll;
        // Any body but the hero falls as a pooled copy of its own ragdoll: the hero's instance is the hero's alone.
        if (specificRagdollObject == null && !IsHero && Ragdoll != null) specificRagdollObject = Ragdoll;
        if (specificRagdollObject != null && Pool is { } pool) return pool.GetFromPool(specificRagdollObject);
        return PlayerManager.Instance?.PlayerRagdoll;
    }

    void StartWakeUper(GameObject ragdoll, Transform? ragdollHips)
    {
        var wakeUper = ragdoll.GetComponentInChildren<RagdollWakeUper>(true);
        if (wakeUper == null)
        {
            var pool = Pool;
            if (pool == null) return;
            wakeUper = pool.GetFromPool(RagdollWakeUper!);
            wakeUper.Transform.SetParent(ragdollHips ?? ragdoll.Transform, false);
            wakeUper.Transform.LocalPosition = Vector3.Zero;
        }
        wakeUper.Init(GameObject, Health.Max, Health.Current, Defence, Faction);
    }

    /// <summary>Gives the ragdoll the model's pose, bone by bone of the same name, and lets its bodies move.</summary>
    public void CopyTransformRecurse(Transform source, GameObject ragdoll)
    {
        var ragdollBodies = _ragdollBodies.Value;
        ragdoll.GetComponentsInChildren(ragdollBodies, true);
        for (int i = 0; i < ragdollBodies.Count; i++) ragdollBodies[i].IsKinematic = false;
        ragdollBodies.Clear();
        CopyPose(source, ragdoll.Transform);
    }

    void CopyPose(Transform source, Transform target)
    {
        target.SetPositionAndRotation(source.Position, source.Rotation);
        target.GameObject.Layer = LayerNumber;
        for (int i = 0; i < target.ChildCount; i++)
        {
            var child = target.GetChild(i);
            // Same rig, same order: the child at the same place first, so two parts of one name (the head's skin
            // and hair) each take their own pose.
            var name = child.GameObject.Name;
            var from = i < source.ChildCount && source.GetChild(i).GameObject.Name == name ? source.GetChild(i) : source.Find(name);
            if (from != null) CopyPose(from, child);
        }
    }

    /// <summary>Ends the ragdoll: a pooled death ragdoll goes back to the pool, the hero's own is only switched off.</summary>
    public void ClearCurrentRagdoll()
    {
        if (!currentRagdoll.IsAlive()) return;
        var ragdoll = currentRagdoll!;
        var pool = specificRagdollObject != null ? Pool : null;
        if (pool != null && pool.IsInUse(ragdoll)) pool.ReturnToPool(ragdoll);
        else ragdoll.SetActive(false);
        specificRagdollObject = null;
        if (ragdollDrowning.IsAlive()) Destroy(ragdollDrowning);
        ragdollDrowning = null;
        var ragdollBodies = _ragdollBodies.Value;
        ragdoll.GetComponentsInChildren(ragdollBodies, true);
        for (int i = 0; i < ragdollBodies.Count; i++) ragdollBodies[i].IsKinematic = true;
        ragdollBodies.Clear();
        currentRagdoll = null;
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        if (TakeCollisionDamage(collision.RelativeVelocity, contact.Normal, contact.Point, collision.Collider)) OnCollisionSpecific(collision);
    }

    /// <summary>
    /// Hurts the body with a contact's impact; the driver of a vehicle that hits it is the owner. Answers whether
    /// the impact reached the knock threshold.
    /// </summary>
    internal bool TakeCollisionDamage(Vector3 relativeVelocity, Vector3 contactNormal, Vector3 contactPoint, Collider other)
    {
        if (RagdollWakeUper == null || IsInWater) return false;
        bool tripled = other.GameObject.Layer == BigDynamicLayerNumber && !IsHero;
        float impact = CollisionImpact(relativeVelocity, contactNormal, Transform.Forward, tripled).Length();
        if (impact < OnCollisionKnockingTreshold) return false;
        var driver = other.GetComponentInParent<VehicleStatus>(true)?.GetVehicleDriver();
        var normal = contactNormal.LengthSquared() > 0f ? Vector3.Normalize(contactNormal) : Vector3.Zero;
        OnHit(DamageType.Collision, driver, impact, contactPoint, normal, 0f);
        return true;
    }

    /// <summary>
    /// The impact of a contact: the relative velocity along the contact normal, tripled for a big dynamic object
    /// hitting a body that is not the hero, doubled when it comes from behind.
    /// </summary>
    public static Vector3 CollisionImpact(Vector3 relativeVelocity, Vector3 normal, Vector3 forward, bool tripled)
    {
        var n = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.Zero;
        var impact = Vector3.Dot(relativeVelocity, n) * n;
        if (tripled) impact *= OnBigDynamicCollisionForceCounter;
        if (relativeVelocity.LengthSquared() > 0f && Vector3.Dot(forward, Vector3.Normalize(relativeVelocity)) > 0.2f)
            impact *= OnBackCollisionRelativeForceCouter;
        return impact;
    }

    protected virtual void OnCollisionSpecific(Collision collision)
    {
        if (!Dead && !RDCollInvul) ReplaceOnRagdoll(true, false);
    }

    protected virtual void VelocityCheck()
    {
        var now = Transform.Position;
        var d = new Vector2(now.X - lastPosition.X, now.Z - lastPosition.Z).Length();
        float elapsed = slowUpdateProc?.DeltaTime ?? 1f;
        float speed = elapsed > 0f ? d / elapsed : 0f;
        lastPosition = now;
        if (checkSpeedTimer > 0f)
        {
            checkSpeedTimer -= elapsed;
            return;
        }
        if (speed > MinVelocityToFall && !RDCollInvul) ReplaceOnRagdoll(true, false);
    }
}
