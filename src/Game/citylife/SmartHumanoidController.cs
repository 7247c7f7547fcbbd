using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;

namespace Game.GlobalComponent;

/// <summary>
/// The combat controller an NPC runs while it fights or flees. It keeps the lists of whom it means to attack and
/// picks the nearest twice a second; the fighting itself comes with the combat NPCs, so for now a smart NPC stands
/// and turns to face its target.
/// </summary>
public class SmartHumanoidController : BaseControllerNPC
{
    public const float BackToTargetSearchingTime = 0.5f;
    public const float SlowUpdatePeriod = 0.5f;
    /// <summary>How fast a standing NPC turns to its target, in degrees a second.</summary>
    public const float FaceTurnSpeed = 360f;
    static readonly Vector3 StandingCapsuleCenter = new(0f, 0.85f, 0f);

    public bool DebugLog;
    public ActionType NPCActionType;
    public float WalkSpeed = 0.5f;
    public float RunSpeed = 1f;
    public float SprintDurationTime = 2f;
    public float RangeAttackDistance = 15f;
    public float MeleeWeaponDistance = 2f;
    public float MeleeAttackDistance = 3.4f;
    /// <summary>Attacks every entity it sees that is not a friend, not only the hostile ones.</summary>
    public bool IsFCKingManiac;
    public bool VehiclesAsTargets;

    [NonSerialized] public List<HitEntity> personalTargets = new();
    [NonSerialized] public List<HitEntity> targetInSightSensor = new();
    [NonSerialized] public List<HitEntity> secondaryTargetInSightSensor = new();
    [NonSerialized] readonly List<HitEntity> personalTargetsToAttack = new();
    [NonSerialized] readonly List<HitEntity> targetsToAttack = new();
    [NonSerialized] readonly List<HitEntity> secondaryTargetsToAttack = new();
    [NonSerialized] BaseStatusNPC? currentStatus;
    [NonSerialized] Transform? rootTransform;
    [NonSerialized] HitEntity? enemyTarget;
    [NonSerialized] float rangeToNearestTarget;
    [NonSerialized] float attackDistance;
    [NonSerialized] public float BackToTargetSearching;
    [NonSerialized] public bool changeOnDummy;
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] HitEntity.HealthChagedEvent? resetSearchTimer, aggroOnHit;
    [NonSerialized] HitEntity.AliveStateChagedEvent? dropGunOnDeath;

    public HitEntity? EnemyTarget => enemyTarget;

    protected override void Awake() => slowUpdateProc = new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);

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
        attackDistance = MeleeAttackDistance;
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
        currentStatus = null;
        rootTransform = null;
        enemyTarget = null;
        personalTargets.Clear();
        targetInSightSensor.Clear();
        secondaryTargetInSightSensor.Clear();
        base.DeInit();
    }

    Faction OwnFaction => currentStatus?.Faction ?? Faction.NoneFaction;

    bool IsFriend(HitEntity target) => FactionsManager.Instance.GetRelations(OwnFaction, target.Faction) == Relations.Friendly;

    /// <summary>An attacker or disturber: considered before anyone the NPC only sees.</summary>
    public void AddPersonalTarget(HitEntity? newTarget)
    {
        if (!IsInited || !newTarget.IsAlive() || IsFriend(newTarget!)) return;
        if (!personalTargets.Contains(newTarget!)) personalTargets.Add(newTarget!);
        AddTarget(newTarget, false);
    }

    public void AddTarget(HitEntity? newTarget, bool toSecondary)
    {
        if (!IsInited || !newTarget.IsAlive() || IsFriend(newTarget!)) return;
        if (newTarget == currentStatus || (rootTransform != null && newTarget!.Transform.IsChildOf(rootTransform))) return;
        var list = toSecondary ? secondaryTargetInSightSensor : targetInSightSensor;
        if (!list.Contains(newTarget!)) list.Add(newTarget!);
    }

    /// <summary>The player leaving the sensor stays a target; personal targets are never dropped here.</summary>
    public void RemoveTarget(HitEntity oldTarget, bool fromSighnLine)
    {
        if (!IsInited) return;
        if (fromSighnLine && oldTarget.Faction == Faction.Player) return;
        targetInSightSensor.Remove(oldTarget);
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

    /// <summary>What a dead fighter leaves: energy from a robot in a transformers game; guns come with the NPC weapons.</summary>
    public void DropGunOnDeath()
    {
        if (rootTransform == null || currentStatus == null) return;
        if (currentStatus.isTransformer && GameManager.IsTransformersGame)
            PickUpManager.Instance?.GenerateEnergyOnPoint(rootTransform.Position - rootTransform.Right);
    }

    protected override void FixedUpdate() => slowUpdateProc!.ProceedOnFixedUpdate();

    void SlowUpdate()
    {
        if (!IsInited) return;
        enemyTarget = FindNearesEnemyTarget(out rangeToNearestTarget);
        if (enemyTarget != null) BackToTargetSearching = BackToTargetSearchingTime;
    }

    /// <summary>Personal targets first, whatever the distance; then those in sight; then the secondary ones.</summary>
    HitEntity? FindNearesEnemyTarget(out float range)
    {
        range = float.PositiveInfinity;
        HitEntity? best = Nearest(personalTargets, personalTargetsToAttack, personal: true, ref range);
        best ??= Nearest(targetInSightSensor, targetsToAttack, personal: false, ref range);
        best ??= Nearest(secondaryTargetInSightSensor, secondaryTargetsToAttack, personal: false, ref range);
        return best;
    }

    HitEntity? Nearest(List<HitEntity> list, List<HitEntity> scratch, bool personal, ref float range)
    {
        scratch.Clear();
        // Gone entities are kept in the scratch only to be dropped from the lists below.
        foreach (var t in list)
            if (!t.IsAlive() || Wanted(t, personal)) scratch.Add(t);
        HitEntity? best = null;
        var players = PlayerManager.Instance;
        var from = rootTransform!.Position;
        foreach (var t in scratch)
        {
            if (!t.IsAlive() || t.Dead) { RemoveEverywhere(t); continue; }
            if (!t.IsActiveAndEnabled)
            {
                // The hero lying as a ragdoll is hunted through the ragdoll.
                bool hero = t.CompareTag("Player");
                if (hero && players?.PlayerAsTarget is { } aim && aim != t)
                {
                    if (personal) AddPersonalTarget(aim);
                    else AddTarget(aim, list == secondaryTargetInSightSensor);
                }
                if (!(hero && players != null && players.IsGettingInOrOut)) RemoveEverywhere(t);
                continue;
            }
            var point = t.MainCollider.IsAlive() ? t.MainCollider!.ClosestPointOnBounds(from) : t.Transform.Position;
            float sq = Vector3.DistanceSquared(from, point);
            if (sq < range)
            {
                range = sq;
                best = t;
            }
        }
        scratch.Clear();
        return best;
    }

    bool Wanted(HitEntity target, bool personal)
    {
        var relation = FactionsManager.Instance.GetRelations(OwnFaction, target.Faction);
        if (personal || IsFCKingManiac) return relation != Relations.Friendly;
        return relation == Relations.Hostile;
    }

    void RemoveEverywhere(HitEntity target)
    {
        personalTargets.Remove(target);
        targetInSightSensor.Remove(target);
        secondaryTargetInSightSensor.Remove(target);
    }

    /// <summary>Until the combat NPCs fight, a smart NPC stands its ground and keeps its face to its target.</summary>
    protected override void Update()
    {
        if (!IsInited || rootTransform == null) return;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        if (!enemyTarget.IsAlive() || enemyTarget!.Dead) return;
        var look = enemyTarget.Transform.Position - rootTransform.Position;
        look.Y = 0f;
        if (look.LengthSquared() < 1e-6f) return;
        var goal = Quaternions.LookRotation(Vector3.Normalize(look), Vectors.Up);
        float angle = Quaternions.Angle(rootTransform.Rotation, goal);
        if (angle <= 0.01f) return;
        float step = MathF.Min(1f, FaceTurnSpeed * Time.DeltaTime / angle);
        rootTransform.Rotation = Quaternion.Slerp(rootTransform.Rotation, goal, step);
    }
}
