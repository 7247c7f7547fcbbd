/*
 * Checks that ParseKb reads the number from a memory line and gives 0 when there is none, and that
 * a runtime's memory figure can be overridden.
 */
namespace Engine.Tests.Core;

public class SystemInfoTests
{
    [Theory]
    [InlineData("MemTotal:       24678068 kB", 24678068L)]
    [InlineData("MemTotal: 0 kB", 0L)]
    [InlineData("MemTotal:", 0L)]
    [InlineData("MemTotal: lots", 0L)]
    [InlineData("no colon here", 0L)]
    public void TheMemoryLine_GivesItsKilobytes_OrNothing(string line, long kb) => Assert.Equal(kb, SystemInfo.ParseKb(line));

    [Fact]
    public void TheInstalledMemory_IsPositive_AndATestMaySetTheRuntimesFigure()
    {
        Assert.True(SystemInfo.InstalledMemoryMb() > 0);
        using var host = new Engine.Hosting.HeadlessHost();
        // A new runtime starts from the measured figure, and setting it on the runtime changes
        // what the static property returns.
        Assert.Equal(SystemInfo.InstalledMemoryMb(), SystemInfo.SystemMemorySize);
        host.Runtime.App.SystemMemorySize = 1500;
        Assert.Equal(1500, SystemInfo.SystemMemorySize);
    }
}
