/*
 * Builds the strip that lists running power-ups, and the cell template it is filled from. Register
 * files BuildItem in the catalogue under ItemTemplate, and Build looks that name up, so
 * registration has to come first. Build returns a PowerUpTimeStatusPanel holding the container,
 * the layout parts and the cell; each cell hands its icon, ring and timer to a
 * PowerUpTimeStatusItem.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Scenes.Economy;
using Game.Shop;
using Game.UI;

namespace Game.Scenes.Hud;

/// <summary>
/// The running power-ups in the HUD's top left corner: a dark row that grows sideways, one pooled cell per
/// power-up with its icon, a ring that fills as its time runs out and the minutes or seconds left.
/// </summary>
public static class PowerUpStatusHud
{
    public const string ItemTemplate = "PowerUpStatusItem";
    public const float CellSize = 84f;
    public const float Margin = 28f;
    public const float Top = 110f;

    static readonly Color Back = new(0f, 0f, 0f, 0.4f);
    static readonly Color RingColor = new(1f, 0.8f, 0.25f, 0.9f);

    public static void Register(Catalogue.Builder catalogue) => catalogue.Template(ItemTemplate, BuildItem);

    public static PowerUpTimeStatusPanel Build(RectTransform hud)
    {
        var rt = RectTransform.Create("PowerUpStatus", hud).Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(Margin, Top), new Vector2(CellSize * 1.5f, CellSize));
        // The row stays inactive until the panel's fields are set, so the panel never becomes
        // active with them empty.
        rt.GameObject.SetActive(false);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = Back;
        image.Roundness = 0.3f;
        image.RaycastTarget = false;
        var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        var fitter = rt.GameObject.AddComponent<AspectRatioFitter>();
        // Matches the starting size of 126 by 84, one and a half cells wide.
        fitter.aspectRatio = 1.5f;
        var panel = rt.GameObject.AddComponent<PowerUpTimeStatusPanel>();
        panel.ContentContainer = rt;
        panel.GridLayoutGroup = grid;
        panel.RatioFitter = fitter;
        panel.StatusItemPrefab = Templates.Get(ItemTemplate).GetComponent<PowerUpTimeStatusItem>();
        rt.GameObject.SetActive(true);
        return panel;
    }

    static GameObject BuildItem()
    {
        var rt = RectTransform.Create(ItemTemplate, null).Place(new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(CellSize, CellSize));
        // Unlike the row in Build, the template is returned inactive.
        rt.GameObject.SetActive(false);
        var item = rt.GameObject.AddComponent<PowerUpTimeStatusItem>();
        var icon = RectTransform.Create("Icon", rt).Stretch(14, 14, 14, 14).GameObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        var ring = RectTransform.Create("Ring", rt).Stretch(4, 4, 4, 4).GameObject.AddComponent<Image>();
        ring.Sprite = Ring();
        ring.Color = RingColor;
        // The texture is a whole ring; the radial fill decides how much of its arc shows, and the
        // item reaches it through Filler.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        var timer = RectTransform.Create("Timer", rt).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(CellSize, 30f)).GameObject.AddComponent<Text>();
        timer.FontSize = 26f;
        timer.Bold = true;
        timer.Alignment = Engine.Rendering.TextAnchor.LowerCenter;
        item.ShowedImage = icon;
        item.Filler = ring;
        item.TimerText = timer;
        return rt.GameObject;
    }

    /// <summary>
    /// Makes a new texture on each call; BuildItem calls it once per template.
    /// </summary>
    static Engine.Rendering.Texture2D Ring()
    {
        const int size = 64;
        var tex = new Engine.Rendering.Texture2D(size, size, "PowerUpRing");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measures from the pixel's centre to the middle of the picture. The band from
                // 0.42 to 0.5 is about 5 of the 64 pixels thick: x 61, y 32 gives about 0.46 and
                // is opaque, while x 32, y 32 is near 0 and clear. One sample a pixel leaves the
                // edges hard.
                float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, r > 0.42f && r < 0.5f ? 1f : 0f));
            }
        tex.Apply();
        return tex;
    }
}
