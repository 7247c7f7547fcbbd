namespace Engine;

/// <summary>A loaded scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>True while the scene's builder runs: objects made then get their creation handlers afterwards, together.</summary>
    internal bool Building { get; set; }

    public int RootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        // Callers add an object only when it just became a root of this scene.
        _roots.Add(go);
    }
    internal void RemoveRoot(GameObject go) => Lists.RemoveFromEnd(_roots, go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>A scene load in progress. Progress rises to 0.9 and waits there while activation is held.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal AsyncOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>False holds the load at 0.9 until set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    bool IYieldInstruction.KeepWaiting => !IsDone;
}
