using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Storage;
using Child = Engine.TestChild.Program;

namespace Engine.Tests.Storage;

/// <summary>A process killed at any moment of a save leaves a store that reads back whole.</summary>
public class PreferenceCrashTests : IDisposable
{
    const int Kills = 200;
    const int Workers = 8;

    readonly TempFolder _dir = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void AChildKilledWhileSavingLeavesTheLastOrThePreviousSave()
    {
        var failures = new ConcurrentQueue<string>();
        int landedMidRun = 0;
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, w =>
        {
            var folder = Path.Combine(_dir.Path, "w" + w);
            Directory.CreateDirectory(folder);
            var random = new Random(1000 + w);
            int onDisk = 0;
            for (int k = 0; k < Kills / Workers; k++)
            {
                // One kill in ten lands anywhere from loading to the first saves; the rest inside the save loop.
                var (started, lastPrinted) = RunAndKill(folder, random, duringStartup: k % 10 == 0);
                if (started != onDisk) failures.Enqueue($"worker {w} kill {k}: child loaded {started}, the store held {onDisk}");
                if (lastPrinted > started) Interlocked.Increment(ref landedMidRun);

                // "saved N" is printed after Save returns, so save N+1 may have completed unseen.
                onDisk = new PreferenceStore(Path.Combine(folder, PreferenceStore.DefaultFileName)).GetInt("counter");
                if (onDisk != lastPrinted && onDisk != lastPrinted + 1)
                    failures.Enqueue($"worker {w} kill {k}: last completed save {lastPrinted}, the store reads {onDisk}");
                else if (Check(folder, onDisk) is { } torn)
                    failures.Enqueue($"worker {w} kill {k}: {torn}");
            }
        });

        Assert.Empty(failures);
        Assert.Empty(_log.Warnings);
        // Most kills must land while the child is saving, or the test proves little.
        Assert.True(landedMidRun > Kills / 2, $"only {landedMidRun} of {Kills} kills came after a completed save");
    }

    /// <summary>Starts the child, kills it at a random moment; returns the save it loaded and the last one it printed.</summary>
    static (int started, int lastPrinted) RunAndKill(string folder, Random random, bool duringStartup)
    {
        using var child = ChildProcess.Start("prefs-loop", folder);
        var first = child.StandardOutput.ReadLine();
        if (first == null || !first.StartsWith("start ", StringComparison.Ordinal))
            throw new InvalidOperationException($"The child did not start: {first} {child.StandardError.ReadToEnd()}");
        int started = int.Parse(first.AsSpan(6));
        int last = started;
        TimeSpan wait;
        if (duringStartup)
            wait = TimeSpan.FromMilliseconds(random.NextDouble() * 40);
        else
        {
            var saved = child.StandardOutput.ReadLine();
            if (saved != null) last = int.Parse(saved.AsSpan(6));
            // A save takes a few milliseconds (it flushes to disk): this spans a few of them.
            wait = TimeSpan.FromMilliseconds(random.NextDouble() * 8);
        }

        // Spin rather than sleep: the moment must be finer than a scheduler tick.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < wait) Thread.SpinWait(20);
        child.Kill();
        child.WaitForExit();

        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("saved ", StringComparison.Ordinal)) last = int.Parse(line.AsSpan(6));
        return (started, last);
    }

    /// <summary>Every value of the main file belongs to one save; the backup holds a whole save no later.</summary>
    static string? Check(string folder, int n)
    {
        if (n == 0) return null;
        var main = PreferenceStore.Open(folder);
        if (Describe(main) != Expected(n)) return $"save {n} reads back torn: {Describe(main)}";
        var backupPath = Path.Combine(folder, PreferenceStore.DefaultFileName + ".bak");
        // From the second save on, a backup is on disk at every instant.
        if (!File.Exists(backupPath)) return n >= 2 ? $"save {n} is on disk without a backup" : null;
        var backup = new PreferenceStore(backupPath);
        int b = backup.GetInt("counter", -1);
        // Equal to the main file when the kill fell between linking the backup and renaming the new file in.
        if (b > n || Describe(backup) != Expected(b)) return $"the backup of save {n} is not a whole save no later: {Describe(backup)}";
        return null;
    }

    static string Expected(int n)
    {
        var s = PreferenceStore.Open(Path.Combine(Path.GetTempPath(), "herocity-never-written-" + Guid.NewGuid()));
        Child.Fill(s, n);
        return Describe(s);
    }

    static string Describe(PreferenceStore s)
    {
        var payload = s.GetString("payload");
        return $"counter={s.GetInt("counter")} ratio={s.GetFloat("ratio")} label={s.GetString("label")} payload={payload.Length}x{(payload.Length > 0 ? payload[0] : '-')}";
    }
}
