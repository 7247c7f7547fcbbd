using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Vehicle;

/// <summary>
/// The rider's limbs on the bicycle: the hands on the bar's grips and the feet on the pedals. While the rider pushes
/// the pedals the crank turns with the rear wheel as it rolls on the road, through the gear, so the legs keep time
/// with the bike's speed; coasting, braking or standing still, the freewheel leaves the crank where it is. The limbs
/// reach their points by the rider animator's IK, knees forward and elbows out. Lives on the rider rig's object,
/// beside the animator the hero's skeleton is handed to.
/// </summary>
public class BikeRider : Behaviour, IAnimatorIKHandler
{
    /// <summary>Turns about its own x axis; the pedals hang on its arms.</summary>
    public Transform? Crank;
    public Transform? LeftPedal;
    public Transform? RightPedal;
    public Transform? LeftGrip;
    public Transform? RightGrip;
    /// <summary>Rear-wheel turns per crank turn.</summary>
    public float GearRatio = 2.5f;
    /// <summary>Where the ankle sits from the pedal, in the bicycle's axes: above it, the ball of the foot on the pedal.</summary>
    public Vector3 AnkleOffset = new(0f, 0.07f, -0.08f);
    /// <summary>The knees point this far ahead of and above the pedals.</summary>
    public Vector3 KneeAhead = new(0f, 0.45f, 0.6f);
    /// <summary>The elbows point this far out from and behind the grips (x toward each grip's own side).</summary>
    public Vector3 ElbowOut = new(0.35f, -0.1f, -0.3f);

    [NonSerialized] public float CrankAngle;
    [NonSerialized] DrivableBike? bike;
    [NonSerialized] Animator? animator;

    protected override void Awake()
    {
        bike = GetComponentInParent<DrivableBike>();
        animator = GetComponent<Animator>();
    }

    /// <summary>The rider of this bicycle pushes the pedals: seated, not thrown, and asking forward.</summary>
    public bool Pedalling => bike != null && bike.AttachedController is BikeController { IsInitialized: true, crashed: false } c && c.MotorInput > 0f;

    protected override void Update() => Turn(Time.DeltaTime);

    /// <summary>Turns the crank by <paramref name="deltaTime"/> of the rear wheel's spin while the rider pedals.</summary>
    public void Turn(float deltaTime)
    {
        if (!Pedalling || Crank == null) return;
        var controller = (BikeController)bike!.AttachedController!;
        var rear = controller.RearWheelCollider;
        if (!rear.IsAlive() || controller.Speed <= 0f) return;
        // The wheel as it rolls on the road, not as it spins: a slipping tyre does not hurry the legs.
        float wheelTurns = controller.Speed / 3.6f * deltaTime / (2f * MathF.PI * rear!.Radius);
        CrankAngle = Mathf.Repeat(CrankAngle + wheelTurns / GearRatio * 360f, 360f);
        Crank.LocalRotation = Quaternions.Euler(CrankAngle, 0f, 0f);
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator == null || bike == null) return;
        var frame = bike.Transform.Rotation;
        Foot(animator, AvatarIKGoal.LeftFoot, AvatarIKHint.LeftKnee, LeftPedal, frame);
        Foot(animator, AvatarIKGoal.RightFoot, AvatarIKHint.RightKnee, RightPedal, frame);
        Hand(animator, AvatarIKGoal.LeftHand, AvatarIKHint.LeftElbow, LeftGrip, frame, -1f);
        Hand(animator, AvatarIKGoal.RightHand, AvatarIKHint.RightElbow, RightGrip, frame, 1f);
    }

    void Foot(Animator a, AvatarIKGoal goal, AvatarIKHint knee, Transform? pedal, Quaternion frame)
    {
        if (pedal == null) return;
        var at = pedal.Position;
        Reach(a, goal, knee, at + frame.Rotate(AnkleOffset), at + frame.Rotate(KneeAhead));
        // Sole level with the bicycle, toes forward.
        a.SetIKRotation(goal, frame);
        a.SetIKRotationWeight(goal, 1f);
    }

    void Hand(Animator a, AvatarIKGoal goal, AvatarIKHint elbow, Transform? grip, Quaternion frame, float side)
    {
        if (grip == null) return;
        var at = grip.Position;
        Reach(a, goal, elbow, at, at + frame.Rotate(new Vector3(ElbowOut.X * side, ElbowOut.Y, ElbowOut.Z)));
    }

    static void Reach(Animator a, AvatarIKGoal goal, AvatarIKHint hint, Vector3 target, Vector3 toward)
    {
        a.SetIKPosition(goal, target);
        a.SetIKPositionWeight(goal, 1f);
        a.SetIKHintPosition(hint, toward);
        a.SetIKHintPositionWeight(hint, 1f);
    }
}
