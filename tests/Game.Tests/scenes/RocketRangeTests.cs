using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Scenes.Effects;

namespace Game.Tests.Scenes;

/// <summary>The "GameRocket" start in the city: the hero's rocket against a building wall with three NPCs beside it.</summary>
public class RocketRangeTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheRocket_ExplodesAgainstTheWall_AndThrowsTheNpcsBesideIt()
    {
        _host.LoadScene(RocketRange.SceneName);
        _host.Frame();
        var range = EngineObject.FindObjectOfType<RocketRange>()!;
        _host.UntilStep("the rocket is fired", () => range.Rocket != null, 200);
        Assert.Equal(3, range.Placed.Count);
        var rocket = range.Rocket!;
        var last = rocket.Transform.Position;
        _host.UntilStep("the rocket is back in the pool", () =>
        {
            if (!PoolManager.Instance.IsInUse(rocket.GameObject)) return true;
            last = rocket.Transform.Position;
            return false;
        }, 100);
        Assert.True(Vector3.Distance(last, range.WallPoint) < 1.5f, $"the rocket ended at {last}, the wall is at {range.WallPoint}");
        // Knocked down (their root swapped for a ragdoll) or dead: nobody is left standing.
        foreach (var npc in range.Placed) Assert.True(npc.Dead || !npc.GameObject.ActiveSelf, npc.Name + " still stands");
    }
}
