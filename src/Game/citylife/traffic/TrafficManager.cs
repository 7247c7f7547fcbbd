using Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Traffic;

/// <summary>
/// The traffic singleton: it keeps the city round the camera populated with cars and pedestrians from the pool,
/// one of each at most every 0.5 s, sends police when the hero is wanted, and answers the questions drivers,
/// pedestrians and the map ask of the lane graphs. What it spawns is counted back out by before-return events, so
/// its counters match what exists.
/// </summary>
public partial class TrafficManager : Behaviour
{
    public const string NotInitialized = "TrafficManager is not initialized";
    public const string LogTag = "Traffic";
    public const float SlowUpdatePeriod = 0.5f;

    static readonly InstanceSlot<TrafficManager> _instance = new();

    /// <summary>The scene's traffic manager; fails when the scene has none.</summary>
    public static TrafficManager Instance => _instance.ValueOrFound() ?? throw new InvalidOperationException(NotInitialized);

    /// <summary>Whether the scene has a traffic manager.</summary>
    public static bool Exists => _instance.Value.IsAlive();

    /// <summary>The stored manager, else the one in the scene; none without traffic.</summary>
    public static TrafficManager? instance => _instance.ValueOrFound();

    public int CollisionDetectionLayes;
    public GameObject? TransformerAutopilotPrefab;
    public SpawnVehicleList? m_CitizenSpawnVehicles;
    public CopsSpawnLists m_CopsSpawnList = new();
    public GameObject[] TransformerVehiclesPrefab = [];
    public VehicleDriversWeight? VehicleDriversWeight;
    public int MaxCountVehicles;
    public int MaxCountPedestrians;
    public GameObject? CiviliansWeightPoints;
    public float CopsSpawnCooldown = 1f;
    public int CopsPerStar = 1;
    public float TransformerSpawnCooldown;
    public bool DebugShowLines;
    // Settings of the lane editor; the manager reads none of them.
    public bool OnlyPlayerVehicles;
    public GameObject? TrafficPoint;
    public Transform? TrafficNodesParent;
    public GameObject? cube;

    int transformersMaxCountOnHighLevel = 3;

    /// <summary>Kept to a multiple of 3; nothing spawns by it.</summary>
    public int TransformersMaxCountOnHighLevel
    {
        get => transformersMaxCountOnHighLevel;
        set => transformersMaxCountOnHighLevel = value / 3 * 3;
    }

    /// <summary>At most this many transformer cars at a time.</summary>
    public int TransformersMaxCount => 3;

    /// <summary>True once the lane graphs are loaded and the ticks run.</summary>
    public bool awaked;
    public bool Awaked => awaked;

    [NonSerialized] public int currentVehicleCount;
    /// <summary>Traffic pedestrians in play; a driver climbing out of its car joins them and leaves them.</summary>
    [NonSerialized] public int currentPedestrianCount;
    [NonSerialized] public int currentCopsVehicleCount;
    [NonSerialized] public int currentTransformersCount;
    [NonSerialized] public int maxCopsVehicle;
    [NonSerialized] public int currStarsCount;
    [NonSerialized] public float lastCopsSpawnTime;
    [NonSerialized] public float lastTransformerSpawnTime;
    [NonSerialized] public float deffTransformerSpawnTime;
    [NonSerialized] public List<BaseNPC> spawnedNpcs = new();
    [NonSerialized] public List<DrivableVehicle> spawnedVehicle = new();
    [NonSerialized] public List<int> currentActiveSectors = new();
    [NonSerialized] public Dictionary<int, PrefabDistribution> sectorToPedestrianDestribution = new();

    [NonSerialized] Random random = GameRandom.Create();
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] readonly List<BaseNPC> npcsToCalm = new();
    [NonSerialized] readonly List<DrivableVehicle> vehiclesToCalm = new();

    protected override void Awake()
    {
        _instance.Set(this);
        CreateReturnEvents();
    }

    protected override void Start()
    {
        // A map that is not a lane graph leaves the manager asleep: nothing spawns in this scene.
        if (!LoadLaneGraphs()) return;
        awaked = true;
        slowUpdateProc = new SlowUpdateProc(SlowUpdateSpread, SlowUpdatePeriod);
        VehicleDriversWeight?.RefuseUndrawable();
        InitDistribution();
        deffTransformerSpawnTime = TransformerSpawnCooldown;
        TransformersMaxCountOnHighLevel = TransformersMaxCountOnHighLevel;
    }

    protected override void FixedUpdate()
    {
        if (!awaked) return;
        if (pedestrianHalfDue)
        {
            pedestrianHalfDue = false;
            SlowUpdatePedestrians();
        }
        slowUpdateProc!.ProceedOnFixedUpdate();
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        _instance.Clear(this);
    }

    /// <summary>Returns a traffic car that drove out of range to the pool; its before-return events do the rest.</summary>
    public void TrafficVehicleOutOfRange(DrivableVehicle vehicle, TrafficDriver? trafficDriver)
        => PoolManager.Instance.ReturnToPool(vehicle.GameObject);

    /// <summary>Counts one more traffic pedestrian and lists <paramref name="npc"/> until it goes back to the pool.</summary>
    public void TakePedestrianSlot(BaseNPC? npc)
    {
        currentPedestrianCount++;
        if (npc == null) return;
        spawnedNpcs.Add(npc);
        PoolManager.Instance.AddBeforeReturnEvent(npc.GameObject, unlistNpc!);
    }

    public void FreePedestrianSlot() => currentPedestrianCount--;
    public void TakeCopVehicleSlot() => currentCopsVehicleCount++;
    public void FreeCopVehicleSlot() => currentCopsVehicleCount--;
    public void TakeTransformerVehicleSlot() => currentTransformersCount++;
    public void FreeTransformerVehicleSlot() => currentTransformersCount--;

    /// <summary>
    /// After a massacre: spawned police go back to their quiet controllers and every car with an autopilot goes back
    /// to the pool. Both lists shrink as their objects return, so the walk goes over copies taken first.
    /// </summary>
    public void CalmDownCops()
    {
        npcsToCalm.Clear();
        npcsToCalm.AddRange(spawnedNpcs);
        foreach (var npc in npcsToCalm)
        {
            if (!npc.IsAlive() || npc.StatusNpc?.Faction != Faction.Police) continue;
            if (npc.QuietControllerType != BaseNPC.NPCControllerType.None) npc.ChangeController(npc.QuietControllerType);
        }
        vehiclesToCalm.Clear();
        vehiclesToCalm.AddRange(spawnedVehicle);
        var pool = PoolManager.Instance;
        foreach (var car in vehiclesToCalm)
        {
            if (!car.IsAlive()) continue;
            var autopilot = car.GetComponentInChildren<Autopilot>(true);
            if (autopilot?.Transform.Parent is { } owner) pool.ReturnToPool(owner.GameObject);
        }
        npcsToCalm.Clear();
        vehiclesToCalm.Clear();
    }

    /// <summary>Sets both caps to the value's whole part.</summary>
    public void ChangeTrafficDensity(float value) => MaxCountVehicles = MaxCountPedestrians = (int)value;

    /// <summary>Transformers come every second while the hero is in a fast-spawn area, at the scene's pace elsewhere.</summary>
    public void UpdateTransformerSpawnRate() => TransformerSpawnCooldown = FastSpawnArea.PlayerInArea ? 1f : deffTransformerSpawnTime;

    public void ResetTransformersSpawnTime() => lastTransformerSpawnTime = Time.Elapsed;
}
