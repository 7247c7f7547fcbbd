/*
 * Init takes wheels, bones and renderers from the DrivableTank, borrows exhaust and slip effects
 * from the pool and releases the brakes. Each physics step sets motor torque, yaw help and brakes
 * first, and only then reads the controls and measures speed, so the forces work with the values
 * of the step before. Update places wheels and track bones on the ground and sums up the wheel
 * angles, which Gears reads in the physics step. DeInit, DisableEngine and Drowning all go through
 * ReturnEffects to give the effects back; DeInit and Drowning also leave the brakes on.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Game.Cameras;
using Game.GlobalComponent;
using Math = System.Math;

namespace Game.Vehicle;

/// <summary>
/// Drives the tank's two tracks as two rows of wheel colliders with skid steering, and animates the wheels,
/// gears, track bones and track textures from each side's middle wheel.
/// </summary>
public class TankController : VehicleController
{
    public const string SteerAxeName = "Horizontal";
    public const string ThrottleAxeName = "Vertical";
    public const float MaxAngularVelocity = 5f;
    /// <summary>
    /// Turns rpm into degrees per second (360 / 60): a wheel at 100 rpm gains 600 degrees a second.
    /// </summary>
    public const float RpmMultipler = 6f;
    public const float OffsetReducer = 1000f;
    public const float MaxWheelRpm = 1000f;
    public const float SmoothBrakeTorqueReducer = 5f;
    public const float SmoothBrakeSpeed = 25f;
    /// <summary>
    /// This and SpeedToReversing are compared with a wheel's rpm, not with km/h. They belong
    /// together: with 70 here and 50 there, back throttle at 60 rpm would neither brake nor
    /// reverse.
    /// </summary>
    public const float MinSpeedToHardBrake = 50f;
    public const float SpeedToReversing = 50f;
    public const float AccelerationReducer = 10f;
    public const float ToShowSpeedMultipler = 3f;
    public const float EngineRpmMultipler = 5f;
    public const float DeInitBrakeMultipler = 10f;
    public const float MoveDownRpm = -10f;
    /// <summary>Reverse stops adding torque from this speed on (km/h).</summary>
    public const float MaxReverseSpeed = 30f;

    public float TrackOffset;
    public float TrackScrollSpeedMultipler = 1f;
    public AnimationCurve? EngineTorqueCurve;
    public float EngineTorque = 250f;
    public float BrakeTorque = 250f;
    public float MinEngineRPM = 1000f;
    public float MaxEngineRPM = 5000f;
    /// <summary>
    /// In km/h. Init replaces it with the result of CalcMaxSpeed(false), and that is the limit
    /// FixedUpdate tests.
    /// </summary>
    public float MaxSpeed = 80f;
    public float SteerTorque = 3f;
    public AudioSource? EngineRunningAudioSource;
    public AudioClip? EngineRunningAudioClip;
    public GameObject? WheelSlipPrefab;
    public GameObject? NormalExhaustGas;
    public GameObject? HeavyExhaustGas;

    [NonSerialized] public Transform[] WheelTransformLeft = [];
    [NonSerialized] public Transform[] WheelTransformsRight = [];
    [NonSerialized] public WheelCollider[] WheelCollidersLeft = [];
    [NonSerialized] public WheelCollider[] WheelCollidersRight = [];
    [NonSerialized] public Transform[] UselessGearTransformsLeft = [];
    [NonSerialized] public Transform[] UselessGearTransformsRight = [];
    [NonSerialized] public Transform[] TrackBoneTransformsLeft = [];
    [NonSerialized] public Transform[] TrackBoneTransformsRight = [];
    [NonSerialized] public Renderer? TrackObjectLeft;
    [NonSerialized] public Renderer? TrackObjectRight;
    [NonSerialized] public Transform? ExhaustGasPoint;
    [NonSerialized] public bool reversing;
    [NonSerialized] public WheelCollider[] allWheelColliders = [];
    /// <summary>
    /// Summed wheel angles in degrees, one entry per collider of the side. AlignSide indexes them
    /// by collider, so they must be as long as the collider array. The middle entry, at Length / 2,
    /// is the one that turns wheels, gears and track texture.
    /// </summary>
    [NonSerialized] public float[] rotationValueLeft = [];
    [NonSerialized] public float[] rotationValueRight = [];
    /// <summary>The body's speed in km/h: every limit it is compared with is in km/h.</summary>
    [NonSerialized] public float speed;
    [NonSerialized] public float acceleration;
    [NonSerialized] public float lastVelocity;
    [NonSerialized] public float engineRPM;
    [NonSerialized] public float motorInput;
    [NonSerialized] public float steerInput;
    [NonSerialized] public float currentVolume;
    [NonSerialized] public readonly List<GameObject> wheelParticles = new();
    [NonSerialized] public GameObject? initedNormalExhaustGas;
    [NonSerialized] public GameObject? initedHeavyExhaustGas;
    /// <summary>
    /// Kept so that DeInit removes the very delegate Init added; a newly written lambda would not
    /// match, and the handler would stay on the sound manager.
    /// </summary>
    [NonSerialized] SoundManager.ValueChanged? onGameSound;
    [NonSerialized] int torqueCursor;

    public override VehicleType GetVehicleType() => VehicleType.Tank;

    public bool EngineEnabled => engineEnabled;

    public override void Init(DrivableVehicle vehicle)
    {
        engineEnabled = true;
        base.Init(vehicle);
        var sound = SoundManager.instance;
        currentVolume = sound.GetSoundValue();
        sound.GameSoundChanged += onGameSound ??= value => currentVolume = SoundManager.instance.GetSoundValue() * value;
        if (EngineRunningAudioSource.IsAlive())
        {
            EngineRunningAudioSource!.Clip = EngineRunningAudioClip;
            EngineRunningAudioSource.Loop = true;
            EngineRunningAudioSource.Volume = currentVolume;
            if (EngineRunningAudioClip != null) EngineRunningAudioSource.Play();
        }
        if (vehicle is DrivableTank tank)
        {
            WheelTransformLeft = tank.WheelTransformsLeft;
            WheelTransformsRight = tank.WheelTransformsRight;
            WheelCollidersLeft = tank.WheelCollidersLeft;
            WheelCollidersRight = tank.WheelCollidersRight;
            UselessGearTransformsLeft = tank.UselessGearTransformsLeft;
            UselessGearTransformsRight = tank.UselessGearTransformsRight;
            TrackBoneTransformsLeft = tank.TrackBoneTransformsLeft;
            TrackBoneTransformsRight = tank.TrackBoneTransformsRight;
            TrackObjectLeft = tank.TrackObjectLeft;
            TrackObjectRight = tank.TrackObjectRight;
            ExhaustGasPoint = tank.ExhaustGasPoint;
        }
        MaxSpeed = CalcMaxSpeed(false);
        var pool = PoolManager.Instance;
        if (ExhaustGasPoint != null)
        {
            initedHeavyExhaustGas = PlaceEffect(pool, HeavyExhaustGas, ExhaustGasPoint);
            initedNormalExhaustGas = PlaceEffect(pool, NormalExhaustGas, ExhaustGasPoint);
        }
        // Left wheels go first, so element 0 is the first left wheel whenever that side has one.
        // FixedUpdate uses its rpm to choose between braking and reversing.
        allWheelColliders = new WheelCollider[WheelCollidersLeft.Length + WheelCollidersRight.Length];
        WheelCollidersLeft.CopyTo(allWheelColliders, 0);
        WheelCollidersRight.CopyTo(allWheelColliders, WheelCollidersLeft.Length);
        if (WheelSlipPrefab != null && MainRigidbody != null)
        {
            foreach (var wheel in allWheelColliders)
            {
                var effect = pool.GetFromPool(WheelSlipPrefab, wheel.Transform.Position, MainRigidbody.Rotation);
                effect.Transform.SetParent(wheel.Transform, true);
                wheelParticles.Add(effect);
            }
        }
        if (MainRigidbody != null) MainRigidbody.MaxAngularVelocity = MaxAngularVelocity;
        rotationValueLeft = new float[WheelCollidersLeft.Length];
        rotationValueRight = new float[WheelCollidersRight.Length];
        // Clears the brake torque that an earlier DeInit or Drowning left on these wheels.
        foreach (var wheel in allWheelColliders) wheel.BrakeTorque = 0f;
        lastVelocity = 0f;
    }

    /// <summary>
    /// Borrows one effect and lays it exactly on the point. The local pose is reset after
    /// parenting, so whatever pose the pooled object had before does not show. Without a template
    /// it returns null, which ReturnEffects skips.
    /// </summary>
    static GameObject? PlaceEffect(PoolManager pool, GameObject? template, Transform at)
    {
        if (template == null) return null;
        var effect = pool.GetFromPool(template);
        effect.Transform.SetParent(at, false);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalRotation = Quaternion.Identity;
        return effect;
    }

    protected override void FixedUpdate()
    {
        BaseFixedUpdate();
        // With the engine off the step ends here, so the code below does not overwrite the strong
        // brake torque set by DeInit.
        if (!IsInitialized || !engineEnabled || MainRigidbody == null) return;
        float dt = Time.DeltaTime;
        Gears(UselessGearTransformsLeft, WheelCollidersLeft, rotationValueLeft);
        Gears(UselessGearTransformsRight, WheelCollidersRight, rotationValueRight);

        if (speed > MaxSpeed)
        {
            // The zero has to be written to each wheel, which would otherwise keep the torque of
            // the last step.
            foreach (var wheel in allWheelColliders) wheel.MotorTorque = 0f;
        }
        else
        {
            // One lookup by speed serves both tracks, and without a curve the factor is 1. The
            // cursor is a field so that its value carries over to the next step.
            float curve = EngineTorqueCurve != null ? EngineTorqueCurve.Evaluate(speed, ref torqueCursor) : 1f;
            foreach (var wheel in WheelCollidersLeft) wheel.MotorTorque = TrackTorque(wheel, 1f, curve);
            foreach (var wheel in WheelCollidersRight) wheel.MotorTorque = TrackTorque(wheel, -1f, curve);
        }
        // The extra yaw needs the third wheel of either side on the ground and stops once the hull
        // turns at 1 rad/s about its up axis, in either direction. It changes sign in reverse,
        // where it is the only steering applied here, because TrackTorque then gives both tracks
        // the same torque.
        bool yawHelp = (WheelCollidersLeft.Length > 2 && WheelCollidersLeft[2].IsGrounded) || (WheelCollidersRight.Length > 2 && WheelCollidersRight[2].IsGrounded);
        var body = MainRigidbody;
        if (yawHelp && MathF.Abs(Vector3.Dot(body.AngularVelocity, body.Transform.Up)) < 1f)
            body.AddRelativeTorque(Vectors.Up * (steerInput * SteerTorque * (reversing ? -1f : 1f)), ForceMode.Acceleration);

        float firstRpm = allWheelColliders.Length > 0 ? allWheelColliders[0].Rpm : 0f;
        foreach (var wheel in allWheelColliders)
        {
            // Under throttle the brakes act only against forward rolling: above 50 rpm, throttle
            // -0.5 gives 250 * 0.5 = 125. With the throttle released, a tank below 25 km/h that is
            // not steering gets 250 / 5 = 50 and comes to rest; a faster one coasts.
            if (MathF.Abs(motorInput) > 0f)
                wheel.BrakeTorque = motorInput < -0.1f && firstRpm > MinSpeedToHardBrake ? BrakeTorque * MathF.Abs(motorInput) : 0f;
            else
                wheel.BrakeTorque = speed < SmoothBrakeSpeed && MathF.Abs(steerInput) < 0.1f ? BrakeTorque / SmoothBrakeTorqueReducer : 0f;
        }

        motorInput = Controls.GetAxis(ThrottleAxeName);
        steerInput = Controls.GetAxis(SteerAxeName);
        // Must be known before the steering flip below, which it switches off: in reverse the yaw
        // help already changes sign, and a second flip would cancel the first.
        reversing = motorInput < 0f && firstRpm < SpeedToReversing;
        float leftRpm = WheelCollidersLeft.Length > 0 ? WheelCollidersLeft[0].Rpm : 0f;
        float rightRpm = WheelCollidersRight.Length > 0 ? WheelCollidersRight[0].Rpm : 0f;
        // Rolling backwards, the tracks turn the hull the other way round: the stick keeps meaning left and right.
        if (leftRpm < MoveDownRpm && rightRpm < MoveDownRpm && !reversing) steerInput = -steerInput;
        speed = body.Velocity.Length() * 3.6f;
        float forward = Vector3.Dot(body.Velocity, body.Transform.Forward);
        acceleration = dt > 0f ? (forward - lastVelocity) / dt : 0f;
        lastVelocity = forward;
        // Drag follows the gain in forward speed: 5 m/s² gives 0.5, 10 or more gives 1, steady
        // driving or slowing gives 0. The acceleration is signed along the hull, so losing speed
        // while rolling backwards counts as positive too.
        body.Drag = Math.Clamp(acceleration / AccelerationReducer, 0f, 1f);
        // The two rpm are added with their signs: 200 on each side gives 1000 + 400 * 5 = 3000,
        // while tracks turning opposite ways at the same rate cancel out and leave the engine at
        // its minimum.
        engineRPM = Math.Clamp(MinEngineRPM + MathF.Abs(leftRpm + rightRpm) * EngineRpmMultipler, MinEngineRPM, MaxEngineRPM);
        EngineSound(dt);
    }

    /// <summary>The torque of one track wheel; <paramref name="sign"/> is +1 on the left track and −1 on the right.</summary>
    public float TrackTorque(WheelCollider wheel, float sign, float curve)
    {
        // Neither the torque curve nor the ground test applies here: full back throttle gives -250
        // on each wheel.
        if (reversing) return speed < MaxReverseSpeed ? motorInput * EngineTorque : 0f;
        // A wheel in the air gets no drive, so it does not race while it has no load.
        if (!wheel.IsGrounded || wheel.Rpm >= MaxWheelRpm) return 0f;
        // Full throttle with steer 0.5 gives the left track 1 + 0.5, clamped to 1, and the right 1
        // - 0.5 = 0.5. Steer 1 without throttle gives 1 and -1, a turn on the spot. Back throttle
        // counts as 0, so while the tank still rolls forward too fast to reverse, only steering
        // drives the tracks.
        return TrackFactor(motorInput, steerInput, sign) * EngineTorque * curve;
    }

    /// <summary>Steering speeds one track and slows or reverses the other.</summary>
    public static float TrackFactor(float motor, float steer, float sign)
        => Math.Clamp(Math.Clamp(motor, 0f, 1f) + Math.Clamp(steer * sign, -1f, 1f), -1f, 1f);

    /// <summary>
    /// Each gear takes its own collider's rotation but the middle wheel's rolling angle, as the
    /// last Update left it. The loop ends with the shorter array, so the counts may differ.
    /// </summary>
    void Gears(Transform[] gears, WheelCollider[] colliders, float[] rotations)
    {
        // The angle array is empty as well in this case, and reading its middle entry would throw.
        if (colliders.Length == 0) return;
        float middle = rotations[colliders.Length / 2];
        for (int i = 0; i < gears.Length && i < colliders.Length; i++)
        {
            var turn = Quaternion.CreateFromYawPitchRoll(colliders[i].SteerAngle * Mathf.Deg2Rad, middle * Mathf.Deg2Rad, 0f);
            gears[i].Rotation = turn * colliders[i].Transform.Rotation;
        }
    }

    void EngineSound(float dt)
    {
        var source = EngineRunningAudioSource;
        if (!source.IsAlive()) return;
        float inputs = Math.Clamp(Math.Clamp(motorInput, 0f, 1f) + MathF.Min(MathF.Abs(steerInput), 0.5f), 0.35f, 0.85f);
        // At 1000 rpm without input this is (1000 - 667) / 6000 = 0.06 plus 0.35, so the pitch
        // aims at about 0.64. At 5000 rpm and full throttle the sum passes 1 and the pitch stops
        // at 1.
        float sum = (engineRPM - MinEngineRPM / 1.5f) / (MinEngineRPM + MaxEngineRPM) + inputs;
        float pitch = sum < 0f ? 0.4f : 0.4f + 0.6f * Math.Clamp(sum, 0f, 1f);
        float volume = currentVolume * Math.Clamp(MathF.Min(MathF.Abs(motorInput), 1f) + MathF.Min(MathF.Abs(steerInput), 1f), 0.35f, 0.85f);
        // The share of the gap closed in one step, 0.04 at 50 Hz. The cap at 1 keeps a long step
        // from overshooting the target.
        float k = MathF.Min(2f * dt, 1f);
        source!.Pitch += (pitch - source.Pitch) * k;
        source.Volume += (volume - source.Volume) * k;
    }

    protected override void Update()
    {
        // The engine is not asked for here, so the wheels of an initialised tank keep following
        // the ground after it is switched off.
        if (!IsInitialized || MainRigidbody == null) return;
        float scale = MainRigidbody.Transform.LossyScale.Y;
        float dt = Time.DeltaTime;
        AlignSide(WheelCollidersLeft, WheelTransformLeft, TrackBoneTransformsLeft, rotationValueLeft, TrackObjectLeft, scale, dt);
        AlignSide(WheelCollidersRight, WheelTransformsRight, TrackBoneTransformsRight, rotationValueRight, TrackObjectRight, scale, dt);
    }

    void AlignSide(WheelCollider[] colliders, Transform[] wheels, Transform[] bones, float[] rotations, Renderer? track, float scale, float dt)
    {
        if (colliders.Length == 0) return;
        // Read before the loop adds to it, so every wheel of the side and the texture show the
        // same angle, that of the frame before.
        float middle = rotations[colliders.Length / 2];
        for (int i = 0; i < colliders.Length; i++)
        {
            var collider = colliders[i];
            var t = collider.Transform;
            var up = t.Up;
            var centre = t.TransformPoint(collider.Center);
            float radius = collider.Radius;
            Vector3 wheelAt, boneAt;
            // The ray spans the suspension travel plus the radius in world scale; on a miss the
            // wheel hangs fully extended. Both branches agree at the ray's end: with travel 0.2,
            // radius 0.5, offset 0.1 and scale 1, the wheel sits 0.2 and the bone 0.6 below the
            // centre, so nothing jumps when the ground is lost.
            if (Physics.Raycast(centre, -up, out var hit, (collider.SuspensionDistance + radius) * scale))
            {
                wheelAt = hit.Point + up * radius * scale;
                boneAt = hit.Point + up * TrackOffset * scale;
            }
            else
            {
                wheelAt = centre - up * collider.SuspensionDistance * scale;
                boneAt = centre - up * (collider.SuspensionDistance + radius - TrackOffset) * scale;
            }
            if (i < wheels.Length)
            {
                wheels[i].Position = wheelAt;
                wheels[i].Rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vectors.Right, middle * Mathf.Deg2Rad);
            }
            if (i < bones.Length) bones[i].Position = boneAt;
            rotations[i] += collider.Rpm * RpmMultipler * dt;
        }
        // With a multiplier of 1, a full turn of 360 degrees shifts the texture by 0.36.
        if (track != null && track.Material is { } material)
            material.MainTextureOffset = new Vector2(middle / OffsetReducer * TrackScrollSpeedMultipler, 0f);
    }

    public override void DeInit(Action? callbackAfterDeInit)
    {
        engineEnabled = false;
        // Held in a local so that the brakes below reach these wheels even if the field changes
        // during base.DeInit.
        var brakes = allWheelColliders;
        if (onGameSound != null) SoundManager.instance.GameSoundChanged -= onGameSound;
        base.DeInit(callbackAfterDeInit);
        if (EngineRunningAudioSource.IsAlive()) EngineRunningAudioSource!.Stop();
        ReturnEffects();
        // Applied after the base teardown, so that nothing in it can undo the hold: 250 * 10 =
        // 2500 per wheel.
        foreach (var wheel in brakes) wheel.BrakeTorque = BrakeTorque * DeInitBrakeMultipler;
    }

    public override void DisableEngine()
    {
        base.DisableEngine();
        ReturnEffects();
        if (EngineRunningAudioSource.IsAlive()) EngineRunningAudioSource!.Stop();
    }

    public override void Drowning()
    {
        DisableEngine();
        foreach (var wheel in allWheelColliders) wheel.BrakeTorque = BrakeTorque;
    }

    /// <summary>
    /// May run twice, as when DeInit follows DisableEngine: the fields are nulled and the list is
    /// cleared, so no effect goes back to the pool a second time.
    /// </summary>
    void ReturnEffects()
    {
        var pool = PoolManager.Instance;
        if (initedHeavyExhaustGas.IsAlive()) pool.ReturnToPool(initedHeavyExhaustGas!);
        if (initedNormalExhaustGas.IsAlive()) pool.ReturnToPool(initedNormalExhaustGas!);
        initedHeavyExhaustGas = null;
        initedNormalExhaustGas = null;
        foreach (var effect in wheelParticles)
            if (effect.IsAlive()) pool.ReturnToPool(effect);
        wheelParticles.Clear();
    }
}
