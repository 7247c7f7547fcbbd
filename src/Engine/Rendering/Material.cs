using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A texture made in code (pixels) or loaded by the backend; the backend uploads it on first use and after
/// <see cref="Apply"/>. Pixel row 0 is the top row, as in image files and the primitives' texture coordinates.
/// </summary>
public sealed class Texture2D : EngineObject
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    Texture2D(RenderTexture target)
    {
        Name = target.Name;
        Width = target.Width;
        Height = target.Height;
        Pixels = [];
        RenderTarget = target;
    }

    internal static Texture2D ForRenderTarget(RenderTexture target) => new(target);

    /// <summary>Set when this texture shows a render texture's colour buffer (no pixels of its own).</summary>
    public RenderTexture? RenderTarget { get; }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels;
    public int Version { get; private set; }

    /// <summary>
    /// Smaller copies for the distance, so a pattern seen from afar averages out instead of shimmering; the
    /// backend blends between them (trilinear filtering).
    /// </summary>
    public bool MipMaps;

    /// <summary>Added to the copy the backend picks for the distance: below 0 sharper (and a little more restless).</summary>
    public float MipMapBias;

    /// <summary>
    /// How many samples a pixel may take along a surface seen at a slant (1: plain filtering); the backend caps it at
    /// what the driver offers. Keeps walls seen along a street sharp.
    /// </summary>
    public int AnisoLevel = 1;

    /// <summary>
    /// The pixels are flat blocks with hard edges (a window grid): seen up close each stays a sharp-edged block
    /// instead of blurring into its neighbours. Smaller than a screen pixel it is filtered as usual.
    /// </summary>
    public bool HardEdges;
    [NonSerialized] public object? GpuHandle;

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;
    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    public void Apply() => Version++;
}

/// <summary>
/// Surface settings drawn by the one lighting shader: colour, emission, main texture with offset and scale, and
/// named custom properties (floats, colours, vectors, textures) such as "_Progress".
/// </summary>
public sealed class Material : EngineObject
{
    public static class Props
    {
        public const string Color = "_Color";
        public const string EmissionColor = "_EmissionColor";
        public const string MainTex = "_MainTex";
        public const string EmissionMap = "_EmissionMap";
    }

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(string name = "Material") { Name = name; _colors[Props.Color] = Engine.Color.White; _colors[Props.EmissionColor] = Engine.Color.Black; }

    /// <summary>A copy with the same properties (an instance material).</summary>
    public Material(Material source) : this(source.Name)
    {
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        RenderQueue = source.RenderQueue;
    }

    public Color Color { get => GetColor(Props.Color); set => SetColor(Props.Color, value); }
    public Color EmissionColor { get => GetColor(Props.EmissionColor); set => SetColor(Props.EmissionColor, value); }
    public Texture2D? MainTexture { get => GetTexture(Props.MainTex); set => SetTexture(Props.MainTex, value); }
    public Texture2D? EmissionMap { get => GetTexture(Props.EmissionMap); set => SetTexture(Props.EmissionMap, value); }
    public Vector2 MainTextureOffset { get => _offset; set { _offset = value; Version++; } }
    public Vector2 MainTextureScale { get => _scale; set { _scale = value; Version++; } }

    /// <summary>Drawn after opaque geometry with alpha blending.</summary>
    public bool Transparent { get => _transparent; set { _transparent = value; Version++; } }

    /// <summary>Ignores the sun and fog (sky, UI-like markers).</summary>
    public bool Unlit { get => _unlit; set { _unlit = value; Version++; } }

    Vector2 _offset, _scale = Vector2.One;
    bool _transparent, _unlit;

    public int RenderQueue { get; set; } = 2000;

    /// <summary>Rises on every change; the renderer uses it to refresh cached batches.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public Color GetColor(string name) => _colors.GetValueOrDefault(name, Engine.Color.Black);
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }
    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture2D? value) { _textures[name] = value; Version++; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    [NonSerialized] int _lookVersion = -1;
    [NonSerialized] int _lookKey;

    /// <summary>
    /// A hash of how the material draws apart from its colour (textures, emission, lighting, texture placement): the
    /// renderer draws meshes of materials with one look in one go, each with its own colour.
    /// </summary>
    internal int LookKey
    {
        get
        {
            if (_lookVersion == Version) return _lookKey;
            _lookVersion = Version;
            var e = EmissionColor;
            var h = new HashCode();
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(MainTexture));
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(EmissionMap));
            h.Add(e.R); h.Add(e.G); h.Add(e.B);
            h.Add(Unlit);
            h.Add(Transparent);
            h.Add(MainTextureOffset.X); h.Add(MainTextureOffset.Y);
            h.Add(MainTextureScale.X); h.Add(MainTextureScale.Y);
            return _lookKey = h.ToHashCode();
        }
    }

    /// <summary>Whether the two draw alike but for their colour (what <see cref="LookKey"/> hashes).</summary>
    internal bool SameLook(Material other)
    {
        if (ReferenceEquals(this, other)) return true;
        var a = EmissionColor;
        var b = other.EmissionColor;
        return MainTexture == other.MainTexture && EmissionMap == other.EmissionMap && a.R == b.R && a.G == b.G && a.B == b.B
            && Unlit == other.Unlit && Transparent == other.Transparent
            && MainTextureOffset == other.MainTextureOffset && MainTextureScale == other.MainTextureScale;
    }

    /// <summary>The float table itself, for enumeration without boxing on per-frame paths.</summary>
    internal Dictionary<string, float> FloatTable => _floats;
}
