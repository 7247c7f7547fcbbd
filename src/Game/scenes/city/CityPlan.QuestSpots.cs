using System.Numerics;

namespace Game.Scenes.City;

/// <summary>What a quest spot stands on.</summary>
public enum SpotFooting { None, Street, Sidewalk, Square, Park, Springboard, Roof }

/// <summary>A place a quest sends the hero to: a start or reach marker walked into, or a drive target.</summary>
public readonly record struct QuestSpot(string What, Vector3 At, bool ByVehicle);

public sealed partial class CityPlan
{
    /// <summary>How far above what it stands on a quest marker may float and still be walked or driven into.</summary>
    public const float MaxSpotLift = 1.5f;
    /// <summary>How far a marker may sink into a kerb's height and still be met.</summary>
    public const float MinSpotLift = -0.2f;
    public const float FootWayWidth = 2f;
    public const float CarWayWidth = 4f;

    /// <summary>What the spot stands on and the height of that surface; a roof only when the spot is up on it.</summary>
    public (SpotFooting Footing, float Surface) FootingAt(Vector3 at)
    {
        foreach (var r in Ramps)
            if (r.SurfaceAt(at.X, at.Z) is { } h && at.Y >= h + MinSpotLift) return (SpotFooting.Springboard, SurfaceHeightAt(at.X, at.Z));
        foreach (var b in Buildings)
        {
            if (!b.Footprint.Contains(at.X, at.Z)) continue;
            float roof = GroundHeight + b.Height;
            return at.Y >= roof + MinSpotLift ? (SpotFooting.Roof, roof) : (SpotFooting.None, roof);
        }
        var footing = GroundAt(at.X, at.Z) switch
        {
            GroundKind.Street or GroundKind.Crossing => SpotFooting.Street,
            GroundKind.Sidewalk => SpotFooting.Sidewalk,
            GroundKind.Plaza => SpotFooting.Square,
            GroundKind.Park => SpotFooting.Park,
            _ => SpotFooting.None,
        };
        return (footing, SurfaceHeightAt(at.X, at.Z));
    }

    /// <summary>Every spot the hero cannot reach, each with what is wrong; empty when all can be reached.</summary>
    public List<string> SpotProblems(IEnumerable<QuestSpot> spots)
    {
        var problems = new List<string>();
        // Quests send the hero to the same spot many times; one look each does.
        var seen = new HashSet<(Vector3, bool)>();
        foreach (var spot in spots)
            if (seen.Add((spot.At, spot.ByVehicle)) && SpotProblem(spot) is { } p) problems.Add(p);
        return problems;
    }

    public string? SpotProblem(QuestSpot spot)
    {
        var at = spot.At;
        var (footing, surface) = FootingAt(at);
        string where = $"{spot.What} at ({at.X}, {at.Y}, {at.Z})";
        if (footing == SpotFooting.None) return $"{where} stands on {GroundAt(at.X, at.Z)}, where the hero cannot go";
        float lift = at.Y - surface;
        if (lift < MinSpotLift || lift > MaxSpotLift) return $"{where} is {lift:0.##} m off the {footing} it stands on";
        if (spot.ByVehicle && footing is SpotFooting.Sidewalk or SpotFooting.Roof) return $"{where} is on a {footing}, where no car drives";
        if (footing is not (SpotFooting.Square or SpotFooting.Park)) return null;
        // Open ground counts when a straight way leads to it from the nearest street.
        if (WayTo(at, spot.ByVehicle) is not { } way) return $"{where} has no street beside it";
        return WayBlocker(way.Rect, spot.ByVehicle) is { } blocker ? $"{where}: the way from {way.Road} is blocked by {blocker}" : null;
    }

    /// <summary>
    /// The straight strip from the outer edge of the nearest road's sidewalk across open ground to the spot, as wide
    /// as the hero or a car needs; none when no road runs beside the spot.
    /// </summary>
    public (RectXZ Rect, string Road)? WayTo(Vector3 at, bool byVehicle)
    {
        Road? best = null;
        float bestAcross = float.MaxValue;
        foreach (var road in Roads)
        {
            var (along, across) = road.Project(at.X, at.Z);
            if (along <= road.From || along >= road.To || MathF.Abs(across) >= bestAcross) continue;
            best = road;
            bestAcross = MathF.Abs(across);
        }
        if (best == null || bestAcross <= StreetHalfWidth) return null;
        var (a, c) = best.Project(at.X, at.Z);
        float half = (byVehicle ? CarWayWidth : FootWayWidth) / 2f, edge = MathF.Sign(c) * StreetHalfWidth;
        float from = MathF.Min(edge, c), to = MathF.Max(edge, c);
        var rect = best.Axis == RoadAxis.NorthSouth
            ? new RectXZ(best.Line + from, a - half, best.Line + to, a + half)
            : new RectXZ(a - half, best.Line + from, a + half, best.Line + to);
        return (rect, best.Name);
    }

    string? WayBlocker(RectXZ way, bool byVehicle)
    {
        foreach (var b in Buildings)
            if (b.Footprint.Overlaps(way)) return $"a {b.Kind} at {b.Footprint.Center}";
        foreach (var w in Water)
            if (w.Rect.Overlaps(way)) return $"the water at {w.Rect.Center}";
        foreach (var o in Obstacles)
            if (BlocksWay(o, byVehicle) && o.Footprint.Overlaps(way)) return $"a {o.Kind} wall at {o.Footprint.Center}";
        return null;
    }

    // The hero vaults the low and medium walls; a car gets over none of them.
    static bool BlocksWay(StreetObstacle o, bool byVehicle) => byVehicle || o.Kind == ObstacleKind.Fence;

    /// <summary>
    /// Opens the ways to the quest spots on open ground: buildings and walls on them give way, and the ways are kept
    /// clear of trees like the springboards are. Runs once the lots and the sidewalks are built.
    /// </summary>
    void ClearQuestWays(IEnumerable<QuestSpot> spots)
    {
        foreach (var spot in spots)
        {
            var (footing, _) = FootingAt(spot.At);
            if (footing is not (SpotFooting.Square or SpotFooting.Park) || WayTo(spot.At, spot.ByVehicle) is not { } way) continue;
            Buildings.RemoveAll(b => b.Footprint.Overlaps(way.Rect));
            Obstacles.RemoveAll(o => BlocksWay(o, spot.ByVehicle) && o.Footprint.Overlaps(way.Rect));
            KeepClear.Add(way.Rect);
        }
    }

    /// <summary>Trees keep off the kept-clear ground: the springboards, the places and the ways to the quest spots.</summary>
    public bool TreeMayStandAt(float x, float z)
    {
        foreach (var k in KeepClear)
            if (k.Contains(x, z)) return false;
        return true;
    }
}
