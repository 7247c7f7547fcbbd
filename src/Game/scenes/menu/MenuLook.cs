using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Scenes.Menu;

/// <summary>The look and the small builders the splash and the menu share, laid out at the 1920×1080 reference.</summary>
public static class MenuLook
{
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.12f, 1f);
    public static readonly Color Card = new(0.1f, 0.13f, 0.2f, 0.94f);
    public static readonly Color Accent = new(1f, 0.62f, 0.18f, 1f);
    public static readonly Color Quiet = new(0.24f, 0.3f, 0.42f, 1f);
    public static readonly Color Ink = new(0.92f, 0.94f, 0.98f, 1f);
    public static readonly Color Dim = new(0.7f, 0.75f, 0.85f, 1f);

    /// <summary>A screen-space canvas scaled from the reference size, with its event system.</summary>
    public static Canvas Canvas(string name)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        return canvas;
    }

    /// <summary>A full-screen panel, optionally with a backdrop colour.</summary>
    public static RectTransform Screen(string name, Component parent, Color? fill = null)
    {
        var rt = RectTransform.Create(name, parent).Stretch();
        if (fill != null) rt.GameObject.AddComponent<Image>().Color = fill.Value;
        return rt;
    }

    /// <summary>A rounded card centred at <paramref name="position"/> (from the parent's centre).</summary>
    public static RectTransform CardAt(string name, Component parent, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent).Place(new Vector2(0.5f), new Vector2(0.5f), position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = Card;
        img.Roundness = 0.08f;
        return rt;
    }

    public static Text Label(string name, Component parent, string text, float size, TextAnchor align, Color colour, bool bold = false)
    {
        var rt = RectTransform.Create(name, parent);
        var t = rt.GameObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = colour;
        t.Bold = bold;
        return t;
    }

    /// <summary>A label placed from the parent's centre.</summary>
    public static Text LabelAt(string name, Component parent, string text, float size, Vector2 position, Vector2 box, Color colour, bool bold = false)
    {
        var t = Label(name, parent, text, size, TextAnchor.MiddleCenter, colour, bold);
        t.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), position, box);
        return t;
    }

    /// <summary>A button with a centred label, placed from the parent's centre.</summary>
    public static Button ButtonAt(string name, Component parent, string text, Vector2 position, Vector2 size, Color colour, Action onClick)
    {
        var rt = RectTransform.Create(name, parent).Place(new Vector2(0.5f), new Vector2(0.5f), position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = colour;
        img.Roundness = 0.3f;
        var label = Label("Label", rt, text, MathF.Min(44f, size.Y * 0.42f), TextAnchor.MiddleCenter, Color.White, bold: true);
        label.RectTransform.Stretch();
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal bar that fills from the left, placed from the parent's centre.</summary>
    public static Image Bar(string name, Component parent, Vector2 position, Vector2 size)
    {
        var back = RectTransform.Create(name, parent).Place(new Vector2(0.5f), new Vector2(0.5f), position, size);
        var b = back.GameObject.AddComponent<Image>();
        b.Color = Quiet;
        b.Roundness = 0.5f;
        var fill = RectTransform.Create("Fill", back).Stretch(4, 4, 4, 4);
        var f = fill.GameObject.AddComponent<Image>();
        f.Color = Accent;
        f.Type = ImageType.Filled;
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = 0f;
        return f;
    }

    /// <summary>A rounded bar with a fill that a slider drives, placed from the parent's centre; the player cannot drag it.</summary>
    public static Slider SliderBar(string name, Component parent, Vector2 position, Vector2 size)
    {
        var bar = RectTransform.Create(name, parent).Place(new Vector2(0.5f), new Vector2(0.5f), position, size);
        var back = bar.GameObject.AddComponent<Image>();
        back.Color = Quiet;
        back.Roundness = 0.5f;
        var fill = RectTransform.Create("Fill", bar);
        var f = fill.GameObject.AddComponent<Image>();
        f.Color = Accent;
        f.Roundness = 0.5f;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.Transition = Transition.None;
        slider.Value = 0f;
        return slider;
    }
}
