using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The lighting shader (sun, ambient, fog, emission) in a plain and an instanced variant, and the sky shader.</summary>
internal sealed class LitShader
{
    const string VertexPlain = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 emissionColor;
        uniform int useEmissionMap;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform vec3 cameraPos;
        uniform vec4 tint;
        uniform vec4 uvTransform;
        uniform int unlit;
        uniform int useMainTex;
        uniform float sunScale;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord * uvTransform.zw + uvTransform.xy;
            vec4 albedo = colDiffuse * fragColor;
            if (useMainTex == 1) albedo *= texture(texture0, uv);
            vec3 rgb = albedo.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -sunDir), 0.0);
                rgb = albedo.rgb * (ambient + sunColor * (diffuse * sunScale)) * tint.rgb;
            }
            vec3 emission = emissionColor.rgb;
            if (useEmissionMap == 1) emission *= texture(texture1, uv).rgb;
            rgb += emission;
            if (fogParams.x > 0.5 && unlit == 0)
            {
                float d = length(fragPosition - cameraPos);
                float f;
                if (fogParams.x < 1.5) f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogParams.x < 2.5) f = exp(-fogParams.w * d);
                else f = exp(-(fogParams.w * d) * (fogParams.w * d));
                rgb = mix(fogColor.rgb, rgb, f);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    public Shader Shader;
    public Material Material;
    public int LocEmission, LocUseEmissionMap, LocSunDir, LocSunColor, LocAmbient, LocFogColor, LocFogParams, LocCameraPos, LocTint, LocUv, LocUnlit, LocUseMainTex, LocSunScale;

    public static LitShader? Load(bool instanced)
    {
        var s = new LitShader { Shader = R.LoadShaderFromMemory(instanced ? VertexInstanced : VertexPlain, Fragment) };
        if (s.Shader.Id == 0 || s.Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("Render", $"The {(instanced ? "instanced " : "")}lighting shader failed to build");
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
        s.LocTint = R.GetShaderLocation(s.Shader, "tint");
        s.LocUv = R.GetShaderLocation(s.Shader, "uvTransform");
        s.LocUnlit = R.GetShaderLocation(s.Shader, "unlit");
        s.LocUseMainTex = R.GetShaderLocation(s.Shader, "useMainTex");
        s.LocSunScale = R.GetShaderLocation(s.Shader, "sunScale");
        s.Material = R.LoadMaterialDefault();
        s.Material.Shader = s.Shader;
        return s;
    }
}

internal sealed class SkyShader
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            // On the far plane: drawn after the opaque world, only where nothing covers it.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 dir;
        uniform sampler2D texture0;
        uniform vec4 skyColor;
        uniform vec4 horizonColor;
        uniform vec4 groundColor;
        uniform vec4 skyTint;
        uniform float exposure;
        uniform float rotation;
        uniform int usePanorama;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(dir);
            float r = radians(rotation);
            vec3 rd = vec3(d.x * cos(r) - d.z * sin(r), d.y, d.x * sin(r) + d.z * cos(r));
            vec3 c;
            if (usePanorama == 1)
            {
                float u = atan(rd.x, rd.z) / 6.2831853 + 0.5;
                float v = 0.5 - asin(clamp(rd.y, -1.0, 1.0)) / 3.1415927;
                c = texture(texture0, vec2(u, v)).rgb;
            }
            else if (d.y >= 0.0) c = mix(horizonColor.rgb, skyColor.rgb, pow(d.y, 0.6));
            else c = mix(horizonColor.rgb, groundColor.rgb, pow(-d.y, 0.4));
            finalColor = vec4(c * skyTint.rgb * exposure, 1.0);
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
