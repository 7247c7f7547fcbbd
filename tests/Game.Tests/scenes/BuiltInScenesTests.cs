/*
 * Registers the built-in scenes and checks that each listed name has a definition, that no two
 * share a build index, and that looking up by index leads back to the same definition.
 */
using Engine;
using Engine.Hosting;
using Game.Scenes;

namespace Game.Tests.Scenes;

public class BuiltInScenesTests
{
    [Fact]
    public void EveryBuiltInSceneKeepsItsOwnNameAndIndex()
    {
        using var host = new HeadlessHost().WithBuiltInScenes();
        var scenes = host.Runtime.Scenes;
        string[] names = ["Splash", GameScene.SceneName, GameScene.RoofViewName, GameScene.HighViewName, GameScene.NightViewName,
            HeroDemoScene.SceneName, RenderDemoScene.SceneName, UIDemoScene.SceneName, UIDemoScene.TourSceneName, AnimationDemoScene.SceneName, ControlsDemoScene.SceneName];
        var indices = new HashSet<int>();
        foreach (var name in names)
        {
            var def = scenes.Definition(name);
            Assert.True(def != null, $"\"{name}\" is not registered");
            // HashSet.Add returns false for an index already taken, so the message names the later
            // of the two scenes.
            Assert.True(indices.Add(def!.BuildIndex), $"\"{name}\" shares build index {def.BuildIndex}");
            Assert.Same(def, scenes.Definition(def.BuildIndex));
        }
    }
}
