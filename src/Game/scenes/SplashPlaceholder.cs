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
