using Engine;

namespace Game.Traffic;

/// <summary>A lane-graph node placed as a scene object; its record takes the object's world position.</summary>
public sealed class RoadPointNode : Behaviour
{
    public RoadPoint Record = new();

    public void AsignPoint() => Record.Point = Transform.Position;
}
