using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The lighting shader (sun, ambient, fog, emission), plain or instanced, with or without textures. The sun and
/// ambient light are worked out per vertex and fog from the planar depth, so the per-pixel part stays small: on a
/// software rasteriser pixels far outnumber vertices.
/// </summary>
internal sealed class LitShader
{
    const string VertexCommon = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 tint;
        uniform float sunScale;
        uniform int unlit;
        uniform vec3 cameraPos;
        uniform vec3 cameraForward;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragDepth;
        void shade(vec3 world, vec3 n)
        {
            fragLight = unlit == 1 ? vec3(1.0) : (ambient + sunColor * (max(dot(n, -sunDir), 0.0) * sunScale)) * tint.rgb;
            fragDepth = dot(world - cameraPos, cameraForward);
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
        }
        """;

    const string VertexPlain = """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VertexInstanced = """
        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            shade(world.xyz, normalize(mat3(instanceTransform) * vertexNormal));
            gl_Position = mvp * world;
        }
        """;

    const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 emissionColor;
        uniform int useEmissionMap;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = colDiffuse * fragColor;
            vec3 emission = emissionColor.rgb;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragTexCoord);
            if (useEmissionMap == 1) emission *= texture(texture1, fragTexCoord).rgb;
        #endif
            vec3 rgb = albedo.rgb * fragLight + emission;
            if (fogParams.x > 0.5 && unlit == 0)
            {
                // Linear fog arrives as a scale and offset on the depth.
                float d = max(fragDepth, 0.0);
                float f;
                if (fogParams.x < 1.5) f = clamp(d * fogParams.y + fogParams.z, 0.0, 1.0);
                else if (fogParams.x < 2.5) f = exp(-fogParams.w * d);
                else f = exp(-(fogParams.w * d) * (fogParams.w * d));
                rgb = mix(fogColor.rgb, rgb, f);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    public Shader Shader;
    public Material Material;
    public int LocEmission, LocUseEmissionMap, LocSunDir, LocSunColor, LocAmbient, LocFogColor, LocFogParams, LocCameraPos,
        LocCameraForward, LocTint, LocUv, LocUnlit, LocSunScale;

    public static LitShader? Load(bool instanced, bool textured)
    {
        string vs = "#version 330\n" + VertexCommon + (instanced ? VertexInstanced : VertexPlain);
        string fs = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + Fragment;
        var s = new LitShader { Shader = R.LoadShaderFromMemory(vs, fs) };
        if (s.Shader.Id == 0 || s.Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("Render", $"The lighting shader ({(instanced ? "instanced" : "plain")}, {(textured ? "textured" : "untextured")}) failed to build");
            return null;
        }
        unsafe
        {
            if (instanced) s.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = R.GetShaderLocationAttrib(s.Shader, "instanceTransform");
            s.Shader.Locs[(int)ShaderLocationIndex.MapSpecular] = R.GetShaderLocation(s.Shader, "texture1");
        }
        s.LocEmission = R.GetShaderLocation(s.Shader, "emissionColor");
        s.LocUseEmissionMap = R.GetShaderLocation(s.Shader, "useEmissionMap");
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
        s.Material = R.LoadMaterialDefault();
        s.Material.Shader = s.Shader;
        return s;
    }
}

internal sealed class SkyShader
{
    // The gradient is worked out per vertex of a finely divided sphere; only a panorama is looked up per pixel.
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec4 skyColor;
        uniform vec4 horizonColor;
        uniform vec4 groundColor;
        uniform vec4 skyTint;
        uniform float exposure;
        out vec3 dir;
        out vec3 gradient;
        void main()
        {
            dir = vertexPosition;
            vec3 d = normalize(vertexPosition);
            vec3 c = d.y >= 0.0 ? mix(horizonColor.rgb, skyColor.rgb, pow(d.y, 0.6)) : mix(horizonColor.rgb, groundColor.rgb, pow(-d.y, 0.4));
            gradient = c * skyTint.rgb * exposure;
            // On the far plane: drawn after the opaque world, only where nothing covers it.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 dir;
        in vec3 gradient;
        uniform sampler2D texture0;
        uniform vec4 skyTint;
        uniform float exposure;
        uniform float rotation;
        uniform int usePanorama;
        out vec4 finalColor;
        void main()
        {
            if (usePanorama == 1)
            {
                vec3 d = normalize(dir);
                float r = radians(rotation);
                vec3 rd = vec3(d.x * cos(r) - d.z * sin(r), d.y, d.x * sin(r) + d.z * cos(r));
                float u = atan(rd.x, rd.z) / 6.2831853 + 0.5;
                float v = 0.5 - asin(clamp(rd.y, -1.0, 1.0)) / 3.1415927;
                finalColor = vec4(texture(texture0, vec2(u, v)).rgb * skyTint.rgb * exposure, 1.0);
            }
            else finalColor = vec4(gradient, 1.0);
        }
        """;

    public Shader Shader;
    public Material Material;
    public int LocSky, LocHorizon, LocGround, LocTint, LocExposure, LocRotation, LocUsePanorama;

    public static SkyShader? Load()
    {
        var s = new SkyShader { Shader = R.LoadShaderFromMemory(Vertex, Fragment) };
        if (s.Shader.Id == 0 || s.Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("Render", "The sky shader failed to build");
            return null;
        }
        s.LocSky = R.GetShaderLocation(s.Shader, "skyColor");
        s.LocHorizon = R.GetShaderLocation(s.Shader, "horizonColor");
        s.LocGround = R.GetShaderLocation(s.Shader, "groundColor");
        s.LocTint = R.GetShaderLocation(s.Shader, "skyTint");
        s.LocExposure = R.GetShaderLocation(s.Shader, "exposure");
        s.LocRotation = R.GetShaderLocation(s.Shader, "rotation");
        s.LocUsePanorama = R.GetShaderLocation(s.Shader, "usePanorama");
        s.Material = R.LoadMaterialDefault();
        s.Material.Shader = s.Shader;
        return s;
    }
}
