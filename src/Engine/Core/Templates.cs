namespace Engine;

/// <summary>
/// Templates of spawned objects, built by code factories registered under a name. A template is built once per
/// runtime on first use and lives outside every scene, so it never runs handlers; copies come from Instantiate.
/// </summary>
public sealed class TemplateStore
{
    static readonly Dictionary<string, Func<GameObject>> _factories = new(StringComparer.Ordinal);
    static readonly Lock _lock = new();

    readonly EngineRuntime _rt;
    readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);

    internal TemplateStore(EngineRuntime rt) { _rt = rt; }

    /// <summary>Registers a factory; the object it returns is named after the template.</summary>
    public static void Register(string name, Func<GameObject> factory)
    {
        lock (_lock) _factories[name] = factory;
    }

    public static bool IsRegistered(string name) { lock (_lock) return _factories.ContainsKey(name); }

    /// <summary>The template object, built on first use.</summary>
    public GameObject Get(string name)
    {
        if (_built.TryGetValue(name, out var go) && go.IsAlive()) return go;
        Func<GameObject>? factory;
        lock (_lock) _factories.TryGetValue(name, out factory);
        if (factory == null) throw new KeyNotFoundException($"No template named '{name}'");
        using (_rt.Detached()) go = factory();
        if (go.Scene != null) throw new InvalidOperationException($"Template '{name}' was built into a scene");
        go.Name = name;
        _built[name] = go;
        return go;
    }

    /// <summary>Builds a template tree directly (no registry); for fixtures and one-off templates.</summary>
    public GameObject Build(string name, Action<GameObject> build)
    {
        GameObject go;
        using (_rt.Detached())
        {
            go = new GameObject(name);
            build(go);
        }
        return go;
    }
}

/// <summary>Templates as the game sees them.</summary>
public static class Templates
{
    public static void Register(string name, Func<GameObject> factory) => TemplateStore.Register(name, factory);
    public static GameObject Get(string name) => EngineRuntime.RequireCurrent().Templates.Get(name);
    public static GameObject Build(string name, Action<GameObject> build) => EngineRuntime.RequireCurrent().Templates.Build(name, build);
}
