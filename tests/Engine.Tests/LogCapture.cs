namespace Engine.Tests;

/// <summary>Collects log lines while a test runs.</summary>
sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> _entries = new();
    readonly Lock _lock = new();
    readonly Action<LogEntry> _sink;

    public LogCapture()
    {
        _sink = e => { lock (_lock) _entries.Add(e); };
        Log.AddSink(_sink);
    }

    public LogEntry[] Entries { get { lock (_lock) return _entries.ToArray(); } }
    public LogEntry[] Warnings => Entries.Where(e => e.Level >= LogLevel.Warning).ToArray();

    public void Dispose() => Log.RemoveSink(_sink);
}
