using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Combat;

namespace Game.GlobalComponent;

/// <summary>
/// The calm controller of NPCs placed at respawn points: it walks the NPC to one point and stands there. On foot
/// the walk clip's root motion carries the body; on a ride the NPC rolls along its own forward at
/// <see cref="speed"/>. Something in the sensor's way holds it. A hit hands the NPC to the combat controller with
/// the attacker as its target.
/// </summary>
public class SimpleHumanoidController : BaseControllerNPC
{
    static readonly int WalkHash = Animator.StringToHash("Walk");

    public bool DebugLog_SimpleHumanoidController;
    public float StoppingDistance = 1f;
    public float RotateSpeed = 1f;
    /// <summary>Metres a second on a ride; on foot the walk clip sets the pace.</summary>
    public float speed = 1f;
    public DummyNPCSensor? ObstacleSensor;
    public Vector3 MovePoint;

    [NonSerialized] protected bool isMoving;
    [NonSerialized] HitEntity.HealthChagedEvent? becomeSmart;

    public bool IsMoving => isMoving;

    public override void Init(BaseNPC controlledNPC)
    {
        base.Init(controlledNPC);
        MovePoint = controlledNPC.Transform.Position;
        if (controlledNPC.StatusNpc != null) controlledNPC.StatusNpc.OnHitEvent += becomeSmart ??= BecomeSmartOnHit;
    }

    public override void DeInit()
    {
        var status = CurrentControlledNpc?.StatusNpc;
        if (status != null && becomeSmart != null) status.OnHitEvent -= becomeSmart;
        isMoving = false;
        CurrentControlledNpc?.NPCAnimator?.SetBool(WalkHash, false);
        base.DeInit();
    }

    public override void PrepareCopy() => becomeSmart ??= BecomeSmartOnHit;

    public void SetMovePoint(Vector3 newPoint) => MovePoint = newPoint;

    public void BecomeSmartOnHit(HitEntity? disturber)
    {
        var npc = CurrentControlledNpc;
        if (npc == null) return;
        npc.ChangeController(BaseNPC.NPCControllerType.Smart, out var controller);
        if (controller is not SmartHumanoidController smart) return;
        smart.InitBackToDummyLogic();
        if (disturber != null) smart.AddPersonalTarget(disturber);
    }

    protected override void Update()
    {
        var npc = CurrentControlledNpc;
        if (npc == null || !IsInited) return;
        var body = npc.Transform;
        float dt = Time.DeltaTime;
        bool clear = ObstacleSensor == null || ObstacleSensor.CanMove;
        isMoving = Vector3.Distance(body.Position, MovePoint) > StoppingDistance && clear;
        body.Rotation = TurnedTowards(body.Rotation, body.Position, MovePoint, RotateSpeed * dt);

        var animator = npc.NPCAnimator;
        if (behaiviour == HumanoidBehaiviour.Walk)
            animator?.SetBool(WalkHash, isMoving);
        else
        {
            animator?.SetBool(WalkHash, false);
            if (isMoving) body.Position += body.Forward * (speed * dt);
        }
    }

    /// <summary>
    /// The rotation after one frame's turn toward <paramref name="target"/> about the vertical: the share turned is
    /// <paramref name="step"/> divided by how far round the target lies (0 facing it, 1 facing away), so the last
    /// bit of a turn is quick and a turn from facing away takes <paramref name="step"/> of the way.
    /// </summary>
    public static Quaternion TurnedTowards(Quaternion rotation, Vector3 position, Vector3 target, float step)
    {
        var dir = target - position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f) return rotation;
        dir = Vector3.Normalize(dir);
        var forward = rotation.Rotate(Vectors.Forward);
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) return rotation;
        forward = Vector3.Normalize(forward);
        float b = 0.5f - 0.5f * Vector3.Dot(dir, forward);
        if (b <= 0f) return rotation;
        float share = MathF.Min(step / b, 1f);
        // A turn about the vertical is the slerp of two level directions, and stays defined when they are opposite.
        float angle = Vectors.SignedAngle(forward, dir, Vectors.Up);
        return Quaternion.Normalize(Quaternions.AngleAxis(angle * share, Vectors.Up) * rotation);
    }

    /// <summary>The walk clip's travel moves the NPC itself, level, while it walks.</summary>
    public virtual void ApplyRootMotion(Animator animator)
    {
        var npc = CurrentControlledNpc;
        if (npc == null || !isMoving || behaiviour != HumanoidBehaiviour.Walk) return;
        var delta = animator.DeltaPosition;
        delta.Y = 0f;
        npc.Transform.Position += delta;
    }
}
