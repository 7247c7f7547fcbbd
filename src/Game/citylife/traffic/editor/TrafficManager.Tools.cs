namespace Game.Traffic;

/// <summary>The manager's authoring operations, run by hand on a level, never in play.</summary>
public partial class TrafficManager
{
    /// <summary>The longest link the preprocessing leaves whole.</summary>
    public const float NodesMaxDistance = 50f;

    /// <summary>Carries every node's old plain links over into its links with a spacer (of 0).</summary>
    public void ProblemFixer()
    {
        foreach (var node in GetComponentsInChildren<Node>(true))
            foreach (var old in node.Links)
                node.NodeLinks.Add(new NodeLink { Link = old, SpacerLineWidth = 0f });
    }
}
