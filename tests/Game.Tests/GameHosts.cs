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
}
