/*
 * Loads two faces of one typeface at three pixel sizes and hands out the loaded font that suits a
 * requested text size. Load needs an open window, because each font's glyphs are uploaded as a
 * texture, and it fills both arrays in step with Sizes, so an index means the same size in each.
 * Pick serves text drawing from those arrays, and Dispose must run while the context still exists.
 */
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The game's fonts (DejaVu Sans regular and bold, shipped in assets/fonts) loaded at a few pixel sizes with Latin,
/// Cyrillic and common symbol glyphs; text is drawn from the nearest size at or above the one asked for.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>
    /// Must stay in ascending order: Pick takes the first size that is large enough and falls back
    /// to the last.
    /// </summary>
    static readonly int[] Sizes = [20, 40, 80];

    readonly Font[] _regular = new Font[Sizes.Length];
    readonly Font[] _bold = new Font[Sizes.Length];
    bool _loaded;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);    // Latin-1 and Latin Extended-A
        Range(0x400, 0x45F);   // Cyrillic
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        Range(0x2190, 0x2193); // arrows
        foreach (int c in new[] { 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E, 0x2212, 0x25B2, 0x25BC, 0x25CF })
            list.Add(c);
        return list.ToArray();
    }

    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = LoadOne("DejaVuSans.ttf", Sizes[i], codepoints);
            _bold[i] = LoadOne("DejaVuSans-Bold.ttf", Sizes[i], codepoints);
        }
    }

    static Font LoadOne(string file, int size, int[] codepoints)
    {
        string? path = Find(file);
        if (path == null)
        {
            Log.Warning("Render", $"Font {file} not found; using the built-in font");
            return R.GetFontDefault();
        }
        var font = R.LoadFontEx(path, size, codepoints, codepoints.Length);
        R.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    static string? Find(string file)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);
        if (File.Exists(shipped)) return shipped;
        string system = Path.Combine("/usr/share/fonts/truetype/dejavu", file);
        return File.Exists(system) ? system : null;
    }

    /// <summary>
    /// The 5% slack avoids jumping to a much larger font for a tiny excess: 21 needs 19.95 and gets
    /// 20, 22 needs 20.9 and gets 40, and 100 fits none and gets 80.
    /// </summary>
    public Font Pick(float size, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size * 0.95f) return set[i];
        return set[^1];
    }

    public void Dispose()
    {
        if (!_loaded) return;
        var def = R.GetFontDefault();
        // A slot whose file was missing holds raylib's default font, which raylib owns, so a
        // matching texture id means it is skipped.
        foreach (var f in _regular) if (f.Texture.Id != def.Texture.Id) R.UnloadFont(f);
        foreach (var f in _bold) if (f.Texture.Id != def.Texture.Id) R.UnloadFont(f);
        _loaded = false;
    }
}
