using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Full-screen post shaders by name (GLSL 330 fragment shaders reading "texture0" at "fragTexCoord" and writing
/// "finalColor"). A camera with an enabled <see cref="Rendering.PostEffect"/> draws into a texture first, then
/// through the shader its effect names; the effect material's floats and colours reach uniforms of the same names.
/// </summary>
public static class PostEffects
{
    sealed class Entry
    {
        public required string Source;
        public Shader Shader;
        public bool Built, Failed;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    static readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>Pen strokes over a grey copy of the picture, denser where it is darker; "_Width" sets the stroke spacing.</summary>
    public const string Crosshatch = "PostEffect/Drawing_Crosshatch";

    static PostEffects()
    {
        Register(Crosshatch, """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform float _Width;
            out vec4 finalColor;
            void main()
            {
                vec3 c = texture(texture0, fragTexCoord).rgb;
                float lum = dot(c, vec3(0.299, 0.587, 0.114));
                float w = max(_Width, 1.0) * 4.0;
                vec2 p = gl_FragCoord.xy;
                float ink = 1.0;
                if (lum < 0.8 && mod(p.x + p.y, w) < 1.0) ink = 0.2;
                if (lum < 0.55 && mod(p.x - p.y, w) < 1.0) ink = 0.2;
                if (lum < 0.35 && mod(p.x + p.y - w * 0.5, w) < 1.0) ink = 0.2;
                if (lum < 0.15 && mod(p.x - p.y - w * 0.5, w) < 1.0) ink = 0.2;
                finalColor = vec4(mix(vec3(lum), c, 0.35) * ink, 1.0);
            }
            """);
    }

    /// <summary>Adds or replaces a post shader.</summary>
    public static void Register(string name, string fragmentSource)
    {
        if (_entries.TryGetValue(name, out var old) && old.Built && !old.Failed) Gl.Now(() => R.UnloadShader(old.Shader));
        _entries[name] = new Entry { Source = fragmentSource };
    }

    internal static bool TryGet(string name, out Shader shader)
    {
        shader = default;
        if (!_entries.TryGetValue(name, out var e)) return false;
        if (!e.Built)
        {
            e.Built = true;
            Build(e);
            e.Failed = e.Shader.Id == 0 || e.Shader.Id == Rlgl.GetShaderIdDefault();
            if (e.Failed) Log.Error("Render", $"The post shader {name} failed to build");
        }
        shader = e.Shader;
        return !e.Failed;
    }

    internal static unsafe void Apply(string name, Shader shader, Rendering.Material material)
    {
        var e = _entries[name];
        foreach (var kv in material.FloatTable)
        {
            int loc = Location(e, kv.Key);
            float v = kv.Value;
            if (loc >= 0) Gl.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);
        }
    }

    static int Location(Entry e, string uniform)
    {
        if (!e.Locations.TryGetValue(uniform, out int loc)) e.Locations[uniform] = loc = Find(e.Shader, uniform);
        return loc;
    }

    // Apart, so that only a build makes the closure.
    static void Build(Entry e) => Gl.Now(() => e.Shader = R.LoadShaderFromMemory(null, e.Source));

    static int Find(Shader shader, string uniform)
    {
        int loc = -1;
        Gl.Now(() => loc = R.GetShaderLocation(shader, uniform));
        return loc;
    }

    internal static void UnloadAll()
    {
        foreach (var e in _entries.Values)
            if (e.Built && !e.Failed) R.UnloadShader(e.Shader);
        foreach (var e in _entries.Values) { e.Built = false; e.Failed = false; e.Locations.Clear(); }
    }
}
