using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A scene singleton found in the scene, made from a template named after the type, or made on an empty object;
/// it survives scene loads. Nothing is made again once the application is ending.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    static InstanceSlot<T> _instance;
    static readonly Lock _lock = new();
    static EngineRuntime? _quittingRuntime;

    static bool applicationIsQuitting => _quittingRuntime != null && _quittingRuntime == EngineRuntime.Current;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock)
            {
                if (_instance.Value is { } live) return live;
                var found = FindObjectOfType<T>();
                if (found == null)
                {
                    string full = typeof(T).FullName ?? typeof(T).Name;
                    string shortName = full[(full.LastIndexOf('.') + 1)..];
                    GameObject go;
                    if (Templates.IsRegistered(shortName))
                    {
                        go = Instantiate(Templates.Get(shortName));
                        found = go.GetComponent<T>() ?? go.AddComponent<T>();
                    }
                    else
                    {
                        go = new GameObject("(singleton) " + shortName);
                        found = go.AddComponent<T>();
                    }
                    go.Name = "(singleton) " + shortName;
                }
                _instance.Set(found);
                return found;
            }
        }
    }

    public static bool InstanceExists => Instance != null;

    protected override void Awake()
    {
        var live = _instance.Value;
        if (live != null && live != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance.Set((T)(object)this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (!_instance.Holds((T)(object)this)) return;
        StopAllRoutines();
        _quittingRuntime = EngineRuntime.Current;
    }
}
