using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Scenes.Traffic;
using Game.Scenes.Vehicles;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

/// <summary>
/// A crossing as the city lays them: four arms of two lanes each way (1 m of spacer) meeting at one point, points
/// 20 m apart, the road 7 m wide each side of its centre line, raised kerb corners beyond that and a light's pole
/// 0.6 m in from each corner.
/// </summary>
public sealed class TrafficCrossing
{
    public const float RoadHalf = 7f, PoleCorner = RoadHalf + 0.6f;
    public static readonly Vector3[] Arms = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];
    public readonly RoadPoint Junction = new(Vector3.Zero, 2) { SpeedLimit = 30f };
    /// <summary>Per arm, its points outward from the junction (20, 40, 60, 80 m).</summary>
    public readonly RoadPoint[][] Arm = new RoadPoint[4][];
    public readonly TrafficManager Traffic;

    public TrafficCrossing()
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), Layers.Terrain);
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            Box("Kerb", new Vector3(sx * (RoadHalf + 40f), 0.075f, sz * (RoadHalf + 40f)), new Vector3(80f, 0.15f, 80f), Layers.SimpleStaticObject);
            Box("Pole", new Vector3(sx * PoleCorner, 2.25f, sz * PoleCorner), new Vector3(0.2f, 4.5f, 0.2f), Layers.SimpleStaticObject);
        }
        Traffic = new GameObject("Traffic").AddComponent<TrafficManager>();
        for (int a = 0; a < 4; a++)
        {
            Arm[a] = new RoadPoint[4];
            var previous = Junction;
            for (int i = 0; i < 4; i++)
            {
                var p = new RoadPoint(Arms[a] * (20f * (i + 1)), 2);
                Link(previous, p);
                Arm[a][i] = previous = p;
            }
        }
    }

    static void Link(RoadPoint a, RoadPoint b)
    {
        a.RoadLinks = [.. a.RoadLinks, new RoadLink(b, 1f)];
        b.RoadLinks = [.. b.RoadLinks, new RoadLink(a, 1f)];
    }

    static void Box(string name, Vector3 at, Vector3 size, int layer)
    {
        var go = new GameObject(name, active: false) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        go.SetActive(true);
    }

    /// <summary>A car on lane <paramref name="line"/> coming in on arm <paramref name="arm"/>, 40 m out, heading for the junction.</summary>
    public (DrivableCar Car, TrafficDriver Driver) Spawn(int arm, int line, CarKind model) => TrafficRoad.Spawn(Traffic, Arm[arm][1], Arm[arm][0], line, model);

    /// <summary>The car's footprint: its corners and the middles of its sides, on the ground.</summary>
    public static Vector2[] Footprint(DrivableCar car)
    {
        var t = car.Transform;
        var specific = car.VehicleSpecificPrefab!;
        float l = specific.MaxLength * 0.5f, w = specific.MaxWidth * 0.5f;
        var f = new Vector2(t.Forward.X, t.Forward.Z);
        f = Vector2.Normalize(f);
        var r = new Vector2(f.Y, -f.X);
        var c = new Vector2(t.Position.X, t.Position.Z);
        return [c + f * l + r * w, c + f * l - r * w, c - f * l + r * w, c - f * l - r * w, c + f * l, c - f * l, c + r * w, c - r * w];
    }

    /// <summary>How far a point on the ground is from the nearest kerb corner (negative depths count as 0: on it).</summary>
    public static float KerbClearance(Vector2 p) =>
        new Vector2(MathF.Max(0f, RoadHalf - MathF.Abs(p.X)), MathF.Max(0f, RoadHalf - MathF.Abs(p.Y))).Length();
}

public sealed class TrafficCrossingTests : IDisposable
{
    const float Step = 0.02f;
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();
    readonly TrafficCrossing _crossing;

    public TrafficCrossingTests()
    {
        _crossing = new TrafficCrossing();
        _host.Frame(Step);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Which way a car took out of the junction, seen from the arm it came in on: -1 left, 0 straight on, 1 right.</summary>
    static int Turn(Vector3 inward, Vector3 outward)
    {
        float sin = inward.Z * outward.X - inward.X * outward.Z;
        return Vector3.Dot(inward, outward) > 0.7f ? 0 : sin > 0f ? 1 : -1;
    }

    int ArmOf(RoadPoint p)
    {
        for (int a = 0; a < 4; a++)
            if (Array.IndexOf(_crossing.Arm[a], p) >= 0) return a;
        return -1;
    }

    [Fact]
    public void EveryTurnFromEitherLane_KeepsTheWholeCarOffTheKerbCornersAndPoles()
    {
        // One car at a time from the south arm, both lanes, the narrowest and the widest cars: the way out is the
        // driver's pick, so enough cars run to take every turn from both lanes.
        var seen = new HashSet<(int Line, int Turn)>();
        CarKind[] models = [CarModels.Sedan, CarModels.Ambulance];
        for (int n = 0; n < 60 && seen.Count < 6; n++)
        {
            int line = 1 + n % 2;
            var (car, driver) = _crossing.Spawn(2, line, models[n / 2 % 2]);
            float worst = float.MaxValue;
            int exit = -1;
            for (int i = 0; i < 1500 && exit < 0; i++)
            {
                _host.Frame(Step);
                foreach (var p in TrafficCrossing.Footprint(car)) worst = MathF.Min(worst, TrafficCrossing.KerbClearance(p));
                // Through once it has merged into its lane on another arm.
                if (driver.toPoint != null && ArmOf(driver.toPoint) is int arm and >= 0 and not 2 && car.Transform.Position.Length() > 40f)
                    exit = arm;
            }
            Assert.True(exit >= 0, $"car {n} (lane {line}) did not get through: at {car.Transform.Position}");
            int turn = Turn(Vector3.UnitZ, TrafficCrossing.Arms[exit]);
            Assert.True(worst > 0.15f, $"car {n} ({car.GameObject.Name}, lane {line}, turn {turn}) came within {worst:F2} m of a kerb corner");
            seen.Add((line, turn));
            PoolManager.Instance.ReturnToPool(driver.GameObject);
            PoolManager.Instance.ReturnToPool(car.GameObject);
            _host.Frame(Step);
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void CarsFromEveryArmAtOnce_CrossWithoutTouching_AndAllGetThrough()
    {
        // No lights: four cars at a time reach the crossing together, so their paths meet there; those whose
        // paths meet one already taken wait at the hold line.
        CarKind[] models = [CarModels.Sedan, CarModels.Van, CarModels.Taxi, CarModels.Ambulance];
        int waited = 0;
        for (int wave = 0; wave < 6; wave++)
        {
            var cars = new (DrivableCar Car, TrafficDriver Driver, int Arm)[4];
            for (int a = 0; a < 4; a++)
            {
                var (car, driver) = _crossing.Spawn(a, 1 + (a + wave) % 2, models[(a + wave) % 4]);
                cars[a] = (car, driver, a);
            }
            var through = new bool[4];
            bool anyHeld = false;
            for (int i = 0; i < 2000 && Array.IndexOf(through, false) >= 0; i++)
            {
                _host.Frame(Step);
                for (int a = 0; a < 4; a++)
                {
                    var d = cars[a].Driver;
                    anyHeld |= d.junctionHold;
                    if (!through[a] && d.toPoint != null && ArmOf(d.toPoint) is int arm and >= 0 && arm != a && ReferenceEquals(d.fromPoint, _crossing.Arm[arm][0])
                        && Vector3.Distance(cars[a].Car.Transform.Position, Vector3.Zero) > 14f)
                        through[a] = true;
                    for (int b = a + 1; b < 4; b++)
                        Assert.False(Overlap(cars[a].Car, cars[b].Car), $"wave {wave}: the cars from arms {a} and {b} touched at {cars[a].Car.Transform.Position} and {cars[b].Car.Transform.Position}");
                }
            }
            for (int a = 0; a < 4; a++)
                Assert.True(through[a], $"wave {wave}: the car from arm {a} stood at {cars[a].Car.Transform.Position}, held {cars[a].Driver.junctionHold}, blocked {cars[a].Driver.roadBlocked}");
            waited += anyHeld ? 1 : 0;
            foreach (var (car, driver, _) in cars)
            {
                PoolManager.Instance.ReturnToPool(driver.GameObject);
                PoolManager.Instance.ReturnToPool(car.GameObject);
            }
            _host.Frame(Step);
        }
        Assert.True(waited > 0, "no car ever waited for another's path");
    }

    /// <summary>Whether two cars' footprints overlap (separating axes of the two rectangles).</summary>
    static bool Overlap(DrivableCar a, DrivableCar b)
    {
        var pa = TrafficCrossing.Footprint(a).AsSpan(0, 4);
        var pb = TrafficCrossing.Footprint(b).AsSpan(0, 4);
        Span<Vector2> axes = [pa[0] - pa[2], pa[0] - pa[1], pb[0] - pb[2], pb[0] - pb[1]];
        foreach (var axis in axes)
        {
            float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float x = Vector2.Dot(pa[i], axis), y = Vector2.Dot(pb[i], axis);
                aMin = MathF.Min(aMin, x); aMax = MathF.Max(aMax, x);
                bMin = MathF.Min(bMin, y); bMax = MathF.Max(bMax, y);
            }
            if (aMax < bMin || bMax < aMin) return false;
        }
        return true;
    }
}
