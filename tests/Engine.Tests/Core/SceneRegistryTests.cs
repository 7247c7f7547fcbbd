using Engine.Hosting;

namespace Engine.Tests.Core;

public class SceneRegistryTests : IDisposable
{
    readonly HeadlessHost _host = new(rethrow: true);
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void ASceneAtATakenIndexDisplacesTheOther_WithAWarning_ButTheSameNameReplacesQuietly()
    {
        SceneManager.Register("RegistryA", 980, _ => { });
        SceneManager.Register("RegistryA", 980, _ => { });
        Assert.Empty(_log.Warnings);

        SceneManager.Register("RegistryB", 980, _ => { });
        Assert.Null(SceneSystem.Definition("RegistryA"));
        Assert.Equal("RegistryB", SceneSystem.Definition(980)!.Name);
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains("\"RegistryA\"", warning.Message);
        _host.ExpectLog("Scenes", "takes build index 980 from \"RegistryA\"");
    }
}
