using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.City;

namespace Game.Scenes.Vehicles;

/// <summary>
/// Where the heavy vehicles wait in the city, as respawn points under the props: the tank at the port, the walkers
/// in the middle of the first parks (open lawns they can stand up and turn on).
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
        var park = plan.Parks[0].Rect.Center;
        var other = plan.Parks[Math.Min(1, plan.Parks.Count - 1)].Rect.Center;
        float apart = plan.Parks.Count > 1 ? 0f : 10f;
        Point(plan, holder.Transform, "Bigfoot", new Vector3(park.X - apart, 0f, park.Y), MechTemplates.BigfootTemplate);
        Point(plan, holder.Transform, "Doraze", new Vector3(other.X + apart, 0f, other.Y), MechTemplates.DorazeTemplate);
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
