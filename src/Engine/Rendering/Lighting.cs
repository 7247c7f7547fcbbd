using System.Numerics;

namespace Engine.Rendering;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }
public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>A light. The lighting shader uses the brightest enabled directional light as the sun.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    public float SpotAngle = 30f;
    public int CullingMask = -1;
    public LightShadows Shadows = LightShadows.None;

    protected override void OnEnable() => RenderWorld.Require().Lights.Add(this);
    protected override void OnDisable() => RenderWorld.Current?.Lights.Remove(this);
}

/// <summary>One light-map set entry. Baked maps are emulated: a renderer in this set is tinted by <see cref="Tint"/>.</summary>
public sealed class LightmapData
{
    public Texture2D? LightmapColor;
    public Texture2D? LightmapDir;
    public Color Tint = Color.White;
}

/// <summary>The scene's look: ambient light, fog, the sky material, the sun and the active light-map set.</summary>
public sealed class RenderEnvironment
{
    public Color AmbientLight = new(0.35f, 0.37f, 0.42f);
    public bool Fog;
    public FogMode FogMode = FogMode.Linear;
    public Color FogColor = new(0.6f, 0.66f, 0.75f);
    public float FogDensity = 0.01f;
    public float FogStartDistance = 30f;
    public float FogEndDistance = 300f;
    /// <summary>Sky material: "_SkyColor", "_HorizonColor", "_GroundColor", "_Tint", "_Exposure", "_Rotation" (degrees), optional "_MainTex" panorama.</summary>
    public Material? Skybox;
    /// <summary>The sun; null picks the brightest enabled directional light.</summary>
    public Light? Sun;
    /// <summary>Height of the ground that shadows of moving objects fall on.</summary>
    public float ShadowPlaneHeight;
    public Color ShadowColor = new(0f, 0f, 0f, 0.35f);
    public LightmapData[] Lightmaps = [];

    internal void ResetForScene()
    {
        var fresh = new RenderEnvironment();
        AmbientLight = fresh.AmbientLight;
        Fog = fresh.Fog;
        FogMode = fresh.FogMode;
        FogColor = fresh.FogColor;
        FogDensity = fresh.FogDensity;
        FogStartDistance = fresh.FogStartDistance;
        FogEndDistance = fresh.FogEndDistance;
        Skybox = null;
        Sun = null;
        ShadowPlaneHeight = fresh.ShadowPlaneHeight;
        ShadowColor = fresh.ShadowColor;
        Lightmaps = [];
    }

    /// <summary>The tint of a renderer's light-map set (white when it has none).</summary>
    public Color LightmapTint(int lightmapIndex)
        => (uint)lightmapIndex < (uint)Lightmaps.Length ? Lightmaps[lightmapIndex].Tint : Color.White;

    /// <summary>The light that acts as the sun this frame, or null.</summary>
    public Light? ResolveSun(List<Light> lights)
    {
        if (Sun.IsAlive() && Sun!.IsActiveAndEnabled) return Sun;
        Light? best = null;
        foreach (var l in lights)
            if (l.Type == LightType.Directional && l.Enabled && (best == null || l.Intensity > best.Intensity)) best = l;
        return best;
    }

    /// <summary>How much of an object's colour survives fog at a distance (1 = no fog).</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 1f;
        return FogMode switch
        {
            FogMode.Linear => Mathf.Clamp01((FogEndDistance - distance) / MathF.Max(1e-4f, FogEndDistance - FogStartDistance)),
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            _ => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }
}

/// <summary>The running scene's environment.</summary>
public static class RenderSettings
{
    static RenderEnvironment E => RenderWorld.Require().Environment;

    public static Color AmbientLight { get => E.AmbientLight; set => E.AmbientLight = value; }
    public static bool Fog { get => E.Fog; set => E.Fog = value; }
    public static FogMode FogMode { get => E.FogMode; set => E.FogMode = value; }
    public static Color FogColor { get => E.FogColor; set => E.FogColor = value; }
    public static float FogDensity { get => E.FogDensity; set => E.FogDensity = value; }
    public static float FogStartDistance { get => E.FogStartDistance; set => E.FogStartDistance = value; }
    public static float FogEndDistance { get => E.FogEndDistance; set => E.FogEndDistance = value; }
    public static Material? Skybox { get => E.Skybox; set => E.Skybox = value; }
    public static Light? Sun { get => E.Sun; set => E.Sun = value; }
}

/// <summary>The active light-map set; switching it re-tints every renderer that belongs to a set.</summary>
public static class LightmapSettings
{
    public static LightmapData[] Lightmaps
    {
        get => RenderWorld.Require().Environment.Lightmaps;
        set => RenderWorld.Require().Environment.Lightmaps = value ?? [];
    }
}

/// <summary>A sky made of a vertical gradient (and an optional panorama) that a material tints and turns.</summary>
public static class SkyMaterial
{
    public static Material Create(Color sky, Color horizon, Color ground)
    {
        var m = new Material("Sky") { Unlit = true };
        m.SetColor("_SkyColor", sky);
        m.SetColor("_HorizonColor", horizon);
        m.SetColor("_GroundColor", ground);
        m.SetColor("_Tint", Color.White);
        m.SetFloat("_Exposure", 1f);
        m.SetFloat("_Rotation", 0f);
        return m;
    }

    /// <summary>The sky's colour seen along a world direction (the same formula as the shader, for tests and fog).</summary>
    public static Color Sample(Material m, Vector3 dir)
    {
        float y = dir.Normalized().Y;
        var top = m.GetColor("_SkyColor");
        var hor = m.GetColor("_HorizonColor");
        var bottom = m.GetColor("_GroundColor");
        var c = y >= 0f ? Color.Lerp(hor, top, MathF.Pow(y, 0.6f)) : Color.Lerp(hor, bottom, MathF.Pow(-y, 0.4f));
        float exposure = m.HasProperty("_Exposure") ? m.GetFloat("_Exposure") : 1f;
        var tint = m.HasProperty("_Tint") ? m.GetColor("_Tint") : Color.White;
        return new Color(c.R * tint.R * exposure, c.G * tint.G * exposure, c.B * tint.B * exposure, 1f);
    }
}
