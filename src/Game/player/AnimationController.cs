/*
 * Turns a driver's request into a humanoid's motion, one physics step at a time. Set-up gathers
 * the components first, because Move returns at once without an animator and a rigidbody. Move
 * then settles the state, reads the body's velocity into a shared field, lets the turning, ground,
 * air, water, climb and rope stages change it, and finishes with the animator parameters and the
 * write back to the body. The stages talk to each other through fields such as input, animState,
 * AnimOnGround and velocity, so their order matters. FixedUpdate runs apart from Move and decides
 * gravity from the state those stages left.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Cameras;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Character.CharacterController;

/// <summary>
/// The movement and animation motor of a humanoid: once per physics step a driver hands it an <see cref="Input"/>
/// and the motor turns it into the body's velocity, capsule, facing and animator parameters, and runs the traversal
/// stages. Ground speed comes from the clips' root motion.
/// </summary>
public partial class AnimationController : Behaviour, IAnimatorMoveHandler
{
    public const float MaxmaxHeightObstacle = 3.0f;
    /// <summary>
    /// Share of a clip's length after which the get-in/out state ends: a 2 second clip releases the
    /// character after 1.4 seconds, before the clip has played out.
    /// </summary>
    public const float ExitTimeMultipler = 0.7f;
    public const int BaseLayer = 0;
    public const float half = 0.5f;

    static readonly RuntimeLocal<int> _balloonQuantity = new(2);
    static readonly RuntimeLocal<int> _fryPanQuantity = new(2);

    /// <summary>Counts of two powers for the whole run, not per character.</summary>
    public static int balloonQuantity { get => _balloonQuantity.Value; set => _balloonQuantity.Value = value; }

    public static int fryPanQuantity { get => _fryPanQuantity.Value; set => _fryPanQuantity.Value = value; }

    /// <summary>One step's request from the driver; copied whole at the start of the step.</summary>
    public struct Input
    {
        public Vector3 camMove;
        public Vector3 inputMove;
        public Vector3 lookPos;
        public bool crouch;
        public bool jump;
        public bool die;
        public bool reset;
        public bool smoothAimRotation;
        public bool aimTurn;
        public bool sprint;
        public bool shootRope;
        public bool swing;
        public bool instantSnap;
        public bool dodge;
        public bool specialJump;
        public bool fly;
        public bool laser, flame, webthrow, ballonthrow, bubblethrow;
        public bool jumpFly;
        /// <summary>
        /// A reference, unlike the plain values above: copying the struct still shares this record
        /// with the driver, so what the motor writes into it, such as Reset clearing Aim, shows on
        /// the driver's side too.
        /// </summary>
        public AttackState AttackState;
    }

    /// <summary>
    /// FlyStarting and Flying raise the animator's "Flying" parameter. DragStarting and Default do
    /// not, and with no wall in front they let gravity act on the body.
    /// </summary>
    public enum RopeShootState { FlyStarting = 0, DragStarting = 1, Flying = 2, Default = 3 }

    public enum SwingShootState { FlyStarting = 0, Flying = 1, Default = 2 }

    public delegate void OnFallImpact(Vector3 velocity);
    public delegate void Jumping();
    public delegate void SuperFlyDelegate();

    /// <summary>Orders ray hits nearest first.</summary>
    public sealed class RayHitComparer : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    // Parameter and state hashes, computed once.
    protected static readonly int ForwardHash = Animator.StringToHash("Forward");
    protected static readonly int TurnHash = Animator.StringToHash("Turn");
    protected static readonly int StrafeDirHash = Animator.StringToHash("StrafeDir");
    protected static readonly int StrafeHash = Animator.StringToHash("Strafe");
    protected static readonly int CrouchHash = Animator.StringToHash("Crouch");
    protected static readonly int IsMovingHash = Animator.StringToHash("IsMoving");
    protected static readonly int StaminaHash = Animator.StringToHash("Stamina");
    protected static readonly int OnGroundHash = Animator.StringToHash("OnGround");
    protected static readonly int JumpHash = Animator.StringToHash("Jump");
    protected static readonly int JumpLegHash = Animator.StringToHash("JumpLeg");
    protected static readonly int SprintHash = Animator.StringToHash("Sprint");
    protected static readonly int IsFlyingHash = Animator.StringToHash("IsFlying");
    protected static readonly int IsOnWaterHash = Animator.StringToHash("IsOnWater");
    protected static readonly int NearWallHash = Animator.StringToHash("NearWall");
    protected static readonly int GlidingHash = Animator.StringToHash("Gliding");
    protected static readonly int UseSuperheroLandingsHash = Animator.StringToHash("UseSuperheroLandings");
    protected static readonly int FlyingHash = Animator.StringToHash("Flying");
    protected static readonly int GroundedSpeedMultiplierHash = Animator.StringToHash("GroundedSpeedMultiplier");
    protected static readonly int ResetHash = Animator.StringToHash("Reset");
    protected static readonly int DieHash = Animator.StringToHash("Die");
    protected static readonly int InstantSnapMoveHash = Animator.StringToHash("InstantSnapMove");
    protected static readonly int SpecialJumpHash = Animator.StringToHash("SpecialJump");
    protected static readonly int DodgeHash = Animator.StringToHash("Dodge");
    protected static readonly int DoSmashHash = Animator.StringToHash("DoSmash");
    protected static readonly int PowerSkillHash = Animator.StringToHash("PowerSkill");
    protected static readonly int IndexSkillHash = Animator.StringToHash("IndexSkill");
    protected static readonly int BarrelSkillHash = Animator.StringToHash("Barrel Skill");
    protected static readonly int StopPowerHash = Animator.StringToHash("StopPower");
    protected static readonly int GroundedStateHash = Animator.StringToHash("Grounded");
    protected static readonly int RopeDragStateHash = Animator.StringToHash("RopeDrag");
    protected static readonly int FailStateHash = Animator.StringToHash("Fail");

    [NonSerialized] public Animator? MainAnimator;
    [NonSerialized] public Rigidbody? rbody;
    [NonSerialized] public Collider? coll;
    [NonSerialized] public CapsuleCollider? capsule;
    [NonSerialized] public float originalHeight;
    [NonSerialized] public Player? player;
    [NonSerialized] public bool isPlayer;
    public SurfaceSensor? SurfaceSensor;
    [NonSerialized] public ClimbingSensors? climbingSensors;
    [NonSerialized] public Swing? swing;
    public Rope? rope;
    public RobotPowers? robotPowers;
    [NonSerialized] public Transform? cameraTransform;
    [NonSerialized] public int SimpleObjectsLH, ComplexObjectsLH, SmallDynamicLH;
    [NonSerialized] public RayHitComparer? rayHitComparer;
    [NonSerialized] public float defaultDrag = 1f;

    [NonSerialized] public Input input;
    [NonSerialized] public AnimState animState = AnimState.Move;
    [NonSerialized] public AnimState defAnimState = AnimState.Move;
    [NonSerialized] public bool AnimOnGround = true;
    /// <summary>
    /// Working copy of the body's velocity. Move overwrites it from the rigidbody early in the step
    /// and writes it back at the end, so a value put here between steps is lost when the next Move
    /// starts.
    /// </summary>
    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public float forwardAmount, turnAmount, strafeAmount;
    [NonSerialized] public int turnAnimMult = 1;
    [NonSerialized] public Vector3 lookPos;
    [NonSerialized] public float lastAirTime;
    [NonSerialized] public Vector3 prevFallVelocity;
    [NonSerialized] public float FUCounts;
    [NonSerialized] public bool isGetinOutState;
    [NonSerialized] public bool IsSuperFlying, ropeIsActive, gliding, flyCameraEnabled;
    /// <summary>
    /// Set it through hasWall, since a direct write would leave the camera in its old state.
    /// </summary>
    [NonSerialized] bool _hasWall;
    [NonSerialized] public RopeShootState ropeState = RopeShootState.Default;
    [NonSerialized] public SwingShootState swingState = SwingShootState.Default;
    [NonSerialized] public bool isAiming, meleePerformed, tweakStart;
    public bool useIKLook = true;

    public bool useRope, UseRopeWhileFlying, UseSuperFly, EnableClimbWalls, useSuperheroLandings;

    /// <summary>The hero's model, and the HUD buttons a hero switch hands from the default hero.</summary>
    public GameObject? CharacterModel;
    public GameObject? SprintButton;
    public GameObject?[] ShootRopeButtons = [];
    /// <summary>Hand-held items; the worn one is switched on by the player manager.</summary>
    public GameObject[] Items = [];
    /// <summary>A hero knocked into a ragdoll while flying keeps its flight state.</summary>
    public bool KeepFlyingAfterRagdoll = true;
    /// <summary>The flight ceiling: the hero's too-high test and its flight sound read it.</summary>
    public float MaxHigh = 100f;

    [NonSerialized] public OnFallImpact? OnFallImpactCallback;
    public event Jumping? JumpEvent;
    [NonSerialized] public SuperFlyDelegate? StartSuperFlyEvent, StopSuperFlyEvent;

    [NonSerialized] public float meleeWeaponAttackSpeedMultipler = 1f;
    public float SuperFlyDefaultSpeed = 10f, SuperFlySpeed = 10f;
    public float SuperFlyBackwardsSpeed = 5f, SuperFlyStrafeSpeed = 5f;
    public float SuperFlyDefaultSprintSpeed = 30f, SuperFlySprintSpeed = 30f;
    public bool RDCollInvulOnFly, RDExpInvulOnFly;

    [NonSerialized] Transform? _lookTarget;
    [NonSerialized] AttackState? _ownAttackState;

    // ---------------------------------------------------------------- queries

    public bool IsGettingInOrOut => isGetinOutState;

    public (float moveSpeedMultiplier, float animSpeedMultiplier) SpeedMults
    {
        get => (moveSpeedMultiplier, animSpeedMultiplier);
        set { moveSpeedMultiplier = value.moveSpeedMultiplier; animSpeedMultiplier = value.animSpeedMultiplier; }
    }

    public float AirSpeed { get => airSpeed; set => airSpeed = value; }
    public Transform? lookTarget { get => _lookTarget; set => _lookTarget = value; }
    public AnimState CurAnimState => animState;
    public bool IsWallClimbing => animState == AnimState.WallClimb;
    public bool IsRopeFlying => ropeIsActive;
    public bool IsGliding { get => gliding; set => gliding = value; }
    public bool FlyNearWalls => flyNearWalls;
    public float GetForwardAmount() => forwardAmount;
    public float GetStrafeAmount() => strafeAmount;
    public bool IsAming() => isAiming;

    /// <summary>The character swims: the hero's body says so.</summary>
    public bool IsSwimming => player != null && player.IsSwiming;

    public bool CanStartSuperFly => animState != AnimState.WallClimb && !ropeIsActive;

    /// <summary>
    /// Rope flight and wall climbing forbid shooting outright. Otherwise one of flight, water or
    /// ground must hold, so a character in an ordinary jump or fall cannot shoot.
    /// </summary>
    public bool CanShootInCurrentState
        => !ropeIsActive && animState != AnimState.WallClimb && (IsSuperFlying || IsSwimming || AnimOnGround);

    public bool NeedSpeedCheckInCurrentState
        => !IsSuperFlying && !useSuperheroLandings && !useRope && AnimOnGround && isGetinOutState;

    public bool NeedCollisionCheckInCurrentState
    {
        get
        {
            // Rope and glide are tested first, so they switch the check off even during super
            // flight; RDCollInvulOnFly counts only once both are ruled out.
            if (ropeIsActive || gliding) return false;
            if (IsSuperFlying) return !RDCollInvulOnFly;
            return true;
        }
    }

    /// <summary>A climbable wall is in front; the camera follows it between its Wall and Ground states.</summary>
    public bool hasWall
    {
        get => _hasWall;
        set
        {
            // Stages may set this every step, so only a real change reaches the camera. Without
            // the test, each repeat would ask for the same transition again.
            if (value == _hasWall) return;
            _hasWall = value;
            PlayerCamera.instance?.SwitchState(value ? CameraTransition.Wall : CameraTransition.Ground);
        }
    }

    /// <summary>The animator's "Dodge" flag, which the camera follows.</summary>
    public bool IsDodging => MainAnimator != null && MainAnimator.IsInitialized && MainAnimator.GetBool(DodgeHash);

    /// <summary>
    /// While this flag is up, Move leaves the input unconverted, and a step without sprint does not
    /// write the velocity back, so the skill's own motion is not overwritten.
    /// </summary>
    bool PowerSkill => MainAnimator != null && MainAnimator.GetBool(PowerSkillHash);

    // ---------------------------------------------------------------- set-up

    /// <summary>Full set-up; the hero's initializer runs it before the hero itself.</summary>
    public void Initialization()
    {
        // Must come first: UpdatePlayerStats below relies on the isPlayer and player fields filled
        // in here.
        InicializeWithoutDestroyChildAnimator();
        // Replaces any animator the previous call found among the children: after this line only
        // one on this very object counts, and if there is none Move does nothing until SetAnimator
        // supplies one.
        MainAnimator = GetComponent<Animator>();
        UpdatePlayerStats();
        var cam = PlayerCamera.instance;
        // Prefers the transform of the actual camera and falls back to that of the camera rig.
        // With no player camera the field stays null, so its users have to test it.
        cameraTransform = cam?.camera?.Transform ?? cam?.Transform;
        SimpleObjectsLH = Layers.SimpleStaticObject;
        ComplexObjectsLH = Layers.ComplexStaticObject;
        SmallDynamicLH = Layers.SmallDynamic;
        swing = GetComponent<Swing>();
    }

    /// <summary>The component part of the set-up only.</summary>
    public void InicializeWithoutDestroyChildAnimator()
    {
        rbody = GetComponent<Rigidbody>();
        // Taken as the value ResetDrag restores, so this must run while the body has its normal
        // drag; a repeat during a state that changed the drag would make that value the default.
        if (rbody != null) defaultDrag = rbody.Drag;
        coll = GetComponent<Collider>();
        // Null when the collider has another shape; the capsule helpers below then return without
        // doing anything.
        capsule = coll as CapsuleCollider;
        player = GetComponentInParent<Player>();
        isPlayer = player != null;
        // The ??= assignments keep a reference already set and search the children only when there
        // is none.
        SurfaceSensor ??= GetComponentInChildren<SurfaceSensor>();
        MainAnimator ??= GetComponentInChildren<Animator>();
        robotPowers ??= GetComponentInChildren<RobotPowers>();
        if (capsule != null)
        {
            // Remembers the standing height, then lifts the centre by half of it so that the
            // capsule's lower end sits at the object's origin: a height of 2 puts the centre at 1.
            // Run it only while the capsule has its full height.
            originalHeight = capsule.Height;
            capsule.Center = Vectors.Up * originalHeight * 0.5f;
        }
        rayHitComparer = new RayHitComparer();
        climbingSensors = GetComponentInChildren<ClimbingSensors>();
        input.AttackState ??= new AttackState();
    }

    public void SetAnimator(Animator animator) => MainAnimator = animator;

    /// <summary>The hero's upgrade stats that shape melee speed and flight speed.</summary>
    public void UpdatePlayerStats()
    {
        if (!isPlayer) return;
        var stats = player!.stats;
        meleeWeaponAttackSpeedMultipler = stats.GetPlayerStat(StatsList.MeleeWeaponAttackSpeed);
        float mult = stats.GetPlayerStat(StatsList.SuperFlySpeedMult);
        // Worked out from the default speeds, not the current ones, so repeated calls do not pile
        // up. With defaults of 10 and 30, a multiplier of 1.5 gives 15 forward, 7.5 sideways and
        // backwards, and 45 in sprint. For the hero this replaces the strafe and backwards speeds
        // set on the component.
        SuperFlySpeed = SuperFlyDefaultSpeed * mult;
        SuperFlyStrafeSpeed = SuperFlyBackwardsSpeed = SuperFlySpeed * half;
        SuperFlySprintSpeed = SuperFlyDefaultSprintSpeed * mult;
    }

    // ---------------------------------------------------------------- one step

    public void Move(Input inputs)
    {
        if (MainAnimator == null || rbody == null) return;
        input = inputs;
        // A driver without an attack record gets one kept here, so a faulty driver costs no garbage per step.
        input.AttackState ??= _ownAttackState ??= new AttackState();
        // Runs before UpdateAnimState, which picks the default state from IsSuperFlying, so a
        // change of flight made here counts in the same step.
        if (isPlayer) ManageSuperFlying();
        UpdateAnimState();
        if (!IsSuperFlying) CheckForObstacles();
        lookPos = input.lookPos;
        velocity = rbody.Velocity;
        if (!PowerSkill) ConvertMoveInput();

        TurnTowardsCameraForward();
        ScaleCapsule();
        if (CanRotate()) ApplyExtraTurnRotation();
        // The branch below chooses ground or air handling by AnimOnGround as this call leaves it,
        // so the check has to stay ahead of it.
        AnimOnGroundCheck();
        SetFriction();

        bool swimming = IsSwimming;
        // A swimmer takes this branch even with no ground underfoot. If the character should not
        // stick to the ground, a swimmer goes on to JumpInWater, while one on dry ground keeps the
        // velocity it has.
        if (AnimOnGround || swimming)
        {
            if (input.jump && MainAnimator.GetBool(InstantSnapMoveHash)) MainAnimator.SetBool(InstantSnapMoveHash, false);
            if (ShouldStickToTheGround() && !(isPlayer && IsSuperFlying)) HandleGroundedVelocities();
            else if (swimming) JumpInWater();
        }
        else if (!(isPlayer && IsSuperFlying)) HandleAirborneVelocities();

        if (isPlayer)
        {
            if (EnableClimbWalls && !IsSuperFlying) WallClimbCheck();
            // A hero without useRope can still shoot a rope in super flight when
            // UseRopeWhileFlying is set. Sprinting in the Fly state blocks the stage, but
            // sprinting in FlyAim does not.
            bool ropeAllowed = useRope || (IsSuperFlying && UseRopeWhileFlying);
            if (ropeAllowed && !(animState == AnimState.Fly && input.sprint)) HandleRopeStage();
        }

        UpdateAnimator();
        // Comes last so that whatever the stages did to velocity reaches the body in this step.
        ApplyVelocity();
    }

    void ApplyVelocity()
    {
        if (input.sprint && SurfaceSensor != null && SurfaceSensor.AboveGround)
        {
            // The boost goes to the body and not to the velocity field, and it covers all three
            // axes: 10 becomes 11, vertical speed included.
            rbody!.Velocity = velocity * 1.1f;
            // Drops a switch-off queued during a short break in the sprint; otherwise the effect
            // would go out in the middle of the new sprint.
            CancelInvoke(nameof(SprintEffectFalseDelay));
            if (sprintEffect != null && !sprintEffect.ActiveSelf) sprintEffect.SetActive(true);
            return;
        }
        if (!PowerSkill) rbody!.Velocity = velocity;
        // One pending switch-off, counted from the last sprinting step.
        if (sprintEffect != null && sprintEffect.ActiveSelf && !IsInvoking(nameof(SprintEffectFalseDelay)))
            Invoke(nameof(SprintEffectFalseDelay), 1.5f);
    }

    /// <summary>Moves the state machine of <see cref="animState"/> on by the step's input.</summary>
    void UpdateAnimState()
    {
        // Refreshed before the switch, because both the ordinary states and the way out of Death
        // fall back to it. States without a case, such as WallClimb, pass through unchanged and
        // are left by other code.
        defAnimState = IsSuperFlying ? AnimState.Fly : AnimState.Move;
        switch (animState)
        {
            case AnimState.Move:
            case AnimState.MoveAim:
            case AnimState.Crouch:
            case AnimState.Fly:
            case AnimState.FlyAim:
                bool flying = animState is AnimState.Fly or AnimState.FlyAim;
                // The order sets the priority: death, then crouch, then aim. Crouch and aim held
                // together give Crouch on foot but FlyAim in flight, where crouch is ignored.
                if (input.die) animState = AnimState.Death;
                else if (input.crouch && !flying) animState = AnimState.Crouch;
                else if (input.AttackState.Aim) animState = flying ? AnimState.FlyAim : AnimState.MoveAim;
                else animState = defAnimState;
                break;
            case AnimState.Death:
                // Death ignores all other input, so a character that died stays in this state
                // until a step carries reset or the Reset method is called.
                if (input.reset) animState = defAnimState;
                break;
            case AnimState.Jump:
                // Landing does not end a jump here; this case handles just the change into super
                // flight.
                if (IsSuperFlying) animState = AnimState.Fly;
                break;
        }
    }

    /// <summary>Writes the animator parameters of the step.</summary>
    void UpdateAnimator()
    {
        var a = MainAnimator!;
        // Placed ahead of the initialization test, so the snap move advances even while the
        // animator cannot take parameters yet. A waiting climb trigger is further down and stays
        // pending until it can.
        UpdateSnapMove();
        if (!a.IsInitialized) return;

        a.SetBool(FlyingHash, ropeState is RopeShootState.FlyStarting or RopeShootState.Flying
            || swingState is SwingShootState.FlyStarting or SwingShootState.Flying);
        bool swimming = IsSwimming;
        // In an ordinary jump or fall this is false and the velocity alone carries the body. On
        // the ground, in water, in super flight and during the three flagged moves the clips
        // supply motion too.
        a.ApplyRootMotion = AnimOnGround || IsSuperFlying || swimming
            || a.GetBool(DodgeHash) || a.GetBool(BarrelSkillHash) || a.GetBool(PowerSkillHash);

        float dt = Time.DeltaTime;
        var attack = input.AttackState;
        a.SetBool(NearWallHash, hasWall);
        a.SetBool(GlidingHash, gliding);
        a.SetBool(UseSuperheroLandingsHash, useSuperheroLandings);
        a.SetBool(StrafeHash, attack.Aim);
        a.SetFloat(StrafeDirHash, strafeAmount);
        a.SetFloat(ForwardHash, forwardAmount, 0.1f, dt);
        // A full bar gives 0.9 and a half-full one 0.45; a character that is not the hero gets 0.
        a.SetFloat(StaminaHash, StaminaShare() * 0.9f);
        a.SetBool(IsOnWaterHash, isPlayer && swimming);

        // Called before the transformer block can clear the parameter for a drowning hero, so the
        // effects follow swimming itself.
        WaterEffects(a.GetBool(IsOnWaterHash));

        a.SetBool(SprintHash, input.sprint);
        a.SetBool(IsFlyingHash, IsSuperFlying);
        if (isPlayer && player!.IsTransformer)
        {
            a.SetFloat(GroundedSpeedMultiplierHash, advancedSettings.DefaultSpeedMult);
            if (player.IsDrowning)
            {
                a.SetBool(IsOnWaterHash, false);
                a.SetFloat(GroundedSpeedMultiplierHash, advancedSettings.UnderWaterSpeedMult);
            }
        }

        // Forward movement has a dead zone that includes its ends, so exactly 0.1 does not count
        // as moving, while any strafe other than zero does.
        a.SetBool(IsMovingHash, strafeAmount != 0f || forwardAmount < -0.1f || forwardAmount > 0.1f);
        // While aiming, Turn and Crouch are not written and keep their last values.
        if (!attack.Aim)
        {
            a.SetFloat(TurnHash, turnAmount * turnAnimMult, 0.1f, dt);
            a.SetBool(CrouchHash, animState == AnimState.Crouch);
        }

        if (input.reset)
        {
            a.SetTrigger(ResetHash);
            a.ResetTrigger(DieHash);
        }
        // Handled after reset so that death wins when both are asked for: Reset is set above, then
        // cleared here, and Die stays set.
        if (input.die)
        {
            a.SetTrigger(DieHash);
            a.ResetTrigger(ResetHash);
        }

        a.SetBool(OnGroundHash, AnimOnGround);
        // Skipped on the ground and in water, where the parameter keeps the last airborne vertical
        // speed.
        if (!AnimOnGround && !swimming) a.SetFloat(JumpHash, velocity.Y);

        FirePendingClimbTrigger();

        if (AnimOnGround)
        {
            // Whole loops of the clip are cut off to find the phase of the stride, whose half
            // picks the sign. With a time of 2.7 and an offset of 0.2 the phase is 0.9, so the
            // value is -forwardAmount; at a phase of 0.3 it would be positive.
            float t = a.GetCurrentAnimatorStateInfo(BaseLayer).NormalizedTime;
            float c = Mathf.Clamp01(Frac(t + advancedSettings.runCycleLegOffset));
            a.SetFloat(JumpLegHash, c < 0.5f ? forwardAmount : -forwardAmount);
        }

        // Without movement input, or with a multiplier below 1, the animator keeps the speed it
        // had. Otherwise the multiplier applies on the ground, and air or super flight goes back
        // to 1.
        if (animSpeedMultiplier >= 1f && input.camMove != Vector3.Zero)
            a.Speed = AnimOnGround && !IsSuperFlying ? animSpeedMultiplier : 1f;

        useIKLook = true;
        a.SetBool(DoSmashHash, false);
        UpdateMeleeAndRanged();
    }

    /// <summary>
    /// Subtracting the floor keeps the result from 0 up to but not including 1 for negative input
    /// as well: -0.25 gives 0.75.
    /// </summary>
    static float Frac(float v) => v - MathF.Floor(v);

    float StaminaShare()
    {
        if (!isPlayer) return 0f;
        var s = player!.stats.stamina;
        // A maximum of zero would make this a division by zero, so it counts as an empty bar.
        return s.Max > 0f ? s.Current / s.Max : 0f;
    }

    void WaterEffects(bool onWater)
    {
        if (robotPowers != null)
        {
            // An exact comparison with zero: the slightest stick movement swaps the still effect
            // for the moving one. Out of the water both are hidden.
            bool still = input.inputMove.X == 0f && input.inputMove.Y == 0f;
            SetShown(robotPowers.waterStatic, onWater && still);
            SetShown(robotPowers.waterMoving, onWater && !still);
        }
        var cam = PlayerCamera.instance;
        if (onWater && cam != null && cam.cameraTransition != CameraTransition.Ground) cam.SwitchState(CameraTransition.Ground);
    }

    static void SetShown(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }

    // ---------------------------------------------------------------- the motor's own physics step

    protected override void FixedUpdate()
    {
        if (shadowEffect != null && shadowEffect.ActiveSelf != AnimOnGround) shadowEffect.SetActive(AnimOnGround);
        FUCounts += 1f;
        if (UseSuperFly) AutoResetFlyButtons();
        if (rbody == null) return;
        // Super flight holds the body up itself; gravity switched on here would sink a hovering hero every step.
        rbody.UseGravity = !IsSuperFlying && (swingState == SwingShootState.Flying
            || (!AnimOnGround && !ropeIsActive && !(animState == AnimState.WallClimb && hasWall))
            || (ropeState is RopeShootState.DragStarting or RopeShootState.Default && !hasWall)
            || swingState == SwingShootState.FlyStarting);
        // Has to follow the assignment above to override it. That expression leaves gravity on for
        // a character standing with an idle rope and no wall, and off for one climbing a wall in
        // front of it with no swing under way.
        if (SnapHolding) rbody.UseGravity = false;
        UpdatePowers();
    }

    // ---------------------------------------------------------------- reset

    public void ResetCollisionNormal()
    {
        collisionNormal = Vector3.Zero;
        resetNearWalls = true;
    }

    public void ResetDrag()
    {
        if (rbody != null) rbody.Drag = defaultDrag;
    }

    /// <summary>Stands the capsule up again after a flight laid it along the body (its centre at the hips).</summary>
    public void SetCapsuleToVertical()
    {
        // A capsule already upright is left alone, which keeps the centre that set-up derived from
        // its height.
        if (capsule == null || capsule.Direction == 1) return;
        capsule.Direction = 1;
        capsule.Center = new Vector3(0f, 1f, 0f);
    }

    public void SetCapsuleToHorizontal()
    {
        if (capsule == null) return;
        // Lays the capsule along the body's local Z axis; SetCapsuleToVertical undoes this by
        // testing the same Direction value.
        capsule.Direction = 2;
        capsule.Center = new Vector3(0f, 0.55f, 0f);
    }

    public bool ActiveItem()
    {
        foreach (var item in Items)
            if (item != null && item.ActiveSelf) return true;
        return false;
    }


    /// <summary>Stands the character back up in its default state; resurrection and ragdolls call it.</summary>
    public void Reset()
    {
        MainAnimator?.StopPlayback();
        input.AttackState ??= new AttackState();
        input.AttackState.Aim = false;
        // The clearing of die matters most: the Move at the end would otherwise put the character
        // straight back into Death. The movement vectors, sprint, fly and reset keep their last
        // values.
        input.crouch = input.jump = input.die = input.shootRope = input.swing = input.instantSnap = false;
        input.dodge = input.specialJump = input.laser = input.flame = input.webthrow = false;
        input.ballonthrow = input.bubblethrow = input.jumpFly = false;
        AnimOnGround = true;
        // After a flight this can still be Fly, because defAnimState dates from the last step.
        // With IsSuperFlying cleared below, the state update in the closing Move can bring it back
        // to Move.
        animState = defAnimState;
        hasWall = false;
        strafeAmount = forwardAmount = turnAmount = 0f;
        velocity = Vector3.Zero;
        prevFallVelocity = Vector3.Zero;
        if (SurfaceSensor != null) SurfaceSensor.AboveGround = true;
        IsSuperFlying = false;
        Move(input);
    }
}
