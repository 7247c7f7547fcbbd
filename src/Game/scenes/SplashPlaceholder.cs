using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>
/// Stands at build index 0 as "Splash" until the game's own splash scene takes its place in the catalogue: a ground,
/// a few lit boxes, a camera and an FPS readout, so a plain start draws something.
/// </summary>
public static class SplashPlaceholder
{
    public const string SceneName = "Splash";

    public static void Register(Catalogue.Builder catalogue) => catalogue.Scene(SceneName, 0, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.38f, 0.4f, 0.46f);
        RenderSettings.Skybox = SkyMaterial.Create(new Color(0.25f, 0.45f, 0.8f), new Color(0.75f, 0.82f, 0.9f), new Color(0.3f, 0.3f, 0.32f));
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.75f, 0.82f, 0.9f);
        RenderSettings.FogStartDistance = 20f;
        RenderSettings.FogEndDistance = 120f;

        DemoContent.Sun(Quaternions.Euler(50f, 30f, 0f));
        DemoContent.Ground(new Color(0.42f, 0.5f, 0.36f), 8f);
        var colours = new[] { new Color(0.85f, 0.2f, 0.2f), new Color(0.2f, 0.55f, 0.9f), new Color(0.95f, 0.8f, 0.2f), new Color(0.3f, 0.8f, 0.4f) };
        for (int i = 0; i < colours.Length; i++)
            DemoContent.Box(new Vector3(-4.5f + i * 3f, 0.75f, 2f + (i % 2) * 2f), new Vector3(1.5f), colours[i], 20f * i);

        DemoContent.MainCamera(new Vector3(0f, 5f, -10f), new Vector3(0f, 1f, 2f));
        new GameObject("FPS").AddComponent<FpsText>();
        Game.GlobalComponent.ServicesDebugOverlay.Install();
    }
}

/// <summary>Small builders shared by the code-built demo scenes.</summary>
internal static class DemoContent
{
    public static Light Sun(Quaternion rotation)
    {
        var go = new GameObject("Sun");
        go.Transform.Rotation = rotation;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        RenderSettings.Sun = light;
        return light;
    }

    public static GameObject Ground(Color colour, float scale)
    {
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new Material("Ground") { Color = colour });
        ground.Transform.LocalScale = new Vector3(scale, 1f, scale);
        ground.Layer = Layers.Terrain;
        return ground;
    }

    public static GameObject Box(Vector3 position, Vector3 size, Color colour, float yaw)
    {
        var box = Primitives.Create(PrimitiveType.Cube, "Box", new Material("Box") { Color = colour });
        box.Transform.Position = position;
        box.Transform.LocalScale = size;
        box.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        return box;
    }

    public static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 500f;
        return cam;
    }
}
