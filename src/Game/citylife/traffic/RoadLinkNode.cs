using Engine;

namespace Game.Traffic;

/// <summary>A lane-graph link placed as a scene object beside the node it leads to.</summary>
public sealed class RoadLinkNode : Behaviour
{
    public RoadLink Record = new();

    /// <summary>Leads the link to the node on its own object, with a 1 m spacer.</summary>
    public void Asign()
    {
        Record.Link = GetComponent<RoadPointNode>()?.Record;
        Record.SpacerLineWidth = 1f;
    }
}
