using System.Numerics;
using Engine;
using Engine.Navigation;
using Game.Cameras;
using Game.Character;
using Game.Combat;
using Game.Vehicle;
using Game.Weapons;

namespace Game.GlobalComponent;

/// <summary>What a smart NPC is busy with.</summary>
public enum ActionState { None = 0, Waypoints = 1, Enemy = 2, RunOut = 3 }

/// <summary>
/// The controller an NPC runs while it fights or flees. It keeps the lists of whom it means to attack, picks the
/// nearest twice a second, engages or runs by its temper, walks on the navigation mesh with simple avoidance,
/// picks a gun or a melee weapon by distance, and, with nobody left, searches briefly and goes back to calm.
/// </summary>
public partial class SmartHumanoidController : BaseControllerNPC
{
    public const float TargetHeightOffset = 1.4f;
    public const float LerpMult = 2f;
    public const float RunOutSpeedCounter = 2.5f;
    public const float TargetCornersError = 1f;
    public const float AimDelay = 2f;
    public const float StrafeTime = 1f;
    public const float BackToTargetSearchingTime = 0.5f;
    public const float BackToDummyTime = 3f;
    public const float EvadeTime = 1f;
    public const float RunOutEvadeTime = 5f;
    public const float AirAttackDistanceCounter = 2f;
    public const float SlowUpdatePeriod = 0.5f;
    public const float FlyingCheckHigh = 1f;
    /// <summary>A Neutral NPC runs once its health is at or below this share of its maximum.</summary>
    public const float NeutralFleeHealth = 0.08f;
    static readonly Vector3 StandingCapsuleCenter = new(0f, 0.85f, 0f);

    public bool DebugLog;
    public ActionType NPCActionType;
    public float WalkSpeed = 0.5f;
    public float RunSpeed = 1f;
    public float SprintDurationTime = 2f;
    public const float DefaultRangeAttackDistance = 15f;
    public float RangeAttackDistance = DefaultRangeAttackDistance;
    public float MeleeWeaponDistance = 2f;
    public float MeleeAttackDistance = 3.4f;
    /// <summary>Attacks every entity it sees that is not a friend, not only the hostile ones.</summary>
    public bool IsFCKingManiac;
    public bool VehiclesAsTargets;
    public SmartHumanoidAnimationController? AnimationController;
    public SmartHumanoidWeaponController? WeaponController;
    public Collider? AutoAimTrigger;
    public NavMeshAgent? NavMeshAgent;

    [NonSerialized] public List<HitEntity> personalTargets = new();
    [NonSerialized] public List<HitEntity> targetInSightSensor = new();
    [NonSerialized] public List<HitEntity> secondaryTargetInSightSensor = new();
    [NonSerialized] readonly List<HitEntity> personalTargetsToAttack = new();
    [NonSerialized] readonly List<HitEntity> targetsToAttack = new();
    [NonSerialized] readonly List<HitEntity> secondaryTargetsToAttack = new();
    [NonSerialized] BaseStatusNPC? currentStatus;
    [NonSerialized] Transform? rootTransform;
    [NonSerialized] ActionState currentActionState;
    [NonSerialized] bool attackEnemy, moveToDestination;
    [NonSerialized] HitEntity? enemyTarget;
    [NonSerialized] float rangeToNearestTarget;
    [NonSerialized] Vector3 enemyTargetPosition;
    [NonSerialized] readonly InputFilter velocityFilter = new(10, 1f);
    [NonSerialized] float moveSpeed = 1f;
    [NonSerialized] float smoothedSpeed;
    [NonSerialized] SmartHumanoidAnimationController.Input input;
    [NonSerialized] float startRunTime;
    [NonSerialized] float attackDistance;
    [NonSerialized] bool previousAim;
    [NonSerialized] bool smoothAim;
    [NonSerialized] float lastAimTime = float.NegativeInfinity;
    [NonSerialized] AttackState? currentAttackState;
    [NonSerialized] float strafeTimer;
    [NonSerialized] public float BackToTargetSearching;
    [NonSerialized] public bool changeOnDummy;
    [NonSerialized] float SearchingStartTime;
    [NonSerialized] bool frontBlocked, rightBlocked, leftBlocked;
    [NonSerialized] Vector3 stashedMoveVector;
    [NonSerialized] float evadeTimer;
    [NonSerialized] int bigDynamicLM, smallDynamicLM;
    [NonSerialized] readonly NavMeshPath path = new();
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] HitEntity.HealthChagedEvent? resetSearchTimer, aggroOnHit;
    [NonSerialized] HitEntity.AliveStateChagedEvent? dropGunOnDeath;
    [NonSerialized] Random random = null!;

    public HitEntity? EnemyTarget => enemyTarget;
    public ActionState CurrentActionState => currentActionState;
    public bool AttackEnemy => attackEnemy;
    public bool MoveToDestination => moveToDestination;
    public float MoveSpeed => moveSpeed;
    public float CurrentAttackDistance => attackDistance;
    public float RangeToNearestTarget => rangeToNearestTarget;
    public Vector3 EnemyTargetPosition => enemyTargetPosition;
    public float StrafeTimer => strafeTimer;
    public AttackState? CurrentAttackState => currentAttackState;
    public (bool Front, bool Right, bool Left) Blocked => (frontBlocked, rightBlocked, leftBlocked);
    public float FollowDistance => attackDistance - 2f;

    protected override void Awake()
    {
        slowUpdateProc ??= new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
        random ??= GameRandom.Create();
    }

    /// <summary>
    /// A pooled copy makes its clock, its stream and its event handlers, and gives the target lists room for all
    /// the sensor can see, when it is made: a bystander's first fight allocates nothing.
    /// </summary>
    public override void PrepareCopy()
    {
        slowUpdateProc ??= new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
        random ??= GameRandom.Create();
        aggroOnHit ??= AggroOnHitEvent;
        dropGunOnDeath ??= DropGunOnDeath;
        resetSearchTimer ??= ResetSearchTimer;
        foreach (var list in (ReadOnlySpan<List<HitEntity>>)[personalTargets, personalTargetsToAttack, targetInSightSensor,
            secondaryTargetInSightSensor, targetsToAttack, secondaryTargetsToAttack])
            if (list.Capacity < NPCSensor.Capacity) list.Capacity = NPCSensor.Capacity;
    }

    public override void Init(BaseNPC controlledNPC)
    {
        base.Init(controlledNPC);
        var links = controlledNPC.SpecificNpcLinks;
        if (links != null)
        {
            NPCActionType = links.SmartActionType;
            SprintDurationTime = links.SmartSprintTime;
        }
        currentStatus = controlledNPC.StatusNpc;
        if (currentStatus != null)
        {
            currentStatus.OnHitEvent += aggroOnHit ??= AggroOnHitEvent;
            currentStatus.DiedEvent += dropGunOnDeath ??= DropGunOnDeath;
        }
        rootTransform = controlledNPC.Transform;
        AnimationController?.Init(controlledNPC);
        WeaponController?.Init(controlledNPC);
        attackDistance = MeleeAttackDistance;
        if (AutoAimTrigger != null) AutoAimTrigger.Enabled = true;
        if (NavMeshAgent != null) NavMeshAgent.Enabled = true;
        if (WeaponController != null)
            foreach (var w in WeaponController.Weapons)
                if (w is RangedWeapon gun) RangeAttackDistance = gun.RangedFireDistanceNPC;
        bigDynamicLM = 1 << Layers.BigDynamic;
        smallDynamicLM = 1 << Layers.SmallDynamic;
        // A rider that turns to fight stands up on its feet again.
        if (controlledNPC is HumanoidNPC && controlledNPC.RootModel.IsAlive())
        {
            var model = controlledNPC.RootModel!;
            if (model.GetComponent<CapsuleCollider>() is { } capsule) capsule.Center = StandingCapsuleCenter;
            model.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public override void DeInit()
    {
        if (changeOnDummy)
        {
            if (currentStatus != null && resetSearchTimer != null) currentStatus.OnHitEvent -= resetSearchTimer;
            BackToTargetSearching = 0f;
            changeOnDummy = false;
        }
        if (currentStatus != null)
        {
            if (aggroOnHit != null) currentStatus.OnHitEvent -= aggroOnHit;
            if (dropGunOnDeath != null) currentStatus.DiedEvent -= dropGunOnDeath;
        }
        previousAim = false;
        smoothAim = false;
        lastAimTime = float.NegativeInfinity;
        currentStatus = null;
        rootTransform = null;
        stashedMoveVector = Vector3.Zero;
        evadeTimer = 0f;
        strafeTimer = 0f;
        SearchingStartTime = 0f;
        enemyTarget = null;
        attackEnemy = false;
        moveToDestination = false;
        personalTargets.Clear();
        targetInSightSensor.Clear();
        secondaryTargetInSightSensor.Clear();
        currentActionState = ActionState.None;
        AnimationController?.DeInit();
        WeaponController?.DeInit();
        if (AutoAimTrigger != null) AutoAimTrigger.Enabled = false;
        if (NavMeshAgent != null)
        {
            NavMeshAgent.ResetPath();
            NavMeshAgent.Enabled = false;
        }
        path.ClearCorners();
        base.DeInit();
    }

    Faction OwnFaction => currentStatus?.Faction ?? Faction.NoneFaction;

    Relations RelationTo(HitEntity target) => FactionsManager.Instance.GetRelations(OwnFaction, target.Faction);

    /// <summary>An attacker or disturber: considered before anyone the NPC only sees.</summary>
    public void AddPersonalTarget(HitEntity? newTarget)
    {
        if (!IsInited || !newTarget.IsAlive() || RelationTo(newTarget!) == Relations.Friendly) return;
        if (!personalTargets.Contains(newTarget!)) personalTargets.Add(newTarget!);
        AddTarget(newTarget, false);
    }

    public void AddTarget(HitEntity? newTarget, bool toSecondary)
    {
        if (!IsInited || !newTarget.IsAlive() || RelationTo(newTarget!) == Relations.Friendly) return;
        if (newTarget == currentStatus || (rootTransform != null && newTarget!.Transform.IsChildOf(rootTransform))) return;
        var list = toSecondary ? secondaryTargetInSightSensor : targetInSightSensor;
        if (!list.Contains(newTarget!)) list.Add(newTarget!);
    }

    /// <summary>The player leaving the sensor stays a target; personal targets are never dropped here.</summary>
    public void RemoveTarget(HitEntity oldTarget, bool fromSighnLine)
    {
        if (!IsInited) return;
        if (fromSighnLine && oldTarget.CompareTag("Player")) return;
        if (currentActionState != ActionState.RunOut) targetInSightSensor.Remove(oldTarget);
        secondaryTargetInSightSensor.Remove(oldTarget);
    }

    /// <summary>Arms the return to calm: with nobody left to fight the NPC searches briefly, then goes back to its quiet controller.</summary>
    public void InitBackToDummyLogic()
    {
        if (!IsInited || changeOnDummy) return;
        if (currentStatus != null) currentStatus.OnHitEvent += resetSearchTimer ??= ResetSearchTimer;
        changeOnDummy = true;
        BackToTargetSearching = BackToTargetSearchingTime;
    }

    public void ResetSearchTimer(HitEntity? disturber) => BackToTargetSearching = BackToTargetSearchingTime;

    public void AggroOnHitEvent(HitEntity? disturber) => AddPersonalTarget(disturber);

    /// <summary>Something stayed in one of the three obstacle triggers since the last movement step.</summary>
    public void UpdateSensorInfo(HumanoidSensorType sensorType)
    {
        switch (sensorType)
        {
            case HumanoidSensorType.Front: frontBlocked = true; break;
            case HumanoidSensorType.Right: rightBlocked = true; break;
            case HumanoidSensorType.Left: leftBlocked = true; break;
        }
    }

    public void DropSensorStatus() => frontBlocked = rightBlocked = leftBlocked = false;

    /// <summary>What a dead fighter leaves: energy from a robot in a transformers game, else the bullets of its gun.</summary>
    public void DropGunOnDeath()
    {
        if (rootTransform == null || currentStatus == null) return;
        var at = rootTransform.Position - rootTransform.Right;
        if (GameManager.IsTransformersGame)
        {
            if (currentStatus.isTransformer) PickUpManager.Instance?.GenerateEnergyOnPoint(at);
            return;
        }
        if (WeaponController?.CurrentWeapon is RangedWeapon gun) PickUpManager.Instance?.GenerateBulletsOnPoint(at, gun.AmmoType);
    }

    /// <summary>Personal targets first, whatever the distance; then those in sight; then the secondary ones.</summary>
    HitEntity? FindNearesEnemyTarget(out float range)
    {
        range = float.PositiveInfinity;
        if (personalTargets.Count == 0 && targetInSightSensor.Count == 0 && secondaryTargetInSightSensor.Count == 0) return null;
        HitEntity? best = Nearest(personalTargets, personalTargetsToAttack, TargetList.Personal, ref range);
        best ??= Nearest(targetInSightSensor, targetsToAttack, TargetList.Sight, ref range);
        best ??= Nearest(secondaryTargetInSightSensor, secondaryTargetsToAttack, TargetList.Secondary, ref range);
        // A driver behind armour cannot be hurt: the vehicle is fought instead.
        if (best is DriverStatus { InArmoredVehicle: true } driver && driver.GetComponentInParent<DrivableVehicle>()?.GetVehicleStatus() is { } armour)
            best = armour;
        return best;
    }

    enum TargetList { Personal, Sight, Secondary }

    HitEntity? Nearest(List<HitEntity> list, List<HitEntity> scratch, TargetList kind, ref float range)
    {
        scratch.Clear();
        // Gone entities are kept in the scratch only to be dropped from the lists below.
        foreach (var t in list)
            if (!t.IsAlive() || Wanted(t, kind == TargetList.Personal)) scratch.Add(t);
        HitEntity? best = null;
        var players = PlayerManager.Instance;
        var from = rootTransform!.Position;
        foreach (var t in scratch)
        {
            if (!t.IsAlive()) { RemoveEverywhere(t); continue; }
            if (!t.IsActiveAndEnabled)
            {
                // The hero lying as a ragdoll or sitting at a wheel is hunted through what stands for him.
                bool hero = t.CompareTag("Player");
                if ((hero || IsHeroStandIn(t, kind)) && players?.PlayerAsTarget is { } aim && aim != t)
                {
                    if (kind == TargetList.Personal) AddPersonalTarget(aim);
                    else AddTarget(aim, kind == TargetList.Secondary);
                }
                if (!(hero && players != null && players.IsGettingInOrOut)) RemoveEverywhere(t);
                continue;
            }
            if (t.Dead) { RemoveEverywhere(t); continue; }
            float sq = Vector3.DistanceSquared(from, ClosestPoint(t, from));
            if (sq < range)
            {
                range = sq;
                best = t;
            }
        }
        scratch.Clear();
        return best;
    }

    static bool IsHeroStandIn(HitEntity t, TargetList kind) => t switch
    {
        DriverStatus driver => driver.IsPlayer,
        RagdollStatus ragdoll => kind == TargetList.Personal && ragdoll.wakeUper != null && ragdoll.wakeUper.IsPlayer(),
        _ => false,
    };

    static Vector3 ClosestPoint(HitEntity t, Vector3 from)
        => t.MainCollider.IsAlive() ? t.MainCollider!.ClosestPointOnBounds(from) : t.Transform.Position;

    bool Wanted(HitEntity target, bool personal)
    {
        var relation = RelationTo(target);
        if (personal || IsFCKingManiac) return relation != Relations.Friendly;
        return relation == Relations.Hostile;
    }

    void RemoveEverywhere(HitEntity target)
    {
        personalTargets.Remove(target);
        targetInSightSensor.Remove(target);
        secondaryTargetInSightSensor.Remove(target);
    }
}
