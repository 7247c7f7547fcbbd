using Engine;

namespace Game.Traffic;

/// <summary>
/// A node of the lane graph as it is drawn by hand: a scene object with its lanes, its speed limit and its links to
/// other nodes. <see cref="RoadMapPreprocessor"/> turns a set of them into lane-graph records.
/// </summary>
public class Node : Behaviour
{
    public int LineCount = 1;
    /// <summary>Infinity for no limit.</summary>
    public float SpeedLimit = float.PositiveInfinity;
    public float DebugSize = 10f;
    public Color DebugColor = new(1f, 1f, 0f, 0.5f);
    /// <summary>The older form of links, with no spacer; <see cref="TrafficManager.ProblemFixer"/> carries them over.</summary>
    public List<Node?> Links = new();
    public List<NodeLink> NodeLinks = new();

    public List<Node> GetLinkedNodesList()
    {
        var list = new List<Node>(NodeLinks.Count);
        foreach (var l in NodeLinks)
            if (l.Link != null) list.Add(l.Link);
        return list;
    }

    /// <summary>The spacer of the first link to <paramref name="toNode"/>, 0 when there is none.</summary>
    public float GetSpaceLineWidthToNode(Node toNode)
    {
        foreach (var l in NodeLinks)
            if (l.Link == toNode) return l.SpacerLineWidth;
        return 0f;
    }
}

[Serializable]
public sealed class NodeLink
{
    public Node? Link;
    public float SpacerLineWidth;
}

public static class NodeHelper
{
    /// <summary>The last link of the list that leads to <paramref name="exampleNode"/>, or none.</summary>
    public static NodeLink? FindLink(List<NodeLink> linkList, Node exampleNode)
    {
        for (int i = linkList.Count - 1; i >= 0; i--)
            if (linkList[i].Link == exampleNode) return linkList[i];
        return null;
    }
}
