/*
 * Plays the built-in hero demo scene from start to end and checks that its scripted hero survives,
 * reaches the dummy and damages it. No input is given here, so the scene drives itself.
 */
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.Combat;
using Game.Scenes;

namespace Game.Tests.Player;

public class HeroDemoSceneTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheScriptedRun_ReachesTheDummy_AndPunchesItsHealthDown()
    {
        _host.LoadScene(HeroDemoScene.SceneName);
        _host.Frames(3);
        var hero = PlayerManager.Instance!.Player!;
        var dummy = GameObject.Find("Dummy")!.GetComponent<HitEntity>()!;
        Assert.True(hero.GameObject.ActiveInHierarchy);

        var trace = new System.Text.StringBuilder();
        // 32 rounds of half a second make 16 seconds. The trace line is written after its half
        // second but labelled with the start, so the last one reads 15.5.
        for (int i = 0; i < 32; i++)
        {
            _host.Seconds(0.5f);
            trace.Append($"{i * 0.5f}: {hero.Transform.Position} {hero.GameObject.ActiveSelf} {hero.Health.Current} {hero.state} rag={hero.CurrentRagdoll != null}\n");
        }
        Assert.True(hero.GameObject.ActiveInHierarchy, trace.ToString());
        Assert.True(hero.Transform.Position.Z > HeroDemoScene.DummyPosition.Z - 2f, $"hero at {hero.Transform.Position}");
        Assert.True(dummy.Health.Current < dummy.Health.Max, $"dummy health {dummy.Health.Current}");
    }
}
