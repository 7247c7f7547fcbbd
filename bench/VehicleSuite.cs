using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Game.Cameras;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.City;
using Game.Scenes.Hero;
using Game.Scenes.Vehicles;
using Game.Vehicle;

namespace Bench;

/// <summary>
/// The hero driving a car at about 100 km/h along a street past 30 parked pooled cars: one fixed step of the whole
/// drive headless (the frame holds exactly one step) with what it allocates, what 100 enter and exit cycles create
/// after a warm-up, and the same drive in the city in a 1280×720 window (needs a display: xvfb-run).
/// </summary>
public static partial class VehicleSuite
{
    const int Parked = 30;
    const int Warmup = 500;
    const int Samples = 1000;
    const int Cycles = 100;
    const float Step = 0.02f;
    const float WindowStep = 1f / 60f;
    const float CruiseKmh = 100f;
    const float StreetLength = 6000f;

    public static void Run(Report report)
    {
        Headless(report);
        Kinds(report);
        HeavyKinds(report);
        InWindow(report);
    }

    static void Headless(Report report)
    {
        using var host = new HeadlessHost(rethrow: true);
        var (interactions, hero) = Street(host);

        var pool = PoolManager.Instance;
        for (int i = 0; i < Parked; i++)
        {
            var kind = CityCars.StreetKinds[i % CityCars.StreetKinds.Length];
            pool.GetFromPool(Templates.Get(kind.Name), new Vector3(6f, 0.05f, 20f + i * 12f), Quaternion.Identity);
        }
        var car = pool.GetFromPool(Templates.Get(CarModels.Sedan.Name), new Vector3(0f, 0.05f, 0f), Quaternion.Identity).GetComponent<DrivableCar>()!;
        host.Frames(5, Step);
        var player = hero.GetComponent<Game.Character.Player>()!;
        SeatAndDrive(interactions, player, car);

        // Up to speed, then every measured frame holds the cruise; the parked row passes by on the right. The pool
        // refills its templates in the background (a copy every 0.6 s): the measure starts once it has finished.
        for (int i = 0; i < Warmup || pool.FillRequests.Count > 0; i++) { Cruise(car); host.Frame(Step); }
        if (car.Speed() < CruiseKmh * 0.9f) throw new InvalidOperationException($"the car reached only {car.Speed():0} km/h at {car.Transform.Position}");
        var times = new double[Samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Samples; i++)
        {
            Cruise(car);
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        report.Figure("step_ms", times[Samples / 2], "ms");
        report.Figure("step_alloc_bytes", (double)alloc / Samples, "B");
        report.Figure("drive_kmh", car.Speed(), "km/h");

        // Enter and exit: the controller, its part and the markers come and go through the pool.
        Engine.Input.SetAxis(CarController.ThrottleAxeName, 0f);
        car.MainRigidbody!.Velocity = Vector3.Zero;
        for (int i = 0; i < 3 || pool.FillRequests.Count > 0; i++) Cycle(host, interactions, player, car);
        int objects = EngineObject.FindObjectsOfType<Component>(true).Count;
        int copies = pool.TotalItemsCount;
        for (int i = 0; i < Cycles; i++) Cycle(host, interactions, player, car);
        report.Figure("cycle_new_components", EngineObject.FindObjectsOfType<Component>(true).Count - objects, "");
        report.Figure("cycle_new_pool_copies", pool.TotalItemsCount - copies, "");
    }

    /// <summary>The long terrain street with the hero, the pool and the controls, stepped once.</summary>
    static (PlayerInteractionsManager Interactions, GameObject Hero) Street(HeadlessHost host)
    {
        host.Runtime.Install(BuiltInScenes.Catalogue);
        new GameObject("Factions").AddComponent<FactionsManager>();
        new GameObject("Pool").AddComponent<PoolManager>();
        var street = new GameObject("Street", active: false) { Layer = Layers.Terrain };
        street.Transform.Position = new Vector3(0f, -0.5f, StreetLength / 2f - 50f);
        street.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, StreetLength);
        street.SetActive(true);
        Game.Scenes.Hud.ControlsHud.Build(out _);
        var interactions = new GameObject("PlayerInteractionsManager").AddComponent<PlayerInteractionsManager>();
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        var hero = HeroTemplate.Spawn(new Vector3(-8f, 0f, 0f));
        new GameObject("PlayerManager").AddComponent<PlayerManager>();
        host.Frame(Step);
        return (interactions, hero);
    }

    static void SeatAndDrive(PlayerInteractionsManager interactions, Game.Character.Player player, DrivableVehicle car)
    {
        interactions.LastDrivableVehicle = car;
        interactions.inVehicle = true;
        player.Transform.SetParent(car.Transform, false);
        player.Transform.LocalPosition = car.VehiclePoints.DriverPosition!.LocalPosition;
        if (player.rigidbody != null) player.rigidbody.IsKinematic = true;
        foreach (var c in player.GetComponentsInChildren<Collider>()) c.Enabled = false;
        car.Drive(player);
    }

    static void Cycle(HeadlessHost host, PlayerInteractionsManager interactions, Game.Character.Player player, DrivableVehicle car)
    {
        SeatAndDrive(interactions, player, car);
        host.Frames(10, Step);
        car.GetOut();
        // The door takes 3 s before the controller goes back.
        host.Frames(160, Step);
    }

    /// <summary>Full throttle to the cruise speed and a steer back to the lane.</summary>
    static void Cruise(DrivableVehicle car)
    {
        var body = car.MainRigidbody!;
        // A gentle lane keeper: at 100 km/h a steer of a few degrees moves the car a metre a second sideways.
        float lateral = body.Position.X * 0.04f + body.Velocity.X * 0.12f;
        Engine.Input.SetAxis(CarController.ThrottleAxeName, car.Speed() < CruiseKmh ? 1f : 0.2f);
        Engine.Input.SetAxis(CarController.SteerAxeName, System.Math.Clamp(-lateral, -1f, 1f));
    }

    static void InWindow(Report report)
    {
        using var host = new DesktopHost(new DesktopOptions { Uncapped = true, Title = "HeroCity bench" });
        host.Open();
        host.Runtime.Install(BuiltInScenes.Catalogue);
        host.Runtime.Scenes.Load(GameScene.SceneName);
        host.RunFrames(1);
        var drive = new GameObject("Drive").AddComponent<CityDrive>();
        // Every frame, warm-up and timed, moves the world a sixtieth of a second: the car drives through the timed
        // frames and every run sees the same street.
        host.RunFrames(240, WindowStep);
        if (drive.Car == null) throw new InvalidOperationException("no street to drive along");
        report.Figure("drive_frame_ms", CitySuite.MedianFrameSeconds(host, Samples / 2, WindowStep) * 1000.0, "ms");
        report.Figure("drive_window_kmh", drive.Car.Speed(), "km/h");

        // The same street with the car braked to a stop: what the drive adds over standing in the city.
        drive.Stop = true;
        host.RunFrames(240, WindowStep);
        report.Figure("stopped_frame_ms", CitySuite.MedianFrameSeconds(host, Samples / 2, WindowStep) * 1000.0, "ms");
    }

    /// <summary>
    /// Ends the intro, seats the hero in a sedan at the start of the city's longest straight road with 30 parked cars
    /// along its kerb, and holds the throttle and the lane.
    /// </summary>
    sealed class CityDrive : Behaviour
    {
        public DrivableVehicle? Car;
        public bool Stop;
        Road? road;
        float direction = 1f;

        protected override void Start()
        {
            var players = PlayerManager.Instance!;
            players.CutSceneEnd();
            // The drive is the headless one's, at cruise speed among the parked row: no traffic car comes into its
            // lane to hold it behind (the pedestrians still walk).
            if (Game.Traffic.TrafficManager.instance is { } traffic) traffic.MaxCountVehicles = 0;
            var plan = GameScene.Current!.Plan;
            foreach (var r in plan.Roads)
                if (road == null || r.To - r.From > road.To - road.From) road = r;
            var pool = PoolManager.Instance;
            float lane = CityPlan.SpacerWidth + CityPlan.LaneWidth * 0.5f;
            var forward = road!.Axis == RoadAxis.NorthSouth ? new Vector3(0f, 0f, 1f) : new Vector3(1f, 0f, 0f);
            var rotation = Quaternions.LookRotation(forward, Vectors.Up);
            for (int i = 0; i < Parked; i++)
                pool.GetFromPool(Templates.Get(CityCars.StreetKinds[i % CityCars.StreetKinds.Length].Name), At(road.From + 40f + i * 14f, -CityCars.KerbLine), rotation);
            Car = pool.GetFromPool(Templates.Get(CarModels.Sedan.Name), At(road.From + 20f, Across(lane)), rotation).GetComponent<DrivableCar>()!;
            var hero = players.currPlayerInstance!.GetComponent<Game.Character.Player>()!;
            var interactions = PlayerInteractionsManager.Instance ?? new GameObject("PlayerInteractionsManager").AddComponent<PlayerInteractionsManager>();
            SeatAndDrive(interactions, hero, Car);
        }

        // Traffic keeps right: driving toward +along, the right-hand lanes lie toward +x on a north-south road.
        float Across(float offset) => road!.Axis == RoadAxis.NorthSouth ? offset : -offset;

        Vector3 At(float along, float across)
        {
            var p = road!.PointAt(along);
            return road.Axis == RoadAxis.NorthSouth
                ? new Vector3(road.Line + across, CityPlan.GroundHeight + 0.05f, p.Y)
                : new Vector3(p.X, CityPlan.GroundHeight + 0.05f, road.Line + across);
        }

        protected override void FixedUpdate()
        {
            if (Car == null || road == null) return;
            var body = Car.MainRigidbody!;
            float lane = Across(CityPlan.SpacerWidth + CityPlan.LaneWidth * 0.5f);
            float off = road.Axis == RoadAxis.NorthSouth ? body.Position.X - road.Line - lane : -(body.Position.Z - road.Line - lane);
            float drift = road.Axis == RoadAxis.NorthSouth ? body.Velocity.X : -body.Velocity.Z;
            float throttle = Car.Speed() < CruiseKmh ? direction : 0.2f;
            if (Stop) throttle = Car.Speed() > 1f ? -1f : 0f;
            Engine.Input.SetAxis(CarController.ThrottleAxeName, throttle);
            Engine.Input.SetAxis(CarController.SteerAxeName, System.Math.Clamp(-(off * 0.04f + drift * 0.12f), -1f, 1f));
        }
    }
}
