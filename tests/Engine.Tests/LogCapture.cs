namespace Engine.Tests;

/// <summary>
/// Collects log lines while a test runs: the lines of this test's own flow (and of the threads it starts), so a
/// test beside it that logs to the same sinks (those outside any host) never shows up here.
/// </summary>
sealed class LogCapture : IDisposable
{
    static readonly AsyncLocal<LogCapture?> _owner = new();

    readonly List<LogEntry> _entries = new();
    readonly Lock _lock = new();
    readonly Action<LogEntry> _sink;

    public LogCapture()
    {
        _owner.Value = this;
        _sink = e =>
        {
            if (_owner.Value != this) return;
            lock (_lock) _entries.Add(e);
        };
        Log.AddSink(_sink);
    }

    public LogEntry[] Entries { get { lock (_lock) return _entries.ToArray(); } }
    public LogEntry[] Warnings => Entries.Where(e => e.Level >= LogLevel.Warning).ToArray();

    public void Dispose() => Log.RemoveSink(_sink);
}
