using Engine;

namespace Game.Scenes;

/// <summary>Registers the code-built scenes the executable can start.</summary>
public static class BuiltInScenes
{
    public static void Register()
    {
        // The game's own splash, once it exists, registers "Splash" after this and replaces the placeholder.
        if (SceneSystem.Definition(SplashPlaceholder.SceneName) == null) SplashPlaceholder.Register();
        RenderDemoScene.Register();
        UIDemoScene.Register();
        AnimationDemoScene.Register();
        ControlsDemoScene.Register();
        GameScene.Register();
        HeroDemoScene.Register();
        // The hero the roster and the shop copy.
        Hero.HeroTemplate.Register();
    }
}
