using System.Numerics;
using Engine;
using Game.Scenes.Vehicles;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>The vehicle street with a bicycle, motorcycle or helicopter taken from the pool as in the city.</summary>
public abstract class LightVehicleFixture : VehicleFixture
{
    protected T Take<T>(string template, Vector3 at) where T : DrivableVehicle
    {
        var v = Pool.GetFromPool(Templates.Get(template), at, Quaternion.Identity).GetComponent<T>()!;
        Host.Frames(3);
        return v;
    }

    protected void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Host.Frame(Time.FixedDeltaTime);
    }

    protected static void Axis(string name, float value) => Engine.Input.SetAxis(name, value);
}
