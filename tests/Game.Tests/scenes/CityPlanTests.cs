/*
 * Checks the generated city plan as plain data: its places, streets, lane graphs, water, bridges,
 * buildings, props and navigation polygons. Most tests read one shared plan made from seed 1,
 * while those that compare seeds or damage a plan generate their own. Expected positions come from
 * the quest points, so that the quests and the city stay in step. Small helpers do the geometry: a
 * shortest-path search along road links, a sampled line for water crossings and a rectangle test
 * for polygons.
 */
using System.Numerics;
using Game.Scenes.City;
using Game.Traffic;

namespace Game.Tests.Scenes;

public class CityPlanTests
{
    /// <summary>
    /// Built once and read by many tests, so no test may change it; one that needs a damaged plan
    /// must generate its own.
    /// </summary>
    static readonly Lazy<CityPlan> Shared = new(() => CityPlan.Generate(1));
    static CityPlan Plan => Shared.Value;

    /// <summary>
    /// Turns the plan into text so that two separately generated plans compare by content, not by
    /// reference. List order counts too. Graph points contribute their position and number of
    /// links, not which points they link to.
    /// </summary>
    static string Fingerprint(CityPlan p)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var b in p.Buildings) sb.Append(b).Append('\n');
        foreach (var o in p.Obstacles) sb.Append(o).Append('\n');
        foreach (var pr in p.Props) sb.Append(pr).Append('\n');
        foreach (var pt in p.RoadGraph) sb.Append(pt.Point).Append(pt.RoadLinks.Length).Append('\n');
        foreach (var pt in p.SidewalkGraph) sb.Append(pt.Point).Append(pt.RoadLinks.Length).Append('\n');
        return sb.ToString();
    }

    [Fact]
    public void SameSeed_SamePlan_OtherSeed_OtherBuildings()
    {
        Assert.Equal(Fingerprint(CityPlan.Generate(42)), Fingerprint(CityPlan.Generate(42)));
        // xUnit compares the two lists element by element, so a single differing building is
        // enough.
        Assert.NotEqual(CityPlan.Generate(1).Buildings, CityPlan.Generate(2).Buildings);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(12345)]
    public void EverySeed_PassesValidation(int seed) => CityPlan.Generate(seed).Validate();

    [Fact]
    public void Bounds_HoldEveryQuestPlace()
    {
        var b = Plan.Bounds;
        // These are the least extents the plan must cover; it may reach further. Race checkpoints
        // are two-dimensional, so their Y is the world's Z in the checks below.
        Assert.True(b.MinX <= -730 && b.MaxX >= 660 && b.MinZ <= -400 && b.MaxZ >= 1050, b.ToString());
        foreach (var c in CityQuestPoints.RaceCheckpoints) Assert.True(b.Contains(c.X, c.Y), c.ToString());
        foreach (var run in CityQuestPoints.JumpRuns)
            foreach (var p in run) Assert.True(b.Contains(p.X, p.Z), p.ToString());
        foreach (var p in Plan.Places) Assert.True(b.Contains(p.Position.X, p.Position.Z), p.Name);
    }

    /// <summary>
    /// Each row names a place as GetPlace knows it and lists the kinds of ground it may stand on. A
    /// renamed place must be renamed here too, or the lookup throws.
    /// </summary>
    public static TheoryData<string, GroundKind[]> PlaceGrounds => new()
    {
        { "HeroStart", [GroundKind.Plaza, GroundKind.Sidewalk, GroundKind.Park] },
        { "Garage", [GroundKind.Plaza] },
        { "ParkedCarA", [GroundKind.Street] },
        { "ParkedCarB", [GroundKind.Street] },
        { "Carlos", [GroundKind.Street] },
        { "Pedro", [GroundKind.Street] },
        { "Winslow", [GroundKind.Plaza, GroundKind.Sidewalk] },
        { "WinslowMeet", [GroundKind.Plaza, GroundKind.Sidewalk] },
        { "James", [GroundKind.Plaza, GroundKind.Sidewalk] },
        { "Vella", [GroundKind.Plaza, GroundKind.Sidewalk, GroundKind.Park] },
        { "TrashCans", [GroundKind.Plaza, GroundKind.Park] },
        { "Hospital", [GroundKind.Plaza] },
        { "Police", [GroundKind.Plaza] },
        { "Port", [GroundKind.Plaza] },
        { "PortCentral", [GroundKind.Plaza] },
        { "PortEast", [GroundKind.Plaza] },
        { "MetroWest", [GroundKind.Plaza] },
        { "MetroEast", [GroundKind.Plaza] },
    };

    [Theory]
    [MemberData(nameof(PlaceGrounds))]
    public void QuestPlaces_StandOnTheirKindOfGround(string name, GroundKind[] allowed)
    {
        var p = Plan.GetPlace(name).Position;
        Assert.Contains(Plan.GroundAt(p.X, p.Z), allowed);
    }

    [Fact]
    public void Places_MatchTheQuestsAndTheCityHasItsServices()
    {
        // The expected start is computed from the quest point and the plan's own offset, so moving
        // either one moves both sides together.
        Assert.Equal(CityQuestPoints.HeroStart + CityPlan.HeroStartFromFirstQuest, Plan.GetPlace("HeroStart").Position);
        // Only X and Z are compared; the garage's height is left open here.
        Assert.Equal(new Vector2(-314.58f, -146.92f), new Vector2(Plan.GetPlace("Garage").Position.X, Plan.GetPlace("Garage").Position.Z));
        Assert.True(Plan.PlacesOf(PlaceKind.MetroStation).Count() >= 2);
        Assert.Single(Plan.PlacesOf(PlaceKind.Hospital));
        Assert.Single(Plan.PlacesOf(PlaceKind.Police));
        Assert.Equal(3, Plan.PlacesOf(PlaceKind.Port).Count());
        Assert.Equal(2, Plan.PlacesOf(PlaceKind.ParkedCar).Count());
        Assert.Contains(Plan.Buildings, b => b.Kind == BuildingKind.Garage && b.Footprint.DistanceTo(-314.58f, -146.92f) < 10f);
        Assert.Throws<KeyNotFoundException>(() => Plan.GetPlace("Nowhere"));
    }

    [Fact]
    public void RaceCheckpoints_LieOnStreets_NextToALanePoint()
    {
        foreach (var c in CityQuestPoints.RaceCheckpoints)
        {
            Assert.Contains(Plan.GroundAt(c.X, c.Y), new[] { GroundKind.Street, GroundKind.Crossing });
            // Measured level, from the checkpoint to the closest point of the road graph, ignoring
            // height.
            float nearest = Plan.RoadGraph.Min(p => Vector2.Distance(new Vector2(p.Point.X, p.Point.Z), c));
            Assert.True(nearest <= 5f, $"{c}: nearest lane point {nearest} m away");
        }
    }

    [Fact]
    public void TheStreetRaces_RunAlongTheRoads_WithoutDetours()
    {
        // Quest 4's course in driving order, back to the start: each leg is a short drive on the road graph.
        Vector2[] course =
        [
            new(-590.88f, -220.31f), new(-586.27f, 22.3f), new(-586.27f, 193.3f), new(-586.27f, 453.6f), new(-587.9f, 708.3f),
            new(-726.1f, 865f), new(-559.3f, 952f), new(-558.9f, 710.7f), new(-390.4f, 632.1f), new(-590.88f, -220.31f),
        ];
        // Ten points make nine legs, and the last one returns to the start.
        for (int i = 0; i + 1 < course.Length; i++)
        {
            var (a, b) = (course[i], course[i + 1]);
            float drive = DrivingDistance(Nearest(a), Nearest(b));
            // Distance along a square street grid, the yardstick for the drive. The first leg is
            // 4.61 m + 242.61 m = 247.22 m, so its drive may be at most 247.22 * 1.3 + 60, about
            // 381 m.
            float blocks = MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y);
            Assert.True(drive <= blocks * 1.3f + 60f, $"{a} -> {b}: {drive} m on the roads for {blocks} m across the blocks");
        }
    }

    /// <summary>
    /// Snaps a position to the closest road point, measured level. The gap between the two is not
    /// part of the driving distance.
    /// </summary>
    static RoadPoint Nearest(Vector2 at) => Plan.RoadGraph.MinBy(p => Vector2.Distance(new Vector2(p.Point.X, p.Point.Z), at))!;

    /// <summary>
    /// Dijkstra's search along the road links, with straight-line lengths in metres. Points are
    /// told apart by reference, so two points at the same position remain separate.
    /// </summary>
    static float DrivingDistance(RoadPoint from, RoadPoint to)
    {
        var best = new Dictionary<RoadPoint, float>(ReferenceEqualityComparer.Instance) { [from] = 0f };
        var queue = new PriorityQueue<RoadPoint, float>();
        queue.Enqueue(from, 0f);
        while (queue.TryDequeue(out var p, out float d))
        {
            // Link lengths are never negative, so the first time the target leaves the queue its
            // distance is the shortest.
            if (ReferenceEquals(p, to)) return d;
            // The queue cannot lower a priority, so a point is queued again when a shorter way
            // turns up. If it was queued at 120 m and later at 90 m, the 120 m entry comes out
            // last and is dropped here.
            if (d > best[p]) continue;
            foreach (var l in p.RoadLinks)
            {
                float nd = d + Vector3.Distance(p.Point, l.Link!.Point);
                if (best.TryGetValue(l.Link, out float old) && old <= nd) continue;
                best[l.Link] = nd;
                queue.Enqueue(l.Link, nd);
            }
        }
        // With no way through, the infinite distance fails the caller's upper limit, so a gap in
        // the roads shows up as a failed leg.
        return float.PositiveInfinity;
    }

    public static TheoryData<string> Graphs => new() { "roads", "sidewalks" };

    static RoadPoint[] Graph(string name) => name == "roads" ? Plan.RoadGraph : Plan.SidewalkGraph;

    [Theory]
    [MemberData(nameof(Graphs))]
    public void LaneGraphs_AreTwoWay_WithoutDeadEnds_AndConnected(string name)
    {
        var graph = Graph(name);
        var all = new HashSet<RoadPoint>(graph, ReferenceEqualityComparer.Instance);
        // The set compares by reference, so a point listed twice in the graph would make it
        // smaller than the array.
        Assert.Equal(graph.Length, all.Count);
        foreach (var p in graph)
        {
            // With a single link, whoever arrives could only turn back the way they came.
            Assert.True(p.RoadLinks.Length >= 2, $"dead end at {p.Point}");
            foreach (var l in p.RoadLinks)
            {
                // A link must lead to a point of the same graph, or walking the links would leave
                // the array.
                Assert.Contains(l.Link!, all);
                Assert.True(l.Link!.HasLinkTo(p), $"{p.Point} -> {l.Link.Point} has no way back");
                Assert.NotSame(p, l.Link);
            }
            // Two links from one point to the same neighbour would shrink the distinct count.
            Assert.Equal(p.RoadLinks.Length, p.RoadLinks.Select(l => l.Link).Distinct(ReferenceEqualityComparer.Instance).Count());
        }

        // Floods the graph from its first point. Every link was shown above to have a way back, so
        // reaching all points from one means each can reach the others.
        var seen = new HashSet<RoadPoint>(ReferenceEqualityComparer.Instance) { graph[0] };
        var queue = new Queue<RoadPoint>([graph[0]]);
        while (queue.Count > 0)
            foreach (var l in queue.Dequeue().RoadLinks)
                if (seen.Add(l.Link!)) queue.Enqueue(l.Link!);
        Assert.Equal(graph.Length, seen.Count);
    }

    [Fact]
    public void RoadGraph_HasTwoLanesAndASpacer_CrossroadsWhereStreetsMeet()
    {
        // Two lanes each way, and one beside the vehicles parked at a kerb (they stand in the outer lane); junctions keep two.
        var stands = Game.Scenes.Vehicles.CityCars.KerbStands(Plan);
        foreach (var p in Plan.RoadGraph)
        {
            // Anything but two lanes must be exactly one, at a point with two links, and thus not
            // a junction, within reach of a parked vehicle.
            if (p.LineCount == 2) continue;
            Assert.Equal(1, p.LineCount);
            Assert.Equal(2, p.RoadLinks.Length);
            Assert.Contains(stands, s => Vector3.Distance(s with { Y = p.Point.Y }, p.Point) <= CityPlan.LanePointSpacing + CityLaneGraphs.StandReach + CityPlan.RoadHalfWidth);
        }
        // Without this the loop above would also pass on a plan that has no narrowed points at
        // all.
        Assert.Contains(Plan.RoadGraph, p => p.LineCount == 1);
        Assert.All(Plan.RoadGraph, p => Assert.All(p.RoadLinks, l => Assert.Equal(CityPlan.SpacerWidth, l.SpacerLineWidth)));
        // Cars heading for a crossing slow to 30 km/h; elsewhere there is no limit.
        Assert.All(Plan.RoadGraph, p => Assert.Equal(p.RoadLinks.Length > 2 ? CityLaneGraphs.CrossingSpeedLimit : RoadPoint.NoSpeedLimit, p.SpeedLimit));
        Assert.All(Plan.SidewalkGraph, p => Assert.All(p.RoadLinks, l => Assert.Equal(0f, l.SpacerLineWidth)));
        // One shared point per junction: four links at a full crossroad, three at a T.
        var full = Plan.Intersections.First(n => n.ArmCount == 4);
        var t = Plan.Intersections.First(n => n.ArmCount == 3);
        // The coordinates are compared exactly, so the junction's road point must take the
        // intersection's position unchanged, with the flat Y as world Z. Single also fails if two
        // points share that place.
        Assert.Equal(4, Plan.RoadGraph.Single(p => p.Point.X == full.Position.X && p.Point.Z == full.Position.Y).RoadLinks.Length);
        Assert.Equal(3, Plan.RoadGraph.Single(p => p.Point.X == t.Position.X && p.Point.Z == t.Position.Y).RoadLinks.Length);
        // Lanes are pulled back LaneWidth × LineCount from crossroads: every segment is longer than its two pull-backs.
        foreach (var p in Plan.RoadGraph)
            foreach (var l in p.RoadLinks)
            {
                // Each end that is a junction takes 6 m: a segment between two junctions must be
                // longer than 12 m, one that touches a single junction longer than 6 m.
                float pull = (p.RoadLinks.Length > 2 ? 6f : 0f) + (l.Link!.RoadLinks.Length > 2 ? 6f : 0f);
                Assert.True(Vector3.Distance(p.Point, l.Link.Point) > pull, $"{p.Point} -> {l.Link.Point} is shorter than its lanes' pull-back");
            }
        // Links stay short enough for lane geometry to follow the street.
        Assert.All(Plan.RoadGraph, p => Assert.All(p.RoadLinks, l => Assert.True(Vector3.Distance(p.Point, l.Link!.Point) <= CityPlan.LanePointSpacing + 0.01f)));
    }

    [Fact]
    public void SidewalkPoints_LieOnSidewalks()
    {
        foreach (var p in Plan.SidewalkGraph)
            Assert.Equal(GroundKind.Sidewalk, Plan.GroundAt(p.Point.X, p.Point.Z));
        foreach (var p in Plan.RoadGraph)
            Assert.Contains(Plan.GroundAt(p.Point.X, p.Point.Z), new[] { GroundKind.Street, GroundKind.Crossing });
    }

    [Fact]
    public void ChannelJumps_FlyOverWater_AndTheSkateParkJumpOverItsFence()
    {
        var runs = CityQuestPoints.JumpRuns;
        // In each run the third point is the take-off and the fourth the landing, so the flight
        // between them is what gets sampled.
        Assert.True(CrossesWater(runs[1][2], runs[1][3]), "quest 10's jump");
        Assert.True(CrossesWater(runs[2][2], runs[2][3]), "quest 11's jump");
        Assert.False(CrossesWater(runs[0][2], runs[0][3]), "quest 9's jump");
        var fence = Plan.Obstacles.Single(o => o.Kind == ObstacleKind.Fence);
        // The landing is passed as the lower bound, so this jump runs towards smaller X, with the
        // fence's centre between its two ends.
        Assert.InRange(fence.Footprint.Center.X, runs[0][3].X, runs[0][2].X);
        Assert.InRange(18.43f, fence.Footprint.MinZ, fence.Footprint.MaxZ);
        Assert.InRange(36f, fence.Footprint.MinZ, fence.Footprint.MaxZ);
        // Landings and take-offs are dry.
        foreach (var run in runs)
            foreach (var p in run) Assert.NotEqual(GroundKind.Water, Plan.GroundAt(p.X, p.Z));
    }

    /// <summary>
    /// Samples 101 evenly spaced points, both ends included, so a 50 m jump is checked every half
    /// metre. Only X and Z matter; the height of the flight plays no part.
    /// </summary>
    bool CrossesWater(Vector3 from, Vector3 to)
    {
        for (int i = 0; i <= 100; i++)
        {
            var p = Vector3.Lerp(from, to, i / 100f);
            if (Plan.GroundAt(p.X, p.Z) == GroundKind.Water) return true;
        }
        return false;
    }

    [Fact]
    public void Springboards_CarryTheCarAtTheQuestHeights()
    {
        // Skips the first point and takes the next two, leaving out the landing, which is checked
        // separately below.
        foreach (var run in CityQuestPoints.JumpRuns)
            foreach (var p in run.Skip(1).Take(2))
            {
                float surface = Plan.SurfaceHeightAt(p.X, p.Z);
                // The quest point may float up to 0.8 m above the surface but must not lie beneath
                // it.
                Assert.InRange(p.Y - surface, 0f, 0.8f);
            }
        // Between the board and the landing there is no board to stand on.
        var skate = CityQuestPoints.JumpRuns[0];
        Assert.Equal(CityPlan.SidewalkHeight, Plan.SurfaceHeightAt(459f + 3f, 32f), 3);
        Assert.Equal(CityPlan.WaterSurfaceHeight, Plan.SurfaceHeightAt(459f, 72f), 3);
        // The landing has a raised surface of its own, more than a metre above ground level.
        Assert.True(Plan.SurfaceHeightAt(skate[3].X, skate[3].Z) > CityPlan.GroundHeight + 1f);
    }

    [Fact]
    public void Bridges_CarryEveryRoadThatMeetsTheChannel()
    {
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(Plan.Bridges);
        foreach (var bridge in Plan.Bridges)
        {
            var c = bridge.Deck.Center;
            Assert.Contains(Plan.GroundAt(c.X, c.Y), new[] { GroundKind.Street, GroundKind.Crossing });
            // Water runs on beneath a deck, so the two lists differ: a deck must overlap a Water
            // rectangle but none of the WaterAreas.
            Assert.Contains(Plan.Water, w => w.Rect.Overlaps(bridge.Deck));
            Assert.DoesNotContain(Plan.WaterAreas, w => w.Rect.Overlaps(bridge.Deck));
        }
        Assert.Contains(Plan.Bridges, b => b.RoadName == "Street -261");
        Assert.Contains(Plan.Bridges, b => b.RoadName == "Avenue 540");
    }

    [Fact]
    public void Buildings_VaryInFootprintAndHeight_WithWallsAlongTheSidewalks()
    {
        // Other kinds, such as the garage, are left out, so they cannot supply the variety that is
        // asked for below.
        var blocks = Plan.Buildings.Where(b => b.Kind is BuildingKind.Block or BuildingKind.Tower).ToList();
        Assert.True(blocks.Count > 300);
        Assert.Contains(blocks, b => b.Height >= 60f);
        Assert.Contains(blocks, b => b.Height < 20f);
        // Widths are rounded to whole metres first, so tiny differences do not pass for variety.
        Assert.True(blocks.Select(b => MathF.Round(b.Footprint.Width)).Distinct().Count() > 10);
        Assert.True(blocks.Select(b => b.Facade).Distinct().Count() > 3);
        Assert.All(Plan.Buildings, b => Assert.True(b.FlatRoof));
        Assert.Contains(Plan.Obstacles, o => o.Kind == ObstacleKind.Low && o.Height < 1f);
        Assert.Contains(Plan.Obstacles, o => o.Kind == ObstacleKind.Medium && o.Height is >= 1f and < 1.5f);
        // Takes the first 200 obstacles other than fences; each must overlap a sidewalk rectangle
        // grown by 1.1 m.
        foreach (var o in Plan.Obstacles.Where(o => o.Kind != ObstacleKind.Fence).Take(200))
            Assert.True(Plan.RoadAreas.Any(a => a.Kind == GroundKind.Sidewalk && a.Rect.Grow(1.1f).Overlaps(o.Footprint)), $"{o} is not along a sidewalk");
        Assert.All(Plan.ZipPoints, z => Assert.True(z.Position.Y >= CityPlan.GroundHeight + 30f));
    }

    [Fact]
    public void StreetProps_StandOnSidewalks_TrafficLightsAtCrossroads()
    {
        // Walks the enum itself, so a newly added kind fails here until the plan places at least
        // one.
        foreach (var kind in Enum.GetValues<PropKind>()) Assert.Contains(Plan.Props, p => p.Kind == kind);
        foreach (var p in Plan.Props)
            Assert.Equal(GroundKind.Sidewalk, Plan.GroundAt(p.Position.X, p.Position.Z));
        // One light for each arm where three or more meet: a crossroad and a T together need
        // seven. Intersections with fewer arms get none.
        int expectedLights = Plan.Intersections.Where(n => n.ArmCount >= 3).Sum(n => n.ArmCount);
        Assert.Equal(expectedLights, Plan.Props.Count(p => p.Kind == PropKind.TrafficLight));
    }

    [Fact]
    public void Validation_NamesEveryFault()
    {
        // A fresh plan, because the test damages it and the shared one must stay intact.
        var plan = CityPlan.Generate(1);
        // Puts a building on the avenue at X = -287, so the message has to name that road.
        plan.Buildings.Add(new Building(RectXZ.Around(-287f, 300f, 5f, 5f), 10f, BuildingKind.Block, FacadeKind.Brick));
        var e = Assert.Throws<InvalidOperationException>(plan.Validate);
        Assert.Contains("Avenue -287", e.Message);

        plan = CityPlan.Generate(1);
        // If no bridge had this name, nothing would be removed and Validate would not throw, so
        // the next line also guards the name.
        plan.Bridges.RemoveAll(b => b.RoadName == "Avenue 400");
        e = Assert.Throws<InvalidOperationException>(plan.Validate);
        Assert.Contains("Avenue 400 meets the channel", e.Message);

        // Both at once: the second is reported too, not hidden behind the first.
        plan.Buildings.Add(new Building(RectXZ.Around(-287f, 300f, 5f, 5f), 10f, BuildingKind.Block, FacadeKind.Brick));
        // The bridge is still missing from the step before, so the added building makes exactly
        // two problems.
        var problems = plan.Problems();
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("Avenue -287"));
        Assert.Contains(problems, p => p.Contains("Avenue 400 meets the channel"));
        // The second problem's text must appear within the exception's message, which shows that
        // Validate passes on more than the first one.
        Assert.Contains(problems[1], Assert.Throws<InvalidOperationException>(plan.Validate).Message);
    }

    [Fact]
    public void NavPolygons_TileTheWalkableGroundWithoutOverlaps()
    {
        var names = Plan.NavPolygons.Select(p => p.Area).Distinct().Order().ToArray();
        Assert.Equal(new[] { "Crossing", "Park", "Sidewalk", "Street", "Water" }, names);
        Assert.All(Plan.NavPolygons, p => Assert.Equal(4, p.Vertices.Length));
        // Reduces each polygon to its bounding rectangle and sorts by left edge, the order the
        // sweep below depends on.
        var rects = Plan.NavPolygons.Select(p => new RectXZ(p.Vertices.Min(v => v.X), p.Vertices.Min(v => v.Z), p.Vertices.Max(v => v.X), p.Vertices.Max(v => v.Z)))
            .OrderBy(r => r.MinX).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            Assert.False(rects[i].IsEmpty);
            // Once a rectangle starts at or beyond this one's right edge, so do all later ones,
            // and the scan can stop. One spanning X 0 to 10 is compared with those starting at 4
            // and 9, but not with one starting at 10.
            for (int j = i + 1; j < rects.Length && rects[j].MinX < rects[i].MaxX; j++)
                if (rects[i].Overlaps(rects[j])) Assert.Fail($"{rects[i]} overlaps {rects[j]}");
        }
        // Every sidewalk lane point stands on a sidewalk polygon, every road lane point on a street or crossing polygon.
        foreach (var p in Plan.SidewalkGraph.Take(300))
            Assert.Contains(Plan.NavPolygons, n => n.Area == "Sidewalk" && Inside(n, p.Point));
        foreach (var p in Plan.RoadGraph.Take(300))
            Assert.Contains(Plan.NavPolygons, n => n.Area is "Street" or "Crossing" && Inside(n, p.Point));
    }

    /// <summary>
    /// Tests against the polygon's bounds in X and Z, edges included and height ignored; this is
    /// exact only for rectangles aligned with the axes.
    /// </summary>
    static bool Inside(NavAreaPolygon n, Vector3 p)
        => p.X >= n.Vertices.Min(v => v.X) && p.X <= n.Vertices.Max(v => v.X) && p.Z >= n.Vertices.Min(v => v.Z) && p.Z <= n.Vertices.Max(v => v.Z);
}
