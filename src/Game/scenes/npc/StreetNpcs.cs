using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.City;

namespace Game.Scenes.Npc;

/// <summary>
/// A few NPCs of several factions standing on the sidewalks around the hero's start, each kept by a respawn point
/// (so a killed one comes back once its sector has been away and the delay has passed). They face the start,
/// where the hero first appears. The living city's pedestrians take their place once the streets fill.
/// </summary>
public static class StreetNpcs
{
    public const float SearchRadius = 32f;
    public const float MinDistanceFromStart = 5f;
    /// <summary>Room kept around each spot: from props, obstacles and the other NPCs.</summary>
    public const float Clearance = 2.5f;
    public const float Step = 3f;

    /// <summary>Who stands there, nearest spot first; the second nearest, a pedestrian, stands ahead of the hero's first look.</summary>
    public static readonly string[] Cast = ["NpcPolice", "NpcCivilian", "NpcGang", "NpcCivilian", "NpcMafia", "NpcYakuza", "NpcMilitary"];

    /// <summary>The standing spots on the sidewalks near the start, nearest first.</summary>
    public static List<Vector3> Spots(CityPlan plan, Vector3 start, int count)
    {
        var candidates = new List<Vector3>();
        foreach (var area in plan.RoadAreas)
        {
            if (area.Kind != GroundKind.Sidewalk) continue;
            var r = area.Rect;
            bool alongX = r.Width >= r.Depth;
            float from = alongX ? r.MinX : r.MinZ, to = alongX ? r.MaxX : r.MaxZ;
            for (float s = from + Step / 2f; s < to; s += Step)
            {
                var p = alongX ? new Vector3(s, 0f, r.Center.Y) : new Vector3(r.Center.X, 0f, s);
                float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z));
                if (d < MinDistanceFromStart || d > SearchRadius || Crowded(plan, p)) continue;
                candidates.Add(p with { Y = plan.SurfaceHeightAt(p.X, p.Z) });
            }
        }
        candidates.Sort((a, b) => Flat(a - start).CompareTo(Flat(b - start)));
        var spots = new List<Vector3>();
        foreach (var c in candidates)
        {
            if (spots.Count == count) break;
            bool free = true;
            foreach (var s in spots) free &= Flat(c - s) >= Clearance * Clearance * 4f;
            if (free) spots.Add(c);
        }
        return spots;
    }

    static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;

    static bool Crowded(CityPlan plan, Vector3 p)
    {
        foreach (var prop in plan.Props)
            if (Flat(prop.Position - p) < Clearance * Clearance) return true;
        foreach (var o in plan.Obstacles)
            if (o.Footprint.Contains(p.X, p.Z) || Flat(new Vector3(o.Footprint.Center.X, 0f, o.Footprint.Center.Y) - p) < Clearance * Clearance) return true;
        foreach (var b in plan.Buildings)
            if (b.Footprint.Contains(p.X, p.Z)) return true;
        return false;
    }

    /// <summary>Places one respawn point per spot under <paramref name="parent"/>; the stash wakes and sleeps them by sector.</summary>
    public static List<ObjectRespawner> Place(CityPlan plan, Vector3 start, Transform parent)
    {
        var holder = new GameObject("StreetNpcs");
        holder.Transform.SetParent(parent, false);
        var points = new List<ObjectRespawner>();
        var spots = Spots(plan, start, Cast.Length);
        for (int i = 0; i < spots.Count; i++)
        {
            var go = new GameObject("NpcPoint " + Cast[i], active: false);
            go.Transform.SetParent(holder.Transform, false);
            go.Transform.Position = spots[i];
            var look = Vector3.Normalize(new Vector3(start.X - spots[i].X, 0f, start.Z - spots[i].Z));
            go.Transform.Rotation = Quaternions.LookRotation(look, Vectors.Up);
            var point = go.AddComponent<ObjectRespawner>();
            point.ObjectPrefab = Templates.Get(Cast[i]);
            point.ObjectType = RespawnedObjectType.Entity;
            go.SetActive(true);
            points.Add(point);
        }
        return points;
    }
}
