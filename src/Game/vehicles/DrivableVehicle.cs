using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Rendering;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.Vehicle;

/// <summary>
/// The base of everything that can be driven: a pooled object with one body, wheel colliders, a
/// <see cref="VehicleStatus"/> among its children and a per-model part. While the hero drives it a pooled
/// <see cref="VehicleController"/> sits under it; when the hero leaves, the controller goes back to the pool.
/// </summary>
public partial class DrivableVehicle : Behaviour, IInitable, IPreparedCopy, ICollisionEnterHandler
{
    public const float MaxSpeedToEnter = 20f;
    public const float MagicConstant = 0.083f;
    public const float BrakeTorqueOnStart = 10f;
    public const float VerySlowUpdatePeriod = 10f;
    public const float WaterCheckPeriod = 0.5f;
    public const float MassMultiplier = 10f;

    public GameObject? VehicleSubstrateColider;
    public GameObject? Wheels;
    public GameObject? VehicleControllerPrefab;
    public VehicleSpecific? VehicleSpecificPrefab;
    public VehicleSound? SoundsPrefab;
    public GameObject? SimpleModel;
    public List<Renderer> BodyRenderers = new();
    public List<Material> BodyMaterials = new();
    public bool Tuning;
    public bool OnGround = true;
    public float Acceleration = 1f;
    public float MaxSpeed = 100f;
    public float DamagePerSpeed = 10f;
    public float SpeedForImpact = 7f;
    public bool DamagingFromCollision = true;
    public VehiclePointsContainer VehiclePoints = new();
    public WaterSensor? WaterSensor;
    public float MaxAcceptableWaterHigh = 0.8f;
    public float ToSitPositionLerpTic = 0.15f;
    [NonSerialized] public DriverStatus? CurrentDriver;
    [NonSerialized] public bool AnimateGetInOut;
    [NonSerialized] public bool DeepInWater;
    [NonSerialized] public DummyDriver? DummyDriver;
    /// <summary>The traffic driver steering this car now, if any.</summary>
    [NonSerialized] public TrafficDriver? TrafficDriver;
    public float ExitLeftMinDistance = 1.5f;
    public float ExitRightMinDistance = 1.5f;
    public float ExitUpMinDistance = 3f;

    [NonSerialized] int bodyMaterialIndex;
    [NonSerialized] NavMeshObstacle? obstacle;
    [NonSerialized] BoxCollider? sourceCollider;
    [NonSerialized] SlowUpdateProc? verySlowUpdateProc;
    [NonSerialized] float waterHeight = WaterSensor.NoSurface;
    [NonSerialized] float waterCheckTimer;
    [NonSerialized] bool isTransformerCar;
    [NonSerialized] VehicleSource? vehicleSource;
    [NonSerialized] VehicleController? controller;
    [NonSerialized] VehicleController? controllerToDeInit;
    [NonSerialized] VehicleStatus? vehicleStatus;
    [NonSerialized] Rigidbody? mainRigidbody;
    [NonSerialized] Random colorRandom = GameRandom.Create();
    [NonSerialized] Action? afterControllerDeInit;
    [NonSerialized] PoolEventProcessor.PoolEvent? showSimpleModel;
    [NonSerialized] PoolEventProcessor.PoolEvent? forgetDummyDriver;

    static int chatacterLayer, smallDynamicLayer, terrainLayer, complexStaticObjectLayer, staticObjectLayer, bigDynamicLayer, defaultLayer;

    public static int chatacterLayerNumber { get => chatacterLayer; set => chatacterLayer = value; }
    public static int smallDynamicLayerNumber { get => smallDynamicLayer; set => smallDynamicLayer = value; }
    public static int terrainLayerNumber { get => terrainLayer; set => terrainLayer = value; }
    public static int complexStaticObjectLayerNumber { get => complexStaticObjectLayer; set => complexStaticObjectLayer = value; }
    public static int staticObjectLayerNumber { get => staticObjectLayer; set => staticObjectLayer = value; }
    public static int bigDynamicLayerNumber { get => bigDynamicLayer; set => bigDynamicLayer = value; }
    /// <summary>"Default" is layer 0, so 0 here never means unknown for it.</summary>
    public static int defaultLayerNumber { get => defaultLayer; set => defaultLayer = value; }

    /// <summary>The vehicle's body, looked up once.</summary>
    public Rigidbody? MainRigidbody => mainRigidbody.IsAlive() ? mainRigidbody : mainRigidbody = GetComponent<Rigidbody>();

    /// <summary>The controller attached while somebody drives; none otherwise.</summary>
    public VehicleController? AttachedController => controller;

    /// <summary>The controller still sitting on the vehicle while its release waits for the door animation.</summary>
    public VehicleController? ControllerBeingDetached => controllerToDeInit;

    public bool IsTransformerCar => isTransformerCar;

    public bool DriverIsVulnerable => GetVehicleStatus() is not { IsArmored: true };

    public int BodyMaterialIndex => bodyMaterialIndex;

    public float WaterHeight => waterHeight;

    public VehicleStatus? GetVehicleStatus() => vehicleStatus.IsAlive() ? vehicleStatus : vehicleStatus = GetComponentInChildren<VehicleStatus>(true);

    public VehicleSource? GetVehicleSource() => vehicleSource;

    // The kind's answers.

    public virtual VehicleType GetVehicleType() => VehicleType.Car;
    public virtual bool HasExitAnimation() => true;
    public virtual bool HasEnterAnimation() => true;
    public virtual bool IsControlsPlayerAnimations() => false;
    public virtual void ApplyStabilization(float force) { }
    public virtual void OnDriverStatusDamageEvent(float damage, HitEntity? owner) { }
    public virtual void CheckLocationOnGround() => OnGround = true;
    public virtual void ConstraintsSetup(bool isIn) { }
    public virtual void SteerStabilization(float steer) { }
    public virtual void OnCollisionSpecific(Collision collision) { }
    public virtual void OpenVehicleDoor(VehicleDoor door, bool isGettingIn) { }
    public virtual void doorOpenRotation() { }
    public virtual void doorClosedRotation() { }

    protected override void Awake()
    {
        LookUpLayers();
        AnimateGetInOut = true;
        vehicleSource = GetComponentInChildren<VehicleSource>(true);
        if (vehicleSource != null)
        {
            sourceCollider = vehicleSource.SourceCollider;
            vehicleSource.RootVehicle = this;
        }
        verySlowUpdateProc ??= new SlowUpdateProc(VerySlowUpdate, VerySlowUpdatePeriod);
        isTransformerCar = GetComponent<CarTransformer>() != null;
        if (MainRigidbody is { } body) body.Mass *= MassMultiplier;
    }

    static void LookUpLayers()
    {
        if (chatacterLayer == 0) chatacterLayer = Layers.NameToLayer("Character");
        if (smallDynamicLayer == 0) smallDynamicLayer = Layers.NameToLayer("SmallDynamic");
        if (terrainLayer == 0) terrainLayer = Layers.NameToLayer("Terrain");
        if (complexStaticObjectLayer == 0) complexStaticObjectLayer = Layers.NameToLayer("ComplexStaticObject");
        if (staticObjectLayer == 0) staticObjectLayer = Layers.NameToLayer("SimpleStaticObject");
        if (bigDynamicLayer == 0) bigDynamicLayer = Layers.NameToLayer("BigDynamic");
        if (defaultLayer == 0) defaultLayer = Layers.NameToLayer("Default");
    }

    /// <summary>
    /// A pooled copy makes its slow clock and its callbacks and sizes its wheel list when it is made, not when it
    /// first wakes, is first driven or first seats a driver.
    /// </summary>
    public virtual void PrepareCopy()
    {
        verySlowUpdateProc ??= new SlowUpdateProc(VerySlowUpdate, VerySlowUpdatePeriod);
        afterControllerDeInit ??= AfterControllerDeInit;
        showSimpleModel ??= ShowSimpleModel;
        forgetDummyDriver ??= ForgetDummyDriver;
        GameObject.GetComponentsInChildren(wheelScratch, true);
        wheelScratch.Clear();
    }

    public virtual void Init()
    {
        bodyMaterialIndex = BodyMaterials.Count > 0 ? colorRandom.Next(BodyMaterials.Count) : 0;
        if (VehicleControllerPrefab == null)
        {
            Log.Error(LogTag, Name + " DrivableVehicle is missing VehicleControllerPrefab");
            return;
        }
        vehicleStatus = GetComponentInChildren<VehicleStatus>(true);
        vehicleStatus?.Initialization(true);
        ApplyCenterOfMass(VehiclePoints.CenterOfMass);
        ChangeBodyColor(BodyRenderers);
        if (!WaterSensor.IsAlive()) WaterSensor = GetComponentInChildren<WaterSensor>(true);
        WaterSensor?.Init();
    }

    public virtual void DeInit()
    {
        AnimateGetInOut = true;
        if (controller.IsAlive())
        {
            PoolManager.Instance.ReturnToPool(controller!.GameObject);
        }
        controller = null;
        RemoveObstacle();
        if (WaterSensor.IsAlive()) WaterSensor!.Reset();
    }

    public const string LogTag = "Vehicle";

    protected override void OnEnable()
    {
        StopVehicle();
        CheckWater();
        waterCheckTimer = WaterCheckPeriod;
    }

    /// <summary>Deep water: the last water height is above the body by more than <see cref="MaxAcceptableWaterHigh"/> along its up.</summary>
    public void CheckWater()
    {
        var body = MainRigidbody;
        var t = Transform;
        float y = body != null ? body.Position.Y : t.Position.Y;
        DeepInWater = waterHeight > y + t.Up.Y * MaxAcceptableWaterHigh;
    }

    protected override void FixedUpdate()
    {
        verySlowUpdateProc!.ProceedOnFixedUpdate();
        // The water check runs on its own half-second clock of physics steps; it stops with the vehicle.
        waterCheckTimer -= Time.DeltaTime;
        if (waterCheckTimer <= 0f)
        {
            CheckWater();
            waterCheckTimer += WaterCheckPeriod;
        }
        if (WaterSensor.IsAlive()) waterHeight = WaterSensor!.CurrWaterSurfaceHeight;
        bool inWater = WaterSensor.IsAlive() && WaterSensor!.InWater;
        if (inWater && DeepInWater && CurrentDriver != null) GameEventManager.Event.VehicleDrawingEvent(this);
        if (DeepInWater && DummyDriver.IsAlive())
        {
            DummyDriver!.DropRagdoll(null, Vector3.Zero, false, true, waterHeight);
            CurrentDriver = null;
            SetStatusFaction(Faction.NoneFaction);
        }
        CheckLocationOnGround();
    }

    void VerySlowUpdate()
    {
        var sectors = SectorManager.InstanceOrNull;
        if (sectors != null && !sectors.IsInActiveSector(Transform.Position)) DestroyVehicle();
    }

    /// <summary>Signed forward speed in km/h; negative when reversing.</summary>
    public float Speed()
    {
        var body = MainRigidbody;
        return body == null ? 0f : Vector3.Dot(body.Velocity, Transform.Forward) * 3.6f;
    }

    public virtual bool IsAbleToEnter()
    {
        var body = MainRigidbody;
        float speed = body != null ? body.Velocity.Length() : 0f;
        return speed < MaxSpeedToEnter && !isTransformerCar;
    }

    public void ResetDriver()
    {
        CurrentDriver = null;
        SetStatusFaction(Faction.NoneFaction);
    }

    void SetStatusFaction(Faction faction)
    {
        if (GetVehicleStatus() is { } status) status.Faction = faction;
    }

    /// <summary>Removes the vehicle: through its traffic driver when one sits in it, else back to the pool.</summary>
    public void DestroyVehicle()
    {
        var traffic = GetComponentInChildren<TrafficDriver>(true);
        if (traffic != null)
        {
            traffic.DestroyVehicle();
            return;
        }
        if (!PoolManager.Instance.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    public virtual void SetDummyDriver(DummyDriver? driver)
    {
        if (driver == null) return;
        DummyDriver = driver;
        CurrentDriver = driver.DriverStatus;
        PoolManager.Instance.AddBeforeReturnEvent(driver.GameObject, forgetDummyDriver ??= ForgetDummyDriver);
    }

    void ForgetDummyDriver(GameObject _)
    {
        DummyDriver = null;
        if (PlayerInteractionsManager.Instance?.LastDrivableVehicle == this) return;
        CurrentDriver = null;
        SetStatusFaction(Faction.NoneFaction);
    }

    /// <summary>True when the point is strictly nearer to the vehicle's right side than to its left.</summary>
    public bool PointOnTheLeft(Vector3 point)
    {
        var body = MainRigidbody;
        var at = body != null ? body.Position : Transform.Position;
        var right = Transform.Right;
        return Vector3.DistanceSquared(point, at + right) < Vector3.DistanceSquared(point, at - right);
    }

    /// <summary>The world position of door 1 when <paramref name="toLeft"/>, else of door 0.</summary>
    public virtual Vector3 GetExitPosition(bool toLeft)
    {
        var doors = VehiclePoints.EnterFromPositions;
        int index = toLeft ? 1 : 0;
        return index < doors.Length && doors[index].IsAlive() ? doors[index].Position : Transform.Position;
    }

    // Refilled at each stop (every take from the pool), so a stop allocates nothing.
    [NonSerialized] readonly List<WheelCollider> wheelScratch = new();

    /// <summary>The wheels below the vehicle, switched off ones too, in a list reused by the next call.</summary>
    protected List<WheelCollider> WheelsBelow()
    {
        if (this is not DrivableCar car || !car.WheelsUnder(Transform, wheelScratch, includeInactive: true))
            GameObject.GetComponentsInChildren(wheelScratch, true);
        return wheelScratch;
    }

    public virtual void StopVehicle()
    {
        foreach (var wheel in WheelsBelow()) wheel.BrakeTorque = BrakeTorqueOnStart;
    }
}
