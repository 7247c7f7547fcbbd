namespace Engine.Hosting;

/// <summary>
/// A runtime with no window, GPU or audio device and a fake clock stepped frame by frame. Tests build a small
/// scene in code, step, and assert; the same code paths run as on the desktop.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    public EngineRuntime Runtime { get; }

    readonly List<LogEntry> _log = new();
    readonly Action<LogEntry> _sink;
    readonly Lock _logLock = new();

    readonly string? _ownedDataFolder;

    /// <summary>The data folder of this host: preferences, logs and screenshots go here, never to the user's.</summary>
    public string DataFolderPath { get; }

    /// <param name="rethrow">Rethrow exceptions from handlers so a test fails on them.</param>
    /// <param name="dataFolder">A folder to keep (for restart tests); by default a fresh temporary one, removed on dispose.</param>
    public HeadlessHost(bool rethrow = true, string? dataFolder = null)
    {
        if (dataFolder == null)
        {
            dataFolder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "herocity-test-" + Guid.NewGuid().ToString("N"));
            _ownedDataFolder = dataFolder;
        }
        DataFolderPath = dataFolder;
        Storage.DataFolder.Override(dataFolder);
        Prefs.Use(Storage.PreferenceStore.Open(dataFolder));
        Runtime = new EngineRuntime { RethrowHandlerExceptions = rethrow };
        Runtime.MakeCurrent();
        Application.IsHeadless = true;
        _sink = e => { lock (_logLock) _log.Add(e); };
        Log.AddSink(_sink);
    }

    /// <summary>Every line logged while this host ran.</summary>
    public IReadOnlyList<LogEntry> Logged { get { lock (_logLock) return _log.ToArray(); } }

    public IEnumerable<LogEntry> Warnings => Logged.Where(e => e.Level >= LogLevel.Warning);

    public void Frame(float dt = DefaultFrame) => Runtime.Frame(dt);

    public void Frames(int count, float dt = DefaultFrame)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of wall time have passed.</summary>
    public void Seconds(float seconds, float dt = DefaultFrame)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Frames(n, dt);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int Until(Func<bool> condition, int maxFrames = 10_000, float dt = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Runtime.Frame(dt);
        }
        throw new TimeoutException($"Condition not met within {maxFrames} frames");
    }

    public void LoadScene(string name) => Runtime.Scenes.Load(name);

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Runtime.NotifyQuit();
        Runtime.Dispose();
        Prefs.Use(null);
        Storage.DataFolder.Override(null);
        if (_ownedDataFolder != null)
        {
            try { Directory.Delete(_ownedDataFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
