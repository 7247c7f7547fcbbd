using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.City;

namespace Game.Scenes.Vehicles;

/// <summary>
/// Where the heavy vehicles wait in the city, as respawn points under the props: the tank at the port, the big walker
/// in the middle of the park farthest from the start and the spider walker in the next one (open lawns to stand up
/// and turn on). The points are placed after the stash gathered the city's objects, so they join it here: a vehicle
/// in a sleeping sector goes back to the pool, and only its point waking with the sector brings it back.
/// </summary>
public static class HeavyVehiclesInCity
{
    /// <summary>How far the tank stands from the port point, along the way out of it.</summary>
    public const float TankFromPort = 12f;

    public static void Place(CityPlan plan, Transform props)
    {
        var holder = new GameObject("HeavyVehicles");
        holder.Transform.SetParent(props, false);
        var port = plan.PlacesOf(PlaceKind.Port).First();
        // Down the quay from the port point, which is also where the hero may start or wake: not on the tank's deck.
        Point(plan, holder.Transform, "Tank", port.Position + GameScene.OpenDirection(plan, port.Position) * TankFromPort, TankTemplates.TankTemplate);
        if (plan.Parks.Count == 0) return;
        // The two parks farthest from the start: a walker standing up where the first fights happen would be in the way.
        var start = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        var parks = new List<int>();
        for (int i = 0; i < plan.Parks.Count; i++) parks.Add(i);
        parks.Sort((a, b) => Distance(plan, b, start).CompareTo(Distance(plan, a, start)));
        var far = plan.Parks[parks[0]].Rect.Center;
        Point(plan, holder.Transform, "Bigfoot", new Vector3(far.X, 0f, far.Y), MechTemplates.BigfootTemplate);
        if (parks.Count < 2) return;
        var next = plan.Parks[parks[1]].Rect.Center;
        Point(plan, holder.Transform, "Doraze", new Vector3(next.X, 0f, next.Y), MechTemplates.DorazeTemplate);
    }

    static float Distance(CityPlan plan, int park, Vector3 from) => Vector2.Distance(plan.Parks[park].Rect.Center, new Vector2(from.X, from.Z));

    static void Point(CityPlan plan, Transform parent, string name, Vector3 position, string template)
    {
        var facing = GameScene.OpenDirection(plan, position);
        var go = new GameObject("VehiclePoint " + name, active: false);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(position.X, plan.SurfaceHeightAt(position.X, position.Z) + CityCars.SpawnLift, position.Z);
        go.Transform.Rotation = Quaternions.LookRotation(facing, Vectors.Up);
        var point = go.AddComponent<ObjectRespawner>();
        point.ObjectPrefab = Templates.Get(template);
        point.ObjectType = RespawnedObjectType.Entity;
        go.SetActive(true);
        StashManager.Instance?.Manage(go);
    }
}
