namespace Engine.Hosting;

/// <summary>
/// A runtime with no window, GPU or audio device and a fake clock stepped frame by frame. Tests build a small
/// scene in code, step, and assert; the same code paths run as on the desktop. A strict host (the default) fails
/// its test when it ends if a warning or error was logged that the test did not claim with <see cref="ExpectLog"/>.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float DefaultFrame = 1f / 60f;

    readonly List<LogEntry> _log = new();
    readonly List<LogClaim> _claims = new();
    readonly Lock _logLock = new();
    readonly string? _ownedDataFolder;
    readonly bool _strict;
    readonly int _ownerThread = Environment.CurrentManagedThreadId;
    // A test assertion or a step already failed on the test's thread: that failure is the one to show.
    volatile bool _testFailed;

    /// <param name="rethrow">Rethrow exceptions from handlers and catch-alls so a test fails on them.</param>
    /// <param name="dataFolder">A folder to keep (for restart tests); by default a fresh temporary one, removed on dispose.</param>
    /// <param name="strict">Fail on dispose when a warning or error was logged that no <see cref="ExpectLog"/> claims.</param>
    /// <param name="options">Logging, crash reports and quit signals as the game has them (all off by default).</param>
    public HeadlessHost(bool rethrow = true, string? dataFolder = null, bool strict = true, HostOptions? options = null)
        : base(WithDataFolder(options, dataFolder), rethrow)
    {
        if (dataFolder == null && options?.DataFolder == null) _ownedDataFolder = DataFolderPath;
        _strict = strict;
        if (strict) AppDomain.CurrentDomain.FirstChanceException += OnFirstChance;
    }

    static HostOptions WithDataFolder(HostOptions? options, string? dataFolder)
    {
        options ??= new HostOptions();
        if (dataFolder != null) return options with { DataFolder = dataFolder };
        if (options.DataFolder != null) return options;
        return options with { DataFolder = Path.Combine(Path.GetTempPath(), "herocity-test-" + Guid.NewGuid().ToString("N")) };
    }

    public override bool IsHeadless => true;

    protected override void OnLogged(LogEntry entry)
    {
        lock (_logLock) _log.Add(entry);
    }

    /// <summary>Every line logged while this host ran.</summary>
    public IReadOnlyList<LogEntry> Logged { get { lock (_logLock) return _log.ToArray(); } }

    public IEnumerable<LogEntry> Warnings => Logged.Where(e => e.Level >= LogLevel.Warning);

    // Frames

    public void Frame(float dt = DefaultFrame)
    {
        BeginFrame();
        Runtime.Frame(dt);
    }

    public void Frames(int count, float dt = DefaultFrame)
    {
        for (int i = 0; i < count; i++) Frame(dt);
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
            Frame(dt);
        }
        throw new TimeoutException($"Condition not met within {maxFrames} frames");
    }

    public void LoadScene(string name) => Runtime.Scenes.Load(name);

    // Named steps: a failure says which step of the script broke.

    /// <summary>Runs one step of a scripted test; whatever it throws fails the test under the step's name.</summary>
    public void Step(string name, Action action)
    {
        try { action(); }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException(name, e.Message, e);
        }
    }

    /// <summary>Runs frames until the condition holds and returns how many it took; fails under the step's name after <paramref name="maxFrames"/>.</summary>
    public int UntilStep(string name, Func<bool> condition, int maxFrames = 10_000, float dt = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Holds(name, condition)) return i;
            Frame(dt);
        }
        throw new StepFailedException(name, $"not reached within {maxFrames} frames");
    }

    /// <summary>Fails under the step's name unless the condition holds now.</summary>
    public void AssertStep(string name, Func<bool> condition)
    {
        if (!Holds(name, condition)) throw new StepFailedException(name, "the condition does not hold");
    }

    static bool Holds(string name, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e) { throw new StepFailedException(name, e.Message, e); }
    }

    // Claimed log lines

    /// <summary>
    /// Claims the warnings and errors tagged <paramref name="tag"/> whose message contains <paramref name="text"/>,
    /// logged before or after the call. At least one must come, or the test fails when the host ends.
    /// </summary>
    public void ExpectLog(string tag, string text)
    {
        lock (_logLock) _claims.Add(new LogClaim(tag, text));
    }

    /// <summary>The warnings and errors logged so far that no claim covers.</summary>
    public IReadOnlyList<LogEntry> Unclaimed
    {
        get
        {
            var result = new List<LogEntry>();
            lock (_logLock)
            {
                foreach (var e in _log)
                    if (e.Level >= LogLevel.Warning && !IsClaimed(e)) result.Add(e);
            }
            return result;
        }
    }

    bool IsClaimed(LogEntry e)
    {
        foreach (var c in _claims)
            if (c.Covers(e)) return true;
        return false;
    }

    /// <summary>Throws when a warning or error was logged that no claim covers, or a claim met no line.</summary>
    public void AssertLogClaimed()
    {
        var unclaimed = Unclaimed;
        var unmet = new List<LogClaim>();
        lock (_logLock)
        {
            foreach (var c in _claims)
                if (!_log.Exists(c.Covers)) unmet.Add(c);
        }
        if (unclaimed.Count == 0 && unmet.Count == 0) return;
        var lines = new List<string>();
        foreach (var e in unclaimed) lines.Add("unclaimed: " + Log.Format(e));
        foreach (var c in unmet) lines.Add($"expected but never logged: [{c.Tag}] ...{c.Text}...");
        throw new UnclaimedLogException(string.Join("\n", lines));
    }

    void OnFirstChance(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs args)
    {
        // Another test's exception (tests run side by side) is not this one's failure: it is thrown on another
        // thread and in another runtime's flow.
        if (Environment.CurrentManagedThreadId != _ownerThread && EngineRuntime.Current != Runtime) return;
        var e = args.Exception;
        if (e is StepFailedException or TimeoutException || e.GetType().FullName?.StartsWith("Xunit.Sdk.", StringComparison.Ordinal) == true)
            _testFailed = true;
    }

    // Ending

    // Ends the host; a strict one then fails the test on unclaimed warnings (unless the test failed already).
    protected override void OnDisposed()
    {
        if (_strict) AppDomain.CurrentDomain.FirstChanceException -= OnFirstChance;
        if (_ownedDataFolder != null)
        {
            try { Directory.Delete(_ownedDataFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (_strict && !_testFailed) AssertLogClaimed();
    }

    readonly record struct LogClaim(string Tag, string Text)
    {
        public bool Covers(LogEntry e)
            => e.Level >= LogLevel.Warning && e.Tag == Tag && e.Message.Contains(Text, StringComparison.Ordinal);
    }
}

/// <summary>A named step of a scripted test failed.</summary>
public sealed class StepFailedException(string step, string why, Exception? inner = null)
    : Exception($"Step \"{step}\" failed: {why}", inner)
{
    public string Step { get; } = step;
}

/// <summary>A test logged a warning or error it did not claim, or claimed one that never came.</summary>
public sealed class UnclaimedLogException(string message) : Exception("Log lines the test did not claim:\n" + message);
