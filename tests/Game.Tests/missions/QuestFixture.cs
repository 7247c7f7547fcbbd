using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Tests.Player;

namespace Game.Tests.Missions;

/// <summary>
/// A headless open world for the quests: a pool, the HUD's log as a recorder, marker templates, and a hub built on
/// demand in game mode 0 from quests handed in as code. The data folder survives a restart.
/// </summary>
public abstract class QuestFixture : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("herocity-quests-").FullName;
    protected HeadlessHost Host;
    protected RecordingLog Log = null!;
    protected GameEventManager Hub = null!;
    protected QwestStart StartTemplate = null!;
    protected QwestPoint PointTemplate = null!;
    protected QwestVehiclePoint VehiclePointTemplate = null!;

    protected QuestFixture() => Host = new HeadlessHost(dataFolder: Folder);

    /// <summary>The world before the hub: the pool, the log and the marker templates.</summary>
    protected virtual void BuildWorld()
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        Log = new GameObject("Log").AddComponent<RecordingLog>();
        StartTemplate = Template<QwestStart>("QwestStart");
        PointTemplate = Template<QwestPoint>("QwestPoint");
        VehiclePointTemplate = Template<QwestVehiclePoint>("QwestVehiclePoint");
    }

    protected static T Template<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name, active: false);
        return go.AddComponent<T>();
    }

    /// <summary>Builds the world and a hub in <paramref name="mode"/> whose scene data holds the quests as JSON.</summary>
    protected GameEventManager StartHub(List<Qwest> quests, int mode = 0, Action<GameEventManager>? configure = null)
    {
        // The hub loads the built-in story as well: it counts as done here, so only the test's own quests are offered.
        StoryDone();
        BuildWorld();
        Preferences.Instance.gameMode = mode;
        var go = new GameObject("GameEventManager", active: false);
        Hub = go.AddComponent<GameEventManager>();
        Hub.QwestData = quests.Count > 0 ? QwestContent.Write(quests) : "";
        Hub.QwestStartPrefab = StartTemplate;
        Hub.QwestPointPrefab = PointTemplate;
        Hub.QwestVehiclePointPrefab = VehiclePointTemplate;
        configure?.Invoke(Hub);
        go.SetActive(true);
        Host.Frame();
        return Hub;
    }

    static void StoryDone()
    {
        var done = QwestProfile.QwestStatus;
        foreach (var q in NewLevel.GetNewLevels()) done[q.Name] = true;
        QwestProfile.QwestStatus = done;
    }

    /// <summary>The loaded quest of that name (the hub reads its own copies from the JSON).</summary>
    protected Qwest Loaded(string name) => Hub.allQwests.First(q => q.Name == name);

    protected static Qwest Quest(string name, params BaseTask[] tasks)
    {
        for (int i = 0; i < tasks.Length; i++)
        {
            tasks[i].NextTask = i + 1 < tasks.Length ? tasks[i + 1] : null;
            tasks[i].PrevTask = i > 0 ? tasks[i - 1] : null;
        }
        return new Qwest(tasks) { Name = name, QwestTitle = name + " title", StartPosition = new Vector3(5, 0, 5) };
    }

    /// <summary>Makes <paramref name="child"/> a follow-up of <paramref name="parent"/>.</summary>
    protected static void Chain(Qwest parent, Qwest child)
    {
        parent.QwestTree.Add(child);
        child.ParentQwest = parent;
    }

    protected static ReachPointTask Reach(string text, float x = 20, float z = 0) => new() { TaskText = text, PointPosition = new Vector3(x, 0, z) };

    protected List<string> Lines => Log.Messages.Select(m => m.Type + " " + m.Text).ToList();

    protected IEnumerable<QwestStart> StartMarkers => EngineObject.FindObjectsOfType<QwestStart>().Where(m => m.GameObject.ActiveInHierarchy);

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
