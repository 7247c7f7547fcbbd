using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.City;

namespace Game.Scenes.Vehicles;

/// <summary>
/// Where the heavy vehicles wait in the city, as respawn points under the props: the tank at the port, the big walker
/// in the middle of the park farthest from the start (an open lawn to stand up and turn on).
/// </summary>
public static class HeavyVehiclesInCity
{
    public static void Place(CityPlan plan, Transform props)
    {
        var holder = new GameObject("HeavyVehicles");
        holder.Transform.SetParent(props, false);
        var port = plan.PlacesOf(PlaceKind.Port).First();
        Point(plan, holder.Transform, "Tank", port.Position, TankTemplates.TankTemplate);
        if (plan.Parks.Count == 0) return;
        // The park farthest from the start: a walker standing up where the first fights happen would be in the way.
        var start = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        int far = 0;
        float farDistance = -1f;
        for (int i = 0; i < plan.Parks.Count; i++)
        {
            float d = Vector2.Distance(plan.Parks[i].Rect.Center, new Vector2(start.X, start.Z));
            if (d > farDistance) { far = i; farDistance = d; }
        }
        var park = plan.Parks[far].Rect.Center;
        Point(plan, holder.Transform, "Bigfoot", new Vector3(park.X, 0f, park.Y), MechTemplates.BigfootTemplate);
    }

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
    }
}
