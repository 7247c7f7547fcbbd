/*
 * Checks that Log.Format repeats the time, level and tag on each line of a message, not just on
 * the first.
 */
namespace Engine.Tests.Diagnostics;

public class LogFormatTests
{
    /// <summary>
    /// A trailing line break adds no empty line and "\r\n" counts as one break, but the space
    /// before a break is kept.
    /// </summary>
    [Theory]
    [InlineData("one line", new[] { "one line" })]
    [InlineData("Added 2/2 found. \nManaging objects: 2", new[] { "Added 2/2 found. ", "Managing objects: 2" })]
    [InlineData("first\r\nsecond\n", new[] { "first", "second" })]
    public void EveryLineOfAMessage_CarriesTheTimeLevelAndTag(string message, string[] lines)
    {
        var entry = new LogEntry(new DateTime(2026, 1, 2, 3, 4, 5, 678), LogLevel.Warning, "Stash", message);
        var expected = lines.Select(l => "03:04:05.678 WARN  [Stash] " + l);
        Assert.Equal(expected, Log.Format(entry).Split('\n'));
    }
}
