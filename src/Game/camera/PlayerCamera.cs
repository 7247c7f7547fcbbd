/*
 * Update refreshes input and eases distance, height, side offset, angle and field of view toward
 * the current state. LateUpdate then runs the effects, reads the drag panel, picks pitch and yaw
 * for one of three modes (rotating, dragged or following) and lets PlaceRig set the rig behind the
 * target. Drag state is shared between DragStep, OnEndrag, StopTimer and LateUpdate through
 * isDragging, stopTimer and valueNoted. CreateRig builds the child order that Awake expects.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>
/// The gameplay orbit camera: follows its target in the current state, turns by drags on the touch panel, shortens
/// its boom when the line of sight is blocked, refreshes the input table every frame and runs the camera effects.
/// The rig's first child is the pivot that carries the sideways offset; the pivot's first child holds the camera.
/// </summary>
public sealed class PlayerCamera : Behaviour
{
    static readonly InstanceSlot<PlayerCamera> _instance = new();

    /// <summary>The current runtime's camera rig, or none.</summary>
    public static PlayerCamera? instance => _instance.Value;

    public TouchInput? touchInput;
    [NonSerialized] public Camera? camera;
    public Transform? cameraPivot;
    public GameObject? wrap;
    public GameObject? TutorialPanel;

    public CameraTransition cameraTransition;
    /// <summary>
    /// SwitchState indexes this array by the enum's value, so the order matters and a missing entry
    /// throws.
    /// </summary>
    public CameraStates[] cameraStates = DefaultStates();
    [NonSerialized] public CameraStates currentState = new();
    public Transform? target;

    public float smoothX = 0.3f, smoothY = 0.3f;
    public float distance = 5f, height = 1f, left = 1f, angle = 20f;
    public int lineOfSightMask;
    public float transitionSpeed = 5f;
    [NonSerialized] public float xAngle, yAngle;
    /// <summary>
    /// Named by axis, not by screen direction: xVelocity is the damping state of the pitch,
    /// yVelocity that of the yaw.
    /// </summary>
    [NonSerialized] public float yVelocity, xVelocity;
    public float xSpeed = 200f, ySpeed = 200f;
    /// <summary>Degrees of turn per drag pixel and unit of speed: a drag turns by pixels × speed × this.</summary>
    public const float DragScale = 0.02f;
    public int yMinLimit = -80, yMaxLimit = 80;
    /// <summary>
    /// True means the next DragStep must store the rig's angles in camerax and cameray as the base
    /// of a new drag.
    /// </summary>
    [NonSerialized] public bool valueNoted = true;
    [NonSerialized] public bool stopTimer, isDragging;
    [NonSerialized] public float camerax, cameray;
    /// <summary>
    /// Turn gathered since the drag began, in degrees, added to camerax and cameray: yDeg goes to
    /// pitch and xDeg to yaw.
    /// </summary>
    [NonSerialized] public float xDeg, yDeg;
    [NonSerialized] public AnimationController? animationController;
    [NonSerialized] public float rotationSpeed = 1f;
    public bool ExternalFollowCamera;

    /// <summary>Seven states in value order, as a scene without its own tuning gets them.</summary>
    public static CameraStates[] DefaultStates() =>
    [
        new() { transition = CameraTransition.Ground, autoRotate = true, distance = 5f, height = 1.6f, left = 0.6f, angle = 12f, fov = 60f },
        new() { transition = CameraTransition.Wall, autoRotate = false, distance = 6f, height = 1.2f, left = 0f, angle = 5f, fov = 65f },
        new() { transition = CameraTransition.Fly, autoRotate = true, distance = 7f, height = 1.5f, left = 0f, angle = 10f, fov = 90f },
        new() { transition = CameraTransition.Glide, autoRotate = true, distance = 6f, height = 1.5f, left = 0f, angle = 10f, fov = 90f },
        new() { transition = CameraTransition.Shoot, autoRotate = false, distance = 3f, height = 1.6f, left = 0.8f, angle = 5f, fov = 50f },
        new() { transition = CameraTransition.CroushShoot, autoRotate = false, distance = 3f, height = 1.1f, left = 0.8f, angle = 5f, fov = 50f },
        new() { transition = CameraTransition.Rotating, autoRotate = true, distance = 6f, height = 1.4f, left = 0f, angle = 15f, fov = 60f },
    ];

    /// <summary>
    /// Builds the rig (the camera object under its pivot, tagged "MainCamera") following <paramref name="target"/> and
    /// turned by <paramref name="dragPanel"/>; the camera is configured through <paramref name="setUp"/> before the rig wakes.
    /// </summary>
    public static PlayerCamera CreateRig(Transform target, TouchInput? dragPanel, int lineOfSightMask, Action<Camera>? setUp = null)
    {
        // The rig stays inactive until its children, target and mask are set, because Awake looks
        // up the camera by child position and OnEnable copies the target's rotation.
        var rig = new GameObject("PlayerCamera", active: false);
        rig.Transform.Position = target.Position;
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(rig.Transform, false);
        var holder = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        holder.Transform.SetParent(pivot.Transform, false);
        var camera = holder.AddComponent<Camera>();
        camera.FarClipPlane = 1000f;
        // The player hears the world from where they look at it.
        holder.AddComponent<Engine.Audio.AudioListener>();
        setUp?.Invoke(camera);
        var cam = rig.AddComponent<PlayerCamera>();
        cam.target = target;
        cam.touchInput = dragPanel;
        cam.lineOfSightMask = lineOfSightMask;
        rig.SetActive(true);
        return cam;
    }

    protected override void Awake()
    {
        _instance.Set(this);
        if (Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0)
        {
            var holder = Transform.GetChild(0).GetChild(0);
            camera = holder.GameObject.GetComponent<Camera>();
            holder.LocalPosition = Vector3.Zero;
            holder.LocalRotation = Quaternion.Identity;
        }
        cameraPivot ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        currentState = cameraStates.Length > 0 ? cameraStates[0] : new CameraStates();
    }

    protected override void OnEnable()
    {
        SwitchState(CameraTransition.Ground);
        isDragging = false;
        if (target.IsAlive()) Transform.Rotation = target!.Rotation;
    }

    protected override void OnDestroy()
    {
        _instance.Clear(this);
    }

    public void SwitchState(CameraTransition transition)
    {
        currentState = cameraStates[(int)transition];
        // The mode comes from the state itself, not from the argument, so each entry's transition
        // must match its slot.
        cameraTransition = currentState.transition;
    }

    /// <summary>Ends a held drag.</summary>
    public void StopTimer()
    {
        // Ends a drag just when an idle frame or OnEndrag has set the flag. While the finger is
        // still turning the view, DragStep keeps it false and this call changes nothing.
        if (stopTimer)
        {
            isDragging = false;
            valueNoted = true;
        }
        stopTimer = false;
    }

    public void CameraReset()
    {
        distance = 5f;
        if (camera != null)
        {
            camera.Transform.LocalPosition = Vector3.Zero;
            camera.Transform.LocalRotation = Quaternion.Identity;
        }
        // The state gets the wide 90 for flight while the camera itself is set to 60 below; Update
        // then eases the camera toward the state's value.
        currentState.fov = cameraTransition is CameraTransition.Fly or CameraTransition.Glide ? 90f : 60f;
        currentState.distance = 5f;
        if (camera != null)
        {
            camera.FieldOfView = 60f;
            camera.FarClipPlane = 1000f;
        }
    }

    /// <summary>The drag panel's end-of-drag handler.</summary>
    public void OnEndrag()
    {
        stopTimer = true;
        // During a drag the offsets must survive, or the view would swing back to the base angles.
        if (!isDragging) ResetDragOffsets();
    }

    void ResetDragOffsets()
    {
        xDeg = 0f;
        yDeg = Mathf.Clamp(0f, yMinLimit, yMaxLimit);
    }

    protected override void Update()
    {
        InputManager.Instance.GameUpdate();
        // At speed 5 and a 0.02 s frame t is 0.1, so a distance going from 5 to 3 becomes 4.8
        // first. Frames of 0.2 s or longer arrive in one step.
        float t = Mathf.Clamp01(transitionSpeed * Time.DeltaTime);
        var s = currentState;
        if (distance != s.distance) distance = Mathf.Lerp(distance, s.distance, t);
        if (height != s.height) height = Mathf.Lerp(height, s.height, t);
        if (left != s.left) left = Mathf.Lerp(left, s.left, t);
        if (angle != s.angle) angle = Mathf.Lerp(angle, s.angle, t);
        if (camera != null && camera.FieldOfView != s.fov) camera.FieldOfView = Mathf.Lerp(camera.FieldOfView, s.fov, t);
    }

    protected override void LateUpdate()
    {
        EffectManager.Instance?.PostUpdate();
        animationController ??= PlayerManager.Instance?.AnimationController;

        float h = touchInput?.horizontal ?? 0f, v = touchInput?.vertical ?? 0f;
        // A drag under way holds the view while the finger or the look button stays down, even when it pauses.
        bool held = isDragging && touchInput != null && touchInput.isDragging;
        if (h != 0f || v != 0f || held) DragStep(h, v);
        else
        {
            // It takes two idle frames to end a drag: the first sets stopTimer and the second
            // finds it set. After OnEndrag one is enough. States without autoRotate keep the
            // dragged view until StopTimer is called.
            if (currentState.autoRotate && stopTimer)
            {
                isDragging = false;
                valueNoted = true;
            }
            stopTimer = true;
            if (!isDragging) ResetDragOffsets();
        }

        float dt = Time.DeltaTime;
        var current = Transform.EulerAngles;
        float pitch, yaw;
        bool flyClamp = false;
        bool groundLike = cameraTransition is CameraTransition.Ground or CameraTransition.Wall;
        if (cameraTransition == CameraTransition.Rotating)
        {
            pitch = Ease(current.X, 15f, 30f * dt);
            // Turns 0.6 degrees in a 0.02 s frame, about 30 degrees per second, and at most 1
            // degree per frame when frames are long.
            yaw = current.Y + Mathf.Clamp01(30f * dt) * 1f;
            flyClamp = true;
        }
        else if (isDragging)
        {
            pitch = Ease(current.X, camerax + yDeg, 30f * dt);
            yaw = Ease(current.Y, cameray + xDeg, 30f * dt);
            // Normalised first, so that 350 counts as -10; otherwise it would be clamped to the
            // upper limit. With angle 12 and limits of 80 either way, the range is -68 to 92.
            if (groundLike) pitch = Mathf.Clamp(Normalise(pitch), angle + yMinLimit, angle + yMaxLimit);
            else flyClamp = true;
        }
        else
        {
            var targetAngles = target.IsAlive() ? target!.EulerAngles : current;
            // A ragdoll's hips lie at any tilt: behind a fallen body the camera keeps level.
            if (target.IsAlive() && target!.GameObject.Layer is Layers.PlayerRagdoll or Layers.Ragdoll) targetAngles.X = 0f;
            // The goal is written as current plus the shortest difference: from 350 to 10 it damps
            // toward 370, not back through 180.
            pitch = Mathf.SmoothDamp(current.X, current.X + Mathf.DeltaAngle(current.X, targetAngles.X + angle), ref xVelocity, 2f * smoothX, dt);
            rotationSpeed = 1f;
            // On the ground the yaw follows just when the hero asks for it or ExternalFollowCamera
            // is set. Otherwise it keeps yAngle, the yaw of the last frame.
            bool follow = cameraTransition != CameraTransition.Ground || ExternalFollowCamera || HeroWantsFollow();
            yaw = follow
                ? Mathf.SmoothDamp(current.Y, current.Y + Mathf.DeltaAngle(current.Y, targetAngles.Y), ref yVelocity, 2f * smoothY * rotationSpeed, dt)
                : yAngle;
        }
        if (flyClamp)
        {
            // One full turn is taken off before clamping, so 370 counts as 10. At the flight angle
            // of 10 the pitch then stays within 0 to 60.
            if (pitch > 360f) pitch -= 360f;
            else if (pitch < -360f) pitch += 360f;
            pitch = Mathf.Clamp(pitch, 0f, angle + 50f);
        }

        pitch = Normalise(pitch);
        yaw = Normalise(yaw);
        // The next frame reads its angles back from the rig, so one NaN or infinite result would
        // spread to later frames.
        if (!float.IsFinite(pitch)) pitch = current.X;
        if (!float.IsFinite(yaw)) yaw = current.Y;
        xAngle = pitch;
        yAngle = yaw;
        PlaceRig(pitch, yaw);
    }

    bool HeroWantsFollow()
    {
        var ac = animationController;
        if (ac == null) return false;
        // Leaving the ground, pushing forward or dodging brings the camera round behind the hero;
        // standing still or backing off leaves the yaw alone.
        return !ac.AnimOnGround || ac.input.inputMove.Y > 0f || ac.IsDodging;
    }

    void PlaceRig(float pitch, float yaw)
    {
        // The rotation comes first because the boom direction is read from Forward. With no live
        // target the rig turns on the spot and keeps its position.
        Transform.Rotation = Quaternions.Euler(pitch, yaw, 0f);
        if (!target.IsAlive()) return;
        var origin = target!.Position + new Vector3(0f, height, 0f);
        var direction = -Transform.Forward;
        Transform.Position = origin + direction * LineOfSight(origin, direction);
        if (cameraPivot != null) cameraPivot.LocalPosition = new Vector3(left, 0f, 0f);
    }

    float LineOfSight(Vector3 origin, Vector3 direction)
    {
        // The shortened length is returned and distance itself is untouched, so the full boom is
        // back as soon as the line is clear. A wall at 2 on a boom of 5 gives 2; a first hit on an
        // object whose root is tagged "Player" still gives 5.
        if (isDragging || lineOfSightMask == 0) return distance;
        if (!Engine.Physics.Raycast(origin, direction, out var hit, distance, lineOfSightMask)) return distance;
        var root = hit.Transform?.Root;
        if (root != null && root.GameObject.CompareTag("Player")) return distance;
        return hit.Distance;
    }

    /// <summary>One step of a drag by the panel's delta (also the panel's begin-drag handler).</summary>
    public void DragStep(float horizontal, float vertical)
    {
        if (TutorialPanel != null && TutorialPanel.ActiveInHierarchy) return;
        stopTimer = false;
        isDragging = true;
        if (valueNoted)
        {
            var e = Transform.EulerAngles;
            camerax = e.X;
            cameray = e.Y;
            valueNoted = false;
        }
        // Ten pixels at speed 200 turn 10 × 200 × 0.02 = 40 degrees. From 170 that makes 210,
        // stored as -150, the same heading.
        xDeg = Normalise(Mathf.Clamp(Wrap(xDeg + horizontal * xSpeed * DragScale), -360f, 360f));
        yDeg = Normalise(Mathf.Clamp(Wrap(yDeg - vertical * ySpeed * DragScale), yMinLimit, yMaxLimit));
    }

    /// <summary>
    /// Takes the short way round and leaves the result unwrapped: half way from 350 to 10 is 360.
    /// </summary>
    static float Ease(float a, float b, float t) => a + Mathf.DeltaAngle(a, b) * Mathf.Clamp01(t);

    static float Wrap(float a) => a > 360f ? a - 360f : a < -360f ? a + 360f : a;

    /// <summary>Maps an angle to (-180, 180].</summary>
    public static float Normalise(float a)
    {
        // The remainder keeps its sign in C#, so both sides need a correction: 270 becomes -90,
        // -190 becomes 170 and -180 becomes 180.
        a %= 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }
}
