using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.City;
using Game.Scenes.Vehicles;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Scenes.Traffic;

/// <summary>
/// The city's traffic manager: both lane graphs of the plan, the civilian cars with their traffic driver, the police
/// by wanted stars (the tank at five), who drives which model, the pedestrians of each district, and the parks
/// where transformers come without a pause.
/// </summary>
public static class CityTraffic
{
    public const string ManagerName = "TrafficManager";
    public const string MarkersName = "CiviliansWeightPoints";
    public const float SideWalkLineSize = 0.6f;
    public const int MaxCountVehicles = 30;
    public const int MaxCountPedestrians = 40;
    /// <summary>0: robot cars come only around the fast-spawn parks, where the window is always open.</summary>
    public const float TransformerSpawnCooldown = 0f;
    /// <summary>A fast-spawn area reaches this high above its park.</summary>
    public const float AreaHeight = 30f;

    /// <summary>What makes a lane spot taken: people, cars, bodies and loose props.</summary>
    public static readonly int OccupyingLayers = Layers.Mask(Layers.Character, Layers.BigDynamic, Layers.SmallDynamic,
        Layers.Ragdoll, Layers.PlayerRagdoll, Layers.Vehicle);

    public static readonly string[] CivilianCars =
        [CarModels.Sedan.Name, CarModels.Taxi.Name, CarModels.Ambulance.Name, CarModels.Van.Name, CarModels.Jeep.Name, CarModels.SportsCar.Name];

    /// <summary>The police car for one to four stars, the tank at five.</summary>
    public static readonly string[] PoliceByStars =
        [CarModels.PoliceCar.Name, CarModels.PoliceCar.Name, CarModels.PoliceCar.Name, CarModels.PoliceCar.Name, PoliceTank.Template];

    /// <summary>Who walks each district, named by the place at its heart: template and weight.</summary>
    public static readonly (string Place, (string Npc, float Weight)[] Mix)[] Districts =
    [
        ("HeroStart", [("NpcCivilian", 72f), ("NpcPolice", 10f), ("NpcMafia", 5f), ("NpcYakuza", 5f), ("NpcCivilianSkateBoard", 4f), ("NpcCivilianSmallBicycle", 4f)]),
        ("Police", [("NpcPolice", 50f), ("NpcCivilian", 50f)]),
        ("Hospital", [("NpcCivilian", 84f), ("NpcPolice", 10f), ("NpcCivilianGyro", 3f), ("NpcCivilianHoverBoard", 3f)]),
        ("Port", [("NpcCivilian", 40f), ("NpcGang", 30f), ("NpcMafia", 30f)]),
        ("PortEast", [("NpcCivilian", 50f), ("NpcYakuza", 30f), ("NpcGang", 20f)]),
        ("MetroEast", [("NpcCivilian", 60f), ("NpcGang", 20f), ("NpcYakuza", 20f)]),
        ("MetroWest", [("NpcCivilian", 62f), ("NpcMilitary", 15f), ("NpcPolice", 15f), ("NpcCivilianSkateBoard", 4f), ("NpcCivilianHoverBoard", 4f)]),
    ];

    /// <summary>The parks where transformers come every second.</summary>
    public static readonly string[] FastSpawnParks = ["Stunt park", "Skate park"];

    public static TrafficManager Place(CityPlan plan)
    {
        var go = new GameObject(ManagerName, active: false);
        var traffic = go.AddComponent<TrafficManager>();
        traffic.SerializedMapForVehicle = Resources.Load<TextAsset>(CityAssets.VehicleMapPath);
        traffic.SerializedMapForPedestrian = Resources.Load<TextAsset>(CityAssets.PedestrianMapPath);
        traffic.RoadLineSize = CityPlan.LaneWidth;
        // Two lanes each way share a sidewalk's middle: walkers keep within it, clear of the corners and of the lamps,
        // hydrants and signs along the kerb.
        traffic.SideWalkLineSize = SideWalkLineSize;
        traffic.AllowTraffic = true;
        traffic.AllowCivilians = true;
        traffic.CollisionDetectionLayes = OccupyingLayers;
        traffic.MaxCountVehicles = MaxCountVehicles;
        traffic.MaxCountPedestrians = MaxCountPedestrians;
        traffic.TransformerSpawnCooldown = TransformerSpawnCooldown;
        traffic.TransformerAutopilotPrefab = Templates.Get(AutopilotTemplate.TransformerName);
        traffic.TransformerVehiclesPrefab = [Templates.Get(Vehicles.RobotCarTemplates.CarTemplate)];
        traffic.m_CitizenSpawnVehicles = List(TrafficDriverTemplate.Name, CivilianCars);
        traffic.m_CopsSpawnList = new CopsSpawnLists
        {
            m_Details = Array.ConvertAll(PoliceByStars, car => List(car == PoliceTank.Template ? AutopilotTemplate.PoliceTankName : AutopilotTemplate.Name, car)),
        };
        traffic.VehicleDriversWeight = Drivers(go);
        traffic.CiviliansWeightPoints = Markers(plan, go.Transform);
        foreach (var park in FastSpawnParks) FastSpawn(plan, park, go.Transform);
        go.SetActive(true);
        return traffic;
    }

    static SpawnVehicleList List(string driver, params string[] cars)
    {
        var list = new SpawnVehicleList { m_AutoPilotPrefab = Templates.Get(driver) };
        foreach (var car in cars) list.m_VehicleList.Add(Templates.Get(car));
        return list;
    }

    /// <summary>Civilians drive the civilian cars; officers the police car and the tank.</summary>
    static VehicleDriversWeight Drivers(GameObject manager)
    {
        var drivers = manager.AddComponent<VehicleDriversWeight>();
        drivers.DefaultDriver = Templates.Get(DriverTemplates.DummyDriverTemplate).GetComponent<DummyDriver>();
        var officer = Templates.Get(DriverTemplates.PoliceDummyDriverTemplate);
        drivers.VehicleDistributions =
        [
            new() { Vehicle = Templates.Get(CarModels.PoliceCar.Name), Distribution = new(new PrefabDistribution.Chance(officer, 100f)) },
            new() { Vehicle = Templates.Get(PoliceTank.Template), Distribution = new(new PrefabDistribution.Chance(officer, 100f)) },
        ];
        return drivers;
    }

    static GameObject Markers(CityPlan plan, Transform parent)
    {
        var root = new GameObject(MarkersName);
        root.Transform.SetParent(parent, false);
        foreach (var (place, mix) in Districts)
        {
            var marker = new GameObject(place);
            marker.Transform.SetParent(root.Transform, false);
            marker.Transform.Position = plan.GetPlace(place).Position;
            var weights = marker.AddComponent<CivilianWeightObject>();
            foreach (var (npc, weight) in mix) weights.Distribution.Chances.Add(new PrefabDistribution.Chance(Templates.Get(npc), weight));
        }
        return root;
    }

    static void FastSpawn(CityPlan plan, string park, Transform parent)
    {
        var rect = plan.Parks.Find(p => p.Name == park)!.Rect;
        var go = new GameObject("FastSpawnArea " + park) { Layer = Layers.Trigger };
        go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(rect.Center.X, CityPlan.GroundHeight + AreaHeight / 2f, rect.Center.Y);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(rect.Width, AreaHeight, rect.Depth);
        go.AddComponent<FastSpawnArea>();
    }
}
