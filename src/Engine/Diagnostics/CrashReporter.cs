using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Diagnostics;

/// <summary>What a crash report says besides the exception.</summary>
public sealed record CrashDetails(string Scene, IReadOnlyList<string> RecentLines)
{
    public long? Frame { get; init; }
    /// <summary>The seed the scene was generated from, when it has one.</summary>
    public int? Seed { get; init; }
    public DateTime? Time { get; init; }
    public bool WithMemory { get; init; }
}

/// <summary>
/// Turns an unhandled exception into a dated report (<c>crash-YYYYMMDD-HHMMSS.txt</c>) next to the host's log file:
/// game version, OS, runtime, the active scene with its frame number and seed, memory figures, the exception and the
/// last log lines. The path goes to standard error so whoever ran the game can find it. Each host has one; the
/// process's unhandled exceptions go to the reporter of the host that is current when they happen.
/// </summary>
public sealed class CrashReporter
{
    public const int RecentLineCount = 50;
    const string Tag = "Crash";

    static readonly Lock _hookLock = new();
    static bool _hooked;

    readonly EngineHost _host;
    readonly Lock _lock = new();
    readonly Queue<string> _recent = new();

    internal CrashReporter(EngineHost host)
    {
        _host = host;
        host.LogSinks.Add(Remember);
    }

    /// <summary>The seed of the named scene, when it was generated from one (the game fills this in).</summary>
    public Func<string, int?>? SeedOf { get; set; }

    /// <summary>Reports go here; by default next to the log file, else to the data folder's logs, else the system's temp folder.</summary>
    public string? Folder { get; set; }

    /// <summary>The last log lines, oldest first.</summary>
    public string[] RecentLines()
    {
        lock (_lock) return _recent.ToArray();
    }

    void Remember(LogEntry e)
    {
        var line = Log.Format(e);
        lock (_lock)
        {
            if (_recent.Count == RecentLineCount) _recent.Dequeue();
            _recent.Enqueue(line);
        }
    }

    /// <summary>Hooks the process's unhandled exceptions (once per process) to the reporter of the current host.</summary>
    internal static void HookProcess()
    {
        lock (_hookLock)
        {
            if (_hooked) return;
            _hooked = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobservedTask;
    }

    /// <summary>Writes a report of <paramref name="exception"/> for this host and returns its path.</summary>
    public string Report(Exception exception)
    {
        var runtime = _host.Runtime;
        string scene;
        try { scene = runtime.Scenes.ActiveScene.Name; }
        catch (Exception) { scene = "(unknown)"; }
        int? seed = null;
        try { seed = SeedOf?.Invoke(scene); }
        catch (Exception) { /* a report without the seed beats none */ }
        var details = new CrashDetails(scene, RecentLines()) { Frame = runtime.Clock.FrameCount, Seed = seed, WithMemory = true };
        return Write(exception, ReportFolder(), details);
    }

    string ReportFolder()
    {
        if (Folder != null) return Folder;
        if (_host.LogSinks.File is { } file) return file.Folder;
        if (_host.CanSave) return Path.Combine(_host.DataFolderPath, LogFile.FolderName);
        return Path.Combine(Path.GetTempPath(), _host.Options.ProductName + "-crashes");
    }

    /// <summary>Writes a report into <paramref name="folder"/> and returns its path.</summary>
    public static string Write(Exception exception, string folder, string sceneName, IReadOnlyList<string> recentLines, DateTime? time = null)
        => Write(exception, folder, new CrashDetails(sceneName, recentLines) { Time = time });

    /// <summary>Writes a report into <paramref name="folder"/> and returns its path.</summary>
    public static string Write(Exception exception, string folder, CrashDetails details)
    {
        var now = details.Time ?? DateTime.Now;
        Directory.CreateDirectory(folder);
        string stem = "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".txt");
        // Two crashes in one second (a crash while reporting a crash) keep both reports.
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.txt");
        SafeFile.Write(path, Encoding.UTF8.GetBytes(Text(exception, details, now)));
        return path;
    }

    static string Text(Exception exception, CrashDetails d, DateTime now)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine($"{Application.ProductName} crash report");
        sb.AppendLine(ci, $"Time: {now:yyyy-MM-dd HH:mm:ss} ({now.ToUniversalTime():yyyy-MM-dd HH:mm:ss} UTC)");
        sb.AppendLine($"Version: {Application.Version}");
        sb.AppendLine($"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        sb.AppendLine($"Runtime: {RuntimeInformation.FrameworkDescription}");
        sb.AppendLine($"Scene: {d.Scene}");
        if (d.Frame is { } frame) sb.AppendLine(ci, $"Frame: {frame}");
        if (d.Seed is { } seed) sb.AppendLine(ci, $"Seed: {seed}");
        if (d.WithMemory) sb.AppendLine($"Memory: {Memory()}");
        sb.AppendLine();
        sb.AppendLine("Exception:");
        sb.AppendLine(exception.ToString());
        sb.AppendLine();
        sb.AppendLine(ci, $"Last {d.RecentLines.Count} log lines:");
        foreach (var line in d.RecentLines) sb.AppendLine(line);
        return sb.ToString();
    }

    static string Memory()
    {
        var gc = GC.GetGCMemoryInfo();
        long peak;
        try
        {
            using var self = Process.GetCurrentProcess();
            peak = self.PeakWorkingSet64;
        }
        catch (Exception) { peak = 0; }
        return string.Create(CultureInfo.InvariantCulture,
            $"managed {Mb(GC.GetTotalMemory(false))} (heap {Mb(gc.HeapSizeBytes)}, committed {Mb(gc.TotalCommittedBytes)}); " +
            $"working set {Mb(Environment.WorkingSet)}, peak {Mb(peak)}; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
    }

    static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    static void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        var e = args.ExceptionObject as Exception ?? new Exception($"Non-exception thrown: {args.ExceptionObject}");
        var host = EngineHost.Current;
        if (host == null || !host.Options.ReportCrashes)
        {
            Console.Error.WriteLine($"{Application.ProductName} crashed outside a running game: {e}");
            return;
        }
        var reporter = host.CrashReports;
        Log.Error(Tag, $"Unhandled {e.GetType().Name}: {e.Message}");
        try
        {
            string path = reporter.Report(e);
            Log.Error(Tag, $"Crash report written to {path}");
            Console.Error.WriteLine($"{Application.ProductName} crashed. Crash report: {path}");
        }
        catch (Exception writeError)
        {
            Console.Error.WriteLine($"{Application.ProductName} crashed and could not write a crash report: {writeError.Message}");
        }
    }

    static void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs args)
        => Log.Error(Tag, $"A background task failed unobserved: {args.Exception}");
}
