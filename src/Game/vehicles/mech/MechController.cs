/*
 * Runs a walker for its driver, from standing up in Init to sitting down in DeInit. Each fixed
 * step either puts the driver out in deep water or picks the walking sound and then hands fresh
 * input to MechAnimationController. Special sounds share the walking audio source, and
 * timerForSpecialSound keeps the steps off it meanwhile. The Bigfoot variant tries its turning
 * sounds ahead of the normal choice; the Doraze variant works out a lean in the fixed step and
 * applies it in Update.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Cameras;
using Game.GlobalComponent;

namespace Game.Vehicle.Mech;

/// <summary>
/// Drives a walker: no forces, only the animator's parameters from the Move input, and the walking sound, whose
/// pitch follows how hard the stick is pushed.
/// </summary>
public class MechController : VehicleController
{
    public const string SteerAxeName = "Horizontal";
    public const string ThrottleAxeName = "Vertical";
    public const string LaserShootStateName = "Fire";
    public const string TurnRightButton = "TurnRight";
    public const string TurnLeftButton = "TurnLeft";

    public int GroundMask = Physics.DefaultRaycastLayers;
    public AudioClip? FootStepsClip;
    public AudioClip? IdleClip;
    public AudioClip? StadUp;
    public AudioClip? SitDown;
    public float IdlePitch = 0.8f;
    public float minMovePitch = 0.4f;
    public float maxMovePitch = 1.2f;

    [NonSerialized] public float timerForSpecialSound;
    [NonSerialized] public DrivableMech? drivableMech;
    [NonSerialized] public MechAnimationController? animationController;
    [NonSerialized] public InputManager? inputManager;
    [NonSerialized] public MechInputs inputs;

    public MechController() => VehicleType = VehicleType.Mech;

    public override VehicleType GetVehicleType() => VehicleType.Mech;

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        drivableMech = vehicle as DrivableMech;
        inputManager = InputManager.Instance;
        animationController = GetComponentInParent<MechAnimationController>();
        if (animationController != null)
        {
            animationController.Enabled = true;
            animationController.StandUp();
        }
        PointSoundManager.Instance?.PlayCustomClipAtPoint(Transform.Position, StadUp, null);
    }

    protected override void FixedUpdate()
    {
        BaseFixedUpdate();
        if (!IsInitialized) return;
        if (DrivableVehicle is { DeepInWater: true })
        {
            PlayerInteractionsManager.Instance?.GetOutFromVehicle(false);
            return;
        }
        // The sound goes first, so it follows the stick as read on the previous step.
        Footsteps();
        Inputs();
    }

    public void Inputs()
    {
        inputs.move = inputManager != null ? inputManager.GetInput(InputType.Move, Vector2.Zero) : Vector2.Zero;
        inputs.fire = Controls.GetButton(LaserShootStateName);
        inputs.right90 = Controls.GetButton(TurnRightButton);
        inputs.left90 = Controls.GetButton(TurnLeftButton);
        animationController?.Move(inputs);
    }

    /// <summary>The pitch of the walking sound for a stick position.</summary>
    public float MovePitch(Vector2 move)
    {
        // A mostly sideways stick is weighted 1.2 and a long diagonal 0.7, which evens out the
        // extra length. With pitches from 0.4 to 1.2, (1, 0) gives 0.4 + 1 * 1.2 * 0.8 / 1.2 =
        // 1.2, (0, 1) gives about 1.07, and (1, 1), of length 1.41, about 1.06. A centred stick
        // gives minMovePitch.
        float a = move.Length();
        float b = MathF.Abs(move.Y) <= 0.45f && MathF.Abs(move.X) >= 0.75f ? 1.2f : a >= 1.25f ? 0.7f : 1f;
        return minMovePitch + a * b * (maxMovePitch - minMovePitch) / 1.2f;
    }

    public virtual void Footsteps()
    {
        if (timerForSpecialSound > 0f)
        {
            timerForSpecialSound -= Time.DeltaTime;
            return;
        }
        var source = EngineAudioSource;
        if (!source.IsAlive()) return;
        var move = inputs.move;
        // Within 0.2 on both axes the stick counts as at rest. The idle clip then needs an active
        // animation controller; without one the source is left as it is.
        if (MathF.Abs(move.Y) > 0.2f || MathF.Abs(move.X) > 0.2f)
        {
            source!.Clip = FootStepsClip;
            source.Pitch = MovePitch(move);
        }
        else if (animationController != null && animationController.IsActiveAndEnabled)
        {
            source!.Clip = IdleClip;
            source.Pitch = IdlePitch;
        }
        else return;
        if (!source.IsPlaying && source.Clip != null) source.PlayDelayed(source.Pitch);
    }

    /// <summary>A special sound at pitch 1 on the walking source; the steps wait until it has played.</summary>
    protected void PlaySpecial(AudioClip? clip)
    {
        if (clip == null || !EngineAudioSource.IsAlive()) return;
        EngineAudioSource!.Clip = clip;
        EngineAudioSource.Pitch = 1f;
        EngineAudioSource.Play();
        // The clip's length equals its playing time only because the pitch is 1. A null clip
        // leaves the timer alone, so the steps carry on.
        timerForSpecialSound = clip.Length;
    }

    public override void DeInit(Action? callbackAfterDeInit)
    {
        drivableMech?.ApplyCenterOfMass(drivableMech.VehiclePoints.CenterOfMass);
        // Neutral input goes through Move before Down, so the blends return to zero and, except on
        // a spider, the turn latch opens for the next ride.
        inputs.move = Vector2.Zero;
        inputs.right90 = inputs.left90 = inputs.fire = false;
        if (animationController != null)
        {
            animationController.Move(inputs);
            animationController.Down();
        }
        PointSoundManager.Instance?.PlayCustomClipAtPoint(Transform.Position, SitDown, null);
        // Left running, the timer would hold back the steps of the next ride.
        timerForSpecialSound = 0f;
        base.DeInit(callbackAfterDeInit);
    }
}

/// <summary>The big walker: 90° turn buttons on its panel, and sounds for turning aside and turning back.</summary>
public class MechBigfootController : MechController
{
    public const float turnBackInputValue = -0.8f;

    public AudioClip? toSideRotation;
    public AudioClip? toBackRotation;

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        ControlsPanelManager.Instance.GetComponentInChildren<MechControlPanel>(true)?.EnableToSideRotationButtons();
    }

    public override void Footsteps()
    {
        // The special sounds are tried before the base call, which then sees the timer and leaves
        // the source alone. Turning aside comes first; once it has set the timer, turning back has
        // to wait. A held button starts the clip again each time it runs out.
        if ((Controls.GetButton(TurnRightButton) || Controls.GetButton(TurnLeftButton)) && timerForSpecialSound <= 0f) PlaySpecial(toSideRotation);
        if (inputs.move.Y <= turnBackInputValue && timerForSpecialSound <= 0f) PlaySpecial(toBackRotation);
        base.Footsteps();
    }
}

/// <summary>The spider walker: it leans to the ground under it and turns its upper part with the camera.</summary>
public class MechDorazeController : MechController
{
    public const float RayDistance = 2f;
    public const float CameraOffset = -100f;

    public Transform? cameraTransform;
    [NonSerialized] public Quaternion targetRotation = Quaternion.Identity;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // Checked again because the base step may have put the driver out of the vehicle.
        if (IsInitialized) DetermineTargetRotation();
    }

    public void DetermineTargetRotation()
    {
        var body = MainRigidbody;
        if (body == null) return;
        var t = body.Transform;
        // The ray runs along the body's own down axis. On a hit, the turn from the body's up to
        // the surface normal is applied on top of the current rotation, so an upright spider on a
        // 20° slope gets a target leaning 20°. With no ground within 2 units the target is no
        // rotation at all.
        targetRotation = Physics.Raycast(t.Position, -t.Up, out var hit, RayDistance, GroundMask)
            ? Quaternions.FromToRotation(t.Up, hit.Normal) * t.Rotation
            : Quaternion.Identity;
    }

    public void StabilizationOnSurface()
    {
        var body = MainRigidbody;
        if (body == null) return;
        // Closes a share of the remaining gap per frame: a 0.02 s frame covers a tenth of it.
        body.Transform.Rotation = Quaternion.Lerp(body.Transform.Rotation, targetRotation, Time.DeltaTime * 5f);
    }

    public void HorizontalRotateControl()
    {
        var cam = cameraTransform ?? PlayerCamera.instance?.Transform;
        var part = drivableMech?.rotatedPart;
        if (cam == null || part == null) return;
        // The negative offset puts the aim point 100 units behind the camera, so the part turns
        // towards that point and not towards what the camera looks at.
        part.LookAt(cam.Position + cam.Forward * CameraOffset);
    }

    protected override void Update()
    {
        if (!IsInitialized) return;
        StabilizationOnSurface();
        HorizontalRotateControl();
    }
}
