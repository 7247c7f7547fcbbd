using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>One shape of the lane drawing: a sphere (radius &gt; 0) or a line from <see cref="A"/> to <see cref="B"/>.</summary>
public readonly record struct LaneDebugShape(Vector3 A, Vector3 B, float Radius, Color Color);

/// <summary>The manager's authoring operations, run by hand on a level, never in play.</summary>
public partial class TrafficManager
{
    /// <summary>The longest link the preprocessing leaves whole.</summary>
    public const float NodesMaxDistance = 50f;

    static readonly Color LaneStartColor = new(0f, 1f, 0f, 1f);
    static readonly Color LaneEndColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    static readonly Color LaneLineColor = new(0f, 0f, 1f, 1f);
    static readonly Color SidewalkColor = Color.White;

    /// <summary>Scene objects whose positions <see cref="AssignValues"/> gives the vehicle graph's points, by index.</summary>
    public List<GameObject?> myNodes = new();
    /// <summary>The vehicle graph's records as <see cref="AssignValues"/> last read them.</summary>
    [NonSerialized] public RoadPoint[] points = [];
    /// <summary>Holds the lane drawing back while set.</summary>
    public bool isgraw;

    /// <summary>Reads the vehicle map, moves point i to the i-th of <see cref="myNodes"/> and indexes the points.</summary>
    public void AssignValues()
    {
        if (SerializedMapForVehicle == null) return;
        var read = ZeltoSerializier.JSONDeserialize<RoadPoint[]>(SerializedMapForVehicle.Text);
        if (read == null) return;
        for (int i = 0; i < read.Length && i < myNodes.Count; i++)
            if (myNodes[i].IsAlive() && read[i] != null) read[i].Point = myNodes[i]!.Transform.Position;
        points = read;
        listRoadPoints ??= new List<RoadPoint>();
        AddPoints(read, sectorToRoadPoints, listRoadPoints);
    }

    /// <summary>Carries every node's old plain links over into its links with a spacer (of 0).</summary>
    public void ProblemFixer()
    {
        foreach (var node in GetComponentsInChildren<Node>(true))
            foreach (var old in node.Links)
                node.NodeLinks.Add(new NodeLink { Link = old, SpacerLineWidth = 0f });
    }

    /// <summary>
    /// The lanes for an editor overlay while <see cref="DebugShowLines"/> is on: every vehicle lane of every link as a
    /// blue line from a green start to a yellow end, every sidewalk lane as a line with a sphere at each end.
    /// </summary>
    public void CollectLaneDrawing(List<LaneDebugShape> into)
    {
        if (!DebugShowLines || isgraw) return;
        Draw(listRoadPoints, vehicles: true, into);
        Draw(listPointsSidewalk, vehicles: false, into);
    }

    void Draw(List<RoadPoint>? graph, bool vehicles, List<LaneDebugShape> into)
    {
        if (graph == null) return;
        foreach (var p in graph)
            foreach (var link in p.RoadLinks)
            {
                if (link.Link == null) continue;
                for (int lane = 1; lane <= p.LineCount; lane++)
                {
                    Vector3 start, end;
                    if (vehicles) CalcTargetPoint(p, link.Link, lane, out start, out end);
                    else CalcTargetSidewalkPoint(p, link.Link, lane, out start, out end);
                    float r = vehicles ? RoadLineSize * 0.2f : SideWalkLineSize * 0.5f;
                    into.Add(new LaneDebugShape(start, start, r, vehicles ? LaneStartColor : SidewalkColor));
                    into.Add(new LaneDebugShape(end, end, r, vehicles ? LaneEndColor : SidewalkColor));
                    into.Add(new LaneDebugShape(start, end, 0f, vehicles ? LaneLineColor : SidewalkColor));
                }
            }
    }
}
