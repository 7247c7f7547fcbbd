using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>
/// The lane graphs: loading and checking them, the sector index, where lane k of a segment starts and ends, the next
/// segment of a route and the nearest points. Traffic drives on the right: lane 1 lies next to the centre line
/// (beyond the spacer), higher lanes further out.
/// </summary>
public partial class TrafficManager
{
    /// <summary>Vehicle lane points are raised by this much above their graph point.</summary>
    public const float LinePointUpShift = 0.5f;
    const float UnitEpsilon = 1e-5f;

    public float RoadLineSize = 3f;
    public float OffsetFromCrossRoadPoint;
    public float SideWalkLineSize = 0.3f;
    public TextAsset? SerializedMapForVehicle;
    public TextAsset? SerializedMapForPedestrian;
    public bool useRoadPoints;
    public RoadPointNode[] roadPointList = [];
    public bool usePedestrainPoints;
    public RoadPointNode[] pedestrainsPointList = [];
    public bool AllowTraffic;
    public bool AllowCivilians;

    [NonSerialized] public List<RoadPoint>? listRoadPoints;
    [NonSerialized] public List<RoadPoint>? listPointsSidewalk;
    [NonSerialized] public Dictionary<int, List<RoadPoint>> sectorToRoadPoints = new();
    [NonSerialized] public Dictionary<int, List<RoadPoint>> sectorToSidewalkPoints = new();

    /// <summary>Loads and indexes both graphs; false (with an error logged) when a map text is not a lane graph.</summary>
    public bool LoadLaneGraphs()
    {
        listRoadPoints = new List<RoadPoint>();
        listPointsSidewalk = new List<RoadPoint>();
        sectorToRoadPoints.Clear();
        sectorToSidewalkPoints.Clear();
        if (!TryReadGraph("vehicle", useRoadPoints, roadPointList, SerializedMapForVehicle, AllowTraffic, out var roads)) return false;
        if (!TryReadGraph("sidewalk", usePedestrainPoints, pedestrainsPointList, SerializedMapForPedestrian, AllowCivilians, out var walks)) return false;
        AddPoints(roads, sectorToRoadPoints, listRoadPoints);
        AddPoints(walks, sectorToSidewalkPoints, listPointsSidewalk);
        return true;
    }

    static bool TryReadGraph(string what, bool useNodes, RoadPointNode[] nodes, TextAsset? map, bool allowed, out RoadPoint[] points)
    {
        points = [];
        if (useNodes)
        {
            points = new RoadPoint[nodes.Length];
            for (int i = 0; i < nodes.Length; i++) points[i] = nodes[i].Record;
        }
        else if (map != null && allowed)
        {
            RoadPoint[]? read = null;
            string? why = null;
            try { read = LaneGraphText.Read(map.Text); }
            catch (ZeltoSerializier.UnreadableException e) { why = e.Message; }
            if (read == null)
            {
                Log.Error(LogTag, $"The {what} lane map '{map.Name}' is not a lane graph: {why ?? "another root type"}");
                return false;
            }
            // A null entry is no point at all; it would only trip the index.
            points = Array.FindAll(read, p => p != null);
        }
        ValidateGraph(what, points);
        return true;
    }

    /// <summary>
    /// A point without links, without lanes or with a link to nothing is a content error: one line per graph. Links
    /// to nothing are dropped, so routing never follows one; the other points stay but never spawn anything.
    /// </summary>
    public static int ValidateGraph(string what, RoadPoint[] points)
    {
        int bad = 0;
        RoadPoint? first = null;
        foreach (var p in points)
        {
            bool broken = false;
            p.RoadLinks ??= [];
            if (Array.Exists(p.RoadLinks, l => l?.Link == null))
            {
                p.RoadLinks = Array.FindAll(p.RoadLinks, l => l?.Link != null);
                broken = true;
            }
            if (p.RoadLinks.Length == 0 || p.LineCount < 1) broken = true;
            if (!broken) continue;
            bad++;
            first ??= p;
        }
        if (bad > 0)
            Log.Error(LogTag, $"The {what} lane graph has {bad} broken point(s) (no links, no lanes or a link to nothing), the first at {first!.Point}");
        return bad;
    }

    /// <summary>Appends every point to the list and to its sector's list; points off the grid go under sector -1.</summary>
    public void AddPoints(RoadPoint[] points, Dictionary<int, List<RoadPoint>> sectorToPoint, List<RoadPoint> listPoints)
    {
        var sectors = SectorManager.InstanceOrNull;
        foreach (var p in points)
        {
            listPoints.Add(p);
            int sector = sectors != null ? sectors.GetSector(p.Point) : -1;
            if (!sectorToPoint.TryGetValue(sector, out var list)) sectorToPoint[sector] = list = new List<RoadPoint>();
            list.Add(p);
        }
    }

    /// <summary>Start and end of vehicle lane <paramref name="line"/> (from 1) on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void CalcTargetPoint(RoadPoint from, RoadPoint to, int line, out Vector3 startLine, out Vector3 endline)
        => LaneEnds(from, to, line, RoadLineSize + OffsetFromCrossRoadPoint, RoadLineSize, LinePointUpShift, out startLine, out endline);

    /// <summary>Start and end of sidewalk lane <paramref name="line"/> (from 1) on the segment.</summary>
    public void CalcTargetSidewalkPoint(RoadPoint from, RoadPoint to, int line, out Vector3 startLine, out Vector3 endLine)
        => LaneEnds(from, to, line, SideWalkLineSize, SideWalkLineSize, 0f, out startLine, out endLine);

    void LaneEnds(RoadPoint from, RoadPoint to, int line, float shift, float lineSize, float up, out Vector3 startLine, out Vector3 endLine)
    {
        var d = Unit(to.Point - from.Point);
        var shiftTo = CrossRoadShift(to, d, shift);
        var shiftFrom = CrossRoadShift(from, d, shift);
        var nTo = LineNormal(to, from, out float rTo);
        var nFrom = LineNormal(from, to, out float rFrom);
        float w = CalculateSpacerLineWidth(from, to);
        float k = line - 0.5f;
        var raise = new Vector3(0f, up, 0f);
        endLine = to.Point - shiftTo - nTo * (w + rTo * k * lineSize) + raise;
        startLine = from.Point + shiftFrom + nFrom * (w + rFrom * k * lineSize) + raise;
    }

    /// <summary>Lanes that start or end at a crossroad are pulled back from it, further the more lanes it has.</summary>
    public Vector3 CrossRoadShift(RoadPoint atPoint, Vector3 lineDirection, float shiftValue)
        => atPoint.RoadLinks.Length > 2 ? lineDirection * shiftValue * atPoint.LineCount : Vector3.Zero;

    /// <summary>
    /// The sideways direction of the lanes at <paramref name="normalPoint"/>: along the bisector of the bend at a
    /// through point, across the segment elsewhere. The turn radius (1 straight on, up to 2 for a U-turn) widens
    /// the lane offsets round bends.
    /// </summary>
    public Vector3 LineNormal(RoadPoint normalPoint, RoadPoint oppositePoint, out float turnRadius)
    {
        var links = normalPoint.RoadLinks;
        if (links.Length == 2)
        {
            var q = ReferenceEquals(links[0].Link, oppositePoint) ? links[1].Link! : links[0].Link!;
            var a = Unit(normalPoint.Point - oppositePoint.Point);
            var b = Unit(q.Point - normalPoint.Point);
            turnRadius = MathF.Max((a - b).Length(), 1f);
            return CrossUp(Unit(a + b));
        }
        turnRadius = 1f;
        return CrossUp(Unit(normalPoint.Point - oppositePoint.Point));
    }

    /// <summary>The median between a segment's two directions: the mean of both links' spacers, one when only one exists.</summary>
    public float CalculateSpacerLineWidth(RoadPoint firsPoint, RoadPoint secondPoint)
    {
        var ab = FirstLink(firsPoint, secondPoint);
        var ba = FirstLink(secondPoint, firsPoint);
        if (ab == null && ba == null) return 0f;
        if (ab == null) return ba!.SpacerLineWidth;
        if (ba == null) return ab.SpacerLineWidth;
        return (ab.SpacerLineWidth + ba.SpacerLineWidth) * 0.5f;
    }

    static RoadLink? FirstLink(RoadPoint from, RoadPoint to)
    {
        foreach (var link in from.RoadLinks)
            if (ReferenceEquals(link.Link, to)) return link;
        return null;
    }

    /// <summary>The first target for something placed at <paramref name="point"/>; none when the point has no links.</summary>
    public RoadPoint? BestDestinationPoint(RoadPoint point)
    {
        var links = point.RoadLinks;
        if (links.Length == 0) return null;
        return links.Length < 2 ? links[0].Link : links[random.Next(links.Length)].Link;
    }

    /// <summary>
    /// Moves a route one segment on at the end of its segment: a random way out of <paramref name="to"/> other than
    /// back (unless it is a dead end); a car keeps its lane along a plain road and picks one afresh elsewhere.
    /// </summary>
    public void GetNextRoute(ref RoadPoint from, ref RoadPoint to, ref int line)
    {
        var links = to.RoadLinks;
        var next = from;
        if (links.Length > 0)
        {
            int i = random.Next(links.Length);
            next = links[i].Link!;
            if (ReferenceEquals(next, from)) next = links[(i + 1) % links.Length].Link!;
        }
        from = to;
        to = next;
        if (from.LineCount < to.LineCount || from.RoadLinks.Length != 2) line = 1 + random.Next(Math.Max(1, to.LineCount));
        else line = Math.Max(1, Math.Min(line, to.LineCount));
    }

    /// <summary>The road point nearest <paramref name="pos"/> in full 3D (the first of equals), or none.</summary>
    public RoadPoint? FindClosestRoadPointFullSearch(Vector3 pos) => Closest(listRoadPoints, pos);

    /// <summary>The sidewalk point nearest <paramref name="pos"/> in full 3D (the first of equals), or none.</summary>
    public RoadPoint? FindClosestPedestrianPointFullSearch(Vector3 pos) => Closest(listPointsSidewalk, pos);

    /// <summary>The nearest sidewalk point in the sector of <paramref name="pos"/>, or none when it has none.</summary>
    public RoadPoint? FindClosestPedestrianPoint(Vector3 pos)
    {
        int sector = SectorManager.InstanceOrNull?.GetSector(pos) ?? -1;
        return sectorToSidewalkPoints.TryGetValue(sector, out var points) ? Closest(points, pos) : null;
    }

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

    static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length < UnitEpsilon ? Vector3.Zero : v / length;
    }

    // Left-handed with y up: v cross up points to the right of a travel along -v.
    static Vector3 CrossUp(Vector3 v) => new(-v.Z, 0f, v.X);
}
