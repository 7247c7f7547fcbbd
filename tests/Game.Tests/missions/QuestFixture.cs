using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Tests.Player;

namespace Game.Tests.Missions;

/// <summary>
/// A headless open world for the quests: a pool, the HUD's log, dialogs and countdown as recorders, and a hub built on
/// demand in game mode 0 from quests handed in as code. The data folder survives a restart.
/// </summary>
public abstract class QuestFixture : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("herocity-quests-").FullName;
    protected HeadlessHost Host;
    protected RecordingLog Log = null!;
    protected RecordingDialogs Dialogs = null!;
    protected RecordingCountdown Countdown = null!;
    protected GameEventManager Hub = null!;

    protected QuestFixture() => Host = new HeadlessHost(dataFolder: Folder);

    /// <summary>The world and a hub in <paramref name="mode"/> holding the quests; steps one frame.</summary>
    protected GameEventManager StartHub(List<Qwest> quests, int mode = 0, Action<GameEventManager>? configure = null)
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        Log = new GameObject("Log").AddComponent<RecordingLog>();
        Dialogs = new GameObject("Dialogs").AddComponent<RecordingDialogs>();
        Countdown = new GameObject("Countdown").AddComponent<RecordingCountdown>();
        Hub = QuestTestKit.Hub(quests, mode, configure);
        Host.Frame();
        return Hub;
    }

    /// <summary>The loaded quest of that name (the hub reads its own copies from the JSON).</summary>
    protected Qwest Loaded(string name) => Hub.allQwests.First(q => q.Name == name);

    protected List<string> Lines => Log.Lines();

    /// <summary>A second game start on the same data folder.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(dataFolder: Folder);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
