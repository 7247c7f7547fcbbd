using Engine;
using Engine.Rendering;
using Game.Shop;

namespace Game.Character;

/// <summary>Where an appearance slot's worn model goes on the hero's body.</summary>
[Serializable]
public class SlotPlaceholder
{
    public SkinSlot Slot;
    public Transform? Placeholder;
}

/// <summary>The renderer that draws an appearance slot's body part.</summary>
[Serializable]
public class SlotRenderer
{
    public SkinSlot Slot;
    public Renderer? Renderer;
}

/// <summary>The hero model's appearance slots: placeholders for accessories and renderers of body parts. The appearance code fills them in.</summary>
public class StuffHelper : Behaviour
{
    public SlotPlaceholder[] Placeholders = [];
    public SlotRenderer[] Renderers = [];

    public Transform? PlaceholderOf(SkinSlot slot)
    {
        foreach (var p in Placeholders)
            if (p.Slot == slot) return p.Placeholder;
        return null;
    }

    public Renderer? RendererOf(SkinSlot slot)
    {
        foreach (var r in Renderers)
            if (r.Slot == slot) return r.Renderer;
        return null;
    }
}
