/*
 * Covers the sensors that tell whether a body is in water, how high the water and ground surfaces
 * are, and when a body drowns. Scenes are boxes and trigger volumes stepped at the physics rate.
 * Most tests move a kinematic sensor and let a step or two pass before reading it, since contacts
 * are updated by physics; one calls the trigger handlers by hand to control the exact sequence.
 * The last two tests check the drowning calls and the resurrection listener.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;

namespace Game.Tests.Player;

public class WaterSensorTests : SensorScene
{
    static T Sensor<T>(Vector3 at) where T : WaterSensor, new()
    {
        var go = new GameObject("Sensor");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        go.GetComponent<SphereCollider>()!.IsTrigger = true;
        // A kinematic body takes part in trigger contacts but does not fall, so the sensor stays
        // where the test puts it.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go.AddComponent<T>();
    }

    [Fact]
    public void OverlappingVolumes_KeepTheSensorInWater_UntilBothAreLeft()
    {
        // Each volume is 6 m wide, so the pond spans x from -5 to 1 and the pool from -1 to 5. The
        // stops at -4, 0, 4 and 20 are therefore in the pond, in both, in the pool and in neither.
        Water("Pond", surface: 1f, x: -2f);
        Water("Pool", surface: 2f, x: 2f);
        var sensor = Sensor<WaterSensor>(new Vector3(-4, 0, 0));
        Steps(2);
        Assert.True(sensor.InWater);
        Assert.Equal(1f, sensor.CurrWaterSurfaceHeight, 3);

        sensor.Transform.Position = new Vector3(0, 0, 0); // in both
        Steps(2);
        Assert.True(sensor.InWater);
        Assert.Equal(2f, sensor.CurrWaterSurfaceHeight, 3);

        sensor.Transform.Position = new Vector3(4, 0, 0); // out of the pond, still in the pool
        Steps(2);
        Assert.True(sensor.InWater);

        sensor.Transform.Position = new Vector3(20, 0, 0);
        Steps(2);
        Assert.False(sensor.InWater);
    }

    [Fact]
    public void TheSameVolumeTwiceCountsOnce_AndLeavingTooOftenStaysAtZero()
    {
        var pond = Water("Pond", surface: 1f).GetComponent<BoxCollider>()!;
        var dry = Box("Rock", new Vector3(0, -10, 0), Vector3.One, Layers.Water).GetComponent<BoxCollider>()!; // solid: not water
        // Placed 50 m away, so physics reports no contact with the pond and the calls below are
        // the only ones that count.
        var sensor = Sensor<WaterSensor>(new Vector3(50, 0, 0));
        Steps(1);

        sensor.OnTriggerEnter(pond);
        sensor.OnTriggerEnter(pond);
        sensor.OnTriggerEnter(dry);
        // Two entries into the same pond are undone by one exit, and the solid rock adds nothing,
        // so the sensor must be dry.
        sensor.OnTriggerExit(pond);
        Steps(1);
        Assert.False(sensor.InWater);

        // An exit with nothing to leave. If the count fell to -1, the entry that follows would
        // bring it back to just 0 and the sensor would wrongly stay dry.
        sensor.OnTriggerExit(pond);
        sensor.OnTriggerEnter(pond);
        Steps(1);
        Assert.True(sensor.InWater);

        sensor.Reset();
        Assert.Equal((false, WaterSensor.NoSurface), (sensor.InWater, sensor.CurrWaterSurfaceHeight));
    }

    [Fact]
    public void SurfaceProbe_FindsTheHighestGroundAndWaterBelow_AndKeepsGroundWhenItFindsNone()
    {
        // The seabed's top is at -2 and the step's at -1, so the probe has to report the higher
        // one, -1. The sea reaches from -1.5 to 0.5, below the sensor at 1.
        Box("Seabed", new Vector3(0, -2.5f, 0), new Vector3(6, 1, 6));
        Box("Step", new Vector3(0, -1.5f, 0), new Vector3(1, 1, 1));
        Water("Sea", surface: 0.5f, depth: 2f);
        var sensor = Sensor<SurfaceSensor>(new Vector3(0, 1f, 0));
        Steps(2);
        Assert.Equal(new SurfaceStatePack(true, true, false), sensor.CurrSurfaceStatePack);
        Assert.Equal(0.5f, sensor.CurrWaterSurfaceHeight, 3);
        Assert.Equal(-1f, sensor.CurrGroundSurfaceHeight, 3);

        sensor.Transform.Position = new Vector3(0, 0f, 0); // in the sea: the water surface comes from the volume
        Steps(2);
        Assert.Equal(new SurfaceStatePack(true, false, true), sensor.CurrSurfaceStatePack);
        Assert.Equal(0.5f, sensor.CurrWaterSurfaceHeight, 3);

        sensor.Transform.Position = new Vector3(40, 1f, 0); // nothing below
        Steps(2);
        Assert.Equal(new SurfaceStatePack(false, false, false), sensor.CurrSurfaceStatePack);
        // The last height found is kept although the ground flag is now false, so a reader must
        // look at the flag before using the height.
        Assert.Equal(-1f, sensor.CurrGroundSurfaceHeight, 3);
    }

    sealed class Swimmer : HitEntity
    {
        public readonly List<(float Height, float Counter)> Drownings = new();
        public override void Drowning(float waterHeight, float drowningDamageCounter = 1) => Drownings.Add((waterHeight, drowningDamageCounter));
    }

    [Fact]
    public void WatchedBody_DrownsEveryQuarterSecond_OnlyWhenDeepEnough()
    {
        Water("Lake", surface: 2f, depth: 6f);
        var sensor = Sensor<CharacterWaterSensor>(new Vector3(0, 0, 0));
        var body = new GameObject("Body").AddComponent<Swimmer>();
        body.IsInWater = true;
        Steps(1);
        sensor.Init(body);

        // 50 steps of 0.02 s make one second, or four quarters. The range of 3 to 5 allows for
        // where the first and last ones fall.
        Steps(50);
        Assert.InRange(body.Drownings.Count, 3, 5);
        Assert.All(body.Drownings, d => Assert.Equal((0.4f, 1f), (MathF.Round(d.Height, 3), d.Counter)));

        // Just the body moves and the sensor stays in the lake, so the depth is taken at the body.
        body.Transform.Position = new Vector3(0, 0.5f, 0); // 1.5 under the surface: not deep enough
        body.Drownings.Clear();
        // 15 steps are 0.3 s, longer than one quarter-second interval, so an empty list means
        // drowning stopped and not that the next call was still to come.
        Steps(15);
        Assert.Empty(body.Drownings);
        Assert.False(body.IsInWater);
    }

    [Fact]
    public void HeroSensor_AddsItsResurrectionListener_BesideTheOthers_Once()
    {
        var dieManager = new GameObject("Death").AddComponent<PlayerDieManager>();
        int heard = 0;
        dieManager.PlayerResurrectEvent += _ => heard++;
        var sensor = Sensor<PlayerSurfaceSensor>(Vector3.Zero);
        sensor.player = new GameObject("Hero").AddComponent<Character.Player>();
        Steps(1);

        sensor.Init();
        sensor.Init();
        dieManager.PlayerResurrectEvent!(12f);

        Assert.Equal(1, heard);
        // Two listeners remain, the test's own and the sensor's. An Init that replaced the list,
        // or added itself twice, would give 1 or 3.
        Assert.Equal(2, dieManager.PlayerResurrectEvent.GetInvocationList().Length);
    }
}
