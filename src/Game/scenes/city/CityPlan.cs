using System.Numerics;
using Game.Scenes.Quests;
using Game.Traffic;

namespace Game.Scenes.City;

/// <summary>
/// The city as data: streets, crossings, sidewalks, parks, the channel and its bridges, buildings, obstacles,
/// street props, springboards, the quest places and the two lane graphs. <see cref="Generate"/> gives the same
/// plan for the same seed; the street layout is fixed by the quests, the seed varies the buildings and props.
/// Nothing here touches physics, rendering or navigation: the scene builder turns the plan into those.
/// </summary>
public sealed partial class CityPlan
{
    public const float GroundHeight = 1.9f;
    public const float CurbHeight = 0.15f;
    public const float SidewalkHeight = GroundHeight + CurbHeight;
    public const float LaneWidth = 3f;
    public const int LanesPerDirection = 2;
    public const float SpacerWidth = 1f;
    public const float RoadHalfWidth = SpacerWidth + LanesPerDirection * LaneWidth;
    public const float SidewalkWidth = 4f;
    public const float StreetHalfWidth = RoadHalfWidth + SidewalkWidth;
    public const float SidewalkCenter = RoadHalfWidth + SidewalkWidth / 2f;
    public const float WaterSurfaceHeight = 1f;
    public const float WaterDepth = 4f;
    public const float ChannelWidth = 12f;
    public const float LanePointSpacing = 20f;
    public const float PlaceClearance = 15f;

    public int Seed { get; private init; }
    public RectXZ Bounds { get; private init; }
    public List<Road> Roads { get; } = new();
    public List<Intersection> Intersections { get; } = new();
    /// <summary>Streets, crossings and sidewalks (road ground), tiled without overlaps.</summary>
    public List<GroundArea> RoadAreas { get; } = new();
    public List<GroundArea> Parks { get; } = new();
    /// <summary>The open water left between the bridges.</summary>
    public List<GroundArea> WaterAreas { get; } = new();
    public List<WaterVolume> Water { get; } = new();
    public List<Bridge> Bridges { get; } = new();
    public List<Building> Buildings { get; } = new();
    public List<StreetObstacle> Obstacles { get; } = new();
    public List<PropPlacement> Props { get; } = new();
    public List<Ramp> Ramps { get; } = new();
    public List<Place> Places { get; } = new();
    public List<ZipPoint> ZipPoints { get; } = new();
    /// <summary>Ground kept free of buildings: around the places and the springboard runs.</summary>
    public List<RectXZ> KeepClear { get; } = new();
    public RoadPoint[] RoadGraph { get; private set; } = [];
    public RoadPoint[] SidewalkGraph { get; private set; } = [];
    public List<NavAreaPolygon> NavPolygons { get; } = new();

    public Place GetPlace(string name)
    {
        foreach (var p in Places)
            if (p.Name == name) return p;
        throw new KeyNotFoundException($"The city has no place \"{name}\"");
    }

    public IEnumerable<Place> PlacesOf(PlaceKind kind)
    {
        foreach (var p in Places)
            if (p.Kind == kind) yield return p;
    }

    /// <summary>What lies on the ground at (x, z); bridges count as the street they carry.</summary>
    public GroundKind GroundAt(float x, float z)
    {
        if (!Bounds.Contains(x, z)) return GroundKind.None;
        foreach (var b in Buildings)
            if (b.Footprint.Contains(x, z)) return GroundKind.Building;
        foreach (var a in RoadAreas)
            if (a.Rect.Contains(x, z)) return a.Kind;
        foreach (var w in Water)
            if (w.Rect.Contains(x, z)) return GroundKind.Water;
        foreach (var p in Parks)
            if (p.Rect.Contains(x, z)) return GroundKind.Park;
        return GroundKind.Plaza;
    }

    /// <summary>The height of what a car or the hero stands on at (x, z): a springboard, a sidewalk, the water or the ground.</summary>
    public float SurfaceHeightAt(float x, float z)
    {
        float? best = null;
        foreach (var r in Ramps)
        {
            var h = r.SurfaceAt(x, z);
            if (h.HasValue && (!best.HasValue || h.Value > best.Value)) best = h;
        }
        if (best.HasValue) return best.Value;
        return GroundAt(x, z) switch
        {
            GroundKind.Sidewalk or GroundKind.Park => SidewalkHeight,
            GroundKind.Water => WaterSurfaceHeight,
            _ => GroundHeight,
        };
    }

    public static CityPlan Generate(int seed)
    {
        var plan = new CityPlan { Seed = seed, Bounds = new RectXZ(-760f, -430f, 720f, 1080f) };
        var rng = new Random(seed);
        plan.LayStreets();
        plan.DigChannel();
        plan.PlaceStunts();
        plan.PlacePlaces();
        plan.LayParks();
        plan.RaiseBuildings(rng);
        plan.LineSidewalks(rng);
        plan.ClearQuestWays(QuestSpots.BuiltIn());
        plan.PlaceZipPoints();
        plan.PlaceCollectibles();
        plan.RoadGraph = CityLaneGraphs.BuildRoads(plan, Vehicles.CityCars.KerbStands(plan));
        plan.SidewalkGraph = CityLaneGraphs.BuildSidewalks(plan);
        CityNavAreas.Collect(plan, plan.NavPolygons);
        plan.Validate();
        return plan;
    }
}
