using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Weapons;

namespace Game.Scenes.Combos;

/// <summary>
/// The combo meter at the top of the HUD: "X3 COMBO with Fists" over a bar that runs down with the time left for
/// the next kill. Hidden until the first kill of a combo.
/// </summary>
public static class ComboPanelHud
{
    public const string PanelName = "ComboPanel";
    public const float Width = 620f, Height = 118f, Top = 24f;
    static readonly Color Back = new(0.04f, 0.05f, 0.09f, 0.55f);
    static readonly Color Label = new(1f, 0.84f, 0.2f);
    static readonly Color Track = new(1f, 1f, 1f, 0.18f);
    static readonly Color Fill = new(1f, 0.55f, 0.12f, 0.95f);

    /// <summary>Builds the meter under <paramref name="hud"/> and hands its three objects to the manager.</summary>
    public static void Build(RectTransform hud, ComboManager manager)
    {
        var panel = RectTransform.Create(PanelName, hud).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, Top), new Vector2(Width, Height));
        var back = panel.GameObject.AddComponent<Image>();
        back.Color = Back;
        back.RaycastTarget = false;

        var label = RectTransform.Create("ComboText", panel).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(Width - 24f, 66f));
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 52;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Label;
        text.Content = "";
        text.RaycastTarget = false;

        var bar = RectTransform.Create("ComboSlider", panel).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(Width - 60f, 18f));
        var track = bar.GameObject.AddComponent<Image>();
        track.Color = Track;
        track.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        var fill = RectTransform.Create("Fill", bar).Stretch();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = Fill;
        fillImage.RaycastTarget = false;
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;

        manager.ComboPanel = panel.GameObject;
        manager.ComboMeterText = text;
        manager.ComboMeterSlider = slider;
    }
}
