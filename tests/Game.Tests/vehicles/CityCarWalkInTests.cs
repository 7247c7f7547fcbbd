using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>In the city: the hero walks its path to a parked car's left door and gets in by the walk, not the timeout.</summary>
public sealed class CityCarWalkInTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    [Fact]
    public void NearAParkedCar_TheGetInButtonShows_AndTheHeroWalksToTheLeftDoorAndGetsIn()
    {
        _host.PlayCity();
        var hero = Game.Character.PlayerManager.Instance!.Player!;
        var interactions = PlayerInteractionsManager.Instance!;
        DrivableCar? nearest = null;
        foreach (var v in EngineObject.FindObjectsOfType<DrivableCar>())
            if (nearest == null || Vector3.Distance(v.Transform.Position, hero.Transform.Position) < Vector3.Distance(nearest.Transform.Position, hero.Transform.Position))
                nearest = v;
        Assert.NotNull(nearest);
        // On the sidewalk beside the car, a few steps from its door.
        hero.Transform.Position = nearest!.Transform.Position + nearest.Transform.Right * 3.5f;
        _host.Seconds(0.5f);
        _host.AssertStep("the get-in button stands for the car", () => interactions.currentStateForGetInButton && interactions.LastDrivableVehicle == nearest);

        _host.Step("ask to get in", interactions.GetIntoVehicle);
        _host.AssertStep("the hero walks to the left door", () => hero.MoveToCar && hero.CarToMove == nearest.VehiclePoints.EnterFromPositions[0].Position);
        // Within 8 s, so by the walk and not by the 10 s timeout, which would also skip the animation.
        _host.UntilStep("the hero is in", () => interactions.inVehicle, 8 * 60);
        _host.AssertStep("with the get-in animation", () => nearest.AnimateGetInOut);
        _host.AssertStep("the car is driven", () => interactions.IsDrivingAVehicle() && hero.Transform.Parent == nearest.Transform);
    }

    public void Dispose() => _host.Dispose();
}
