using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>
/// The health of a pooled NPC human. Beyond the NPC status it books the player's attacks against the factions,
/// drowns in water, and swaps the animated body for a pooled ragdoll on a knock-down (one that may get up) or at
/// death (a body that stays until it is cleared).
/// </summary>
public class HumanoidStatusNPC : BaseStatusNPC
{
    public const float DeductedHpForDrowning = 12f;
    public const float VelocityTreshold = 30f;
    public const float VelocityReduction = 5f;
    public const string HipsPath = "metarig/hips";
    public const string LogTag = "NPC";

    // The layer table never changes: the number is looked up once for the process.
    public static readonly int SmallDynamicLayerNumber = Layers.NameToLayer("SmallDynamic");

    public CharacterWaterSensor? WaterSensor;
    /// <summary>Whether collisions and explosions may knock the NPC down; it becomes a body at death either way.</summary>
    public bool Ragdollable = true;
    public GameObject? Ragdoll;
    /// <summary>Seconds a dead body stays before it goes back to the pool; 0 keeps it.</summary>
    public float RagdollDestroyTime;
    public RagdollWakeUper? RagdollWakeUper;
    /// <summary>A transforming robot falls in its own body, never in a death ragdoll.</summary>
    public bool IsTransformer;
    public float LastWaterHeight;

    [NonSerialized] GameObject? currentRagdoll;
    [NonSerialized] RagdollWakeUper? currentWakeUper;
    [NonSerialized] Vector3 ragdollStartVelocity;
    [NonSerialized] PoolEventProcessor.PoolEvent? ragdollReturned;
    [NonSerialized] readonly List<Rigidbody> launchedBodies = new();
    [NonSerialized] RagdollDrowning? addedFloating;

    /// <summary>The pools of the body it falls as and of what gets it up are made with the copy, not at its first fall.</summary>
    public override void PrepareCopy()
    {
        base.PrepareCopy();
        ragdollReturned ??= OnRagdollReturned;
        if (PoolManager.InstanceOrNull is not { } pool) return;
        pool.PreparePool(Ragdoll);
        pool.PreparePool(RagdollWakeUper);
    }

    public GameObject? CurrentRagdoll => currentRagdoll;
    public RagdollWakeUper? CurrentWakeUper => currentWakeUper;
    public Vector3 RagdollStartVelocity => ragdollStartVelocity;

    public override void Init()
    {
        Initialization(true);
        WaterSensor?.Init(this);
    }

    public override void DeInit()
    {
        base.DeInit();
        IsInWater = false;
        currentRagdoll = null;
        currentWakeUper = null;
    }

    /// <summary>The player's attack counts against the factions before the alarm and before the damage.</summary>
    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (owner.IsAlive() && owner!.Faction == Faction.Player) FactionsManager.Instance.PlayerAttackHuman(this);
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    /// <summary>Water damage without an attacker, so a drowning is nobody's crime.</summary>
    public override void Drowning(float waterHight, float drowningDamageCounter = 1f)
    {
        IsInWater = true;
        // Known before the hit: a drowning that kills floats the body at this water's surface.
        LastWaterHeight = waterHight;
        OnHit(DamageType.Water, null, drowningDamageCounter * DeductedHpForDrowning, Vector3.Zero, Vector3.Zero, 0f);
    }

    public override void OnCollisionSpecific(Collision? collision)
    {
        if (Ragdollable) ReplaceOnRagdoll(!Dead, DamageType.Bullet);
    }

    public override void OnDie(DamageType damageType)
    {
        if (Dead) return;
        if (LastHitOwner.IsAlive() && LastHitOwner!.Faction == Faction.Player) FactionsManager.Instance.CommitedACrime();
        if (!currentRagdoll.IsAlive()) ReplaceOnRagdoll(false, damageType);
        else if (currentWakeUper.IsAlive()) currentWakeUper!.DeInitRagdoll(true, false, false);
        base.OnDie(damageType);
    }

    public GameObject? GetRagdollHips() => FindHips(currentRagdoll);

    /// <summary>The hips below a rig's "metarig", whatever prefix the rig gives its bone names.</summary>
    public static GameObject? FindHips(GameObject? ragdoll)
    {
        if (!ragdoll.IsAlive()) return null;
        var exact = ragdoll!.Transform.Find(HipsPath);
        if (exact != null) return exact.GameObject;
        var rig = ragdoll.Transform.Find(Scenes.Rigs.HumanoidRig.RigRoot);
        if (rig == null) return null;
        for (int i = 0; i < rig.ChildCount; i++)
        {
            var child = rig.GetChild(i);
            if (child.GameObject.Name.EndsWith("hips", StringComparison.OrdinalIgnoreCase)) return child.GameObject;
        }
        return null;
    }

    public void ReplaceOnRagdoll(bool canWakeUp, DamageType damageType) => ReplaceOnRagdoll(canWakeUp, out _, damageType);

    /// <summary>Knocks the NPC down and pushes the ragdoll's hips with <paramref name="forceVector"/>.</summary>
    public virtual void ReplaceOnRagdoll(bool canWakeUp, Vector3 forceVector, DamageType damageType)
    {
        ReplaceOnRagdoll(canWakeUp, out var ragdoll, damageType);
        var hips = FindHips(ragdoll)?.GetComponent<Rigidbody>();
        hips?.AddForce(forceVector, ForceMode.Impulse);
    }

    /// <summary>A knock-down with the health left: the body gets up again while health remains; no power look.</summary>
    public void ReplaceOnRagdoll(float health, out GameObject? initedRagdoll)
        => Replace(health > 0f, out initedRagdoll, DamageType.Instant, powerLook: false);

    /// <summary>Swaps the NPC for a pooled ragdoll in its pose and gives the ragdoll back; none when there is none to have.</summary>
    public void ReplaceOnRagdoll(bool canWakeUp, out GameObject? initedRagdoll, DamageType damageType)
        => Replace(canWakeUp, out initedRagdoll, damageType, powerLook: true);

    void Replace(bool canWakeUp, out GameObject? initedRagdoll, DamageType damageType, bool powerLook)
    {
        initedRagdoll = null;
        if (Ragdoll == null || currentRagdoll.IsAlive()) return;

        var template = Ragdoll;
        if (!canWakeUp && !IsTransformer && PlayerDieManager.Instance?.GetSpecificRagdoll(LastDamageType) is { } special) template = special;

        var pool = PoolManager.InstanceOrNull;
        var ragdoll = pool?.GetFromPool(template);
        if (ragdoll == null)
        {
            // Logged, not thrown: a death must still complete without its body.
            Log.Warning(LogTag, "Current ragdoll for object " + Name + " not inited!");
            return;
        }
        pool!.AddBeforeReturnEvent(ragdoll, ragdollReturned ??= OnRagdollReturned);
        currentRagdoll = ragdoll;
        ragdoll.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);

        if (LastDamage > VelocityTreshold) LastDamage = VelocityTreshold;
        ragdollStartVelocity = LastHitVector * (LastDamage / VelocityReduction);

        ragdoll.SetActive(false);
        launchedBodies.Clear();
        var model = BaseNPC?.RootModel;
        if (model.IsAlive()) CopyPose(model!.Transform, ragdoll.Transform);
        if (powerLook && ragdoll.GetComponent<EffectDifferentiator>() is { } look)
        {
            look.type = LookOf(damageType);
            look.isActualSpawm = true;
        }
        ragdoll.SetActive(true);
        // Bodies only take a velocity once they are in the world again.
        foreach (var body in launchedBodies) body.Velocity = ragdollStartVelocity;
        launchedBodies.Clear();

        ragdoll.Transform.SetParent(null, true);
        initedRagdoll = ragdoll;
        GameObject.SetActive(false);

        var hips = FindHips(ragdoll);
        if (IsInWater)
        {
            var floating = ragdoll.GetComponent<RagdollDrowning>();
            if (floating == null) floating = addedFloating = ragdoll.AddComponent<RagdollDrowning>();
            floating.Init(hips?.GetComponent<Rigidbody>(), LastWaterHeight);
        }

        if (!canWakeUp)
        {
            if (hips != null && hips.GetComponent<RagdollMark>() == null) hips.AddComponent<RagdollMark>();
            if (RagdollDestroyTime > 0f) pool.ReturnToPoolWithDelay(ragdoll, RagdollDestroyTime);
        }
        else if (RagdollWakeUper != null) StartWakeUper(pool, ragdoll, hips);
    }

    void StartWakeUper(PoolManager pool, GameObject ragdoll, GameObject? hips)
    {
        var wakeUper = ragdoll.GetComponentInChildren<RagdollWakeUper>(includeInactive: true);
        if (wakeUper == null)
        {
            wakeUper = pool.GetFromPool(RagdollWakeUper!);
            wakeUper.Transform.SetParent((hips ?? ragdoll).Transform, false);
            wakeUper.Transform.LocalPosition = Vector3.Zero;
            wakeUper.Transform.LocalRotation = Quaternion.Identity;
        }
        currentWakeUper = wakeUper;
        wakeUper.Init(GameObject, Health.Max, Health.Current, Defence, Faction);
    }

    static RagdollType LookOf(DamageType damageType) => damageType switch
    {
        DamageType.Net => RagdollType.Net,
        DamageType.Ballon => RagdollType.ballon,
        DamageType.Bubble => RagdollType.Bubble,
        DamageType.Frypan => RagdollType.Frypan,
        _ => RagdollType.Fire,
    };

    /// <summary>Each ragdoll part takes the pose of the model part of the same name, matched child by child.</summary>
    void CopyPose(Transform model, Transform ragdoll)
    {
        ragdoll.SetPositionAndRotation(model.Position, model.Rotation);
        ragdoll.LocalScale = model.LocalScale;
        ragdoll.GameObject.Layer = SmallDynamicLayerNumber;
        if (ragdoll.GameObject.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            launchedBodies.Add(body);
        }
        for (int i = 0; i < ragdoll.ChildCount; i++)
        {
            var child = ragdoll.GetChild(i);
            // Same rig, same order: the child at the same place first, so two parts of one name (the head's skin
            // and hair) each take their own pose.
            var name = child.GameObject.Name;
            var match = i < model.ChildCount && model.GetChild(i).GameObject.Name == name ? model.GetChild(i) : DirectChild(model, name);
            if (match != null) CopyPose(match, child);
        }
    }

    static Transform? DirectChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.Name == name) return parent.GetChild(i);
        return null;
    }

    void OnRagdollReturned(GameObject ragdoll)
    {
        if (addedFloating.IsAlive() && addedFloating!.GameObject == ragdoll)
        {
            Destroy(addedFloating);
            addedFloating = null;
        }
        if (ragdoll == currentRagdoll) currentRagdoll = null;
    }
}
