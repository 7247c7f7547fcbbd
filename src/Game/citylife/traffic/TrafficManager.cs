using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>The traffic singleton; here, its lane graphs' points and the nearest-point searches the map uses.</summary>
public class TrafficManager : Behaviour
{
    public const string NotInitialized = "TrafficManager is not initialized";

    static readonly InstanceSlot<TrafficManager> _instance = new();

    /// <summary>The scene's traffic manager; fails when the scene has none.</summary>
    public static TrafficManager Instance => _instance.Value ?? throw new InvalidOperationException(NotInitialized);

    /// <summary>Whether the scene has a traffic manager.</summary>
    public static bool Exists => _instance.Value.IsAlive();

    /// <summary>True once the lane graph is loaded.</summary>
    public bool awaked;
    public List<RoadPoint>? listRoadPoints;
    public List<RoadPoint>? listPointsSidewalk;

    /// <summary>Traffic pedestrians in play; a driver climbing out of its car joins them and leaves them.</summary>
    [NonSerialized] public int currentPedestrianCount;
    [NonSerialized] public List<BaseNPC> spawnedNpcs = new();

    /// <summary>The stored manager, else the one in the scene; none without traffic.</summary>
    public static TrafficManager? instance => _instance.ValueOrFound();

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>The road point nearest <paramref name="pos"/> in full 3D (the first of equals), or none.</summary>
    public RoadPoint? FindClosestRoadPointFullSearch(Vector3 pos) => Closest(listRoadPoints, pos);

    /// <summary>The sidewalk point nearest <paramref name="pos"/> in full 3D (the first of equals), or none.</summary>
    public RoadPoint? FindClosestPedestrianPointFullSearch(Vector3 pos) => Closest(listPointsSidewalk, pos);

    static RoadPoint? Closest(List<RoadPoint>? points, Vector3 pos)
    {
        if (points == null) return null;
        RoadPoint? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            float d = Vector3.DistanceSquared(points[i].Point, pos);
            if (d < bestD) { bestD = d; best = points[i]; }
        }
        return best;
    }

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
