using Engine;
using Engine.Rendering;

namespace Game.GlobalComponent;

[Serializable]
public sealed class MaterialInfo
{
    public Material? mat;
    public Color col;
    public Texture2D? tex;
    public bool active;

    /// <summary>Non-zero lights the material for the night; zero puts it out.</summary>
    public void Toggle(int state)
    {
        if (mat == null) return;
        if (state != 0)
        {
            mat.SetColor(Material.Props.EmissionColor, col);
            mat.SetTexture(Material.Props.EmissionMap, tex);
        }
        else
        {
            mat.SetColor(Material.Props.EmissionColor, new Color(0f, 0f, 0f, 1f));
            mat.SetTexture(Material.Props.EmissionMap, null);
        }
    }
}

/// <summary>The emissive materials (windows, lamps) that light up at night.</summary>
public sealed class MaterialModifier : Behaviour
{
    public MaterialInfo[] Mats = [];

    public void Toggle(int state)
    {
        foreach (var m in Mats) m.Toggle(state);
    }
}
