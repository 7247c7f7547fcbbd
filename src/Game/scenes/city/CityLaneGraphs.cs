using System.Numerics;
using Game.Traffic;

namespace Game.Scenes.City;

/// <summary>
/// The two lane graphs of the plan: one point per junction shared by the roads that meet there, points at most
/// <see cref="CityPlan.LanePointSpacing"/> apart between them, and one at every checkpoint that lies on the road
/// so a race point sits on the lane; a crossing point limits the speed of the cars heading for it. Sidewalks ring
/// every junction at its four corners and run along both sides of every road. Every link has its twin the other way.
/// A car parked at a kerb stands in the outer lane, where it would hold the cars behind it for good: from a point's
/// spacing before a kerb stand to one after it the road keeps one lane each way, so the cars move over in time.
/// </summary>
public static class CityLaneGraphs
{
    public const int SidewalkLineCount = 2;
    public const float CrossingSpeedLimit = 30f;
    const float MinStopFromNode = CityPlan.LaneWidth * CityPlan.LanesPerDirection + 2f;
    /// <summary>How far along its road a parked vehicle reaches from its middle, with a margin.</summary>
    public const float StandReach = 3f;

    public static RoadPoint[] BuildRoads(CityPlan plan, IReadOnlyList<Vector3> kerbStands)
    {
        var points = new List<RoadPoint>();
        var shared = new Dictionary<(int, int), RoadPoint>();
        foreach (var road in plan.Roads)
        {
            var nodes = plan.NodesAlong(road);
            RoadPoint? previous = null;
            for (int i = 0; i + 1 < nodes.Count; i++)
            {
                var stops = new List<float> { nodes[i] };
                foreach (var c in CityQuestPoints.RaceCheckpoints) AddStop(road, c, nodes[i], nodes[i + 1], stops);
                foreach (var c in CityQuestPoints.StreetPoints) AddStop(road, c, nodes[i], nodes[i + 1], stops);
                stops.Sort();
                stops.Add(nodes[i + 1]);
                for (int s = 0; s + 1 < stops.Count; s++)
                {
                    int pieces = Math.Max(1, (int)MathF.Ceiling((stops[s + 1] - stops[s]) / CityPlan.LanePointSpacing - 1e-4f));
                    for (int k = 0; k < pieces; k++)
                    {
                        float along = stops[s] + (stops[s + 1] - stops[s]) * k / pieces;
                        var point = PointAt(road, along, shared, points, isNode: s == 0 && k == 0);
                        if (previous != null) Link(previous, point, CityPlan.SpacerWidth);
                        previous = point;
                    }
                }
            }
            Link(previous!, PointAt(road, nodes[^1], shared, points, isNode: true), CityPlan.SpacerWidth);
        }
        // Cars slow down for the crossings: the limit holds within 30 m of a point they head for.
        foreach (var p in points)
            if (p.RoadLinks.Length > 2) p.SpeedLimit = CrossingSpeedLimit;
        foreach (var stand in kerbStands) OneLanePast(plan, points, stand);
        return [.. points];
    }

    static void OneLanePast(CityPlan plan, List<RoadPoint> points, Vector3 stand)
    {
        foreach (var road in plan.Roads)
        {
            var (along, across) = road.Project(stand.X, stand.Z);
            if (!road.Spans(along) || MathF.Abs(across) > CityPlan.RoadHalfWidth) continue;
            foreach (var p in points)
            {
                // Junctions keep their lanes: every road through them counts on them.
                if (p.RoadLinks.Length != 2) continue;
                var (pAlong, pAcross) = road.Project(p.Point.X, p.Point.Z);
                if (MathF.Abs(pAcross) < 0.01f && road.Spans(pAlong) && MathF.Abs(pAlong - along) <= CityPlan.LanePointSpacing + StandReach)
                    p.LineCount = 1;
            }
        }
    }

    static void AddStop(Road road, Vector2 checkpoint, float from, float to, List<float> stops)
    {
        var (along, across) = road.Project(checkpoint.X, checkpoint.Y);
        // Near a junction the junction's own point serves: lanes are pulled back from crossroads, so a point
        // closer than the pull-back would leave a segment with no lane on it.
        if (MathF.Abs(across) > CityPlan.RoadHalfWidth || along < from + MinStopFromNode || along > to - MinStopFromNode) return;
        foreach (var s in stops)
            if (MathF.Abs(s - along) < 2f) return;
        stops.Add(along);
    }

    static RoadPoint PointAt(Road road, float along, Dictionary<(int, int), RoadPoint> shared, List<RoadPoint> points, bool isNode)
    {
        var p = road.PointAt(along);
        var key = ((int)MathF.Round(p.X * 10f), (int)MathF.Round(p.Y * 10f));
        if (isNode && shared.TryGetValue(key, out var existing)) return existing;
        var point = new RoadPoint(new Vector3(p.X, CityPlan.GroundHeight, p.Y), CityPlan.LanesPerDirection);
        if (isNode) shared[key] = point;
        points.Add(point);
        return point;
    }

    public static RoadPoint[] BuildSidewalks(CityPlan plan)
    {
        var points = new List<RoadPoint>();
        var corners = new Dictionary<(int, int, int, int), RoadPoint>();
        const float c = CityPlan.SidewalkCenter;

        RoadPoint Corner(Vector2 node, int sx, int sz)
        {
            var key = ((int)MathF.Round(node.X * 10f), (int)MathF.Round(node.Y * 10f), sx, sz);
            if (corners.TryGetValue(key, out var p)) return p;
            p = new RoadPoint(new Vector3(node.X + sx * c, CityPlan.SidewalkHeight, node.Y + sz * c), SidewalkLineCount);
            corners[key] = p;
            points.Add(p);
            return p;
        }

        // Round every junction: across each road that leaves it (a crosswalk), or along the curb where none does.
        foreach (var node in plan.Intersections)
            for (int i = 0; i < 4; i++)
            {
                var (ax, az) = CityPlan.Corners[i];
                var (bx, bz) = CityPlan.Corners[(i + 1) % 4];
                Link(Corner(node.Position, ax, az), Corner(node.Position, bx, bz), 0f);
            }

        foreach (var road in plan.Roads)
        {
            var nodes = plan.NodesAlong(road);
            for (int i = 0; i + 1 < nodes.Count; i++)
            {
                var a = road.PointAt(nodes[i]);
                var b = road.PointAt(nodes[i + 1]);
                for (int side = -1; side <= 1; side += 2)
                {
                    RoadPoint from, to;
                    if (road.Axis == RoadAxis.NorthSouth) { from = Corner(a, side, 1); to = Corner(b, side, -1); }
                    else { from = Corner(a, 1, side); to = Corner(b, -1, side); }
                    float length = Vector3.Distance(from.Point, to.Point);
                    int pieces = Math.Max(1, (int)MathF.Ceiling(length / CityPlan.LanePointSpacing - 1e-4f));
                    var previous = from;
                    for (int k = 1; k < pieces; k++)
                    {
                        var mid = new RoadPoint(Vector3.Lerp(from.Point, to.Point, (float)k / pieces), SidewalkLineCount);
                        points.Add(mid);
                        Link(previous, mid, 0f);
                        previous = mid;
                    }
                    Link(previous, to, 0f);
                }
            }
        }
        return [.. points];
    }

    static void Link(RoadPoint a, RoadPoint b, float spacer)
    {
        if (ReferenceEquals(a, b) || a.HasLinkTo(b)) return;
        a.RoadLinks = [.. a.RoadLinks, new RoadLink(b, spacer)];
        b.RoadLinks = [.. b.RoadLinks, new RoadLink(a, spacer)];
    }
}
