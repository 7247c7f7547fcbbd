/*
 * Checks the traffic manager's geometry and routing on small road graphs, and its loading of
 * graphs from text or scene nodes. The constructor sets up a host, a sector grid and a manager,
 * and Dispose closes the host after the test. Geometry and route tests build points with P, Link
 * and Chain and pass them straight to the manager. Loading tests fill in the manager's fields
 * first and then run one frame, after which Awaked tells whether the graphs were accepted.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Tests.City;

/// <summary>The lane geometry, routes, nearest points and loading of the traffic manager's graphs.</summary>
public sealed class LaneGraphTests : IDisposable
{
    /// <summary>
    /// Allowed distance between an expected and a computed position, in metres; it absorbs float
    /// rounding from normalised directions and square roots.
    /// </summary>
    const float Eps = 1e-4f;
    readonly HeadlessHost _host = new();
    readonly TrafficManager _traffic;

    public LaneGraphTests()
    {
        // Four 100 m sectors a side round the origin: the grid spans -200 … 200.
        var sectors = new GameObject("Sectors", active: false).AddComponent<SectorManager>();
        sectors.SectorLineCount = 4;
        sectors.SectorSize = 100f;
        sectors.GameObject.SetActive(true);
        _traffic = new GameObject("Traffic").AddComponent<TrafficManager>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A point on the ground, y = 0, so a height of 0.5 in a result can come from the manager
    /// alone. It starts without links.
    /// </summary>
    static RoadPoint P(float x, float z, int lines = 2) => new(new Vector3(x, 0f, z), lines);

    /// <summary>
    /// Joins the points both ways with the same spacer. The arrays are replaced by longer ones, so
    /// further calls on a point add arms to it, which is how the junctions below are made.
    /// </summary>
    static void Link(RoadPoint a, RoadPoint b, float spacer = 0f)
    {
        a.RoadLinks = [.. a.RoadLinks, new RoadLink(b, spacer)];
        b.RoadLinks = [.. b.RoadLinks, new RoadLink(a, spacer)];
    }

    /// <summary>
    /// Links neighbours along the list and leaves the two ends with a single link, so the ends are
    /// dead ends and the inner points through points.
    /// </summary>
    static RoadPoint[] Chain(float spacer, params RoadPoint[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++) Link(points[i], points[i + 1], spacer);
        return points;
    }

    /// <summary>
    /// Compares by distance and not by exact equality, and reports both vectors on failure.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    public void OnAStraightRoad_LaneKLiesOnTheRight_BeyondTheSpacer_AndKeepsItsNumber(int line, float spacer)
    {
        // Five points, so that the segments measured, 1 to 2 and 3 to 2, touch neither end of the
        // road.
        var road = Chain(spacer, P(0, 0), P(20, 0), P(40, 0), P(60, 0), P(80, 0));
        // The lane's middle lies half a lane inside its own strip. With lanes 3 m wide, lane 2
        // beyond a spacer of 1 gives 1 + 1.5 * 3 = 5.5 m.
        float offset = spacer + (line - 0.5f) * _traffic.RoadLineSize;

        // Driving +x the right hand is -z; back the other way it is +z.
        _traffic.CalcTargetPoint(road[1], road[2], line, out var start, out var end);
        Near(new Vector3(20f, 0.5f, -offset), start);
        Near(new Vector3(40f, 0.5f, -offset), end);
        _traffic.CalcTargetPoint(road[3], road[2], line, out start, out end);
        Near(new Vector3(60f, 0.5f, offset), start);
        Near(new Vector3(40f, 0.5f, offset), end);

        // Along a plain road the route goes on and the lane number stays.
        var (from, to, l) = (road[1], road[2], line);
        // The three values go in by reference and come out as the next segment: from 1 to 2 it
        // moves on to 2 to 3.
        _traffic.GetNextRoute(ref from, ref to, ref l);
        Assert.Same(road[2], from);
        Assert.Same(road[3], to);
        Assert.Equal(line, l);

        // Sidewalk lanes use the sidewalk width and are not raised.
        _traffic.CalcTargetSidewalkPoint(road[1], road[2], line, out start, out _);
        Near(new Vector3(20f, 0f, -(spacer + (line - 0.5f) * _traffic.SideWalkLineSize)), start);
    }

    [Fact]
    public void AtATwoLaneCrossroad_LanesStopSixMetresShort_PlusTheExtraPullBack()
    {
        // Four arms make the origin a junction. The extra point beyond the first arm turns that
        // arm into a through point, which the last check needs.
        var cross = P(0, 0);
        var arms = new[] { P(-30, 0), P(30, 0), P(0, -30), P(0, 30) };
        foreach (var arm in arms) Link(cross, arm);
        var beyond = P(-60, 0);
        Link(arms[0], beyond);

        _traffic.CalcTargetPoint(arms[0], cross, 1, out _, out var end);
        // Two lanes of 3 m make the 6 m held back from the centre; the sideways 1.5 is the middle
        // of lane 1 without a spacer.
        Near(new Vector3(-6f, 0.5f, -1.5f), end);
        _traffic.CalcTargetPoint(cross, arms[1], 1, out var start, out _);
        Near(new Vector3(6f, 0.5f, -1.5f), start);

        // A value of 1 moves the stop from 6 m to 8 m before the centre, so the extra counts
        // double here.
        _traffic.OffsetFromCrossRoadPoint = 1f;
        _traffic.CalcTargetPoint(arms[0], cross, 1, out _, out end);
        Near(new Vector3(-8f, 0.5f, -1.5f), end);
        // The arm has two links and is no junction, so nothing is pulled back there, even with the
        // extra set.
        Assert.Equal(Vector3.Zero, _traffic.CrossRoadShift(arms[0], Vector3.UnitX, 3f));
    }

    [Fact]
    public void ARightAngleBend_WidensTheLanePartOfTheOffset_ByRootTwo_NotTheSpacer()
    {
        const float spacer = 1f;
        var bend = Chain(spacer, P(0, -20), P(0, 0), P(20, 0));
        var normal = _traffic.LineNormal(bend[1], bend[0], out float radius);
        // At a right angle the two roads meet the bisector at 45 degrees, and 1 / cos 45° is the
        // root of 2, compared to four decimals.
        Assert.Equal(MathF.Sqrt(2f), radius, 4);
        // Up the road (+z) and right (+x): the normal at the bend points left along the bisector.
        Near(Vector3.Normalize(new Vector3(-1f, 0f, 1f)), normal);

        _traffic.CalcTargetPoint(bend[0], bend[1], 1, out _, out var end);
        // 1 + 1.414 * 1.5 is about 3.12 m along the bisector. The widening puts the lane part 1.5
        // m from the middle of both roads, so the lane keeps its width through the bend.
        float along = spacer + MathF.Sqrt(2f) * 0.5f * _traffic.RoadLineSize;
        Near(bend[1].Point - normal * along + new Vector3(0f, 0.5f, 0f), end);

        // Straight through and at an end the radius is 1.
        var straight = Chain(0f, P(0, 0), P(10, 0), P(20, 0));
        _traffic.LineNormal(straight[1], straight[0], out radius);
        Assert.Equal(1f, radius);
        // The start of the chain has one neighbour and so no angle to widen for.
        _traffic.LineNormal(straight[0], straight[1], out radius);
        Assert.Equal(1f, radius);
    }

    [Theory]
    [InlineData(true, true, 1.5f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 2f)]
    [InlineData(false, false, 0f)]
    public void TheSpacer_IsTheMeanOfBothWays_OrTheOneThatExists(bool there, bool back, float expected)
    {
        var a = P(0, 0);
        var b = P(10, 0);
        // The ways carry different widths, 1 there and 2 back, so the result shows which were
        // used: both give (1 + 2) / 2 = 1.5, one alone gives its own, none gives 0.
        if (there) a.RoadLinks = [new RoadLink(b, 1f)];
        if (back) b.RoadLinks = [new RoadLink(a, 2f)];
        Assert.Equal(expected, _traffic.CalculateSpacerLineWidth(a, b));
        // Asked of the point itself, the width follows its own link alone and ignores the way
        // back.
        Assert.Equal(there ? 1f : 0f, a.GetSpaceLineWidthToNode(b));
    }

    [Fact]
    public void Routes_TurnBackOnlyAtADeadEnd_AndPickALaneAfreshAtJunctionsAndWiderRoads()
    {
        var road = Chain(0f, P(0, 0), P(20, 0), P(40, 0));
        // The route runs into the end of the road, whose single link leads back, so turning round
        // is the one way on.
        var (from, to, line) = (road[1], road[2], 2);
        _traffic.GetNextRoute(ref from, ref to, ref line);
        Assert.Same(road[2], from);
        Assert.Same(road[1], to);

        // Into a junction of four one-lane arms from a through point: never straight back, lane within the arm's.
        var cross = P(100, 0, 1);
        var arms = new[] { P(70, 0, 1), P(130, 0, 1), P(100, -30, 1), P(100, 30, 1) };
        foreach (var arm in arms) Link(cross, arm);
        // Gives the arrival arm a second link, so it is a through point and not a dead end.
        Link(arms[0], P(40, 0, 1));
        var seen = new HashSet<RoadPoint>(ReferenceEqualityComparer.Instance);
        // The next arm is drawn at random, so many rounds are run: finding all three other arms is
        // then practically certain, and going straight back would show up.
        for (int i = 0; i < 200; i++)
        {
            (from, to, line) = (arms[0], cross, 1);
            _traffic.GetNextRoute(ref from, ref to, ref line);
            Assert.NotSame(arms[0], to);
            Assert.Equal(1, line);
            seen.Add(to);
        }
        Assert.Equal(3, seen.Count);

        // From a one-lane road onto a two-lane one: either lane.
        var wide = Chain(0f, P(100, 60, 2), P(100, 90, 2));
        // The last arm now has two links, so coming from the crossing there is a single way on,
        // and the random part left is the lane.
        Link(arms[3], wide[0]);
        var lanes = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            (from, to, line) = (cross, arms[3], 1);
            _traffic.GetNextRoute(ref from, ref to, ref line);
            Assert.Same(wide[0], to);
            lanes.Add(line);
        }
        // Both lanes have to turn up within the hundred rounds: on entering a wider road the old
        // lane number 1 is not simply kept.
        Assert.Equal(new HashSet<int> { 1, 2 }, lanes);
    }

    [Fact]
    public void BestDestination_IsTheOnlyLink_ARandomOne_OrNoneWithoutLinks()
    {
        var road = Chain(0f, P(0, 0), P(20, 0), P(40, 0));
        Assert.Same(road[1], _traffic.BestDestinationPoint(road[0]));
        var seen = new HashSet<RoadPoint>(ReferenceEqualityComparer.Instance);
        // Fifty draws at the middle point have to give both neighbours; a start with one link
        // always gives that one.
        for (int i = 0; i < 50; i++) seen.Add(_traffic.BestDestinationPoint(road[1])!);
        Assert.Equal(2, seen.Count);
        Assert.Null(_traffic.BestDestinationPoint(P(0, 0)));
    }

    [Fact]
    public void NearestPoints_FirstOfEqualsWins_AndTheSectorSearchStaysInItsSector()
    {
        var walks = new[] { P(10, 0), P(-10, 0), P(120, 0), P(300, 0) };
        // The list is created and handed over in the same call, so the manager's own list is the
        // one being filled. The roads stay empty, which is why the road search below finds
        // nothing.
        _traffic.AddPoints(walks, _traffic.sectorToSidewalkPoints, _traffic.listPointsSidewalk = new());
        // The points at 10 and -10 are equally far from the origin; the first in the array is
        // kept.
        Assert.Same(walks[0], _traffic.FindClosestPedestrianPointFullSearch(Vector3.Zero));
        Assert.Null(_traffic.FindClosestRoadPointFullSearch(Vector3.Zero));

        // At x = 95 the point at 120 is nearer, but it lies in the next sector.
        Assert.Same(walks[2], _traffic.FindClosestPedestrianPointFullSearch(new Vector3(95f, 0f, 0f)));
        // From x = 95 the point at 120 is 25 m away and the one at 10 is 85 m away, but the sector
        // border at 100 lies between, so the quick search answers with the farther one. A sector
        // without points gives null.
        Assert.Same(walks[0], _traffic.FindClosestPedestrianPoint(new Vector3(95f, 0f, 0f)));
        Assert.Null(_traffic.FindClosestPedestrianPoint(new Vector3(150f, 0f, 150f)));

        // Off the grid: sector -1.
        Assert.Same(walks[3], Assert.Single(_traffic.sectorToSidewalkPoints[-1]));
    }

    /// <summary>
    /// The second point is defined inside the first one's link and merely referred to in its own
    /// slot, so a reader that copied instead of sharing would yield three points.
    /// </summary>
    const string TwoPointMap = """
        {"$type":"Game.Traffic.RoadPoint[]","$content":[
          {"$id":"1","Point":{"x":0,"y":0,"z":0},"LineCount":1,"RoadLinks":[
            {"Link":{"$id":"2","Point":{"x":30,"y":0,"z":0},"LineCount":1,"RoadLinks":[{"Link":{"$ref":"1"}}]}}]},
          {"$ref":"2"}
        ]}
        """;

    [Fact]
    public void TheGraphs_LoadFromTheirTexts_OnlyWhenAllowed_AndAReferencedPointIsOnePoint()
    {
        _traffic.SerializedMapForVehicle = new TextAsset("Roads", TwoPointMap);
        _traffic.SerializedMapForPedestrian = new TextAsset("Walks", TwoPointMap);
        // Both texts are given but just the vehicles are allowed, so the sidewalk list has to stay
        // empty although its text is readable.
        _traffic.AllowTraffic = true;
        _host.Frame();

        Assert.True(_traffic.Awaked);
        var roads = _traffic.listRoadPoints!;
        Assert.Equal(2, roads.Count);
        Assert.Empty(_traffic.listPointsSidewalk!);
        Assert.Null(_traffic.FindClosestPedestrianPointFullSearch(Vector3.Zero));
        // A car coming back along the link meets the same record it left.
        var (from, to, line) = (roads[0], roads[1], 1);
        // The second point has one link, back to the first. Assert.Same then shows that the
        // reference in the text became the very record in the list.
        _traffic.GetNextRoute(ref from, ref to, ref line);
        Assert.Same(roads[0], to);
        // Points at x = 0 and 30 lie in the same sector, so there is a single key and it holds
        // both; Single would throw on more.
        Assert.Equal(2, _traffic.sectorToRoadPoints[_traffic.sectorToRoadPoints.Keys.Single()].Count);
    }

    [Fact]
    public void SceneNodes_StandInForTheText_WhenAskedTo()
    {
        var a = new GameObject("A").AddComponent<RoadPointNode>();
        var b = new GameObject("B").AddComponent<RoadPointNode>();
        b.Transform.Position = new Vector3(0f, 0f, 25f);
        // Called after the move, so that the record takes the node's new position; the search from
        // z = 20 below then finds it 5 m away.
        b.AsignPoint();
        a.Record.LineCount = b.Record.LineCount = 1;
        var link = a.GameObject.AddComponent<RoadLinkNode>();
        link.Asign();
        // The link node sits on A's own object, and assigning it yields a link to A's record with
        // a width of 1.
        Assert.Same(a.Record, link.Record.Link);
        Assert.Equal(1f, link.Record.SpacerLineWidth);
        Link(a.Record, b.Record);
        _traffic.useRoadPoints = true;
        _traffic.roadPointList = [a, b];
        // This text could not yield any points, so the point found below has to come from the
        // nodes.
        _traffic.SerializedMapForVehicle = new TextAsset("Ignored", "not json");
        _host.Frame();

        Assert.True(_traffic.Awaked);
        Assert.Same(b.Record, _traffic.FindClosestRoadPointFullSearch(new Vector3(0f, 0f, 20f)));
    }

    [Theory]
    [InlineData("", "not a lane graph")]
    [InlineData("{not json", "not a lane graph")]
    [InlineData("""{"$content":[1,2],"$type":"System.Int32[]"}""", "another root type")]
    public void AMapThatIsNoLaneGraph_KeepsTheManagerAsleep(string text, string message)
    {
        // Unreadable text and a readable text of another type log different messages, but both
        // leave the manager asleep after the frame.
        _host.ExpectLog(TrafficManager.LogTag, message);
        _traffic.SerializedMapForPedestrian = new TextAsset("Walks", text);
        _traffic.AllowCivilians = true;
        _host.Frame();
        Assert.False(_traffic.Awaked);
    }

    [Fact]
    public void BrokenPoints_AreOneContentError_AndRoutingThroughThemNeverFails()
    {
        // The broken ones are the second point, with no links and no lane count, the third, with
        // no lanes and a null link, and the last, with no links. The third has two faults but
        // counts once, which makes 3.
        const string map = """
            {"$type":"Game.Traffic.RoadPoint[]","$content":[
              {"$id":"1","Point":{"x":0,"y":0,"z":0},"LineCount":1,"RoadLinks":[
                {"Link":{"$id":"2","Point":{"x":30,"y":0,"z":0},"RoadLinks":[]}},
                {"Link":{"$id":"3","Point":{"x":0,"y":0,"z":30},"LineCount":0,"RoadLinks":[{"Link":{"$ref":"1"}},{"Link":null}]}}]},
              {"$ref":"2"}, {"$ref":"3"}, {"Point":{"x":9,"y":0,"z":9},"LineCount":2}
            ]}
            """;
        _host.ExpectLog(TrafficManager.LogTag, "vehicle lane graph has 3 broken point(s)");
        _traffic.SerializedMapForVehicle = new TextAsset("Roads", map);
        _traffic.AllowTraffic = true;
        _host.Frame();
        Assert.True(_traffic.Awaked);
        // The three broken points share one warning, and the manager still wakes.
        Assert.Single(_host.Warnings);

        var points = _traffic.listRoadPoints!;
        // The null link is taken out on loading, which leaves the third point with its link back
        // to the first.
        Assert.Single(points[2].RoadLinks);
        // Into a point with no way out the route turns back; a lane count of 0 still leaves lane 1.
        var (from, to, line) = (points[0], points[1], 1);
        _traffic.GetNextRoute(ref from, ref to, ref line);
        Assert.Same(points[0], to);
        (from, to, line) = (points[0], points[2], 1);
        _traffic.GetNextRoute(ref from, ref to, ref line);
        Assert.Same(points[0], to);
        Assert.Equal(1, line);
        // A point that never had links gives null here, so a caller has to expect no destination
        // even after a successful load.
        Assert.Null(_traffic.BestDestinationPoint(points[3]));
    }
}
