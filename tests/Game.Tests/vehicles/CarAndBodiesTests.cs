/*
 * Puts a sedan on a lane with two walkers turned into ragdolls and a third left standing, and
 * drives it over them at three speeds. The loop holds the speed through the throttle and records
 * how far the car tips. Afterwards the car's rigidbodies and those of the surviving ragdolls are
 * checked for finite positions, bounded speed and height.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Ragdolls;
using Game.Scenes.Rigs;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>A 1.5 t car against 80 kg bodies: it pushes them and rolls over them without the solver blowing up.</summary>
public sealed class CarAndBodiesTests : VehicleFixture
{
    /// <summary>
    /// xUnit builds a new instance for each speed, so the ragdoll set is added to a new manager
    /// before the test body runs.
    /// </summary>
    public CarAndBodiesTests() => RagdollTemplates.AddDeathRagdolls(new GameObject("Deaths").AddComponent<PlayerDieManager>());

    static Human Walker(Vector3 at) => Combat.RagdollStatusTests.Walker(at);

    [Theory]
    [InlineData(15f)]
    [InlineData(40f)]
    [InlineData(80f)]
    public void ACarDrivenIntoAndOverRagdolls_StaysOnItsWheels_AndEveryBodyStaysFinite(float kmh)
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        Drive(car);
        // Two bodies lying across the lane and one standing in it.
        var lying = new[] { Walker(new Vector3(0f, 0f, 25f)), Walker(new Vector3(0.6f, 0f, 32f)) };
        foreach (var w in lying) w.ReplaceOnRagdoll(true, false);
        var standing = Walker(new Vector3(-0.3f, 0f, 40f));
        Host.Frames(10, Time.FixedDeltaTime);
        car.MainRigidbody!.Velocity = car.Transform.Forward * (kmh / 3.6f);

        float minUp = 1f;
        // Frames to cover 60 m at the target speed, at 50 a second, plus 100 spare: 40 km/h is
        // 11.1 m/s, so about 270 + 100.
        int steps = (int)(60f / (kmh / 3.6f) * 50f) + 100;
        for (int i = 0; i < steps; i++)
        {
            // Hold the speed as a driver would, then coast after the bodies.
            Throttle(car.Speed() < kmh && car.Transform.Position.Z < 50f ? 1f : 0f);
            Host.Frame(Time.FixedDeltaTime);
            // Up.Y is the cosine of the tilt, so the 0.7 limit below allows about 45 degrees.
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
        }
        Throttle(0f);

        Assert.True(car.Transform.Position.Z > 45f, $"the car got past the bodies (z = {car.Transform.Position.Z})");
        Assert.True(minUp > 0.7f, $"the car stayed on its wheels (lowest up.y {minUp})");
        Assert.InRange(car.Transform.Position.Y, -0.5f, 2f);
        var bodies = new List<Rigidbody>(car.GetComponentsInChildren<Rigidbody>());
        // A ragdoll may be gone by now, and the walker in the lane may never have become one, so
        // only live ones are searched.
        foreach (var w in lying) if (w.CurrentRagdoll.IsAlive()) bodies.AddRange(w.CurrentRagdoll!.GetComponentsInChildren<Rigidbody>());
        if (standing.CurrentRagdoll.IsAlive()) bodies.AddRange(standing.CurrentRagdoll!.GetComponentsInChildren<Rigidbody>());
        foreach (var b in bodies)
        {
            Assert.True(float.IsFinite(b.Position.X) && float.IsFinite(b.Position.Y) && float.IsFinite(b.Position.Z), b.Name);
            Assert.True(b.Velocity.Length() < 60f, $"{b.Name} flies at {b.Velocity.Length()} m/s");
            Assert.True(b.Position.Y > -2f, $"{b.Name} fell through the street");
        }
    }
}
