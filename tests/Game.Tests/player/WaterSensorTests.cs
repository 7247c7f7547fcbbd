using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.Combat;

namespace Game.Tests.Player;

/// <summary>Small scenes of boxes built in code, stepped at the 0.02 s physics step.</summary>
public abstract class SensorScene : IDisposable
{
    protected readonly HeadlessHost Host = new();

    public virtual void Dispose() => Host.Dispose();

    protected void Steps(int n) => Host.Frames(n, 0.02f);

    protected static GameObject Box(string name, Vector3 center, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A water volume whose top, the surface, is at <paramref name="surface"/>.</summary>
    protected static GameObject Water(string name, float surface, float depth = 4f, float x = 0f)
        => Box(name, new Vector3(x, surface - depth / 2f, 0), new Vector3(6, depth, 6), Layers.Water, trigger: true);

    protected static GameObject Ground(float top = 0f, int layer = Layers.Default)
        => Box("Ground", new Vector3(0, top - 0.5f, 0), new Vector3(200, 1, 200), layer);
}

public class ObstacleSearchTests : SensorScene
{
    const float MaxHeight = 4f;

    static Obstacle Search() => ObstacleHelper.FindObstacle(Vector3.Zero, Vectors.Forward, 3f, MaxHeight, Physics.DefaultRaycastLayers);

    [Theory]
    [InlineData(0.8f, ObstacleType.ObstacleLow)]
    [InlineData(1f, ObstacleType.ObstacleMedium)]
    [InlineData(1.4f, ObstacleType.ObstacleMedium)]
    [InlineData(1.5f, ObstacleType.ObstacleHigh)]
    [InlineData(2.9f, ObstacleType.ObstacleHigh)]
    [InlineData(3f, ObstacleType.None)]
    public void BoxAhead_IsClassifiedByItsHeightAboveTheFeet(float height, ObstacleType expected)
    {
        Ground();
        Box("Wall", new Vector3(0, height / 2f, 2.5f), new Vector3(2, height, 1));
        Steps(1);

        var o = Search();

        Assert.Equal(expected, o.Type);
        Assert.Equal(height, o.WallPoint.Y, 3);
        Assert.Equal(2f, o.Distance, 3);
        Assert.Equal(MaxHeight + 0.5f - height, o.Height, 3);
        Assert.True(o.WallNormal.Z < -0.99f, $"normal {o.WallNormal}");
    }

    [Fact]
    public void RoofCloserThanTwoAboveTheTop_LeavesNoRoom()
    {
        Ground();
        Box("Wall", new Vector3(0, 0.5f, 2.5f), new Vector3(2, 1, 1));
        Box("Roof", new Vector3(0, 1f + 1.9f + 0.1f, 2.5f), new Vector3(2, 0.2f, 1));
        Steps(1);
        Assert.Equal(ObstacleType.None, Search().Type);
    }

    [Theory]
    [InlineData(5f, ObstacleType.ObstacleMedium)] // face leans back a little: up component 0.09
    [InlineData(15f, ObstacleType.None)]          // up component 0.26: a slope, not a face
    public void LeaningFaces_CountOnlyWhileSteep(float leanDegrees, ObstacleType expected)
    {
        Ground();
        var wall = Box("Wall", new Vector3(0, 0.6f, 2.5f), new Vector3(2, 1.2f, 1));
        wall.Transform.Rotation = Quaternions.Euler(leanDegrees, 0, 0);
        Steps(1);
        var o = Search();
        Assert.True(expected == o.Type, $"{o.Type} normal {o.WallNormal} top {o.WallPoint}");
        if (expected == ObstacleType.None) Assert.Equal(default, o);
    }

    [Fact]
    public void NothingAhead_OrNoDirection_GivesTheEmptyResult()
    {
        Ground();
        Box("Wall", new Vector3(0, 1f, 2.5f), new Vector3(2, 2, 1));
        Steps(1);
        Assert.Equal(default, ObstacleHelper.FindObstacle(Vector3.Zero, -Vectors.Forward, 3f, MaxHeight, Physics.DefaultRaycastLayers));
        Assert.Equal(default, ObstacleHelper.FindObstacle(Vector3.Zero, Vector3.Zero, 3f, MaxHeight, Physics.DefaultRaycastLayers));
    }
}

public class WaterSensorTests : SensorScene
{
    static T Sensor<T>(Vector3 at) where T : WaterSensor, new()
    {
        var go = new GameObject("Sensor");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        go.GetComponent<SphereCollider>()!.IsTrigger = true;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go.AddComponent<T>();
    }

    [Fact]
    public void OverlappingVolumes_KeepTheSensorInWater_UntilBothAreLeft()
    {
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
        var sensor = Sensor<WaterSensor>(new Vector3(50, 0, 0));
        Steps(1);

        sensor.OnTriggerEnter(pond);
        sensor.OnTriggerEnter(pond);
        sensor.OnTriggerEnter(dry);
        sensor.OnTriggerExit(pond);
        Steps(1);
        Assert.False(sensor.InWater);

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

        Steps(50);
        Assert.InRange(body.Drownings.Count, 3, 5);
        Assert.All(body.Drownings, d => Assert.Equal((0.4f, 1f), (MathF.Round(d.Height, 3), d.Counter)));

        body.Transform.Position = new Vector3(0, 0.5f, 0); // 1.5 under the surface: not deep enough
        body.Drownings.Clear();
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
        Assert.Equal(2, dieManager.PlayerResurrectEvent.GetInvocationList().Length);
    }
}

public class HeroSurfaceSensorTests : PlayerFixture
{
    [Fact]
    public void TheHerosSensor_RunsTheHerosDrowningCheck_EveryStep()
    {
        var lake = new GameObject("Lake", active: false) { Layer = Layers.Water };
        var volume = lake.AddComponent<BoxCollider>();
        volume.Size = new Vector3(10, 6, 10);
        volume.IsTrigger = true;
        lake.SetActive(true);
        var sensor = new GameObject("HeroSensor").AddComponent<PlayerSurfaceSensor>();
        sensor.player = Body;
        Body.IsTransformer = true; // a transformer drowns in any water
        // Only the sensor's step runs the check.
        Body.Enabled = false;
        Host.Frames(2, 0.02f);
        float before = Body.Health.Current;

        Host.Frames(50, 0.02f);

        Assert.Equal(10f, before - Body.Health.Current, 1);
    }
}

public class ClimbingSensorTests : SensorScene
{
    readonly ClimbingSensors _sensors;
    readonly GameObject _wall;

    public ClimbingSensorTests()
    {
        var hero = new GameObject("Hero");
        var top = new GameObject("Top");
        top.Transform.SetParent(hero.Transform);
        top.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        var bottom = new GameObject("Bottom");
        bottom.Transform.SetParent(hero.Transform);
        bottom.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        _sensors = hero.AddComponent<ClimbingSensors>();
        _sensors.TopPoint = top.Transform;
        _sensors.BottomPoint = bottom.Transform;
        _sensors.playerTransform = hero.Transform;
        _wall = Box("Wall", new Vector3(0, 2f, 0.8f), new Vector3(4, 4, 0.2f));
        Steps(1);
    }

    (bool Wall, bool ToTop) Check()
    {
        _sensors.CheckWall(out bool wall, out bool toTop);
        return (wall, toTop);
    }

    [Fact]
    public void LostWall_IsReportedForTenMoreChecks_AndGoneOnTheEleventh()
    {
        Assert.Equal((true, false), Check());
        _wall.SetActive(false);
        Steps(1);
        for (int i = 0; i < 10; i++) Assert.Equal((true, false), Check());
        Assert.Equal((false, false), Check());
        Assert.Equal((false, false), Check());
    }

    [Fact]
    public void WallEndingBetweenTheProbes_AsksToClimbToTheTop()
    {
        _wall.Transform.Position = new Vector3(0, 0.5f, 0.8f); // top at 2.5: only the bottom ray hits
        _wall.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        Steps(1);
        Assert.Equal((false, true), Check());
    }

    [Fact]
    public void JumpOffTheWall_BlindsTheSensorsForASecond()
    {
        _sensors.DisableSensorsForJumpOffTheWall();
        Assert.Equal((false, false), Check());
        Host.Seconds(0.9f);
        Assert.Equal((false, false), Check());
        Host.Seconds(0.2f);
        Assert.Equal((true, false), Check());
    }
}

public class SmallRecordTests : SensorScene
{
    [Fact]
    public void ForceMultipliers_HoldThePushPerKind()
    {
        var f = new ForceMultipliers();
        Assert.Equal([1.5f, 2f, 1.5f, 5f, 5f, 1.5f, 0.3f], [f.none, f.car, f.motorcycle, f.human, f.ragdoll, f.PDO, f.hevyVehicle]);
    }

    sealed class Greeter : TalkingObject
    {
        public bool CanGreet;
        public readonly List<PhraseType> Said = new();
        public override bool IsGreetingAvaible => CanGreet;
        public override void TalkPhraseOfType(PhraseType type) => Said.Add(type);
    }

    [Fact]
    public void HeroSensor_MakesTouchedNpcsGreet_WhenTheyMay()
    {
        var npc = new GameObject("Npc");
        var voice = npc.AddComponent<Greeter>();
        var part = Box("Arm", Vector3.Zero, Vector3.One);
        part.Transform.SetParent(npc.Transform);
        var sensor = new GameObject("HeroSensor").AddComponent<CharacterSensor>();

        sensor.OnTriggerEnter(part.GetComponent<BoxCollider>()!);
        voice.CanGreet = true;
        sensor.OnTriggerEnter(part.GetComponent<BoxCollider>()!);

        Assert.Equal([TalkingObject.PhraseType.Greeting], voice.Said);
    }
}
