using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Turns an unhandled exception into a dated report (<c>crash-YYYYMMDD-HHMMSS.txt</c>) next to the log file:
/// game version, OS, runtime, the active scene, the exception and the last log lines. The path goes to
/// standard error so whoever ran the game can find it.
/// </summary>
public static class CrashReporter
{
    public const int RecentLineCount = 50;

    static readonly Lock _lock = new();
    static readonly Queue<string> _recent = new();
    static Func<string>? _sceneName;
    static string? _folder;
    static bool _installed;

    /// <summary>
    /// Hooks unhandled exceptions of the process. <paramref name="sceneName"/> names the active scene when the
    /// crash happens; reports go to <paramref name="folder"/>, by default the log file's folder.
    /// </summary>
    public static void Install(Func<string> sceneName, string? folder = null)
    {
        lock (_lock)
        {
            _sceneName = sceneName;
            _folder = folder;
            if (_installed) return;
            _installed = true;
        }
        Log.AddSink(Remember);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobservedTask;
    }

    /// <summary>The last log lines, oldest first (kept once <see cref="Install"/> ran).</summary>
    public static string[] RecentLines()
    {
        lock (_lock) return _recent.ToArray();
    }

    static void Remember(LogEntry e)
    {
        var line = Log.Format(e);
        lock (_lock)
        {
            if (_recent.Count == RecentLineCount) _recent.Dequeue();
            _recent.Enqueue(line);
        }
    }

    /// <summary>Writes a report into <paramref name="folder"/> and returns its path.</summary>
    public static string Write(Exception exception, string folder, string sceneName, IReadOnlyList<string> recentLines, DateTime? time = null)
    {
        var now = time ?? DateTime.Now;
        Directory.CreateDirectory(folder);
        string stem = "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".txt");
        // Two crashes in one second (a crash while reporting a crash) keep both reports.
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.txt");

        var sb = new StringBuilder();
        sb.AppendLine($"{Application.ProductName} crash report");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Time: {now:yyyy-MM-dd HH:mm:ss} ({now.ToUniversalTime():yyyy-MM-dd HH:mm:ss} UTC)");
        sb.AppendLine($"Version: {Application.Version}");
        sb.AppendLine($"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        sb.AppendLine($"Runtime: {RuntimeInformation.FrameworkDescription}");
        sb.AppendLine($"Scene: {sceneName}");
        sb.AppendLine();
        sb.AppendLine("Exception:");
        sb.AppendLine(exception.ToString());
        sb.AppendLine();
        sb.AppendLine($"Last {recentLines.Count} log lines:");
        foreach (var line in recentLines) sb.AppendLine(line);
        File.WriteAllText(path, sb.ToString());
        return path;
    }

    static void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        var e = args.ExceptionObject as Exception ?? new Exception($"Non-exception thrown: {args.ExceptionObject}");
        string scene;
        string folder;
        lock (_lock) folder = _folder ?? LogFile.Current?.Folder ?? LogFile.DefaultFolder;
        try { scene = _sceneName?.Invoke() ?? "(none)"; }
        catch (Exception) { scene = "(unknown)"; }

        Log.Error("Crash", $"Unhandled {e.GetType().Name} in scene {scene}: {e.Message}");
        try
        {
            string path = Write(e, folder, scene, RecentLines());
            Log.Error("Crash", $"Crash report written to {path}");
            Console.Error.WriteLine($"{Application.ProductName} crashed. Crash report: {path}");
        }
        catch (Exception writeError)
        {
            Console.Error.WriteLine($"{Application.ProductName} crashed and could not write a crash report in {folder}: {writeError.Message}");
        }
    }

    static void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs args)
        => Log.Error("Crash", $"A background task failed unobserved: {args.Exception}");
}
