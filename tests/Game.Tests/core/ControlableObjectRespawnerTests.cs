/*
 * Checks how ControlableObjectRespawner swaps the vehicle template of a spawn point: at once, at
 * the next spawn, or while the point is inactive. Each test builds templates, lets a point spawn
 * the old car on activation, calls SetNewObject and then asks the pool which template the
 * controlled object came from. ProbeCarSpawn replaces the random search near the player with a
 * fixed spot, so positions can be compared exactly.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Tests.Core;

/// <summary>Counts its spawn calls and moves the anchor like a free place near the player would.</summary>
public class ProbeCarSpawn : CarSpawnNearPlayer
{
    public int Calls;
    public override void SpawnCar()
    {
        Calls++;
        // Far from the garage sensor at (10, 0, 10), so a vehicle found here must have been
        // spawned after this call.
        Transform.Position = new Vector3(70, 0, 70);
    }
}

public class ControlableObjectRespawnerTests : RespawnFixture
{
    [Fact]
    public void SetNewObject_WithoutReturnNow_KeepsTheVehicleOut_AndUsesTheNewTemplateNextTime()
    {
        var oldCar = Templates.Build("Old car", go => go.AddComponent<HitEntity>());
        var newCar = Templates.Build("New car", go => go.AddComponent<HitEntity>());
        var point = MakePoint<ControlableObjectRespawner>(InSector55, oldCar);
        var car = point.GetControlledObject()!;
        // Switched off on purpose: SetNewObject has to show the same car again, as checked below.
        car.SetActive(false);

        point.SetNewObject(newCar, RespawnedObjectType.None, returnNow: false);
        Assert.Same(car, point.GetControlledObject());
        Assert.True(car.ActiveSelf);
        // Passing None leaves the point's own type in place.
        Assert.Equal(RespawnedObjectType.Entity, point.ObjectType);
        // No instance of the new template is taken from the pool yet.
        Assert.Equal(0, InUse(newCar));

        // With the car back in the pool, switching the point off and on makes it spawn again, this
        // time from the new template.
        Pool.ReturnToPool(car);
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        Assert.Same(newCar, Pool.PrefabOf(point.GetControlledObject()!));
    }

    [Fact]
    public void SetNewObject_WithReturnNow_SpawnsTheNewVehicleNearThePlayer_AndTheAnchorGoesHome()
    {
        var oldCar = Templates.Build("Old car", go => go.AddComponent<HitEntity>());
        var newCar = Templates.Build("New bike", go => go.AddComponent<PickUp>());
        var sensor = new GameObject("Garage sensor");
        sensor.Transform.Position = new Vector3(10, 0, 10);
        // Built inactive so that the anchor and the template are in place before the point spawns
        // its first car.
        var go = new GameObject("Garage spawn", false);
        go.Transform.Position = sensor.Transform.Position;
        var anchor = go.AddComponent<ProbeCarSpawn>();
        anchor.garageSensor = sensor.Transform;
        var point = go.AddComponent<ControlableObjectRespawner>();
        point.ObjectPrefab = oldCar;
        go.SetActive(true);
        var car = point.GetControlledObject()!;
        // The old car is reported dead first, so the swap has to cope with a destroyed vehicle.
        EntityManager.Instance.OnDeath(car.GetComponent<HitEntity>()!);

        point.SetNewObject(newCar, RespawnedObjectType.Pickup, returnNow: true);
        var bike = point.GetControlledObject()!;
        Assert.False(car.ActiveSelf);
        Assert.Same(newCar, Pool.PrefabOf(bike));
        Assert.Equal(RespawnedObjectType.Pickup, point.ObjectType);
        Assert.Equal(new Vector3(70, 0, 70), bike.Transform.Position);
        Assert.Equal(1, anchor.Calls);
        // The anchor moves to the player only for the spawn and then returns to the sensor, while
        // the bike stays at (70, 0, 70).
        Assert.Equal(sensor.Transform.Position, go.Transform.Position);

        // A null template is ignored even with returnNow, so the bike stays under control.
        point.SetNewObject(null, RespawnedObjectType.Entity, returnNow: true);
        Assert.Same(bike, point.GetControlledObject());
    }

    [Fact]
    public void SetNewObject_OnAnInactivePoint_OnlySwapsTheTemplate()
    {
        var oldCar = Templates.Build("Old car", go => go.AddComponent<HitEntity>());
        var newCar = Templates.Build("New car", go => go.AddComponent<HitEntity>());
        var point = MakePoint<ControlableObjectRespawner>(InSector55, oldCar);
        var car = point.GetControlledObject()!;
        point.GameObject.SetActive(false);
        // Although returnNow is true, an inactive point spawns nothing; the template waits for the
        // next activation.
        point.SetNewObject(newCar, RespawnedObjectType.None, returnNow: true);
        Assert.Null(point.GetControlledObject());
        Assert.Equal(0, InUse(newCar));
        // With the point inactive, the old car no longer counts as in use.
        Assert.False(Pool.IsInUse(car));
        point.GameObject.SetActive(true);
        Assert.Same(newCar, Pool.PrefabOf(point.GetControlledObject()!));
    }
}
