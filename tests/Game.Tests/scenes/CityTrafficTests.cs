/*
 * Runs the city scene in a headless host and checks its traffic in two ways. The geometric tests
 * take the road and sidewalk graphs from the TrafficManager, compute lanes and junction paths, and
 * measure them on the XZ plane against segments, parked vehicles and kerb rectangles, using the
 * static distance helpers. The spawning tests let the simulation run, then look at what the
 * manager put into its lists. TrafficManager and GameScene are reached through statics, so a scene
 * has to be loaded through the host before either is read.
 */
using System.Numerics;
using Engine.Hosting;
using Game.Scenes;
using Game.Scenes.City;
using Game.Scenes.Traffic;
using Game.Scenes.Vehicles;
using Game.Traffic;

namespace Game.Tests.Scenes;

public sealed class CityTrafficTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheCitysManager_LoadsBothGraphsWhole_AndEveryLaneRunsForwardAlongItsSegment()
    {
        _host.LoadScene(GameScene.SceneName);
        _host.Frames(2);
        var traffic = TrafficManager.Instance;
        var plan = GameScene.Plan;
        Assert.True(traffic.Awaked);
        Assert.Equal(plan.RoadGraph.Length, traffic.listRoadPoints!.Count);
        Assert.Equal(plan.SidewalkGraph.Length, traffic.listPointsSidewalk!.Count);
        Assert.DoesNotContain(-1, traffic.sectorToRoadPoints.Keys);

        // Pulled back from crossings, a lane still starts before it ends: no segment is shorter than its pull-backs.
        foreach (var (points, sidewalk) in new[] { (traffic.listRoadPoints!, false), (traffic.listPointsSidewalk!, true) })
            foreach (var from in points)
                foreach (var link in from.RoadLinks)
                    for (int line = 1; line <= from.LineCount; line++)
                    {
                        // The link gives the direction: the same two points are measured again
                        // from the other end when that point links back.
                        var to = link.Link!;
                        Vector3 s, e;
                        if (sidewalk) traffic.CalcTargetSidewalkPoint(from, to, line, out s, out e);
                        else traffic.CalcTargetPoint(from, to, line, out s, out e);
                        // Signed length of the lane along the segment's direction. On a 10 m
                        // segment, pull-backs of 3 m at each end leave 7 - 3 = 4, while 6 m at
                        // each end would give 4 - 6 = -2, a lane running backwards, which a plain
                        // distance would report as 2.
                        float along = Vector3.Dot(e - s, Vector3.Normalize(to.Point - from.Point));
                        Assert.True(along > 0.5f, $"lane {line} from {from.Point} to {to.Point} runs {along} m");
                    }
        Assert.Empty(_host.Warnings);
    }

    [Fact]
    public void NoLaneACarMayTake_RunsIntoAVehicleParkedAtTheKerb()
    {
        _host.LoadScene(GameScene.SceneName);
        _host.Frames(2);
        var traffic = TrafficManager.Instance;
        var parked = new List<Vector3>();
        foreach (var point in Engine.EngineObject.FindObjectsOfType<Game.GlobalComponent.ObjectRespawner>(includeInactive: true))
        {
            var p = point.Transform.Position;
            // Only respawners whose prefab is a drivable vehicle count, and only those less than
            // half a metre above sidewalk level, so a vehicle placed higher up, out of reach of
            // the lanes, is left out.
            if (point.ObjectPrefab?.GetComponent<Game.Vehicle.DrivableVehicle>() != null && p.Y < CityPlan.SidewalkHeight + 0.5f) parked.Add(p);
        }
        // Without this floor the loops below would pass on an empty list and prove nothing.
        Assert.True(parked.Count >= 8, $"{parked.Count} vehicles parked on the ground");

        // Two cars' half widths and a little room: a car held behind a parked one in its lane waits for good.
        const float clearance = 2f;
        foreach (var from in traffic.listRoadPoints!)
            foreach (var link in from.RoadLinks)
            {
                // A car keeps a lane no higher than the segment's end allows, or starts there in any of its start's lanes.
                var to = link.Link!;
                // The larger of both counts covers both cases: from a one-lane point to a
                // three-lane point, lanes 1 to 3 are measured.
                for (int line = 1; line <= Math.Max(from.LineCount, to.LineCount); line++)
                {
                    traffic.CalcTargetPoint(from, to, line, out var s, out var e);
                    foreach (var p in parked)
                    {
                        float d = DistanceToSegmentXZ(p, s, e);
                        Assert.True(d >= clearance, $"lane {line} from {from.Point} to {to.Point} passes {d:F2} m from the vehicle parked at {p}");
                    }
                }
            }
        Assert.Empty(_host.Warnings);
    }

    [Fact]
    public void EveryPathThroughACrossing_KeepsTheWidestCarOffTheKerbs()
    {
        _host.LoadScene(GameScene.SceneName);
        _host.Frames(2);
        var traffic = TrafficManager.Instance;
        var kerbs = GameScene.Plan.RoadAreas.Where(a => a.Kind == GroundKind.Sidewalk).Select(a => a.Rect).ToList();
        // Half the widest traffic car and a little room; the corners' light poles stand on the kerb.
        float clearance = CarModels.Kinds.Where(k => CityTraffic.CivilianCars.Contains(k.Name)).Max(k => k.Width) * 0.5f + 0.2f;
        // One buffer serves every path. Entries from n on may be left from an earlier, longer path
        // and must not be read.
        var points = new Vector3[Game.Vehicle.TrafficDriver.MaxPathPoints];
        int paths = 0;
        foreach (var junction in traffic.listRoadPoints!)
        {
            // A point with one or two links is an end or a bend of a road, not a crossing.
            if (junction.RoadLinks.Length <= 2) continue;
            // Keeps the innermost loop short. A kerb 50 m or more from the junction point is never
            // measured, so this radius has to stay larger than the reach of a path plus the
            // clearance.
            var near = kerbs.Where(r => RectDistance(r, junction.Point) < 50f).ToList();
            foreach (var inLink in junction.RoadLinks)
                foreach (var outLink in junction.RoadLinks)
                {
                    RoadPoint from = inLink.Link!, next = outLink.Link!;
                    // Turning back to the point the car came from is not a path through the
                    // crossing.
                    if (ReferenceEquals(from, next)) continue;
                    for (int lineIn = 1; lineIn <= junction.LineCount; lineIn++)
                        for (int lineOut = 1; lineOut <= next.LineCount; lineOut++)
                        {
                            // Fills the buffer and returns how many points it used.
                            int n = Game.Vehicle.TrafficDriver.JunctionPath(traffic, from, junction, lineIn, next, lineOut, points, out _, out _);
                            paths++;
                            // Starts at 1, so the piece from point 0 to point 1 is not measured.
                            // With n = 5 the pieces are 1-2, 2-3 and 3-4; a path of two points has
                            // none.
                            for (int i = 1; i + 1 < n; i++)
                                foreach (var r in near)
                                {
                                    float d = SegmentRectDistance(points[i], points[i + 1], r);
                                    Assert.True(d >= clearance, $"from {from.Point} lane {lineIn} through {junction.Point} to {next.Point} lane {lineOut}: {d:F2} m from the kerb {r}");
                                }
                        }
                }
        }
        // Guards against a pass on too few junctions or lanes. It counts paths, not measured
        // pieces.
        Assert.True(paths > 1000, $"{paths} paths");
        Assert.Empty(_host.Warnings);
    }

    /// <summary>
    /// Takes the overshoot past the rectangle on each axis, zero where the point lies within its
    /// range, and the length of the two. For X 0..10 and Z 0..5, the point (13, 9) overshoots by 3
    /// and 4 and is 5 away; a point inside gives 0. Height is ignored.
    /// </summary>
    static float RectDistance(RectXZ r, Vector3 p) =>
        new Vector2(MathF.Max(0f, MathF.Max(r.MinX - p.X, p.X - r.MaxX)), MathF.Max(0f, MathF.Max(r.MinZ - p.Z, p.Z - r.MaxZ))).Length();

    // Apart, the nearest pair is an end of the segment and the rectangle, or a corner of the rectangle and the segment.
    static float SegmentRectDistance(Vector3 a, Vector3 b, RectXZ r)
    {
        // Has to come first, since ends and corners alone miss a segment that cuts through. For a
        // 10 by 10 square from the origin, a segment from (-5, 5) to (15, 5) has its ends and the
        // corners all 5 away, yet the distance is 0.
        if (SegmentEntersRect(a, b, r)) return 0f;
        float best = MathF.Min(RectDistance(r, a), RectDistance(r, b));
        foreach (var (x, z) in new[] { (r.MinX, r.MinZ), (r.MinX, r.MaxZ), (r.MaxX, r.MinZ), (r.MaxX, r.MaxZ) })
            best = MathF.Min(best, DistanceToSegmentXZ(new Vector3(x, 0f, z), a, b));
        return best;
    }

    /// <summary>
    /// Clips the segment against the four sides in turn (Liang-Barsky). The stretch t0..t1 is what
    /// is still inside, as fractions of the way from a to b; once it is empty the segment misses.
    /// Touching a side or corner counts as entering, because t0 == t1 passes.
    /// </summary>
    static bool SegmentEntersRect(Vector3 a, Vector3 b, RectXZ r)
    {
        float t0 = 0f, t1 = 1f, dx = b.X - a.X, dz = b.Z - a.Z;
        // For each side, p is the movement outward across it and q the room left at a. With X
        // running from -5 to 15 and the rectangle from 0 to 10, the low side gives -5 / -20 = 0.25
        // and the high side 15 / 20 = 0.75.
        foreach (var (p, q) in new[] { (-dx, a.X - r.MinX), (dx, r.MaxX - a.X), (-dz, a.Z - r.MinZ), (dz, r.MaxZ - a.Z) })
        {
            // Running parallel to this side, the segment never crosses it: it is outside all along
            // when q is negative, otherwise this side sets no limit. This also keeps the division
            // below away from zero.
            if (MathF.Abs(p) < 1e-9f) { if (q < 0f) return false; continue; }
            float t = q / p;
            // A negative p means coming in across the side, which can only raise the start; a
            // positive one means going out, which can only lower the end.
            if (p < 0f) t0 = MathF.Max(t0, t); else t1 = MathF.Min(t1, t);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps to the ends. From (0, 0) to (10, 0), the
    /// point (13, 4) projects to 1.3, is clamped to 1 and lies 5 from the end.
    /// </summary>
    static float DistanceToSegmentXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        // The floor under the squared length lets a zero-length segment through: t becomes 0 and
        // the result is the distance to a.
        float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(ap, ab * t);
    }

    [Fact]
    public void TheStreetsFill_WithCarsOnTheRoadsAndPedestriansOnTheSidewalks()
    {
        _host.PlayCity();
        var traffic = TrafficManager.Instance;
        _host.Seconds(12f);
        var plan = GameScene.Plan;
        Assert.InRange(traffic.currentVehicleCount, 8, CityTraffic.MaxCountVehicles);
        Assert.InRange(traffic.currentPedestrianCount, 8, CityTraffic.MaxCountPedestrians);
        foreach (var car in traffic.spawnedVehicle)
        {
            var p = car.Transform.Position;
            // Crossings are shared ground, so they are allowed here and for the pedestrians below.
            Assert.Contains(plan.GroundAt(p.X, p.Z), new[] { GroundKind.Street, GroundKind.Crossing });
            Assert.NotNull(car.GetComponentInChildren<Game.Vehicle.TrafficDriver>());
        }
        foreach (var npc in traffic.spawnedNpcs)
        {
            var p = npc.Transform.Position;
            Assert.Contains(plan.GroundAt(p.X, p.Z), new[] { GroundKind.Sidewalk, GroundKind.Crossing });
        }
        Assert.Empty(_host.Warnings);
    }

    [Theory]
    [InlineData(-2f, "PoliceCar")]
    [InlineData(-10f, "PoliceTank")]
    public void WantedStars_BringTheCitysPoliceCar_AndTheTankAtFive(float police, string car)
    {
        _host.PlayCity();
        var traffic = TrafficManager.Instance;
        var factions = Game.GlobalComponent.FactionsManager.Instance;
        // The call takes a change, so the target has the present value subtracted: with 1 at
        // present, a target of -2 passes -3.
        factions.ChangePlayerRelations(Game.GlobalComponent.Faction.Police, police - factions.GetPlayerRelationsValue(Game.GlobalComponent.Faction.Police));
        _host.Until(() => traffic.currentCopsVehicleCount > 0, 600);
        // The Autopilot component tells the police vehicle from the civilian traffic in the same
        // list. Single also fails the test if two have come.
        var cop = traffic.spawnedVehicle.Single(v => v.GetComponentInChildren<Autopilot>() != null);
        Assert.Equal(car, Game.GlobalComponent.PoolManager.Instance.PrefabOf(cop)!.Name);
        Assert.Equal(Game.GlobalComponent.Faction.Police, cop.GetVehicleStatus()!.Faction);
        Assert.True(cop.GetComponentInChildren<Game.Vehicle.DummyDriver>()!.HaveDriver);
        Assert.Empty(_host.Warnings);
    }

    [Fact]
    public void RobotCars_ComeAroundTheFastSpawnParks()
    {
        _host.PlayCity();
        var traffic = TrafficManager.Instance;
        var area = Engine.EngineObject.FindObjectsOfType<FastSpawnArea>().First();
        var hero = Game.Character.PlayerManager.Instance!.Player!;
        // Just inside the park's edge, where the lanes of its street lie within the spawning reach.
        var box = area.GetComponent<Engine.BoxCollider>()!;
        // Half the box's width less 4 m, towards lower X: in a box 60 m wide the hero stands 26 m
        // from the area's position.
        var at = area.Transform.Position - new System.Numerics.Vector3(box.Size.X / 2f - 4f, 0f, 0f);
        hero.Transform.Position = new System.Numerics.Vector3(at.X, GameScene.Plan.SurfaceHeightAt(at.X, at.Z) + 0.2f, at.Z);
        _host.Until(() => traffic.currentTransformersCount > 0, 900);
        var robot = traffic.spawnedVehicle.First(v => v.GetComponentInChildren<TransformerAutopilot>() != null);
        Assert.Equal(Game.Scenes.Vehicles.RobotCarTemplates.CarTemplate, Game.GlobalComponent.PoolManager.Instance.PrefabOf(robot)!.Name);
        Assert.True(robot.IsTransformerCar);
    }
}
