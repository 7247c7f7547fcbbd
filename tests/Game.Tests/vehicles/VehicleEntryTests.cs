/*
 * Follows the hero from the request to get in until it sits at the wheel, and then checks what
 * holds while it is seated. The sequence takes game time: a walk to the door, the entry, a glide
 * onto the seat, and a hit box that may switch on after a delay. The tests therefore step the host
 * between a call and its asserts. Teleports are also carried out later than the call that requests
 * them.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>The walk to the door, the entry, the seat and the driver's hit box.</summary>
public class VehicleEntryTests : GetInFixture
{
    [Fact]
    public void ACarThatKeepsStillForTenSeconds_IsEnteredAtOnce_WithTheHerosHipsOnTheSeat()
    {
        // Without a path to the door the hero waits beside the car until the walk times out.
        var car = Car(new Vector3(0f, 0f, 4f));
        GetIn(car);
        Host.Seconds(1f);
        Assert.Same(car.Transform, Hero.Transform.Parent);
        // The seated hero is carried as a child of the car, so its own rigidbody must not be
        // simulated and its own behaviour is off.
        Assert.True(Body.rigidbody!.IsKinematic);
        Assert.False(Body.Enabled);
        Assert.True(Interactions.IsDrivingAVehicle());
        Assert.True(Interactions.sitInVehicle);
        Assert.InRange(Vector3.Distance(car.VehiclePoints.DriverPosition!.Position, Body.GetHips()!.Position), 0f, 0.01f);
        Assert.Same(Body.InitiatedDriverStatus, car.CurrentDriver);
        Assert.False(GetInButton.ActiveSelf);
    }

    [Theory]
    [InlineData(CarTemplate)]
    [InlineData(Game.Scenes.Vehicles.HelicopterTemplates.Helicopter)]
    public void AtTheDoor_TheHeroGetsIn_GlidesOntoTheDoor_AndSlidesHipsFirstIntoTheSeat(string template)
    {
        // Fetched as the base type, so the same steps run for a car and for a helicopter.
        var car = Pool.GetFromPool(Templates.Get(template), new Vector3(0f, 0f, 4f), Quaternion.Identity).GetComponent<DrivableVehicle>()!;
        Host.Seconds(0.5f);
        // Placed 0.3 m beside the door, so no walk is needed and the entry itself is what gets
        // tested.
        Hero.Transform.Position = Door(car, 0).Position + new Vector3(-0.3f, 0f, 0f);
        Interactions.LastDrivableVehicle = car;
        Interactions.GetIntoVehicle();
        // Gives up after 120 frames. The assert that follows tells whether the condition was met.
        Host.Until(() => Interactions.inVehicle, 120);
        Assert.True(Interactions.inVehicle);
        // Time for the glide to finish. Only then are the hips expected within 5 cm of the
        // driver's position.
        Host.Seconds(2f);
        Assert.False(Interactions.MovePlayerToVehicle);
        Assert.InRange(Vector3.Distance(car.VehiclePoints.DriverPosition!.Position, Body.GetHips()!.Position), 0f, 0.05f);
    }

    [Fact]
    public void ShotsAtTheSeatedHero_HurtTheHero_AndADeathAtTheWheelLeavesTheCarAsABody()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        GetIn(car);
        Host.Seconds(0.5f);
        var box = Body.InitiatedDriverStatus!;
        float before = Body.Health.Current;
        // The hit is dealt to the seated hit box, but the loss is read from the hero's own health.
        box.OnHit(DamageType.Bullet, null, 10f, Vector3.Zero, Vector3.Zero);
        Assert.Equal(before - 10f, Body.Health.Current, 3);
        box.OnHit(DamageType.Bullet, null, 1000f, Vector3.Zero, Vector3.Zero);
        Assert.True(Body.Dead);
        Assert.True(Game.Character.PlayerDieManager.Instance == null || Game.Character.PlayerDieManager.Instance.dieInCar);
        Assert.False(Interactions.inVehicle);
        // The hero leaves the car as a ragdoll some time after the death, so neither is checked at
        // once.
        Host.Seconds(1.5f);
        Assert.Null(Hero.Transform.Parent);
        Assert.True(Body.CurrentRagdoll.IsAlive());
    }

    [Fact]
    public void ATeleportWhileDriving_TakesTheCarAlong()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        GetIn(car);
        var target = new Vector3(10f, 0f, 50f);
        // True means only that the request was accepted; the move follows later.
        Assert.True(Interactions.TeleportPlayerToPosition(target));
        // It waits out the glide onto the seat, a quarter of a second at a time.
        Host.Seconds(1f);
        Assert.Equal(target.X, car.Transform.Position.X, 1);
        Assert.Equal(target.Z, car.Transform.Position.Z, 1);
        Assert.True(Interactions.inVehicle);
        Assert.Same(car.Transform, Hero.Transform.Parent);
    }

    [Fact]
    public void AHitBoxSeatedWithADelay_ThatGoesBackFirst_IsNotSwitchedOnByTheOldDelay()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        Host.Seconds(0.3f);
        // A delay of 2 s: the box exists but is inactive until then.
        Body.ProceedDriverStatus(car, true, 2f);
        Assert.False(Body.initiatedDriverStatusGO!.ActiveSelf);
        // Gives the box back before its delay is over, and the next call seats one with a 5 s
        // delay.
        Body.ProceedDriverStatus(car, false, 0f);
        Body.ProceedDriverStatus(car, true, 5f);
        var second = Body.initiatedDriverStatusGO!;
        // At 2.5 s the old delay of 2 s has run out and the new one has not, so an active box here
        // would be the old timer's doing. At 5.5 s the new delay has run out as well.
        Host.Seconds(2.5f);
        Assert.False(second.ActiveSelf);
        Host.Seconds(3f);
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public void ASecondTeleportRequest_ReplacesTheFirst()
    {
        Host.Seconds(0.3f);
        // Both requests are accepted, but only the second target may be reached. A first request
        // still pending could pull the hero back to it.
        Assert.True(Interactions.TeleportPlayerToPosition(new Vector3(5f, 0f, 5f)));
        Assert.True(Interactions.TeleportPlayerToPosition(new Vector3(-5f, 0f, 20f)));
        Host.Seconds(0.5f);
        Assert.Equal(-5f, Hero.Transform.Position.X, 1);
        Assert.Equal(20f, Hero.Transform.Position.Z, 1);
    }
}
