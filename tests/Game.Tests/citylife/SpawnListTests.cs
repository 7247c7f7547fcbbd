/*
 * Checks how traffic chooses what to spawn: weighted prefab mixes, the pedestrian mix of each
 * sector, police car lists by star and the driver for a car model. The constructor lays out the
 * sector grid and gives the traffic manager one sidewalk point per sector. Mix builds a bare
 * distribution, while Marker places one in a sector for InitDistribution to spread over the grid.
 * Tests of refused data announce the expected log lines before the call that writes them.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.Vehicles;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

public class SpawnListTests : NpcFixture
{
    readonly SectorManager _sectors;
    readonly TrafficManager _traffic;
    readonly GameObject _a = new("A"), _b = new("B");

    public SpawnListTests()
    {
        // Eight 100 m sectors a side round the origin, a sidewalk point at the middle of each.
        _sectors = new GameObject("Sectors", active: false).AddComponent<SectorManager>();
        // Count and size are set while the object is inactive, so they are in place when it is
        // switched on.
        _sectors.SectorLineCount = 8;
        _sectors.SectorSize = 100f;
        _sectors.GameObject.SetActive(true);
        // This object stays inactive; the tests feed it through AddPoints and InitDistribution
        // instead of waking it.
        _traffic = new GameObject("Traffic", active: false).AddComponent<TrafficManager>();
        var points = new RoadPoint[64];
        for (int i = 0; i < points.Length; i++) points[i] = new RoadPoint(_sectors.GetSectorCenter(i), 1);
        _traffic.AddPoints(points, _traffic.sectorToSidewalkPoints, new List<RoadPoint>());
    }

    static PrefabDistribution Mix(params (GameObject Prefab, float Percent)[] chances)
        => new(Array.ConvertAll(chances, c => new PrefabDistribution.Chance(c.Prefab, c.Percent)));

    static float[] Percents(PrefabDistribution mix) => mix.Chances.Select(c => c.Percent).ToArray();

    CivilianWeightObject Marker(string name, int sector, params (string Npc, float Weight)[] mix)
    {
        var marker = new GameObject(name).AddComponent<CivilianWeightObject>();
        marker.Transform.Position = _sectors.GetSectorCenter(sector);
        // Chances go into the marker's own distribution object, which lets a test check by
        // reference that a sector uses it.
        foreach (var (npc, weight) in mix) marker.Distribution.Chances.Add(new PrefabDistribution.Chance(Templates.Get(npc), weight));
        return marker;
    }

    [Theory]
    [InlineData(25f, "B")]
    [InlineData(24.999f, "A")]
    [InlineData(0f, "A")]
    [InlineData(100f, "B")]
    [InlineData(150f, "B")]
    public void AMix_NormalisesToPercent_AndDrawsByRunningTotal(float r, string expected)
    {
        // Weights 1 and 3 become 25 and 75. The draw takes the first prefab whose running total is
        // above r, so 24.999 gives A and 25 gives B; 100 and 150 pass the whole total and fall to
        // the last one.
        var mix = Mix((_a, 1f), (_b, 3f)).Normalize();
        Assert.Equal([25f, 75f], Percents(mix));
        Assert.Equal(expected, mix.PickAt(r)!.Name);
        Assert.Equal("25% - A\n75% - B\n", mix.GetStatusForLog());
    }

    [Fact]
    public void ADrawnMix_KeepsToItsWeights()
    {
        var mix = Mix((_a, 1f), (_b, 3f));
        int a = 0;
        for (int i = 0; i < 4000; i++) if (mix.GetRandomPrefab() == _a) a++;
        // About 1000 draws of 4000 are expected, with a standard deviation near 27, so a band of
        // 150 either way should hardly ever fail by chance.
        Assert.InRange(a, 850, 1150);
    }

    [Fact]
    public void DistanceMixes_WeighByInverseDistance_AndDropTinyShares()
    {
        // Inverse distances 1/2 and 1/6 stand at 3 to 1, hence 75 and 25.
        var near = PrefabDistribution.AverageDistanceDistribution(new() { [Mix((_a, 100f))] = 2f, [Mix((_b, 100f))] = 6f });
        Assert.Equal([75f, 25f], Percents(near));
        // At 2000 the second share would be about 0.05 percent; it is set to 0 but stays in the
        // list, and the first takes the full 100.
        var far = PrefabDistribution.AverageDistanceDistribution(new() { [Mix((_a, 100f))] = 1f, [Mix((_b, 100f))] = 2000f });
        Assert.Equal([100f, 0f], Percents(far));
        // Equal templates add up.
        var sum = PrefabDistribution.AverageDistribution([Mix((_a, 1f), (_b, 1f)), Mix((_a, 2f))]);
        // Raw weights give A 3 of 4, and averaging its 50 and 100 percent also gives 75, so this
        // case does not tell the two methods apart.
        Assert.Equal([75f, 25f], Percents(sum));
    }

    [Fact]
    public void SectorsNearMarkers_MixThemEvenly_AndOthersMixTheirThreeNearest()
    {
        // Markers in sectors 0 and 1 (neighbours on the bottom row), two more far up the grid.
        var a = Marker("A", 0, ("NpcCivilian", 100f));
        var b = Marker("B", 1, ("NpcGang", 100f));
        var c = Marker("C", _sectors.SectorByCoords(7, 7), ("NpcMafia", 100f));
        var d = Marker("D", _sectors.SectorByCoords(0, 7), ("NpcYakuza", 100f));
        _traffic.InitDistribution([a, b, c, d]);
        var mixes = _traffic.sectorToPedestrianDestribution;
        Assert.Equal(64, mixes.Count);

        // Next to both: half and half. At a marker's side only: its own mix object.
        var between = mixes[_sectors.SectorByCoords(0, 1)];
        // Sector (0, 1) shares a side with A's sector and only a corner with B's, so corner
        // neighbours count as near.
        Assert.Equal(new[] { ("NpcCivilian", 50f), ("NpcGang", 50f) }, between.Chances.Select(x => (x.Prefab!.Name, x.Percent)));
        Assert.Same(b.Distribution, mixes[_sectors.SectorByCoords(2, 0)]);
        // Far from all: the three nearest by inverse distance, the farthest left out.
        var middle = mixes[_sectors.SectorByCoords(4, 4)];
        // Between sector centres, C is about 424 m away, B and D 500 m, and A about 566 m, so A is
        // the one dropped.
        Assert.Equal(3, middle.Chances.Count);
        Assert.DoesNotContain(middle.Chances, x => x.Prefab!.Name == "NpcCivilian");
        Assert.Equal(100f, middle.Total, 1);
        // After InitDistribution the pool already holds two idle copies of a marker's template.
        Assert.Equal(2, Pool.VacantCount("NpcGang"));
    }

    [Fact]
    public void AMarkerWithoutWeightsOrWithAPrefabThatIsNoNpc_IsReportedByName()
    {
        Host.ExpectLog(TrafficManager.LogTag, "Weight object 'Empty' has weights that sum to 0");
        Host.ExpectLog(TrafficManager.LogTag, "Weight object 'Odd' contains not suitable prefab = A");
        var empty = Marker("Empty", 0, ("NpcCivilian", 0f));
        var odd = Marker("Odd", 9);
        // A prefab that is no NPC is only reported: the marker keeps both chances, and both reach
        // the sectors. A zero sum, by contrast, shuts the whole marker out.
        odd.Distribution.Chances.Add(new PrefabDistribution.Chance(_a, 50f));
        odd.Distribution.Chances.Add(new PrefabDistribution.Chance(Templates.Get("NpcCivilian"), 50f));
        _traffic.InitDistribution([empty, odd]);
        // The refused marker mixes into nothing: every sector takes the other's templates.
        Assert.All(_traffic.sectorToPedestrianDestribution.Values, m => Assert.Equal(2, m.Chances.Count));
        Assert.Equal(2, Host.Warnings.Count());
    }

    [Fact]
    public void PoliceListsByStar_ClampToTheFirstAndLast()
    {
        var lists = new CopsSpawnLists { m_Details = [new SpawnVehicleList(), new SpawnVehicleList(), new SpawnVehicleList()] };
        // Star n reads entry n - 1, held within the list: star 0 gives the first entry and star 5
        // the third. With no lists at all the result is null.
        Assert.Same(lists.m_Details[0], lists.GetListByStar(0));
        Assert.Same(lists.m_Details[0], lists.GetListByStar(1));
        Assert.Same(lists.m_Details[2], lists.GetListByStar(3));
        Assert.Same(lists.m_Details[2], lists.GetListByStar(5));
        Assert.Null(new CopsSpawnLists().GetListByStar(2));
    }

    [Fact]
    public void ACarModelsDriver_ComesFromItsMix_ElseTheDefault_AndAZeroMixIsRefused()
    {
        Host.ExpectLog(TrafficManager.LogTag, "The drivers of 'Taxi' have weights that sum to 0");
        var drivers = new GameObject("Drivers").AddComponent<VehicleDriversWeight>();
        var civilian = Templates.Get(DriverTemplates.DummyDriverTemplate).GetComponent<DummyDriver>()!;
        var officer = Templates.Get(DriverTemplates.PoliceDummyDriverTemplate);
        var (police, sedan, taxi) = (Templates.Get(CarModels.PoliceCar.Name), Templates.Get(CarModels.Sedan.Name), Templates.Get(CarModels.Taxi.Name));
        drivers.DefaultDriver = civilian;
        drivers.VehicleDistributions =
        [
            new() { Vehicle = police, Distribution = Mix((officer, 1f)) },
            new() { Vehicle = sedan, Distribution = Mix((_a, 1f)) },
            new() { Vehicle = taxi, Distribution = Mix((officer, 0f)) },
        ];
        // This has to run before the lookups: it removes the taxi's entry, whose weights sum to 0,
        // and leaves the other two.
        drivers.RefuseUndrawable();
        Assert.Same(officer.GetComponent<DummyDriver>(), drivers.GetVehicleDriver(police));
        // The sedan's entry can be drawn, but its prefab carries no DummyDriver, so the default
        // steps in. The taxi and the van get the default because they have no entry.
        Assert.Same(civilian, drivers.GetVehicleDriver(sedan));
        Assert.Same(civilian, drivers.GetVehicleDriver(taxi));
        Assert.Same(civilian, drivers.GetVehicleDriver(Templates.Get(CarModels.Van.Name)));
        Assert.Equal(2, drivers.VehicleDistributions.Length);
    }
}
