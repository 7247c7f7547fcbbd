using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Traffic;

namespace Game.GlobalComponent;

/// <summary>
/// The calm controller of traffic pedestrians and of drivers who left their car: it walks the sidewalk lane graph
/// leg by leg, asking the traffic manager for the next one on arrival, and turns back when held too long. Some ride
/// a board, a gyro or a small bicycle: the ride is shown, the body's capsule follows it, and the NPC pins hands and
/// feet to the ride's goals. Leaving, it drops a copy of its ride in the street.
/// </summary>
public partial class PedestrianHumanoidController : SimpleHumanoidController
{
    public const float StayTimeout = 4f;
    public const float LegsPeriod = 0.5f;
    /// <summary>How far a walker turning back steps away from what held it when its way back passes it.</summary>
    public const float StepAsideDistance = 1.5f;
    /// <summary>How long a dropped ride lies in the street before it goes back to its pool.</summary>
    public const float DroppedRideLifetime = 30f;
    static readonly int BiCycleHash = Animator.StringToHash("BiCycle");
    static readonly Vector3 BoardCapsuleCenter = new(0f, 0.67f, 0f);
    static readonly Vector3 RideCapsuleCenter = new(0f, 0.7f, 0f);
    static readonly Quaternion SidewaysOnBoard = Quaternions.Euler(0f, 90f, 0f);

    public Transform? leftHand, rightHand, leftFoot, rightFoot, footRotation;

    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] Random random = null!;
    [NonSerialized] RoadPoint? currentFromPoint, currentToPoint;
    [NonSerialized] int currentLine;
    [NonSerialized] float stayingTime;
    [NonSerialized] bool steppingAside;
    [NonSerialized] bool isIK;
    // What the ride changed on the body, put back when the controller leaves.
    [NonSerialized] CapsuleCollider? rideCapsule;
    [NonSerialized] Vector3 capsuleCenterBefore;
    [NonSerialized] Transform? rideModel;
    [NonSerialized] Quaternion modelRotationBefore;

    public bool IsIK => isIK;
    public RoadPoint? CurrentFromPoint => currentFromPoint;
    public RoadPoint? CurrentToPoint => currentToPoint;
    public int CurrentLine => currentLine;
    public float StayingTime => stayingTime;

    protected override void Awake()
    {
        slowUpdateProc ??= new SlowUpdateProc(LegsUpdate, LegsPeriod);
        random ??= GameRandom.Create();
    }

    public override void PrepareCopy()
    {
        base.PrepareCopy();
        slowUpdateProc ??= new SlowUpdateProc(LegsUpdate, LegsPeriod);
        random ??= GameRandom.Create();
    }

    public override void Init(BaseNPC controlledNPC)
    {
        base.Init(controlledNPC);
        if (currentFromPoint == null) StartFromClosestPoint(controlledNPC.Transform.Position);
        SetUpRide(controlledNPC);
    }

    public override void DeInit()
    {
        var npc = CurrentControlledNpc;
        currentFromPoint = currentToPoint = null;
        currentLine = 0;
        stayingTime = 0f;
        steppingAside = false;
        if (npc != null) PutRideAway(npc);
        base.DeInit();
        DropRide();
    }

    protected override void FixedUpdate()
    {
        if (IsInited) slowUpdateProc!.ProceedOnFixedUpdate();
    }

    void SetUpRide(BaseNPC npc)
    {
        isIK = false;
        if (npc is not HumanoidNPC || npc.RootModel == null) return;
        var capsule = npc.RootModel.GetComponent<CapsuleCollider>();
        switch (behaiviour)
        {
            case HumanoidBehaiviour.SkateBoard:
                Ride(capsule, BoardCapsuleCenter);
                rideModel = npc.RootModel.Transform;
                modelRotationBefore = rideModel.LocalRotation;
                rideModel.LocalRotation = SidewaysOnBoard;
                break;
            case HumanoidBehaiviour.HoverBoard:
                Ride(capsule, RideCapsuleCenter);
                break;
            case HumanoidBehaiviour.Gyro:
                Ride(capsule, RideCapsuleCenter);
                isIK = true;
                break;
            case HumanoidBehaiviour.SmallBicycle:
                Ride(capsule, RideCapsuleCenter);
                npc.NPCAnimator?.SetBool(BiCycleHash, true);
                isIK = true;
                break;
        }
    }

    void Ride(CapsuleCollider? capsule, Vector3 center)
    {
        if (capsule != null)
        {
            rideCapsule = capsule;
            capsuleCenterBefore = capsule.Center;
            capsule.Center = center;
        }
        behvObject?.SetActive(true);
    }

    void PutRideAway(BaseNPC npc)
    {
        if (behaiviour == HumanoidBehaiviour.SmallBicycle) npc.NPCAnimator?.SetBool(BiCycleHash, false);
        // Another controller of this NPC (a respawn point's simple one) must not find it standing sideways on nothing.
        if (rideCapsule.IsAlive()) rideCapsule!.Center = capsuleCenterBefore;
        if (rideModel.IsAlive()) rideModel!.LocalRotation = modelRotationBefore;
        rideCapsule = null;
        rideModel = null;
        isIK = false;
    }

    /// <summary>The ride is left lying where it was; the copy is pooled and taken back after a while, so none piles up.</summary>
    void DropRide()
    {
        if (dummyPropObject == null) return;
        var at = behvObject != null ? behvObject.Transform : Transform;
        var position = at.Position;
        var rotation = at.Rotation;
        behvObject?.SetActive(false);
        var pool = PoolManager.Instance;
        var prop = pool.GetFromPool(dummyPropObject, position, rotation);
        if (prop.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        pool.ReturnToPoolWithDelay(prop, DroppedRideLifetime);
    }

    /// <summary>Hands and feet on the ride's goals, in the NPC's inverse-kinematics pass.</summary>
    public void PlaceLimbs(Animator animator)
    {
        if (!isIK)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 0f);
            animator.SetIKPositionWeight(AvatarIKGoal.RightFoot, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightFoot, 0f);
            return;
        }
        if (leftHand != null)
        {
            Goal(animator, AvatarIKGoal.LeftHand, leftHand.Position, leftHand.Rotation);
            if (rightHand != null) Goal(animator, AvatarIKGoal.RightHand, rightHand.Position, rightHand.Rotation);
        }
        if (leftFoot != null)
        {
            var sole = footRotation != null ? footRotation.Rotation : leftFoot.Rotation;
            Goal(animator, AvatarIKGoal.LeftFoot, leftFoot.Position, sole);
            if (rightFoot != null) Goal(animator, AvatarIKGoal.RightFoot, rightFoot.Position, sole);
        }
    }

    static void Goal(Animator animator, AvatarIKGoal goal, Vector3 position, Quaternion rotation)
    {
        animator.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, position);
        animator.SetIKRotation(goal, rotation);
    }
}
