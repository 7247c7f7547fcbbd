using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The lighting shader (sun, ambient, fog, emission) in variants: plain or instanced (a colour per instance), with or without textures,
/// with or without vertex alpha, and one per fog mode. The sun, ambient light and emission are worked out per
/// vertex and reach the pixels premultiplied in one vector whose fourth part carries the fog term, so a pixel reads
/// four interpolated values and does one mix: on a software rasteriser pixels far outnumber vertices, and every
/// interpolated value costs per triangle and per pixel. Choices that stay put for a whole view are compiled in
/// rather than branched on, as a branch on a uniform still runs both sides there.
/// </summary>
internal sealed class LitShader
{
    public const int Instanced = 1, Textured = 2, VertexAlpha = 4, FogShift = 3, WorldSpace = 32, Palette = 64, PaletteCut = 128, Variants = 256;
    /// <summary>Slots of the palette variant (as many as static batching fills).</summary>
    public const int PaletteSlots = Engine.Rendering.StaticBatching.PaletteSize;

    /// <summary>The fog part of a variant's flags.</summary>
    public static int FogFlags(Engine.Rendering.FogMode mode, bool on) => (!on ? 0 : mode switch { Engine.Rendering.FogMode.Linear => 1, Engine.Rendering.FogMode.Exponential => 2, _ => 3 }) << FogShift;

    const string VertexCommon = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec4 emissionColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 tint;
        uniform float sunScale;
        uniform int unlit;
        uniform vec3 cameraPos;
        uniform vec3 cameraForward;
        uniform vec4 fogParams;
        uniform vec4 uvTransform;
        #ifdef PALETTE
        // Merged plain materials: each vertex picks its colour and emission by the slot in its colour's alpha.
        uniform vec4 paletteColor[PALETTE];
        uniform vec4 paletteEmission[PALETTE];
        #endif
        #ifdef INSTANCED
        // Each instance's own colour (materials of one look share an instanced draw).
        vec4 instanceColor;
        #endif
        #ifdef PALETTE_CUT
        // A palette with see-through slots is drawn in both passes: the opaque one keeps the other slots' triangles,
        // the blended one (with vertex alpha) keeps these. A dropped vertex goes beyond the right clip plane, so a
        // triangle of one slot is rejected whole before any pixel is shaded.
        uniform int paletteSeeThrough;
        vec4 cut(vec4 position)
        {
            bool see = ((paletteSeeThrough >> int(vertexColor.a * 255.0 + 0.5)) & 1) != 0;
        #ifdef VERTEX_ALPHA
            return see ? position : vec4(2.0, 2.0, 2.0, 1.0);
        #else
            return see ? vec4(2.0, 2.0, 2.0, 1.0) : position;
        #endif
        }
        #else
        vec4 cut(vec4 position) { return position; }
        #endif
        // rgb: the lit colour; a: the linear fog factor before clamping, or the depth for the exponential fogs.
        out vec4 fragLit;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef VERTEX_ALPHA
        out float fragAlpha;
        #endif
        void shade(vec3 world, vec3 n)
        {
            vec3 light = unlit == 1 ? vec3(1.0) : (ambient + sunColor * (max(dot(n, -sunDir), 0.0) * sunScale)) * tint.rgb;
        #ifdef PALETTE
            int slot = int(vertexColor.a * 255.0 + 0.5);
            vec3 albedo = paletteColor[slot].rgb * vertexColor.rgb;
            vec3 emission = paletteEmission[slot].rgb;
        #elif defined(INSTANCED)
            vec3 albedo = instanceColor.rgb * vertexColor.rgb;
            vec3 emission = emissionColor.rgb;
        #else
            vec3 albedo = colDiffuse.rgb * vertexColor.rgb;
            vec3 emission = emissionColor.rgb;
        #endif
        #ifdef TEXTURED
            // Texture and emission map are looked up per pixel.
            fragLit.rgb = albedo * light;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
        #else
            fragLit.rgb = albedo * light + emission;
        #endif
            float depth = dot(world - cameraPos, cameraForward);
        #if FOG == 1
            // Linear in the depth, so it interpolates exactly; clamped per pixel.
            fragLit.a = unlit == 1 ? 1.0 : depth * fogParams.y + fogParams.z;
        #elif FOG >= 2
            fragLit.a = unlit == 1 ? 0.0 : depth;
        #else
            fragLit.a = 1.0;
        #endif
        #ifdef VERTEX_ALPHA
        #ifdef PALETTE
            // The slot's own alpha: a palette vertex's colour alpha names its slot.
            fragAlpha = paletteColor[slot].a;
        #else
            fragAlpha = vertexColor.a;
        #endif
        #endif
        }
        """;

    const string VertexPlain = """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = cut(mvp * vec4(vertexPosition, 1.0));
        }
        """;

    // Meshes already in world space (merged static geometry): no model or normal matrix to apply per vertex.
    const string VertexWorld = """
        void main()
        {
            shade(vertexPosition, normalize(vertexNormal));
            gl_Position = cut(mvp * vec4(vertexPosition, 1.0));
        }
        """;

    // The bottom row of an instance's transform carries its colour; the transform itself is affine, so the row is
    // put back to 0, 0, 0, 1.
    const string VertexInstanced = """
        in mat4 instanceTransform;
        void main()
        {
            mat4 model = instanceTransform;
            instanceColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            shade(world.xyz, normalize(mat3(model) * vertexNormal));
            gl_Position = mvp * world;
        }
        """;

    const string Fragment = """
        in vec4 fragLit;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        // White when the material has no emission map.
        uniform sampler2D texture1;
        uniform vec4 emissionColor;
        #endif
        #ifdef VERTEX_ALPHA
        in float fragAlpha;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 rgb = fragLit.rgb;
            float a = colDiffuse.a;
        #ifdef VERTEX_ALPHA
            a *= fragAlpha;
        #endif
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragTexCoord);
            rgb = rgb * t.rgb + emissionColor.rgb * texture(texture1, fragTexCoord).rgb;
            a *= t.a;
        #endif
        #if FOG == 1
            rgb = mix(fogColor.rgb, rgb, clamp(fragLit.a, 0.0, 1.0));
        #elif FOG == 2
            rgb = mix(fogColor.rgb, rgb, exp(-fogParams.w * max(fragLit.a, 0.0)));
        #elif FOG == 3
            float e = fogParams.w * max(fragLit.a, 0.0);
            rgb = mix(fogColor.rgb, rgb, exp(-e * e));
        #endif
            finalColor = vec4(rgb, a);
        }
        """;

    public Shader Shader;
    public Material Material;
    public int LocEmission, LocSunDir, LocSunColor, LocAmbient, LocFogColor, LocFogParams, LocCameraPos,
        LocCameraForward, LocTint, LocUv, LocUnlit, LocSunScale, LocPaletteColor = -1, LocPaletteEmission = -1, LocPaletteSeeThrough = -1;
    /// <summary>The view whose uniforms this shader holds.</summary>
    public int ViewStamp = -1;

    public static LitShader? Load(int flags)
    {
        bool instanced = (flags & Instanced) != 0, textured = (flags & Textured) != 0;
        string defines = "#version 330\n#define FOG " + ((flags >> FogShift) & 3) + "\n"
            + (textured ? "#define TEXTURED\n" : "") + ((flags & VertexAlpha) != 0 ? "#define VERTEX_ALPHA\n" : "")
            + (instanced ? "#define INSTANCED\n" : "")
            + ((flags & Palette) != 0 ? "#define PALETTE " + PaletteSlots + "\n" : "")
            + ((flags & (Palette | PaletteCut)) == (Palette | PaletteCut) ? "#define PALETTE_CUT\n" : "");
        string vs = defines + VertexCommon + (instanced ? VertexInstanced : (flags & WorldSpace) != 0 ? VertexWorld : VertexPlain);
        string fs = defines + Fragment;
        var s = new LitShader { Shader = R.LoadShaderFromMemory(vs, fs) };
        if (s.Shader.Id == 0 || s.Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("Render", $"The lighting shader (variant {flags}) failed to build");
            return null;
        }
        unsafe
        {
            if (instanced) s.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = R.GetShaderLocationAttrib(s.Shader, "instanceTransform");
            s.Shader.Locs[(int)ShaderLocationIndex.MapSpecular] = R.GetShaderLocation(s.Shader, "texture1");
        }
        s.LocEmission = R.GetShaderLocation(s.Shader, "emissionColor");
        s.LocSunDir = R.GetShaderLocation(s.Shader, "sunDir");
        s.LocSunColor = R.GetShaderLocation(s.Shader, "sunColor");
        s.LocAmbient = R.GetShaderLocation(s.Shader, "ambient");
        s.LocFogColor = R.GetShaderLocation(s.Shader, "fogColor");
        s.LocFogParams = R.GetShaderLocation(s.Shader, "fogParams");
        s.LocCameraPos = R.GetShaderLocation(s.Shader, "cameraPos");
        s.LocCameraForward = R.GetShaderLocation(s.Shader, "cameraForward");
        s.LocTint = R.GetShaderLocation(s.Shader, "tint");
        s.LocUv = R.GetShaderLocation(s.Shader, "uvTransform");
        s.LocUnlit = R.GetShaderLocation(s.Shader, "unlit");
        s.LocSunScale = R.GetShaderLocation(s.Shader, "sunScale");
        s.LocPaletteColor = R.GetShaderLocation(s.Shader, "paletteColor");
        s.LocPaletteEmission = R.GetShaderLocation(s.Shader, "paletteEmission");
        s.LocPaletteSeeThrough = R.GetShaderLocation(s.Shader, "paletteSeeThrough");
        s.Material = R.LoadMaterialDefault();
        s.Material.Shader = s.Shader;
        return s;
    }
}

internal sealed class SkyShader
{
    // The gradient is worked out per vertex of a finely divided sphere; only a panorama is looked up per pixel, in
    // a program of its own so the gradient's pixels never pay for it.
    const string Vertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec4 skyColor;
        uniform vec4 horizonColor;
        uniform vec4 groundColor;
        uniform vec4 skyTint;
        uniform float exposure;
        #ifdef PANORAMA
        out vec3 dir;
        #else
        out vec3 gradient;
        #endif
        void main()
        {
        #ifdef PANORAMA
            dir = vertexPosition;
        #else
            vec3 d = normalize(vertexPosition);
            vec3 c = d.y >= 0.0 ? mix(horizonColor.rgb, skyColor.rgb, pow(d.y, 0.6)) : mix(horizonColor.rgb, groundColor.rgb, pow(-d.y, 0.4));
            gradient = c * skyTint.rgb * exposure;
        #endif
            // On the far plane, behind everything.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    const string Fragment = """
        #ifdef PANORAMA
        in vec3 dir;
        uniform sampler2D texture0;
        uniform vec4 skyTint;
        uniform float exposure;
        uniform float rotation;
        #else
        in vec3 gradient;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef PANORAMA
            vec3 d = normalize(dir);
            float r = radians(rotation);
            vec3 rd = vec3(d.x * cos(r) - d.z * sin(r), d.y, d.x * sin(r) + d.z * cos(r));
            float u = atan(rd.x, rd.z) / 6.2831853 + 0.5;
            float v = 0.5 - asin(clamp(rd.y, -1.0, 1.0)) / 3.1415927;
            finalColor = vec4(texture(texture0, vec2(u, v)).rgb * skyTint.rgb * exposure, 1.0);
        #else
            finalColor = vec4(gradient, 1.0);
        #endif
        }
        """;

    public Shader Shader;
    public Material Material;
    public int LocSky, LocHorizon, LocGround, LocTint, LocExposure, LocRotation;

    public static SkyShader? Load(bool panorama)
    {
        string defines = "#version 330\n" + (panorama ? "#define PANORAMA\n" : "");
        var s = new SkyShader { Shader = R.LoadShaderFromMemory(defines + Vertex, defines + Fragment) };
        if (s.Shader.Id == 0 || s.Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("Render", $"The sky shader ({(panorama ? "panorama" : "gradient")}) failed to build");
            return null;
        }
        s.LocSky = R.GetShaderLocation(s.Shader, "skyColor");
        s.LocHorizon = R.GetShaderLocation(s.Shader, "horizonColor");
        s.LocGround = R.GetShaderLocation(s.Shader, "groundColor");
        s.LocTint = R.GetShaderLocation(s.Shader, "skyTint");
        s.LocExposure = R.GetShaderLocation(s.Shader, "exposure");
        s.LocRotation = R.GetShaderLocation(s.Shader, "rotation");
        s.Material = R.LoadMaterialDefault();
        s.Material.Shader = s.Shader;
        return s;
    }
}

/// <summary>
/// Soft round particles worked out from their corner coordinates: alpha falls linearly from the centre to the rim,
/// as the particle texture's radial gradient does, without a texture lookup per pixel. Particles cover the screen
/// many times over in a blast, and on a software rasteriser a filtered lookup costs more than the blend it feeds.
/// </summary>
internal static class ParticleShader
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragOffset;
        out vec4 fragColor;
        void main()
        {
            // From -1 to 1 across the quad.
            fragOffset = vertexTexCoord * 2.0 - 1.0;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragOffset;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(1.0 - length(fragOffset), 0.0, 1.0));
        }
        """;

    /// <summary>The shader, or null where it does not build (particles then use the gradient texture).</summary>
    public static Shader? Load()
    {
        var s = R.LoadShaderFromMemory(Vertex, Fragment);
        if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault()) return s;
        Log.Error("Render", "The particle shader failed to build");
        return null;
    }
}
