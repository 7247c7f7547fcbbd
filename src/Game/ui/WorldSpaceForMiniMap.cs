using Engine;

namespace Game.UI;

/// <summary>Marks the rectangle the map stands for (outlined in the level editor).</summary>
public class WorldSpaceForMiniMap : Behaviour
{
    public Color GizmoColor = new(1f, 1f, 1f, 0.75f);
}

/// <summary>Marks the map's legend.</summary>
public class MapLegendManager : Behaviour
{
}
