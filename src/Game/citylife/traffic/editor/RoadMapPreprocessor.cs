using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>
/// Turns a hand-drawn node graph into the lane-graph file: makes every link two-way, converts the nodes into
/// working records, cuts links longer than <see cref="TrafficManager.NodesMaxDistance"/> into even pieces, and
/// writes the records as the JSON text the traffic loads. One authoring run is <see cref="PrebuildRoadPoints"/>.
/// </summary>
public class RoadMapPreprocessor : Behaviour
{
    public PointGenerator[] PointGen = [];
    public PointGenerator.RoadPoint[] Mynodes = [];

    [NonSerialized] readonly HashSet<PointGenerator.RoadPoint> points = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] readonly HashSet<Node> usedNodes = new();
    [NonSerialized] readonly HashSet<PointGenerator.RoadPoint> usedRPs = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] readonly Dictionary<Node, PointGenerator.RoadPoint> nodeToPoints = new();
    // Every record made in the run, in the order made: the file lists them so.
    [NonSerialized] readonly List<PointGenerator.RoadPoint> made = new();

    /// <summary>The camera framework's settings hook; this tool has no defaults to give.</summary>
    public sealed class MyConfig
    {
        public void LoadDefault() => throw new NotImplementedException("not implemented");
    }

    /// <summary>Makes every link two-way (a missing twin gets the same spacer) and drops links to nothing or to the node itself.</summary>
    public static void CureNodes(IEnumerable<Node?> nodes)
    {
        foreach (var node in nodes)
        {
            if (node == null) continue;
            var marked = new List<int>();
            for (int i = 0; i < node.NodeLinks.Count; i++)
            {
                var link = node.NodeLinks[i];
                var target = link.Link;
                if (!target.IsAlive() || target == node)
                {
                    marked.Add(i);
                    continue;
                }
                if (!target!.GetLinkedNodesList().Contains(node))
                    target.NodeLinks.Add(new NodeLink { Link = node, SpacerLineWidth = link.SpacerLineWidth });
            }
            for (int k = marked.Count - 1; k >= 0; k--) node.NodeLinks.RemoveAt(marked[k]);
        }
    }

    /// <summary>Converts a node and, depth first, every node it links to; a node without links is left out.</summary>
    public void NodeBypass(Node node)
    {
        if (usedNodes.Contains(node) || node.NodeLinks.Count == 0) return;
        usedNodes.Add(node);
        var rp = new PointGenerator.RoadPoint
        {
            Point = node.Transform.Position,
            LineCount = node.LineCount,
            SpeedLimit = float.IsPositiveInfinity(node.SpeedLimit) ? float.MaxValue : node.SpeedLimit,
            RoadLinks = new PointGenerator.RoadLink[node.NodeLinks.Count],
        };
        points.Add(rp);
        made.Add(rp);
        nodeToPoints[node] = rp;
        int slot = 0;
        foreach (var linked in node.GetLinkedNodesList())
        {
            NodeBypass(linked);
            nodeToPoints.TryGetValue(linked, out var target);
            rp.RoadLinks[slot++] = new PointGenerator.RoadLink { Link = target, SpacerLineWidth = node.GetSpaceLineWidthToNode(linked) };
        }
    }

    /// <summary>Cuts every link of <paramref name="rp"/> longer than the longest allowed into even pieces, both ways.</summary>
    public void RoadPointDistanceBypass(PointGenerator.RoadPoint rp)
    {
        if (!usedRPs.Add(rp)) return;
        for (int i = 0; i < rp.RoadLinks.Length; i++)
        {
            var t = rp.RoadLinks[i]?.Link;
            if (t == null || usedRPs.Contains(t)) continue;
            float d = Vector3.Distance(rp.Point, t.Point);
            if (d <= TrafficManager.NodesMaxDistance) continue;
            int n = (int)(d / TrafficManager.NodesMaxDistance);
            float step = d / (n + 1);
            float spacer = (t.GetSpaceLineWidthToNode(rp) + rp.GetSpaceLineWidthToNode(t)) * 0.5f;
            var direction = (t.Point - rp.Point) / d;

            var previous = rp;
            PointGenerator.RoadPoint? first = null, last = null;
            for (int j = 1; j <= n; j++)
            {
                var x = new PointGenerator.RoadPoint
                {
                    Point = rp.Point + direction * step * j,
                    LineCount = rp.LineCount,
                    RoadLinks =
                    [
                        new PointGenerator.RoadLink { Link = previous, SpacerLineWidth = spacer },
                        new PointGenerator.RoadLink { SpacerLineWidth = spacer },
                    ],
                };
                made.Add(x);
                if (last != null) last.RoadLinks[1].Link = x;
                first ??= x;
                last = x;
                previous = x;
            }
            rp.RoadLinks[i] = new PointGenerator.RoadLink { Link = first, SpacerLineWidth = spacer };
            foreach (var back in t.RoadLinks)
            {
                if (back == null || !ReferenceEquals(back.Link, rp)) continue;
                back.Link = last;
                back.SpacerLineWidth = spacer;
                break;
            }
            last!.RoadLinks[1].Link = t;
        }
    }

    /// <summary>
    /// Copies each marker's position into the record of the same index (one lane, 15 km/h), and on along the links
    /// of both, link by link, up to three links deep.
    /// </summary>
    public void AssignLinkPoint()
    {
        for (int i = 0; i < PointGen.Length && i < Mynodes.Length; i++)
            if (PointGen[i] != null) CopyAlong(PointGen[i].roadpoint, Mynodes[i], 0);
    }

    const int AssignDepth = 3;
    const float AssignedSpeedLimit = 15f;

    static void CopyAlong(PointGenerator.RoadPoint from, PointGenerator.RoadPoint? to, int depth)
    {
        if (to == null) return;
        to.Point = from.Point;
        to.LineCount = 1;
        to.SpeedLimit = AssignedSpeedLimit;
        if (depth == AssignDepth) return;
        for (int k = 0; k < from.RoadLinks.Length && k < to.RoadLinks.Length; k++)
            if (from.RoadLinks[k]?.Link is { } next) CopyAlong(next, to.RoadLinks[k]?.Link, depth + 1);
    }

    /// <summary>
    /// One authoring run over <paramref name="nodes"/>: make the links two-way, convert, cut long links, and give
    /// the lane-graph file's text (every record made, in order); empty text for no nodes. The records are also left
    /// in <see cref="Mynodes"/>.
    /// </summary>
    public string PrebuildRoadPoints(IList<Node?>? nodes)
    {
        if (nodes == null) return "";
        points.Clear();
        usedNodes.Clear();
        usedRPs.Clear();
        nodeToPoints.Clear();
        made.Clear();
        CureNodes(nodes);
        foreach (var node in nodes)
            if (node != null) NodeBypass(node);
        foreach (var node in nodes)
            if (node != null && nodeToPoints.TryGetValue(node, out var rp)) RoadPointDistanceBypass(rp);
        Mynodes = [.. made];
        return ZeltoSerializier.JSONSerialize(ToGraph(Mynodes));
    }

    /// <summary>The working records as the game's lane-graph records, links kept as shared references.</summary>
    public static Traffic.RoadPoint[] ToGraph(PointGenerator.RoadPoint[] records)
    {
        var map = new Dictionary<PointGenerator.RoadPoint, Traffic.RoadPoint>(ReferenceEqualityComparer.Instance);
        var graph = new Traffic.RoadPoint[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            graph[i] = new Traffic.RoadPoint(records[i].Point, records[i].LineCount) { SpeedLimit = records[i].SpeedLimit };
            map[records[i]] = graph[i];
        }
        for (int i = 0; i < records.Length; i++)
        {
            var links = new List<RoadLink>(records[i].RoadLinks.Length);
            foreach (var l in records[i].RoadLinks)
                if (l?.Link != null && map.TryGetValue(l.Link, out var target)) links.Add(new RoadLink(target, l.SpacerLineWidth));
            graph[i].RoadLinks = [.. links];
        }
        return graph;
    }

    /// <summary>One authoring run over <paramref name="nodes"/>, checked and written at the resource <paramref name="path"/>.</summary>
    public bool BuildAndWrite(IList<Node?> nodes, string path)
    {
        PrebuildRoadPoints(nodes);
        return LaneGraphFiles.WriteGraph(path, ToGraph(Mynodes));
    }

    /// <summary>Decodes a lane-graph text with the game's codec.</summary>
    public object? Decoder(string text) => ZeltoSerializier.JSONDeserialize(text);
}
