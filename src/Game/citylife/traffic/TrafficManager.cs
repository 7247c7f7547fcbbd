using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>
/// The traffic singleton: it loads the scene's lane graphs when it starts and answers the questions drivers,
/// pedestrians and the map ask of them.
/// </summary>
public partial class TrafficManager : Behaviour
{
    public const string NotInitialized = "TrafficManager is not initialized";
    public const string LogTag = "Traffic";

    static readonly InstanceSlot<TrafficManager> _instance = new();

    /// <summary>The scene's traffic manager; fails when the scene has none.</summary>
    public static TrafficManager Instance => _instance.ValueOrFound() ?? throw new InvalidOperationException(NotInitialized);

    /// <summary>Whether the scene has a traffic manager.</summary>
    public static bool Exists => _instance.Value.IsAlive();

    /// <summary>The stored manager, else the one in the scene; none without traffic.</summary>
    public static TrafficManager? instance => _instance.ValueOrFound();

    /// <summary>True once the lane graphs are loaded.</summary>
    public bool awaked;
    public bool Awaked => awaked;

    /// <summary>Traffic pedestrians in play; a driver climbing out of its car joins them and leaves them.</summary>
    [NonSerialized] public int currentPedestrianCount;
    [NonSerialized] public List<BaseNPC> spawnedNpcs = new();

    [NonSerialized] Random random = GameRandom.Create();

    protected override void Awake() => _instance.Set(this);

    protected override void Start()
    {
        // A map that is not a lane graph leaves the manager asleep: nothing spawns in this scene.
        if (!LoadLaneGraphs()) return;
        awaked = true;
    }

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>Counts one more traffic pedestrian and lists <paramref name="npc"/> until it goes back to the pool.</summary>
    public void TakePedestrianSlot(BaseNPC? npc)
    {
        currentPedestrianCount++;
        if (npc == null) return;
        spawnedNpcs.Add(npc);
        PoolManager.Instance.AddBeforeReturnEvent(npc.GameObject, _ => spawnedNpcs.Remove(npc));
    }

    public void FreePedestrianSlot() => currentPedestrianCount--;

    /// <summary>Police cars chasing the hero, and robot transformers out in the city.</summary>
    [NonSerialized] public int currentCopsVehicleCount, currentTransformersCount;

    public void TakeCopVehicleSlot() => currentCopsVehicleCount++;
    public void FreeCopVehicleSlot() => currentCopsVehicleCount--;
    public void TakeTransformerVehicleSlot() => currentTransformersCount++;
    public void FreeTransformerVehicleSlot() => currentTransformersCount--;
}
