/*
 * Switches one character between a walking robot and a drivable car taken from the pool. Init
 * caches the components and must have run first; Awake does that. StartTransform checks the
 * cooldown and the room, then starts ToCar or ToRobot, which swap the models around timed waits
 * while FixedUpdate grows the blocking box. transformating bars a second start, and currentForm
 * still names the old form until a sequence is nearly done. In car form this object is a child of
 * the car, which is how the room check and LeaveCar can find it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Cameras;
using Game.Character;
using Game.Character.CharacterController;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Vehicle;

public enum TransformerForm { Robot = 0, Car = 1 }

/// <summary>
/// A robot that turns into a car and back: each change is a timed sequence on a separate transformation model,
/// checked for room first; the car carries the robot's own health, defence and faction, so damage crosses forms.
/// </summary>
public class Transformer : Behaviour, ICollisionEnterHandler
{
    /// <summary>
    /// Both speed limits are compared with the closing speed along the contact normal, not the full
    /// relative speed, so a fast but glancing scrape can stay silent.
    /// </summary>
    public const float relativeSpeedForHitSmallDynamic = 7f;
    public const float relativeSpeedForStrongHit = 30f;
    /// <summary>
    /// With the lift below, the ray for the returning robot covers the height from 0.2 to 4.2 above
    /// its future place.
    /// </summary>
    public const float RoomRayLength = 4f;
    public const float RoomRayLift = 0.2f;
    public static readonly int SpeedMultiplerHash = Animator.StringToHash("SpeedMultipler");
    public static readonly int TransformatingHash = Animator.StringToHash("Transformating");

    public GameObject? robotModel;
    public GameObject? transformationModel;
    public float timeToTPose = 0.3f;
    public const float DefaultTimeToTransformation = 3.54f;
    /// <summary>
    /// Length of the main wait in both directions and the divisor of the growth fraction, so it has
    /// to stay above zero.
    /// </summary>
    public float timeToTransformation = DefaultTimeToTransformation;
    public GameObject? carPrefab;
    /// <summary>Where the car stands, in the robot's own axes.</summary>
    public Vector3 carOffset;
    public BoxCollider? transformationCollider;
    public bool isPlayer;
    public float animationDirection = 1f;
    public int SpaceCheckMask = Physics.DefaultRaycastLayers;
    /// <summary>
    /// Counted from the last accepted attempt, including one that then failed for lack of room.
    /// </summary>
    public float transformationTryCD = 1f;

    [NonSerialized] public TransformerForm currentForm = TransformerForm.Robot;
    [NonSerialized] public bool transformating;
    [NonSerialized] public Animator? mainAnimator;
    [NonSerialized] public Animator? transformAnimator;
    [NonSerialized] public AnimationController? mainController;
    [NonSerialized] public BaseNPC? baseNpc;
    /// <summary>
    /// Full size of the box, kept here because Init shrinks the collider itself to zero; the room
    /// check and the growth both start from this copy.
    /// </summary>
    [NonSerialized] public Vector3 trColSize;
    [NonSerialized] public Vector3 trColCenter;
    [NonSerialized] public HitEntity? owner;
    [NonSerialized] public DontGoThroughThings? dontGoThroughThings;
    [NonSerialized] public DrivableVehicle? car;
    /// <summary>
    /// Set after the T-pose wait, so growth is measured from the moment the models are swapped.
    /// </summary>
    [NonSerialized] public float transformationStartTime;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public bool inited;
    [NonSerialized] public int bigDynamicLayer;
    /// <summary>How the body moves in robot form: the hero's is dynamic, an NPC's root is moved kinematically.</summary>
    [NonSerialized] bool robotBodyKinematic;
    /// <summary>
    /// Negative infinity makes the elapsed gap infinite, so the very first attempt is never held
    /// back by the cooldown.
    /// </summary>
    [NonSerialized] public float transformationTryTime = float.NegativeInfinity;
    [NonSerialized] Routine? sequence;
    /// <summary>
    /// True only during the second wait of ToCar; it is what lets FixedUpdate resize the box.
    /// </summary>
    [NonSerialized] bool growing;
    /// <summary>
    /// Colliders on this object itself, not on its children; they are switched off while the robot
    /// rides in its car.
    /// </summary>
    [NonSerialized] readonly List<Collider> ownColliders = new();

    protected override void Awake()
    {
        // The terrain's bit: the room check for the car ignores the ground it stands on.
        bigDynamicLayer = 1 << (Layers.Terrain % 32);
        Init(TransformerForm.Robot);
    }

    /// <summary>
    /// Does nothing once inited is set, so ToRobot may call it again without losing the remembered
    /// box size or body mode. DeInit opens it for another run.
    /// </summary>
    public void Init(TransformerForm form)
    {
        if (inited) return;
        robotModel?.SetActive(true);
        currentForm = form;
        mainAnimator = GetComponent<Animator>();
        transformAnimator = transformationModel != null ? transformationModel.GetComponentInChildren<Animator>(true) : null;
        mainController = GetComponent<AnimationController>();
        baseNpc = GetComponent<BaseNPC>();
        owner = GetComponent<HitEntity>();
        dontGoThroughThings = GetComponent<DontGoThroughThings>();
        rb = GetComponent<Rigidbody>();
        // Read before any sequence makes the body kinematic; ToRobot later puts this value back.
        if (rb != null && form == TransformerForm.Robot) robotBodyKinematic = rb.IsKinematic;
        ownColliders.Clear();
        GameObject.GetComponents(ownColliders);
        transformationModel?.SetActive(false);
        if (transformationCollider != null)
        {
            // Size and centre have to be saved before the next lines clear the collider.
            trColSize = transformationCollider.Size;
            trColCenter = transformationCollider.Center;
            transformationCollider.Size = Vector3.Zero;
            transformationCollider.GameObject.SetActive(false);
        }
        inited = true;
    }

    /// <summary>
    /// A stopped routine never reaches its own closing lines, so the flags it would have cleared
    /// are cleared here; a transformating left true would refuse every later start.
    /// </summary>
    public void DeInit()
    {
        StopRoutine(sequence);
        sequence = null;
        growing = false;
        transformating = false;
        transformationCollider?.GameObject.SetActive(false);
        transformationModel?.SetActive(false);
        inited = false;
    }

    protected override void Update()
    {
        if (isPlayer && !transformating && InputManager.Instance.GetInput(InputType.Action, false)) StartTransform();
        // Root motion is off during a change, so the animator cannot shift the body away from the
        // spot that was checked for room.
        if (mainAnimator != null) mainAnimator.ApplyRootMotion = !transformating;
    }

    protected override void FixedUpdate()
    {
        if (!growing || transformationCollider == null) return;
        // Halfway through the default 3.54 s, at 1.77 s, t is 0.5 and the box has half its size
        // and half its centre offset. The clamp holds it at full size if a physics step lands
        // after the end.
        float t = Mathf.Clamp01((Time.Elapsed - transformationStartTime) / timeToTransformation);
        transformationCollider.Size = trColSize * t;
        transformationCollider.Center = trColCenter * t;
    }

    public void StartTransform() => StartTransform(null, null);

    /// <summary>Starts the change to the other form; false when too soon, during a change, or without room.</summary>
    public bool StartTransform(DrivableVehicle? existingCar, HitEntity? target)
    {
        // A refusal here is silent and leaves the try time alone. With a cooldown of 1 s, a
        // failure at 10.0 makes a press at 10.4 return false, and a press at 11.0 is checked
        // again.
        if (transformating || Time.Elapsed - transformationTryTime < transformationTryCD) return false;
        transformationTryTime = Time.Elapsed;
        bool started = false;
        if (currentForm == TransformerForm.Car)
        {
            if (EnoughSpaceForRobot())
            {
                sequence = StartRoutine(ToRobot(existingCar, target));
                started = true;
            }
        }
        else if (EnoughSpaceForCar())
        {
            sequence = StartRoutine(ToCar());
            started = true;
        }
        // Past the cooldown both outcomes are heard: the change itself, or the fail sound when
        // there was no room.
        PointSoundManager.Instance?.PlaySoundAtPoint(Transform.Position, started ? TypeOfSound.TransformationMain : TypeOfSound.Fail);
        return started;
    }

    /// <summary>The grown box, turned with the collider, must overlap nothing but the ground.</summary>
    public bool EnoughSpaceForCar()
    {
        if (currentForm == TransformerForm.Car) return true;
        // Without a box there is no shape to test, so the change is allowed.
        if (transformationCollider == null) return true;
        var t = transformationCollider.Transform;
        // The remembered centre is in the collider's own axes: turned with it, or a robot facing sideways checks the wrong place.
        var centre = t.Position + t.Rotation.Rotate(trColCenter * t.LocalScale);
        // CheckBox takes half sizes: a box of (2, 2, 5) at scale 1 becomes (1, 1, 2.5).
        var halfExtents = t.LocalScale * trColSize * 0.5f;
        // Taking the terrain bit out of the mask keeps the ground under the box from counting as
        // an obstacle; triggers are ignored too.
        return !Physics.CheckBox(centre, halfExtents, t.Rotation, SpaceCheckMask & ~bigDynamicLayer, QueryTriggerInteraction.Ignore);
    }

    public bool EnoughSpaceForRobot()
    {
        // The parent stands for the car here; a robot without one has nothing to climb out of and
        // passes.
        var parent = Transform.Parent;
        if (currentForm == TransformerForm.Robot || parent == null) return true;
        // Lifted a little so the ray does not start in the surface the robot will stand on.
        var from = RobotPlaceUnder(parent) + Vectors.Up * RoomRayLift;
        return !Physics.Raycast(from, Vectors.Up, RoomRayLength, SpaceCheckMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// Gives a world-space offset: with carOffset (0, 0, 2) and the robot facing world +X, the
    /// result is (2, 0, 0).
    /// </summary>
    Vector3 OffsetInRobotAxes() { var t = Transform; return t.Right * carOffset.X + t.Up * carOffset.Y + t.Forward * carOffset.Z; }

    /// <summary>
    /// Exact inverse of the placement in ToCar, which adds the same offset to the robot's position.
    /// </summary>
    Vector3 RobotPlaceUnder(Transform carTransform) => carTransform.Position - OffsetInRobotAxes();

    /// <summary>
    /// Runs 0.3 s of T-pose with the robot still visible, then 3.54 s of morphing, by default. The
    /// car is taken from the pool only after both waits.
    /// </summary>
    IEnumerator ToCar()
    {
        transformating = true;
        if (isPlayer) HeroLooksAway();
        yield return new WaitForSeconds(timeToTPose);

        if (mainAnimator != null) mainAnimator.Enabled = false;
        transformationStartTime = Time.Elapsed;
        if (transformationCollider != null)
        {
            transformationCollider.Size = Vector3.Zero;
            transformationCollider.GameObject.SetActive(true);
        }
        if (rb != null)
        {
            // Speed is dropped and the body made kinematic so that physics does not carry the
            // robot off while the box grows.
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        robotModel?.SetActive(false);
        transformationModel?.SetActive(true);
        // The two directions pass opposite signs: by default -1 towards the car and 1 towards the
        // robot.
        SetTransformAnimator(-animationDirection, true);
        growing = true;
        yield return new WaitForSeconds(timeToTransformation);
        growing = false;

        transformAnimator?.SetBool(TransformatingHash, false);
        transformationModel?.SetActive(false);
        transformationCollider?.GameObject.SetActive(false);
        currentForm = TransformerForm.Car;
        if (isPlayer) mainController?.ExitAnimEnd();

        if (carPrefab != null)
        {
            var t = Transform;
            var taken = PoolManager.Instance.GetFromPool(carPrefab, t.Position + OffsetInRobotAxes(), t.Rotation);
            // Kept inactive until the robot's health, defence and faction are in place and its own
            // colliders are off, so the car does not become active with stale values or
            // overlapping bodies.
            taken.SetActive(false);
            car = taken.GetComponent<DrivableVehicle>();
            if (car?.GetVehicleStatus() is { } status && owner != null)
            {
                status.Health = owner.Health;
                status.Defence.Set(owner.Defence);
                status.Faction = owner.Faction;
            }
            // Riding inside its car, the robot's own body would push the car away every step.
            SetOwnColliders(false);
            taken.SetActive(true);
            if (car?.MainRigidbody is { } carBody && rb != null) carBody.Velocity = rb.Velocity;
            // Keeps the world pose, so the robot does not jump; from here on it moves with the
            // car.
            t.SetParent(taken.Transform, true);
        }
        if (isPlayer)
        {
            if (car != null) PlayerInteractionsManager.Instance?.InstantEnterVehicle(car, true);
            transformating = false;
            mainController?.ExitAnimStart();
        }
        else
        {
            transformating = false;
            // An NPC's on-foot controller rests while it is a car; ToRobot or ResetToRobotForm
            // enables it again.
            if (baseNpc?.CurrentController is { } npcController) npcController.Enabled = false;
        }
        sequence = null;
    }

    /// <summary>
    /// existingCar names the car to leave when it is not the one ToCar stored. target matters only
    /// to an NPC, which comes out with a smart controller already aimed at it.
    /// </summary>
    IEnumerator ToRobot(DrivableVehicle? existingCar, HitEntity? target)
    {
        transformating = true;
        if (existingCar != null)
        {
            Init(TransformerForm.Robot);
            car = existingCar;
        }
        if (rb != null) rb.IsKinematic = true;
        if (isPlayer)
        {
            if (mainController != null) mainController.useIKLook = false;
        }
        else if (baseNpc?.CurrentController is { } npcController) npcController.Enabled = false;
        robotModel?.SetActive(false);
        transformationModel?.SetActive(true);
        SetTransformAnimator(animationDirection, true);
        // Done before the wait, so the morph plays at the robot's own place with the car already
        // gone.
        LeaveCar(true);
        yield return new WaitForSeconds(timeToTransformation);

        transformAnimator?.SetBool(TransformatingHash, false);
        SetOwnColliders(true);
        robotModel?.SetActive(true);
        transformationModel?.SetActive(false);
        if (mainAnimator != null) mainAnimator.Enabled = true;
        currentForm = TransformerForm.Robot;
        // Restores the remembered mode instead of plain false, since a robot moved kinematically
        // must stay that way.
        if (rb != null) rb.IsKinematic = robotBodyKinematic;
        if (isPlayer)
        {
            if (mainController != null) mainController.useIKLook = true;
            mainController?.ExitAnimEnd();
        }
        else
        {
            if (baseNpc?.CurrentController is { } npcController) npcController.Enabled = true;
            if (target != null && baseNpc != null && baseNpc.ChangeController(BaseNPC.NPCControllerType.Smart) is SmartHumanoidController smart)
            {
                smart.AddTarget(target, false);
                smart.InitBackToDummyLogic();
            }
        }
        transformating = false;
        sequence = null;
    }

    /// <summary>Steps 2 to 4 of the change to robot: out of the car, where it stood, and the car back to the pool.</summary>
    void LeaveCar(bool isTransformer)
    {
        // Has to be read before the exit below, because detaching the robot loses the parent that
        // serves as fallback.
        var carTransform = car != null ? car.Transform : Transform.Parent;
        if (isPlayer)
        {
            mainController?.ExitAnimStart();
            if (dontGoThroughThings != null) dontGoThroughThings.previousPosition = Transform.Position;
            PlayerInteractionsManager.Instance?.InstantExitVehicle(isTransformer);
        }
        else Transform.SetParent(null, true);
        if (carTransform == null) return;
        // Only the heading is kept, so a tilted car still yields an upright robot: forward (0.6,
        // 0.8, 0) becomes (1, 0, 0). A car pointing straight up or down leaves almost no length to
        // normalize, and the current rotation is used.
        var flat = carTransform.Forward;
        flat.Y = 0f;
        var look = flat.LengthSquared() > 1e-6f ? Quaternions.LookRotation(Vector3.Normalize(flat), Vectors.Up) : Transform.Rotation;
        // Worked out before the robot is turned, because the offset is built from its current
        // axes.
        var place = RobotPlaceUnder(carTransform);
        Transform.SetPositionAndRotation(place, look);
        var vehicle = car ?? carTransform.GameObject.GetComponent<DrivableVehicle>();
        // The car was given the robot's own health, so it gets a new one before it goes back to
        // the pool for someone else to use.
        if (vehicle?.GetVehicleStatus() is { } status) status.Health = new Game.Character.Stats.CharacterStat();
        if (vehicle != null) PoolManager.Instance.ReturnToPool(vehicle.GameObject);
        car = null;
    }

    /// <summary>
    /// Immediate return without animation, wait, cooldown or room check; in robot form it does
    /// nothing.
    /// </summary>
    public void ResetToRobotForm()
    {
        if (currentForm != TransformerForm.Car) return;
        LeaveCar(false);
        SetOwnColliders(true);
        if (mainAnimator != null) mainAnimator.Enabled = true;
        currentForm = TransformerForm.Robot;
        if (isPlayer) mainController?.ExitAnimEnd();
        else if (baseNpc?.CurrentController is { } npcController) npcController.Enabled = true;
    }

    void SetOwnColliders(bool on)
    {
        // Colliders destroyed since Init collected them are skipped.
        foreach (var c in ownColliders)
            if (c.IsAlive()) c.Enabled = on;
    }

    void HeroLooksAway()
    {
        if (mainController != null) mainController.useIKLook = false;
        PlayerCamera.instance?.SwitchState(CameraTransition.Ground);
        EffectManager.Instance?.Create(EffectManager.Type.SprintShake)?.Stop();
    }

    void SetTransformAnimator(float speed, bool on)
    {
        if (transformAnimator == null) return;
        transformAnimator.SetFloat(SpeedMultiplerHash, speed);
        transformAnimator.SetBool(TransformatingHash, on);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        int layer = collision.GameObject.Layer;
        if (layer == DrivableVehicle.terrainLayerNumber) return;
        var contact = collision.GetContact(0);
        // Only the part along the normal counts, in either direction: (10, 0, 0) against normal
        // (0, 1, 0) gives 0, against (1, 0, 0) gives 10.
        float v = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, contact.Normal));
        var sounds = PointSoundManager.Instance;
        if (sounds == null) return;
        // Exactly 7 is still silent. For small objects without a Rigidbody, speeds above 7 and
        // below 30 give the plain hit, and 30 or more the strong one.
        if (v > relativeSpeedForHitSmallDynamic && layer == DrivableVehicle.chatacterLayerNumber)
            sounds.PlaySoundAtPoint(contact.Point, TypeOfSound.CarHitHuman);
        else if (layer == DrivableVehicle.smallDynamicLayerNumber && v > relativeSpeedForHitSmallDynamic && collision.GameObject.GetComponent<Rigidbody>() == null)
            sounds.PlaySoundAtPoint(contact.Point, v < relativeSpeedForStrongHit ? TypeOfSound.CarHit : TypeOfSound.StrongCarHit);
    }
}
