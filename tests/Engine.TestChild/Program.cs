using Engine;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.TestChild;

/// <summary>
/// Modes:
///   prefs-loop FOLDER: saves the preference store over and over with a rising counter, printing "saved N" after
///     each save returns, until killed.
///   crash FOLDER: opens a log file and the crash reporter in FOLDER, logs a line, then throws unhandled.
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
            default: return Usage();
        }
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Engine.TestChild prefs-loop|crash FOLDER");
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

    static int Crash(string folder)
    {
        Log.AddConsoleSink();
        LogFile.Open(folder);
        CrashReporter.Install(() => "Game", folder);
        Log.Info("Child", "About to fail on purpose");
        throw new InvalidOperationException("Deliberate failure from the child");
    }
}
