using System.Collections;
using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>
/// The health of a living ragdoll and where its hits go. It sits beside the <see cref="RagdollWakeUper"/> and gives
/// the main bones their <see cref="RagdollDamageReciever"/>s. The hero's ragdoll has no health of its own: its hits
/// go through the hero's <see cref="HitEntity.OnHit"/>, so the defence counts once and one health decides.
/// </summary>
public class RagdollStatus : HitEntity
{
    public const float CanNotWakeUpSpeedPlayer = 0.3f;
    public const float CanNotWakeUpSpeedNpc = 0.1f;
    public const float CheckWakeUpAbilityPeriod = 1f;
    public const float HeadDamageMultiplier = 5f;
    public const float DefaultDamageMultiplier = 1f;
    public const string HeadName = "mixamorig:Head";
    public const string ChestName = "mixamorig:Spine1";
    public const float ToSpecificBodyForceCounter = 1.5f;
    const float FirstRestCheckDelay = 2f;

    public static readonly IReadOnlyList<string> SourcedBonesNames =
    [
        "mixamorig:Hips", "mixamorig:Head", "mixamorig:Spine1", "mixamorig:LeftArm", "mixamorig:RightArm",
        "mixamorig:LeftLeg", "mixamorig:RightLeg",
    ];

    /// <summary>The pool of the chest sensor is made with the copy, not at its first use.</summary>
    public override void PrepareCopy()
    {
        base.PrepareCopy();
        PoolManager.InstanceOrNull?.PreparePool(BoneSource);
    }

    [NonSerialized] public RagdollWakeUper? wakeUper;
    /// <summary>The sensor hung on the chest bone of every use.</summary>
    public GameObject? BoneSource;
    public CharacterWaterSensor? WaterSensor;
    [NonSerialized] public readonly List<RagdollDamageReciever> damageRecievers = new();
    [NonSerialized] public float canNotWakeUpSpeed;
    [NonSerialized] public GameObject? mainRootObject;
    [NonSerialized] public readonly List<Rigidbody> rigidbodies = new();

    [NonSerialized] WaitForSeconds? firstWait, periodWait;
    [NonSerialized] Routine? restCheck;
    [NonSerialized] bool sensorWater;

    public void Init(float maxHp, float currentHp, Defence newDefence, GameObject rootObject, Faction newFaction)
    {
        mainRootObject = rootObject;
        EntityManager.Instance.RegisterLivingRagdoll(this);
        wakeUper = GetComponent<RagdollWakeUper>();
        Health.Max = maxHp;
        Health.Current = currentHp;
        // Shared with the main body: an upgrade bought while lying counts at once.
        Defence = newDefence;
        Dead = false;
        Faction = newFaction;
        canNotWakeUpSpeed = wakeUper != null && wakeUper.IsPlayer() ? CanNotWakeUpSpeedPlayer : CanNotWakeUpSpeedNpc;
        rigidbodies.Clear();
        rootObject.GetComponentsInChildren(rigidbodies, true);
        if (WaterSensor.IsAlive()) WaterSensor!.Init(this);
        SetUpRecievers(rootObject.Transform);
    }

    void SetUpRecievers(Transform root)
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var bone = rigidbodies[i].GameObject;
            string? name = SourcedBoneName(bone.Name);
            if (name == null) continue;
            var reciever = bone.GetComponent<RagdollDamageReciever>() ?? bone.AddComponent<RagdollDamageReciever>();
            damageRecievers.Add(reciever);
            reciever.RdStatus = this;
            reciever.Faction = Faction;
            reciever.NpcShootVectorOffset = Vector3.Zero;
            reciever.rootParent = root;
            reciever.DamageMultiplier = name == HeadName ? HeadDamageMultiplier : DefaultDamageMultiplier;
            if (name != ChestName || BoneSource == null) continue;
            if (!TakeSensor(reciever)) return;
        }
    }

    static string? SourcedBoneName(string objectName)
    {
        for (int i = 0; i < SourcedBonesNames.Count; i++)
            if (RagdollBones.Matches(objectName, SourcedBonesNames[i])) return SourcedBonesNames[i];
        return null;
    }

    bool TakeSensor(RagdollDamageReciever chest)
    {
        var pool = FindObjectOfType<PoolManager>();
        var sensor = pool?.GetFromPool(BoneSource!);
        if (sensor == null)
        {
            Log.Warning("Ragdoll", $"{Name}: no chest sensor could be taken; the other bones take no hits");
            return false;
        }
        sensor.Transform.SetParent(chest.Transform, false);
        sensor.Transform.LocalPosition = Vector3.Zero;
        sensor.Transform.LocalRotation = Quaternion.Identity;
        chest.RecieverSensor = sensor;
        if (!WaterSensor.IsAlive() && sensor.GetComponent<CharacterWaterSensor>() is { } water)
        {
            WaterSensor = water;
            sensorWater = true;
            water.Init(this);
        }
        return true;
    }

    public void DeInit()
    {
        if (restCheck != null) StopRoutine(restCheck);
        restCheck = null;
        for (int i = 0; i < damageRecievers.Count; i++)
        {
            var reciever = damageRecievers[i];
            if (!reciever.IsAlive()) continue;
            reciever.DeInit();
            Destroy(reciever);
        }
        damageRecievers.Clear();
        rigidbodies.Clear();
        // A water sensor that came with the chest sensor goes back to the pool with it.
        if (sensorWater) WaterSensor = null;
        sensorWater = false;
        EntityManager.Instance.UnregisterRagdoll(this);
        mainRootObject = null;
    }

    /// <summary>Starts the rest check: after 2 s, the ragdoll gets up once no receiver's bone moves faster than the limit.</summary>
    public void StartRestCheck()
    {
        if (restCheck != null) StopRoutine(restCheck);
        restCheck = GameObject.ActiveInHierarchy ? StartRoutine(CheckWakeUpAbility()) : null;
    }

    public IEnumerator CheckWakeUpAbility()
    {
        yield return firstWait ??= new WaitForSeconds(FirstRestCheckDelay);
        while (wakeUper != null)
        {
            // One health with the hero: a hero that died lying there stays down.
            if (Dead) yield break;
            if (AnyBoneMoving())
            {
                wakeUper.TryWakeup();
                yield return periodWait ??= new WaitForSeconds(CheckWakeUpAbilityPeriod);
                continue;
            }
            restCheck = null;
            wakeUper.SetRagdollWakeUpStatus(true);
            yield break;
        }
    }

    bool AnyBoneMoving()
    {
        for (int i = 0; i < damageRecievers.Count; i++)
            if (damageRecievers[i].IsAlive() && damageRecievers[i].Magnitude > canNotWakeUpSpeed) return true;
        return false;
    }

    /// <summary>Adds <paramref name="force"/> as a velocity change to every body, half as much again on the pushed one.</summary>
    public void ApplyForce(Rigidbody? appliedBodyPart, Vector3 force)
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var body = rigidbodies[i];
            if (!body.IsAlive()) continue;
            body.AddForce(body == appliedBodyPart ? force * ToSpecificBodyForceCounter : force, ForceMode.VelocityChange);
        }
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (Dead) return;
        var main = wakeUper?.OriginHitEntity;
        if (main != null) main.KilledByAbillity = KilledByAbillity;
        if (wakeUper != null && wakeUper.IsPlayer() && main is Human hero)
        {
            hero.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
            FollowHero(hero);
            return;
        }
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        wakeUper?.OnHealthChange(damage);
    }

    /// <summary>The hero's hit is the ragdoll's: the same record, the same health, the same death.</summary>
    void FollowHero(Human hero)
    {
        LastHitVector = hero.LastHitVector;
        LastHitOwner = hero.LastHitOwner;
        LastDamage = hero.LastDamage;
        LastDamageType = hero.LastDamageType;
        Health.Max = hero.Health.Max;
        Health.Current = hero.Health.Current;
        if (hero.Dead) Dead = true;
    }

    public override void OnDie(DamageType damageType)
    {
        if (Dead) return;
        Dead = true;
        var main = wakeUper?.OriginHitEntity;
        if (main == null) return;
        main.KilledByAbillity = KilledByAbillity;
        main.Die(LastHitOwner);
        if (!wakeUper!.IsPlayer()) wakeUper.DeInitRagdoll(true, true, false);
    }

    /// <summary>Reported by the water sensor: the ragdoll floats, dies at once and stops.</summary>
    public override void Drowning(float waterHeight, float drowningDamageCounter = 1f)
    {
        IsInWater = true;
        wakeUper?.Drowning(waterHeight);
        // Stopped before the death ends the ragdoll's use and forgets its bodies.
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var body = rigidbodies[i];
            if (!body.IsAlive() || body.IsKinematic) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (!Dead) OnDie(DamageType.Water);
    }
}
