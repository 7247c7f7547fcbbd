using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Tweening;
using Game.Cameras;
using Game.GlobalComponent.Qwest;

namespace Game.Character;

/// <summary>
/// The hero's physics flight: with the motor and the hero's step switched off, the heavy, damped body is flown by
/// thrust from the flight controls, its climb fading out toward the height limit, and turned to the camera's heading
/// while the visual body leans into the move. Enabled only while flying.
/// </summary>
public class FlyingControl : Behaviour
{
    public const float FlyingMass = 2500f;
    public const float FlyingDrag = 2.5f;
    public const float WalkingMass = 75f;
    public const float WalkingAngularDrag = 999f;
    public const float MaxHeight = 300f;
    public const float ArenaMaxHeight = 11f;
    public const float TurnTime = 0.75f;

    static readonly int OpenHash = Animator.StringToHash("Open");

    [NonSerialized] public Transform? Body;
    public Rigidbody? myRigidBody;
    public Transform? MainBody;
    public Animator? Wings;
    public GameObject?[] DeactivateObjects = [];
    public GameObject?[] ActivateObjects = [];
    public AudioClip? flyModeClip;
    public int pullAngle;
    public float tiltAngle;
    /// <summary>Kept for the scene; the turn follows the camera over a fixed time.</summary>
    public float rotateSpeed;
    public float moveForce, sideForce, upForce;
    [NonSerialized] public float maxHeight = MaxHeight;

    [NonSerialized] public float yawX, yawZ, pitchX, pitchY, pitchZ;
    [NonSerialized] public float yawY;

    // The two turns are restarted every frame: one pair of tweens, reused.
    [NonSerialized] Tween? _bodyTurn, _leanTurn;

    /// <summary>The climb's share at <paramref name="height"/>: 1 at the ground (and below), fading to 0 at <paramref name="limit"/>.</summary>
    public static float ClimbFactor(float height, float limit) => 1f - Mathf.Clamp01(limit > 0f ? height / limit : 1f);

    protected override void OnEnable()
    {
        Body = Transform;
        myRigidBody ??= GetComponent<Rigidbody>();
        maxHeight = InArena() ? ArenaMaxHeight : MaxHeight;
        var rb = myRigidBody;
        if (rb != null)
        {
            rb.Mass = FlyingMass;
            rb.UseGravity = false;
            rb.Drag = FlyingDrag;
            rb.AngularDrag = FlyingDrag;
            rb.Constraints = RigidbodyConstraints.FreezeRotationZ;
        }
        if (Wings != null && Wings.IsInitialized) Wings.SetBool(OpenHash, true);
        SetAll(DeactivateObjects, false);
        SetAll(ActivateObjects, true);
        if (flyModeClip != null) (GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>()).PlayOneShot(flyModeClip);
        yawY = Transform.EulerAngles.Y;
        var cam = PlayerCamera.instance;
        if (cam != null && cam.cameraStates.Length > 0) cam.SwitchState(CameraTransition.Ground);
    }

    protected override void OnDisable()
    {
        var rb = myRigidBody;
        if (rb != null)
        {
            rb.Mass = WalkingMass;
            rb.UseGravity = true;
            rb.Drag = 0f;
            rb.AngularDrag = WalkingAngularDrag;
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
        if (Wings != null && Wings.IsInitialized) Wings.SetBool(OpenHash, false);
        SetAll(DeactivateObjects, true);
        SetAll(ActivateObjects, false);
        _bodyTurn?.Kill();
        _leanTurn?.Kill();
    }

    static bool InArena()
    {
        var results = QwestCompletePanel.Instance;
        return results != null && results.CurrentActiveMission != null && results.CurrentActiveMission == results.CurrentArenaMission;
    }

    static void SetAll(GameObject?[] objects, bool on)
    {
        foreach (var o in objects)
            if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    protected override void Update()
    {
        var cam = PlayerCamera.instance;
        var view = cam?.camera?.Transform ?? cam?.Transform;
        float yaw = view != null ? view.EulerAngles.Y : Transform.EulerAngles.Y;
        Restart(ref _bodyTurn, Body ?? Transform, Quaternions.Euler(0f, yaw, 0f), local: false);
        if (MainBody != null)
            Restart(ref _leanTurn, MainBody, Quaternions.Euler(yawX * pullAngle, 0f, yawZ * tiltAngle), local: true);
    }

    static void Restart(ref Tween? tween, Transform target, Quaternion to, bool local)
    {
        if (tween == null)
            tween = (local ? Tween.LocalRotate(target, to, TurnTime) : Tween.Rotate(target, to, TurnTime)).SetEase(Ease.OutSine);
        else tween.Restart(to, TurnTime);
    }

    // Thrust is a velocity change per second, given in each physics step for its own length of time, so the
    // flight is the same at any frame rate.
    protected override void FixedUpdate()
    {
        var rb = myRigidBody;
        if (rb == null) return;
        float dt = Time.FixedDeltaTime;
        float climb = pitchY > 0f ? ClimbFactor(Transform.Position.Y, maxHeight) : pitchY;
        var thrust = new Vector3(sideForce * pitchX, upForce * climb, moveForce * pitchZ) * dt;
        if (thrust != Vector3.Zero) rb.AddRelativeForce(thrust, ForceMode.VelocityChange);
    }
}
