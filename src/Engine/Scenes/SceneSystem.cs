namespace Engine;

/// <summary>A code builder of a scene, registered by name and build index.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>
/// The scenes of one runtime: the registered builders, the active scene, the persistent scene of objects kept across
/// loads, and the loads asked for. A load destroys everything but the persistent objects, runs the builder, then wakes
/// what it built.
/// </summary>
public sealed class SceneSystem
{
    readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    readonly SortedDictionary<int, SceneDefinition> _byIndex = new();

    readonly EngineRuntime _rt;
    readonly Scene _persistent = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    Scene _active = new("Untitled", -1) { IsLoaded = true };
    Scene? _building;
    SceneDefinition? _pendingLoad;
    readonly Queue<(AsyncOperation op, SceneDefinition def)> _asyncLoads = new();

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    internal SceneSystem(EngineRuntime rt) { _rt = rt; }

    /// <summary>Registers a scene builder in this runtime; registering a name again replaces it.</summary>
    public void Register(string name, int buildIndex, Action<Scene> build) => Register(new SceneDefinition(name, buildIndex, build));

    public void Register(SceneDefinition def)
    {
        if (_byName.TryGetValue(def.Name, out var old)) _byIndex.Remove(old.BuildIndex);
        if (_byIndex.TryGetValue(def.BuildIndex, out var atIndex) && atIndex.Name != def.Name)
        {
            // Two scenes at one index: the earlier one can no longer be loaded, by index or by name.
            Log.Warning("Scenes", $"Scene \"{def.Name}\" takes build index {def.BuildIndex} from \"{atIndex.Name}\"");
            _byName.Remove(atIndex.Name);
        }
        _byName[def.Name] = def;
        _byIndex[def.BuildIndex] = def;
    }

    public int SceneCountInBuild => _byIndex.Count;

    public SceneDefinition? Definition(string name) => _byName.GetValueOrDefault(name);
    public SceneDefinition? Definition(int index) => _byIndex.GetValueOrDefault(index);

    /// <summary>Every registered scene's name, in build-index order.</summary>
    public string[] Names() => _byIndex.Values.Select(d => d.Name).ToArray();

    public Scene ActiveScene => _active;
    public Scene PersistentScene => _persistent;

    /// <summary>The active scene, then the persistent one. A struct, so the lookups that walk it allocate nothing.</summary>
    internal LoadedSceneList LoadedScenes() => new(_active, _persistent);

    /// <summary>Where a newly created object goes: the scene being built, else the active scene.</summary>
    internal void AdoptNew(GameObject go)
    {
        if (_rt.CreatingDetached) return;
        var scene = _building ?? _active;
        go._scene = scene;
        scene.AddRoot(go);
    }

    /// <summary>Puts a detached tree (a fresh copy) at the root of the active scene and wakes it.</summary>
    internal void AttachToActive(GameObject root)
    {
        var scene = _building ?? _active;
        SetSceneRecursive(root, scene);
        scene.AddRoot(root);
        _rt.RefreshTree(root, becameInactive: false);
    }

    static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go._scene = scene;
        foreach (var ch in go.Transform._children) SetSceneRecursive(ch.GameObject, scene);
    }

    internal void MakePersistent(GameObject root)
    {
        if (root._scene == _persistent) return;
        root._scene?.RemoveRoot(root);
        SetSceneRecursive(root, _persistent);
        _persistent.AddRoot(root);
    }

    // Loading

    SceneDefinition Resolve(string name) => Definition(name) ?? throw new ArgumentException($"Scene '{name}' is not registered");
    SceneDefinition Resolve(int index) => Definition(index) ?? throw new ArgumentException($"No scene at build index {index}");

    public void Load(string name) => RequestLoad(Resolve(name));
    public void Load(int buildIndex) => RequestLoad(Resolve(buildIndex));

    void RequestLoad(SceneDefinition def)
    {
        // Inside a frame the load happens at its end, as the rest of the frame expects the old scene.
        if (_rt.InFrame) _pendingLoad = def;
        else DoLoad(def);
    }

    public AsyncOperation LoadAsync(string name) => QueueAsync(Resolve(name));
    public AsyncOperation LoadAsync(int buildIndex) => QueueAsync(Resolve(buildIndex));

    AsyncOperation QueueAsync(SceneDefinition def)
    {
        var op = new AsyncOperation(def.Name);
        _asyncLoads.Enqueue((op, def));
        return op;
    }

    internal void EndOfFrame()
    {
        if (_pendingLoad != null)
        {
            var def = _pendingLoad;
            _pendingLoad = null;
            DoLoad(def);
        }
        if (_asyncLoads.Count == 0) return;
        var (op, d) = _asyncLoads.Peek();
        if (op.Progress < 0.9f)
        {
            // Code-built scenes have nothing to stream; the bar still moves so loading screens animate.
            op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
            return;
        }
        if (!op.AllowSceneActivation) return;
        _asyncLoads.Dequeue();
        DoLoad(d);
        op.Complete();
    }

    void DoLoad(SceneDefinition def)
    {
        var old = _active;
        foreach (var s in _rt.Systems) s.OnSceneUnloading(old);
        foreach (var root in old.GetRootGameObjects()) _rt.DestroyNow(root);
        old._roots.Clear();
        old.IsLoaded = false;
        SceneUnloaded?.Invoke(old);

        var scene = new Scene(def.Name, def.BuildIndex);
        _active = scene;
        _building = scene;
        scene.Building = true;
        try
        {
            def.Build(scene);
        }
        finally
        {
            scene.Building = false;
            _building = null;
        }
        scene.IsLoaded = true;
        _rt.Clock.LevelLoadTime = _rt.Clock.Elapsed;
        foreach (var root in scene.GetRootGameObjects())
            if (root.IsAlive()) _rt.RefreshTree(root, becameInactive: false);
        Log.Info("Scenes", $"Loaded scene {def.Name} ({scene.RootCount} roots)");
        ActiveSceneChanged?.Invoke(old, scene);
        SceneLoaded?.Invoke(scene);
    }
}

/// <summary>Scene loading as the game sees it.</summary>
public static class SceneManager
{
    static SceneSystem S => EngineRuntime.RequireCurrent().Scenes;

    /// <summary>Registers a scene builder in the current runtime only.</summary>
    public static void Register(string name, int buildIndex, Action<Scene> build) => S.Register(name, buildIndex, build);

    public static Scene GetActiveScene() => S.ActiveScene;
    public static int SceneCountInBuild => S.SceneCountInBuild;

    public static void LoadScene(string name) => S.Load(name);
    public static void LoadScene(int buildIndex) => S.Load(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name) => S.LoadAsync(name);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => S.LoadAsync(buildIndex);

    /// <summary>Loads the active scene again.</summary>
    public static void ReloadActiveScene() => S.Load(S.ActiveScene.Name);

    public static event Action<Scene>? SceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }
    public static event Action<Scene>? SceneUnloaded { add => S.SceneUnloaded += value; remove => S.SceneUnloaded -= value; }
    public static event Action<Scene, Scene>? ActiveSceneChanged { add => S.ActiveSceneChanged += value; remove => S.ActiveSceneChanged -= value; }
}

/// <summary>The two loaded scenes, walked by foreach without an enumerator object.</summary>
internal readonly struct LoadedSceneList(Scene active, Scene persistent)
{
    public Enumerator GetEnumerator() => new(active, persistent);

    public Scene[] ToArray() => [active, persistent];

    public struct Enumerator(Scene active, Scene persistent)
    {
        int _index = -1;

        public readonly Scene Current => _index == 0 ? active : persistent;

        public bool MoveNext() => ++_index < 2;
    }
}
