using Engine;

namespace Game.Traffic;

/// <summary>
/// A lane graph drawn as a chain of scene points in road order: turns each point toward the next and onto the
/// ground under it, and saves the chain's records as the lane-graph file at <see cref="Path"/> (a resource path
/// inside the content folder).
/// </summary>
public class DrawRoad : Behaviour
{
    /// <summary>The object a new point of the chain is copied from.</summary>
    public GameObject? RoadPoint;
    public List<GameObject?> Points = new();
    public string Path = "";

    public void RefreshDirection()
    {
        for (int i = 0; i + 1 < Points.Count; i++)
        {
            var point = Points[i];
            var next = Points[i + 1];
            if (!point.IsAlive() || !next.IsAlive()) continue;
            var t = point!.Transform;
            t.LookAt(next!.Transform.Position);
            if (Physics.Raycast(t.Position, -t.Up, out var hit))
                t.Rotation = Quaternions.FromToRotation(t.Up, hit.Normal) * t.Rotation;
        }
    }

    /// <summary>Checks and writes the chain's records; nothing is written when there is nothing sound to write.</summary>
    public bool SaveToFile()
    {
        var records = new List<Traffic.RoadPoint>(Points.Count);
        foreach (var p in Points)
            if (p.IsAlive() && p!.GetComponent<RoadPointNode>() is { } node) records.Add(node.Record);
        return LaneGraphFiles.WriteGraph(Path, records.ToArray());
    }
}

/// <summary>Marks a point as part of a drawn road.</summary>
public class DrawnRoad : Behaviour
{
    public DrawRoad? m_DrawPoint;
}
