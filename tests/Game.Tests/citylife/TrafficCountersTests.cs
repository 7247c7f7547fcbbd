using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

public class TrafficCountersTests : TrafficFixture
{
    [Fact]
    public void AfterTenSimulatedMinutes_TheCountersEqualTheLiveObjects()
    {
        Pedestrians(("NpcCivilian", 70f), ("NpcPolice", 30f));
        Robots(cooldown: 20f);
        Traffic.MaxCountVehicles = 8;
        Traffic.MaxCountPedestrians = 8;
        Wake();
        var random = new Random(7);
        int returned = 0, calmed = 0, copsSeen = 0, robotsSeen = 0;
        for (int second = 0; second < 600; second++)
        {
            // The camera goes up and down the road, leaving what it spawned behind out of range.
            Camera.Transform.Position = new Vector3(0f, 1.5f, 150f * MathF.Sin(second * MathF.PI / 60f));
            // Wanted for a minute of every two (the value cools by itself), then calmed down.
            if (second % 120 is >= 30 and < 90) SetPolice(-7f);
            if (second % 120 == 90)
            {
                SetPolice(0f);
                Traffic.CalmDownCops();
                calmed++;
            }
            if (random.Next(4) == 0 && Traffic.spawnedVehicle.Count > 0)
            {
                Pool.ReturnToPool(Traffic.spawnedVehicle[random.Next(Traffic.spawnedVehicle.Count)].GameObject);
                returned++;
            }
            if (random.Next(4) == 0 && Traffic.spawnedNpcs.Count > 0)
            {
                Pool.ReturnToPool(Traffic.spawnedNpcs[random.Next(Traffic.spawnedNpcs.Count)].GameObject);
                returned++;
            }
            Host.Seconds(1f, 0.05f);
            AssertCounters();
            copsSeen = Math.Max(copsSeen, Traffic.currentCopsVehicleCount);
            robotsSeen = Math.Max(robotsSeen, Traffic.currentTransformersCount);
        }
        Assert.True(returned > 200 && calmed == 5, $"{returned} returned, {calmed} calm-downs");
        Assert.True(copsSeen > 0 && robotsSeen > 0, $"{copsSeen} police cars, {robotsSeen} robot cars at most");
    }

    void AssertCounters()
    {
        var cars = Traffic.GetComponentsInChildren<DrivableVehicle>().Where(v => Pool.IsInUse(v.GameObject)).ToList();
        Assert.Equal(cars.Count, Traffic.currentVehicleCount);
        Assert.Equal(cars.OrderBy(c => c.InstanceId), Traffic.spawnedVehicle.OrderBy(c => c.InstanceId));
        // Traffic pedestrians are those under the manager (a walker knocked down lies as a ragdoll with its own object
        // switched off: still in use and counted) and the drivers who got out of a car, who walk from the scene's
        // root: every one listed once, every walker under the manager listed, every one elsewhere in play.
        var walkers = Traffic.GetComponentsInChildren<BaseNPC>(includeInactive: true).Where(n => Pool.IsInUse(n.GameObject)).ToList();
        var listedHere = Traffic.spawnedNpcs.Where(n => n.Transform.IsChildOf(Traffic.Transform));
        var elsewhere = Traffic.spawnedNpcs.Where(n => !n.Transform.IsChildOf(Traffic.Transform)).ToList();
        Assert.All(elsewhere, n => Assert.True(n.IsAlive() && Pool.IsInUse(n.GameObject), $"{n.Name} is listed out of play"));
        Assert.Equal(Traffic.spawnedNpcs.Count, Traffic.spawnedNpcs.Distinct().Count());
        Assert.Equal(walkers.OrderBy(n => n.InstanceId), listedHere.OrderBy(n => n.InstanceId));
        Assert.Equal(walkers.Count + elsewhere.Count, Traffic.currentPedestrianCount);
        Assert.Equal(cars.Count(c => c.GetComponentInChildren<ProbeAutopilot>() != null), Traffic.currentCopsVehicleCount);
        Assert.Equal(cars.Count(c => c.GetComponentInChildren<TransformerAutopilot>() != null), Traffic.currentTransformersCount);
        Assert.True(cars.Count <= Traffic.MaxCountVehicles && walkers.Count + elsewhere.Count <= Traffic.MaxCountPedestrians);
    }
}
