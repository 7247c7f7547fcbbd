using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Navigation;
using Game.GlobalComponent;
using Game.Scenes.City;
using Game.Scenes.Traffic;
using Game.Scenes.Vehicles;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

/// <summary>In the city: a police car sent from a street near the standing hero drives to it and lets its driver out.</summary>
public sealed class CityChaseTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    [Theory]
    [InlineData(2, 35f, 45f)]
    [InlineData(3, 35f, 45f)]
    [InlineData(7, 60f, 100f)]
    public void APoliceCarFromAStreetAway_DrivesToTheHero_AndItsDriverGetsOut(int seed, float near, float far)
    {
        _host.PlayCity();
        var hero = Game.Character.PlayerManager.Instance!.Player!;
        int street = NavMesh.GetAreaFromName(CityNavAreas.Street);
        var random = new Random(seed);
        Assert.True(NavMesh.SamplePosition(hero.Transform.Position, out var stand, 200f, 1 << street));
        hero.Transform.Position = stand.Position;
        NavMeshHit from;
        do NavMesh.RandomPoint(stand.Position, far, random, 1 << street, out from);
        while (Vector3.Distance(from.Position, stand.Position) < near);
        _host.Seconds(1f);

        var pool = PoolManager.Instance;
        // The traffic spawns a car along its lane: here along the first stretch of its way to the hero.
        var way = new NavMeshPath();
        NavMesh.CalculatePath(from.Position, stand.Position, (1 << street) | (1 << NavMesh.GetAreaFromName(CityNavAreas.Crossing)), way);
        var look = Vector3.Normalize((way.Corners[1] - way.Corners[0]) with { Y = 0f });
        var car = pool.GetFromPool(Templates.Get(CarModels.PoliceCar.Name), from.Position + Vectors.Up * 0.2f, Quaternions.LookRotation(look, Vectors.Up)).GetComponent<DrivableVehicle>()!;
        var pilot = pool.GetFromPool(Templates.Get(AutopilotTemplate.Name)).GetComponent<Autopilot>()!;
        pilot.Transform.SetParent(car.Transform, false);
        pilot.Transform.LocalPosition = car.VehiclePoints.TrafficDriverPosition!.LocalPosition;
        var dummy = pool.GetFromPool(Templates.Get(DriverTemplates.PoliceDummyDriverTemplate), car.Transform.Position, car.Transform.Rotation).GetComponent<DummyDriver>()!;
        dummy.Transform.SetParent(car.Transform, true);
        dummy.InitDriver(car);
        _host.Step("the chase starts", () => pilot.InitChase(car.MainRigidbody!));
        var sb = new System.Text.StringBuilder($"from {from.Position} to {stand.Position} hero {hero.Transform.Position}\n");
        int n = 0;
        var agent = pilot.NavMeshAgent!;
        for (int f = 0; f < 3600 && !pilot.DriverExit; f++)
        {
            _host.Frame();
            if (n++ % 30 == 0) sb.Append($"[{car.Transform.Position} d={Vector3.Distance(car.Transform.Position, hero.Transform.Position):F0} v={pilot.Speed:F1} st={pilot.IsStacked} on={agent.IsOnNavMesh} path={agent.HasPath} {agent.PathStatus} dv={agent.DesiredVelocity} f={pilot.SensorFlag(CollisionTrigger.Sensor.Front)} steer={car.GetComponent<SteeringWheels>()!.Wheels[0].SteerAngle:F0}]\n");
        }
        Assert.True(pilot.DriverExit, sb.ToString());
        _host.AssertStep("the car stands within 20 m of the hero", () =>
            Vector3.Distance(car.Transform.Position with { Y = 0f }, hero.Transform.Position with { Y = 0f }) < 20f);
    }

    public void Dispose() => _host.Dispose();
}
