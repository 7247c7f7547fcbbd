/*
 * Checks the tools that turn hand-placed road nodes into the lane graph used by traffic, and those
 * that edit, save and draw it. Authoring starts from Node components, goes through
 * PointGenerator.RoadPoint records, where links are mended and cut, and ends as a JSON array of
 * RoadPoint. Each test opens its own HeadlessHost before it creates any object and disposes it at
 * the end. Expected log messages are registered with the host before the call that writes them.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Tests.Citylife;

public class LaneGraphToolsTests
{
    static Node MakeNode(string name, Vector3 at, int lines = 2)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var node = go.AddComponent<Node>();
        node.LineCount = lines;
        return node;
    }

    /// <summary>
    /// Writes the link on one side only, so that a test can see whether a tool adds the way back.
    /// </summary>
    static void Link(Node from, Node to, float spacer) => from.NodeLinks.Add(new NodeLink { Link = to, SpacerLineWidth = spacer });

    [Fact]
    public void CureNodes_MakesLinksTwoWay_AndDropsSelfLinks()
    {
        using var host = new HeadlessHost();
        var a = MakeNode("A", Vector3.Zero);
        var b = MakeNode("B", new Vector3(0, 0, 10));
        Link(a, b, 1.5f);
        Link(a, a, 1f);
        RoadMapPreprocessor.CureNodes([a, b]);

        Assert.Equal([b], a.GetLinkedNodesList());
        Assert.Equal([a], b.GetLinkedNodesList());
        Assert.Equal(1.5f, b.GetSpaceLineWidthToNode(a));
        // The self link is gone, and asking for the width to a node without a link gives 0 rather
        // than an error.
        Assert.Equal(0f, b.GetSpaceLineWidthToNode(b));
    }

    static PointGenerator.RoadPoint Record(Vector3 at) => new() { Point = at, LineCount = 2 };

    /// <summary>
    /// RoadLinks is an array, so each side gets a new one that keeps the earlier links. The two
    /// widths may differ, which lets the averaging show.
    /// </summary>
    static void TwoWay(PointGenerator.RoadPoint p, PointGenerator.RoadPoint q, float pq, float qp)
    {
        p.RoadLinks = [.. p.RoadLinks, new PointGenerator.RoadLink { Link = q, SpacerLineWidth = pq }];
        q.RoadLinks = [.. q.RoadLinks, new PointGenerator.RoadLink { Link = p, SpacerLineWidth = qp }];
    }

    /// <summary>
    /// Links are cut only above 50 m: exactly 50 stays whole, while 50.5 gives two pieces of 25.25.
    /// At 100 the result is three pieces, not two of exactly 50.
    /// </summary>
    [Theory]
    [InlineData(120f, 3)]
    [InlineData(100f, 3)]
    [InlineData(50f, 1)]
    [InlineData(50.5f, 2)]
    public void LongLinks_AreCutIntoEvenPieces_BothWays(float length, int pieces)
    {
        using var host = new HeadlessHost();
        var tool = new GameObject("Tool").AddComponent<RoadMapPreprocessor>();
        var p = Record(Vector3.Zero);
        var q = Record(new Vector3(length, 0, 0));
        TwoWay(p, q, 1f, 2f);
        tool.RoadPointDistanceBypass(p);

        // Walk P to Q and back: every step the same length, every link the averaged spacer.
        var forward = Walk(p, q);
        Assert.Equal(pieces + 1, forward.Count);
        var back = Walk(q, p);
        // Reversed so that both walks run from Q to P; equality then means that the two directions
        // pass through the same cutting points.
        forward.Reverse();
        Assert.Equal(forward, back);
        for (int i = 0; i + 1 < back.Count; i++)
        {
            Assert.Equal(length / pieces, Vector3.Distance(back[i].Point, back[i + 1].Point), 3);
            // An uncut link keeps its own width, here the 2 from Q to P, as back starts at Q. Cut
            // links carry the average of 1 and 2.
            float expected = pieces == 1 ? 2f : 1.5f;
            Assert.Equal(expected, back[i].GetSpaceLineWidthToNode(back[i + 1]));
        }
    }

    // Follows the link that moves away from where it came, from one end to the other.
    static List<PointGenerator.RoadPoint> Walk(PointGenerator.RoadPoint from, PointGenerator.RoadPoint to)
    {
        var path = new List<PointGenerator.RoadPoint> { from };
        PointGenerator.RoadPoint? previous = null;
        var at = from;
        // The limit of 20 points ends a walk that runs in circles, so a bad graph fails on the
        // count instead of hanging.
        while (!ReferenceEquals(at, to) && path.Count < 20)
        {
            PointGenerator.RoadPoint? next = null;
            // Takes the first link that does not lead straight back, which is enough because these
            // chains have no branches.
            foreach (var l in at.RoadLinks)
                if (!ReferenceEquals(l.Link, previous)) { next = l.Link; break; }
            previous = at;
            at = next!;
            path.Add(at);
        }
        return path;
    }

    [Fact]
    public void AnAuthoringRun_GivesTheLaneGraphFile_WithCutLinksAndSharedRecords()
    {
        using var host = new HeadlessHost();
        var tool = new GameObject("Tool").AddComponent<RoadMapPreprocessor>();
        var a = MakeNode("A", Vector3.Zero);
        var b = MakeNode("B", new Vector3(0, 0, 120));
        // One lane and a speed limit of its own, so that the values carried into the file can be
        // told apart from the other nodes' values.
        var c = MakeNode("C", new Vector3(30, 0, 120), lines: 1);
        c.SpeedLimit = 30f;
        var lone = MakeNode("Lone", new Vector3(500, 0, 0));
        // Both links are given one way only. A to B is 120 m and gets two cutting points; B to C
        // is 30 m and stays whole.
        Link(a, b, 1f);
        Link(b, c, 0f);

        var text = tool.PrebuildRoadPoints([a, b, c, lone]);
        // Reading the text back also tests the format: points that share a neighbour must still
        // lead to the same record afterwards.
        var graph = ZeltoSerializier.JSONDeserialize<RoadPoint[]>(text)!;

        // A, B, C and the two points cutting A-B; a node without links is left out.
        Assert.Equal(5, graph.Length);
        Assert.DoesNotContain(graph, p => p.Point.X == 500f);
        var pc = Array.Find(graph, p => p.Point == new Vector3(30, 0, 120))!;
        Assert.Equal((1, 30f), (pc.LineCount, pc.SpeedLimit));
        // A node without a limit is written with the NoSpeedLimit marker instead of being left
        // out.
        Assert.Equal(RoadPoint.NoSpeedLimit, graph[0].SpeedLimit);
        foreach (var p in graph)
            foreach (var l in p.RoadLinks)
            {
                // Every link leads to a record of the array (not a copy), has its twin and is at most 50 m long.
                Assert.Contains(l.Link!, graph);
                Assert.True(l.Link!.HasLinkTo(p));
                Assert.True(Vector3.Distance(p.Point, l.Link.Point) <= TrafficManager.NodesMaxDistance);
            }
        // No node list gives an empty text, not an exception.
        Assert.Equal("", tool.PrebuildRoadPoints(null));
    }

    [Fact]
    public void AssignLinkPoint_CopiesTheMarkersAlongTheLinks_ThreeDeep()
    {
        using var host = new HeadlessHost();
        var tool = new GameObject("Tool").AddComponent<RoadMapPreprocessor>();
        // Two chains of five: the markers' chain gives the positions, the records' chain takes them.
        PointGenerator.RoadPoint[] Chain(float x)
        {
            var chain = new PointGenerator.RoadPoint[5];
            for (int i = 0; i < 5; i++) chain[i] = Record(new Vector3(x, 0, i * 10));
            // Links run forward only, so the copying can go down the chain but not back up.
            for (int i = 0; i + 1 < 5; i++) chain[i].RoadLinks = [new PointGenerator.RoadLink { Link = chain[i + 1] }];
            return chain;
        }
        // The chains differ only in x, 7 against 0, so a record's x tells whether the marker's
        // position reached it.
        var marks = Chain(7f);
        var records = Chain(0f);
        var marker = new GameObject("Marker").AddComponent<PointGenerator>();
        marker.roadpoint = marks[0];
        tool.PointGen = [marker];
        tool.Mynodes = [records[0]];
        tool.AssignLinkPoint();

        // The start and three links on make records 0 to 3; the fifth keeps its old values. The
        // marks have two lanes themselves, so the lane count of 1 is set by the tool and not
        // copied.
        for (int i = 0; i < 4; i++) Assert.Equal((7f, 1, 15f), (records[i].Point.X, records[i].LineCount, records[i].SpeedLimit));
        Assert.Equal((0f, 2), (records[4].Point.X, records[4].LineCount));
    }

    [Fact]
    public void NodeClicks_LinkAndUnlink_AndSayWhatTheyDid()
    {
        using var host = new HeadlessHost();
        var tool = new GameObject("Clicks").AddComponent<TrafficNodeClick>();
        var a = MakeNode("A", Vector3.Zero);
        var b = MakeNode("B", Vector3.UnitZ);
        tool.sourceNode = a;
        tool.DeleteLink();
        Assert.Empty(a.NodeLinks);
        Assert.Contains(host.Logged, e => e.Message == "A don't have links.");

        // CreateLink clears the source node, as the null check below shows, so the source is
        // picked again before each action.
        tool.sourceNode = a;
        tool.linkedNode = b;
        tool.CreateLink();
        Assert.Equal([b], a.GetLinkedNodesList());
        Assert.Null(tool.sourceNode);
        Assert.Contains(host.Logged, e => e.Message == "New link added in: A to: B");

        tool.sourceNode = a;
        // Only the source node is picked here: deleting takes the last link of its list and needs
        // no target.
        tool.DeleteLink();
        Assert.Empty(a.NodeLinks);
        Assert.Contains(host.Logged, e => e.Message == "Last link in: Awas been deleted.");

        var first = new NodeLink { Link = b };
        var second = new NodeLink { Link = b };
        // Two links lead to b, and the later one is returned; without a match the result is null.
        Assert.Same(second, NodeHelper.FindLink([first, new NodeLink { Link = a }, second], b));
        Assert.Null(NodeHelper.FindLink([first], a));
    }

    /// <summary>
    /// Only the first row may write. The next four leave the content folder or name no file, and
    /// the last has a sound path but a broken graph.
    /// </summary>
    [Theory]
    [InlineData("Traffic/Drawn", true, true)]
    [InlineData("../Drawn", true, false)]
    [InlineData("Traffic/../../Drawn", true, false)]
    [InlineData("/tmp/Drawn", true, false)]
    [InlineData("", true, false)]
    [InlineData("Traffic/Drawn", false, false)]
    public void DrawnRoads_AreSavedOnlyInsideTheContentFolder_AndOnlyWhenSound(string path, bool linked, bool written)
    {
        using var host = new HeadlessHost();
        var root = Path.Combine(Path.GetTempPath(), "lanes-" + Guid.NewGuid().ToString("N"));
        // Content sits one level below the temporary root, so a path that climbs out with ".."
        // would land in the root and be found by the search below.
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        try
        {
            Resources.Root = content;
            var road = new GameObject("Road").AddComponent<DrawRoad>();
            road.Path = path;
            for (int i = 0; i < 3; i++)
            {
                var p = new GameObject("P" + i);
                p.Transform.Position = new Vector3(0, 0, i * 10);
                var node = p.AddComponent<RoadPointNode>();
                // Called after the position is set, because the record takes its point from the
                // transform; the saved z of 20 confirms it.
                node.AsignPoint();
                node.Record.LineCount = 1;
                road.Points.Add(p);
            }
            var records = road.Points.ConvertAll(p => p!.GetComponent<RoadPointNode>()!.Record);
            // A chain with both ways linked, or one whose last point leads nowhere (which the traffic would reject).
            for (int i = 0; i + 1 < records.Count; i++)
            {
                records[i].RoadLinks = [.. records[i].RoadLinks, new RoadLink(records[i + 1], 0f)];
                // With three points and linked false, the step at i = 0 still adds the way back,
                // but at i = 1 the test 3 < 3 fails, so the last point has no links.
                if (linked || i + 2 < records.Count) records[i + 1].RoadLinks = [.. records[i + 1].RoadLinks, new RoadLink(records[i], 0f)];
            }
            road.RefreshDirection();
            // RefreshDirection turns each point towards the next; the points lie along z, so the
            // first one faces (0, 0, 1).
            Assert.Equal(new Vector3(0, 0, 1), road.Points[0]!.Transform.Forward, new Vec3Tolerance(1e-4f));
            if (!linked)
            {
                host.ExpectLog(TrafficManager.LogTag, "broken point");
                host.ExpectLog(LaneGraphFiles.LogTag, "Did not write the lane graph");
            }
            else if (!written) host.ExpectLog(LaneGraphFiles.LogTag, "Refused to write the lane graph");

            Assert.Equal(written, road.SaveToFile());
            // Searches the whole root and not just the content folder, so files written beside it
            // count as well.
            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
            if (!written)
            {
                Assert.Empty(files);
                return;
            }
            Assert.Single(files);
            // Loaded through Resources by the same path, which shows that the game can find what
            // the tool wrote.
            var back = ZeltoSerializier.JSONDeserialize<RoadPoint[]>(Resources.Load<TextAsset>(path)!.Text)!;
            Assert.Equal(3, back.Length);
            Assert.Equal(20f, back[2].Point.Z);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void LightPacks_LandOnEveryWorkpiece_AlternatingWhichSideIsRedFirst()
    {
        using var host = new HeadlessHost();
        var pack = new GameObject("Pack", active: false);
        var spot = new GameObject("Spot");
        spot.Transform.SetParent(pack.Transform, false);
        // The pack's own spot sits 2 m off its origin, so putting the pack's origin on the
        // workpiece would not pass; the spots themselves must meet.
        spot.Transform.LocalPosition = new Vector3(2, 0, 0);
        pack.AddComponent<TrafficLight>();
        var places = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var place = new GameObject("Spot");
            place.Transform.Position = new Vector3(100 * i, 0, 50);
            // Each place is turned a further 90 degrees, so the 2 m offset has to be rotated along
            // with the pack.
            place.Transform.Rotation = Quaternions.Euler(0, 90 * i, 0);
            places.Add(place);
        }
        var old = new GameObject(TrafficLightsGenerator.ContainerName);
        // A leftover from an earlier run; the count of three copies below proves that the
        // generator clears it.
        new GameObject("Stale").Transform.SetParent(old.Transform, false);
        var tool = new GameObject("Generator").AddComponent<TrafficLightsGenerator>();
        tool.WorkpieceName = "Spot";
        tool.ConfigurateWorkpiecePrefab = pack;

        tool.GenerateTrafficLightsOnWorkpiece();

        var copies = new List<Transform>();
        foreach (Transform child in old.Transform) copies.Add(child);
        Assert.Equal(3, copies.Count);
        for (int i = 0; i < 3; i++)
        {
            // The copies alternate false, true, false, in the order of the workpieces.
            Assert.Equal(i % 2 == 1, copies[i].GetComponent<TrafficLight>()!.RedFirst);
            var own = copies[i].Find("Spot")!;
            Assert.Equal(places[i].Transform.Position, own.Position, new Vec3Tolerance(1e-3f));
            // A used workpiece is switched off, not destroyed.
            Assert.False(places[i].ActiveSelf);
        }
        // Without a container the generator logs a message and returns instead of throwing.
        tool.VehicleNodesContainer = null;
        host.ExpectLog(LaneGraphFiles.LogTag, TrafficLightsGenerator.NoContainer);
        tool.GenerateTrafficLightsPacks();
    }

    [Fact]
    public void TheManagersTools_MoveTheMapOntoItsNodes_CarryOldLinksOver_AndDrawEveryLane()
    {
        using var host = new HeadlessHost();
        var a = new RoadPoint(new Vector3(0, 0, 0), 2);
        var b = new RoadPoint(new Vector3(0, 0, 20), 2);
        a.RoadLinks = [new RoadLink(b, 1f)];
        b.RoadLinks = [new RoadLink(a, 1f)];
        var traffic = new GameObject("Traffic").AddComponent<TrafficManager>();
        traffic.SerializedMapForVehicle = new TextAsset("Map", ZeltoSerializier.JSONSerialize(new[] { a, b }));
        var moved = new GameObject("Moved");
        moved.Transform.Position = new Vector3(5, 0, 0);
        // One node for two points: nodes and points are paired by index, so point 0 moves to the
        // node and point 1 stays where the map put it.
        traffic.myNodes = [moved];

        traffic.AssignValues();
        Assert.Equal(new Vector3(5, 0, 0), traffic.points[0].Point);
        Assert.Equal(new Vector3(0, 0, 20), traffic.points[1].Point);
        Assert.Same(traffic.points[1], traffic.FindClosestRoadPointFullSearch(new Vector3(0, 0, 30)));

        var shapes = new List<LaneDebugShape>();
        traffic.CollectLaneDrawing(shapes);
        Assert.Empty(shapes);
        traffic.DebugShowLines = true;
        traffic.CollectLaneDrawing(shapes);
        // Two links of two lanes: a start, an end and a line each.
        Assert.Equal(12, shapes.Count);
        // One green shape for each of the four lanes, at a fifth of the line size.
        Assert.Equal(4, shapes.Count(s => s.Radius == traffic.RoadLineSize * 0.2f && s.Color.G == 1f && s.Color.R == 0f));
        traffic.isgraw = true;
        // Emptied first, so that an empty list afterwards means this call added nothing while
        // isgraw is set.
        shapes.Clear();
        traffic.CollectLaneDrawing(shapes);
        Assert.Empty(shapes);

        var node = MakeNode("N", Vector3.Zero);
        // Only this node is placed under the manager; the other is reached through the old Links
        // list.
        node.Transform.SetParent(traffic.Transform, false);
        var other = MakeNode("O", Vector3.UnitZ);
        node.Links.Add(other);
        traffic.ProblemFixer();
        Assert.Equal([other], node.GetLinkedNodesList());
        // The old list holds bare nodes without a width, so the new link starts at 0.
        Assert.Equal(0f, node.NodeLinks[0].SpacerLineWidth);
    }

    sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash, and two nearby values could hash
        /// differently, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
