using System.Numerics;
using Engine;

namespace Game.Traffic;

/// <summary>
/// A scene marker holding a working lane-graph record: the preprocessing copies the markers' positions into the
/// graph it builds (<see cref="RoadMapPreprocessor.AssignLinkPoint"/>).
/// </summary>
public class PointGenerator : Behaviour
{
    public RoadPoint roadpoint = new();

    /// <summary>A working record with the fields, defaults and keys of the game's <see cref="Traffic.RoadPoint"/>.</summary>
    [Serializable]
    public sealed class RoadPoint
    {
        public Vector3 Point;
        public RoadLink[] RoadLinks = [];
        public int LineCount;
        public float SpeedLimit = Traffic.RoadPoint.NoSpeedLimit;

        /// <summary>The spacer of the first link to <paramref name="toNode"/>, 0 when there is none.</summary>
        public float GetSpaceLineWidthToNode(RoadPoint toNode)
        {
            foreach (var l in RoadLinks)
                if (l != null && ReferenceEquals(l.Link, toNode)) return l.SpacerLineWidth;
            return 0f;
        }
    }

    [Serializable]
    public sealed class RoadLink
    {
        public RoadPoint? Link;
        public float SpacerLineWidth;
    }
}
