using Engine;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.TestChild;

/// <summary>
/// Modes:
///   prefs-loop FOLDER: saves the preference store over and over with a rising counter, printing "saved N" after
///     each save returns, until killed.
///   crash FOLDER: starts a host on FOLDER with its log file and crash reports, enters the scene "Game", logs a
///     line, then throws unhandled.
///   play FOLDER: starts a host on FOLDER that quits on SIGTERM and SIGINT, raises the "session" value without
///     saving it, prints "ready saving" (or "ready read-only" when another copy holds the folder), and steps frames
///     until it is asked to quit; then it ends the host, prints "quit" and exits with 0.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2) return Usage();
        switch (args[0])
        {
            case "prefs-loop": return PrefsLoop(args[1]);
            case "crash": return Crash(args[1]);
            case "play": return Play(args[1]);
            default: return Usage();
        }
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Engine.TestChild prefs-loop|crash|play FOLDER");
        return 2;
    }

    /// <summary>The values of save number <paramref name="n"/>; the test checks a store against the same rule.</summary>
    public static void Fill(PreferenceStore store, int n)
    {
        store.SetInt("counter", n);
        store.SetFloat("ratio", n * 0.25f);
        store.SetString("label", "save " + n);
        // A payload of varying size so saves take a while and kills land inside writes.
        store.SetString("payload", new string((char)('a' + n % 26), 2_000 + n % 7 * 1_500));
    }

    static int PrefsLoop(string folder)
    {
        var store = PreferenceStore.Open(folder);
        int n = store.GetInt("counter");
        Console.Out.WriteLine("start " + n);
        // A guard against outliving a test that died: the parent kills long before this.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            n++;
            Fill(store, n);
            if (!store.Save()) return 1;
            Console.Out.WriteLine("saved " + n);
        }
        return 0;
    }

    /// <summary>The seed a crash report of the child's scene names.</summary>
    public const int CrashSeed = 4711;

    static int Crash(string folder)
    {
        var host = new HeadlessHost(strict: false, options: new HostOptions { DataFolder = folder, LogToFile = true, LogToConsole = true, ReportCrashes = true });
        host.CrashReports.SeedOf = scene => scene == "Game" ? CrashSeed : null;
        SceneManager.Register("Game", 900, _ => { });
        host.LoadScene("Game");
        host.Frames(3);
        Log.Info("Child", "About to fail on purpose");
        throw new InvalidOperationException("Deliberate failure from the child");
    }

    static int Play(string folder)
    {
        using var host = new HeadlessHost(strict: false, options: new HostOptions { DataFolder = folder, QuitOnSignals = true });
        Prefs.SetInt("session", Prefs.GetInt("session") + 1);
        Console.Out.WriteLine(host.CanSave ? "ready saving" : "ready read-only");
        // A guard against outliving a test that died: the parent ends this long before.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!host.Runtime.App.QuitRequested && DateTime.UtcNow < deadline)
        {
            host.Frame();
            Thread.Sleep(2);
        }
        host.Dispose();
        Console.Out.WriteLine("quit");
        return 0;
    }
}
