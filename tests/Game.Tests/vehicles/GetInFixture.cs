using System.Numerics;
using Engine;
using Engine.UI;
using Game.GlobalComponent;
using Game.Scenes.Hud;
using Game.Tests.Citylife;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>The hero on a street with the HUD's controls, the vehicle manager with its buttons, and cars from the pool.</summary>
public abstract class GetInFixture : NpcFixture
{
    protected readonly PlayerInteractionsManager Interactions;
    protected readonly GameObject GetInButton;
    protected readonly GameObject GetOutButton;

    protected GetInFixture()
    {
        var controls = ControlsHud.Build(out _);
        Interactions = VehicleButtonsHud.Build(controls);
        GetInButton = Interactions.GetInVehicleButton!;
        GetOutButton = Interactions.GetOutVehicleButton!;
        Host.Frame();
    }

    /// <summary>A parked sedan from the pool at <paramref name="at"/>, facing +z unless turned.</summary>
    protected DrivableVehicle Car(Vector3 at, float yaw = 0f)
        => Pool.GetFromPool(Templates.Get(CarTemplate), at, Quaternions.Euler(0f, yaw, 0f)).GetComponent<DrivableVehicle>()!;

    protected const string CarTemplate = "Sedan";

    protected Transform Door(DrivableVehicle car, int index) => car.VehiclePoints.EnterFromPositions[index];

    protected Image Icon => GetInButton.Transform.Find(PlayerInteractionsManager.GetInIconName)!.GameObject.GetComponent<Image>()!;

    /// <summary>Asks to get in and steps until the hero sits in the car.</summary>
    protected void GetIn(DrivableVehicle car, float seconds = 12f)
    {
        Host.Seconds(0.3f);
        Interactions.LastDrivableVehicle = car;
        Interactions.GetIntoVehicle();
        Host.Until(() => Interactions.inVehicle, (int)(seconds * 60));
        Assert.True(Interactions.inVehicle, "the hero did not get in");
    }
}
