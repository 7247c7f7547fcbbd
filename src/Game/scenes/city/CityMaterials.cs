using Engine;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Scenes.City;

/// <summary>
/// The city's materials, one per surface so the batches stay few: asphalt, sidewalk, grass, water, paving, the
/// facades (tinted window grids that light up at night), roofs, and the props' colours.
/// </summary>
public sealed class CityMaterials
{
    /// <summary>Metres of facade one window cell of the texture covers.</summary>
    public const float WindowCellWidth = 4f;
    public const float StoreyHeight = 3.5f;
    // 16 texture pixels a metre: windows stay clean-edged down the street, where a pixel covers a few centimetres.
    const int Cells = 4, CellPixels = 64;
    // The glass of a cell, in its pixels: the middle half across, most of a storey high.
    const int GlassLeft = CellPixels / 4, GlassRight = CellPixels * 3 / 4, GlassTop = CellPixels * 3 / 16, GlassBottom = CellPixels * 3 / 4;

    public readonly Material Asphalt = Lit("Asphalt", new Color(0.2f, 0.2f, 0.22f));
    /// <summary>Zebra bars across the local x axis of a crossing slab.</summary>
    public readonly Material Crossing = Textured("Crossing", Stripes(16, 1, (x, _) => x % 2 == 0, new Color(0.9f, 0.9f, 0.88f), new Color(0.2f, 0.2f, 0.22f)));
    /// <summary>Asphalt with a centre line along the local x axis of a street slab.</summary>
    public readonly Material StreetLine = Textured("StreetLine", Stripes(1, 64, (_, y) => y == 31 || y == 32, new Color(0.92f, 0.8f, 0.3f), new Color(0.2f, 0.2f, 0.22f)));
    public readonly Material Sidewalk = Lit("Sidewalk", new Color(0.62f, 0.6f, 0.56f));
    public readonly Material Grass = Lit("Grass", new Color(0.3f, 0.52f, 0.25f));
    public readonly Material Paving = Lit("Paving", new Color(0.5f, 0.47f, 0.42f));
    /// <summary>Soft bands across the water that the player manager drifts along the channel.</summary>
    public readonly Material Water = new("Water")
    {
        Color = Color.White,
        MainTexture = Ripples(new Color(0.14f, 0.31f, 0.49f), new Color(0.2f, 0.39f, 0.57f)),
        MainTextureScale = new System.Numerics.Vector2(1f, 30f),
    };
    public readonly Material ChannelBed = Lit("ChannelBed", new Color(0.24f, 0.26f, 0.22f));
    public readonly Material Roof = Lit("Roof", new Color(0.3f, 0.3f, 0.32f));
    public readonly Material Concrete = Lit("Concrete", new Color(0.66f, 0.65f, 0.62f));
    public readonly Material Fence = Lit("Fence", new Color(0.25f, 0.28f, 0.26f));
    public readonly Material Ramp = Lit("Ramp", new Color(0.85f, 0.7f, 0.2f));
    public readonly Material Metal = Lit("Metal", new Color(0.22f, 0.24f, 0.26f));
    public readonly Material LampHead = Lit("LampHead", new Color(0.95f, 0.93f, 0.8f));
    public readonly Material Bench = Lit("Bench", new Color(0.5f, 0.32f, 0.18f));
    public readonly Material Hydrant = Lit("Hydrant", new Color(0.8f, 0.12f, 0.1f));
    public readonly Material Bin = Lit("Bin", new Color(0.15f, 0.4f, 0.22f));
    public readonly Material Sign = Lit("Sign", new Color(0.15f, 0.35f, 0.75f));
    public readonly Material Tree = Lit("Tree", new Color(0.2f, 0.42f, 0.18f));
    public readonly Material Trunk = Lit("Trunk", new Color(0.4f, 0.28f, 0.16f));
    public readonly Material[] Facades;
    public readonly Texture2D Windows;
    public readonly Texture2D LitWindows;

    public CityMaterials()
    {
        Windows = WindowTexture(lit: false);
        LitWindows = WindowTexture(lit: true);
        Facades = new Material[Enum.GetValues<FacadeKind>().Length];
        Facades[(int)FacadeKind.Brick] = Facade("Brick", new Color(0.62f, 0.34f, 0.26f));
        Facades[(int)FacadeKind.Concrete] = Facade("Concrete", new Color(0.7f, 0.7f, 0.68f));
        Facades[(int)FacadeKind.Glass] = Facade("Glass", new Color(0.45f, 0.6f, 0.72f));
        Facades[(int)FacadeKind.Plaster] = Facade("Plaster", new Color(0.86f, 0.78f, 0.6f));
        Facades[(int)FacadeKind.Stone] = Facade("Stone", new Color(0.6f, 0.57f, 0.5f));
        Facades[(int)FacadeKind.Panel] = Facade("Panel", new Color(0.55f, 0.62f, 0.58f));
    }

    public Material FacadeOf(FacadeKind kind) => Facades[(int)kind];

    /// <summary>What lights up at night: every facade's windows and the lamp heads.</summary>
    public MaterialInfo[] NightEmission()
    {
        var list = new List<MaterialInfo>();
        foreach (var f in Facades) list.Add(new MaterialInfo { mat = f, col = new Color(1f, 0.82f, 0.5f), tex = LitWindows });
        list.Add(new MaterialInfo { mat = LampHead, col = new Color(1f, 0.9f, 0.65f) });
        return [.. list];
    }

    static Material Lit(string name, Color colour) => new(name) { Color = colour };

    static Material Textured(string name, Texture2D texture) => new(name) { Color = Color.White, MainTexture = texture };

    static Texture2D Ripples(Color dark, Color light)
    {
        const int Height = 64;
        var tex = new Texture2D(4, Height, "Ripples");
        for (int y = 0; y < Height; y++)
        {
            float t = 0.5f + 0.5f * MathF.Sin(y * MathF.Tau / Height) * MathF.Sin(y * 3f * MathF.Tau / Height);
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.Lerp(dark, light, t));
        }
        tex.Apply();
        return tex;
    }

    static Texture2D Stripes(int width, int height, Func<int, int, bool> paint, Color on, Color off)
    {
        var tex = new Texture2D(width, height, "Stripes");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                tex.SetPixel(x, y, paint(x, y) ? on : off);
        tex.Apply();
        return tex;
    }

    Material Facade(string name, Color colour) => new("Facade " + name) { Color = colour, MainTexture = Windows };

    /// <summary>
    /// A 4×4 grid of windows on a white wall (the material's colour tints the wall); the lit variant is the night
    /// emission, with some windows dark so the tiling does not read as a grid.
    /// </summary>
    static Texture2D WindowTexture(bool lit)
    {
        int size = Cells * CellPixels;
        var tex = new Texture2D(size, size, lit ? "LitWindows" : "Windows");
        var rng = new Random(7);
        for (int cy = 0; cy < Cells; cy++)
            for (int cx = 0; cx < Cells; cx++)
            {
                bool on = rng.NextDouble() < 0.6;
                float warmth = 0.75f + (float)rng.NextDouble() * 0.25f;
                for (int py = 0; py < CellPixels; py++)
                    for (int px = 0; px < CellPixels; px++)
                    {
                        bool glass = px >= GlassLeft && px < GlassRight && py >= GlassTop && py < GlassBottom;
                        Color c = lit
                            ? (glass && on ? new Color(warmth, warmth * 0.9f, warmth * 0.7f) : Color.Black)
                            : (glass ? new Color(0.32f, 0.38f, 0.46f) : Color.White);
                        tex.SetPixel(cx * CellPixels + px, cy * CellPixels + py, c);
                    }
            }
        // Sharp windows at arm's length, and a facade seen along the street or from the sky still reads as rows
        // of windows instead of shimmering.
        tex.HardEdges = true;
        tex.MipMaps = true;
        // From the sky a window is a pixel or two: one copy sharper keeps the rows of windows the city reads by.
        tex.MipMapBias = -1f;
        tex.AnisoLevel = 8;
        tex.Apply();
        return tex;
    }
}
