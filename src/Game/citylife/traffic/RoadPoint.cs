using System.Numerics;

namespace Game.Traffic;

/// <summary>
/// One node of a lane graph (roads or sidewalks). A plain record so the graph travels as JSON text; scene
/// objects that stand for a node carry one through <see cref="RoadPointNode"/>. Links point at the very records
/// the graph holds elsewhere: routing compares points by identity.
/// </summary>
[Serializable]
public sealed class RoadPoint
{
    public const float NoSpeedLimit = float.MaxValue;

    public Vector3 Point;
    public RoadLink[] RoadLinks = [];
    public int LineCount;
    public float SpeedLimit = NoSpeedLimit;

    public RoadPoint() { }

    public RoadPoint(Vector3 point, int lineCount)
    {
        Point = point;
        LineCount = lineCount;
    }

    /// <summary>The spacer of the first link to <paramref name="toNode"/>, 0 when there is none.</summary>
    public float GetSpaceLineWidthToNode(RoadPoint toNode)
    {
        foreach (var link in RoadLinks)
            if (ReferenceEquals(link.Link, toNode)) return link.SpacerLineWidth;
        return 0f;
    }

    public bool HasLinkTo(RoadPoint other)
    {
        foreach (var link in RoadLinks)
            if (ReferenceEquals(link.Link, other)) return true;
        return false;
    }
}

/// <summary>One directed link of a lane graph.</summary>
[Serializable]
public sealed class RoadLink
{
    public RoadPoint? Link;
    public float SpacerLineWidth;

    public RoadLink() { }

    public RoadLink(RoadPoint link, float spacerLineWidth)
    {
        Link = link;
        SpacerLineWidth = spacerLineWidth;
    }
}
