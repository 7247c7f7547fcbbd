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
using Xunit.Abstractions;

namespace Game.Tests.Citylife;

/// <summary>In the city: a police car sent from a street near the standing hero drives to it and lets its driver out.</summary>
public sealed class CityChaseTests(ITestOutputHelper output) : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    [Theory]
    [InlineData(2, 35f, 45f)]
    [InlineData(3, 35f, 45f)]
    [InlineData(7, 60f, 100f)]
    public void APoliceCarFromAStreetAway_DrivesToTheHero_AndItsDriverGetsOut(int seed, float near, float far)
    {
        var (hero, car, pilot) = StartChase(seed, near, far);
        var sb = new System.Text.StringBuilder($"hero {hero.Transform.Position}\n");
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

    /// <summary>
    /// A long chase through junctions: the car must not end on a pavement or against a block. It ends with its
    /// driver out beside the hero, or at least back on the streets it drives.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(13)]
    public void ALongChase_EndsOnTheStreet_OrWithItsDriverOutNearTheHero(int seed)
    {
        var (hero, car, pilot) = StartChase(seed, 90f, 160f);
        int off = 0, frames = 0;
        for (; frames < 3600 && !pilot.DriverExit && car.GameObject.ActiveInHierarchy; frames++)
        {
            _host.Frame();
            if (!OnCarAreas(car.Transform.Position)) off++;
        }
        var end = car.Transform.Position;
        float toHero = Vector3.Distance(end with { Y = 0f }, hero.Transform.Position with { Y = 0f });
        bool onStreet = OnCarAreas(end);
        output.WriteLine($"seed {seed}: exit={pilot.DriverExit} onStreet={onStreet} toHero={toHero:F0} off={off}/{frames} end={end}");
        Assert.True(car.GameObject.ActiveInHierarchy, "the car stayed in play");
        // The driver gets out within the drop distance; the car may roll on a little after.
        Assert.True((pilot.DriverExit && toHero < pilot.MaxDistanceToDrop + 2f) || onStreet, $"the car ended at {end}, {toHero:F0} m from the hero, off the street, its driver {(pilot.DriverExit ? "out" : "inside")}");
    }

    /// <summary>
    /// A car that left the street far from the hero, up on the pavement beside it, drives back over the kerb:
    /// parallel to the street, or with its nose to the block and the street behind it.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(12, false)]
    [InlineData(12, true)]
    public void ACarOnThePavement_FarFromTheHero_GetsBackOntoTheStreet(int seed, bool noseToBlock)
    {
        var (_, from, look) = PickStreetPoint(seed, 90f, 160f);
        Assert.True(NavMesh.SamplePosition(from, out var kerb, 30f, 1 << NavMesh.GetAreaFromName(CityNavAreas.Sidewalk)));
        var away = Vector3.Normalize((kerb.Position - from) with { Y = 0f });
        // Two metres past the kerb's edge, clear of the street's mesh by more than the navigator's reach.
        var at = kerb.Position + away * 2.5f;
        var facing = noseToBlock ? away : look;
        var (car, pilot) = SendPoliceCar(at, facing);
        Assert.False(OnCarAreas(car.Transform.Position), "the car starts off the street");
        bool back = false;
        for (int f = 0; f < 600 && !back; f++)
        {
            _host.Frame();
            back = OnCarAreas(car.Transform.Position);
        }
        Assert.True(back, $"the car stayed on the pavement at {car.Transform.Position}, started at {at}");
    }

    int CarAreas => (1 << NavMesh.GetAreaFromName(CityNavAreas.Street)) | (1 << NavMesh.GetAreaFromName(CityNavAreas.Crossing));

    // The car's centre within half a metre of the street or crossing mesh.
    bool OnCarAreas(Vector3 p) =>
        NavMesh.SamplePosition(p, out var hit, 1f, CarAreas) && Vector3.Distance(hit.Position with { Y = 0f }, p with { Y = 0f }) < 0.5f;

    /// <summary>The hero stands on a street; a police car with its driver starts a chase from a street point near..far away.</summary>
    (Game.Character.Player hero, DrivableVehicle car, Autopilot pilot) StartChase(int seed, float near, float far)
    {
        var (hero, from, look) = PickStreetPoint(seed, near, far);
        var (car, pilot) = SendPoliceCar(from, look);
        return (hero, car, pilot);
    }

    /// <summary>
    /// The hero stands on a street; a street point near..far from it, and the first stretch of the car's way from
    /// there to the hero: the traffic spawns a car along its lane.
    /// </summary>
    (Game.Character.Player hero, Vector3 from, Vector3 look) PickStreetPoint(int seed, float near, float far)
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
        var way = new NavMeshPath();
        NavMesh.CalculatePath(from.Position, stand.Position, CarAreas, way);
        return (hero, from.Position, Vector3.Normalize((way.Corners[1] - way.Corners[0]) with { Y = 0f }));
    }

    (DrivableVehicle car, Autopilot pilot) SendPoliceCar(Vector3 at, Vector3 look)
    {
        var pool = PoolManager.Instance;
        var car = pool.GetFromPool(Templates.Get(CarModels.PoliceCar.Name), at + Vectors.Up * 0.2f, Quaternions.LookRotation(look, Vectors.Up)).GetComponent<DrivableVehicle>()!;
        var pilot = pool.GetFromPool(Templates.Get(AutopilotTemplate.Name)).GetComponent<Autopilot>()!;
        pilot.Transform.SetParent(car.Transform, false);
        pilot.Transform.LocalPosition = car.VehiclePoints.TrafficDriverPosition!.LocalPosition;
        var dummy = pool.GetFromPool(Templates.Get(DriverTemplates.PoliceDummyDriverTemplate), car.Transform.Position, car.Transform.Rotation).GetComponent<DummyDriver>()!;
        dummy.Transform.SetParent(car.Transform, true);
        dummy.InitDriver(car);
        _host.Step("the chase starts", () => pilot.InitChase(car.MainRigidbody!));
        return (car, pilot);
    }

    public void Dispose() => _host.Dispose();
}
