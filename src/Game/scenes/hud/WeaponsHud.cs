/*
 * Build makes the firearms' widgets under the HUD's root and hands them back in a Links object,
 * the caller's way to show, move or listen to them. No static state is kept, so a second call
 * makes a second set. CrosshairSprite computes the crosshair picture pixel by pixel, and
 * AutoAimToggle builds the switch with the help of Label.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.UI;

namespace Game.Scenes.Hud;

/// <summary>
/// The firearms' HUD: the crosshair and its rest point in the middle of the view, the weapon icon (a button that
/// draws the next weapon) with the ammunition counter under the wanted stars, and the auto-aim switch. The
/// out-of-ammunition offer belongs to the HUD hub's screens.
/// </summary>
public static class WeaponsHud
{
    public const string AutoAimLabel = "AUTO-AIM";
    public const float CrosshairSize = 56f;
    const int CrosshairTexture = 64;

    public sealed class Links
    {
        public required Image Crosshair;
        public required RectTransform CrosshairStart;
        public required Toggle AutoAim;
        public required Text AmmoText;
        public required Image WeaponIcon;
        public required Button WeaponButton;
    }

    public static Links Build(RectTransform hud)
    {
        // The rest point shares the crosshair's anchor, pivot and offset, so both start at the
        // exact centre; as a separate object it keeps that place when the crosshair is moved.
        var rest = RectTransform.Create("CrosshairStart", hud).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(4f, 4f));
        var cross = RectTransform.Create("Crosshair", hud).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(CrosshairSize, CrosshairSize));
        var crosshair = cross.GameObject.AddComponent<Image>();
        crosshair.Sprite = CrosshairSprite(CrosshairTexture);
        crosshair.RaycastTarget = false;
        // The crosshair starts hidden, as does the ammunition text below; the holder of the Links
        // has to switch them on.
        cross.GameObject.SetActive(false);

        // The stars end at 28 + 58 = 86, so 104 leaves 18 units below them. The panel ends at 104
        // + 150 = 254, 8 units above the auto-aim switch at 262, so a change of height here moves
        // the switch too.
        var panel = RectTransform.Create("WeaponPanel", hud).Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-WantedStarsHud.Margin, 104f), new Vector2(260f, 150f));
        var iconRt = RectTransform.Create("WeaponIcon", panel).Place(new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(192f, 96f));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.Color = new Color(1f, 1f, 1f, 0.9f);
        var button = iconRt.GameObject.AddComponent<Button>();
        var ammoRt = RectTransform.Create("AmmoText", panel).Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0f, 96f), new Vector2(260f, 48f));
        var ammo = ammoRt.GameObject.AddComponent<Text>();
        ammo.FontSize = 40;
        ammo.Bold = true;
        ammo.Alignment = TextAnchor.MiddleRight;
        ammo.Color = Color.White;
        ammo.RaycastTarget = false;
        ammoRt.GameObject.SetActive(false);

        var toggle = AutoAimToggle(hud);
        return new Links { Crosshair = crosshair, CrosshairStart = rest, AutoAim = toggle, AmmoText = ammo, WeaponIcon = icon, WeaponButton = button };
    }

    static Toggle AutoAimToggle(RectTransform hud)
    {
        var rt = RectTransform.Create("AutoAimToggle", hud).Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-WantedStarsHud.Margin, 262f), new Vector2(230f, 44f));
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.35f);
        back.Roundness = 0.4f;
        var box = RectTransform.Create("Box", rt).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8f, 0f), new Vector2(30f, 30f));
        var boxImage = box.GameObject.AddComponent<Image>();
        boxImage.Color = new Color(1f, 1f, 1f, 0.25f);
        boxImage.RaycastTarget = false;
        var check = RectTransform.Create("Check", box).Stretch(6, 6, 6, 6).GameObject.AddComponent<Image>();
        check.Color = new Color(0.2f, 1f, 0.3f);
        check.RaycastTarget = false;
        Label(RectTransform.Create("Label", rt).Stretch(48, 0, 8, 0), AutoAimLabel, 26, TextAnchor.MiddleLeft, Color.White);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        // The toggle shows and hides the tick with its state, while the box behind it stays
        // visible.
        toggle.Graphic = check;
        return toggle;
    }

    static Text Label(RectTransform rt, string content, float size, TextAnchor alignment, Color colour)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Bold = true;
        text.Alignment = alignment;
        text.Color = colour;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A white ring broken at the four points of the compass, with a dot in the middle.</summary>
    public static Texture2D CrosshairSprite(int size)
    {
        var tex = new Texture2D(size, size, "Crosshair");
        // For 64 pixels the centre is 31.5, between the two middle pixels, which keeps the picture
        // symmetric; r is then 0 at the centre and 1 at the middle of each side.
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                // At 64 pixels the limit is 3.84, so the offsets from -3.5 to 3.5 fall in the gap:
                // 8 columns and 8 rows. Only the ring is cut by it, not the dot.
                bool gap = MathF.Abs(dx) < size * 0.06f || MathF.Abs(dy) < size * 0.06f;
                bool ring = r > 0.72f && r < 0.9f && !gap;
                bool dot = r < 0.1f;
                // The ring is opaque within 0.06 of its middle radius 0.81 and fades beyond: at r
                // = 0.89 the distance is 0.08, which gives 1 - 0.02 * 30 = 0.4.
                float edge = ring ? 1f - MathF.Max(0f, MathF.Abs(r - 0.81f) - 0.06f) * 30f : dot ? 1f : 0f;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(edge, 0f, 1f)));
            }
        tex.Apply();
        return tex;
    }
}
