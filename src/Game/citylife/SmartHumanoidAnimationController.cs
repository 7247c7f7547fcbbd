using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Character;
using Game.Combat;
using Game.UI;
using Game.Weapons;
using LookAtWeights = Game.Character.CharacterController.AnimationController.LookAtWeights;

namespace Game.GlobalComponent;

/// <summary>
/// The motor of a fighting NPC: each frame the combat AI hands it a move, a look point and the weapon's state; it
/// turns the NPC, keeps it on the ground, sets the body's velocity and drives the animator, whose root motion walks
/// the body on the ground. It also starts the driver's get-out animation and a robot's smash.
/// </summary>
public class SmartHumanoidAnimationController : Behaviour
{
    /// <summary>One frame's wish of the combat AI.</summary>
    public struct Input
    {
        /// <summary>The wanted move in world space: direction × speed factor.</summary>
        public Vector3 CamMove;
        /// <summary>x the strafe amount, y the forward amount; read while aiming.</summary>
        public Vector3 InputMove;
        public Vector3 LookPos;
        public bool SmoothAimRotation;
        public bool AimTurn;
        public AttackState? AttackState;
    }

    public const float AirSpeed = 6f;
    public const float AirControl = 2f;
    public const float MaxRisingSpeedOnGround = 2.5f;
    public const float GroundRayLift = 0.1f;
    public const float GroundRayLength = 0.5f;
    public const float EdgeRayLength = 0.4f;
    public const float SmashRayHeight = 3f;
    public const float SmashRayLength = 5f;
    public const float DampTime = 0.1f;
    const int HitsCapacity = 5;
    const float MovingForward = 0.01f;
    const float IsMovingAmount = 0.1f;

    static readonly int ForwardHash = Animator.StringToHash("Forward");
    static readonly int TurnHash = Animator.StringToHash("Turn");
    static readonly int OnGroundHash = Animator.StringToHash("OnGround");
    static readonly int StrafeHash = Animator.StringToHash("Strafe");
    static readonly int StrafeDirHash = Animator.StringToHash("StrafeDir");
    static readonly int IsMovingHash = Animator.StringToHash("IsMoving");
    static readonly int DoMeleeHash = Animator.StringToHash("DoMelee");
    static readonly int MeleeHash = Animator.StringToHash("Melee");
    static readonly int MeleeWeaponTypeHash = Animator.StringToHash("MeleeWeaponType");
    static readonly int RangedWeaponTypeHash = Animator.StringToHash("RangedWeaponType");
    static readonly int RangedWeaponShootHash = Animator.StringToHash("RangedWeaponShoot");
    static readonly int RangedWeaponRechargeHash = Animator.StringToHash("RangedWeaponRecharge");
    static readonly int ForceGetHash = Animator.StringToHash("ForceGet");
    static readonly int StartInCarHash = Animator.StringToHash("StartInCar");
    static readonly int DeadInCarHash = Animator.StringToHash("DeadInCar");
    static readonly int VehicleTypeHash = Animator.StringToHash("VehicleType");

    public bool DebugLog;
    public float AutoTurnThresholdAngle = 100f;
    public float AutoTurnSpeed = 2f;
    public float StationaryTurnSpeed = 180f;
    public float MovingTurnSpeed = 360f;
    public float MoveSpeedMultiplier = 1f;
    public int GroundLayerMask = Physics.DefaultRaycastLayers;
    public float GroundStickyEffect = 1f;
    public PhysicMaterial? ZeroFrictionMaterial;
    public PhysicMaterial? HighFrictionMaterial;
    public float GravityMultiplier = 2f;
    public LookAtWeights LookAtWeights = new();
    public GameObject? SmashPrefab;
    public Transform? LookTarget { get; set; }

    [NonSerialized] Animator? controlledAnimator;
    [NonSerialized] Rigidbody? rbody;
    [NonSerialized] Collider? mainCollider;
    [NonSerialized] Transform? rootTransform;
    [NonSerialized] Input input;
    [NonSerialized] Vector3 velocity;
    [NonSerialized] Vector3 lookPos;
    [NonSerialized] float turnAmount, forwardAmount, strafeAmount;
    [NonSerialized] bool onGround;
    [NonSerialized] bool wasKinematic;
    [NonSerialized] readonly RaycastHit[] currentHits = new RaycastHit[HitsCapacity];
    [NonSerialized] int doSmashHash;

    public bool OnGround => onGround;
    public float TurnAmount => turnAmount;
    public float ForwardAmount => forwardAmount;
    public float StrafeAmount => strafeAmount;
    public Animator? ControlledAnimator => controlledAnimator;

    /// <summary>While the forced get-out plays, the NPC neither moves nor attacks.</summary>
    public bool CantMove => controlledAnimator != null && controlledAnimator.GetBool(ForceGetHash);

    protected override void Awake() => doSmashHash = Animator.StringToHash("DoSmash");

    public void Init(BaseNPC controlledNPC)
    {
        controlledAnimator = controlledNPC.NPCAnimator;
        rbody = controlledNPC.NPCRigidbody;
        mainCollider = controlledNPC.RootModel?.GetComponent<Collider>();
        rootTransform = controlledNPC.Transform;
        // The calm NPC is carried kinematically; a fighter is a body that walks, falls and is pushed.
        if (rbody != null)
        {
            wasKinematic = rbody.IsKinematic;
            rbody.FreezeRotation = true;
            rbody.IsKinematic = false;
        }
        controlledNPC.RootModel?.GetComponent<NpcAnimatorRelay>()?.Attach(this);
    }

    public void DeInit()
    {
        if (rbody.IsAlive())
        {
            rbody!.UseGravity = true;
            if (wasKinematic) rbody.IsKinematic = true;
        }
        if (controlledAnimator.IsAlive())
        {
            controlledAnimator!.ApplyRootMotion = true;
            controlledAnimator.GetComponent<NpcAnimatorRelay>()?.Detach(this);
        }
        if (mainCollider.IsAlive()) mainCollider!.Material = null;
        controlledAnimator = null;
        rbody = null;
        mainCollider = null;
        rootTransform = null;
        onGround = false;
    }

    /// <summary>One frame of movement.</summary>
    public void Move(in Input newInput)
    {
        if (rootTransform == null || rbody == null) return;
        input = newInput;
        lookPos = input.LookPos;
        velocity = rbody.Velocity;
        float dt = Time.DeltaTime;

        ConvertMoveInput();
        TurnTowardsLookPoint();
        float speed = StationaryTurnSpeed + (MovingTurnSpeed - StationaryTurnSpeed) * Math.Clamp(forwardAmount, 0f, 1f);
        rootTransform.Rotation = Quaternions.AngleAxis(turnAmount * speed * dt, Vectors.Up) * rootTransform.Rotation;

        GroundCheck(dt);
        bool noMove = input.CamMove.Length() < float.Epsilon;
        if (mainCollider != null)
        {
            var material = onGround && noMove ? HighFrictionMaterial : ZeroFrictionMaterial;
            if (mainCollider.Material != material) mainCollider.Material = material;
        }
        if (onGround)
        {
            velocity.Y = 0f;
            if (noMove) velocity = Vector3.Zero;
        }
        else
        {
            var air = input.CamMove * AirSpeed;
            float k = Math.Clamp(AirControl * dt, 0f, 1f);
            velocity.X += (air.X - velocity.X) * k;
            velocity.Z += (air.Z - velocity.Z) * k;
            rbody.UseGravity = true;
            rbody.AddForce(Physics.Gravity * (GravityMultiplier - 1f));
        }
        UpdateAnimator(dt);
        rbody.Velocity = velocity;
    }

    void ConvertMoveInput()
    {
        var v = rootTransform!.InverseTransformDirection(input.CamMove);
        turnAmount = MathF.Atan2(v.X, v.Z);
        forwardAmount = v.Z;
        strafeAmount = v.X;
        if (input.AttackState is { Aim: true })
        {
            forwardAmount = input.InputMove.Y;
            strafeAmount = input.InputMove.X;
        }
    }

    /// <summary>A look point far to the side of a standing NPC turns it on the spot; the look angle is in degrees, the turn in radians.</summary>
    void TurnTowardsLookPoint()
    {
        if (MathF.Abs(forwardAmount) >= MovingForward) return;
        var local = rootTransform!.InverseTransformDirection(lookPos - rootTransform.Position);
        float a = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        if (MathF.Abs(a) <= AutoTurnThresholdAngle) return;
        turnAmount = Math.Clamp(turnAmount + (a + AutoTurnSpeed * 0.001f) * Mathf.Deg2Rad, -MathF.PI, MathF.PI);
    }

    void GroundCheck(float dt)
    {
        if (velocity.Y >= MaxRisingSpeedOnGround) return;
        var origin = rootTransform!.Position + Vectors.Up * GroundRayLift;
        int n = Physics.RaycastNonAlloc(origin, -Vectors.Up, currentHits, GroundRayLength, GroundLayerMask, QueryTriggerInteraction.Collide, sort: true);
        onGround = false;
        rbody!.UseGravity = true;
        for (int i = 0; i < n; i++)
        {
            var hit = currentHits[i];
            if (hit.Collider == null || hit.Collider.IsTrigger) continue;
            onGround = true;
            if (velocity.Y <= 0f && !Physics.Raycast(origin, rootTransform.Forward, EdgeRayLength, GroundLayerMask, QueryTriggerInteraction.Ignore))
            {
                rootTransform.Position = Vectors.MoveTowards(rootTransform.Position, hit.Point, GroundStickyEffect * dt);
                var yaw = rootTransform.EulerAngles.Y;
                rootTransform.Rotation = Quaternions.Euler(0f, yaw, 0f);
            }
            rbody.UseGravity = false;
            break;
        }
    }

    void UpdateAnimator(float dt)
    {
        var animator = controlledAnimator;
        if (animator == null) return;
        bool aim = input.AttackState is { Aim: true };
        animator.ApplyRootMotion = onGround;
        animator.SetBool(StrafeHash, aim);
        animator.SetFloat(StrafeDirHash, strafeAmount);
        animator.SetFloat(ForwardHash, forwardAmount, DampTime, dt);
        animator.SetBool(IsMovingHash, MathF.Abs(strafeAmount) >= IsMovingAmount || MathF.Abs(forwardAmount) > IsMovingAmount);
        if (!aim) animator.SetFloat(TurnHash, turnAmount, DampTime, dt);
        animator.SetBool(OnGroundHash, onGround);
        animator.Speed = 1f;
        animator.SetBool(DoMeleeHash, false);
        bool robot = rootTransform!.GameObject.CompareTag("Robot");
        if (robot) animator.SetBool(doSmashHash, false);
        var state = input.AttackState;
        if (state == null) return;
        if (state.MeleeAttackState == MeleeAttackState.None)
        {
            animator.SetInteger(RangedWeaponTypeHash, (int)state.RangedWeaponType);
            animator.SetBool(RangedWeaponShootHash, state.RangedAttackState == RangedAttackState.Shoot);
            animator.SetBool(RangedWeaponRechargeHash, state.RangedAttackState == RangedAttackState.Recharge);
            return;
        }
        animator.SetBool(DoMeleeHash, true);
        if (robot && SmashPrefab != null && !TallBodyInFront()) animator.SetBool(doSmashHash, true);
        else
        {
            animator.SetInteger(MeleeHash, (int)state.MeleeAttackState);
            animator.SetInteger(MeleeWeaponTypeHash, (int)state.MeleeWeaponType);
        }
    }

    /// <summary>A player or robot at head height in front: a smash would pass under it, so the robot uses its blows.</summary>
    bool TallBodyInFront()
    {
        int mask = TargetManager.Instance?.ShootingLayerMask ?? Physics.DefaultRaycastLayers;
        var origin = rootTransform!.Position + Vectors.Up * SmashRayHeight;
        if (!Physics.Raycast(origin, rootTransform.Forward, out var hit, SmashRayLength, mask, new CastIgnore(rootTransform), QueryTriggerInteraction.Ignore)) return false;
        var root = hit.GameObject!.Transform.Root.GameObject;
        return root.CompareTag("Player") || root.CompareTag("Robot") || hit.GameObject.CompareTag("Player") || hit.GameObject.CompareTag("Robot");
    }

    /// <summary>The animator's root travel: on the ground it becomes the body's horizontal velocity.</summary>
    public void ApplyRootMotion(Animator animator)
    {
        if (rbody == null || rootTransform == null) return;
        rootTransform.Rotation = Quaternion.Normalize(animator.DeltaRotation * rootTransform.Rotation);
        float dt = Time.DeltaTime;
        if (!onGround || dt <= 0f) return;
        var v = animator.DeltaPosition * MoveSpeedMultiplier / dt;
        v.Y = 0f;
        rbody.Velocity = v;
    }

    /// <summary>The head looks at the look point, or at <see cref="LookTarget"/> when one is set.</summary>
    public void ApplyHeadLook(Animator animator)
    {
        if (Preferences.Instance.gameMode == 2) return;
        var w = LookAtWeights;
        animator.SetLookAtWeight(w.weight, w.bodyWeight, w.headWeight, w.eyesWeight, w.clampWeight);
        if (LookTarget != null) lookPos = LookTarget.Position;
        animator.SetLookAtPosition(lookPos);
    }

    /// <summary>The seated driver's way out: the vehicle's kind picks the animation; a forced one holds the NPC until it ends.</summary>
    public void StartInCar(int vehicleType, bool force, bool driverDead)
    {
        var animator = controlledAnimator;
        if (animator == null) return;
        animator.SetInteger(VehicleTypeHash, vehicleType);
        animator.SetBool(ForceGetHash, force);
        animator.SetBool(DeadInCarHash, driverDead);
        animator.SetTrigger(StartInCarHash);
    }

    /// <summary>
    /// On its feet where something else has put it, as a driver at the car's door: the motor was off while it
    /// climbed out, so its last ground check (made wherever the pool handed the NPC out) is stale, and the animator
    /// would leave the climb-out for the fall. The motor's own check takes over when it runs again.
    /// </summary>
    public void StandOnGround()
    {
        onGround = true;
        controlledAnimator?.SetBool(OnGroundHash, true);
    }

    /// <summary>A robot's ground smash: an explosion one metre in front.</summary>
    public void Smash(HitEntity? owner, GameObject ignored)
    {
        if (SmashPrefab == null || rootTransform == null) return;
        var at = rootTransform.Position + rootTransform.Forward;
        var copy = PoolManager.Instance.GetFromPool(SmashPrefab, at, rootTransform.Rotation);
        copy.GetComponent<Explosion>()?.Init(owner, [ignored]);
    }
}

/// <summary>
/// On an NPC's model, beside its animator: hands the root motion and the head look to the fighting motor that runs
/// the NPC; with a calm controller running instead, the walk's travel goes to it and the ride's hand and foot goals
/// to the NPC root.
/// </summary>
public sealed class NpcAnimatorRelay : Behaviour, IAnimatorMoveHandler, IAnimatorIKHandler
{
    [NonSerialized] SmartHumanoidAnimationController? motor;
    [NonSerialized] Animator? animator;
    [NonSerialized] HumanoidNPC? npc;
    [NonSerialized] bool npcLooked;

    public void Attach(SmartHumanoidAnimationController controller) => motor = controller;

    public void Detach(SmartHumanoidAnimationController controller)
    {
        if (motor == controller) motor = null;
    }

    HumanoidNPC? Npc
    {
        get
        {
            if (!npcLooked)
            {
                npc = GetComponentInParent<HumanoidNPC>();
                npcLooked = true;
            }
            return npc;
        }
    }

    public void OnAnimatorMove()
    {
        animator ??= GetComponent<Animator>();
        if (animator == null) return;
        if (motor != null) motor.ApplyRootMotion(animator);
        else if (Npc?.CurrentController is SimpleHumanoidController calm) calm.ApplyRootMotion(animator);
    }

    /// <summary>The smash clip's event: the NPC's explosion lands.</summary>
    public void Smash() => Npc?.Smash();

    public void OnAnimatorIK(int layerIndex)
    {
        animator ??= GetComponent<Animator>();
        if (animator == null) return;
        if (motor != null) motor.ApplyHeadLook(animator);
        Npc?.OnAnimatorIK(layerIndex);
    }
}
