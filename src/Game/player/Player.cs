/*
 * Drives the hero through FixedUpdate, where each stage reads what the ones before it left in
 * shared fields. Inputs are read into `inputs`, ProceedStamina may then alter them, and `move`,
 * `state` and `attackState` are settled before they are packed into the record for motor.Move.
 * `defMoveState` holds the lasting choice between ground and flight, while `state` is worked out
 * from it and the buttons. Initialization must run first, as it loads the stats and finds the
 * components. Health, stamina refills, swimming, drowning and the flight sound are handled here
 * too.
 */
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
/// the move from the camera (or toward a car it walks to) and hands one input record to the motor. Its side of
/// getting in and out of vehicles is in Player.Vehicles.cs.
/// </summary>
public partial class Player : Human
{
    public enum MoveState { Default = 0, Aim = 1, Crouch = 2, Sprint = 3, Fly = 4, FlySprint = 5, FlyAim = 6 }

    public delegate void PlayerEnableDisableDelegate();
    public delegate void PlayerGetInOutVehicle(bool getIn);

    public const float FallVelocityTreshhold = 10f;
    /// <summary>
    /// Once MoveToCarTimer reaches this, GetInOutVehicle gives up on the door animation and seats
    /// the hero at once.
    /// </summary>
    public const float MoveToCarTimeout = 10f;
    public const float BlocketMoveToCarSpeed = 7f;
    public const float StaminaRefillDelayTimeout = 1.5f;
    public const float RangeToStop = 15f;
    public const float DistanceForDoor = 0.5f;
    /// <summary>
    /// Seconds that must pass between two flips of flight, so a fly input lasting several steps
    /// does not flip it on each of them.
    /// </summary>
    const float MoveStateToggleGap = 0.3f;
    const float FallEffectDelay = 5f;
    const float SuperLandingDelay = 2f;
    const float StaminaWarningPercent = 15f;

    static readonly int SmallDynamicLayerNumber = Layers.NameToLayer("SmallDynamic");
    static readonly int InstantSnapMoveHash = Animator.StringToHash("InstantSnapMove");

    public StatsManager stats = new();
    public AudioSource? StaminaAduioSource;
    public bool WalkByDefault;
    public bool MoveToCar;
    public Vector3 CarToMove;
    public float MoveToCarTimer;
    /// <summary>
    /// Charged per second of sprinting, and also the least stamina a sprint needs: with 0.4 here
    /// and 0.3 left, the sprint is refused.
    /// </summary>
    public float StaminaPerSprint = 0.4f;
    public float StaminaPerFlySprint = 0.4f;
    public float StaminaPerSwim = 0.4f;
    /// <summary>
    /// A flat charge per jump, not scaled by time; below this amount ProceedStamina offers the
    /// player stamina help.
    /// </summary>
    public float StaminaPerJump = 5f;
    /// <summary>
    /// Counts down every step and may go below zero; refilling waits until it is zero or less.
    /// Jumps and paid sprint steps set it back to 1.5 s.
    /// </summary>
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

    /// <summary>
    /// Set while a driver hit box is out of the pool; the pool's return event in Player.Vehicles.cs
    /// clears it, so test it with IsAlive before use.
    /// </summary>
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
    /// <summary>
    /// The mode that lasts between steps, Default or Fly as UpdateMoveState toggles it. `state`
    /// falls back to it when no button asks for something else.
    /// </summary>
    [NonSerialized] public MoveState defMoveState = MoveState.Default;
    /// <summary>
    /// Starts at minus infinity so that the first flight toggle passes the time gap test, however
    /// early it comes.
    /// </summary>
    [NonSerialized] public float moveStateSwitchTime = float.NegativeInfinity;
    /// <summary>
    /// Raised by a flight toggle and lowered on the first step that falls back to defMoveState.
    /// Until then sprint and crouch cannot set `state`.
    /// </summary>
    [NonSerialized] public bool needToSwitchDefMoveState;
    [NonSerialized] public readonly Inputs inputs = new();
    [NonSerialized] public DontGoThroughThings? dontGoThroughThings;
    [NonSerialized] public bool nearWalls, FlyingSound, isShooting;
    [NonSerialized] Random flySoundRandom = GameRandom.Create();
    [NonSerialized] AnimationController.OnFallImpact? fallHandler, superFallHandler;
    [NonSerialized] AnimationController.Jumping? jumpHandler;
    [NonSerialized] GameObject[]? landingIgnored;

    [field: NonSerialized] public event PlayerEnableDisableDelegate? PlayerDisableEvent;
    [field: NonSerialized] public event PlayerEnableDisableDelegate? PlayerEnableEvent;
    [field: NonSerialized] public event PlayerGetInOutVehicle? PlayerGetInOutVehicleEvent;

    /// <summary>
    /// Reads defMoveState rather than `state`, so it stays true while the hero sprints in the air.
    /// </summary>
    public bool IsFlying => defMoveState == MoveState.Fly;
    public bool ToHighToFly => IsFlying && animController != null && Transform.Position.Y > animController.MaxHigh;
    public bool IsSprinting => state is MoveState.Sprint or MoveState.FlySprint;
    public AttackState AttackRecord => attackState;

    protected override void Start()
    {
        playerInteractionsManager = PlayerInteractionsManager.Instance;
    }

    /// <summary>
    /// The motor is looked up if its field is still empty, since the hero can be enabled before
    /// Initialization has run.
    /// </summary>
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
        // Must come before UpdateStats, which reads the player's stats to set regeneration,
        // defence and the fly sprint cost.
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
        // May stay null when no camera exists yet; FixedUpdate tries again, and LookVector uses
        // the hero's own forward until then.
        cam = PlayerCamera.instance?.Transform;
        inputManager = InputManager.Instance;
        UpdateOnFallImpact();
        state = MoveState.Default;
        if (animController != null)
        {
            jumpHandler ??= ChangeStaminaForJump;
            // Removed before it is added, so a repeated initialization does not charge stamina
            // twice for one jump.
            animController.JumpEvent -= jumpHandler;
            animController.JumpEvent += jumpHandler;
        }
    }

    /// <summary>
    /// Call again after a stat changes, as the values are copied out here. True fills health to its
    /// maximum, false keeps the current amount.
    /// </summary>
    public void UpdateStats(bool resetCurrent)
    {
        Health.Setup(resetCurrent ? Health.Max : Health.Current, Health.Max);
        Health.RegenPerSecond = stats.GetPlayerStat(StatsList.HealthRegeneration);
        // A stat of zero or less leaves the present cost alone: a stat of 0.25 replaces the
        // default 0.4, a stat of 0 keeps it.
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
        // The choice is made at the time of the call, so a later change of useSuperheroLandings
        // takes effect only when this method runs again.
        animController.OnFallImpactCallback = animController.useSuperheroLandings ? superFallHandler : fallHandler;
    }

    /// <summary>
    /// Ends flight by changing the lasting mode only; `state` follows when UpdateMoveState next
    /// falls back to it.
    /// </summary>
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

    /// <summary>
    /// The driver hit box and the ragdoll carry health of their own while they stand for the hero,
    /// so the same amount goes to whichever is alive.
    /// </summary>
    public void AddHealth(float amount)
    {
        Health.Change(amount);
        if (initiatedDriverStatusGO.IsAlive()) initiatedDriverStatusGO!.GetComponent<HitEntity>()?.Health.Change(amount);
        if (currentRagdoll.IsAlive()) currentRagdoll!.GetComponent<HitEntity>()?.Health.Change(amount);
    }

    /// <summary>
    /// Also sets time back to normal speed, so a game slowed or paused for the refill runs on.
    /// </summary>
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
            // A negative dot means the camera faces backward; taking away twice that part flips it
            // and keeps the sideways and vertical parts. With the hero facing (0, 0, 1), a camera
            // forward of (0.6, 0, -0.8) gives a dot of -0.8 and a result of (0.6, 0, 0.8).
            float dot = Vector3.Dot(f, heroForward);
            return dot >= 0f ? f : f - 2f * dot * heroForward;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // Swimming is settled before drowning, which reads it. Both run before the Remote test, so
        // they apply to remote heroes as well.
        IsSwiming = CheckSwiming();
        IsDrowning = CheckDrowning();
        if (Remote) return;
        var motor = animController;
        if (motor == null) return;
        cam ??= PlayerCamera.instance?.Transform;
        inputManager ??= InputManager.Instance;

        ReadInputs();
        // Has to follow ReadInputs and precede the movement code, because it can cancel the sprint
        // and push moveInput forward for this step.
        ProceedStamina();
        Health.DoFixedUpdate();

        MoveToCarFunction(inputs.moveInput);
        Footsteps();
        // Shortens only moves longer than one, so a lightly tilted stick keeps its slower pace. It
        // comes before the halving, which caps a walk at 0.5.
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        bool walk = inputManager.GetInput(InputType.Walk, false);
        // WalkByDefault reverses the button: the hero then walks unless it is held.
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
        // Set before FillRangedAttack, which raises Aim again while a firearm shoots; in the other
        // order this line would wipe that out.
        attackState.Aim = state is MoveState.Aim or MoveState.FlyAim;
        lookPos = Transform.Position + LookVector * 100f;
        FillRangedAttack();
        // Stays after both attack fills so that nothing they wrote reaches the motor while the
        // hero swims or walks to a car.
        if (MoveToCar || IsSwiming)
        {
            attackState.Aim = false;
            attackState.CanAttack = false;
            attackState.MeleeAttackState = MeleeAttackState.None;
            attackState.RangedAttackState = RangedAttackState.None;
        }

        // The arena fighter holds the hero while it lands or takes a blow.
        combatScript ??= GetComponent<Game.Arena.CombatScript>();
        // Only the motor's move is skipped; stamina, move state and the attack record have already
        // been updated for this step.
        if (combatScript != null && (combatScript.isBeingHit || combatScript.isAttackingEnemy)) return;

        // Crouch comes from `state`, so a sprint that overrules it also hides it from the motor.
        // Fly comes from defMoveState, so it holds through a flying sprint.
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

    /// <summary>Stamina for sprinting, swimming and jumps; a sprint stamina cannot pay is refused for the step.</summary>
    public void ProceedStamina()
    {
        var motor = animController!;
        var stamina = stats.stamina;
        float dt = Time.DeltaTime;
        float cost = defMoveState == MoveState.Fly ? StaminaPerFlySprint : StaminaPerSprint;
        StaminaRefillDelay -= dt;
        // Stamina comes back only after the delay, out of water, with sprint and jump released and
        // the hero moving forward at less than half.
        if (StaminaRefillDelay <= 0f && !inputs.sprint && !inputs.jump && motor.forwardAmount < 0.5f && !IsSwiming)
            stamina.DoFixedUpdate();
        if (IsSwiming) stamina.SetAmount(-StaminaPerSwim * dt);
        if (inputs.sprint && stamina.Current < cost)
        {
            inputs.sprint = false;
            stamina.StatDisplay?.OnChanged(cost);
        }
        // Holding sprint without moving forward costs nothing and does not restart the refill
        // delay.
        if (inputs.sprint && motor.forwardAmount > 0f)
        {
            stamina.SetAmount(-cost * dt);
            StaminaRefillDelay = StaminaRefillDelayTimeout;
        }
        // A granted sprint runs straight ahead even with the stick at rest; a refused one was
        // cleared above and leaves the stick's value.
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
    /// The order of the tests is the priority: sprint without fly, then crouch, then the flight
    /// toggle, then the lasting mode. A held crouch therefore blocks a toggle unless one is still
    /// pending.
    /// </summary>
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
            // The toggle changes only defMoveState. After a flip at 10.0 s, a fly input at 10.2 s
            // is ignored and one at 10.4 s flips back.
            if (Time.Elapsed - moveStateSwitchTime > MoveStateToggleGap)
            {
                if (defMoveState == MoveState.Fly) ResetMoveState();
                else defMoveState = MoveState.Fly;
                // Forces one step in the plain new mode once the fly input ends. Without it, a
                // held sprint would go straight to FlySprint and the panel switch below would be
                // missed.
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
        // Only plain Fly and Default switch the panel; sprinting or crouching keeps the one
        // already shown.
        if (state == MoveState.Fly) SetSubPanel(1);
        else if (state == MoveState.Default) SetSubPanel(0);
        if (before == MoveState.Sprint) EffectManager.Instance?.Create(EffectManager.Type.SprintShake)?.Stop();
    }

    internal static void SetSubPanel(int index)
    {
        // Scenes without the on-screen controls have no panels to switch.
        if (GameObject.Find(ControlsPanelManager.Path) == null) return;
        Controls.SetControlsSubPanel(ControlsType.Character, index);
    }

    static void SwitchCamera(CameraTransition transition)
    {
        var c = PlayerCamera.instance;
        // The transition doubles as an index into the camera's states; one the camera has no entry
        // for is ignored.
        if (c != null && (int)transition < c.cameraStates.Length) c.SwitchState(transition);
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
        // The sign of SwimOffset is ignored. With 1.5 and the surface at 10, a hero at 8.2 is 1.8
        // deep and swims, while one at 8.6 is 1.4 deep and does not.
        if (sensor.CurrWaterSurfaceHeight - Transform.Position.Y <= MathF.Abs(SwimOffset)) return false;
        Swim();
        return true;
    }

    public bool CheckDrowning()
    {
        var sensor = animController?.SurfaceSensor;
        if (sensor == null || !sensor.InWater || defMoveState == MoveState.Fly) return false;
        // A transformer takes damage in any water unless flying; others only while swimming with
        // no stamina left.
        if (!IsTransformer && !(IsSwiming && stats.stamina.Current <= 0f)) return false;
        // Scaled by the step time, so DamagePerDrow is damage per second.
        OnHit(DamageType.Water, null, DamagePerDrow * Time.DeltaTime, Vector3.Zero, Vector3.Zero, 0f);
        return true;
    }

    /// <summary>The flight sound: it rises in pitch and volume with speed and with height toward the ceiling.</summary>
    public override void Footsteps()
    {
        if (!audioSource.IsAlive() || animController == null) return;
        bool flying = defMoveState == MoveState.Fly;
        // FlyingSound stays set after flight ends, which lets one more pass stop the loop and
        // restore the source before this test leaves it alone.
        if (!flying && !FlyingSound) return;
        float level = SoundManager.instance.GetSoundValue();
        if (flying)
        {
            // Picks a random loop only when nothing is playing, so a running clip is not restarted
            // every step.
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
            // Height as a share of the ceiling, with zero guarded against division. At 50 of 100,
            // r is 0.5 and its square 0.25; at full forward speed (a = 1) the pitch is 1.1875 and
            // the volume 1.25 times the level.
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
