/*
 * Runs a kick from target picking to impact. The trigger callbacks remember one target,
 * FixedUpdate refreshes the hero, the ground state, the distance and the cooldown, and Update
 * starts the kick when the button goes down and KickConditions holds. StartKick pays the stamina
 * and schedules Kick, which picks a handler by the components on the target. Most handlers end in
 * Push, which turns the configured force into a capped impulse. The target may vanish between
 * press and blow, so Kick checks it again.
 */
using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Character;

/// <summary>
/// The hero's kick ability, on a trigger box in front of the hero: the first thing that stays in the box is the
/// target, the "SuperKick" button plays the kick and half a second later the blow hurls the target and hurts it.
/// </summary>
public class SuperKick : Behaviour, ITriggerStayHandler, ITriggerExitHandler
{
    public const string SuperKickAxisName = "SuperKick";
    public const float MaxKickDistance = 5f;
    public const float Cooldown = 3f;
    /// <summary>No kicked body leaves faster than this.</summary>
    public const float MaxLaunchSpeed = 30f;
    /// <summary>
    /// Cast to WeaponNameList and written to KilledByAbillity before a lethal blow: the first for a
    /// HitEntity on the target itself, the second for an NPC reached through a body part.
    /// </summary>
    const int KilledByKick = -11, KilledByKickNpc = -10;
    const float RagdollReceiverDamage = 1000f;

    /// <summary>What the box can pick: characters, loose and heavy bodies, ragdolls and vehicles, never the scenery.</summary>
    public static readonly int KickableLayers = (1 << Layers.Character) | (1 << Layers.BigDynamic) | (1 << Layers.SmallDynamic)
        | (1 << Layers.Ragdoll) | (1 << Layers.Vehicle);

    static readonly RuntimeLocal<bool> _isInKickState = new(false);
    static readonly int DoAbilityHash = Engine.Animation.Animator.StringToHash("DoAbility");

    /// <summary>The kick is being performed; no vehicle is entered meanwhile.</summary>
    public static bool isInKickState { get => _isInKickState.Value; set => _isInKickState.Value = value; }

    public GameObject? SuperKickButton;
    public Rigidbody? MainRigidbody;
    public int GroundLayerMask;
    public float TimeOffsetForAnimation = 0.5f;
    public float kickDamage = 100f;
    public float HorizontalPushForce = 700f;
    public float VerticalPushForce = 250f;
    public bool IgnoreMass = true;
    public int staminaForKick = 50;
    public ForceMultipliers multipliers = new();
    public bool debug;

    [NonSerialized] public GameObject? lastTarget;
    [NonSerialized] public Vector3 hitPosition;
    [NonSerialized] public float distance;
    /// <summary>
    /// The multiplier chosen for the latest human or vehicle kick; only KickWithoutBody passes it
    /// on to Push.
    /// </summary>
    [NonSerialized] public float currentMultipler;
    /// <summary>
    /// Seconds until the next kick, counted down in FixedUpdate and left to run below zero; a kick
    /// needs it strictly negative.
    /// </summary>
    [NonSerialized] public float kickTimer;
    [NonSerialized] public bool isAbleToKick, isGrounded, isEnoughStamina, isEnoughClose;
    [NonSerialized] public AnimationController? animationController;
    [NonSerialized] public Player? player;

    public bool KickConditions
    {
        get
        {
            var hero = player;
            // These flags are refreshed by different callbacks, so a press is judged on their
            // latest stored values, not on a fresh check.
            if (!isAbleToKick || !isGrounded || !isEnoughStamina || !isEnoughClose || kickTimer >= 0f) return false;
            if (hero == null || !hero.IsActiveAndEnabled || hero.MoveToCar) return false;
            // A robot hero kicks only in one form, never halfway between.
            return !(hero.IsTransformer && hero.Transformer.IsAlive() && hero.Transformer!.transformating);
        }
    }

    protected override void Awake() => animationController = GetComponentInParent<AnimationController>();

    Player? CurrentPlayer()
    {
        // Falls back to the Player above this box in the hierarchy when the manager has no living
        // hero.
        var current = PlayerManager.Instance?.Player;
        return current.IsAlive() ? current : GetComponentInParent<Player>();
    }

    /// <summary>No target, not kicking.</summary>
    public void Reset()
    {
        // Without this a blow already scheduled would still run after the reset. The cooldown is
        // left running.
        CancelInvoke(nameof(Kick));
        lastTarget = null;
        isAbleToKick = false;
        isInKickState = false;
    }

    public void EnableButton() { }

    public void OnTriggerStay(Collider other)
    {
        // The first target is kept while others stay in the box; a new one is accepted only after
        // lastTarget is cleared.
        if (lastTarget != null || !Kickable(other)) return;
        isAbleToKick = true;
        lastTarget = other.GameObject;
        hitPosition = lastTarget.Transform.Position;
    }

    public void OnTriggerExit(Collider other)
    {
        if (lastTarget == null || other.GameObject != lastTarget) return;
        // Blocks a new kick but keeps lastTarget, so a blow already scheduled still lands unless
        // FixedUpdate finds the target beyond MaxKickDistance first.
        isAbleToKick = false;
        isInKickState = false;
    }

    // The hero's own colliders and anyone's sensors are not something to kick.
    bool Kickable(Collider other)
    {
        if (other.IsTrigger || (KickableLayers & (1 << other.GameObject.Layer)) == 0) return false;
        // Everything under the animation controller counts as the hero's own body; without a
        // controller the whole hierarchy above the box does.
        var root = animationController != null ? animationController.Transform : Transform.Root;
        return !other.Transform.IsChildOf(root);
    }

    protected override void FixedUpdate()
    {
        player = CurrentPlayer();
        var motor = animationController;
        isGrounded = motor != null && motor.AnimOnGround && !motor.IsSwimming;
        if (lastTarget.IsAlive())
        {
            // Measured from the hierarchy's root, not from the trigger box, to the target's pivot.
            distance = Vector3.Distance(Transform.Root.Position, lastTarget!.Transform.Position);
            isEnoughClose = distance <= MaxKickDistance;
            if (!isEnoughClose)
            {
                lastTarget = null;
                isAbleToKick = false;
            }
        }
        else if (lastTarget != null)
        {
            // The reference outlived its object; clearing it lets OnTriggerStay pick another
            // target.
            lastTarget = null;
            isAbleToKick = false;
        }
        kickTimer -= Time.FixedDeltaTime;
    }

    protected override void Update()
    {
        player ??= CurrentPlayer();
        if (Engine.Input.GetButtonDown(SuperKickAxisName) && KickConditions) StartKick();
        // Computed after the button check, so a press uses the value from the previous frame.
        isEnoughStamina = player != null && player.stats.stamina.Current >= staminaForKick;
    }

    void StartKick()
    {
        // Cooldown and stamina are charged at the press, so a kick whose target is lost before the
        // blow still costs both.
        kickTimer = Cooldown;
        isInKickState = true;
        animationController?.MainAnimator?.SetTrigger(DoAbilityHash);
        Invoke(nameof(Kick), TimeOffsetForAnimation);
        player?.stats.stamina.SetAmount(-staminaForKick);
    }

    /// <summary>The blow, half a second after the press.</summary>
    public void Kick()
    {
        var target = lastTarget;
        // The target was lost during the wind-up, so only the kick state ends.
        if (!target.IsAlive())
        {
            isInKickState = false;
            return;
        }
        hitPosition = target!.Transform.Position;
        var hero = player;
        var entity = target.GetComponent<HitEntity>();
        // Tagged before the damage is dealt, and only if the blow will use up the remaining
        // health: with 100 damage, 100 health is tagged and 101 is not.
        if (entity != null && !entity.Dead && entity.Health.Current <= kickDamage) entity.KilledByAbillity = (WeaponNameList)KilledByKick;

        // The order matters: a Human is handled as a whole, then a body part that reroutes to an
        // NPC, and only then does the presence of the target's own Rigidbody decide.
        if (entity is Human human) KickHuman(human, hero);
        else if (target.GetComponent<BodyPartDamageReciever>() is { RerouteEntity: HumanoidStatusNPC npc }) KickNpc(npc, hero);
        else if (target.GetComponent<Rigidbody>() == null) KickWithoutBody(target);
        else KickBody(target, hero);
        isInKickState = false;
    }

    void KickHuman(Human human, Player? hero)
    {
        currentMultipler = multipliers.human;
        bool kills = human.Health.Current <= kickDamage;
        // The ragdoll is made before the hit so that there is a body to push; its hips are
        // preferred, with the ragdoll's own Rigidbody as the fallback.
        human.ReplaceOnRagdoll(!kills, out var ragdoll, false);
        human.OnHit(DamageType.MeleeHit, hero, kickDamage, hitPosition, Transform.Forward, 0f);
        var hips = Human.GetHipsTransform(ragdoll)?.GameObject.GetComponent<Rigidbody>() ?? ragdoll?.GetComponent<Rigidbody>();
        Push(hips, multipliers.human);
        Sound(TypeOfSound.KickHumen, Transform.Position);
    }

    void KickNpc(HumanoidStatusNPC npc, Player? hero)
    {
        if (npc.Health.Current <= kickDamage) npc.KilledByAbillity = (WeaponNameList)KilledByKickNpc;
        // The hit itself turns a pedestrian's controller smart against the hero.
        npc.OnHit(DamageType.MeleeHit, hero, kickDamage, hitPosition, Transform.Forward, 0f);
        // Checked after the hit, so only an NPC that survived is turned into a ragdoll and pushed
        // here, with the health it has left.
        if (npc.Ragdollable && !npc.Dead)
        {
            npc.ReplaceOnRagdoll(npc.Health.Current, out _);
            Push(npc.GetRagdollHips()?.GetComponent<Rigidbody>(), multipliers.human);
        }
        Sound(TypeOfSound.KickHumen, Transform.Position);
    }

    void KickWithoutBody(GameObject target)
    {
        // The collider's object has no body of its own, so the search starts at its parent, as
        // with a part of a vehicle.
        var parentBody = target.Transform.Parent?.GameObject.GetComponentInParent<Rigidbody>();
        if (parentBody != null)
        {
            currentMultipler = multipliers.none;
            if (target.GetComponentInParent<DrivableCar>() is { } car)
            {
                // Releases the brakes so that the wheels do not hold the car against the push.
                foreach (var wheel in car.GetComponentsInChildren<WheelCollider>()) wheel.BrakeTorque = 0f;
                Sound(TypeOfSound.KickCar, hitPosition);
                currentMultipler = multipliers.car;
            }
            else if (target.GetComponentInParent<DrivableMotorcycle>() is { DummyDriver: { } rider } bike && rider.IsAlive())
            {
                // The rider flies off along the bike's up axis and the bike falls free.
                parentBody.Constraints = RigidbodyConstraints.None;
                rider.DropRagdoll(player, bike.Transform.Up, false, false, 0f);
                currentMultipler = multipliers.motorcycle;
            }
            Sound(TypeOfSound.KickCar, hitPosition);
            Push(parentBody, currentMultipler);
        }
        else if (target.GetComponent<PseudoDynamicObject>() is { } prop)
        {
            // The prop is switched to its dynamic form with zero vectors first, then its Rigidbody
            // is looked up; if there is none, Push does nothing.
            prop.ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
            Sound(TypeOfSound.KickObj, hitPosition);
            Push(target.GetComponent<Rigidbody>(), multipliers.PDO);
        }
        // Runs whichever branch was taken above, and takes the full maximum health at once.
        var robot = target.GetComponent<HealthController>();
        if (robot != null) robot.SubtractHealth((int)robot.MaxHealth);
    }

    void KickBody(GameObject target, Player? hero)
    {
        // Without a damage receiver the body is only pushed; with one it takes
        // RagdollReceiverDamage through OnHit and Push is not called.
        var receiver = target.GetComponent<RagdollDamageReciever>();
        if (receiver == null)
        {
            var hips = HipsAbove(target.Transform);
            // Turns off the wake-up status before the push when a hips body is found above the
            // target.
            hips?.GameObject.GetComponentInParent<RagdollWakeUper>()?.SetRagdollWakeUpStatus(false);
            Sound(TypeOfSound.KickHumen, Transform.Position);
            Push(hips ?? target.GetComponent<Rigidbody>(), multipliers.ragdoll);
            return;
        }
        var wakeUper = target.GetComponentInParent<RagdollWakeUper>();
        if (wakeUper != null && wakeUper.CurrentState != RagdollState.Ragdolled) wakeUper.SetRagdollWakeUpStatus(false);
        receiver.OnHit(DamageType.MeleeHit, hero, RagdollReceiverDamage, hitPosition, Transform.Forward, 0f);
        Sound(TypeOfSound.KickHumen, Transform.Position);
    }

    /// <summary>
    /// Climbs from the parent upward and returns the nearest ancestor that has hips in its name, in
    /// any letter case, and also carries a Rigidbody.
    /// </summary>
    static Rigidbody? HipsAbove(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.GameObject.Name.Contains("hips", StringComparison.OrdinalIgnoreCase) && p.GameObject.GetComponent<Rigidbody>() is { } body) return body;
        return null;
    }

    /// <summary>The push of the blow: one step's worth of the kick's force, the same acceleration for every mass, capped.</summary>
    void Push(Rigidbody? body, float multiplier)
    {
        if (body == null) return;
        var t = Transform;
        var force = (HorizontalPushForce * t.Forward + VerticalPushForce * t.Up) * (IgnoreMass ? body.Mass : 1f) * multiplier;
        // The cap grows with mass, so it limits speed. With the default forces, IgnoreMass on, a
        // 0.02 s step and multiplier 1, the speed gained is about 743 × 0.02 = 14.9; a multiplier
        // of 3 would give 44.6 and is cut to 30.
        var impulse = Vectors.ClampMagnitude(force * Time.FixedDeltaTime, MaxLaunchSpeed * MathF.Max(body.Mass, 0f));
        // Pushed through its centre: pushed at the kicker's foot height a crate spun so fast that the ground threw it
        // on well past the cap.
        body.AddForce(impulse, ForceMode.Impulse);
        body.AddTorque(-t.Up, ForceMode.Impulse);
        isInKickState = false;
    }

    static void Sound(TypeOfSound type, Vector3 at) => PointSoundManager.Instance?.PlaySoundAtPoint(at, type);
}
