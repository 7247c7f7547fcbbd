using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.City;
using Game.Vehicle;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The cars of the city: one parked at each of the plan's parked-car places, a row at the kerb of the street the
/// hero starts on (so the hero can drive from the first minute), and the garage with the hero's own car. The parked
/// cars are respawn points under the props, so the stash wakes and sleeps them with their sector. A parked car stands
/// in the outer lane, so the lane graph keeps one lane each way past every kerb stand (<see cref="KerbStands"/>).
/// </summary>
public static class CityCars
{
    public const int StartStreetCars = 6;
    public const float StartStreetSpacing = 9f;
    /// <summary>The row starts this far ahead of the hero, so the first look down the street shows it.</summary>
    public const float StartStreetOffset = 12f;
    public const float IntersectionClearance = 16f;
    /// <summary>From the road's middle to a parked car's middle: the kerb lane.</summary>
    public static readonly float KerbLine = CityPlan.RoadHalfWidth - 1.4f;
    public const float SpawnLift = 0.05f;
    public static readonly Vector3 GarageSize = new(8f, 4f, 9f);

    /// <summary>The models parked in the street, in turn.</summary>
    public static readonly CarKind[] StreetKinds =
        [CarModels.Sedan, CarModels.Taxi, CarModels.Van, CarModels.SportsCar, CarModels.Jeep, CarModels.PoliceCar, CarModels.Ambulance];

    /// <summary>The hero's own car, kept in the garage.</summary>
    public static CarKind GarageKind => CarModels.SportsCar;

    public static List<ObjectRespawner> Place(CityPlan plan, Transform parent)
    {
        var holder = new GameObject("ParkedCars");
        holder.Transform.SetParent(parent, false);
        var points = new List<ObjectRespawner>();
        int n = 0;
        foreach (var place in plan.PlacesOf(PlaceKind.ParkedCar))
            points.Add(Point(holder.Transform, place.Name, OnRoad(place.Position), FacingAlongRoad(plan, place.Position), StreetKinds[n++ % StreetKinds.Length]));
        foreach (var (position, facing) in StartStreetSpots(plan))
            points.Add(Point(holder.Transform, "StartStreet" + n, position, facing, StreetKinds[n++ % StreetKinds.Length]));
        return points;
    }

    static Vector3 OnRoad(Vector3 p) => new(p.X, CityPlan.GroundHeight + SpawnLift, p.Z);

    static ObjectRespawner Point(Transform parent, string name, Vector3 position, Vector3 facing, CarKind kind)
    {
        var go = new GameObject("CarPoint " + name, active: false);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternions.LookRotation(facing, Vectors.Up);
        var point = go.AddComponent<ObjectRespawner>();
        point.ObjectPrefab = Templates.Get(kind.Name);
        point.ObjectType = RespawnedObjectType.Entity;
        go.SetActive(true);
        return point;
    }

    /// <summary>The road through a point (or nearest to it) and the way traffic drives there on its right side.</summary>
    static Road? NearestRoad(CityPlan plan, Vector3 p, out float across)
    {
        Road? best = null;
        across = 0f;
        float bestDistance = float.MaxValue;
        foreach (var road in plan.Roads)
        {
            var (along, off) = road.Project(p.X, p.Z);
            if (!road.Spans(along)) continue;
            if (MathF.Abs(off) < bestDistance) { bestDistance = MathF.Abs(off); best = road; across = off; }
        }
        return best;
    }

    static Vector3 FacingAlongRoad(CityPlan plan, Vector3 p)
    {
        var road = NearestRoad(plan, p, out float across);
        if (road == null) return Vectors.Forward;
        // Traffic keeps right: on the +across side it drives toward −along.
        float sign = across >= 0f ? -1f : 1f;
        return road.Axis == RoadAxis.NorthSouth ? new Vector3(0f, 0f, sign) : new Vector3(-sign, 0f, 0f);
    }

    /// <summary>
    /// Where vehicles stand at a kerb from the start: the parked-car places, the start street's row and the two-wheelers
    /// behind it. The plan's lane graph is built around them.
    /// </summary>
    public static List<Vector3> KerbStands(CityPlan plan)
    {
        var stands = new List<Vector3>();
        foreach (var place in plan.PlacesOf(PlaceKind.ParkedCar)) stands.Add(OnRoad(place.Position));
        foreach (var (position, _) in StartStreetSpots(plan)) stands.Add(position);
        foreach (var bike in LightVehicles.StartStreetBikes(plan)) stands.Add(bike.Position);
        return stands;
    }

    /// <summary>Kerb-lane spots ahead of the plan's hero start on its road, clear of crossings.</summary>
    public static List<(Vector3 Position, Vector3 Facing)> StartStreetSpots(CityPlan plan)
    {
        var heroStart = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        var spots = new List<(Vector3, Vector3)>();
        var road = NearestRoad(plan, heroStart, out _);
        if (road == null) return spots;
        var look = GameScene.OpenDirection(plan, heroStart);
        var (startAlong, _) = road.Project(heroStart.X, heroStart.Z);
        var axis = road.Axis == RoadAxis.NorthSouth ? new Vector3(0f, 0f, 1f) : new Vector3(1f, 0f, 0f);
        float direction = Vector3.Dot(look, axis) < 0f ? -1f : 1f;
        // Park on the right-hand kerb of the hero's way: facing with the traffic on that side.
        float side = road.Axis == RoadAxis.NorthSouth ? direction : -direction;
        for (float d = StartStreetOffset; spots.Count < StartStreetCars && d < StartStreetOffset + 20f * StartStreetSpacing; d += StartStreetSpacing)
        {
            float along = startAlong + direction * d;
            if (!road.Spans(along)) break;
            var at2 = road.PointAt(along);
            if (NearIntersection(plan, at2)) continue;
            var across = side * KerbLine;
            var position = road.Axis == RoadAxis.NorthSouth ? new Vector3(road.Line + across, 0f, along) : new Vector3(along, 0f, road.Line + across);
            if (OnBridge(plan, position)) continue;
            spots.Add((OnRoad(position), axis * direction));
        }
        return spots;
    }

    static bool NearIntersection(CityPlan plan, Vector2 p)
    {
        foreach (var i in plan.Intersections)
            if (Vector2.Distance(i.Position, p) < IntersectionClearance) return true;
        return false;
    }

    static bool OnBridge(CityPlan plan, Vector3 p)
    {
        foreach (var b in plan.Bridges)
            if (b.Deck.Grow(2f).Contains(p.X, p.Z)) return true;
        return false;
    }

    /// <summary>The garage: its trigger over the garage place, the respawner of the hero's car and the manager.</summary>
    public static GarageManager PlaceGarage(CityPlan plan, Transform heroTransform)
    {
        var place = plan.PlacesOf(PlaceKind.Garage).First();
        var facing = GameScene.OpenDirection(plan, place.Position);
        var rotation = Quaternions.LookRotation(facing, Vectors.Up);
        var at = OnRoad(place.Position);

        var root = new GameObject("Garage", active: false);
        var sensorGo = new GameObject("GarageSensor") { Layer = Layers.Trigger };
        sensorGo.Transform.SetParent(root.Transform, false);
        sensorGo.Transform.SetPositionAndRotation(at + new Vector3(0f, GarageSize.Y * 0.5f, 0f), rotation);
        var trigger = sensorGo.AddComponent<BoxCollider>();
        trigger.Size = GarageSize;
        trigger.IsTrigger = true;
        var body = sensorGo.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var sensor = sensorGo.AddComponent<GarageSensor>();

        var spawnGo = new GameObject("GarageRespawner");
        spawnGo.Transform.SetParent(root.Transform, false);
        spawnGo.Transform.SetPositionAndRotation(at, rotation);
        var respawner = spawnGo.AddComponent<ControlableObjectRespawner>();
        respawner.ObjectPrefab = Templates.Get(GarageKind.Name);
        respawner.ObjectType = RespawnedObjectType.Entity;
        respawner.RespawnTime = 10f;
        // The spawn anchor wanders to the hero for a new choice and comes back to this fixed point.
        var home = new GameObject("GaragePoint").Transform;
        home.SetParent(root.Transform, false);
        home.SetPositionAndRotation(at, rotation);
        var near = spawnGo.AddComponent<CarSpawnNearPlayer>();
        near.playerPos = heroTransform.GameObject;
        near.garageSensor = home;
        near.y_Offset = at.Y;
        sensor.GarageRespawner = respawner;

        var manager = root.AddComponent<GarageManager>();
        manager.MainRespawner = respawner;
        manager.GarageSensor = sensor;
        root.SetActive(true);
        return manager;
    }
}
