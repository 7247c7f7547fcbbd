using Engine.Hosting;
using Game.Scenes;

namespace Game.Tests.Scenes;

/// <summary>Every scene the game ships builds headless, each in a host of its own, and runs without a warning.</summary>
public class SceneLintTests
{
    const int Frames = 30;

    public static TheoryData<string> Scenes()
    {
        var names = new TheoryData<string>();
        foreach (var scene in BuiltInScenes.Catalogue.Scenes) names.Add(scene.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheSceneBuildsAndRunsWithoutAWarningOrAnError(string scene)
    {
        using var host = new HeadlessHost().WithBuiltInScenes();
        host.LoadScene(scene);
        host.Frames(Frames);
        var lines = host.Warnings.Select(e => $"  {e.Level} [{e.Tag}] {e.Message}").ToList();
        Assert.True(lines.Count == 0, $"Scene \"{scene}\" logged while building and running {Frames} frames:\n{string.Join("\n", lines)}");
    }
}
