/*
 * Draws square textures pixel by pixel: a coloured tile with a white glyph cut from simple
 * inequalities. Item icons come through a cache held per runtime, so a kind is drawn once and then
 * shared, while the coin and cross faces are drawn anew at each call and belong to the caller.
 * Both paths end in one drawing loop, which asks the tile test for the background and the glyph
 * test for the white on top.
 */
using Engine;
using Engine.Rendering;
using Game.Shop;

namespace Game.Scenes.Economy;

/// <summary>
/// Icons drawn in code, one per item kind: a rounded tile in the kind's colour with a glyph of its own, and the
/// pick-ups' faces (a coin, a cross).
/// </summary>
public static class ItemIcons
{
    public const int Size = 64;

    /// <summary>
    /// The None entry must stay: it is the fallback look for a kind missing here, and without it
    /// that lookup would throw.
    /// </summary>
    static readonly Dictionary<ItemsTypes, (Color Tile, Glyph Glyph)> Looks = new()
    {
        [ItemsTypes.None] = (new Color(0.4f, 0.4f, 0.4f), Glyph.Dot),
        [ItemsTypes.Weapon] = (new Color(0.35f, 0.38f, 0.45f), Glyph.Bar),
        [ItemsTypes.PatronContainer] = (new Color(0.62f, 0.5f, 0.2f), Glyph.Stripes),
        [ItemsTypes.Clothes] = (new Color(0.25f, 0.45f, 0.75f), Glyph.Shirt),
        [ItemsTypes.Accessory] = (new Color(0.55f, 0.35f, 0.7f), Glyph.Ring),
        [ItemsTypes.Ability] = (new Color(0.85f, 0.3f, 0.2f), Glyph.Bolt),
        [ItemsTypes.Pack] = (new Color(0.4f, 0.3f, 0.2f), Glyph.Box),
        [ItemsTypes.Bonus] = (new Color(0.85f, 0.7f, 0.15f), Glyph.Star),
        [ItemsTypes.PowerUp] = (new Color(0.2f, 0.7f, 0.75f), Glyph.Bolt),
        [ItemsTypes.Vehicle] = (new Color(0.3f, 0.55f, 0.3f), Glyph.Wheel),
        [ItemsTypes.Money] = (new Color(0.2f, 0.65f, 0.3f), Glyph.Coin),
        [ItemsTypes.Character] = (new Color(0.75f, 0.45f, 0.5f), Glyph.Head),
    };

    /// <summary>
    /// A new glyph also needs a case in Covers; without one it falls to the default there and
    /// leaves a bare tile.
    /// </summary>
    enum Glyph { Dot, Bar, Stripes, Shirt, Ring, Bolt, Box, Star, Wheel, Coin, Head, Cross }

    // One texture per kind and runtime, drawn on first use.
    static readonly Game.GlobalComponent.RuntimeLocal<Dictionary<ItemsTypes, Texture2D>> cache = new(() => new Dictionary<ItemsTypes, Texture2D>());

    /// <summary>The icon of an item kind.</summary>
    public static Texture2D For(ItemsTypes type)
    {
        var icons = cache.Value;
        if (icons.TryGetValue(type, out var t)) return t;
        var (tile, glyph) = Looks.TryGetValue(type, out var look) ? look : Looks[ItemsTypes.None];
        // A kind without a look is still cached under its own key, with the grey dot and its own
        // name.
        return icons[type] = Draw("Icon" + type, tile, glyph);
    }

    /// <summary>A green coin face for the money pick-up.</summary>
    public static Texture2D CoinFace() => Draw("CoinFace", new Color(0.15f, 0.62f, 0.25f), Glyph.Coin, tileless: true);

    /// <summary>A white cross on red for the health pick-ups.</summary>
    public static Texture2D CrossFace() => Draw("CrossFace", new Color(0.8f, 0.12f, 0.12f), Glyph.Cross);

    static Texture2D Draw(string name, Color tile, Glyph glyph, bool tileless = false)
    {
        var tex = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Sampling at pixel centres keeps the image symmetric: x = 0 gives u of about
                // 0.008 and x = 63 about 0.992.
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                var c = tileless ? tile : InTile(u, v) ? tile : Color.Clear;
                // The glyph is painted only where there is already colour, so it cannot spill into
                // the clear corners.
                if (c.A > 0f && Covers(glyph, u - 0.5f, v - 0.5f)) c = Color.White;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    static bool InTile(float u, float v)
    {
        const float r = 0.18f;
        // Distance past the inner square of half-width 0.32, zero within it. At the corner pixel
        // both are about 0.172, and 0.059 exceeds r² = 0.032, so it is clear; at mid-edge one is
        // zero and 0.030 is inside.
        float dx = MathF.Max(MathF.Abs(u - 0.5f) - (0.5f - r), 0f), dy = MathF.Max(MathF.Abs(v - 0.5f) - (0.5f - r), 0f);
        return dx * dx + dy * dy <= r * r;
    }

    // x and y run from −0.5 to 0.5 across the icon.
    static bool Covers(Glyph glyph, float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        return glyph switch
        {
            Glyph.Dot => r < 0.12f,
            Glyph.Bar => ay < 0.07f && ax < 0.32f || x < -0.15f && x > -0.27f && y < 0f && y > -0.25f,
            Glyph.Stripes => ay < 0.28f && ax < 0.3f && ((int)((x + 0.5f) * 10f) % 2 == 0),
            Glyph.Shirt => ay < 0.25f && ax < 0.18f || y > 0.1f && y < 0.25f && ax < 0.33f,
            Glyph.Ring => r > 0.16f && r < 0.26f,
            Glyph.Bolt => ax < 0.3f && ay < 0.32f && MathF.Abs(x - (y > 0f ? y * 0.5f - 0.08f : y * 0.5f + 0.08f)) < 0.07f,
            Glyph.Box => ax < 0.26f && ay < 0.26f && (ax > 0.2f || ay > 0.2f || ax < 0.03f),
            Glyph.Star => Star(x, y),
            Glyph.Wheel => r > 0.2f && r < 0.29f || r < 0.07f || (ax < 0.025f || ay < 0.025f) && r < 0.2f,
            Glyph.Coin => r > 0.3f && r < 0.36f || ax < 0.04f && ay < 0.2f || ay < 0.04f && ax < 0.12f && MathF.Abs(y) < 0.04f,
            Glyph.Head => MathF.Sqrt(x * x + (y - 0.1f) * (y - 0.1f)) < 0.14f || y < -0.1f && y > -0.32f && ax < 0.25f - (y + 0.1f) * -0.2f,
            Glyph.Cross => ax < 0.09f && ay < 0.3f || ay < 0.09f && ax < 0.3f,
            _ => false,
        };
    }

    static bool Star(float x, float y)
    {
        float angle = MathF.Atan2(y, x);
        float r = MathF.Sqrt(x * x + y * y);
        // Peaks at five angles 72° apart, the first straight along +y. The edge lies at 0.30 on a
        // peak and at 0.16 wherever the cosine is zero or less, which gives five rounded points.
        float k = MathF.Cos(5f * (angle - MathF.PI / 2f));
        return r < 0.16f + 0.14f * MathF.Max(k, 0f);
    }
}
