/*
 * Checks how a garage holds one chosen vehicle and replaces it on a new choice. The constructor
 * builds a small garage of a trigger sensor, a respawn point and a manager, and switches it on
 * only when all three are linked. A choice goes to the manager, which stores it in the profile and
 * raises a request on the sensor; the respawner's object changes only when no hero is standing or
 * sitting inside. Tests move the hero in or out and step physics, since the sensor learns of its
 * contents through trigger contacts.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.Vehicles;
using Game.Shop;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>The garage keeps the chosen car and swaps it only once nothing else stands inside.</summary>
public sealed class GarageTests : VehicleFixture
{
    /// <summary>
    /// The respawn point stands here, and the tests place the hero relative to it.
    /// </summary>
    static readonly Vector3 GarageAt = new(20f, 0.05f, 40f);

    readonly GarageManager manager;
    readonly GarageSensor sensor;
    readonly ControlableObjectRespawner respawner;

    public GarageTests()
    {
        // Kept inactive until everything is wired, so no component wakes without its respawner,
        // sensor or box.
        var root = new GameObject("Garage", active: false);
        var sensorGo = new GameObject("Sensor") { Layer = Layers.Trigger };
        sensorGo.Transform.SetParent(root.Transform, false);
        sensorGo.Transform.Position = GarageAt + new Vector3(0f, 2f, 0f);
        var box = sensorGo.AddComponent<BoxCollider>();
        box.Size = CityCars.GarageSize;
        box.IsTrigger = true;
        // A kinematic body keeps the sensor in place while it still takes part in trigger
        // contacts.
        sensorGo.AddComponent<Rigidbody>().IsKinematic = true;
        sensor = sensorGo.AddComponent<GarageSensor>();
        var point = new GameObject("Respawner");
        point.Transform.SetParent(root.Transform, false);
        point.Transform.Position = GarageAt;
        respawner = point.AddComponent<ControlableObjectRespawner>();
        respawner.ObjectPrefab = Templates.Get(CarModels.SportsCar.Name);
        respawner.ObjectType = RespawnedObjectType.Entity;
        // Sensor and manager must share this one respawner: the sensor has to recognise the kept
        // car, and the manager replaces the same one.
        sensor.GarageRespawner = respawner;
        manager = root.AddComponent<GarageManager>();
        manager.MainRespawner = respawner;
        manager.GarageSensor = sensor;
        root.SetActive(true);
        // The car has to spawn first and then touch the trigger, so a few physics steps pass
        // before a test reads the sensor.
        Host.Frames(5, Time.FixedDeltaTime);
    }

    static GameItemVehicle Item(CarKind kind, int id) => new() { ID = id, VehiclePrefab = Templates.Get(kind.Name) };

    /// <summary>
    /// Read afresh from the respawner on each use, so a test that wants to compare before and after
    /// must hold on to the old object itself.
    /// </summary>
    GameObject? Kept => respawner.GetControlledObject();

    [Fact]
    public void TheGarageCar_StandsInTheGarage_AndTheSensorKnowsIt()
    {
        Assert.NotNull(Kept);
        Assert.Equal(CarModels.SportsCar.Name, Pool.TemplateOf(Kept)!.Name);
        Assert.Single(sensor.enteredVehicles);
        Assert.Same(Kept, sensor.enteredVehicles[0].RootVehicle!.GameObject);
    }

    /// <summary>
    /// The choice is compared by vehicle prefab. Item 7 names the sports car already standing
    /// there, so the profile value stays at its default of 0 and the same object remains.
    /// </summary>
    [Fact]
    public void ChoosingTheCarAlreadyKept_StoresAndSpawnsNothing()
    {
        var kept = Kept;
        manager.SetVehicle(Item(CarModels.SportsCar, 7));
        Assert.Equal(0, BaseProfile.ResolveValue(GarageManager.VehicleKey, 0));
        Assert.Same(kept, Kept);
    }

    [Fact]
    public void AHeroInTheGarage_HoldsANewChoice_UntilTheNextTickAfterLeaving()
    {
        // 2.5 to the side and 3 forward of the centre is still inside the sensor box, and three
        // steps let the trigger notice the hero.
        Hero.Transform.Position = GarageAt + new Vector3(2.5f, 0f, 3f);
        Host.Frames(3, Time.FixedDeltaTime);
        var old = Kept;
        manager.SetVehicle(Item(CarModels.Jeep, 11));
        // The choice is saved at once, even though the swap waits. Only the spawn is held back, by
        // the sensor's request flag.
        Assert.Equal(11, BaseProfile.ResolveValue(GarageManager.VehicleKey, 0));
        Assert.True(sensor.spawnRequest);
        Host.Seconds(2f, Time.FixedDeltaTime);
        Assert.Same(old, Kept);

        Hero.Transform.Position = new Vector3(-10f, 0f, -20f);
        // Enough time for the exit contact and the next tick of the waiting request. Afterwards
        // the flag is down, the jeep stands in the garage and the old car is back in the pool.
        Host.Seconds(2.5f, Time.FixedDeltaTime);
        Assert.False(sensor.spawnRequest);
        Assert.NotNull(Kept);
        Assert.Equal(CarModels.Jeep.Name, Pool.TemplateOf(Kept)!.Name);
        Assert.False(Pool.IsInUse(old!));
    }

    /// <summary>
    /// A seated hero counts as present too. Without this hold the swap would return the car to the
    /// pool with its driver in it.
    /// </summary>
    [Fact]
    public void WhileTheHeroSitsInTheGarageCar_ANewChoiceWaits()
    {
        var car = Kept!.GetComponent<DrivableCar>()!;
        Drive(car);
        Host.Frames(3, Time.FixedDeltaTime);
        manager.SetVehicle(Item(CarModels.Van, 12));
        Host.Seconds(2f, Time.FixedDeltaTime);
        Assert.True(sensor.spawnRequest);
        Assert.Same(car.GameObject, Kept);
        Assert.True(Pool.IsInUse(car.GameObject));
    }
}
