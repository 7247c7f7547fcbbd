using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.GlobalComponent;

/// <summary>One kind of HUD mark: its icon, colour, size, the offset over its target and the distance it hides within.</summary>
public struct MarkDetails
{
    public string markType;
    public Texture2D? icon;
    public Color color;
    /// <summary>The view's local scale.</summary>
    public Vector3 scale;
    /// <summary>Added to the target's position in x and y (metres).</summary>
    public Vector2 offset;
    public float hideDistance;
}

/// <summary>The HUD's mark kinds, looked up by name.</summary>
public sealed class MarkListBase : BaseListScriptable<MarkDetails>
{
    public MarkDetails this[int index] => Item(index);

    /// <summary>The index of the first kind of that name, −1 when there is none.</summary>
    public int GetIndexByType(string type)
    {
        for (int i = 0; i < Count; i++)
            if (m_Details![i].markType == type) return i;
        return -1;
    }

    /// <summary>The kind of that name; every kind a task names must be in the list.</summary>
    public MarkDetails GetMarkByType(string type)
    {
        int index = GetIndexByType(type);
        if (index < 0) throw new ArgumentException($"The HUD has no mark kind \"{type}\"", nameof(type));
        return this[index];
    }
}
