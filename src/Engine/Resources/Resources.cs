namespace Engine;

/// <summary>A text or binary asset loaded by path.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text) { Name = name; Text = text; }

    public string Text { get; }
    public byte[] Bytes => System.Text.Encoding.UTF8.GetBytes(Text);
}

/// <summary>
/// The assets of one runtime by path such as "Configurations/SDKConfiguration" or "Config/CameraConfig": code-built
/// assets registered by the game, else text files shipped in the Resources folder beside the executable (path plus
/// .json, .txt or .bytes). A loaded asset is kept until its path is registered again.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    readonly Lock _lock = new();
    string _root = Path.Combine(AppContext.BaseDirectory, "Resources");

    static readonly string[] TextExtensions = [".json", ".txt", ".bytes", ""];

    internal ResourceStore() { }

    /// <summary>Where shipped resource files are looked up.</summary>
    public string Root { get => _root; set { lock (_lock) { _root = value; _loaded.Clear(); } } }

    public void Register(string path, object asset) => Register(path, () => asset);

    /// <summary>Registers an asset made on first load.</summary>
    public void Register(string path, Func<object> factory)
    {
        lock (_lock) { _factories[path] = factory; _loaded.Remove(path); }
    }

    public void Unregister(string path)
    {
        lock (_lock) { _factories.Remove(path); _loaded.Remove(path); }
    }

    /// <summary>The asset at a path, or null when there is none of that type.</summary>
    public T? Load<T>(string path) where T : class
    {
        lock (_lock)
        {
            if (_loaded.TryGetValue(path, out var cached)) return cached as T;
            object? asset = null;
            if (_factories.TryGetValue(path, out var f)) asset = f();
            else if (typeof(T).IsAssignableFrom(typeof(TextAsset))) asset = LoadText(path);
            if (asset != null) _loaded[path] = asset;
            return asset as T;
        }
    }

    TextAsset? LoadText(string path)
    {
        if (path.Contains("..")) return null;
        foreach (var ext in TextExtensions)
        {
            var file = Path.Combine(_root, path + ext);
            if (File.Exists(file)) return new TextAsset(Path.GetFileName(path), File.ReadAllText(file));
        }
        return null;
    }
}

/// <summary>The assets of the current runtime, as the game sees them.</summary>
public static class Resources
{
    static ResourceStore S => EngineRuntime.RequireCurrent().Resources;

    /// <summary>Where shipped resource files are looked up.</summary>
    public static string Root { get => S.Root; set => S.Root = value; }

    public static void Register(string path, object asset) => S.Register(path, asset);

    /// <summary>Registers an asset made on first load.</summary>
    public static void Register(string path, Func<object> factory) => S.Register(path, factory);

    public static void Unregister(string path) => S.Unregister(path);

    /// <summary>The asset at a path, or null when there is none of that type.</summary>
    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
}
