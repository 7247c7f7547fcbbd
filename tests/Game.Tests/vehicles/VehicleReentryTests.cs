/*
 * Checks two states of a car that affect a new entry: an old controller still being released, and
 * an autopilot still at work inside. The first test gets out and back in while the release is
 * pending, naming its steps so that a failure tells where the sequence broke. The second sends the
 * same request twice and changes only the autopilot's state in between.
 */
using System.Numerics;
using Engine;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>Getting back into a car at once, and a car whose crew is still aboard.</summary>
public class VehicleReentryTests : GetInFixture
{
    [Fact]
    public void GettingBackInWhileTheDoorStillCloses_EndsTheOldReleaseFirst_SoTheWheelsStayOnUnderTheNewDriver()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        GetIn(car);
        Host.Seconds(5f);
        Host.Step("get out", () => Interactions.GetOutFromVehicle(false));
        // A precondition: if the release were already over, the rest would not exercise the
        // overlap.
        Host.AssertStep("the release waits for the door", () => car.ControllerBeingDetached != null);
        Host.UntilStep("the hero is on its feet", () => Body.IsActiveAndEnabled, 120);
        Host.Step("get back in", Interactions.GetIntoVehicle);
        Host.UntilStep("the hero is in again", () => Interactions.inVehicle, 180);
        Host.AssertStep("the old release is over", () => car.ControllerBeingDetached == null);
        Host.Seconds(4f);
        // A late release would switch the wheels off and the substrate collider on beneath the new
        // driver. The 4 s give it time to show, and the count of one rules out a leftover
        // controller.
        Host.AssertStep("one controller drives, on its wheels", () =>
            car.AttachedController != null && car.GetComponentsInChildren<VehicleController>().Length == 1
            && car.Wheels!.ActiveSelf && !car.VehicleSubstrateColider!.ActiveSelf);
    }

    [Fact]
    public void ACarWhoseAutopilotStillWorks_IsRefused()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        var crew = new GameObject("Autopilot");
        crew.Transform.SetParent(car.Transform, false);
        crew.AddComponent<Game.Traffic.Autopilot>();
        Host.Seconds(0.3f);
        Interactions.LastDrivableVehicle = car;
        Interactions.GetIntoVehicle();
        Assert.False(Body.MoveToCar);
        // Deactivating is enough: the component stays on the car, yet no longer blocks the entry.
        crew.SetActive(false);
        Interactions.GetIntoVehicle();
        Assert.True(Body.MoveToCar);
    }
}
