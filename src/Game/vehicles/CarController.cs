/*
 * Runs a driven car from Init until its release through DeInit. Init gathers the wheels, sounds
 * and gear steps and sets inited, which gates Update and the driving part of FixedUpdate. Update
 * turns the steering wheels, while FixedUpdate reads speed and throttle, refreshes the effects and
 * then applies forces and wheel torques. DeInit brakes the car and hands over to BaseDeInit,
 * either at once or through DeferredDeInit after the door animation.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// Drives a car from the "Vertical" (throttle) and "Horizontal" (steering) axes: forces on the body, torques on
/// the wheels, six gears, the engine pitch, the brake lights and the door animation on getting in and out.
/// </summary>
public partial class CarController : VehicleController
{
    public const string SteerAxeName = "Horizontal";
    public const string ThrottleAxeName = "Vertical";
    public const float SteerMaxAngle = 30f;
    public const float EngineTorque = 30000f;
    public const float PullForce = 800000f;
    public const float RotateForce = 1000f;
    public const float StabilizationForce = 3000000f;
    public const int GearsCount = 6;
    /// <summary>
    /// Brake torque that StopVehicle and Drowning leave on the wheels.
    /// </summary>
    public const float BrakeTorque = 100f;
    /// <summary>Brake torque while the driver pushes against the motion.</summary>
    public const float BrakingTorque = 800000f;
    public const float normalizedImpactAngle = 0.7f;
    public const float minScratchVelocity = 3f;
    /// <summary>
    /// Share of the top speed left to the last gear; the other gears divide the rest evenly.
    /// </summary>
    public const float lastGearOverallPercentage = 0.3f;
    public const float StartPitch = 0.7f;
    public const float ScratchLifetime = 1f;

    public GameObject? ScratchParticles;
    [NonSerialized] public float speed;
    public PhysicMaterial? standartFrictionMaterial;
    [NonSerialized] public CarSpecific? carSpecific;
    [NonSerialized] public VehicleStatus? vehicleStatus;
    [NonSerialized] public List<WheelCollider> wheels = new();
    [NonSerialized] public List<WheelCollider> steerWheels = new();
    [NonSerialized] public Action? deInitAction;
    public VehicleSound? vehicleSound;
    [NonSerialized] public int currGear;
    [NonSerialized] public float speedToNextGear;
    /// <summary>
    /// Multiplier on the pull: set to 0.5 by an upshift and eased back towards 1 by ShiftGears.
    /// </summary>
    [NonSerialized] public float gearEffect;
    [NonSerialized] public float shiftGearTimer;
    public float shiftGearTimeOut = 0.9f;
    [NonSerialized] public float averageSpeed;
    [NonSerialized] public bool reducePitch;
    [NonSerialized] public bool isBraking;
    [NonSerialized] public bool inited;

    public override VehicleType GetVehicleType() => VehicleType.Car;

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        wheels.Clear();
        steerWheels.Clear();
        if (MainRigidbody != null)
        {
            MainRigidbody.GameObject.GetComponentsInChildren(wheels, true);
            if (MainRigidbody.GetComponent<SteeringWheels>() is { } steering) steerWheels.AddRange(steering.Wheels);
        }
        // Clears the brake torque that StopVehicle leaves behind, or the car would start its next
        // ride braked.
        foreach (var w in wheels) w.BrakeTorque = 0f;
        carSpecific = VehicleSpecific as CarSpecific;
        vehicleStatus = vehicle.GetVehicleStatus();
        if (carSpecific != null && vehicleSound != null)
        {
            vehicle.SoundsPrefab = vehicleSound;
            if (carSpecific.EngineSounds.Count > 0)
            {
                // The list is refilled rather than added to, so clips of a previous car do not
                // pile up and shift the gear indexes.
                vehicleSound.EngineSounds.Clear();
                vehicleSound.EngineSounds.AddRange(carSpecific.EngineSounds);
            }
            if (carSpecific.GearShiftSound != null) vehicleSound.GearShiftSound = carSpecific.GearShiftSound;
            if (carSpecific.BrakeSound != null && BrakeAudioSource.IsAlive())
            {
                BrakeAudioSource!.Clip = carSpecific.BrakeSound;
                BrakeAudioSource.Loop = true;
            }
            if (EngineAudioSource.IsAlive()) EngineAudioSource!.Pitch = StartPitch;
        }
        float max = CalcMaxSpeed(false);
        // With max = 200 a step is (200 - 60) / 5 = 28, so gear 6 begins above 140. The pause
        // becomes 200 / (6 * 28), about 1.19 seconds; a step of zero keeps the configured pause
        // and avoids the division.
        speedToNextGear = (max - max * lastGearOverallPercentage) / (GearsCount - 1);
        shiftGearTimeOut = speedToNextGear > 0f ? max / (GearsCount * speedToNextGear) : shiftGearTimeOut;
        player = PlayerInteractionsManager.Instance?.Player;
        inited = true;
    }

    protected override void Update()
    {
        if (!inited) return;
        float steer = Controls.GetAxis(SteerAxeName) * SteerMaxAngle;
        for (int i = 0; i < steerWheels.Count; i++) steerWheels[i].SteerAngle = steer;
    }

    protected override void FixedUpdate()
    {
        BaseFixedUpdate();
        if (!inited) return;
        float dt = Time.DeltaTime;
        speed = CalcSpeedKmh();
        float t = Controls.GetAxis(ThrottleAxeName);
        float steer = Controls.GetAxis(SteerAxeName);
        // Truncating the speed keeps a creeping car from counting as braking: at 0.8 with full
        // reverse the product is 0, at 5 it is -5. The raw throttle is used, so braking is still
        // detected with the engine off.
        isBraking = t * MathF.Truncate(speed) < 0f;
        BrakeEffect();
        float e = engineEnabled ? t : 0f;
        ShiftGears(e);
        ProceedEnginePitchSound(e);
        var body = MainRigidbody;
        if (body == null) return;

        float max = CalcMaxSpeed(speed < 0f);
        // Past the limit only throttle against the motion gets through, so a car that is too fast
        // can still brake.
        if (MathF.Abs(speed) < max || (e < 0f && speed > 0f) || (e > 0f && speed < 0f))
        {
            if (OnGround())
            {
                // Scaled by dt and gearEffect, so the pull dips after an upshift; it needs every
                // wheel on the ground, whereas the wheel torques below do not.
                float pull = e * PullForce * dt * DrivableVehicle!.Acceleration * gearEffect * HeroStat(StatsList.CarAcceleration);
                body.AddRelativeForce(new Vector3(0f, 0f, pull));
            }
            // The torque is shared out: with dt = 0.02, full throttle and four wheels, each gets
            // 0.02 * 30000 / 4 = 150.
            float motor = wheels.Count > 0 ? dt * e * EngineTorque / wheels.Count : 0f;
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                w.MotorTorque = isBraking ? 0f : motor;
                w.BrakeTorque = isBraking ? BrakingTorque : 0f;
            }
        }
        else
        {
            // At the top speed the wheels coast: a torque left on keeps spinning them up and the car past it.
            for (int i = 0; i < wheels.Count; i++) wheels[i].MotorTorque = 0f;
        }
        // The sign flips in reverse, so the turning torque matches the way the steered wheels lead
        // the car; steer here is the raw axis, not the angle used in Update.
        body.AddRelativeTorque(new Vector3(0f, (speed >= 0f ? 1f : -1f) * steer * RotateForce * dt, 0f));
        DrivableVehicle!.ApplyStabilization(StabilizationForce * dt);
    }

    /// <summary>True when every wheel touches the ground (and for a car without wheels).</summary>
    public bool OnGround()
    {
        for (int i = 0; i < wheels.Count; i++) if (!wheels[i].IsGrounded) return false;
        return true;
    }

    public override void Animate(DrivableVehicle vehicle)
    {
        if (carSpecific == null || !carSpecific.CarAnimator.IsAlive() || !vehicle.AnimateGetInOut) return;
        // Entering and leaving fire the same left door trigger; this bool tells the animator which
        // of the two it is, so it is set first.
        carSpecific.CarAnimator!.SetBool(CarSpecific.EnterInCarAnimatorBool, true);
        carSpecific.CarAnimator.SetTrigger(CarSpecific.LeftDoorOpenTrigger);
    }

    public override void DeInit(Action? callbackAfterDeInit)
    {
        // Must run before the wheel list is cleared, because it brakes the wheels through that
        // list.
        StopVehicle(false);
        if (EngineAudioSource.IsAlive()) EngineAudioSource!.Stop();
        IsInitialized = false;
        wheels.Clear();
        steerWheels.Clear();
        // FixedUpdate drops the throttle while this is false, so it is restored for the next ride.
        engineEnabled = true;
        if (carSpecific != null && carSpecific.CarAnimator.IsAlive() && DrivableVehicle != null && DrivableVehicle.AnimateGetInOut)
        {
            carSpecific.CarAnimator!.SetBool(CarSpecific.EnterInCarAnimatorBool, false);
            carSpecific.CarAnimator.SetTrigger(CarSpecific.LeftDoorOpenTrigger);
            deInitAction = callbackAfterDeInit;
            // The base release waits for the doors, but inited goes false right away, so the car
            // takes no more input meanwhile.
            Invoke(nameof(DeferredDeInit), carSpecific.GetOutAnimationTime);
        }
        else BaseDeInit(callbackAfterDeInit);
        inited = false;
    }

    public void DeferredDeInit()
    {
        var callback = deInitAction;
        // Cleared before the callback can run, so a release started from inside it can store its
        // own callback without losing it.
        deInitAction = null;
        BaseDeInit(callback);
    }

    /// <summary>Whether a release waits for the door animation.</summary>
    public bool DeInitPending => IsInvoking(nameof(DeferredDeInit));

    public override void StopVehicle(bool inMoment)
    {
        // Only an immediate stop removes the velocity, and only from a body that is not kinematic;
        // otherwise the car rolls out against the wheel brakes.
        if (inMoment && MainRigidbody is { IsKinematic: false } body) body.Velocity = Vector3.Zero;
        foreach (var w in wheels) w.BrakeTorque = BrakeTorque;
        if (vehicleStatus != null && vehicleStatus.MainCollider.IsAlive()) vehicleStatus.MainCollider!.SharedMaterial = standartFrictionMaterial;
    }

    public override void Drowning()
    {
        if (!inited) return;
        DisableEngine();
        if (EngineAudioSource.IsAlive()) EngineAudioSource!.Stop();
        foreach (var w in wheels) w.BrakeTorque = BrakeTorque;
    }

    public override bool EnabledToExit()
    {
        // One grounded wheel is enough to get out, while OnGround wants all of them. A car without
        // wheels gets false here but true there.
        for (int i = 0; i < wheels.Count; i++) if (wheels[i].IsGrounded) return true;
        return false;
    }
}
