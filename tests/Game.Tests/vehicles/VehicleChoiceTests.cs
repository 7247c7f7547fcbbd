/*
 * Checks how the interactions manager picks the vehicle behind the get-in button and when it
 * refuses a request to get in. Some tests let game time run so that the manager finds a parked car
 * by itself, while others fill its list or set LastDrivableVehicle by hand to isolate one step.
 * GetIntoVehicle acts on LastDrivableVehicle, so that must be set first. A granted request shows
 * as Body.MoveToCar, and a refused one leaves it false.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent.Qwest;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>Which vehicle the get-in button stands for, and the get-in request's guards.</summary>
public class VehicleChoiceTests : GetInFixture
{
    DrivableVehicle Parked(Vector3 at)
    {
        var car = Car(at);
        // Held still, so its distance to the hero is what the case says.
        car.MainRigidbody!.IsKinematic = true;
        return car;
    }

    /// <summary>
    /// The limit is exclusive: 5.9 m is offered, while 6 m exactly is not.
    /// </summary>
    [Theory]
    [InlineData(5.9f, true)]
    [InlineData(6f, false)]
    [InlineData(8f, false)]
    public void NearACar_TheGetInButtonShowsItsKind_AndAtSixMetresItIsOff(float distance, bool shown)
    {
        var car = Parked(new Vector3(distance, 0f, 0f));
        Host.Seconds(0.3f);
        Assert.Equal(shown, Interactions.currentStateForGetInButton);
        Assert.Equal(shown, GetInButton.ActiveSelf);
        Assert.Equal(shown, Interactions.LastDrivableVehicle == car);
        if (shown) Assert.Same(Interactions.GetInSprites.Car!.Texture, Icon.Sprite);
        Assert.Empty(Interactions.nearestVehicles.FindAll(v => Vector3.Distance(v.Transform.Position, Hero.Transform.Position) >= 6f));
    }

    /// <summary>
    /// With 5 then 3, the first car sets the bar at 5 m and the second, at 3 m, beats it: index 1.
    /// With 3 then 5, the second is farther than the bar, so index 0 stays.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 1)]
    [InlineData(3f, 5f, 0)]
    public void OfTwoCandidates_TheFirstListedSetsTheBar_AndALaterOneNoFartherWins(float first, float second, int chosen)
    {
        var cars = new[] { Parked(new Vector3(first, 0f, 0f)), Parked(new Vector3(-second, 0f, 0f)) };
        // Emptied so that the list's order comes from the calls below alone.
        Interactions.nearestVehicles.Clear();
        Interactions.NewNearestVehicle(cars[0]);
        Interactions.NewNearestVehicle(cars[1]);
        // Adding a listed car again must not make a second entry, hence the count of 2.
        Interactions.NewNearestVehicle(cars[0]);
        Assert.Equal(2, Interactions.nearestVehicles.Count);
        Interactions.ChooseNearestVehicle();
        Assert.Same(cars[chosen], Interactions.LastDrivableVehicle);
    }

    [Fact]
    public void AGetInRequest_WalksTheHeroToTheLeftDoor_WithTheCarAsAnObstacle()
    {
        var car = Parked(new Vector3(0f, 0f, 4f));
        Host.Seconds(0.3f);
        Assert.Same(car, Interactions.LastDrivableVehicle);
        Interactions.GetIntoVehicle();
        Assert.True(Body.MoveToCar);
        // Compared exactly, which works because the parked car is kinematic and its door stays
        // put.
        Assert.Equal(Door(car, 0).Position, Body.CarToMove);
        Assert.Contains(car, Interactions.vehiclesWithObstacles);
    }

    [Fact]
    public void ABodyAtTwentyMetresASecond_CannotBeEntered()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        // Without gravity the speed stays exactly what the case sets.
        car.MainRigidbody!.UseGravity = false;
        car.MainRigidbody.Velocity = new Vector3(0f, 0f, 20f);
        Assert.False(car.IsAbleToEnter());
        car.MainRigidbody.Velocity = new Vector3(0f, 0f, 19.9f);
        Assert.True(car.IsAbleToEnter());
        // Set by hand, so the request fails on speed and not for want of a chosen vehicle.
        Interactions.LastDrivableVehicle = car;
        car.MainRigidbody.Velocity = new Vector3(0f, 0f, 20f);
        Interactions.GetIntoVehicle();
        Assert.False(Body.MoveToCar);
    }

    [Fact]
    public void DuringAMassacreTask_NoVehicleIsOffered_AndATankLeavesTheHeroVisible()
    {
        // In the open world the hub offers the story's first quest, and this scene has no start marker for it.
        Host.ExpectLog("Quests", "The scene has no start marker");
        var hub = new GameObject("Quests").AddComponent<GameEventManager>();
        hub.MassacreTaskActive = true;
        Parked(new Vector3(0f, 0f, 4f));
        Host.Seconds(0.3f);
        Assert.False(Interactions.currentStateForGetInButton);

        var tank = new GameObject("Tank", active: false);
        tank.AddComponent<Rigidbody>().IsKinematic = true;
        var drivable = tank.AddComponent<DrivableTank>();
        tank.SetActive(true);
        // Skips the choosing step and asks for the tank directly. The request must neither hide
        // the hero's model nor mark the hero as inside.
        Interactions.LastDrivableVehicle = drivable;
        Interactions.GetIntoVehicle();
        Assert.True(Body.rootModel!.ActiveSelf);
        Assert.False(Interactions.inVehicle);
    }
}
