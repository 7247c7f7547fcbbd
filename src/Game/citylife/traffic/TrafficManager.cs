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
}
