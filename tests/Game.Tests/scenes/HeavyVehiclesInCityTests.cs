using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Vehicles;
using Game.Vehicle;

namespace Game.Tests.Scenes;

/// <summary>The heavy vehicles far from the start: their points sleep with their sectors and bring them back on waking.</summary>
public class HeavyVehiclesInCityTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(RideRange.TankScene, typeof(DrivableTank))]
    [InlineData(RideRange.BigfootScene, typeof(Game.Vehicle.Mech.DrivableMech))]
    public void AVehicleAtTheFarEndOfTheCity_IsThereWhenTheHeroGetsToItsPoint(string scene, Type kind)
    {
        _host.LoadScene(scene);
        // The stash files the point, which sleeps while the hero is at the start.
        var range = EngineObject.FindObjectOfType<RideRange>()!;
        var template = Templates.Get(range.Template);
        var point = EngineObject.FindObjectsOfType<ObjectRespawner>(includeInactive: true).Single(p => p.ObjectPrefab?.Name == template.Name);
        _host.Frames(3);
        Assert.False(point.GameObject.ActiveSelf);

        // Its vehicle left for the pool in the sleeping sector; at the point it comes back and the ride finds it.
        _host.UntilStep("the ride finds its vehicle", () => range.Vehicle != null, maxFrames: 600);
        Assert.IsType(kind, range.Vehicle);
        Assert.True(point.GameObject.ActiveSelf);
        Assert.Same(point.GetSpawned(), range.Vehicle!.GameObject);
        var hero = Game.Character.PlayerManager.Instance!.Player!;
        _host.Frames(2);
        Assert.InRange(System.Numerics.Vector3.Distance(hero.Transform.Position, range.Vehicle.Transform.Position), 1f, PlayerInteractionsManager.distanceForDisableGetIn);
    }
}
