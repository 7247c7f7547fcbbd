using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.City;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The bicycle, the motorcycle and the helicopter in the game: their templates, and where the city keeps them
/// (a bicycle at each park, a bicycle and a motorcycle on the hero's first street, the helicopter on a low flat roof).
/// </summary>
public static class LightVehicles
{
    public const int ParkBicycles = 3;
    public const float HelicopterRoofMaxHeight = 30f;
    public const float HelicopterRoofMinSide = 14f;

    public static void Register(Catalogue.Builder catalogue)
    {
        BikeTemplates.Register(catalogue);
        HelicopterTemplates.Register(catalogue);
    }

    public static void Place(CityPlan plan, Vector3 heroStart, Transform parent)
    {
        var holder = new GameObject("LightVehicles");
        holder.Transform.SetParent(parent, false);
        int n = 0;
        foreach (var park in plan.Parks)
        {
            if (n >= ParkBicycles) break;
            var c = park.Rect.Center;
            Point(holder.Transform, "ParkBicycle" + n++, new Vector3(c.X, CityPlan.GroundHeight + CityCars.SpawnLift, park.Rect.MinZ + 2f), Vectors.Right, BikeTemplates.Bicycle);
        }
        foreach (var bike in StartStreetBikes(plan)) Point(holder.Transform, bike.Name, bike.Position, bike.Facing, bike.Template);
        if (HelicopterRoof(plan, heroStart) is { } roof)
        {
            var c = roof.Footprint.Center;
            Point(holder.Transform, "RoofHelicopter", new Vector3(c.X, CityPlan.GroundHeight + roof.Height + 0.05f, c.Y), Vectors.Forward, HelicopterTemplates.Helicopter);
        }
    }

    /// <summary>The motorcycle and the bicycle on the start street's kerb, behind the row's first car.</summary>
    public static List<(string Name, Vector3 Position, Vector3 Facing, string Template)> StartStreetBikes(CityPlan plan)
    {
        var spots = CityCars.StartStreetSpots(plan);
        if (spots.Count == 0) return [];
        // With room to pull out past the first car: the longest parked model reaches 2.7 m back.
        var (first, facing) = spots[0];
        return
        [
            ("StartMotorcycle", first - facing * 6f, facing, BikeTemplates.Motorcycle),
            ("StartBicycle", first - facing * 8.5f, facing, BikeTemplates.Bicycle),
        ];
    }

    /// <summary>The nearest flat roof low and wide enough to land on.</summary>
    public static Building? HelicopterRoof(CityPlan plan, Vector3 near)
    {
        Building? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in plan.Buildings)
        {
            if (!b.FlatRoof || b.Height > HelicopterRoofMaxHeight || b.Footprint.Width < HelicopterRoofMinSide || b.Footprint.Depth < HelicopterRoofMinSide) continue;
            float d = Vector2.DistanceSquared(b.Footprint.Center, new Vector2(near.X, near.Z));
            if (d < bestDistance) { bestDistance = d; best = b; }
        }
        return best;
    }

    static void Point(Transform parent, string name, Vector3 position, Vector3 facing, string template)
    {
        var go = new GameObject("VehiclePoint " + name, active: false);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternions.LookRotation(facing, Vectors.Up);
        var point = go.AddComponent<ObjectRespawner>();
        point.ObjectPrefab = Templates.Get(template);
        point.ObjectType = RespawnedObjectType.Entity;
        go.SetActive(true);
    }
}
