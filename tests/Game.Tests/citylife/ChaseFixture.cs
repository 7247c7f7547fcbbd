using System.Numerics;
using Engine;
using Game.Scenes.Traffic;
using Game.Scenes.Vehicles;
using Game.Tests.Vehicles;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

/// <summary>The hero standing at the origin facing +z, and police vehicles that the traffic would send after it.</summary>
public abstract class ChaseFixture : GetInFixture
{
    protected readonly TrafficManager Traffic;

    protected ChaseFixture()
    {
        Traffic = new GameObject("Traffic").AddComponent<TrafficManager>();
        Host.Frame();
    }

    /// <summary>A police vehicle with its seated driver and a chase autopilot, as the traffic spawns one.</summary>
    protected Autopilot Chase(Vector3 at, float yaw = 0f, string vehicle = "PoliceCar", string autopilot = AutopilotTemplate.Name)
    {
        var car = Pool.GetFromPool(Templates.Get(vehicle), at, Quaternions.Euler(0f, yaw, 0f)).GetComponent<DrivableVehicle>()!;
        var seat = car.VehiclePoints.TrafficDriverPosition!;
        var pilot = Pool.GetFromPool(Templates.Get(autopilot)).GetComponent<Autopilot>()!;
        pilot.Transform.SetParent(car.Transform, false);
        pilot.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
        var dummy = Pool.GetFromPool(Templates.Get(DriverTemplates.PoliceDummyDriverTemplate), car.Transform.Position, car.Transform.Rotation).GetComponent<DummyDriver>()!;
        dummy.Transform.SetParent(car.Transform, true);
        dummy.InitDriver(car);
        Traffic.TakeCopVehicleSlot();
        pilot.InitChase(car.MainRigidbody!);
        return pilot;
    }

    protected static Rigidbody BodyOf(Autopilot pilot) => pilot.Root!;

    protected static WheelCollider SteeredWheel(Autopilot pilot) => pilot.Vehicle!.GetComponent<SteeringWheels>()!.Wheels[0];

    protected static float Kmh(Rigidbody body) => body.Velocity.Length() * 3.6f;
}
