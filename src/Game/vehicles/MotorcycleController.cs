/*
 * Runs a two-wheeled vehicle across three callbacks. Update reads the controls and then sets
 * steering, motor, gears, sound and brakes, in that order, so the later steps see this frame's
 * MotorInput, reversing and speed. FixedUpdate applies the pitching torque from leanInput, and
 * LateUpdate rolls the body into the turn. Init finds the wheels and sets up the body before
 * IsInitialized lets the callbacks work; DeInit returns the handlebar to its start angle and
 * brakes the wheels. DropFromSpeed decides whether a hit throws the rider, and DropFrom carries
 * the fall out with a ragdoll.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character.Stats;

namespace Game.Vehicle;

/// <summary>
/// Rides a motorcycle: the car's gears, engine sound and brake effect on one front and one rear wheel, with steering
/// that softens with speed, a turning handlebar, leaning, the body's roll into turns and the fall off it.
/// </summary>
public class MotorcycleController : CarController
{
    public new const string SteerAxeName = "Horizontal";
    public new const string ThrottleAxeName = "Vertical";
    public const string LeanAxisName = "Lean";
    public const float BikeMass = 500f;
    public const float DropSpeed = 15f;
    public const float DropFromTimeOut = 0.05f;
    public const float ForcePopRagdoll = 4000f;
    public const float DropFromOffsetRate = 2f;
    public const float StaminaPerSecond = 1f;
    public const float LeanRate = 4f;
    public const float SteerSpeedRate = 0.25f;
    public const float MaxAngularSpeed = 2f;
    public const float GroundLeanTorque = 2000f;
    public const float AirLeanTorque = 5000f;

    [NonSerialized] public WheelCollider? FrontWheelCollider;
    [NonSerialized] public WheelCollider? RearWheelCollider;
    /// <summary>
    /// Hides the base class's field of the same name; code in the base class goes on reading its
    /// own.
    /// </summary>
    public new float EngineTorque = 1500f;
    public float MaxEngineRPM = 6000f;
    public float MinEngineRPM = 1000f;
    public float SteerAngle = 40f;
    public float maxSpeed = 180f;
    public float Brake = 2500f;
    [NonSerialized] public float MotorInput;
    /// <summary>
    /// Smoothed axis value, shared by the wheel angle, the handlebar and the body's roll.
    /// </summary>
    [NonSerialized] public float steerInput;
    [NonSerialized] public float leanInput;
    [NonSerialized] public bool reversing;
    [NonSerialized] public DrivableVehicle? mainDrivableVehicle;
    [NonSerialized] public Transform? helm;
    [NonSerialized] public Vector3 helmStartRotation;
    public float helmAngleMultiplier = 1f;
    [NonSerialized] public MotorcycleSpecific? motorcycleSpecific;
    [NonSerialized] public float leanAngle;
    [NonSerialized] public SimpleWheelController? FrontWheelController;
    [NonSerialized] public SimpleWheelController? RearWheelController;
    public float hitTimer = 1f;
    public float timeForTrack = 1f;
    public float speedThrowDifference = 5f;
    public float inputThrowDifference = 3f;
    [NonSerialized] readonly List<WheelCollider> wheelBuffer = new();

    public MotorcycleController() => shiftGearTimeOut = 0.9f;

    public override VehicleType GetVehicleType() => VehicleType.Motorbike;

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        mainDrivableVehicle = vehicle;
        motorcycleSpecific = VehicleSpecific as MotorcycleSpecific;
        // A model without motorcycle parts gets a lean of 0, so LateUpdate only brings it upright.
        leanAngle = motorcycleSpecific?.MaxLeanAngle ?? 0f;
        if (motorcycleSpecific != null) Invoke(nameof(SwithDriverModelDelayEnd), motorcycleSpecific.GetOutAnimationTime);
        helm = motorcycleSpecific?.Helm?.Transform;
        // Scales wheel angle to handlebar angle: a HelmAngle of 20 with a SteerAngle of 40 gives
        // 0.5, so full steering turns the bar 20 degrees. The fallback of 1 also covers a
        // SteerAngle of 0.
        helmAngleMultiplier = motorcycleSpecific != null && SteerAngle != 0f ? motorcycleSpecific.HelmAngle / SteerAngle : 1f;
        if (helm != null) helmStartRotation = helm.LocalEulerAngles;
        var body = MainRigidbody;
        if (body != null)
        {
            // Physics may not topple the bike sideways; LateUpdate sets the roll instead, and
            // DropFromNow lifts the constraint.
            body.Constraints = RigidbodyConstraints.FreezeRotationZ;
            body.Mass = BikeMass;
            body.MaxAngularVelocity = MaxAngularSpeed;
            BikeController.FindWheels(body, vehicle, wheelBuffer, out FrontWheelCollider, out RearWheelCollider);
        }
        // These come from the colliders FindWheels has just returned, so the search must run
        // first.
        FrontWheelController = FrontWheelCollider?.GetComponent<SimpleWheelController>();
        RearWheelController = RearWheelCollider?.GetComponent<SimpleWheelController>();
        if (FrontWheelController != null) FrontWheelController.WheelPoint = motorcycleSpecific?.FrontWheelPoint?.Transform;
        FrontWheelController?.ResetWheelCollider();
        RearWheelController?.ResetWheelCollider();
        if (motorcycleSpecific?.BrakeSound != null && BrakeAudioSource.IsAlive())
        {
            BrakeAudioSource!.Clip = motorcycleSpecific.BrakeSound;
            BrakeAudioSource.Loop = true;
        }
        // The hero's driving stat scales the limit, which then also shapes the steering, the roll
        // and the motor cut-off.
        maxSpeed = vehicle.MaxSpeed * HeroStat(StatsList.DrivingMaxSpeed);
        IsInitialized = true;
    }

    /// <summary>The end of the rider's model switch; the model itself does not change.</summary>
    public void SwithDriverModelDelayEnd() => SwithDriverModel(true);

    public void SwithDriverModel(bool isGetin) { }

    public override void DeInit(Action? callbackAfterDeInit)
    {
        CancelInvoke(nameof(SwithDriverModelDelayEnd));
        CancelInvoke(nameof(DropFromDelay));
        // The bar goes back before the reference is dropped, because the next Init takes whatever
        // angle it finds as the start.
        if (helm != null) helm.LocalEulerAngles = helmStartRotation;
        if (FrontWheelController != null) FrontWheelController.WheelPoint = null;
        var body = MainRigidbody;
        if (body != null)
        {
            body.CenterOfMass = primordialCenterOfMass;
            body.ResetInertiaTensor();
        }
        MotorInput = 0f;
        // With no rider left to brake, full brake torque holds the bike; Braking overwrites it on
        // the next ride.
        if (RearWheelCollider.IsAlive())
        {
            RearWheelCollider!.MotorTorque = 0f;
            RearWheelCollider.BrakeTorque = Brake;
        }
        if (FrontWheelCollider.IsAlive()) FrontWheelCollider!.BrakeTorque = Brake;
        FrontWheelCollider = RearWheelCollider = null;
        FrontWheelController = RearWheelController = null;
        helm = null;
        base.DeInit(callbackAfterDeInit);
    }

    // Only the lean belongs to the physics step, and with it the hero's stamina regeneration.
    protected override void FixedUpdate()
    {
        if (!IsInitialized || MainRigidbody == null) return;
        player?.stats.stamina.DoFixedUpdate();
        Lean();
    }

    protected override void Update()
    {
        if (!IsInitialized || MainRigidbody == null) return;
        if (!Inputs()) return;
        Drive();
        ShiftGears(MotorInput);
        ProceedEnginePitchSound(MotorInput);
        Braking();
        BrakeEffect();
    }

    /// <summary>
    /// Turns the body toward a roll opposite in sign to the steering. Up to speedToNextGear the
    /// target shrinks with speed: with a leanAngle of 30 and full steering, 18 of 180 km/h gives -3
    /// degrees. A bike with no wheel on the ground, on its side or upside down is left to the
    /// physics.
    /// </summary>
    protected override void LateUpdate()
    {
        var body = MainRigidbody;
        if (!IsInitialized || body == null || !AnyWheelGrounded || body.Transform.Up.Y <= 0f) return;
        float target = -leanAngle * steerInput;
        if (speed <= speedToNextGear && maxSpeed > 0f) target *= speed / maxSpeed;
        var bodyAngles = body.Transform.Rotation.EulerAngles();
        // DeltaAngle takes the short way round: from 350 to a target of 5 it gives +15, not -345.
        float roll = bodyAngles.Z + Mathf.DeltaAngle(bodyAngles.Z, target) * System.Math.Clamp(Time.DeltaTime * 4f, 0f, 1f);
        var e = Transform.Rotation.EulerAngles();
        // Pitch and yaw come from this component's own transform; only the roll is worked out from
        // the body.
        body.Transform.Rotation = Quaternions.Euler(e.X, e.Y, roll);
    }

    bool FrontGrounded => FrontWheelCollider.IsAlive() && FrontWheelCollider!.IsGrounded;
    bool RearGrounded => RearWheelCollider.IsAlive() && RearWheelCollider!.IsGrounded;
    bool AnyWheelGrounded => FrontGrounded || RearGrounded;

    /// <summary>False while deep water holds the throttle: nothing else is read then.</summary>
    public bool Inputs()
    {
        var vehicle = DrivableVehicle!;
        if (vehicle.DeepInWater && vehicle.WaterSensor.IsAlive() && vehicle.WaterSensor!.InWater)
        {
            MotorInput = 0f;
            if (EngineAudioSource.IsAlive()) EngineAudioSource!.Stop();
            return false;
        }
        leanInput = Controls.GetAxis(LeanAxisName);
        MotorInput = Controls.GetAxis(ThrottleAxeName);
        float axis = Controls.GetAxis(SteerAxeName);
        // Closes a share of the gap to the axis. At standstill a frame of 0.02 s covers 8 percent
        // of it, and 40 percent once the stick is released, so the bar centres faster than it
        // turns.
        float k = Time.DeltaTime * 4f * SpeedSoftening(speed);
        if (axis == 0f) k *= 5f;
        steerInput += (axis - steerInput) * System.Math.Clamp(k, 0f, 1f);
        var local = Transform.InverseTransformDirection(MainRigidbody!.Velocity);
        // Pulling back while still rolling forward counts as braking, and becomes reversing once
        // the forward speed is below 0.1.
        reversing = MotorInput < 0f && local.Z < 0.1f;
        return true;
    }

    /// <summary>Steering gives up a quarter of its reach at top speed.</summary>
    public float SpeedSoftening(float kmh) => maxSpeed > 0f ? 1f - 0.25f * MathF.Abs(kmh) / maxSpeed : 1f;

    public void Drive()
    {
        FrontWheelController?.ResetWheelCollider();
        RearWheelController?.ResetWheelCollider();
        speed = CalcSpeedKmh();
        // Softening here limits the reach, where in Inputs it limits the rate: at 90 of 180 km/h
        // the factor is 0.875, so full steering gives 35 degrees.
        float a = SteerAngle * steerInput * SpeedSoftening(speed);
        if (FrontWheelCollider.IsAlive()) FrontWheelCollider!.SteerAngle = a;
        if (helm != null) helm.LocalEulerAngles = helmStartRotation + new Vector3(0f, 0f, a * helmAngleMultiplier);
        if (!RearWheelCollider.IsAlive()) return;
        var rear = RearWheelCollider!;
        // Over the limit the motor is cut and the bike coasts; steering has already been applied
        // above.
        if (speed > maxSpeed)
        {
            rear.MotorTorque = 0f;
            return;
        }
        // Reversing uses a quarter of the torque, 375 at full input, and only below 10 km/h;
        // faster than that the motor gives nothing.
        if (!reversing)
        {
            // gearEffect is held between 0.1 and 2, so full throttle gives 150 to 3000 with the
            // default EngineTorque.
            rear.MotorTorque = System.Math.Clamp(gearEffect, 0.1f, 2f) * System.Math.Clamp(MotorInput, 0f, 1f) * EngineTorque;
            float throttle = Controls.GetAxis(ThrottleAxeName);
            // This extra push acts on the body, not the wheels, so it needs a wheel on the ground
            // or it would give thrust in the air.
            if (throttle > 0f && AnyWheelGrounded)
                MainRigidbody!.AddForce(MainRigidbody.Transform.Forward * (DrivableVehicle!.Acceleration * HeroStat(StatsList.CarAcceleration) * throttle * 100f));
        }
        else rear.MotorTorque = MathF.Abs(speed) < 10f ? MotorInput * EngineTorque * 0.25f : 0f;
    }

    /// <summary>
    /// Sets the wheel brakes anew on each call. With the default Brake of 2500, a released throttle
    /// drags both wheels with 100; pulling back fully while rolling forward gives 500 in front and
    /// 2500 behind, plus a backward push of 250 on the body. Driving or reversing leaves both at 0,
    /// which frees the wheels again.
    /// </summary>
    public void Braking()
    {
        float front = 0f, rear = 0f;
        isBraking = false;
        if (MathF.Abs(MotorInput) <= 0.05f) front = rear = Brake / 25f;
        else if (MotorInput < 0f && !reversing)
        {
            isBraking = true;
            front = MathF.Abs(MotorInput) / 5f * Brake;
            rear = MathF.Abs(MotorInput) * Brake;
            if (AnyWheelGrounded) MainRigidbody!.AddForce(MainRigidbody.Transform.Forward * (Brake * MotorInput / 10f));
        }
        if (FrontWheelCollider.IsAlive()) FrontWheelCollider!.BrakeTorque = front;
        if (RearWheelCollider.IsAlive()) RearWheelCollider!.BrakeTorque = rear;
    }

    /// <summary>
    /// Input up to half the axis is ignored. The torque acts about the body's own x axis, so it
    /// lifts or lowers the nose, and it is stronger in the air, 5000 against 2000.
    /// </summary>
    public void Lean()
    {
        if (MathF.Abs(leanInput) <= 0.5f) return;
        float x = FrontGrounded || RearGrounded ? GroundLeanTorque : AirLeanTorque;
        MainRigidbody!.AddRelativeTorque(new Vector3(x * leanInput, 0f, 0f));
    }

    /// <summary>
    /// The speed matters only with a wheel down: at 10 the rider stays on, while in the air the
    /// same hit starts the fall.
    /// </summary>
    public void DropFromSpeed(float relativeSpeed)
    {
        if (MathF.Abs(relativeSpeed) >= DropSpeed || !AnyWheelGrounded) DropFrom();
    }

    public override void DropFrom()
    {
        var interactions = PlayerInteractionsManager.Instance;
        if (interactions == null || !interactions.IsPossibleGetOut() || !GameObject.ActiveInHierarchy) return;
        // The pending call serves as a lock: for 0.05 seconds a second hit cannot start the fall
        // again.
        if (IsInvoking(nameof(DropFromDelay))) return;
        DropFromNow();
        Invoke(nameof(DropFromDelay), DropFromTimeOut);
    }

    /// <summary>
    /// Relies on DropFrom having checked that the interactions manager exists.
    /// </summary>
    void DropFromNow()
    {
        if (!IsInitialized || player == null) return;
        var body = MainRigidbody;
        // Read before the rider is detached, so that the ragdoll flies on with the bike's
        // velocity.
        var velocity = body?.Velocity ?? Vector3.Zero;
        // Without the frozen z rotation the riderless bike can fall over.
        if (body != null) body.Constraints = RigidbodyConstraints.None;
        var hero = player;
        // The rider is lifted clear of the bike and then detached with the world position kept,
        // before the ragdoll takes over.
        hero.Transform.Position += Vectors.Up;
        hero.Transform.SetParent(null, true);
        var interactions = PlayerInteractionsManager.Instance!;
        interactions.ResetCharacterHipsPlace();
        hero.ReplaceOnRagdoll(true, velocity, false);
        if (body != null) body.Constraints = RigidbodyConstraints.None;
        interactions.GetOutFromVehicle(true);
    }

    /// <summary>The fall's tail: nothing more happens after the wait.</summary>
    public void DropFromDelay() { }
}
