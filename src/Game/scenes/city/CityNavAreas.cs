using System.Numerics;

namespace Game.Scenes.City;

/// <summary>
/// The walkable ground handed to the navigation-mesh builder: convex polygons, one area name each. Streets,
/// crossings, sidewalks and parks are their own areas so agents can weigh them; open water is "Water".
/// Buildings, obstacles and springboards are left for the builder to cut out as obstacles.
/// </summary>
public static class CityNavAreas
{
    public const string Street = "Street";
    public const string Crossing = "Crossing";
    public const string Sidewalk = "Sidewalk";
    public const string Park = "Park";
    public const string Water = "Water";

    public static void Collect(CityPlan plan, List<NavAreaPolygon> into)
    {
        foreach (var a in plan.RoadAreas)
        {
            var (name, height) = a.Kind switch
            {
                GroundKind.Street => (Street, CityPlan.GroundHeight),
                GroundKind.Crossing => (Crossing, CityPlan.GroundHeight),
                _ => (Sidewalk, CityPlan.SidewalkHeight),
            };
            into.Add(Quad(name, a.Rect, height));
        }
        foreach (var p in plan.Parks) into.Add(Quad(Park, p.Rect, CityPlan.SidewalkHeight));
        foreach (var w in plan.WaterAreas) into.Add(Quad(Water, w.Rect, CityPlan.WaterSurfaceHeight));
    }

    static NavAreaPolygon Quad(string area, RectXZ r, float y) => new(area,
    [
        new Vector3(r.MinX, y, r.MinZ), new Vector3(r.MaxX, y, r.MinZ), new Vector3(r.MaxX, y, r.MaxZ), new Vector3(r.MinX, y, r.MaxZ),
    ]);
}
