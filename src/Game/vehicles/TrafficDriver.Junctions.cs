using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Vehicle;

/// <summary>
/// Crossings. A car heading for a crossroad picks its way out early, so it can slow for the turn; it keeps to its
/// lane up to the lane's end and then follows an arc onto the way out. An arc too tight for a car starts at the
/// lane's end and comes out wide, so a right turn from the outer lane never cuts across the kerb's corner. Before
/// its nose reaches the hold line a car looks at the paths of the cars already crossing: where one meets its own
/// (a left turn across the oncoming cars, two cars into one lane), it waits there, as at a red light.
/// </summary>
public partial class TrafficDriver
{
    /// <summary>Sideways acceleration a car takes a turn with: through a turn of radius r it goes at √(r × this).</summary>
    public const float TurnGrip = 2.5f;
    /// <summary>Deceleration a car plans with when it slows for a turn ahead.</summary>
    public const float TurnBraking = 2f;
    /// <summary>The tightest arc a car follows through a crossing.</summary>
    public const float MinTurnRadius = 4f;
    /// <summary>How far before its lane's end a car's nose waits while its path is taken.</summary>
    public const float HoldLine = 6f;
    /// <summary>Two paths closer than this anywhere in the crossing meet.</summary>
    public const float ConflictGap = 2.5f;
    /// <summary>The path starts this far before the lane's end and runs this far down the way out past the arc.</summary>
    public const float PathLeadIn = 4f, PathLeadOut = 8f;
    /// <summary>How far short of the way out's lane a turn's arc lands.</summary>
    public const float TurnInset = 0.75f;
    /// <summary>Metres along per metre across a car takes to merge into its lane after a turn.</summary>
    public const float MergeLength = 6f;
    const float PathLookAhead = 2.5f;
    const int ArcSteps = 8;
    public const int MaxPathPoints = ArcSteps + 4;
    /// <summary>Along the lane, how far past the hold line a car no longer stops for the crossing (braking overshoots a little).</summary>
    const float CommitMargin = 2f;

    // The cars on or about to take a path through a crossing: few at a time, so a plain list.
    static readonly RuntimeLocal<List<TrafficDriver>> _crossing = new(() => new List<TrafficDriver>(64));

    [NonSerialized] readonly Vector3[] path = new Vector3[MaxPathPoints];
    [NonSerialized] int pathCount;
    /// <summary>The crossroad of the passage planned or under way, none otherwise.</summary>
    [NonSerialized] public RoadPoint? junction;
    [NonSerialized] RoadPoint? approachFrom, nextTo;
    [NonSerialized] int approachLine, nextLine;
    /// <summary>Speed through the arc in m/s; infinite straight on.</summary>
    [NonSerialized] float turnSpeed;
    /// <summary>Along the path, where the arc ends.</summary>
    [NonSerialized] int arcEnd;
    [NonSerialized] int pathProgress;
    /// <summary>Past the lane's end, on the path through the crossing.</summary>
    [NonSerialized] public bool onPath;
    /// <summary>Listed among the cars crossing: its path counts for the others.</summary>
    [NonSerialized] public bool claimed;
    /// <summary>Waiting at the hold line for a path that meets its own.</summary>
    [NonSerialized] public bool junctionHold;

    /// <summary>
    /// The path a car's centre takes through crossroad <paramref name="junction"/> from lane <paramref name="lineIn"/>
    /// of the segment from <paramref name="from"/> to lane <paramref name="lineOut"/> of the one to <paramref name="next"/>:
    /// the lane in from <see cref="PathLeadIn"/> before its end; an arc tangent to the lane in at its end, whose
    /// radius (at least <see cref="MinTurnRadius"/>) lands it <see cref="TurnInset"/> short of the way out's lane, since
    /// a car's outer front corner swings wide of its centre; then a gentle merge into that lane and a short straight
    /// along it. Point 1 is the lane's end. Returns the point count.
    /// </summary>
    public static int JunctionPath(TrafficManager traffic, RoadPoint from, RoadPoint junction, int lineIn, RoadPoint next, int lineOut,
        Span<Vector3> points, out float radius, out int arcEndIndex)
    {
        traffic.CalcTargetPoint(from, junction, lineIn, out var inStart, out var e);
        traffic.CalcTargetPoint(junction, next, lineOut, out var s, out var outEnd);
        var dIn = Flat(junction.Point - from.Point);
        var dOut = Flat(next.Point - junction.Point);
        int n = 0;
        points[n++] = e - dIn * PathLeadIn;
        points[n++] = e;
        float sin = dIn.Z * dOut.X - dIn.X * dOut.Z; // > 0 turning right
        float cos = Vector3.Dot(dIn, dOut);
        float angle = MathF.Atan2(MathF.Abs(sin), cos);
        var end = e;
        radius = float.PositiveInfinity;
        if (angle > 0.2f)
        {
            var right = new Vector3(dIn.Z, 0f, -dIn.X);
            var side = sin > 0f ? right : -right;
            // How far the lane in, carried on, runs to the (inset) way out: an arc from the lane's end that just
            // touches the way out has tangents that long.
            var w = s - dIn * TurnInset - e;
            float denominator = dIn.X * dOut.Z - dIn.Z * dOut.X;
            float toCorner = MathF.Abs(denominator) > 1e-4f ? (w.X * dOut.Z - w.Z * dOut.X) / denominator : 0f;
            radius = MathF.Max(toCorner / MathF.Tan(angle * 0.5f), MinTurnRadius);
            var centre = e + side * radius;
            for (int i = 1; i <= ArcSteps; i++)
            {
                float phi = angle * i / ArcSteps;
                end = centre - side * (radius * MathF.Cos(phi)) + dIn * (radius * MathF.Sin(phi));
                points[n++] = end;
            }
        }
        arcEndIndex = n - 1;
        // Merge gently, then settle in the lane, but be in it before the next crossing's hold line.
        float along = Vector3.Dot(Vectors.Flat(end - s), dOut);
        float across = Vector3.Distance(Vectors.Flat(end), Vectors.Flat(s + dOut * along));
        float room = RoomAhead(traffic, junction, next, s, dOut);
        float merge = MathF.Max(MathF.Min(along + MathF.Max(PathLeadOut, MergeLength * across), room), along);
        points[n++] = s + dOut * merge;
        float settle = MathF.Min(PathLeadOut, room - merge);
        if (settle > 0.5f) points[n++] = s + dOut * (merge + settle);
        return n;
    }

    /// <summary>
    /// How far down the way out from <paramref name="start"/> a path may run: along the road's through points up to
    /// the next crossroad's hold line, or a dead end.
    /// </summary>
    static float RoomAhead(TrafficManager traffic, RoadPoint junction, RoadPoint next, Vector3 start, Vector3 dOut)
    {
        const float enough = 60f;
        float room = Vector3.Dot(Vectors.Flat(next.Point - start), dOut);
        RoadPoint previous = junction, at = next;
        for (int guard = 0; guard < 16 && at.RoadLinks.Length == 2 && room < enough; guard++)
        {
            var ahead = ReferenceEquals(at.RoadLinks[0].Link, previous) ? at.RoadLinks[1].Link! : at.RoadLinks[0].Link!;
            room += Vector3.Dot(Vectors.Flat(ahead.Point - at.Point), dOut);
            previous = at;
            at = ahead;
        }
        if (at.RoadLinks.Length > 2) room -= (traffic.RoadLineSize + traffic.OffsetFromCrossRoadPoint) * at.LineCount + HoldLine + MinTriggerSize;
        return room;
    }

    static Vector3 Flat(Vector3 v) => v.Flat().Normalized();

    /// <summary>On the way to a crossroad: picks the way out and plans the path to it.</summary>
    void PlanJunction(TrafficManager traffic)
    {
        ClearJunction();
        if (fromPoint == null || toPoint == null || toPoint.RoadLinks.Length <= 2) return;
        RoadPoint from = fromPoint, to = toPoint;
        int l = line;
        traffic.GetNextRoute(ref from, ref to, ref l);
        if (ReferenceEquals(to, fromPoint)) return;
        junction = toPoint;
        approachFrom = fromPoint;
        approachLine = line;
        nextTo = to;
        nextLine = l;
        pathCount = JunctionPath(traffic, fromPoint, toPoint, line, to, l, path, out float radius, out arcEnd);
        turnSpeed = float.IsInfinity(radius) ? float.PositiveInfinity : MathF.Sqrt(radius * TurnGrip);
    }

    void ClearJunction()
    {
        Unclaim();
        junction = null;
        approachFrom = nextTo = null;
        pathCount = 0;
        pathProgress = 0;
        onPath = false;
        junctionHold = false;
    }

    /// <summary>Moves on at the lane's end; the way out of a crossroad was picked on the way in.</summary>
    void NextSegment(TrafficManager traffic)
    {
        if (junction != null && ReferenceEquals(junction, toPoint) && nextTo != null && !onPath)
        {
            fromPoint = toPoint;
            toPoint = nextTo;
            line = nextLine;
            onPath = true;
            Claim();
        }
        else traffic.GetNextRoute(ref fromPoint!, ref toPoint!, ref line);
        traffic.CalcTargetPoint(fromPoint!, toPoint!, line, out startLine, out target);
        // The path out of a crossing runs on past the next point; a crossroad that close comes first.
        if (!onPath || toPoint!.RoadLinks.Length > 2) PlanJunction(traffic);
    }

    /// <summary>
    /// Before the crossing: waits at the hold line while a car already crossing has a path that meets this one, and
    /// joins the cars crossing otherwise. On the path: follows it. Returns the speed cap in m/s (infinite for none).
    /// </summary>
    float Crossing(TrafficManager traffic, Vector3 position, Vector3 forward, ref Vector3 steerDirection, ref float m)
    {
        junctionHold = false;
        if (junction == null || pathCount < 2) return float.PositiveInfinity;
        if (onPath)
        {
            Follow(position, out var aim);
            if (pathProgress >= pathCount - 1)
            {
                ClearJunction();
                if (toPoint != null && toPoint.RoadLinks.Length > 2) PlanJunction(traffic);
                return float.PositiveInfinity;
            }
            steerDirection = Unit(Vectors.Flat(aim - position));
            m = Vector3.Dot(steerDirection, forward);
            return pathProgress < arcEnd ? turnSpeed : float.PositiveInfinity;
        }

        // Along the lane in: how far the centre is from the lane's end, and the nose from the hold line.
        var e = path[1];
        var dIn = Flat(e - path[0]);
        float toEnd = Vector3.Dot(Vectors.Flat(e - position), dIn);
        float toLine = toEnd - NoseReach() - HoldLine;
        float reach = MathF.Max(MathF.Abs(speed) * CollideTriggerSpeedCoef, MinTriggerSize);
        bool committed = toLine < -CommitMargin;
        if (committed) Claim();
        else if (toLine <= reach)
        {
            // A car held by what its box touches does not take its path yet.
            if (roadBlocked) Unclaim();
            else if (claimed || !PathTaken()) Claim();
            else junctionHold = true;
        }
        if (float.IsInfinity(turnSpeed)) return float.PositiveInfinity;
        return MathF.Sqrt(turnSpeed * turnSpeed + 2f * TurnBraking * MathF.Max(toEnd, 0f));
    }

    float NoseReach() => noseOffset.Y + DriverPointAlong();

    // From the car's centre to the driver's point, along the car.
    float DriverPointAlong()
    {
        if (drivableVehicle == null || RootBody == null) return 0f;
        return Vector3.Dot(Transform.Position - RootBody.WorldCenterOfMass, RootBody.Transform.Forward);
    }

    /// <summary>Finds the car's place along the path and the point a little ahead of it to steer for.</summary>
    void Follow(Vector3 position, out Vector3 aim)
    {
        var p = Vectors.Flat(position);
        int best = pathProgress;
        float bestT = 0f, bestD = float.MaxValue;
        for (int i = Math.Max(0, pathProgress - 1); i + 1 < pathCount; i++)
        {
            var a = Vectors.Flat(path[i]);
            var ab = Vectors.Flat(path[i + 1]) - a;
            float t = SegmentT(p, a, ab);
            float d = Vector3.DistanceSquared(p, a + ab * t);
            if (d < bestD) { bestD = d; best = i; bestT = t; }
        }
        pathProgress = best;
        if (best == pathCount - 2 && bestT >= 1f) pathProgress = pathCount - 1;
        // Walk the look-ahead along the path from the nearest point.
        float left = MathF.Max(PathLookAhead, MathF.Abs(speed) * 0.6f);
        var from = Vector3.Lerp(path[best], path[best + 1], bestT);
        for (int i = best + 1; i < pathCount; i++)
        {
            float step = Vector3.Distance(Vectors.Flat(from), Vectors.Flat(path[i]));
            if (step >= left)
            {
                aim = from + (path[i] - from) * (left / step);
                return;
            }
            left -= step;
            from = path[i];
        }
        var last = path[pathCount - 1] - path[pathCount - 2];
        aim = path[pathCount - 1] + Flat(last) * left;
    }

    /// <summary>Whether a car already crossing here has a path that meets this one (cars queued in one lane aside).</summary>
    bool PathTaken()
    {
        var crossing = _crossing.Value;
        for (int i = 0; i < crossing.Count; i++)
        {
            var other = crossing[i];
            if (other == this || !other.IsControlled || !ReferenceEquals(other.junction, junction)) continue;
            if (ReferenceEquals(other.approachFrom, approachFrom) && other.approachLine == approachLine) continue;
            if (PathsMeet(path, 1, pathCount, other.path, Math.Max(1, other.pathProgress), other.pathCount)) return true;
        }
        return false;
    }

    /// <summary>Whether two paths come closer than <see cref="ConflictGap"/>, over their points from the given starts.</summary>
    static bool PathsMeet(ReadOnlySpan<Vector3> a, int aFrom, int aCount, ReadOnlySpan<Vector3> b, int bFrom, int bCount)
    {
        for (int i = aFrom; i + 1 < aCount; i++)
            for (int j = bFrom; j + 1 < bCount; j++)
                if (SegmentDistance(Vectors.Flat(a[i]), Vectors.Flat(a[i + 1]), Vectors.Flat(b[j]), Vectors.Flat(b[j + 1])) < ConflictGap) return true;
        return false;
    }

    static float SegmentDistance(Vector3 p1, Vector3 p2, Vector3 q1, Vector3 q2)
    {
        if (SegmentsCross(p1, p2, q1, q2)) return 0f;
        return MathF.Min(MathF.Min(PointSegment(p1, q1, q2), PointSegment(p2, q1, q2)), MathF.Min(PointSegment(q1, p1, p2), PointSegment(q2, p1, p2)));
    }

    static float PointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        return Vector3.Distance(p, a + ab * SegmentT(p, a, ab));
    }

    /// <summary>Where along the segment from <paramref name="a"/> by <paramref name="ab"/> the point nearest <paramref name="p"/> lies, 0 to 1.</summary>
    static float SegmentT(Vector3 p, Vector3 a, Vector3 ab)
    {
        float len2 = ab.LengthSquared();
        return len2 > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
    }

    static bool SegmentsCross(Vector3 p1, Vector3 p2, Vector3 q1, Vector3 q2)
    {
        static float Side(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
        float d1 = Side(q1, q2, p1), d2 = Side(q1, q2, p2), d3 = Side(p1, p2, q1), d4 = Side(p1, p2, q2);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    void Claim()
    {
        if (claimed) return;
        claimed = true;
        _crossing.Value.Add(this);
    }

    void Unclaim()
    {
        if (!claimed) return;
        claimed = false;
        _crossing.Value.Remove(this);
    }

    protected override void OnDestroy() => ClearJunction();
}
