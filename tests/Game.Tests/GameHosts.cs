using Engine.Hosting;
using Game.Scenes;

namespace Game.Tests;

public static class GameHosts
{
    /// <summary>Installs the game's scenes and templates into the host's runtime, as the desktop program does.</summary>
    public static HeadlessHost WithBuiltInScenes(this HeadlessHost host)
    {
        host.Runtime.Install(BuiltInScenes.Catalogue);
        return host;
    }

    /// <summary>Loads the city and ends its intro, so the hero stands in play with the camera behind it.</summary>
    public static void PlayCity(this HeadlessHost host)
    {
        host.LoadScene(GameScene.SceneName);
        host.Frames(3);
        Game.Character.PlayerManager.Instance!.CutSceneEnd();
        host.Frames(3);
    }
}
