using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.City;

namespace Game.Scenes.Vehicles;

/// <summary>Where the heavy vehicles wait in the city: the tank at the port, as respawn points under the props.</summary>
public static class HeavyVehiclesInCity
{
    public static void Place(CityPlan plan, Transform props)
    {
        var holder = new GameObject("HeavyVehicles");
        holder.Transform.SetParent(props, false);
        var port = plan.PlacesOf(PlaceKind.Port).First();
        Point(holder.Transform, "Tank", port.Position, GameScene.OpenDirection(plan, port.Position), TankTemplates.TankTemplate);
    }

    static void Point(Transform parent, string name, Vector3 position, Vector3 facing, string template)
    {
        var go = new GameObject("VehiclePoint " + name, active: false);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(position.X, CityPlan.GroundHeight + CityCars.SpawnLift, position.Z);
        go.Transform.Rotation = Quaternions.LookRotation(facing, Vectors.Up);
        var point = go.AddComponent<ObjectRespawner>();
        point.ObjectPrefab = Templates.Get(template);
        point.ObjectType = RespawnedObjectType.Entity;
        go.SetActive(true);
    }
}
