/*
 * Checks the two ways out of a moving car and the period in which leaving is refused. Seated
 * brings the hero to the wheel and waits until leaving is allowed; a test then sets the car's
 * speed and calls GetOutFromVehicle. The speed at the moment of that call decides between walking
 * and jumping, so it is set directly before. inVehicle clears at once, while the rest of the exit
 * needs game time.
 */
using System.Numerics;
using Engine;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>Getting out by request: a braked exit below 15 m/s, a jump and a ragdoll from 15 m/s on.</summary>
public class VehicleExitTests : GetInFixture
{
    DrivableVehicle Seated()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        GetIn(car);
        // Past the seating window, so the hero may leave.
        Host.Seconds(5f);
        Assert.True(Interactions.IsPossibleGetOut());
        return car;
    }

    [Fact]
    public void BelowFifteenMetresASecond_TheCarIsBraked_AndTheHeroWalksOutOfTheLeftDoor()
    {
        var car = Seated();
        car.MainRigidbody!.Velocity = car.Transform.Forward * 14.9f;
        Interactions.GetOutFromVehicle(false);
        Assert.False(Interactions.inVehicle);
        Assert.False(Interactions.IsDrivingAVehicle());
        Assert.True(Interactions.outFromCar);
        // The hero is at the door straight away. Detaching from the car and regaining control are
        // checked only after the 2 s.
        Assert.InRange(Vector3.Distance(Hero.Transform.Position, Door(car, 0).Position), 0f, 0.5f);
        Host.Seconds(2f);
        Assert.Null(Hero.Transform.Parent);
        Assert.True(Body.Enabled);
        Assert.False(Body.rigidbody!.IsKinematic);
        Assert.False(Body.CurrentRagdoll.IsAlive());
        Assert.Null(car.CurrentDriver);
    }

    [Fact]
    public void AtFifteenMetresASecond_TheHeroJumps_AndIsARagdollAfterTheJump_ThrownAlongTheCar()
    {
        var car = Seated();
        // Keeps the car from falling, so its speed is exactly 15 m/s at the request.
        car.MainRigidbody!.UseGravity = false;
        car.MainRigidbody.Velocity = car.Transform.Forward * 15f;
        Interactions.GetOutFromVehicle(false);
        Assert.False(Interactions.inVehicle);
        // Still jumping at 0.9 s and a ragdoll by 1.2 s, so the switch lies between the two.
        Host.Seconds(0.9f);
        Assert.False(Body.CurrentRagdoll.IsAlive());
        Host.Seconds(0.3f);
        Assert.True(Body.CurrentRagdoll.IsAlive());
        var hips = Body.GetRagdollHips()!.GameObject.GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Dot(hips.Velocity, car.Transform.Forward) > 0f);
    }

    [Fact]
    public void DuringTheSeatingWindow_ACarCannotBeLeft()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        GetIn(car);
        // Holds the seating window open by hand, so the result does not depend on timing.
        Motor.tweakStart = true;
        Interactions.GetOutFromVehicle(false);
        Assert.True(Interactions.inVehicle);
    }
}
