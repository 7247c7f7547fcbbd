using Engine.Hosting;

namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One logged line.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Tag, string Message);

/// <summary>
/// The engine's log: levelled lines with a tag per area, written to the sinks of the current host (or, while no
/// host runs, to a shared set). Safe to call from any thread.
/// </summary>
public static class Log
{
    static readonly LogSinks Unhosted = new();

    /// <summary>The sinks lines go to now: the current host's, else those for lines logged outside any host.</summary>
    public static LogSinks Sinks => EngineHost.Current?.LogSinks ?? Unhosted;

    public static LogLevel MinimumLevel { get => Sinks.MinimumLevel; set => Sinks.MinimumLevel = value; }

    public static void AddSink(Action<LogEntry> sink) => Sinks.Add(sink);
    public static void RemoveSink(Action<LogEntry> sink) => Sinks.Remove(sink);

    public static void Debug(string tag, string message) => Write(LogLevel.Debug, tag, message);
    public static void Info(string tag, string message) => Write(LogLevel.Info, tag, message);
    public static void Warning(string tag, string message) => Write(LogLevel.Warning, tag, message);
    public static void Error(string tag, string message) => Write(LogLevel.Error, tag, message);

    public static void Exception(string tag, Exception e, EngineObject? context = null)
        => Write(LogLevel.Error, tag, context != null ? $"{e.GetType().Name} in {context}: {e.Message}\n{e.StackTrace}" : $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string tag, string message) => Sinks.Write(level, tag, message);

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
