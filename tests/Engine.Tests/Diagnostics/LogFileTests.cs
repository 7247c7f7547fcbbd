/*
 * Checks the life of the log file on disk: opening it makes it the current one and moves the last
 * run's file aside under a second name, and disposing it ends the writing. The tests never write
 * to the file directly; lines go through Log and must pass its level check. Each test gets its own
 * temporary folder, so runs cannot meet each other's files.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public class LogFileTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void EachStartMovesTheLastLogAside_AndLinesBelowTheMinimumStayOut()
    {
        using (var first = LogFile.Open(_dir.Path)!)
        {
            Assert.Same(first, LogFile.Current);
            Log.Info("Test", "first run");
            Log.Debug("Test", "too detailed");
        }
        Assert.Null(LogFile.Current);
        // No log file is open at this point, so the line must be in neither file; the last assert
        // searches both texts joined.
        Log.Info("Test", "between runs");
        using (LogFile.Open(_dir.Path)!)
        {
            Log.Warning("Test", "second run");
        }

        var current = File.ReadAllText(_dir.File(LogFile.FileName));
        var previous = File.ReadAllText(_dir.File(LogFile.PreviousFileName));
        Assert.Contains("WARN  [Test] second run", current);
        Assert.DoesNotContain("first run", current);
        Assert.Contains("INFO  [Test] first run", previous);
        Assert.DoesNotContain("too detailed", previous);
        Assert.DoesNotContain("between runs", previous + current);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenGivesNoLogFileAndAWarning()
    {
        // A file where the folder should be.
        File.WriteAllText(_dir.File("logs"), "");
        // Must exist before Open is called, because a sink hears only the lines logged after it
        // was added.
        using var capture = new LogCapture();

        Assert.Null(LogFile.Open(_dir.File("logs")));
        Assert.Contains("Cannot write the log file", Assert.Single(capture.Warnings).Message);
    }
}
