using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes.Vehicles;
using Game.Tests.Player;
using Game.UI;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>
/// The hero on a long terrain street with the game's car templates, the pool, the controls' panel manager, the
/// vehicle manager and the warning banner; cars come from the pool as in the city.
/// </summary>
public abstract class VehicleFixture : PlayerFixture
{
    public const float StreetLength = 2000f;

    protected readonly PoolManager Pool;
    protected readonly PlayerInteractionsManager Interactions;
    protected readonly DangerIndicator Danger;
    protected readonly ControlsPanelManager Hud;

    protected VehicleFixture() : base(new Vector3(-6f, 0f, 0f))
    {
        Host.WithBuiltInScenes();
        Pool = PoolManager.Instance;
        var street = new GameObject("Terrain", active: false) { Layer = Layers.Terrain };
        street.Transform.Position = new Vector3(0f, -0.5f, 0f);
        street.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, StreetLength);
        street.SetActive(true);
        Hud = Game.Scenes.Hud.ControlsHud.Build(out _);
        Interactions = new GameObject("PlayerInteractionsManager").AddComponent<PlayerInteractionsManager>();
        Danger = new GameObject("Danger").AddComponent<DangerIndicator>();
        Host.Frame();
    }

    /// <summary>A car of the model from the pool at <paramref name="at"/>, facing +z, settled on its substrate.</summary>
    protected DrivableCar Car(CarKind kind, Vector3 at, float yaw = 0f)
    {
        var car = Pool.GetFromPool(Templates.Get(kind.Name), at, Quaternion.CreateFromAxisAngle(Vectors.Up, yaw * Mathf.Deg2Rad)).GetComponent<DrivableCar>()!;
        Host.Frames(3);
        return car;
    }

    /// <summary>The hero takes the wheel of the car as the get-in would leave it: seated under the car, the car driven.</summary>
    protected void Drive(DrivableVehicle car)
    {
        Interactions.LastDrivableVehicle = car;
        Interactions.inVehicle = true;
        Hero.Transform.SetParent(car.Transform, false);
        Hero.Transform.LocalPosition = car.VehiclePoints.DriverPosition!.LocalPosition;
        if (Body.rigidbody != null) Body.rigidbody.IsKinematic = true;
        // Seated, the hero's capsule is off: inside the car's box it would push the car away.
        foreach (var c in Hero.GetComponentsInChildren<Collider>()) c.Enabled = false;
        car.Drive(Body);
    }

    protected static void Throttle(float vertical, float horizontal = 0f)
    {
        Engine.Input.SetAxis(CarController.ThrottleAxeName, vertical);
        Engine.Input.SetAxis(CarController.SteerAxeName, horizontal);
    }

    protected static CarController ControllerOf(DrivableVehicle car) => (CarController)car.AttachedController!;

    protected static float Kmh(DrivableVehicle car) => car.Speed();

    /// <summary>Steps whole physics steps of game time (frames of one physics step each).</summary>
    protected void Physics(float seconds) => Host.Seconds(seconds, Time.FixedDeltaTime);
}
