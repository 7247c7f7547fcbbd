using Engine;
using Engine.Hosting;
using Engine.Storage;

namespace Game.Tests;

/// <summary>A headless host with a fresh preference file in a temp folder, for anything that saves.</summary>
public abstract class ProfileFixture : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("herocity-game-").FullName;
    protected readonly HeadlessHost Host;

    protected ProfileFixture()
    {
        Host = new HeadlessHost(dataFolder: Folder);
        Prefs.Use(new PreferenceStore(PrefsFile));
    }

    protected string PrefsFile => Path.Combine(Folder, "prefs.json");

    /// <summary>Drops the store from memory and opens it again from disk, as a restart would (a host that ended has nothing to drop).</summary>
    protected void Reopen()
    {
        if (EngineHost.Current != null) Prefs.Use(new PreferenceStore(PrefsFile));
    }

    /// <summary>A second game start on the same data folder.</summary>
    protected HeadlessHost Restart() => new(dataFolder: Folder);

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
