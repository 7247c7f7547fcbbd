using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.Traffic;
using Game.Scenes.Vehicles;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

/// <summary>An autopilot that counts what the traffic manager asks of it; its driver's state is set by the test.</summary>
public sealed class ProbeAutopilot : Autopilot
{
    public int Chases, DeInits, DropEventChanges;
    public override void InitChase(Rigidbody vehicleBody) => Chases++;
    public override void DeInit() => DeInits++;
    public override void ChangeDropedCopKillEvent() => DropEventChanges++;
}

/// <summary>
/// The hero at the origin on a street along z with a two-lane road down its middle and a sidewalk beside it, the
/// camera above the hero, a 4 × 4 grid of 100 m sectors round the origin, and a traffic manager (not yet woken) with
/// the game's cars, drivers and NPCs.
/// </summary>
public abstract class TrafficFixture : NpcFixture
{
    public const string ProbeAutopilotName = "ProbeAutopilot";
    public const float SidewalkX = 12f;

    protected readonly TrafficManager Traffic;
    protected readonly GameObject Camera;
    protected readonly RoadPoint[] Road;
    protected readonly RoadPoint[] Sidewalk;

    protected TrafficFixture()
    {
        Templates.Register(ProbeAutopilotName, () =>
        {
            var go = new GameObject(ProbeAutopilotName, active: false);
            go.AddComponent<ProbeAutopilot>();
            return go;
        });
        Camera = new GameObject("Camera") { Tag = "MainCamera" };
        Camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var sectors = new GameObject("Sectors", active: false).AddComponent<SectorManager>();
        sectors.SectorLineCount = 4;
        sectors.SectorSize = 100f;
        sectors.GameObject.SetActive(true);

        Road = Line(0f, 2, 1f);
        Sidewalk = Line(SidewalkX, 2, 0f);
        var go = new GameObject("Traffic", active: false);
        Traffic = go.AddComponent<TrafficManager>();
        Traffic.SerializedMapForVehicle = new TextAsset("Roads", ZeltoSerializier.JSONSerialize(Road));
        Traffic.SerializedMapForPedestrian = new TextAsset("Walks", ZeltoSerializier.JSONSerialize(Sidewalk));
        Traffic.AllowTraffic = Traffic.AllowCivilians = true;
        Traffic.CollisionDetectionLayes = CityTraffic.OccupyingLayers;
        Traffic.m_CitizenSpawnVehicles = List(TrafficDriverTemplate.Name, CarModels.Sedan.Name);
        Traffic.m_CopsSpawnList = new CopsSpawnLists
        {
            // One car model per star, so a test can tell the lists apart.
            m_Details = [List(ProbeAutopilotName, CarModels.PoliceCar.Name), List(ProbeAutopilotName, CarModels.Taxi.Name), List(ProbeAutopilotName, CarModels.Van.Name)],
        };
        var drivers = go.AddComponent<VehicleDriversWeight>();
        drivers.DefaultDriver = Templates.Get(DriverTemplates.DummyDriverTemplate).GetComponent<DummyDriver>();
        var officer = new PrefabDistribution(new PrefabDistribution.Chance(Templates.Get(DriverTemplates.PoliceDummyDriverTemplate), 100f));
        drivers.VehicleDistributions = Array.ConvertAll(new[] { CarModels.PoliceCar.Name, CarModels.Taxi.Name, CarModels.Van.Name },
            car => new VehicleDriversWeight.VehicleDistribution { Vehicle = Templates.Get(car), Distribution = officer });
        Traffic.VehicleDriversWeight = drivers;
        Traffic.MaxCountVehicles = 4;
        Traffic.MaxCountPedestrians = 4;
    }

    /// <summary>A straight two-way line of points along z at <paramref name="x"/>, every 10 m from −100 to 100.</summary>
    protected static RoadPoint[] Line(float x, int lanes, float spacer)
    {
        var points = new RoadPoint[21];
        for (int i = 0; i < points.Length; i++) points[i] = new RoadPoint(new Vector3(x, 0f, -100f + 10f * i), lanes);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            points[i].RoadLinks = [.. points[i].RoadLinks, new RoadLink(points[i + 1], spacer)];
            points[i + 1].RoadLinks = [.. points[i + 1].RoadLinks, new RoadLink(points[i], spacer)];
        }
        return points;
    }

    protected static SpawnVehicleList List(string driver, params string[] cars)
    {
        var list = new SpawnVehicleList { m_AutoPilotPrefab = Templates.Get(driver) };
        foreach (var car in cars) list.m_VehicleList.Add(Templates.Get(car));
        return list;
    }

    /// <summary>One district of the given NPC templates covering the whole grid.</summary>
    protected void Pedestrians(params (string Npc, float Weight)[] mix)
    {
        var root = new GameObject("Markers");
        var marker = new GameObject("Marker").AddComponent<CivilianWeightObject>();
        marker.Transform.SetParent(root.Transform, false);
        marker.Transform.Position = new Vector3(SidewalkX, 0f, 0f);
        foreach (var (npc, weight) in mix) marker.Distribution.Chances.Add(new PrefabDistribution.Chance(Templates.Get(npc), weight));
        Traffic.CiviliansWeightPoints = root;
    }

    /// <summary>Jeeps as transformer cars, coming at most every <paramref name="cooldown"/> seconds; room for ten cars.</summary>
    protected void Robots(float cooldown)
    {
        Traffic.MaxCountVehicles = 10;
        Traffic.TransformerSpawnCooldown = cooldown;
        Traffic.TransformerVehiclesPrefab = [Templates.Get(CarModels.Jeep.Name)];
        Traffic.TransformerAutopilotPrefab = Templates.Get(AutopilotTemplate.TransformerName);
    }

    protected void Wake()
    {
        Traffic.GameObject.SetActive(true);
        Host.Frame(0.02f);
    }

    protected void SetPolice(float value) => Factions.ChangePlayerRelations(Faction.Police, value - Police);

    protected string TemplateOf(Component c) => Pool.PrefabOf(c)!.Name;

    /// <summary>Steps physics for <paramref name="seconds"/> in 0.02 s frames.</summary>
    protected void Run(float seconds) => Host.Seconds(seconds, 0.02f);

    /// <summary>The spawned cars with a driver component of type <typeparamref name="T"/>.</summary>
    protected List<DrivableVehicle> CarsWith<T>() where T : Component
        => Traffic.spawnedVehicle.Where(v => v.GetComponentInChildren<T>() != null).ToList();
}
