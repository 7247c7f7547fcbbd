using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Metro;

namespace Game.UI;

/// <summary>A metro station's mark: its icon takes taps on the full map, and the station map recolours it.</summary>
public class MetroMarkForMiniMap : MarkForMiniMap
{
    public const float ColliderScaleRate = 2.0f;

    public Game.Metro.Metro? MainMetro;

    static readonly Color Selected = new(0f, 1f, 0f, 1f);
    static readonly Color Current = new(2f, 0.92156863f, 0.015686275f, 2f);
    static readonly Color NotSelected = new(1f, 1f, 1f, 1f);

    public override void DrawIcon()
    {
        bool made = drawedIcon == null;
        base.DrawIcon();
        if (!made || drawedIcon == null) return;
        var size = IconImage?.Size ?? Vector2.One;
        var box = drawedIcon.AddComponent<BoxCollider>();
        box.Size = new Vector3(ColliderScaleRate * size.X, ColliderScaleRate * size.Y, 0.01f);
        // Taps find it like the map plane: a trigger holds nothing up.
        box.IsTrigger = true;
        drawedIcon.AddComponent<MarkButton>().Init(this);
    }

    public void Select() => SetIconColour(Selected);

    public void SetCurrent() => SetIconColour(Current);

    public void DisableSelected() => SetIconColour(NotSelected);

    void SetIconColour(Color c)
    {
        if (drawedIconSprite != null) drawedIconSprite.Color = c;
    }

    public void SetMetroSprite(Sprite sprite)
    {
        if (drawedIconSprite != null) drawedIconSprite.Sprite = sprite;
    }

    /// <summary>Back to the mark's own icon (not the one passed), at its scale, in white.</summary>
    public void SetNormalSprite(Sprite sprite)
    {
        if (drawedIconSprite == null || drawedIcon == null) return;
        drawedIconSprite.Sprite = IconImage;
        drawedIcon.Transform.LocalScale = new Vector3(IconScale);
        drawedIconSprite.Color = NotSelected;
    }

    /// <summary>In the metro: a tap picks the destination, a second tap on it rides there.</summary>
    public override void MarckOnClick()
    {
        if (!MetroManager.InstanceExists || !MetroManager.Instance.InMetro) return;
        var manager = MetroManager.Instance;
        if (MainMetro != null && manager.TerminusMetro == MainMetro) manager.TakeTheSubway();
        else manager.TerminusMetro = MainMetro;
        MetroPanel.Instance?.CheckSelected();
    }
}
