using System.Numerics;
using Engine;
using Engine.Audio;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Vehicle;

/// <summary>
/// The invisible driver of a civilian traffic car. It pushes and steers the car's body along its lane of the
/// vehicle graph, picks a new segment at every point it reaches, slows for speed limits, stops while anything is in
/// the box in front of it (a car, a person, a red light's stop box), honks when held, starts at a speed that fits
/// what is ahead, and removes its car once the car has left the active sectors. All of it runs in the physics step.
/// </summary>
public partial class TrafficDriver : Behaviour, ITriggerEnterHandler, ITriggerStayHandler
{
    public const float StabilizationForce = 1000000f;
    public const float ReturnToLineSpeed = 3f;
    public const float LineFollowAccuracy = 0.1f;
    public const float SpeedAccuracy = 0.1f;
    public const float MinSpeedValue = 0.2f;
    public const float StayTimeout = 0.3f;
    public const float CollideTriggerSpeedCoef = 1.2f;
    public const float MinTriggerSize = 2f;
    public const float KlaxonTimeoutMin = 3f, KlaxonTimeoutMax = 15f;
    public const float SpeedLimitDistance = 30f;
    public const float SpeedLimit = 100f;
    public const float OnBrakeForceMultiplier = 3f;
    public const float OnBrakeForceRate = 3f;
    public const float AccelerationImitationRate = 0.4f;
    public const float MinPitch = 0.35f, MaxPitch = 1.1f;
    public const string PseudoObstaclesLayerName = "TrafficPseudoObstacles";
    public const float CalculateStartSpeedTime = 1f;
    public const float SlowUpdatePeriod = 0.5f;
    /// <summary>How near the lane's end the car moves on to the next segment.</summary>
    public const float TargetReachedDistance = 3f;
    /// <summary>While the car started this recently inside the active sectors it is kept, wherever it is.</summary>
    public const float RemovalGraceTime = 2f;

    static readonly RuntimeLocal<int> _pseudoObstacleLayerNumber = new(-1);

    /// <summary>The stop boxes' layer, resolved by the first driver made.</summary>
    public static int PseudoObstacleLayerNumber { get => _pseudoObstacleLayerNumber.Value; set => _pseudoObstacleLayerNumber.Value = value; }

    public Rigidbody? RootBody;
    public Transform? InitialPoint;
    public AudioSource? EngineAudioSource;

    [NonSerialized] public bool IsControlled = true;
    [NonSerialized] public float pullForce = 300000f;
    [NonSerialized] public float engineTorque = 10000f;
    [NonSerialized] public float rotateForce = 10000f;
    [NonSerialized] public float brakeTorque = 50f;
    [NonSerialized] public float steerMaxAngle = 60f;
    [NonSerialized] public RoadPoint? fromPoint;
    [NonSerialized] public RoadPoint? toPoint;
    [NonSerialized] public int line = 1;
    [NonSerialized] public Vector3 startLine;
    [NonSerialized] public Vector3 target;
    /// <summary>km/h.</summary>
    [NonSerialized] public float cruiseVel = 20f;
    [NonSerialized] public DrivableVehicle? drivableVehicle;
    [NonSerialized] public readonly List<WheelCollider> wheels = new();
    [NonSerialized] public SteeringWheels? steeringWheels;
    /// <summary>Forward speed in m/s, negative when rolling back.</summary>
    [NonSerialized] public float speed;
    [NonSerialized] public float stayTimeout;
    [NonSerialized] public BoxCollider? trigger;
    /// <summary>From the driver's point to the car's nose on its centre line (x across, y forward), where the box starts.</summary>
    [NonSerialized] Vector2 noseOffset;
    [NonSerialized] public float klaxonTimeout = KlaxonTimeoutMin;
    [NonSerialized] public float initTime;
    [NonSerialized] public Vector3 initPoint;
    [NonSerialized] public bool roadBlocked;
    [NonSerialized] public float accelerationImitation = 1f;
    [NonSerialized] public float steer;
    [NonSerialized] public DrivableVehicle? lastVehicle;
    [NonSerialized] public GameObject? pseudoObsacleObject;
    [NonSerialized] public bool calculateStartSpeed;
    [NonSerialized] public float onBrakeForceMultiplier = OnBrakeForceMultiplier;

    [NonSerialized] readonly SlowUpdateProc slowUpdateProc;
    // The cars the front box touched lately, so two cars whose boxes hold each other can tell.
    [NonSerialized] readonly DrivableVehicle?[] touched = new DrivableVehicle?[4];
    [NonSerialized] readonly float[] touchedAt = new float[4];
    [NonSerialized] int order;
    static readonly RuntimeLocal<int> _madeCount = new(0);
    [NonSerialized] Random random = GameRandom.Create();
    [NonSerialized] readonly Routine startSpeedRoutine;
    [NonSerialized] float startSpeedLeft;
    [NonSerialized] bool startSpeedFirst;

    public TrafficDriver()
    {
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
        // Made with the driver: every take runs the same routine again, allocating nothing.
        startSpeedRoutine = MakeRoutine(new FixedStepLoop(StartSpeedStep));
    }

    protected override void Awake()
    {
        order = ++_madeCount.Value;
        // The crossing list is made with the first driver, not at the first car to reach a crossroad in play.
        _ = _crossing.Value;
        if (PseudoObstacleLayerNumber < 0) PseudoObstacleLayerNumber = Layers.NameToLayer(PseudoObstaclesLayerName);
        trigger = GetComponent<BoxCollider>();
    }

    /// <summary>Takes the wheel of the car whose body is <paramref name="rb"/>, on lane <paramref name="line"/> from <paramref name="fromPoint"/> to <paramref name="toPoint"/>.</summary>
    public virtual void Init(Rigidbody rb, Transform initialPoint, RoadPoint fromPoint, RoadPoint toPoint, int line)
    {
        RootBody = rb;
        InitialPoint = initialPoint;
        this.fromPoint = fromPoint;
        this.toPoint = toPoint;
        this.line = line;
        IsControlled = true;
        initPoint = fromPoint.Point;
        stayTimeout = 0f;
        initTime = Time.SinceLevelLoad;

        Transform.SetPositionAndRotation(initialPoint.Position, initialPoint.Rotation);
        trigger = GetComponent<BoxCollider>();
        TrafficManager.Instance.CalcTargetPoint(fromPoint, toPoint, line, out startLine, out target);

        drivableVehicle = rb.GetComponent<DrivableVehicle>() ?? rb.GetComponentInParent<DrivableVehicle>();
        if (drivableVehicle != null) drivableVehicle.TrafficDriver = this;
        Array.Clear(touched);
        // The box reaches forward from the car's nose on its centre line, wherever the driver's point sits.
        noseOffset = Vector2.Zero;
        if (drivableVehicle != null)
        {
            float half = (drivableVehicle.VehicleSpecificPrefab?.MaxLength ?? 0f) * 0.5f;
            var body = drivableVehicle.Transform;
            var nose = Transform.InverseTransformPoint(body.TransformPoint(new Vector3(0f, body.InverseTransformPoint(Transform.Position).Y, half)));
            noseOffset = new Vector2(nose.X, MathF.Max(0f, nose.Z));
        }
        if (trigger != null)
        {
            var size = trigger.Size;
            trigger.Center = new Vector3(noseOffset.X, size.Y * 0.51f, noseOffset.Y + size.Z * 0.51f);
        }
        steeringWheels = (drivableVehicle as DrivableCar)?.steeringWheels;
        CollectWheels(rb.GameObject);
        drivableVehicle?.ConstraintsSetup(true);
        // A parked car rests on its substrate; driven, it runs on its wheels.
        drivableVehicle?.ChangeSubstrate(false);

        var specific = drivableVehicle?.VehicleSpecificPrefab;
        if (specific != null)
        {
            pullForce = specific.PullForce;
            engineTorque = specific.EngineTorque;
            rotateForce = specific.RotateForce;
            brakeTorque = specific.BrakeTorque;
            steerMaxAngle = specific.SteerMaxAngle;
        }
        float maxSpeed = drivableVehicle?.MaxSpeed ?? SpeedLimit;
        cruiseVel = MathF.Min(maxSpeed * random.Next(20, 40) * 0.01f, SpeedLimit);

        roadBlocked = false;
        // A pooled driver must not start from what its previous car saw.
        lastVehicle = null;
        pseudoObsacleObject = null;
        accelerationImitation = 1f;
        onBrakeForceMultiplier = OnBrakeForceMultiplier;
        klaxonTimeout = KlaxonTimeoutMin;
        startSpeedLeft = CalculateStartSpeedTime;
        startSpeedFirst = true;
        RestartRoutine(startSpeedRoutine);
        SetWheels(0f, 0f);
        PlanJunction(TrafficManager.Instance);

        if (EngineAudioSource != null && specific is CarSpecific { EngineSounds.Count: > 0 } car)
        {
            EngineAudioSource.Clip = car.EngineSounds[0];
            EngineAudioSource.Loop = true;
            EngineAudioSource.Pitch = MinPitch;
            EngineAudioSource.Play();
        }
    }

    // The body's wheels that are in play, in hierarchy order; a car has them listed, so its whole tree (the seated
    // driver included) is not walked at every take.
    void CollectWheels(GameObject body)
    {
        if (body.GetComponent<DrivableCar>() is not { } car || !car.WheelsUnder(body.Transform, wheels, includeInactive: false))
            body.GetComponentsInChildren(wheels, includeInactive: false);
    }

    /// <summary>Lets go of the car; runs when the driver goes back to the pool.</summary>
    public virtual void DeInit()
    {
        if (EngineAudioSource != null)
        {
            EngineAudioSource.Stop();
            EngineAudioSource.Clip = null;
        }
        StopRoutine(startSpeedRoutine);
        calculateStartSpeed = false;
        IsControlled = false;
        ClearJunction();
        if (drivableVehicle.IsAlive() && drivableVehicle!.TrafficDriver == this) drivableVehicle.TrafficDriver = null;
        Array.Clear(touched);
        // Left where it stands (its driver gone) it parks again; a car the hero took keeps its wheels.
        if (drivableVehicle.IsAlive() && drivableVehicle!.AttachedController == null) drivableVehicle.ChangeSubstrate(true);
        RootBody = null;
        InitialPoint = null;
    }

    /// <summary>Stops driving and holds the wheels with the brakes.</summary>
    public void DisableControll()
    {
        IsControlled = false;
        SetWheels(0f, brakeTorque);
    }

    void SetWheels(float motor, float brake)
    {
        foreach (var w in wheels)
        {
            w.MotorTorque = motor;
            w.BrakeTorque = brake;
        }
    }

    /// <summary>The speed asked for now, in m/s: none while blocked or waiting to cross, the point's limit within 30 m of it.</summary>
    public float CalcCurrentCruiseVel()
    {
        if (roadBlocked || junctionHold) return 0f;
        float kmh = cruiseVel;
        if (toPoint != null && RootBody != null && Vector3.Distance(RootBody.WorldCenterOfMass, toPoint.Point) < SpeedLimitDistance)
            kmh = MathF.Min(kmh, toPoint.SpeedLimit);
        return kmh / 3.6f;
    }

    /// <summary>Removes the car through the traffic, which returns it to the pool with everything that hangs on it.</summary>
    public virtual void DestroyVehicle()
    {
        var vehicle = drivableVehicle.IsAlive() ? drivableVehicle : GetComponentInParent<DrivableVehicle>(true);
        if (vehicle == null) return;
        if (TrafficManager.instance is { } traffic) traffic.TrafficVehicleOutOfRange(vehicle, this);
        else if (!PoolManager.Instance.ReturnToPool(vehicle.GameObject)) Destroy(vehicle.GameObject);
    }

    protected override void FixedUpdate()
    {
        if (!IsControlled || drivableVehicle == null || !drivableVehicle.OnGround) return;
        float dt = Time.DeltaTime;
        Klaxon();
        if (stayTimeout < 0f)
        {
            stayTimeout = 0f;
            roadBlocked = false;
        }
        else if (stayTimeout > 0f) stayTimeout -= dt;
        if (RootBody != null) Drive(RootBody, dt);
        slowUpdateProc.ProceedOnFixedUpdate();
    }

    /// <summary>A held car first honks after 3 s, then every 3 to 15 s.</summary>
    public void Klaxon()
    {
        if (!roadBlocked)
        {
            klaxonTimeout = KlaxonTimeoutMin;
            return;
        }
        klaxonTimeout -= Time.DeltaTime;
        if (klaxonTimeout >= 0f) return;
        PointSoundManager.Instance?.PlaySoundAtPoint(Transform.Position, TypeOfSound.Klaxon);
        klaxonTimeout = KlaxonTimeoutMin + (float)random.NextDouble() * (KlaxonTimeoutMax - KlaxonTimeoutMin);
    }

    void Drive(Rigidbody body, float dt)
    {
        var traffic = TrafficManager.Instance;
        // The lane points are raised to about the height of a car's centre of mass, so that is where the car is.
        var position = body.WorldCenterOfMass;
        if (Vector3.Distance(position, target) < TargetReachedDistance && fromPoint != null && toPoint != null) NextSegment(traffic);

        var carTransform = body.Transform;
        var forward = carTransform.Forward;
        var lane = target - startLine;
        float f = lane.Length();
        var toTarget = Unit(target - position);
        float m = Vector3.Dot(toTarget, forward);
        var steerDirection = toTarget;
        if (f > 1e-5f && Vector3.Cross(lane, target - position).Length() / f > traffic.RoadLineSize * LineFollowAccuracy)
        {
            var n = Vector3.Cross(lane / f, Vectors.Up);
            steerDirection = Unit(toTarget + n * ReturnToLineSpeed * Vector3.Dot(n, toTarget));
            m *= 0.5f;
        }

        speed = Vector3.Dot(body.Velocity, forward);
        float cap = Crossing(traffic, position, forward, ref steerDirection, ref m);
        float cruise = CalcCurrentCruiseVel();
        float desired = MathF.Max(MathF.Abs(m), MinSpeedValue) * MathF.Min(cruise, cap);
        float throttle = desired - speed > SpeedAccuracy ? 1f : desired - speed < -SpeedAccuracy ? -1f : 0f;
        float sigma = speed >= 0f ? 1f : -1f;
        bool braking = (throttle >= 0f && sigma < 0f) || (throttle < 0f && sigma > 0f);

        if (cruise != 0f) accelerationImitation += (1f - accelerationImitation) * Math.Clamp(dt * AccelerationImitationRate, 0f, 1f);
        else accelerationImitation = 0f;
        if (braking) onBrakeForceMultiplier += (OnBrakeForceMultiplier - onBrakeForceMultiplier) * Math.Clamp(dt * OnBrakeForceRate, 0f, 1f);
        else onBrakeForceMultiplier = 0f;
        ProceedEnginePitchSound();

        body.AddForce(forward * (throttle * pullForce * dt * (braking ? onBrakeForceMultiplier : accelerationImitation)));
        if (wheels.Count > 0)
        {
            float torque = accelerationImitation * dt * throttle * engineTorque / wheels.Count;
            foreach (var w in wheels) w.MotorTorque = torque;
        }

        var local = carTransform.InverseTransformDirection(steerDirection);
        float length = local.Length();
        steer = length < 1e-5f ? 0f : local.X / length;
        body.AddTorque(carTransform.Up * (sigma * steer * rotateForce * dt));
        if (steeringWheels != null && drivableVehicle != null)
        {
            float a = 1f - MathF.Abs(speed) / (drivableVehicle.MaxSpeed * 1.2f / 3.6f);
            float angle = steer * steerMaxAngle * a;
            drivableVehicle.SteerStabilization(angle);
            foreach (var w in steeringWheels.Wheels) w.SteerAngle = angle;
        }
        drivableVehicle?.ApplyStabilization(dt * StabilizationForce);
    }

    static Vector3 Unit(Vector3 v)
    {
        float l = v.Length();
        return l < 1e-5f ? Vector3.Zero : v / l;
    }

    /// <summary>The engine hums higher as the car gathers way.</summary>
    public void ProceedEnginePitchSound()
    {
        if (EngineAudioSource == null) return;
        float goal = Math.Clamp(accelerationImitation + MinPitch, MinPitch, MaxPitch);
        EngineAudioSource.Pitch += (goal - EngineAudioSource.Pitch) * Math.Clamp(Time.DeltaTime, 0f, 1f);
    }

    /// <summary>Twice a second: the front box grows with the speed; a car out of the active sectors goes.</summary>
    public void SlowUpdate()
    {
        if (trigger != null)
        {
            float length = MathF.Max(MathF.Abs(speed) * CollideTriggerSpeedCoef, MinTriggerSize);
            var size = trigger.Size;
            float centre = noseOffset.Y + length * 0.5f;
            if (size.Z != length || trigger.Center.Z != centre)
            {
                trigger.Size = new Vector3(size.X, size.Y, length);
                trigger.Center = new Vector3(trigger.Center.X, trigger.Center.Y, centre);
            }
        }
        var sectors = SectorManager.InstanceOrNull;
        if (sectors == null || RootBody == null || sectors.IsInActiveSector(RootBody.Position)) return;
        if (Time.SinceLevelLoad - initTime < RemovalGraceTime && sectors.IsInActiveSector(initPoint)) return;
        DestroyVehicle();
    }

    public void OnTriggerEnter(Collider other) => FrontBoxTouched(other);

    public void OnTriggerStay(Collider other) => FrontBoxTouched(other);

    void FrontBoxTouched(Collider other)
    {
        if (!IsControlled) return;
        // Zones, pick-ups and markers are triggers too; of the triggers only a light's stop box holds a car.
        if (other.IsTrigger && other.GameObject.Layer != PseudoObstacleLayerNumber) return;
        if (FacesOffAndGoesFirst(other)) return;
        stayTimeout = StayTimeout;
        roadBlocked = true;
        if (!calculateStartSpeed) return;
        lastVehicle = other.GetComponentInParent<DrivableVehicle>();
        pseudoObsacleObject = other.GameObject.Layer == PseudoObstacleLayerNumber ? other.GameObject : null;
    }

    /// <summary>
    /// Two cars turning in a crossing can each hold the other with its box and would wait for ever: when the car
    /// touched is a traffic car whose box touches this one, the driver made first goes and the other waits.
    /// </summary>
    bool FacesOffAndGoesFirst(Collider other)
    {
        var vehicle = other.GetComponentInParent<DrivableVehicle>();
        if (vehicle == null || vehicle == drivableVehicle || drivableVehicle == null) return false;
        float now = Time.FixedElapsed;
        Remember(vehicle, now);
        return vehicle.TrafficDriver is { IsControlled: true } facing && facing.order > order && facing.Touched(drivableVehicle, now);
    }

    void Remember(DrivableVehicle vehicle, float now)
    {
        int slot = 0;
        for (int i = 0; i < touched.Length; i++)
        {
            if (touched[i] == vehicle) { slot = i; break; }
            if (touchedAt[i] < touchedAt[slot]) slot = i;
        }
        touched[slot] = vehicle;
        touchedAt[slot] = now;
    }

    bool Touched(DrivableVehicle vehicle, float now)
    {
        for (int i = 0; i < touched.Length; i++)
            if (touched[i] == vehicle && now - touchedAt[i] <= StayTimeout) return true;
        return false;
    }

    /// <summary>
    /// One pass of the start, run at the take and after each physics step for its first
    /// <see cref="CalculateStartSpeedTime"/> seconds: a car born behind another in the same lane takes its speed, one
    /// born at a red light stays still, any other starts at its cruise speed. False once the start is over.
    /// </summary>
    bool StartSpeedStep()
    {
        if (startSpeedFirst)
        {
            startSpeedFirst = false;
            calculateStartSpeed = true;
        }
        if (startSpeedLeft > 0f && RootBody is { } body)
        {
            if (lastVehicle.IsAlive() && lastVehicle!.MainRigidbody is { } ahead
                && Vector3.DistanceSquared(lastVehicle.Transform.Forward, body.Transform.Forward) < 1e-10f)
            {
                body.Velocity = ahead.Velocity;
                calculateStartSpeed = false;
                return false;
            }
            if (pseudoObsacleObject.IsAlive())
            {
                body.Velocity = Vector3.Zero;
                calculateStartSpeed = false;
                return false;
            }
            startSpeedLeft -= Time.FixedDeltaTime;
            return true;
        }
        if (RootBody != null) RootBody.Velocity = Unit(target - startLine) * (cruiseVel / 3.6f);
        calculateStartSpeed = false;
        return false;
    }
}
