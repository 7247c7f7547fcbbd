/*
 * Runs the traffic manager in a simulated world and checks which cars and pedestrians it places,
 * when it places them and which caps hold it back. A test sets caps, spawn lists and police
 * standing first and only then calls Wake, because the first car already stands when Wake returns.
 * After that, Run, Host.Frame or Host.Until moves time on, and the manager's counters and spawned
 * lists are read back. Time windows in the checks follow from a half-second spawn tick and 0.02 s
 * frames.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.Traffic;
using Game.Scenes.Vehicles;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

public class TrafficManagerTests : TrafficFixture
{
    [Fact]
    public void OnlyPointsOfActiveSectorsCloserThan45m_AreOffered()
    {
        Wake();
        // The two points straddle the limit: 44.99 is offered and exactly 45 is not, so the
        // comparison is strict. The third point is only 10 m away, which leaves its sector key as
        // the one reason to skip it.
        var near = new RoadPoint(new Vector3(0f, 1.5f, 44.99f), 1);
        var edge = new RoadPoint(new Vector3(0f, 1.5f, 45f), 1);
        var elsewhere = new RoadPoint(new Vector3(0f, 1.5f, 10f), 1);
        // The far corner's sector is not active, whatever its points say.
        var map = new Dictionary<int, List<RoadPoint>>
        {
            [SectorManager.Instance.GetSector(Vector3.Zero)] = [edge, near],
            [0] = [elsewhere],
        };
        var offered = new List<RoadPoint>();
        // The callback reports that nothing was placed, so the 5 wanted are never reached and any
        // further eligible point would be offered too.
        Assert.Equal(0, Traffic.SpawnTraffic(5, map, p => { offered.Add(p); return 0; }));
        Assert.Same(near, Assert.Single(offered));

        // The closure keeps filling this same list, so it is emptied before the next call. With 0
        // wanted, the callback must not run at all, even though it would report a success.
        offered.Clear();
        Assert.Equal(0, Traffic.SpawnTraffic(0, map, p => { offered.Add(p); return 1; }));
        Assert.Empty(offered);
    }

    [Fact]
    public void EachHalfSecondTick_PlacesAtMostOneCarAndOnePedestrian_UpToTheCaps()
    {
        Pedestrians(("NpcCivilian", 100f));
        Traffic.MaxCountVehicles = 3;
        Traffic.MaxCountPedestrians = 2;
        Wake();
        var carTimes = new List<float>();
        var walkerTimes = new List<float>();
        // The first tick's car comes at the first step, its pedestrian at the next one.
        Assert.Equal((1, 0), (Traffic.currentVehicleCount, Traffic.currentPedestrianCount));
        Host.Frame(0.02f);
        int cars = Traffic.currentVehicleCount, walkers = Traffic.currentPedestrianCount;
        Assert.Equal((1, 1), (cars, walkers));
        // 200 frames of 0.02 s are 4 s, or eight ticks, which is more than the caps need; the
        // surplus ticks show that the caps hold.
        for (int i = 0; i < 200; i++)
        {
            Host.Frame(0.02f);
            // Compared with the previous frame's counts, so two cars placed in one frame fail here
            // even when the final total is right.
            Assert.InRange(Traffic.currentVehicleCount - cars, 0, 1);
            Assert.InRange(Traffic.currentPedestrianCount - walkers, 0, 1);
            if (Traffic.currentVehicleCount > cars) carTimes.Add(Time.Elapsed);
            if (Traffic.currentPedestrianCount > walkers) walkerTimes.Add(Time.Elapsed);
            (cars, walkers) = (Traffic.currentVehicleCount, Traffic.currentPedestrianCount);
        }
        Assert.Equal((3, 2), (cars, walkers));
        // Two times for three cars, because the first car came before the loop began recording.
        Assert.Equal(2, carTimes.Count);
        // Compared to two decimals, since the elapsed time is a sum of float steps.
        Assert.Equal(0.5f, carTimes[1] - carTimes[0], 2);
        Assert.Equal(3, Traffic.spawnedVehicle.Count);
        Assert.Equal(2, Traffic.spawnedNpcs.Count);

        // Each car stands on a lane start of its segment, facing along it: right-hand traffic down a road along z.
        foreach (var car in Traffic.spawnedVehicle)
        {
            var p = car.Transform.Position;
            Assert.Contains(MathF.Round(MathF.Abs(p.X), 2), new[] { 2.5f, 5.5f });
            // A car at positive x must face +z and one at negative x must face -z; equal signs
            // express both cases.
            Assert.Equal(MathF.Sign(p.X), MathF.Sign(car.Transform.Forward.Z));
            // The 45 m limit applies to the road point, while the car stands on a lane start near
            // it, hence the 10 m of slack.
            Assert.True(Vector3.Distance(p, Camera.Transform.Position) < 45f + 10f);
            Assert.Same(Traffic.Transform, car.Transform.Parent);
            Assert.NotNull(car.GetComponentInChildren<TrafficDriver>());
            Assert.True(car.GetComponentInChildren<DummyDriver>()!.HaveDriver);
            Assert.Equal(Faction.Civilian, car.GetVehicleStatus()!.Faction);
        }
        foreach (var npc in Traffic.spawnedNpcs)
        {
            Assert.Equal(BaseNPC.NPCControllerType.Pedestrian, npc.CurrentControllerType);
            Assert.Equal(BaseNPC.NPCControllerType.Pedestrian, npc.QuietControllerType);
        }
    }

    [Fact]
    public void ACarOutOfRange_GoesBackWithItsDrivers_AndTheNextTickFillsItsPlace()
    {
        Traffic.MaxCountVehicles = 2;
        Wake();
        Run(2f);
        Assert.Equal(2, Traffic.currentVehicleCount);
        var car = Traffic.spawnedVehicle[0];
        // Both drivers are fetched while the car still carries them, so that their pool state can
        // be checked after it has gone back.
        var driver = car.GetComponentInChildren<TrafficDriver>()!;
        var dummy = car.GetComponentInChildren<DummyDriver>()!;
        // Another second at the cap adds no car, so the refill further down can only come from the
        // freed slot.
        Run(1f);
        Assert.Equal(2, Traffic.currentVehicleCount);

        Traffic.TrafficVehicleOutOfRange(car, driver);
        Assert.Equal(1, Traffic.currentVehicleCount);
        Assert.DoesNotContain(car, Traffic.spawnedVehicle);
        Assert.False(Pool.IsInUse(driver.GameObject));
        Assert.False(Pool.IsInUse(dummy.GameObject));
        Assert.Equal(Faction.NoneFaction, car.GetVehicleStatus()!.Faction);
        // Slightly longer than the half-second tick, so at least one tick falls within it.
        Run(0.6f);
        Assert.Equal(2, Traffic.currentVehicleCount);
    }

    /// <summary>
    /// The rows pin the first star's threshold: -1.9 gives none and -2 gives one, so the bound is
    /// inclusive. At -7 there are three stars.
    /// </summary>
    [Theory]
    [InlineData(-1.9f, 0, 0)]
    [InlineData(-2f, 1, 1)]
    [InlineData(-7f, 3, 3)]
    public void PoliceCome_AtMinusTwo_OnePerStar_FromTheirStarsList(float police, int stars, int cops)
    {
        Traffic.MaxCountVehicles = 10;
        SetPolice(police);
        Wake();
        // 6 s hold twelve ticks of at most one car each, enough to fill the cap of 10.
        Run(6f);
        Assert.Equal(stars, Traffic.currStarsCount);
        Assert.Equal(cops, Traffic.currentCopsVehicleCount);
        var copCars = CarsWith<Autopilot>();
        Assert.Equal(cops, copCars.Count);
        string[] lists = [CarModels.PoliceCar.Name, CarModels.Taxi.Name, CarModels.Van.Name];
        // Each star count has its own list, at index stars - 1: one star gives the police car,
        // three give the van. With no stars copCars is empty, so the index -1 is never evaluated.
        Assert.All(copCars, c => Assert.Equal(lists[stars - 1], TemplateOf(c)));
        Assert.All(copCars, c => Assert.Equal(1, c.GetComponentInChildren<ProbeAutopilot>()!.Chases));
        Assert.All(copCars, c => Assert.Equal(Faction.Police, c.GetVehicleStatus()!.Faction));
        // The rest of the cap is civilian traffic.
        Assert.Equal(10 - cops, CarsWith<TrafficDriver>().Count);
    }

    [Fact]
    public void AtThePoliceCap_ANewPoliceCarWaitsOneSecond_FromTheMomentTheCapWasReached()
    {
        Traffic.MaxCountVehicles = 10;
        SetPolice(-7f);
        Wake();
        Host.Until(() => Traffic.currentCopsVehicleCount == 3, 1000, 0.02f);
        float capped = Traffic.lastCopsSpawnTime;
        // Host.Until stops on the frame in which the third police car appears, so the recorded
        // time may be at most about one 0.02 s step old.
        Assert.InRange(Time.Elapsed - capped, 0f, 0.03f);
        // Returning the car frees its slot, but the wait still runs from the moment the cap was
        // reached, not from this return.
        Pool.ReturnToPool(CarsWith<Autopilot>()[0].GameObject);
        Assert.Equal(2, Traffic.currentCopsVehicleCount);

        Host.Until(() => Time.Elapsed - capped > 0.95f, 1000, 0.02f);
        Assert.Equal(2, Traffic.currentCopsVehicleCount);
        Host.Until(() => Traffic.currentCopsVehicleCount == 3, 100, 0.02f);
        // The lower bound is the one-second wait; the upper one adds a half-second tick, as a car
        // can only come on a tick, and 0.1 s of margin.
        Assert.InRange(Time.Elapsed - capped, 1f, 1.6f);
    }

    [Fact]
    public void WithThreeRobotCarsAlive_NoPoliceCome_AndAGoneOneIsReplacedOnlyAfterTheCooldown()
    {
        Robots(cooldown: 2f);
        // Without civilian cars no one else takes a robot's free place.
        Traffic.m_CitizenSpawnVehicles!.m_VehicleList.Clear();
        Wake();
        // The window opens once the cooldown has passed since the start.
        Host.Until(() => Traffic.currentTransformersCount == 3, 1000, 0.02f);
        float third = Traffic.lastTransformerSpawnTime;
        var robots = CarsWith<TransformerAutopilot>();
        Assert.Equal(3, robots.Count);
        // Unlike civilian cars, robot cars carry no dummy driver.
        Assert.All(robots, r => Assert.Null(r.GetComponentInChildren<DummyDriver>()));
        Assert.All(robots, r => Assert.Equal(Faction.Transformer, r.GetVehicleStatus()!.Faction));

        Pool.ReturnToPool(robots[0].GameObject);
        Assert.Equal(2, Traffic.currentTransformersCount);
        // Still inside the 2 s cooldown, which counts from the third robot's arrival and not from
        // the return.
        Run(1.5f);
        Assert.Equal(2, Traffic.currentTransformersCount);
        Host.Until(() => Traffic.currentTransformersCount == 3, 100, 0.02f);
        // The 2 s cooldown, up to half a second until the next tick, and a small margin.
        Assert.InRange(Time.Elapsed - third, 2f, 2.6f);

        // Three stars are counted, yet no police car comes while all three robots are alive.
        SetPolice(-7f);
        Run(4f);
        Assert.Equal(0, Traffic.currentCopsVehicleCount);
        Assert.Equal(3, Traffic.currStarsCount);
    }

    [Fact]
    public void InAFastSpawnArea_TheWindowIsAlwaysOpen_AndFarFromOneItIsNot()
    {
        Robots(cooldown: 0f);
        Wake();
        Run(2f);
        // With a cooldown of 0 the window does not open by itself, so no robot comes in four
        // ticks.
        Assert.Equal(0, Traffic.currentTransformersCount);

        // Built inactive, so that the layer, trigger flag and size are in place before the area
        // starts to work.
        var area = new GameObject("Area", active: false) { Layer = Layers.Trigger };
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10f, 10f, 10f);
        area.AddComponent<FastSpawnArea>();
        Assert.False(FastSpawnArea.PlayerInArea);
        area.SetActive(true);
        Run(2.1f);
        Assert.True(FastSpawnArea.PlayerInArea);
        // The area replaces the cooldown with 1 while the player is inside; the last check shows
        // the earlier 0 restored.
        Assert.Equal(1f, Traffic.TransformerSpawnCooldown);
        Assert.Equal(3, Traffic.currentTransformersCount);
        area.SetActive(false);
        Run(1.6f);
        Assert.False(FastSpawnArea.PlayerInArea);
        Assert.Equal(0f, Traffic.TransformerSpawnCooldown);
    }

    [Fact]
    public void APoliceCarReturnedWithItsDriverOut_KeepsTheCount_AndHandsOverTheDropEvent()
    {
        Traffic.MaxCountVehicles = 10;
        SetPolice(-4f);
        Wake();
        Host.Until(() => Traffic.currentCopsVehicleCount == 2, 1000, 0.02f);
        var (outside, killed) = (CarsWith<ProbeAutopilot>()[0], CarsWith<ProbeAutopilot>()[1]);
        var (a, b) = (outside.GetComponentInChildren<ProbeAutopilot>()!, killed.GetComponentInChildren<ProbeAutopilot>()!);
        // One driver has left the car alive and the other was killed. Both returns keep the slot
        // taken and shut the autopilot down once, but only the living driver gets the drop event.
        a.DriverExit = true;
        b.DriverWasKilled = true;
        Pool.ReturnToPool(outside.GameObject);
        Pool.ReturnToPool(killed.GameObject);
        Assert.Equal(2, Traffic.currentCopsVehicleCount);
        Assert.Equal((1, 0), (a.DropEventChanges, b.DropEventChanges));
        Assert.Equal((1, 1), (a.DeInits, b.DeInits));
        // Dropped cops free their slots themselves when they die or are gone.
        Traffic.FreeCopVehicleSlot();
        Traffic.FreeCopVehicleSlot();
        Assert.Equal(0, Traffic.currentCopsVehicleCount);
    }

    [Fact]
    public void APedestrianOfAFactionHostileToTheHero_AttacksAtOnce()
    {
        Pedestrians(("NpcGang", 100f));
        Traffic.MaxCountVehicles = 0;
        Traffic.MaxCountPedestrians = 1;
        Wake();
        Host.Frame(0.02f);
        var gangster = Assert.Single(Traffic.spawnedNpcs);
        // Confirms the premise first: if the gang were not hostile to the player, the controller
        // check below would mean nothing.
        Assert.Equal(Relations.Hostile, Factions.GetPlayerRelations(Faction.Gang));
        Assert.Equal(BaseNPC.NPCControllerType.Smart, gangster.CurrentControllerType);
    }

    [Fact]
    public void CalmDownCops_ReturnsEveryAutopilotCar_AndQuietsEverySpawnedOfficer()
    {
        Pedestrians(("NpcPolice", 100f));
        Traffic.MaxCountVehicles = 10;
        Traffic.MaxCountPedestrians = 3;
        SetPolice(-7f);
        Wake();
        Host.Until(() => Traffic.currentCopsVehicleCount == 3 && Traffic.currentPedestrianCount == 3, 1000, 0.02f);
        // Puts the officers in the attacking state, so that their return to Pedestrian can be
        // seen.
        foreach (var npc in Traffic.spawnedNpcs) npc.ChangeController(BaseNPC.NPCControllerType.Smart);
        var civilians = CarsWith<TrafficDriver>();

        // Standing is reset before calming down; otherwise the ticks in the closing 2 s could
        // bring new police.
        SetPolice(0f);
        Traffic.CalmDownCops();
        Assert.Empty(CarsWith<Autopilot>());
        Assert.Equal(civilians, Traffic.spawnedVehicle);
        Assert.Equal(civilians.Count, Traffic.currentVehicleCount);
        Assert.All(Traffic.spawnedNpcs, n => Assert.Equal(BaseNPC.NPCControllerType.Pedestrian, n.CurrentControllerType));
        Run(2f);
        Assert.Empty(CarsWith<Autopilot>());
    }

    [Fact]
    public void EmptyListsAndMissingMixes_SpawnNothing_AndNeverFail()
    {
        // The list has a driver template but no cars, so having a driver alone must not produce a
        // spawn.
        Traffic.m_CitizenSpawnVehicles = new SpawnVehicleList { m_AutoPilotPrefab = Templates.Get(TrafficDriverTemplate.Name) };
        Traffic.m_CopsSpawnList = new CopsSpawnLists();
        Traffic.TransformerVehiclesPrefab = [];
        Traffic.TransformerSpawnCooldown = 1f;
        SetPolice(-7f);
        Wake();
        Run(3f);
        Assert.Equal((0, 0), (Traffic.currentVehicleCount, Traffic.currentPedestrianCount));
        Assert.Null(new CarList().GetRandomVehicle());
        Assert.Null(new PrefabDistribution().GetRandomPrefab());
    }

    [Fact]
    public void AnEmptyPoliceList_LeavesTheSpotToCivilianTraffic()
    {
        Traffic.m_CopsSpawnList = new CopsSpawnLists { m_Details = [new SpawnVehicleList { m_AutoPilotPrefab = Templates.Get(ProbeAutopilotName) }] };
        SetPolice(-7f);
        Wake();
        Run(2f);
        Assert.Equal(0, Traffic.currentCopsVehicleCount);
        // The total equals the civilian cars, so the failed police pick neither used up a place
        // nor blocked the tick.
        Assert.Equal(Traffic.currentVehicleCount, CarsWith<TrafficDriver>().Count);
        Assert.True(Traffic.currentVehicleCount > 0);
    }

    [Fact]
    public void SlotsAndSettings_CountAndRoundAsTheyShould()
    {
        Traffic.TransformersMaxCountOnHighLevel = 8;
        Assert.Equal(6, Traffic.TransformersMaxCountOnHighLevel);
        Traffic.ChangeTrafficDensity(12.9f);
        // 12.9 becomes 12, not 13: the density is cut down to a whole number and sets both caps.
        Assert.Equal((12, 12), (Traffic.MaxCountVehicles, Traffic.MaxCountPedestrians));
        Traffic.TakeTransformerVehicleSlot();
        Traffic.TakeCopVehicleSlot();
        Traffic.FreeTransformerVehicleSlot();
        Assert.Equal((1, 0), (Traffic.currentCopsVehicleCount, Traffic.currentTransformersCount));
        // The slot is counted even without a pedestrian object.
        Traffic.TakePedestrianSlot(null);
        Assert.Equal(1, Traffic.currentPedestrianCount);
        Assert.Equal(3, Traffic.TransformersMaxCount);

        // This test never calls Wake, so the manager is still inactive and asking for the instance
        // throws; activating its object registers it.
        Assert.Equal(TrafficManager.NotInitialized, Assert.Throws<InvalidOperationException>(() => TrafficManager.Instance).Message);
        Traffic.GameObject.SetActive(true);
        Assert.Same(Traffic, TrafficManager.Instance);
        Traffic.ResetTransformersSpawnTime();
        Assert.Equal(Time.Elapsed, Traffic.lastTransformerSpawnTime);
    }
}
