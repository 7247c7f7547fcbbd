using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Scenes.Traffic;
using Game.Scenes.Vehicles;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

/// <summary>Counts the times its point-sound copy is taken from the pool: one per horn blast.</summary>
public sealed class HornEar : Behaviour
{
    public static readonly List<float> Blasts = new();
    protected override void OnEnable() => Blasts.Add(Time.Elapsed);
}

/// <summary>
/// A straight two-way road of points 20 m apart along +z (x = 0) on flat ground, and traffic cars on it driven as
/// the traffic manager drives them: a pooled car, a pooled driver at its driver point, the lane to follow.
/// </summary>
public sealed class TrafficRoad
{
    public readonly RoadPoint[] Road;
    public readonly TrafficManager Traffic;

    public TrafficRoad()
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        var ground = new GameObject("Ground", active: false) { Layer = Layers.Terrain };
        ground.Transform.Position = new Vector3(0f, -0.5f, 300f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 1000f);
        ground.SetActive(true);
        Traffic = new GameObject("Traffic").AddComponent<TrafficManager>();
        Road = new RoadPoint[30];
        for (int i = 0; i < Road.Length; i++) Road[i] = new RoadPoint(new Vector3(0f, 0f, i * 20f), 2);
        for (int i = 0; i + 1 < Road.Length; i++)
        {
            Road[i].RoadLinks = [.. Road[i].RoadLinks, new RoadLink(Road[i + 1], 1f)];
            Road[i + 1].RoadLinks = [.. Road[i + 1].RoadLinks, new RoadLink(Road[i], 1f)];
        }
    }

    /// <summary>A sedan on lane <paramref name="line"/> of segment <paramref name="from"/> → from + 1, with its driver.</summary>
    public (DrivableCar Car, TrafficDriver Driver) Spawn(int from, int line = 1, float maxSpeed = 100f, CarKind? model = null)
        => Spawn(Traffic, Road[from], Road[from + 1], line, model ?? CarModels.Sedan, maxSpeed);

    /// <summary>A pooled car at the start of lane <paramref name="line"/> from <paramref name="from"/> to <paramref name="to"/>, facing along it, with a pooled driver at its driver point.</summary>
    public static (DrivableCar Car, TrafficDriver Driver) Spawn(TrafficManager traffic, RoadPoint from, RoadPoint to, int line, CarKind model, float? maxSpeed = null)
    {
        var pool = PoolManager.Instance;
        traffic.CalcTargetPoint(from, to, line, out var start, out var end);
        var facing = Quaternions.LookRotation(Vector3.Normalize(end - start), Vectors.Up);
        var car = pool.GetFromPool(Templates.Get(model.Name), start, facing).GetComponent<DrivableCar>()!;
        if (maxSpeed is float top) car.MaxSpeed = top;
        var driver = pool.GetFromPool(Templates.Get(TrafficDriverTemplate.Name)).GetComponent<TrafficDriver>()!;
        pool.AddBeforeReturnEvent(driver.GameObject, _ => driver.DeInit());
        driver.Transform.SetParent(car.Transform, false);
        driver.Init(car.MainRigidbody!, car.VehiclePoints.TrafficDriverPosition!, from, to, line);
        return (car, driver);
    }
}

public sealed class TrafficDriverTests : IDisposable
{
    const float Step = 0.02f;
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();
    readonly TrafficRoad _world;
    readonly RoadPoint[] _road;
    readonly TrafficManager _traffic;

    public TrafficDriverTests()
    {
        _world = new TrafficRoad();
        _road = _world.Road;
        _traffic = _world.Traffic;
        _host.Frame(Step);
    }

    public void Dispose() => _host.Dispose();

    (DrivableCar Car, TrafficDriver Driver) Spawn(int from, int line = 1, float maxSpeed = 100f, CarKind? model = null) => _world.Spawn(from, line, maxSpeed, model);

    static GameObject StopBox(float z, bool active = true)
    {
        var go = new GameObject("StopLine", active: false) { Layer = Layers.TrafficPseudoObstacles };
        go.Transform.Position = new Vector3(4f, 1f, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6f, 2f, 1f);
        go.SetActive(active);
        return go;
    }

    float Seconds(float s, Action? each = null)
    {
        int n = (int)MathF.Round(s / Step);
        for (int i = 0; i < n; i++)
        {
            _host.Frame(Step);
            each?.Invoke();
        }
        return Time.Elapsed;
    }

    [Theory]
    [InlineData(100f, 20f, 39f)]
    [InlineData(200f, 40f, 78f)]
    [InlineData(400f, 80f, 100f)]
    public void TheCruiseSpeed_IsAFifthToTwoFifthsOfTheTopSpeed_AtMost100(float maxSpeed, float low, float high)
    {
        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            var (car, driver) = Spawn(i % 20, maxSpeed: maxSpeed);
            seen.Add(driver.cruiseVel);
            PoolManager.Instance.ReturnToPool(driver.GameObject);
            PoolManager.Instance.ReturnToPool(car.GameObject);
        }
        Assert.All(seen, v => Assert.InRange(v, low - 1e-3f, high + 1e-3f));
        // Whole per cents of the top speed, the cap aside: the draw spreads over the range.
        Assert.True(seen.Max() - seen.Min() > (high - low) * 0.4f);
    }

    static float Nose(DrivableVehicle car) => car.Transform.Position.Z + car.VehicleSpecificPrefab!.MaxLength * 0.5f;

    [Fact]
    public void ACar_KeepsItsLane_MovesOnAtEachPoint_AndSlowsFor30WithinThirtyMetres()
    {
        _road[12].SpeedLimit = 30f;
        var (car, driver) = Spawn(1, line: 1, maxSpeed: 200f);
        float cruise = driver.cruiseVel / 3.6f;
        Assert.True(cruise > 30f / 3.6f);
        float worstOffLane = 0f, slowestNearLimit = float.MaxValue, speedAtLimit = 0f, fastestEarly = 0f;
        Seconds(24f, () =>
        {
            var p = car.MainRigidbody!.Position;
            float v = car.MainRigidbody.Velocity.Length();
            // Lane 1 of the northbound side: 1 m of spacer and half a 3 m lane right of the centre line.
            if (p.Z > 40f) worstOffLane = MathF.Max(worstOffLane, MathF.Abs(p.X - 2.5f));
            if (driver.toPoint == _road[12]) speedAtLimit = v;
            if (p.Z is > 40f and < 150f) fastestEarly = MathF.Max(fastestEarly, v);
            if (p.Z < 240f && driver.toPoint == _road[12] && Vector3.Distance(p, _road[12].Point) < 30f)
            {
                Assert.Equal(30f / 3.6f, driver.CalcCurrentCruiseVel(), 3);
                slowestNearLimit = MathF.Min(slowestNearLimit, v);
            }
        });

        Assert.True(car.MainRigidbody!.Position.Z > 260f, $"the car got to {car.MainRigidbody.Position}");
        Assert.True(worstOffLane < 0.75f, $"strayed {worstOffLane} m from its lane");
        Assert.InRange(fastestEarly, cruise * 0.85f, cruise * 1.1f);
        // Braking for the limited point from 30 m out: near 30 km/h (8.33 m/s) when it moves on past it.
        Assert.True(speedAtLimit < 11f, $"passed the limited point at {speedAtLimit} m/s");
        Assert.True(slowestNearLimit < 30f);
        Assert.Equal(1, driver.line);
    }

    [Fact]
    public void AHeldCar_StopsAtTheStopBox_HonksAfter3sThenEvery3To15s_AndGoes03sAfterTheLastContact()
    {
        var horn = new GameObject("Horn", active: false);
        horn.AddComponent<AudioSource>();
        horn.AddComponent<HornEar>();
        var sounds = new GameObject("Sounds", active: false).AddComponent<PointSoundManager>();
        sounds.pointSound = horn;
        sounds.AudioClips.Add(TrafficSounds.KlaxonConfig());
        sounds.GameObject.SetActive(true);
        HornEar.Blasts.Clear();

        var stop = StopBox(70f);
        var (car, driver) = Spawn(1, line: 1);
        // The starts of the car's holds: slowing down, its shrinking box may let go of the stop box for a moment.
        var holds = new List<float>();
        bool was = false;
        Seconds(25f, () =>
        {
            if (driver.roadBlocked && !was) holds.Add(Time.Elapsed);
            was = driver.roadBlocked;
        });
        var body = car.MainRigidbody!;
        Assert.NotEmpty(holds);
        Assert.True(body.Velocity.Length() < 0.2f, $"still moving at {body.Velocity.Length()} m/s");
        Assert.InRange(body.Position.Z, 60f, 69.5f);

        // The last hold lasts: its first blast 3 s in, then one every 3 to 15 s; none in a hold shorter than 3 s.
        float last = holds[^1];
        var blasts = HornEar.Blasts.FindAll(t => t > last);
        Assert.InRange(blasts[0] - last, 3f - Step, 3f + 3 * Step);
        Assert.True(blasts.Count >= 2);
        for (int i = 1; i < blasts.Count; i++) Assert.InRange(blasts[i] - blasts[i - 1], 3f - Step, 15f + 2 * Step);
        Assert.DoesNotContain(HornEar.Blasts, t => t < last && t < holds[0] + 3f - Step);

        stop.SetActive(false);
        float clearedAt = Time.Elapsed;
        float releasedAt = -1f;
        Seconds(1f, () => { if (!driver.roadBlocked && releasedAt < 0f) releasedAt = Time.Elapsed; });
        Assert.InRange(releasedAt - clearedAt, StayTimeout - Step, StayTimeout + 3 * Step);
        Seconds(3f);
        Assert.True(body.Position.Z > 72f, $"did not pull away: {body.Position}");
    }

    const float StayTimeout = TrafficDriver.StayTimeout;

    [Fact]
    public void ACarBornAtAStopBox_StartsStill_AndACarBornFree_StartsAtCruiseSpeed()
    {
        // The first car's front box touches a stop box from its first step.
        var (heldCar, held) = Spawn(2);
        var nose = Nose(heldCar);
        StopBox(nose + 1.5f);
        var (freeCar, free) = Spawn(10);
        Seconds(1.2f);
        Assert.True(heldCar.MainRigidbody!.Velocity.Length() < 0.3f, $"the held car moves at {heldCar.MainRigidbody.Velocity.Length()}");
        Assert.True(free.calculateStartSpeed == false && held.calculateStartSpeed == false);
        Assert.InRange(Vector3.Dot(freeCar.MainRigidbody!.Velocity, Vector3.UnitZ), free.cruiseVel / 3.6f * 0.8f, free.cruiseVel / 3.6f * 1.1f);
    }

    [Fact]
    public void AZoneAcrossTheRoad_DoesNotHoldACar_ABodyStandingInTheLaneDoes()
    {
        var zone = new GameObject("Zone", active: false) { Layer = Layers.Trigger };
        zone.Transform.Position = new Vector3(2.5f, 1f, 70f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(12f, 4f, 12f);
        zone.SetActive(true);
        // A wreck across the lane; the front box leaves the kerb's poles and lamps alone, not what stands in a lane.
        var wall = new GameObject("Wreck", active: false) { Layer = Layers.BigDynamic };
        wall.Transform.Position = new Vector3(2.5f, 1f, 150f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.5f);
        wall.SetActive(true);
        var (car, driver) = Spawn(1);
        bool heldInZone = false;
        Seconds(25f, () => heldInZone |= driver.roadBlocked && car.MainRigidbody!.Position.Z < 90f);
        Assert.False(heldInZone);
        Assert.True(driver.roadBlocked);
        Assert.InRange(car.MainRigidbody!.Position.Z, 140f, 149.7f);
    }

    [Fact]
    public void TwoCarsWhoseBoxesHoldEachOther_OneGoesAndTheOtherWaits_ACarHeldOneWayWaits()
    {
        var (a, da) = Spawn(2);
        var (b, db) = Spawn(6);
        var (c, dc) = Spawn(10);
        static Collider Body(DrivableCar car) => car.GetComponentsInChildren<Collider>().First(x => !x.IsTrigger);
        int aHeld = 0, bHeld = 0;
        for (int i = 0; i < 150; i++)
        {
            // a and b turning in a crossing, each box over the other's body; c's box over b's only.
            da.OnTriggerStay(Body(b));
            db.OnTriggerStay(Body(a));
            dc.OnTriggerStay(Body(b));
            _host.Frame(Step);
            // The cars settle on their wheels first; a box's hold of the first frames runs out.
            if (i < 100) continue;
            aHeld += da.roadBlocked ? 1 : 0;
            bHeld += db.roadBlocked ? 1 : 0;
            Assert.True(dc.roadBlocked);
        }
        // The same one of the pair waits throughout; the other is never held.
        Assert.Equal(50, Math.Max(aHeld, bHeld));
        Assert.Equal(0, Math.Min(aHeld, bHeld));
        // Once the one that went is past, nothing holds the other.
        for (int i = 0; i < 30; i++) _host.Frame(Step);
        Assert.False(da.roadBlocked || db.roadBlocked);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(20f, 24f)]
    [InlineData(-5f, 6f)]
    public void TheFrontBox_GrowsWithSpeed_FromTheNose(float speed, float length)
    {
        var (car, driver) = Spawn(3);
        driver.speed = speed;
        driver.SlowUpdate();
        var box = driver.GetComponent<BoxCollider>()!;
        Assert.Equal(length, box.Size.Z, 3);
        // The car faces +z: the box starts at its nose, on its centre line.
        var middle = driver.Transform.TransformPoint(box.Center);
        Assert.Equal(Nose(car), middle.Z - length / 2f, 1);
        Assert.Equal(car.Transform.Position.X, middle.X, 1);
        Assert.Equal(TrafficDriverTemplate.FrontBoxSize.X, box.Size.X);
    }

    [Fact]
    public void ACarLeavingTheActiveSectors_GoesAtTheNextTick_UnlessItStartedInsideLessThan2sAgo()
    {
        // Sectors of 100 m round the origin; only those near the viewer (at the origin) are active.
        var viewer = new GameObject("Viewer");
        SectorManager.ViewerProvider = () => viewer.Transform;
        var sectors = new GameObject("Sectors", active: false).AddComponent<SectorManager>();
        sectors.SectorLineCount = 20;
        sectors.SectorSize = 100f;
        sectors.Transform.Position = new Vector3(0f, 0f, 0f);
        sectors.GameObject.SetActive(true);
        _host.Frame(Step);
        Assert.True(sectors.IsInActiveSector(_road[1].Point));
        Assert.False(sectors.IsInActiveSector(_road[25].Point));

        var (inside, _) = Spawn(1);
        var (outside, _) = Spawn(25);
        Seconds(0.5f);
        Assert.True(inside.GameObject.ActiveSelf);
        Assert.False(outside.GameObject.ActiveSelf);

        // Started inside, then carried off: kept for its first 2 s. A fresh car, whose own 10 s sector check has
        // run once at its first step and waits now.
        var (carried, _) = Spawn(2, model: CarModels.Taxi);
        Seconds(0.04f);
        carried.MainRigidbody!.Position = _road[25].Point + Vector3.UnitY;
        Seconds(1.4f);
        Assert.True(carried.GameObject.ActiveSelf);
        Seconds(1.2f);
        Assert.False(carried.GameObject.ActiveSelf);
    }

    [Fact]
    public void DrivingForces_ActInThePhysicsStep_WhateverTheFrameRate()
    {
        Vector3 Run(float frame)
        {
            using var host = new HeadlessHost().WithBuiltInScenes();
            var road = new TrafficRoad();
            host.Frame(frame);
            var (car, _) = road.Spawn(1);
            for (float t = 0f; t < 8f; t += frame) host.Frame(frame);
            return car.MainRigidbody!.Position;
        }
        var at60 = Run(1f / 60f);
        var at25 = Run(1f / 25f);
        Assert.True(Vector3.Distance(at60, at25) < 0.5f, $"{at60} at 60 fps, {at25} at 25 fps");
    }
}
