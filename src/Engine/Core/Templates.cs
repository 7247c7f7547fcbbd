namespace Engine;

/// <summary>
/// The templates of one runtime: spawned objects built by code factories registered under a name. A template is
/// built on first use and lives outside every scene, so it never runs handlers; copies come from Instantiate.
/// </summary>
public sealed class TemplateStore
{
    readonly EngineRuntime _rt;
    readonly Dictionary<string, Func<GameObject>> _factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);

    internal TemplateStore(EngineRuntime rt) { _rt = rt; }

    /// <summary>Registers a factory; the object it returns is named after the template.</summary>
    public void Register(string name, Func<GameObject> factory) => _factories[name] = factory;

    public bool IsRegistered(string name) => _factories.ContainsKey(name);

    /// <summary>The template object, built on first use.</summary>
    public GameObject Get(string name)
    {
        if (_built.TryGetValue(name, out var go) && go.IsAlive()) return go;
        if (!_factories.TryGetValue(name, out var factory)) throw new KeyNotFoundException($"No template named '{name}'");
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

/// <summary>Templates of the current runtime, as the game sees them.</summary>
public static class Templates
{
    public static void Register(string name, Func<GameObject> factory) => EngineRuntime.RequireCurrent().Templates.Register(name, factory);
    public static bool IsRegistered(string name) => EngineRuntime.RequireCurrent().Templates.IsRegistered(name);
    public static GameObject Get(string name) => EngineRuntime.RequireCurrent().Templates.Get(name);
    public static GameObject Build(string name, Action<GameObject> build) => EngineRuntime.RequireCurrent().Templates.Build(name, build);
}
