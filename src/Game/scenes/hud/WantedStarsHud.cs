using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Scenes.Hud;

/// <summary>
/// Five stars in the HUD's top right corner for the police value: dim outlines, the part-filled star in a pale gold
/// and the whole stars in bright gold, refreshed whenever a relation changes.
/// </summary>
public static class WantedStarsHud
{
    public const float StarSize = 58f;
    public const float Spacing = 8f;
    public const float Margin = 28f;
    public const int TextureSize = 64;
    public static float Width => CurrentRelationsView.StarCount * StarSize + (CurrentRelationsView.StarCount - 1) * Spacing;

    static readonly Color Empty = new(0f, 0f, 0f, 0.35f);
    static readonly Color Rim = new(1f, 1f, 1f, 0.45f);
    static readonly Color Partial = new(1f, 0.86f, 0.45f, 0.65f);
    static readonly Color Whole = new(1f, 0.78f, 0.1f, 1f);

    /// <summary>Builds the view under the HUD's root rectangle; it listens to <paramref name="relationChanged"/>.</summary>
    public static CurrentRelationsView Build(RectTransform hud, GameEvent? relationChanged)
    {
        var star = StarTexture(TextureSize);
        var rt = RectTransform.Create("WantedLevel", hud).Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Margin, Margin), new Vector2(Width, StarSize));
        rt.GameObject.SetActive(false);
        // The dim row is drawn larger underneath, so an empty star still shows a light edge on a dark street.
        Row(rt, "Outline", star, Rim, grow: 4f);
        Row(rt, "Empty", star, Empty, grow: 0f);
        var view = rt.GameObject.AddComponent<CurrentRelationsView>();
        view.m_SubSlider = FilledRow(rt, "SubStars", star, Partial);
        view.m_MainSlider = FilledRow(rt, "MainStars", star, Whole);
        var listener = rt.GameObject.AddComponent<GameEventListener>();
        listener.Event = relationChanged;
        listener.Response.AddListener(view.UpdateValues);
        rt.GameObject.SetActive(true);
        return view;
    }

    static Slider FilledRow(RectTransform parent, string name, Texture2D star, Color color)
    {
        var rt = RectTransform.Create(name, parent).Stretch();
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        // The fill clips a full-width row, so a fraction of the track shows that fraction of the stars.
        var fill = RectTransform.Create("Fill", rt).Stretch();
        fill.GameObject.AddComponent<RectMask2D>();
        var row = RectTransform.Create("Stars", fill).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Width, StarSize));
        Row(row, "Row", star, color, grow: 0f);
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = CurrentRelationsView.StarCount;
        return slider;
    }

    static void Row(RectTransform parent, string name, Texture2D star, Color color, float grow)
    {
        var row = RectTransform.Create(name, parent).Stretch();
        for (int i = 0; i < (int)CurrentRelationsView.StarCount; i++)
        {
            var cell = RectTransform.Create("Star" + i, row).Place(new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(StarSize / 2f + i * (StarSize + Spacing), 0f), new Vector2(StarSize + grow, StarSize + grow));
            var image = cell.GameObject.AddComponent<Image>();
            image.Sprite = star;
            image.Color = color;
            image.RaycastTarget = false;
        }
    }

    /// <summary>A crisp white five-pointed star on a clear ground, edges smoothed by 4 × 4 samples a pixel.</summary>
    public static Texture2D StarTexture(int size)
    {
        var points = new Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float angle = MathF.PI * k / 5f;
            float r = k % 2 == 0 ? 0.48f : 0.2f;
            points[k] = new Vector2(0.5f + r * MathF.Sin(angle), 0.53f - r * MathF.Cos(angle));
        }
        return ShapeTexture.Draw("WantedStar", size, p => Inside(points, p));
    }

    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
