using Engine.Diagnostics;

namespace Engine;

/// <summary>
/// Where logged lines go: the sinks (stderr, the log file, the crash reporter's recent lines, test captures) and
/// the level below which lines are dropped. Each host has its own; lines logged while no host runs go to one
/// shared set. Safe to use from any thread.
/// </summary>
public sealed class LogSinks
{
    readonly Lock _lock = new();
    Action<LogEntry>[] _sinks = [];

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>The log file these lines go to, if one is open.</summary>
    public LogFile? File { get; internal set; }

    public void Add(Action<LogEntry> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_lock) _sinks = [.. _sinks, sink];
    }

    public void Remove(Action<LogEntry> sink)
    {
        lock (_lock)
        {
            int i = Array.IndexOf(_sinks, sink);
            if (i < 0) return;
            var next = new Action<LogEntry>[_sinks.Length - 1];
            Array.Copy(_sinks, 0, next, 0, i);
            Array.Copy(_sinks, i + 1, next, i, next.Length - i);
            _sinks = next;
        }
    }

    public void Write(LogLevel level, string tag, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(DateTime.Now, level, tag, message);
        foreach (var s in _sinks)
        {
            try { s(entry); }
            catch (Exception)
            {
                // A broken sink (a full disk under the log file) must not break the game or the other sinks.
            }
        }
    }
}
