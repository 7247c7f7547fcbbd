using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Cameras;
using Game.Character.CharacterController;
using Game.Combat;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Character;

/// <summary>
/// The damageable humanoid body the hero is built on: rig lookups, footsteps, swimming and drowning, collision
/// knock-down, the speed check, counted ragdoll immunities and the swap into a ragdoll. Getting up again, the
/// damage-type death ragdolls and the dropped pick-ups come with the ragdolls and the pick-ups.
/// </summary>
public class Human : HitEntity, ICollisionEnterHandler
{
    public const float OnBackCollisionRelativeForceCouter = 2f;
    public const float OnBigDynamicCollisionForceCounter = 3f;
    public const float AlarmShoutRange = 20f;
    public const float MinVelocityToFall = 22f;
    public const float CheckSpeedTime = 2f;
    public const float MinPlayerHealthToHealthPack = 50f;

    protected static int CharacterLayerNumber = -1;
    protected static int BigDynamicLayerNumber = -1;

    public AudioClip[] footsteps = [];
    public bool IsSwiming;
    public bool IsDrowning;
    public float SwimOffset = -1.6f;
    public float SwimLerpMult = 5f;
    public float DamagePerDrow = 10f;
    /// <summary>The body's ragdoll template.</summary>
    public GameObject? Ragdoll;
    /// <summary>The getting-up template; without it knock-downs and collision damage are off.</summary>
    public GameObject? RagdollWakeUper;
    public float DestroyTime;
    public int LayerNumber = Layers.PlayerRagdoll;
    public GameObject? rootModel;
    public bool IsTransformer;
    public float OnCollisionKnockingTreshold = 10f;

    [NonSerialized] public AnimationController? animController;
    [NonSerialized] protected AudioSource? audioSource;
    [NonSerialized] protected GameObject? currentRagdoll;
    [NonSerialized] GameObject? specificRagdollObject;
    [NonSerialized] public float DestroyRagdollTime;
    [NonSerialized] Rigidbody? mainRigidbody;
    [NonSerialized] Transform? metarig, hips;
    [NonSerialized] protected SlowUpdateProc? slowUpdateProc;
    [NonSerialized] protected Vector3 lastPosition;
    [NonSerialized] protected float checkSpeedTimer;
    [NonSerialized] protected AttackState attackState = new();
    [NonSerialized] bool remote;
    int rdCollInvulCount, rdExpInvulCount;

    public bool RDCollInvul
    {
        get => rdCollInvulCount > 0;
        set => rdCollInvulCount = value ? rdCollInvulCount + 1 : System.Math.Max(0, rdCollInvulCount - 1);
    }

    public bool RDExpInvul
    {
        get => rdExpInvulCount > 0;
        set => rdExpInvulCount = value ? rdExpInvulCount + 1 : System.Math.Max(0, rdExpInvulCount - 1);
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
        if (CharacterLayerNumber < 0) CharacterLayerNumber = Layers.NameToLayer("Character");
        if (BigDynamicLayerNumber < 0) BigDynamicLayerNumber = Layers.NameToLayer("BigDynamic");
        // The getting-up pool comes with the ragdolls.
    }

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

    public virtual void Init()
    {
        Health.Setup();
        Dead = false;
        EntityManager.Instance.Register(this);
    }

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
        audioSource!.PlayOneShot(footsteps[0], SoundManager.instance.GetSoundValue() / 3f);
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
        base.OnDie(damageType);
        if (Transform.Parent?.GameObject.GetComponent<PoolManager>() != null) return;
        DropPickup();
        OnDieSpecific();
    }

    protected virtual void OnDieSpecific()
    {
        if (!currentRagdoll.IsAlive()) ReplaceOnRagdoll(false, IsInWater);
    }

    /// <summary>Money behind the body and a health pack in front when the hero is low; the drops come with the pick-ups.</summary>
    protected virtual void DropPickup() { }

    public virtual void ReplaceOnRagdoll(bool canWakeUp, bool isDrowning)
    {
        if (IsTransformer && canWakeUp) return;
        ReplaceOnRagdoll(canWakeUp, out _, isDrowning);
    }

    public virtual void ReplaceOnRagdoll(bool canWakeUp, Vector3 forceVector, bool isDrowning)
    {
        if (IsTransformer && canWakeUp) return;
        ReplaceOnRagdoll(canWakeUp, out var ragdoll, isDrowning);
        var hipsBody = ragdoll?.Transform.Find("mixamorig:Hips") ?? ragdoll?.Transform.Find("metarig/mixamorig:Hips");
        hipsBody?.GameObject.GetComponent<Rigidbody>()?.AddForce(forceVector, ForceMode.VelocityChange);
    }

    /// <summary>
    /// Swaps the body for its ragdoll in the current pose. The death ragdolls by damage type and getting up come
    /// with the ragdolls; here the ragdoll is the current one or the hero's own instance.
    /// </summary>
    public virtual void ReplaceOnRagdoll(bool canWakeUp, out GameObject? initRagdoll, bool isDrowning)
    {
        initRagdoll = null;
        var ragdoll = currentRagdoll.IsAlive() ? currentRagdoll : CompareTag("Player") ? PlayerManager.Instance?.PlayerRagdoll : null;
        if (!ragdoll.IsAlive()) return;
        currentRagdoll = ragdoll;
        ragdoll!.SetActive(false);
        ragdoll.Transform.Position = Transform.Position + Vectors.Up;
        ragdoll.Transform.Rotation = Transform.Rotation;
        if (rootModel.IsAlive()) CopyTransformRecurse(rootModel!.Transform, ragdoll);
        ragdoll.Transform.Position = Transform.Position + Vectors.Up;
        ragdoll.SetActive(true);
        ragdoll.Transform.SetParent(Transform.Parent, true);
        initRagdoll = ragdoll;
        GameObject.SetActive(false);
        var body = MainRigidbody();
        if (body != null) body.Velocity = Vector3.Zero;
        animController?.Reset();
        if (CompareTag("Player") && PlayerCamera.instance != null)
        {
            var ragdollHips = GetHipsTransform(ragdoll);
            if (ragdollHips != null) PlayerCamera.instance.target = ragdollHips;
        }
        if (!canWakeUp && DestroyTime > 0f) DestroyRagdollTime = Time.Elapsed + DestroyTime;
    }

    public void CopyTransformRecurse(Transform source, GameObject ragdoll)
    {
        ragdoll.Transform.Position = source.Position;
        ragdoll.Transform.Rotation = source.Rotation;
        ragdoll.Layer = LayerNumber;
        foreach (var rb in ragdoll.GetComponentsInChildren<Rigidbody>(true)) rb.IsKinematic = false;
        CopyChildren(source, ragdoll.Transform);
    }

    static void CopyChildren(Transform source, Transform target)
    {
        for (int i = 0; i < target.ChildCount; i++)
        {
            var child = target.GetChild(i);
            var from = source.Find(child.GameObject.Name);
            if (from == null) continue;
            child.LocalPosition = from.LocalPosition;
            child.LocalRotation = from.LocalRotation;
            CopyChildren(from, child);
        }
    }

    public void ClearCurrentRagdoll()
    {
        if (!currentRagdoll.IsAlive()) return;
        currentRagdoll!.SetActive(false);
        foreach (var rb in currentRagdoll.GetComponentsInChildren<Rigidbody>(true)) rb.IsKinematic = true;
        specificRagdollObject = null;
        currentRagdoll = null;
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
        if (RagdollWakeUper == null || IsInWater || collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        bool bigDynamic = collision.GameObject.Layer == BigDynamicLayerNumber;
        var impact = CollisionImpact(collision.RelativeVelocity, contact.Normal, Transform.Forward, bigDynamic && !CompareTag("Player"));
        float magnitude = impact.Length();
        if (magnitude < OnCollisionKnockingTreshold) return;
        var normal = contact.Normal.LengthSquared() > 0f ? Vector3.Normalize(contact.Normal) : Vector3.Zero;
        // The hitting vehicle's driver becomes the owner once the vehicles arrive.
        OnHit(DamageType.Collision, null, magnitude, contact.Point, normal, 0f);
        OnCollisionSpecific(collision);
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
        float elapsed = slowUpdateProc?.UpdateTime ?? 1f;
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
