using Engine;

namespace Game.Scenes;

public static class RenderDemoScene
{
    public const string SceneName = "RenderDemo";
    public const int BuildIndex = 90;

    public static void Register() => SceneManager.Register(SceneName, BuildIndex, Build);

    public static void Build(Scene scene) => SplashPlaceholder.Build(scene);
}
