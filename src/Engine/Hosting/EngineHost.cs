using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// What the headless and desktop hosts share: the runtime, the log sinks, the crash reporter, the data folder with
/// its lock, the preferences and the quit signals. A start survives every storage fault: a folder that cannot be
/// written or that another copy of the game holds gives a read-only store and one message on screen and in the log,
/// and the game runs without saving.
/// </summary>
public abstract class EngineHost : IDisposable
{
    public const string StorageTag = "Storage";
    /// <summary>How long a message to the player stays on screen.</summary>
    public const float NoticeSeconds = 6f;

    /// <summary>The host of the current runtime, or null outside one.</summary>
    public static EngineHost? Current => EngineRuntime.Current?.Host;

    public HostOptions Options { get; }
    public EngineRuntime Runtime { get; }
    /// <summary>Where this host's log lines go.</summary>
    public LogSinks LogSinks { get; } = new();
    public CrashReporter CrashReports { get; }
    public string DataFolderPath { get; }
    /// <summary>The data folder can be written and this copy of the game holds it: saves reach the disk.</summary>
    public bool CanSave { get; }
    public abstract bool IsHeadless { get; }

    readonly PreferenceStore _ownPrefs;
    PreferenceStore _prefs;
    readonly FolderLock? _lock;
    PosixSignalRegistration? _terminate, _interrupt;
    int _signals;
    volatile bool _quitSignalled;
    readonly ConcurrentQueue<string> _pendingNotices = new();
    readonly List<string> _notices = new();
    bool _disposed;

    protected EngineHost(HostOptions options, bool rethrow)
    {
        Options = options;
        Runtime = new EngineRuntime { RethrowHandlerExceptions = rethrow };
        Runtime.Host = this;
        Runtime.MakeCurrent();
        LogSinks.Add(OnLogged);
        // Crash reports come first: whatever goes wrong below must still leave one.
        CrashReports = new CrashReporter(this);
        if (options.ReportCrashes) CrashReporter.HookProcess();
        if (options.LogToConsole) Log.AddConsoleSink();

        DataFolderPath = Path.GetFullPath(options.DataFolder ?? DataFolder.DefaultFor(options.ProductName));
        CanSave = OpenDataFolder(out _lock);
        if (options.LogToFile && CanSave) LogFile.Open(Path.Combine(DataFolderPath, LogFile.FolderName));
        _ownPrefs = _prefs = PreferenceStore.Open(DataFolderPath, readOnly: !CanSave);
        _prefs.SaveFailed += OnSaveFailed;
        if (options.QuitOnSignals) ListenForQuitSignals();
    }

    /// <summary>Every line this host logs, from the first; the test host keeps them.</summary>
    protected virtual void OnLogged(LogEntry entry) { }

    // Storage

    /// <summary>The preference store in use (a test may put another in its place through <see cref="UsePrefs"/>).</summary>
    public PreferenceStore Prefs => _prefs;

    /// <summary>Replaces the preference store; null goes back to this host's own.</summary>
    public void UsePrefs(PreferenceStore? store)
    {
        _prefs.SaveFailed -= OnSaveFailed;
        _prefs = store ?? _ownPrefs;
        _prefs.SaveFailed += OnSaveFailed;
    }

    bool OpenDataFolder(out FolderLock? folderLock)
    {
        folderLock = null;
        string product = Options.ProductName;
        try
        {
            Directory.CreateDirectory(DataFolderPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Unwritable(e.Message);
            return false;
        }
        switch (FolderLock.TryAcquire(DataFolderPath, out folderLock, out var problem))
        {
            case FolderLock.Outcome.Acquired:
                return true;
            case FolderLock.Outcome.HeldElsewhere:
                Notify($"{product} is already running: progress in this copy will not be saved",
                    $"another copy holds the data folder {DataFolderPath}");
                return false;
            default:
                Unwritable(problem);
                return false;
        }
    }

    void Unwritable(string? why)
        => Notify("Progress will not be saved: the data folder cannot be written", why);

    // A save failure is logged by the store; the player hears of it once, until a save works again.
    void OnSaveFailed(string reason) => _pendingNotices.Enqueue("Progress could not be saved: trying again at the next save");

    // Messages to the player

    /// <summary>Tells the player something on screen (a toast from the next frame) and logs it as a warning with the detail.</summary>
    void Notify(string message, string? detail = null)
    {
        Log.Warning(StorageTag, detail == null ? message : $"{message} ({detail})");
        _pendingNotices.Enqueue(message);
    }

    /// <summary>What the player was told so far, oldest first.</summary>
    public IReadOnlyList<string> Notices
    {
        get { lock (_notices) return _notices.ToArray(); }
    }

    // Quit signals

    void ListenForQuitSignals()
    {
        try
        {
            _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
            _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException)
        {
            Log.Warning("Host", $"Quit signals are not handled here: {e.Message}");
        }
    }

    void OnQuitSignal(PosixSignalContext context)
    {
        // The first one quits as closing the window does; a second one (a game that never gets there) ends the process.
        if (Interlocked.Increment(ref _signals) > 1) return;
        context.Cancel = true;
        _quitSignalled = true;
        Log.Info("Host", $"{context.Signal}: quitting");
    }

    /// <summary>Before each frame, on the runtime's thread: a quit signal becomes a quit request, pending messages go on screen.</summary>
    protected void BeginFrame()
    {
        if (_quitSignalled && !Runtime.App.QuitRequested) Runtime.App.RequestQuit();
        if (_pendingNotices.IsEmpty) return;
        var toasts = ToastSystem.Of(Runtime);
        while (_pendingNotices.TryDequeue(out var message))
        {
            toasts.Show(message, NoticeSeconds);
            lock (_notices) _notices.Add(message);
        }
    }

    // Ending

    /// <summary>After the game was told it quits (and saved), before the runtime goes.</summary>
    protected virtual void OnQuitting() { }

    /// <summary>After the runtime went: the backend's own resources.</summary>
    protected virtual void OnRuntimeDisposed() { }

    /// <summary>After everything was let go, the data folder included.</summary>
    protected virtual void OnDisposed() { }

    public bool IsDisposed => _disposed;

    /// <summary>Tells the game it quits (saving first), ends the runtime, then closes the log and lets go of the data folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var previous = EngineRuntime.Current;
        Runtime.MakeCurrent();
        try
        {
            Runtime.NotifyQuit();
            OnQuitting();
            Runtime.Dispose();
            OnRuntimeDisposed();
        }
        finally
        {
            _terminate?.Dispose();
            _interrupt?.Dispose();
            _prefs.SaveFailed -= OnSaveFailed;
            LogSinks.File?.Dispose();
            _lock?.Dispose();
            if (previous != null && previous != Runtime && previous.Host is { IsDisposed: false }) previous.MakeCurrent();
        }
        GC.SuppressFinalize(this);
        OnDisposed();
    }
}
