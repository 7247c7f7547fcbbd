using Engine.Storage;

namespace Engine.Diagnostics;

/// <summary>
/// The log on disk: every logged line goes to <c>logs/game.log</c> in the data folder. Each start moves the last
/// run's log to <c>game.prev.log</c> (through <see cref="SafeFile"/>, so one of them is whole at every instant),
/// and the run before a crash is still there after the restart.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "game.log";
    public const string PreviousFileName = "game.prev.log";
    public const string FolderName = "logs";

    readonly StreamWriter _writer;
    readonly Action<LogEntry> _sink;
    readonly Lock _lock = new();
    LogSinks? _sinks;
    bool _closed;

    /// <summary>The log file the current lines go to, if one is open.</summary>
    public static LogFile? Current => Log.Sinks.File;

    /// <summary><c>logs</c> in the data folder.</summary>
    public static string DefaultFolder => System.IO.Path.Combine(DataFolder.Path, FolderName);

    public string Folder { get; }
    public string Path { get; }

    LogFile(string folder, StreamWriter writer)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        _writer = writer;
        _sink = Write;
    }

    /// <summary>
    /// Rotates the previous log and starts a new one in <paramref name="folder"/> (the data folder's <c>logs</c>
    /// by default), taking the current sinks' lines. Returns null, after a warning on the other sinks, when the
    /// folder cannot be written.
    /// </summary>
    public static LogFile? Open(string? folder = null)
    {
        folder = System.IO.Path.GetFullPath(folder ?? DefaultFolder);
        StreamWriter writer;
        try
        {
            Directory.CreateDirectory(folder);
            string path = System.IO.Path.Combine(folder, FileName);
            SafeFile.Write(path, [], System.IO.Path.Combine(folder, PreviousFileName));
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Log", $"Cannot write the log file in {folder}: {e.Message}");
            return null;
        }
        var file = new LogFile(folder, writer);
        var sinks = Log.Sinks;
        sinks.File?.Dispose();
        sinks.File = file;
        file._sinks = sinks;
        sinks.Add(file._sink);
        return file;
    }

    void Write(LogEntry e)
    {
        lock (_lock)
        {
            if (_closed) return;
            _writer.WriteLine(Log.Format(e));
        }
    }

    public void Dispose()
    {
        var sinks = _sinks;
        if (sinks != null)
        {
            sinks.Remove(_sink);
            if (sinks.File == this) sinks.File = null;
        }
        lock (_lock)
        {
            if (_closed) return;
            _closed = true;
            try { _writer.Dispose(); }
            catch (IOException)
            {
                // The last buffered line could not be written (a full disk): nothing more to do.
            }
        }
    }
}
