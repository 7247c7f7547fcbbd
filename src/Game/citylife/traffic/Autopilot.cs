using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Navigation;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Traffic;

/// <summary>
/// The driver of a chasing police vehicle (and of a robot transformer's car form): each physics step it steers for
/// a point ahead of the hero, through a planned path when far, straight when near, with forces of its own; five
/// boxes in front slow it and veto turns, it backs out when stuck, and next to a standing hero it stops and lets
/// its crew out.
/// </summary>
public partial class Autopilot : Behaviour, IPreparedCopy
{
    public enum Tactic { Chase = 0, WaypointTour = 1 }

    public const string WaterAreaName = "Water";
    public const float SteerMaxAngle = 60f;
    public const float RotateForce = 10000f;
    public const float PullForce = 300000f;
    public const float EngineTorque = 10000f;
    public const float BrakeTorque = 10f;
    public const float OnBrakeForceMultiplier = 3f;
    public const float StabilizationForce = 1000000f;
    public const float CheckDistance = 10f;
    public const float SpeedLimit = 100f;
    public const float SpeedAccuracy = 5f;
    public const float CheckChaseDistance = 2f;
    public const float NavigatorToUseDistance = 30f;
    public const float TargetForwardShift = 5f;
    public const float SensorSizeVelocityFactor = 0.6f;
    public const float MaxSensorVelocity = 50f;
    public const float MinSensorSize = 0f;
    public const float StackVelocity = 3f;
    public const float StackTimeToAction = 3f;
    public const float OneWayTime = 1f;
    public const float MaxTargetVelocityToDrop = 5f;
    public const float ExitBlockedCheckFreq = 2f;
    /// <summary>How far along its path the car looks for water before it lets its crew out.</summary>
    public const float DropPathCheckDistance = 50f;
    /// <summary>A tank turns on its tracks: its turning torque is this many times a car's.</summary>
    public const float TankRotateMultiplier = 2000f;
    public const float SensorsUpdatePeriod = 0.5f;
    public const float DestinationTimeOut = 1f;
    /// <summary>Sideways grip, m/s², a chasing car allows itself in a bend: it brakes so each turn stays within it.</summary>
    public const float CornerGrip = 6f;
    /// <summary>Radius, m, of a right-angle bend; a gentler turn is driven as a proportionally wider one.</summary>
    public const float CornerRadius = 8f;
    /// <summary>Braking, m/s², the car plans with on its way into a turn or up to a standing hero.</summary>
    public const float CornerBraking = 5f;
    /// <summary>How many of the path's next corners the car brakes for.</summary>
    public const int CornerLookAhead = 4;
    /// <summary>Turns gentler than this, degrees, need no braking.</summary>
    public const float CornerFreeAngle = 15f;
    /// <summary>How far, m, a car off its streets looks for the nearest street or crossing to drive back to.</summary>
    public const float RecoverySearchDistance = 25f;
    /// <summary>Speed, km/h, of the drive back over a kerb onto the street; also the floor of the braking for turns.</summary>
    public const float RecoverySpeed = 20f;
    const float Epsilon = 0.00001f;

    /// <summary>Length per unit of speed, by sensor.</summary>
    public static readonly IReadOnlyDictionary<CollisionTrigger.Sensor, float> SensorsExpanders = new Dictionary<CollisionTrigger.Sensor, float>
    {
        [CollisionTrigger.Sensor.Front] = 2f,
        [CollisionTrigger.Sensor.Left] = 1f,
        [CollisionTrigger.Sensor.LeftBlocking] = 1f,
        [CollisionTrigger.Sensor.Right] = 1f,
        [CollisionTrigger.Sensor.RightBlocking] = 1f,
    };

    /// <summary>Metres added to each sensor's length.</summary>
    public static readonly IReadOnlyDictionary<CollisionTrigger.Sensor, float> SensorsShift = new Dictionary<CollisionTrigger.Sensor, float>
    {
        [CollisionTrigger.Sensor.Front] = 0f,
        [CollisionTrigger.Sensor.Left] = 0f,
        [CollisionTrigger.Sensor.LeftBlocking] = 3f,
        [CollisionTrigger.Sensor.Right] = 0f,
        [CollisionTrigger.Sensor.RightBlocking] = 3f,
    };

    public GameObject? Triggers;
    public NavMeshAgent? NavMeshAgent;
    public int DropPassengersBlockingLayer;
    public float MaxDistanceToDrop = 20f;
    /// <summary>Navigation areas the vehicle plans over; none named means every area.</summary>
    public string[] DriveAreas = [];
    public List<BoundCall> m_OnInit = new();
    public List<BoundCall> m_DeInit = new();

    [NonSerialized] public bool DriverExit;
    [NonSerialized] public bool DriverWasKilled;

    [NonSerialized] protected Tactic tactic;
    [NonSerialized] protected Transform[]? waypoints;
    [NonSerialized] protected int waypointIndex;
    [NonSerialized] protected Rigidbody? target;
    [NonSerialized] protected int waterMask;
    [NonSerialized] protected DrivableVehicle? drivableVehicle;
    [NonSerialized] protected readonly List<WheelCollider> wheels = new();
    [NonSerialized] protected SteeringWheels? steeringWheels;
    [NonSerialized] protected Rigidbody? rootBody;
    [NonSerialized] protected AudioSource? engineAudioSource;
    [NonSerialized] protected HitEntity? instanceDriver;
    [NonSerialized] protected float speed;
    [NonSerialized] protected float cruiseVel = 20f;
    [NonSerialized] protected bool frontS, leftS, leftBlockS, rightS, rightBlockS;
    [NonSerialized] protected float stackTimer;
    [NonSerialized] protected bool isStacked;
    [NonSerialized] protected int stackSteerSign;
    [NonSerialized] protected bool isWorking;
    [NonSerialized] protected float exitBlockTime;
    [NonSerialized] protected float lastTimeSetDestination = float.NegativeInfinity;
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] readonly Dictionary<CollisionTrigger.Sensor, BoxCollider> sensors = new();
    [NonSerialized] Random? random;
    [NonSerialized] HitEntity.AliveStateChagedEvent? onDriverDied;

    public DrivableVehicle? Vehicle => drivableVehicle;
    public Rigidbody? Root => rootBody;
    public bool IsWorking => isWorking;
    public Tactic CurrentTactic => tactic;
    public float Speed => speed;
    public float CruiseVelocity => cruiseVel;
    public bool IsStacked => isStacked;
    public float StackTimer => stackTimer;
    public HitEntity? InstanceDriver => instanceDriver;
    public int WaypointIndex => waypointIndex;

    protected override void Awake()
    {
        int water = NavMesh.GetAreaFromName(WaterAreaName);
        waterMask = water < 0 ? 0 : 1 << (water % 32);
        engineAudioSource = GetComponent<AudioSource>();
        slowUpdateProc = new SlowUpdateProc(UpdateSensors, SensorsUpdatePeriod);
        sensors.Clear();
        if (Triggers == null) return;
        foreach (var trigger in Triggers.GetComponentsInChildren<CollisionTrigger>(true))
        {
            var box = trigger.GetComponent<BoxCollider>();
            if (box != null) sensors[trigger.SensorType] = box;
        }
    }

    /// <summary>Chases the hero with the vehicle of <paramref name="vehicleBody"/>, which enters already moving.</summary>
    public virtual void InitChase(Rigidbody vehicleBody)
    {
        Init(Tactic.Chase, vehicleBody);
        cruiseVel = drivableVehicle?.MaxSpeed ?? cruiseVel;
        vehicleBody.Velocity = vehicleBody.Transform.Forward * (MathF.Min(cruiseVel, SpeedLimit) / 3.6f);
        BoundCall.InvokeAll(m_OnInit);
    }

    /// <summary>Drives a closed loop through <paramref name="points"/>, from the one nearest the vehicle.</summary>
    public void InitWaypointTour(Transform[]? points, Rigidbody vehicleBody)
    {
        Init(Tactic.WaypointTour, vehicleBody);
        waypoints = points;
        waypointIndex = 0;
        if (points is { Length: >= 2 })
        {
            waypointIndex = NearestWaypoint(points, vehicleBody.Position);
            lastTimeSetDestination = Time.Elapsed;
            NavMeshAgent?.SetDestination(points[waypointIndex].Position);
        }
        random ??= GameRandom.Create();
        int share = random.Next(20, 70);
        cruiseVel = MathF.Min((drivableVehicle?.MaxSpeed ?? cruiseVel) * share / 100f, SpeedLimit);
    }

    /// <summary>The callback for the driver's death is made with the pooled copy, not at its first chase.</summary>
    public void PrepareCopy() => onDriverDied ??= DropedCopKillEvent;

    static int NearestWaypoint(Transform[] points, Vector3 from)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i] == null) continue;
            float d = Vector3.DistanceSquared(points[i].Position, from);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The start both tactics share.</summary>
    public void Init(Tactic tactic, Rigidbody vehicleBody)
    {
        this.tactic = tactic;
        rootBody = vehicleBody;
        drivableVehicle = vehicleBody.GetComponent<DrivableVehicle>();
        steeringWheels = vehicleBody.GetComponent<SteeringWheels>() ?? vehicleBody.GetComponentInChildren<SteeringWheels>(true);
        // Driven, not parked: the vehicle rolls on its wheels, not on its belly box.
        drivableVehicle?.ChangeSubstrate(false);
        wheels.Clear();
        vehicleBody.GameObject.GetComponentsInChildren(wheels, true);
        PlayEngine();
        for (int i = 0; i < wheels.Count; i++) wheels[i].BrakeTorque = 0f;
        speed = 0f;
        stackTimer = 0f;
        isStacked = false;
        exitBlockTime = 0f;
        lastTimeSetDestination = float.NegativeInfinity;
        DropSensorsStatus();
        InitSensors();
        SetUpNavigator();
        KeepNavigatorPlace();
        isWorking = true;
    }

    void PlayEngine()
    {
        if (!engineAudioSource.IsAlive()) return;
        if (drivableVehicle?.VehicleSpecificPrefab is not CarSpecific { EngineSounds.Count: > 0 } car || car.EngineSounds[0] == null) return;
        engineAudioSource!.Clip = car.EngineSounds[0];
        engineAudioSource.Loop = true;
        engineAudioSource.Play();
    }

    /// <summary>The agent plans over the vehicle's own areas with its own half width, and never moves its object.</summary>
    void SetUpNavigator()
    {
        if (NavMeshAgent == null) return;
        NavMeshAgent.UpdatePosition = false;
        NavMeshAgent.UpdateRotation = false;
        NavMeshAgent.Radius = (drivableVehicle?.VehicleSpecificPrefab?.MaxWidth ?? 0f) * 0.5f;
        NavMeshAgent.AreaMask = DriveAreaMask();
        NavMeshAgent.IsStopped = false;
        NavMeshAgent.GameObject.SetActive(true);
    }

    int DriveAreaMask()
    {
        int mask = 0;
        for (int i = 0; i < DriveAreas.Length; i++)
        {
            int area = NavMesh.GetAreaFromName(DriveAreas[i]);
            if (area >= 0) mask |= 1 << area;
        }
        return mask == 0 ? NavMesh.AllAreas : mask;
    }

    /// <summary>Stops and clears everything; the vehicle goes back to the pool after this.</summary>
    public virtual void DeInit()
    {
        isWorking = false;
        if (NavMeshAgent != null) NavMeshAgent.GameObject.SetActive(false);
        speed = stackTimer = exitBlockTime = 0f;
        stackSteerSign = 0;
        isStacked = false;
        DropSensorsStatus();
        KeepNavigatorPlace();
        if (engineAudioSource.IsAlive())
        {
            engineAudioSource!.Stop();
            engineAudioSource.Clip = null;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsAlive()) continue;
            w.BrakeTorque = 0f;
            w.MotorTorque = 0f;
            w.SteerAngle = 0f;
        }
        target = null;
        waypoints = null;
        instanceDriver = null;
        drivableVehicle = null;
        wheels.Clear();
        steeringWheels = null;
        rootBody = null;
        DriverExit = false;
        DriverWasKilled = false;
        BoundCall.InvokeAll(m_DeInit);
    }

    /// <summary>Gives the agent a destination, at most once per <paramref name="timeOut"/> seconds.</summary>
    public void SetDestination(Vector3 point, float timeOut)
    {
        if (NavMeshAgent == null || Time.Elapsed - lastTimeSetDestination < timeOut) return;
        lastTimeSetDestination = Time.Elapsed;
        NavMeshAgent.SetDestination(point);
    }

    /// <summary>The agent's object stays where the autopilot is, whatever planning does.</summary>
    public void KeepNavigatorPlace()
    {
        if (NavMeshAgent == null) return;
        var t = NavMeshAgent.Transform;
        if (t.LocalPosition != Vector3.Zero) t.LocalPosition = Vector3.Zero;
    }

    protected override void Update()
    {
        if (isWorking) KeepNavigatorPlace();
    }

    /// <summary>What the chase follows: the hero's vehicle while it drives one, else the hero's body.</summary>
    public static Rigidbody? ChaseTarget(out Player? hero)
    {
        var interactions = PlayerInteractionsManager.Instance;
        hero = interactions?.Player;
        if (interactions != null && interactions.IsDrivingAVehicle()) return interactions.LastDrivableVehicle!.MainRigidbody;
        return hero.IsAlive() ? hero!.MainRigidbody() : null;
    }

    // The crew

    /// <summary>Stops the vehicle and lets its driver out to fight the hero.</summary>
    public virtual void DropPassangers()
    {
        isWorking = false;
        DriverExit = true;
        if (rootBody.IsAlive()) rootBody!.Velocity = Vector3.Zero;
        var dummy = rootBody.IsAlive() ? rootBody!.GetComponentInChildren<DummyDriver>() : null;
        if (dummy != null) LetOut(dummy);
        BrakeAndStopNavigator();
    }

    void LetOut(DummyDriver dummy)
    {
        DriverWasKilled = dummy.DriverDead;
        var traffic = TrafficManager.instance;
        if (DriverWasKilled) traffic?.FreeCopVehicleSlot();
        ChaseTarget(out var hero);
        dummy.InitOutOfVehicle(false, hero, false);
        drivableVehicle?.OpenVehicleDoor(VehicleDoor.LeftDoor, false);
        var driver = dummy.InitedStatusNPC;
        instanceDriver = driver;
        if (driver == null) return;
        driver.DiedEvent += onDriverDied ??= DropedCopKillEvent;
        var pool = PoolManager.Instance;
        if (!DriverWasKilled) pool.AddBeforeReturnEvent(driver.GameObject, _ => TrafficManager.instance?.FreeCopVehicleSlot());
        var car = drivableVehicle;
        if (car == null) return;
        pool.AddBeforeReturnEvent(car.GameObject, _ =>
        {
            if (driver.IsAlive() && driver.Transform.IsChildOf(car.Transform)) PoolManager.Instance.ReturnToPool(driver.GameObject);
        });
    }

    protected void BrakeAndStopNavigator()
    {
        for (int i = 0; i < wheels.Count; i++) wheels[i].BrakeTorque = BrakeTorque;
        if (NavMeshAgent != null && NavMeshAgent.IsActiveAndEnabled) NavMeshAgent.IsStopped = true;
    }

    /// <summary>The released driver died.</summary>
    public virtual void DropedCopKillEvent() => DriverWasKilled = true;

    /// <summary>Forgets the released driver's death; the vehicle is going back to the pool without it.</summary>
    public virtual void ChangeDropedCopKillEvent()
    {
        if (instanceDriver.IsAlive() && onDriverDied != null) instanceDriver!.DiedEvent -= onDriverDied;
    }

    /// <summary>Deep water stops the vehicle for good.</summary>
    public void Drowning()
    {
        isWorking = false;
        if (rootBody.IsAlive()) rootBody!.Velocity = Vector3.Zero;
        BrakeAndStopNavigator();
    }
}
