/*
 * Checks the crash report, first by calling CrashReporter.Write directly, then by letting a real
 * process die of an unhandled exception. The direct tests pass in the time and the recent log
 * lines, so file name and contents can be predicted. The last test starts a child process in the
 * temporary folder and examines its exit code, its error output, the report and the log.
 * TempFolder gives each test a folder of its own.
 */
using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public class CrashReporterTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    static Exception Thrown()
    {
        // The exception is really thrown, not just created, because its stack trace is filled in
        // by the throw; the first test looks for this method's name in the report.
        try { throw new InvalidOperationException("The bridge fell down"); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void AReportNamesVersionOsRuntimeSceneExceptionAndRecentLines()
    {
        var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        var path = CrashReporter.Write(Thrown(), _dir.Path, "Game", ["12:00:00.000 INFO  [City] Sector 4 built", "12:00:01.000 WARN  [Traffic] Jam"], when);

        Assert.Equal(Path.Combine(_dir.Path, "crash-20260304-050607.txt"), path);
        var text = File.ReadAllText(path);
        Assert.Contains($"Version: {Application.Version}", text);
        Assert.Contains($"OS: {RuntimeInformation.OSDescription}", text);
        Assert.Contains($"Runtime: {RuntimeInformation.FrameworkDescription}", text);
        Assert.Contains("Scene: Game", text);
        Assert.Contains("System.InvalidOperationException: The bridge fell down", text);
        Assert.Contains(nameof(Thrown), text);
        // The recent lines must keep their order, oldest first.
        Assert.True(text.IndexOf("Sector 4 built", StringComparison.Ordinal) < text.IndexOf("Jam", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoCrashesInOneSecondKeepBothReports()
    {
        var when = new DateTime(2026, 3, 4, 5, 6, 7);
        var first = CrashReporter.Write(Thrown(), _dir.Path, "Menu", [], when);
        // The file name is precise to the second, so the same time would give the same name; the
        // second report has to get a different one and leave the first untouched.
        var second = CrashReporter.Write(new Exception("again"), _dir.Path, "Menu", [], when);

        Assert.NotEqual(first, second);
        Assert.Contains("The bridge fell down", File.ReadAllText(first));
        Assert.Contains("again", File.ReadAllText(second));
    }

    [Fact]
    public async Task AnUnhandledExceptionInAProcessWritesAReportNextToTheLogAndSaysWhere()
    {
        using var child = ChildProcess.Start("crash", _dir.Path);
        // Reading of standard output starts before the wait on standard error, so both pipes are
        // drained together. A child that fills a pipe nobody reads would block and not exit.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = await child.StandardError.ReadToEndAsync();
        await stdout;
        using var timeout = new CancellationTokenSource(30_000);
        await child.WaitForExitAsync(timeout.Token);

        Assert.NotEqual(0, child.ExitCode);
        var logs = Path.Combine(_dir.Path, LogFile.FolderName);
        // Exactly one report is allowed, in the same folder as the log file.
        var report = Assert.Single(Directory.GetFiles(logs, "crash-*.txt"));
        Assert.Contains($"Crash report: {report}", stderr);
        var text = File.ReadAllText(report);
        Assert.Contains("Scene: Game", text);
        Assert.Contains("Frame: 3", text);
        Assert.Contains($"Seed: {Engine.TestChild.Program.CrashSeed}", text);
        Assert.Matches(@"Memory: managed \d+\.\d MB .*working set \d+\.\d MB", text);
        Assert.Contains("Deliberate failure from the child", text);
        Assert.Contains("About to fail on purpose", text);
        // No temporary file may be left beside the finished report.
        Assert.Empty(Directory.GetFiles(logs, "*" + Engine.Storage.SafeFile.TempSuffix));
        var log = File.ReadAllText(Path.Combine(logs, LogFile.FileName));
        Assert.Contains("About to fail on purpose", log);
        // The path of the report must be in the log as well as on standard error, so either one
        // leads to it.
        Assert.Contains(report, log);
    }
}
