using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Navigation;
using Game.Cameras;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Combat;
using Game.GlobalComponent;
using Game.Shop;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Character;

/// <summary>
/// The hero's body. Once per physics step it reads the input table, keeps its move state and stamina, works out
/// the move from the camera (or toward a car it walks to) and hands one input record to the motor. Getting in and
/// out of vehicles and the flight sound come with the vehicles and the flight.
/// </summary>
public class Player : Human
{
    public enum MoveState { Default = 0, Aim = 1, Crouch = 2, Sprint = 3, Fly = 4, FlySprint = 5, FlyAim = 6 }

    public delegate void PlayerEnableDisableDelegate();
    public delegate void PlayerGetInOutVehicle(bool getIn);

    /// <summary>What the hero asked for this step; rewritten every step.</summary>
    public class Inputs
    {
        public bool crouch;
        public Vector2 moveInput;
        public bool sprint, reset, jump, shootRope, swing, instantSnap, dodge, specialJump, fly;
        public bool laser, flame, webthrow, ballonthrow, bubblethrow, jumpFly;
        public bool attack;
    }

    public const float FallVelocityTreshhold = 10f;
    public const float MoveToCarTimeout = 10f;
    public const float BlocketMoveToCarSpeed = 7f;
    public const float StaminaRefillDelayTimeout = 1.5f;
    public const float RangeToStop = 15f;
    public const float DistanceForDoor = 0.5f;
    const float MoveStateToggleGap = 0.3f;
    const float FallEffectDelay = 5f;
    const float SuperLandingDelay = 2f;
    const float StaminaWarningPercent = 15f;

    static int SmallDynamicLayerNumber = -1;
    static readonly int InstantSnapMoveHash = Animator.StringToHash("InstantSnapMove");

    public StatsManager stats = new();
    public AudioSource? StaminaAduioSource;
    public bool WalkByDefault;
    public bool MoveToCar;
    public Vector3 CarToMove;
    public float MoveToCarTimer;
    public float StaminaPerSprint = 0.4f;
    public float StaminaPerFlySprint = 0.4f;
    public float StaminaPerSwim = 0.4f;
    public float StaminaPerJump = 5f;
    public float StaminaRefillDelay = StaminaRefillDelayTimeout;
    public int BlockedLayerMask;
    public bool UseSuperLandingExplosion;
    public GameObject? LandingExplosionPrefab;
    public Vector3 LandingExplosionOffset = new(0f, 0.03f, 0f);
    public float TriggerSpeed = 5f;
    public Vector3 TriggerSpeedMults = new(0f, 1f, 0f);
    public Transform? bodyCenter;
    /// <summary>The driver hit box's template; the live one exists while the hero drives.</summary>
    public GameObject? DriverStatusPrefab;
    /// <summary>Flight loops; the flight sound reads them from the default hero.</summary>
    public AudioClip[] FlySounds = [];

    [NonSerialized] public GameObject? initiatedDriverStatusGO;
    [NonSerialized] public NavMeshAgent? agent;
    [NonSerialized] public PlayerStoreProfile? playerProfile;
    [NonSerialized] public PlayerInteractionsManager? playerInteractionsManager;

    [NonSerialized] public Collider? collider;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] public CharacterSensor? CharacterSensor;
    [NonSerialized] public WeaponController? weaponController;
    [NonSerialized] public Game.Arena.CombatScript? combatScript;
    [NonSerialized] public Vector3 lookPos, camForward, move;
    [NonSerialized] public Transform? cam;
    [NonSerialized] public InputManager? inputManager;
    [NonSerialized] public InputFilter? velocityFilter;
    [NonSerialized] public MoveState state = MoveState.Default;
    [NonSerialized] public MoveState defMoveState = MoveState.Default;
    [NonSerialized] public float moveStateSwitchTime = float.NegativeInfinity;
    [NonSerialized] public bool needToSwitchDefMoveState;
    [NonSerialized] public readonly Inputs inputs = new();
    [NonSerialized] public DontGoThroughThings? dontGoThroughThings;
    [NonSerialized] public bool nearWalls, FlyingSound, isShooting;
    [NonSerialized] Random flySoundRandom = new(11);
    [NonSerialized] AnimationController.OnFallImpact? fallHandler, superFallHandler;
    [NonSerialized] AnimationController.Jumping? jumpHandler;
    [NonSerialized] GameObject[]? landingIgnored;

    [field: NonSerialized] public event PlayerEnableDisableDelegate? PlayerDisableEvent;
    [field: NonSerialized] public event PlayerEnableDisableDelegate? PlayerEnableEvent;
#pragma warning disable CS0067 // raised by getting in and out, which comes with the vehicles
    [field: NonSerialized] public event PlayerGetInOutVehicle? PlayerGetInOutVehicleEvent;
#pragma warning restore CS0067

    public bool IsFlying => defMoveState == MoveState.Fly;
    public bool ToHighToFly => IsFlying && animController != null && Transform.Position.Y > animController.MaxHigh;
    public bool IsSprinting => state is MoveState.Sprint or MoveState.FlySprint;
    public AttackState AttackRecord => attackState;

    protected override void Start()
    {
        if (SmallDynamicLayerNumber < 0) SmallDynamicLayerNumber = Layers.NameToLayer("SmallDynamic");
        playerInteractionsManager = PlayerInteractionsManager.Instance;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PlayerEnableEvent?.Invoke();
        (animController ?? GetComponent<AnimationController>())?.SetCapsuleToVertical();
    }

    protected override void OnDisable() => PlayerDisableEvent?.Invoke();

    /// <summary>Called once by the hero's initializer after the motor is set up.</summary>
    public override void Initialization(bool setUpHealth = true)
    {
        base.Initialization(setUpHealth);
        stats.Init();
        UpdateStats(true);
        Health.Setup();
        Health.RegenPerSecond = stats.GetPlayerStat(StatsList.HealthRegeneration);
        EntityManager.Instance.RegisterPlayer(this);
        velocityFilter = new InputFilter(10, 1f);
        playerProfile ??= GetComponent<PlayerStoreProfile>();
        dontGoThroughThings ??= GetComponent<DontGoThroughThings>();
        rigidbody ??= GetComponent<Rigidbody>();
        collider ??= GetComponent<CapsuleCollider>();
        CharacterSensor ??= GetComponentInChildren<CharacterSensor>();
        weaponController ??= GetComponent<WeaponController>();
        agent ??= GetComponent<NavMeshAgent>();
        // The agent only steers the walk to a car.
        if (agent != null) agent.Enabled = false;
        cam = PlayerCamera.instance?.Transform;
        inputManager = InputManager.Instance;
        UpdateOnFallImpact();
        state = MoveState.Default;
        if (animController != null)
        {
            jumpHandler ??= ChangeStaminaForJump;
            animController.JumpEvent -= jumpHandler;
            animController.JumpEvent += jumpHandler;
        }
    }

    public void UpdateStats(bool resetCurrent)
    {
        Health.Setup(resetCurrent ? Health.Max : Health.Current, Health.Max);
        Health.RegenPerSecond = stats.GetPlayerStat(StatsList.HealthRegeneration);
        StaminaPerFlySprint = stats.GetPlayerStat(StatsList.SuperFlySprintStaminaCost) is > 0f and var c ? c : StaminaPerFlySprint;
        Defence.SetValue(DamageType.Bullet, stats.GetPlayerStat(StatsList.BulletsDefence));
        Defence.SetValue(DamageType.Energy, stats.GetPlayerStat(StatsList.EnergyDefence));
        Defence.SetValue(DamageType.Explosion, stats.GetPlayerStat(StatsList.ExplosionsDefence));
        stats.UpdateStats(resetCurrent);
        animController?.UpdatePlayerStats();
        weaponController?.UpdatePlayerStats();
    }

    /// <summary>Picks the landing handler by the motor's superhero-landing switch.</summary>
    public void UpdateOnFallImpact()
    {
        animController ??= GetComponent<AnimationController>();
        if (animController == null) return;
        fallHandler ??= OnFallImpact;
        superFallHandler ??= OnFallImpactSuperhero;
        animController.OnFallImpactCallback = animController.useSuperheroLandings ? superFallHandler : fallHandler;
    }

    public void ResetMoveState()
    {
        defMoveState = MoveState.Default;
        animController?.ResetDrag();
    }

    public void ChangeStaminaForJump()
    {
        stats.stamina.SetAmount(-StaminaPerJump);
        StaminaRefillDelay = StaminaRefillDelayTimeout;
    }

    public void AddHealth(float amount)
    {
        Health.Change(amount);
        if (initiatedDriverStatusGO.IsAlive()) initiatedDriverStatusGO!.GetComponent<HitEntity>()?.Health.Change(amount);
        if (currentRagdoll.IsAlive()) currentRagdoll!.GetComponent<HitEntity>()?.Health.Change(amount);
    }

    public void StaminaRefill()
    {
        stats.stamina.Setup();
        Time.TimeScale = 1f;
    }

    public void HealthRefill()
    {
        Health.Setup();
        Time.TimeScale = 1f;
    }

    public void SetStamina() => stats.stamina.Change(35f);

    /// <summary>Puts the hero's model into the pose of <paramref name="newPose"/> (a ragdoll getting up).</summary>
    public void BakeRootModelOnPose(GameObject newPose)
    {
        if (rootModel.IsAlive()) CopyTransformRecurse(newPose.Transform, rootModel!);
    }

    // The hero carries no pick-up weapons of its own: these asks of the shared body have nothing to do.
    public void AddAmmoForCurrentWeapon() { }

    public void ShowWeapon() { }

    public void LostCurrentWeapon() { }

    public bool CheckIsPlayerWeapon() => false;

    /// <summary>The camera's forward, mirrored to the front when it looks behind the hero.</summary>
    public Vector3 LookVector
    {
        get
        {
            if (cam == null) return Transform.Forward;
            var f = cam.Forward;
            var heroForward = Transform.Forward;
            float dot = Vector3.Dot(f, heroForward);
            return dot >= 0f ? f : f - 2f * dot * heroForward;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        IsSwiming = CheckSwiming();
        IsDrowning = CheckDrowning();
        if (Remote) return;
        var motor = animController;
        if (motor == null) return;
        cam ??= PlayerCamera.instance?.Transform;
        inputManager ??= InputManager.Instance;

        ReadInputs();
        ProceedStamina();
        Health.DoFixedUpdate();

        MoveToCarFunction(inputs.moveInput);
        Footsteps();
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        bool walk = inputManager.GetInput(InputType.Walk, false);
        if (WalkByDefault ? !walk : walk) move *= 0.5f;

        if (inputs.reset)
        {
            SwitchCamera(CameraTransition.Ground);
            Resurrect();
        }
        isShooting = inputManager.GetInput(InputType.Fire, false) && !Dead && motor.CanShootInCurrentState;

        UpdateAttackState(attackState);
        FillMeleeAttack();
        var metarig = GetMetarig();
        if (metarig != null) metarig.LocalRotation = Quaternion.Identity;

        UpdateMoveState();
        nearWalls = motor.flyNearWalls;
        attackState.Aim = state is MoveState.Aim or MoveState.FlyAim;
        lookPos = Transform.Position + LookVector * 100f;
        if (MoveToCar || IsSwiming)
        {
            attackState.Aim = false;
            attackState.CanAttack = false;
            attackState.MeleeAttackState = MeleeAttackState.None;
            attackState.RangedAttackState = RangedAttackState.None;
        }

        // The arena fighter holds the hero while it lands or takes a blow.
        combatScript ??= GetComponent<Game.Arena.CombatScript>();
        if (combatScript != null && (combatScript.isBeingHit || combatScript.isAttackingEnemy)) return;

        motor.Move(new AnimationController.Input
        {
            camMove = move,
            inputMove = new Vector3(inputs.moveInput.X, inputs.moveInput.Y, 0f),
            lookPos = lookPos,
            crouch = state == MoveState.Crouch,
            jump = inputs.jump && !MoveToCar,
            die = Dead,
            reset = inputs.reset,
            sprint = inputs.sprint && !MoveToCar,
            shootRope = inputs.shootRope,
            swing = inputs.swing,
            instantSnap = inputs.instantSnap,
            dodge = inputs.dodge,
            specialJump = inputs.specialJump,
            fly = defMoveState == MoveState.Fly,
            laser = inputs.laser,
            flame = inputs.flame,
            webthrow = inputs.webthrow,
            ballonthrow = inputs.ballonthrow,
            bubblethrow = inputs.bubblethrow,
            jumpFly = inputs.jumpFly,
            AttackState = attackState,
        });
    }

    void ReadInputs()
    {
        var t = inputManager!;
        inputs.crouch = t.GetInput(InputType.Crouch, false);
        inputs.moveInput = t.GetInput(InputType.Move, Vector2.Zero);
        inputs.sprint = t.GetInput(InputType.Sprint, false);
        inputs.reset = t.GetInput(InputType.Reset, false);
        inputs.jump = t.GetInput(InputType.Jump, false);
        inputs.shootRope = t.GetInput(InputType.ShootRope, false);
        inputs.swing = t.GetInput(InputType.Swing, false);
        inputs.instantSnap = t.GetInput(InputType.InstantSnap, false);
        inputs.dodge = t.GetInput(InputType.Dodge, false);
        inputs.specialJump = t.GetInput(InputType.SpecialJump, false);
        inputs.fly = t.GetInput(InputType.Fly, false);
        inputs.laser = t.GetInput(InputType.Laser, false);
        inputs.flame = t.GetInput(InputType.Flame, false);
        inputs.webthrow = t.GetInput(InputType.Webthrow, false);
        inputs.ballonthrow = t.GetInput(InputType.Ballonthrow, false);
        inputs.bubblethrow = t.GetInput(InputType.Bubblethrow, false);
        inputs.jumpFly = t.GetInput(InputType.JumpFly, false);
        inputs.attack = t.GetInput(InputType.Fire, false) || t.GetInput(InputType.MeleeArm, false) || t.GetInput(InputType.MeleeFoot, false);
    }

    /// <summary>
    /// The attack buttons start the current melee weapon's next attack; the motor plays it and the weapon arms its
    /// trigger. Without this the on-screen attack button would do nothing in the open world.
    /// </summary>
    void FillMeleeAttack()
    {
        if (!inputs.attack || Dead) return;
        if (weaponController?.CurrentWeapon is not MeleeWeapon melee) return;
        attackState.CanAttack = true;
        attackState.MeleeWeaponType = melee.MeleeType;
        attackState.MeleeAttackState = melee.GetMeleeAttackState();
    }

    /// <summary>Stamina for sprinting, swimming and jumps; a sprint stamina cannot pay is refused for the step.</summary>
    public void ProceedStamina()
    {
        var motor = animController!;
        var stamina = stats.stamina;
        float dt = Time.DeltaTime;
        float cost = defMoveState == MoveState.Fly ? StaminaPerFlySprint : StaminaPerSprint;
        StaminaRefillDelay -= dt;
        if (StaminaRefillDelay <= 0f && !inputs.sprint && !inputs.jump && motor.forwardAmount < 0.5f && !IsSwiming)
            stamina.DoFixedUpdate();
        if (IsSwiming) stamina.SetAmount(-StaminaPerSwim * dt);
        if (inputs.sprint && stamina.Current < cost)
        {
            inputs.sprint = false;
            stamina.StatDisplay?.OnChanged(cost);
        }
        if (inputs.sprint && motor.forwardAmount > 0f)
        {
            stamina.SetAmount(-cost * dt);
            StaminaRefillDelay = StaminaRefillDelayTimeout;
        }
        if (inputs.sprint) inputs.moveInput.Y = 1f;
        if (stamina.Current < StaminaPerJump && HelpfullAdsManager.Instance is { } helper && helper.IsAlive())
            helper.OfferAssistance(HelpfullAdsType.Stamina, null);
        bool sound = StaminaAduioSource.IsAlive();
        // In percent, so that exactly 15 % of a round maximum counts as enough (0.15f is a hair above 0.15).
        if (stamina.Current * 100f < stamina.Max * StaminaWarningPercent)
        {
            if (sound && !StaminaAduioSource!.IsPlaying) StaminaAduioSource.Play();
            if (stamina.StatDisplay.IsAlive() && stamina.StatDisplay is StatBar bar) bar.Blink(bar.BarColor);
        }
        else if (sound && StaminaAduioSource!.IsPlaying) StaminaAduioSource.Stop();
    }

    /// <summary>
    /// The move vector: from the camera and the move input, or, while walking to a car, along the agent's path to
    /// its door, getting in on arrival or after <see cref="MoveToCarTimeout"/> seconds beside a car that keeps still.
    /// </summary>
    public void MoveToCarFunction(Vector2 moveInput)
    {
        if (MoveToCar && WalkToCar(moveInput)) return;
        MoveToCarTimer = 0f;
        SetAgent(false);
        camForward = cam != null ? cam.Forward : Vectors.Forward;
        if (defMoveState != MoveState.Fly)
        {
            camForward.Y = 0f;
            camForward = camForward.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(camForward);
        }
        move = moveInput.Y * camForward + moveInput.X * (cam != null ? cam.Right : Vectors.Right);
    }

    /// <summary>One step of the walk to a car; false when the walk ended here without getting in.</summary>
    bool WalkToCar(Vector2 moveInput)
    {
        playerInteractionsManager ??= PlayerInteractionsManager.Instance;
        var manager = playerInteractionsManager;
        var vehicle = manager?.LastDrivableVehicle;
        if (manager == null || !vehicle.IsAlive())
        {
            MoveToCar = false;
            return false;
        }
        MoveToCarTimer += Time.DeltaTime;
        // A car driving off resets the wait; one standing (or reversing) lets the hero in after the timeout.
        if (vehicle!.Speed() > BlocketMoveToCarSpeed) MoveToCarTimer = 0f;
        else if (MoveToCarTimer >= MoveToCarTimeout && manager.IsAbleToInteractWithVehicle())
        {
            GetInFromWalk(manager);
            move = Vector3.Zero;
            return true;
        }
        if (Vector3.Distance(Transform.Position, vehicle.Transform.Position) > RangeToStop)
        {
            MoveToCar = false;
            SetAgent(false);
            return false;
        }
        if (moveInput != Vector2.Zero)
        {
            MoveToCar = false;
            SetAgent(false);
            manager.RemoveObstacles();
            return false;
        }
        SetAgent(true);
        // A path is planned again only when the door point moved.
        if (agent != null && (!agent.HasPath || agent.Destination != CarToMove)) agent.SetDestination(CarToMove);
        var offset = Vector3.Zero;
        if (Vector3.DistanceSquared(Transform.Position, CarToMove) <= DistanceForDoor && manager.IsAbleToInteractWithVehicle()
            && !vehicle.IsDoorBlockedOffset(BlockedLayerMask, GameObject, ref offset, true))
            GetInFromWalk(manager);
        move = Vector3.Zero;
        if (agent == null || velocityFilter == null) return true;
        var toSteer = agent.SteeringTarget - Transform.Position;
        toSteer.Y = 0f;
        if (toSteer.LengthSquared() > 0f) toSteer = Vector3.Normalize(toSteer);
        velocityFilter.AddSample(toSteer.X, toSteer.Z);
        var smoothed = new Vector3(velocityFilter.value.X, 0f, velocityFilter.value.Y);
        if (smoothed.LengthSquared() > 0f) move = Vector3.Normalize(smoothed);
        return true;
    }

    void GetInFromWalk(PlayerInteractionsManager manager)
    {
        SetAgent(false);
        MoveToCar = false;
        manager.InteractionWithVehicle();
    }

    void SetAgent(bool on)
    {
        if (agent != null && agent.Enabled != on) agent.Enabled = on;
    }

    void UpdateMoveState()
    {
        var motor = animController!;
        var before = state;
        bool s = inputs.sprint, f = inputs.fly, p = needToSwitchDefMoveState;
        if (s && !f && !p)
            state = defMoveState == MoveState.Fly ? MoveState.FlySprint : motor.AnimOnGround ? MoveState.Sprint : MoveState.Default;
        else if (inputs.crouch && !p)
            state = MoveState.Crouch;
        else if (motor.UseSuperFly && f && motor.CanStartSuperFly)
        {
            if (Time.Elapsed - moveStateSwitchTime > MoveStateToggleGap)
            {
                if (defMoveState == MoveState.Fly) ResetMoveState();
                else defMoveState = MoveState.Fly;
                needToSwitchDefMoveState = true;
                moveStateSwitchTime = Time.Elapsed;
            }
        }
        else
        {
            state = defMoveState;
            needToSwitchDefMoveState = false;
        }
        if (before == state) return;
        if (state == MoveState.Fly) SetSubPanel(1);
        else if (state == MoveState.Default) SetSubPanel(0);
        if (before == MoveState.Sprint) EffectManager.Instance?.Create(EffectManager.Type.SprintShake)?.Stop();
    }

    static void SetSubPanel(int index)
    {
        // Scenes without the on-screen controls have no panels to switch.
        if (GameObject.Find(ControlsPanelManager.Path) == null) return;
        Controls.SetControlsSubPanel(ControlsType.Character, index);
    }

    static void SwitchCamera(CameraTransition transition)
    {
        var c = PlayerCamera.instance;
        if (c != null && (int)transition < c.cameraStates.Length) c.SwitchState(transition);
    }

    /// <summary>A hard landing hurts with the square of the speed above 10 m/s and knocks the hero down.</summary>
    public void OnFallImpact(Vector3 velocity)
    {
        float h = MathF.Abs(velocity.Y);
        if (h > FallVelocityTreshhold && !IsInWater)
        {
            float mass = MainRigidbody()?.Mass ?? 1f;
            float excess = h - FallVelocityTreshhold;
            OnHit(DamageType.Collision, null, excess * excess * mass / 75f, Transform.Position, Transform.Up, 0f);
            if (!RDCollInvul) ReplaceOnRagdoll(true, false);
        }
        if (Time.SinceLevelLoad > FallEffectDelay) PlayFall(h);
    }

    /// <summary>A superhero landing never hurts; a hard enough one sends out a shock wave.</summary>
    public void OnFallImpactSuperhero(Vector3 velocity)
    {
        if (Time.SinceLevelLoad < SuperLandingDelay) return;
        float s = (velocity * TriggerSpeedMults).Length();
        if (s < TriggerSpeed || IsInWater) return;
        PlayFall(s);
        LandingExplosion(LandingExplosionPrefab);
    }

    /// <summary>The landing's shock wave on the ground below the hero, or, without one, the landing sound.</summary>
    public void LandingExplosion(GameObject? template)
    {
        var motor = animController;
        var animator = motor?.MainAnimator;
        bool snapping = animator != null && animator.GetBool(InstantSnapMoveHash);
        if (template == null || !UseSuperLandingExplosion || snapping)
        {
            var land = motor?.robotPowers?.Land;
            if (land.IsAlive()) land!.Play();
            return;
        }
        var p = Transform.Position;
        // A sensor that found no ground below reports no height; the hero's feet serve then.
        float ground = motor?.SurfaceSensor is { } sensor && sensor.CurrGroundSurfaceHeight > WaterSensor.NoSurface
            ? sensor.CurrGroundSurfaceHeight
            : p.Y;
        var at = new Vector3(p.X + LandingExplosionOffset.X, ground + LandingExplosionOffset.Y, p.Z + LandingExplosionOffset.Z);
        var blast = PoolManager.Instance.GetFromPool(template, at, Quaternion.Identity);
        EffectManager.Instance?.Create(EffectManager.Type.CameraShakeMild)?.Play();
        landingIgnored ??= [GameObject];
        blast.GetComponent<Explosion>()?.Init(this, landingIgnored);
    }

    static void PlayFall(float impact)
    {
        if (EffectManager.Instance?.Create<Fall>() is not { } fall) return;
        fall.ImpactVelocity = impact;
        fall.Play();
    }

    /// <summary>
    /// Swimming: in water, not flying, and deeper than the swim depth below the surface; a swimming hero is pulled
    /// toward that depth, so it stays just below it.
    /// </summary>
    public bool CheckSwiming()
    {
        animController ??= GetComponent<AnimationController>();
        var sensor = animController?.SurfaceSensor;
        if (sensor == null || !sensor.InWater || IsTransformer || defMoveState == MoveState.Fly) return false;
        if (sensor.CurrWaterSurfaceHeight - Transform.Position.Y <= MathF.Abs(SwimOffset)) return false;
        Swim();
        return true;
    }

    public bool CheckDrowning()
    {
        var sensor = animController?.SurfaceSensor;
        if (sensor == null || !sensor.InWater || defMoveState == MoveState.Fly) return false;
        if (!IsTransformer && !(IsSwiming && stats.stamina.Current <= 0f)) return false;
        OnHit(DamageType.Water, null, DamagePerDrow * Time.DeltaTime, Vector3.Zero, Vector3.Zero, 0f);
        return true;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.GameObject.Layer;
        if (layer == SmallDynamicLayerNumber || IsSwiming) return;
        if (animController != null && animController.useSuperheroLandings && layer != BigDynamicLayerNumber) return;
        base.OnCollisionEnter(collision);
    }

    protected override void OnCollisionSpecific(Collision collision)
    {
        if (IsTransformer || (animController != null && !animController.NeedCollisionCheckInCurrentState)) return;
        if (!Dead && !RDCollInvul) ReplaceOnRagdoll(true, false);
    }

    protected override void VelocityCheck()
    {
        if (animController == null || animController.NeedSpeedCheckInCurrentState) base.VelocityCheck();
    }

    public override void ReplaceOnRagdoll(bool canWakeUp, out GameObject? initRagdoll, bool isDrowning)
    {
        EffectManager.Instance?.Create(EffectManager.Type.SprintShake)?.Stop();
        if (animController == null || !animController.KeepFlyingAfterRagdoll) ResetMoveState();
        base.ReplaceOnRagdoll(canWakeUp, out initRagdoll, isDrowning);
    }

    public override void OnDie(DamageType damageType)
    {
        if (!Dead) OnDieAction(false);
    }

    public void OnDieAction(bool notDie)
    {
        var roster = Game.Shop.DynamicContent.Instance;
        if (roster != null && !roster.AllDead())
        {
            roster.SwtichPlayerOnDeath();
            return;
        }
        if (notDie) return;
        base.OnDie(LastDamageType);
        PlayerDieManager.Instance?.OnPlayerDie();
    }

    protected override void OnDieSpecific()
    {
        if (!currentRagdoll.IsAlive()) ReplaceOnRagdoll(false, IsSwiming);
    }

    /// <summary>The hero drops nothing.</summary>
    protected override void DropPickup() { }

    public void ResetRagdoll() { }

    public override void Resurrect()
    {
        base.Resurrect();
        ClearCurrentRagdoll();
        StopAllRoutines();
        MoveToCar = false;
        GameObject.SetActive(true);
        Transform.SetParent(null, true);
        if (collider != null) collider.Enabled = true;
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = false;
            rigidbody.Velocity = Vector3.Zero;
        }
        CharacterSensor?.GameObject.SetActive(true);
        Enabled = true;
        Dead = false;
        Health.Setup();
        stats.stamina.Setup();
        var animator = animController?.MainAnimator;
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Rebind();
        }
        if (animController != null)
        {
            animController.Enabled = true;
            animController.rope?.Disable();
            animController.swing?.StopSwing();
            animController.Reset();
            animController.ClimbEnd();
        }
        if (PlayerCamera.instance != null) PlayerCamera.instance.target = Transform;
        SwitchCamera(CameraTransition.Ground);
        ResetMoveState();
        SetSubPanel(0);
        animController?.SurfaceSensor?.Reset();
        animController?.ResetCollisionNormal();
        animController?.ExitAnimEnd();
    }

    /// <summary>The flight sound: it rises in pitch and volume with speed and with height toward the ceiling.</summary>
    public override void Footsteps()
    {
        if (!audioSource.IsAlive() || animController == null) return;
        bool flying = defMoveState == MoveState.Fly;
        if (!flying && !FlyingSound) return;
        float level = SoundManager.instance.GetSoundValue();
        if (flying)
        {
            if (!audioSource!.IsPlaying)
            {
                var sounds = PlayerManager.Instance?.DefaulPlayer?.FlySounds ?? FlySounds;
                if (sounds.Length > 0)
                {
                    audioSource.Clip = sounds[flySoundRandom.Next(sounds.Length)];
                    audioSource.Play();
                }
                FlyingSound = true;
            }
            float a = MathF.Max(MathF.Abs(animController.forwardAmount), MathF.Abs(animController.strafeAmount));
            float max = animController.MaxHigh;
            float r = max != 0f ? 1f - (max - Transform.Position.Y) / max : 0f;
            audioSource.Pitch = a + 0.75f * r * r;
            audioSource.Volume = (a + r * r) * level;
            return;
        }
        audioSource!.Stop();
        audioSource.Pitch = 1f;
        audioSource.Volume = level;
        FlyingSound = false;
    }
}
