using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A scene singleton found in the scene, made from a template named after the type, or made on an empty object;
/// it survives scene loads. Nothing is made again once the application is ending.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    static readonly InstanceSlot<T> _instance = new();
    // Per runtime, so two games side by side never wait on each other's lookups.
    static readonly RuntimeLocal<Lock> _lock = new(() => new Lock());
    static readonly RuntimeLocal<bool> _quitting = new(false);

    static bool applicationIsQuitting => EngineRuntime.Current != null && _quitting.Value;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock.Value)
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
        _quitting.Value = true;
    }
}
