using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Traffic;

/// <summary>
/// The 0.5 s tick: at most one car and one pedestrian at free lane spots near the camera in the active sectors,
/// police while the hero is wanted, and the before-return events that count everything back out.
/// </summary>
public partial class TrafficManager
{
    /// <summary>Only lane points nearer the camera than this are offered.</summary>
    public const float SpawnRadius = 45f;
    /// <summary>A pedestrian's spot is free with nothing of the occupying layers this close.</summary>
    public const float PedestrianClearance = 2f;
    /// <summary>The clearance of a car template without a per-model part (the part's own default length).</summary>
    public const float DefaultCarLength = 3f;
    /// <summary>Police come while the police relation is at this value or lower.</summary>
    public const float CopsRelationThreshold = -2f;

    /// <summary>Tries to spawn something at a point: 1 on success, else 0.</summary>
    public delegate int SpawnAtPoint(RoadPoint point);

    [NonSerialized] SpawnAtPoint? spawnVehicle, spawnPedestrian;
    [NonSerialized]
    PoolEventProcessor.PoolEvent? vehicleReturned, trafficDriverReturned, copAutopilotReturned,
        transformerAutopilotReturned, dummyDriverReturned, pedestrianReturned, unlistNpc;

    // One delegate each for the manager's life: a spawn allocates no closures.
    void CreateReturnEvents()
    {
        spawnVehicle = SpawnVehicleAtPoint;
        spawnPedestrian = SpawnPedestrtianAtPoint;
        vehicleReturned = OnVehicleReturned;
        trafficDriverReturned = go => go.GetComponent<TrafficDriver>()?.DeInit();
        copAutopilotReturned = OnCopAutopilotReturned;
        transformerAutopilotReturned = OnTransformerAutopilotReturned;
        dummyDriverReturned = go => go.GetComponent<DummyDriver>()?.DeInitDriver();
        pedestrianReturned = OnPedestrianReturned;
        unlistNpc = go => { if (go.GetComponent<BaseNPC>() is { } npc) spawnedNpcs.Remove(npc); };
    }

    // Set by a tick's car half: its pedestrian half runs at the next physics step, so no one step pays for both takes.
    [NonSerialized] bool pedestrianHalfDue;

    /// <summary>One whole spawning tick at once: a car, then a pedestrian.</summary>
    public void SlowUpdate()
    {
        SlowUpdateVehicles();
        SlowUpdatePedestrians();
    }

    // The 0.5 s tick as the physics steps run it: the car now, the pedestrian at the next step.
    void SlowUpdateSpread()
    {
        SlowUpdateVehicles();
        pedestrianHalfDue = true;
    }

    /// <summary>A tick's first half: the car.</summary>
    internal void SlowUpdateVehicles()
    {
        if (MaxCountVehicles - currentVehicleCount > 0) currentVehicleCount += SpawnTraffic(1, sectorToRoadPoints, spawnVehicle!);
    }

    /// <summary>A tick's second half: the pedestrian, then the transformers' pace.</summary>
    internal void SlowUpdatePedestrians()
    {
        currentPedestrianCount = Math.Max(0, currentPedestrianCount);
        if (MaxCountPedestrians - currentPedestrianCount > 0) currentPedestrianCount += SpawnTraffic(1, sectorToSidewalkPoints, spawnPedestrian!);
        UpdateTransformerSpawnRate();
    }

    /// <summary>
    /// Offers the points of the active sectors that lie closer than 45 m to the camera to <paramref name="spawnAtPoint"/>,
    /// from a random sector and a random point on, until <paramref name="countToSpawn"/> succeeded.
    /// </summary>
    public int SpawnTraffic(int countToSpawn, Dictionary<int, List<RoadPoint>> sectorToPoints, SpawnAtPoint spawnAtPoint)
    {
        if (countToSpawn <= 0) return 0;
        var sectors = SectorManager.InstanceOrNull;
        if (sectors == null) return 0;
        currentActiveSectors.Clear();
        sectors.GetAllActiveSectorsNonAlloc(currentActiveSectors);
        // The viewer's sector comes last and is usually among the others too: each sector is visited once.
        int sectorCount = currentActiveSectors.Count;
        if (sectorCount > 1 && currentActiveSectors.IndexOf(currentActiveSectors[sectorCount - 1]) < sectorCount - 1)
            currentActiveSectors.RemoveAt(--sectorCount);
        if (sectorCount == 0) return 0;
        var center = sectors.DynamicWorldCenter;
        int sum = 0;
        int firstSector = random.Next(sectorCount);
        for (int s = 0; s < sectorCount; s++)
        {
            if (!sectorToPoints.TryGetValue(currentActiveSectors[(firstSector + s) % sectorCount], out var points) || points.Count == 0) continue;
            int firstPoint = random.Next(points.Count);
            for (int p = 0; p < points.Count; p++)
            {
                var point = points[(firstPoint + p) % points.Count];
                if (Vector3.Distance(point.Point, center) >= SpawnRadius) continue;
                sum += spawnAtPoint(point);
                if (sum >= countToSpawn) return sum;
            }
        }
        return sum;
    }

    /// <summary>
    /// Police may come: the hero is wanted (−2 or lower), the pause after the last cap has passed, fewer police cars
    /// than the stars allow and fewer than three transformers. Sets the star count and the cap either way.
    /// </summary>
    public bool CheckCopsSpawn()
    {
        float v = FactionsManager.InstanceOrNull?.GetPlayerRelationsValue(Faction.Police) ?? 0f;
        int stars = (int)MathF.Truncate(MathF.Abs(v) * 0.5f);
        maxCopsVehicle = CopsPerStar * stars;
        currStarsCount = stars;
        return v <= CopsRelationThreshold
            && Time.Elapsed - lastCopsSpawnTime >= CopsSpawnCooldown
            && currentCopsVehicleCount < maxCopsVehicle
            && currentTransformersCount < 3;
    }

    enum DriverKind { Traffic, Cop, Transformer }

    /// <summary>A car at a free lane of the point: civilian, police or transformer, with its driver. 1 on success.</summary>
    public int SpawnVehicleAtPoint(RoadPoint point)
    {
        if (point.RoadLinks.Length == 0) return 0;
        var to = BestDestinationPoint(point);
        if (to == null) return 0;

        bool cops = CheckCopsSpawn();
        bool window = FastSpawnArea.PlayerInArea
            || (deffTransformerSpawnTime >= 1f && Time.Elapsed - lastTransformerSpawnTime > TransformerSpawnCooldown);
        GameObject? car = null;
        GameObject? driverTemplate = null;
        bool isPolice = false, fromTransformers = false;
        // An empty list draws nothing: the next kind in line takes the spot.
        if (window && currentTransformersCount <= 2 && TransformerVehiclesPrefab.Length > 0)
        {
            car = TransformerVehiclesPrefab[random.Next(TransformerVehiclesPrefab.Length)];
            driverTemplate = TransformerAutopilotPrefab;
            fromTransformers = true;
        }
        else if (cops && m_CopsSpawnList.GetListByStar(currStarsCount) is { } copsList && copsList.m_VehicleList.GetRandomVehicle() is { } copCar)
        {
            car = copCar;
            driverTemplate = copsList.m_AutoPilotPrefab;
            isPolice = true;
        }
        else if (m_CitizenSpawnVehicles != null)
        {
            car = m_CitizenSpawnVehicles.m_VehicleList.GetRandomVehicle();
            driverTemplate = m_CitizenSpawnVehicles.m_AutoPilotPrefab;
        }
        if (car == null || driverTemplate == null) return 0;
        var kind = driverTemplate.GetComponent<TransformerAutopilot>() != null ? DriverKind.Transformer
            : driverTemplate.GetComponent<Autopilot>() != null ? DriverKind.Cop : DriverKind.Traffic;
        var carTemplate = car.GetComponent<DrivableVehicle>();
        if (carTemplate == null) return 0;

        float r = carTemplate.VehicleSpecificPrefab?.MaxLength ?? DefaultCarLength;
        if (!FindFreeLane(point, to, r, sidewalk: false, out int lane, out var startLine, out var endLine)) return 0;

        var pool = PoolManager.Instance;
        var vehicle = pool.GetFromPool<DrivableVehicle>(car, startLine, Quaternion.Identity);
        vehicle.Transform.SetParent(Transform, true);
        vehicle.Transform.Rotation = Quaternion.Identity;
        spawnedVehicle.Add(vehicle);

        var seat = vehicle.VehiclePoints.TrafficDriverPosition ?? vehicle.Transform;
        var driver = pool.GetFromPool(driverTemplate, seat.Position, seat.Rotation);
        switch (kind)
        {
            case DriverKind.Transformer:
                TakeRobotsHealth(vehicle);
                currentTransformersCount++;
                pool.AddBeforeReturnEvent(driver, transformerAutopilotReturned!);
                break;
            case DriverKind.Cop:
                currentCopsVehicleCount++;
                pool.AddBeforeReturnEvent(driver, copAutopilotReturned!);
                break;
            default:
                pool.AddBeforeReturnEvent(driver, trafficDriverReturned!);
                break;
        }
        // One event does the car's three jobs, newest first: its driver component back, its seated driver back, the count.
        pool.AddBeforeReturnEvent(vehicle.GameObject, vehicleReturned!);
        driver.Transform.SetParent(vehicle.Transform, true);
        if (kind != DriverKind.Transformer) SeatDummyDriver(vehicle, car);

        var heading = endLine - startLine;
        if (heading.LengthSquared() > 1e-10f) vehicle.Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(heading), Vectors.Up);

        var body = vehicle.MainRigidbody!;
        switch (kind)
        {
            case DriverKind.Transformer:
                if (vehicle.GetVehicleStatus() is { } status) status.Faction = isPolice ? Faction.Police : Faction.Transformer;
                driver.GetComponent<Autopilot>()!.InitChase(body);
                if (currentTransformersCount > 2 && fromTransformers) lastTransformerSpawnTime = Time.Elapsed;
                break;
            case DriverKind.Cop:
                driver.GetComponent<Autopilot>()!.InitChase(body);
                if (currentCopsVehicleCount >= maxCopsVehicle) lastCopsSpawnTime = Time.Elapsed;
                break;
            default:
                driver.GetComponent<TrafficDriver>()!.Init(body, seat, point, to, lane);
                break;
        }
        return 1;
    }

    /// <summary>A transformer's car is as tough as the robot that steps out of it.</summary>
    static void TakeRobotsHealth(DrivableVehicle vehicle)
    {
        var robot = vehicle.GetComponent<CarTransformer>()?.NPCRobotPrefab?.GetComponentInChildren<HumanoidStatusNPC>(true);
        if (robot == null || vehicle.GetVehicleStatus() is not { } status) return;
        status.Health.Max = robot.Health.Max;
        status.Health.Current = robot.Health.Max;
    }

    void SeatDummyDriver(DrivableVehicle vehicle, GameObject carTemplate)
    {
        var template = VehicleDriversWeight?.GetVehicleDriver(carTemplate);
        if (template == null) return;
        var pool = PoolManager.Instance;
        var dummy = pool.GetFromPool<DummyDriver>(template.GameObject, vehicle.Transform.Position, vehicle.Transform.Rotation);
        pool.AddBeforeReturnEvent(dummy.GameObject, dummyDriverReturned!);
        dummy.Transform.SetParent(vehicle.Transform, true);
        dummy.InitDriver(vehicle);
        if (vehicle.GetVehicleStatus() is { } status && dummy.DriverStatus != null) status.Faction = dummy.DriverStatus.Faction;
    }

    /// <summary>
    /// Lanes tried once each from a random one, wrapping round: the first whose start has nothing of the occupying
    /// layers within <paramref name="clearance"/>.
    /// </summary>
    bool FindFreeLane(RoadPoint point, RoadPoint to, float clearance, bool sidewalk, out int lane, out Vector3 startLine, out Vector3 endLine)
    {
        int lines = point.LineCount;
        startLine = endLine = default;
        lane = 0;
        if (lines < 1) return false;
        lane = 1 + random.Next(lines);
        for (int i = 0; i < lines; i++)
        {
            if (sidewalk) CalcTargetSidewalkPoint(point, to, lane, out startLine, out endLine);
            else CalcTargetPoint(point, to, lane, out startLine, out endLine);
            if (!Physics.CheckSphere(startLine, clearance, CollisionDetectionLayes, QueryTriggerInteraction.Ignore)) return true;
            lane = lane % lines + 1;
        }
        return false;
    }

    /// <summary>A pedestrian of the sector's mix at a free sidewalk lane of the point. 1 on success.</summary>
    public int SpawnPedestrtianAtPoint(RoadPoint point)
    {
        if (point.RoadLinks.Length == 0) return 0;
        var to = BestDestinationPoint(point);
        if (to == null || point.LineCount < 1) return 0;
        // Without a mix for the point's own sector every free lane fails alike.
        int sector = SectorManager.InstanceOrNull?.GetSector(point.Point) ?? -1;
        if (!sectorToPedestrianDestribution.TryGetValue(sector, out var mix)) return 0;
        if (!FindFreeLane(point, to, PedestrianClearance, sidewalk: true, out int lane, out var startLine, out _)) return 0;
        var template = mix.GetRandomPrefab();
        if (template == null) return 0;

        var pool = PoolManager.Instance;
        var go = pool.GetFromPool(template, startLine, Quaternion.Identity);
        if (go.GetComponent<BaseNPC>() is not { } npc)
        {
            pool.ReturnToPool(go);
            return 0;
        }
        spawnedNpcs.Add(npc);
        pool.AddBeforeReturnEvent(go, pedestrianReturned!);
        npc.WaterSensor?.Reset();
        go.Transform.SetParent(Transform, true);
        go.Transform.Rotation = Quaternion.Identity;

        var faction = npc.StatusNpc?.Faction ?? Faction.NoneFaction;
        var hero = PlayerManager.Instance?.PlayerAsTarget;
        if (FactionsManager.InstanceOrNull?.GetPlayerRelations(faction) == Relations.Hostile
            && npc.ChangeController(BaseNPC.NPCControllerType.Smart) is SmartHumanoidController smart)
        {
            smart.AddTarget(hero, false);
            smart.InitBackToDummyLogic();
        }
        else
        {
            var walker = npc.ChangeController(BaseNPC.NPCControllerType.Pedestrian) as PedestrianHumanoidController;
            npc.QuietControllerType = BaseNPC.NPCControllerType.Pedestrian;
            walker?.InitPedestrianPath(point, to, lane);
        }
        return 1;
    }

    // Before-return events

    void OnVehicleReturned(GameObject go)
    {
        var vehicle = go.GetComponent<DrivableVehicle>();
        if (vehicle == null) return;
        if (vehicle.CurrentDriver == null && vehicle.GetVehicleStatus() is { } status) status.Faction = Faction.NoneFaction;
        var pool = PoolManager.Instance;
        var t = vehicle.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<TrafficDriver>() != null || child.GetComponent<Autopilot>() != null) pool.ReturnToPool(child);
        }
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<DummyDriver>() != null) pool.ReturnToPool(child);
        }
        spawnedVehicle.Remove(vehicle);
        currentVehicleCount--;
    }

    void OnCopAutopilotReturned(GameObject go)
    {
        var autopilot = go.GetComponent<Autopilot>();
        if (autopilot == null) return;
        if (!autopilot.DriverWasKilled)
        {
            // A driver out on foot is still counted by the chase until it dies or comes back.
            if (autopilot.DriverExit) autopilot.ChangeDropedCopKillEvent();
            else currentCopsVehicleCount--;
        }
        autopilot.DeInit();
    }

    void OnTransformerAutopilotReturned(GameObject go)
    {
        currentTransformersCount--;
        go.GetComponent<Autopilot>()?.DeInit();
    }

    void OnPedestrianReturned(GameObject go)
    {
        if (go.GetComponent<BaseNPC>() is { } npc) spawnedNpcs.Remove(npc);
        currentPedestrianCount--;
    }
}
