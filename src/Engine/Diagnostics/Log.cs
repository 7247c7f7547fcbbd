namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One logged line.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Tag, string Message);

/// <summary>
/// The engine's log: levelled lines with a tag per area. Sinks (stderr, the log file, test captures) receive every
/// line at or above <see cref="MinimumLevel"/>. Safe to call from any thread.
/// </summary>
public static class Log
{
    static readonly Lock _lock = new();
    static Action<LogEntry>[] _sinks = [];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(Action<LogEntry> sink) { lock (_lock) _sinks = [.. _sinks, sink]; }
    public static void RemoveSink(Action<LogEntry> sink) { lock (_lock) _sinks = _sinks.Where(s => s != sink).ToArray(); }

    public static void Debug(string tag, string message) => Write(LogLevel.Debug, tag, message);
    public static void Info(string tag, string message) => Write(LogLevel.Info, tag, message);
    public static void Warning(string tag, string message) => Write(LogLevel.Warning, tag, message);
    public static void Error(string tag, string message) => Write(LogLevel.Error, tag, message);

    public static void Exception(string tag, Exception e, EngineObject? context = null)
        => Write(LogLevel.Error, tag, context != null ? $"{e.GetType().Name} in {context}: {e.Message}\n{e.StackTrace}" : $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string tag, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(DateTime.Now, level, tag, message);
        var sinks = _sinks;
        foreach (var s in sinks)
        {
            try { s(entry); }
            catch { /* a broken sink must not break the game */ }
        }
    }

    /// <summary>The line as sinks write it; every line of a message of several carries the time, level and tag.</summary>
    public static string Format(LogEntry e)
    {
        string prefix = $"{e.Time:HH:mm:ss.fff} {LevelName(e.Level)} [{e.Tag}] ";
        if (!e.Message.Contains('\n')) return prefix + e.Message;
        return prefix + e.Message.Replace("\r\n", "\n").TrimEnd('\n').Replace("\n", "\n" + prefix);
    }

    static string LevelName(LogLevel l) => l switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    /// <summary>Writes every line to standard error.</summary>
    public static void AddConsoleSink() => AddSink(e => Console.Error.WriteLine(Format(e)));
}
