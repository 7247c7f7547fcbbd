/*
 * Flies a helicopter from the physics step, from boarding to getting out. Init only starts the
 * boarding; DeferredInit hands over control five seconds later, and until then FixedUpdate stops
 * before the flight code. After that each step reads the input, spins the rotor, casts for the
 * ground and then applies lift, tilt and yaw, in that order, because the later stages rely on
 * fields the earlier ones wrote. Rotor speed lives on the helicopter, the tilt and force values on
 * the controller. DeInit ends control at once and lets go of the vehicle through DeferredDeInit,
 * after the get-out time when the model has one.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Cameras;

namespace Game.Vehicle;

/// <summary>
/// Arcade flight: the rotor spins up before lift-off, the climb input sets a vertical acceleration that is braked and
/// decays, the stick tilts and pushes the body, the nose turns toward the camera's view, and 300 m is the ceiling.
/// </summary>
public class HelicopterController : VehicleController
{
    public const string XAccelerationAxisName = "Vertical";
    public const string ZAccelerationAxisName = "Horizontal";
    public const string VerticalMovementAxisName = "Vertical_Heli";
    public const float GroundCheckRayDistance = 1f;
    public const float JumpOutFromHelicopterAnimationLenght = 2.7f;
    public const float EnterInAnimationLength = 5f;
    public const float EvacuationForce = 2f;
    public const float MaximumHelicopterY = 300f;
    public const float ReleasedAngularDrag = 0.05f;
    public const float LookAheadDistance = 100f;

    /// <summary>
    /// All bits are set, so by default the ground ray can hit any layer.
    /// </summary>
    public int GroundLayerMask = -1;
    public float TiltAngleSpeed = 1f;
    public float MaxTiltAngle = 30f;
    public float VerticalMovementVelocity = 0.2f;
    public float MaxVerticalVelocity = 20f;
    public int VerticalMovementBrakeForce = 6;
    public float SideMovementForce = 0.5f;
    public float MaximumSideForce = 25f;
    public float TorqueForce = 200000f;
    public float MaxBladesRotateSpeed = 20f;
    /// <summary>
    /// BladesControl adds the step's time to the rotor speed, so from rest it takes about 10
    /// seconds to become flyable and 20 to reach the maximum.
    /// </summary>
    public float AvaibleToFlyBladesRotateSpeed = 10f;
    public float RigidbodyAngularDrag = 2f;
    public AudioClip? OpenCabineSound;
    /// <summary>
    /// True on a fresh controller, so leaving before the first GroundCheck counts as getting out on
    /// the ground.
    /// </summary>
    [NonSerialized] public bool isGrounded = true;
    [NonSerialized] public bool avaibleToFly;
    [NonSerialized] public DrivableHelicopter? currentHelicopter;
    [NonSerialized] public float verticalMovementInput;
    [NonSerialized] public float xAccelerationInput;
    [NonSerialized] public float zAccelerationInput;
    public Transform? cameraTransform;
    /// <summary>
    /// Signed acceleration along the body's up axis, kept between steps; VerticalControl holds it
    /// within MaxVerticalVelocity either way.
    /// </summary>
    [NonSerialized] public float verticalForce;
    [NonSerialized] public float xTiltAngle;
    [NonSerialized] public float zTiltAngle;
    [NonSerialized] public float zForce;
    [NonSerialized] public float xForce;
    [NonSerialized] public Action? deInitAction;
    /// <summary>
    /// Held here because Invoke takes only a method name and cannot hand the vehicle to the delayed
    /// call.
    /// </summary>
    [NonSerialized] DrivableVehicle? cameraVehicle;

    public bool IsGrounded => isGrounded;

    public bool InitializedGetter => IsInitialized;

    public override VehicleType GetVehicleType() => VehicleType.Copter;

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        IsInitialized = false;
        // Null when the vehicle is of another type, and FixedUpdate then does nothing.
        currentHelicopter = vehicle as DrivableHelicopter;
        OpenCabine(true);
        Invoke(nameof(DeferredInit), EnterInAnimationLength);
    }

    public void DeferredInit()
    {
        IsInitialized = true;
        // The stronger drag damps the yaw torque in flight; DeInit or EvacuationTilt puts
        // ReleasedAngularDrag back.
        if (MainRigidbody != null) MainRigidbody.AngularDrag = RigidbodyAngularDrag;
    }

    // The camera stays on the hero while the hero climbs in.
    public override void SetCameraFollowTarget(DrivableVehicle vehicle)
    {
        cameraVehicle = vehicle;
        Invoke(nameof(DefferedSetCameraTerget), EnterInAnimationLength);
    }

    public void DefferedSetCameraTerget()
    {
        // The vehicle may have been destroyed during the wait, so it is checked again here.
        if (cameraVehicle.IsAlive()) base.SetCameraFollowTarget(cameraVehicle!);
    }

    /// <summary>
    /// Does nothing unless the model has a cabin animator and the vehicle animates getting in and
    /// out.
    /// </summary>
    public void OpenCabine(bool getIn)
    {
        if (VehicleSpecific is not HelicopterSpecific { CabinAnimator: { } cabin } || DrivableVehicle is not { AnimateGetInOut: true }) return;
        cabin.SetBool(HelicopterSpecific.EnterInParameter, getIn);
        cabin.SetTrigger(HelicopterSpecific.OpenTrigger);
    }

    protected override void FixedUpdate()
    {
        var vehicle = DrivableVehicle;
        var body = MainRigidbody;
        if (vehicle == null || body == null || currentHelicopter == null) return;
        // Runs ahead of the IsInitialized test because Drowning clears that flag itself and must
        // still go on sinking the body in later steps.
        if (vehicle.WaterSensor.IsAlive() && vehicle.WaterSensor!.InWater) Drowning();
        if (!IsInitialized) return;
        BaseFixedUpdate();
        Inputs();
        BladesControl();
        GroundCheck();
        // Gravity is off while the rotor is fast enough, so with no vertical force the body hovers
        // instead of falling.
        body.UseGravity = !avaibleToFly;
        if (!avaibleToFly) return;
        VerticalControl();
        // On the ground tilt and push are cleared, so the next lift-off starts without any left
        // from an earlier flight.
        if (!isGrounded)
        {
            TiltControl();
            HorizontralRotateControl();
        }
        else zForce = xForce = xTiltAngle = zTiltAngle = 0f;
    }

    public void Inputs()
    {
        xAccelerationInput = Controls.GetAxis(XAccelerationAxisName);
        // Negated so that a right stick rolls the body by a negative z angle; TiltControl
        // subtracts the value again to push to the right.
        zAccelerationInput = -Controls.GetAxis(ZAccelerationAxisName);
        verticalMovementInput = Controls.GetAxis(VerticalMovementAxisName);
    }

    public void BladesControl()
    {
        var heli = currentHelicopter!;
        heli.CurrentBladesRotateSpeed = System.Math.Clamp(heli.CurrentBladesRotateSpeed + Time.DeltaTime, 0f, MaxBladesRotateSpeed);
        avaibleToFly = heli.CurrentBladesRotateSpeed >= AvaibleToFlyBladesRotateSpeed;
    }

    /// <summary>
    /// The ray starts 0.2 above the body's position and is 1 long, so an upright body counts as
    /// grounded with ground up to 0.8 below that position. It follows the body's own down axis and
    /// slants with a tilt.
    /// </summary>
    public void GroundCheck()
    {
        var t = MainRigidbody!.Transform;
        isGrounded = Physics.Raycast(t.Position + Vectors.Up * 0.2f, -t.Up, GroundCheckRayDistance, GroundLayerMask);
    }

    /// <summary>
    /// Input in the direction of the present force, or with the force near zero, adds 0.2 per call
    /// at full input, so 100 calls reach the limit of 20. Opposite input brakes first: at force 5
    /// with a 0.02 s step the factor is 0.12 and the force falls to 4.4, until it rounds to 0.0 and
    /// can build the other way. Without input it decays at a sixth of that rate.
    /// </summary>
    public void VerticalControl()
    {
        float dt = Time.DeltaTime;
        float u = verticalMovementInput;
        var body = MainRigidbody!;
        if (u != 0f && (MathF.Sign(u) == MathF.Sign(verticalForce) || MathF.Round(verticalForce, 1, MidpointRounding.ToEven) == 0f))
            verticalForce += VerticalMovementVelocity * u;
        else if (u != 0f) verticalForce = Mathf.Lerp(verticalForce, 0f, System.Math.Clamp(dt * VerticalMovementBrakeForce, 0f, 1f));
        else verticalForce = Mathf.Lerp(verticalForce, 0f, System.Math.Clamp(dt, 0f, 1f));
        verticalForce = System.Math.Clamp(verticalForce, -MaxVerticalVelocity, MaxVerticalVelocity);
        // Overwrites the stored force, so after touching the ceiling a held climb first has to
        // brake off the full downward push.
        if (body.Position.Y >= MaximumHelicopterY) verticalForce = -MaxVerticalVelocity;
        body.AddForce(body.Transform.Up * verticalForce, ForceMode.Acceleration);
    }

    /// <summary>
    /// Each call at full stick adds 1 degree of tilt and 0.5 of push, so the limits of 30 and 25
    /// take 30 and 50 calls. An axis without input eases its tilt and push back to zero together.
    /// </summary>
    public void TiltControl()
    {
        float f = System.Math.Clamp(Time.DeltaTime, 0f, 1f);
        xTiltAngle = System.Math.Clamp(xTiltAngle + TiltAngleSpeed * xAccelerationInput, -MaxTiltAngle, MaxTiltAngle);
        zTiltAngle = System.Math.Clamp(zTiltAngle + TiltAngleSpeed * zAccelerationInput, -MaxTiltAngle, MaxTiltAngle);
        zForce = System.Math.Clamp(zForce + xAccelerationInput * SideMovementForce, -MaximumSideForce, MaximumSideForce);
        xForce = System.Math.Clamp(xForce - zAccelerationInput * SideMovementForce, -MaximumSideForce, MaximumSideForce);
        if (xAccelerationInput == 0f)
        {
            xTiltAngle = Mathf.LerpAngle(xTiltAngle, 0f, f);
            zForce = Mathf.Lerp(zForce, 0f, f);
        }
        if (zAccelerationInput == 0f)
        {
            zTiltAngle = Mathf.LerpAngle(zTiltAngle, 0f, f);
            xForce = Mathf.Lerp(xForce, 0f, f);
        }
        var body = MainRigidbody!;
        var t = body.Transform;
        float heading = t.LocalEulerAngles.Y;
        // Only pitch and roll are replaced; the heading is read first and put back, so the yaw
        // torque keeps control of it.
        t.LocalEulerAngles = new Vector3(xTiltAngle, heading, zTiltAngle);
        var push = Vector3.Transform(new Vector3(xForce, 0f, zForce), t.Rotation);
        // Dropping the vertical part keeps this push from changing the height. With the nose
        // tilted 30 degrees, a forward push of 25 leaves about 21.7 level.
        push.Y = 0f;
        body.AddForce(push, ForceMode.Acceleration);
    }

    /// <summary>
    /// The aim point lies 100 ahead of the camera, and its sideways share of the distance sets the
    /// torque. A local point of (60, 0, 80) is 100 away, so 0.6 of TorqueForce, 120000, turns the
    /// body to the right; the torque fades as the nose comes round to the point.
    /// </summary>
    public void HorizontralRotateControl()
    {
        if (!cameraTransform.IsAlive()) cameraTransform = PlayerCamera.instance?.Transform;
        if (cameraTransform == null) return;
        var body = MainRigidbody!;
        var local = body.Transform.InverseTransformPoint(cameraTransform.Position + cameraTransform.Forward * LookAheadDistance);
        float distance = local.Length();
        if (distance <= 0f) return;
        body.AddTorque(body.Transform.Up * (local.X / distance * TorqueForce));
    }

    /// <summary>
    /// Replaces the pilot's input: a neutral stick lets TiltControl level the body, and full
    /// downward input lets VerticalControl build a sinking force.
    /// </summary>
    public override void Drowning()
    {
        base.Drowning();
        IsInitialized = false;
        var heli = currentHelicopter;
        if (heli != null)
        {
            // Counting down from at most the take-off speed puts the rotor below it, so it has to
            // spin up again before another flight.
            float speed = MathF.Min(heli.CurrentBladesRotateSpeed, AvaibleToFlyBladesRotateSpeed);
            if (speed > 0f) speed = MathF.Max(0f, speed - Time.DeltaTime);
            heli.CurrentBladesRotateSpeed = speed;
        }
        if (MainRigidbody == null) return;
        xAccelerationInput = zAccelerationInput = 0f;
        TiltControl();
        verticalMovementInput = -1f;
        VerticalControl();
    }

    public override void StopVehicle(bool inMoment)
    {
        IsInitialized = false;
        CapBlades();
    }

    /// <summary>
    /// Lowers the speed but never raises it. A rotor left at 10 still meets the take-off threshold,
    /// so the next pilot can lift off without the wait.
    /// </summary>
    void CapBlades()
    {
        if (currentHelicopter != null) currentHelicopter.CurrentBladesRotateSpeed = MathF.Min(currentHelicopter.CurrentBladesRotateSpeed, AvaibleToFlyBladesRotateSpeed);
    }

    public override void DeInit(Action? callbackAfterDeInit)
    {
        // Getting out during the boarding wait must not let the delayed calls start the flight or
        // move the camera afterwards.
        CancelInvoke(nameof(DeferredInit));
        CancelInvoke(nameof(DefferedSetCameraTerget));
        var body = MainRigidbody;
        if (body != null)
        {
            // In the air the body keeps its gravity and drag settings until EvacuationTilt runs
            // 2.7 seconds later.
            if (isGrounded)
            {
                body.UseGravity = true;
                body.AngularDrag = ReleasedAngularDrag;
                CapBlades();
            }
            // The drift is the helicopter's own routine: the controller may be back in the pool by then.
            else currentHelicopter?.Invoke(nameof(DrivableHelicopter.EvacuationTilt), JumpOutFromHelicopterAnimationLenght);
        }
        IsInitialized = false;
        zForce = xForce = xTiltAngle = zTiltAngle = 0f;
        OpenCabine(false);
        // Parked in a field for DeferredDeInit, which takes no arguments.
        deInitAction = callbackAfterDeInit;
        // A model without its helicopter part has no get-out time to wait for: it lets go at once.
        if (VehicleSpecific is HelicopterSpecific specific) Invoke(nameof(DeferredDeInit), specific.GetOutAnimationTime);
        else DeferredDeInit();
    }

    public void DeferredDeInit()
    {
        // The field is emptied before the callback is handed on, so a controller used again does
        // not hold the previous one.
        var callback = deInitAction;
        deInitAction = null;
        currentHelicopter = null;
        BaseDeInit(callback);
    }

    /// <summary>The abandoned helicopter drifts sideways, rolls and falls.</summary>
    public static void EvacuationTilt(Rigidbody body)
    {
        body.UseGravity = true;
        body.AngularDrag = ReleasedAngularDrag;
        // VelocityChange ignores mass: the body gains 2 units per second to its right, and the
        // torque rolls it toward the same side.
        body.AddForce(body.Transform.Right * EvacuationForce, ForceMode.VelocityChange);
        body.AddTorque(-body.Transform.Forward * EvacuationForce, ForceMode.Acceleration);
    }
}
