using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>One pedestrian mix per sector of the sidewalk graph, from the markers placed in the city.</summary>
public partial class TrafficManager
{
    /// <summary>Rides left lying in the street at a time, per kind, that need no new copy.</summary>
    public const int DroppedRidesPooled = 8;

    /// <summary>The rides a pedestrian's controllers leave behind get their pools now, not at the first fall in the street.</summary>
    static void InitDroppedRides(PoolManager pool, BaseNPC npc)
    {
        foreach (var link in npc.Controllers)
            if (link?.Controller?.dummyPropObject is { } ride) pool.InitPoolingPrefab(ride, DroppedRidesPooled);
    }

    /// <summary>Builds the mixes from the markers under <see cref="CiviliansWeightPoints"/>, in scene order.</summary>
    public void InitDistribution()
        => InitDistribution(CiviliansWeightPoints != null ? CiviliansWeightPoints.GetComponentsInChildren<CivilianWeightObject>(includeInactive: true) : []);

    /// <summary>
    /// Sectors round a marker mix the templates of every marker near them equally; every other sector mixes its
    /// (up to) three nearest markers by inverse distance. A marker whose weights add up to 0 is refused.
    /// </summary>
    public void InitDistribution(IReadOnlyList<CivilianWeightObject> markers)
    {
        sectorToPedestrianDestribution.Clear();
        var sectors = SectorManager.InstanceOrNull;
        if (sectors == null) return;
        var pool = PoolManager.InstanceOrNull;
        var usable = new List<(CivilianWeightObject Marker, int Sector)>(markers.Count);
        foreach (var marker in markers)
        {
            if (!marker.Distribution.IsDrawable)
            {
                Log.Error(LogTag, $"Weight object '{marker.Name}' has weights that sum to 0 and is left out");
                continue;
            }
            int key = sectors.GetSector(marker.Transform.Position);
            usable.Add((marker, key));
            foreach (var chance in marker.Distribution.Chances)
            {
                if (chance.Prefab == null || chance.Prefab.GetComponent<BaseNPC>() == null)
                    Log.Error(LogTag, $"Weight object '{marker.Name}' contains not suitable prefab = {chance.Prefab?.Name}");
                else if (pool != null)
                {
                    pool.InitPoolingPrefab(chance.Prefab, 2);
                    InitDroppedRides(pool, chance.Prefab.GetComponent<BaseNPC>()!);
                }
            }
            foreach (int sector in sectors.GetAroundSectors(key))
            {
                if (!sectorToSidewalkPoints.ContainsKey(sector)) continue;
                sectorToPedestrianDestribution[sector] = sectorToPedestrianDestribution.TryGetValue(sector, out var old)
                    ? PrefabDistribution.AverageDistribution([old, marker.Distribution])
                    : marker.Distribution;
            }
        }
        if (usable.Count == 0) return;

        var distances = new float[usable.Count];
        var sorted = new float[usable.Count];
        foreach (int sector in sectorToSidewalkPoints.Keys)
        {
            // Off the grid nothing is ever active, so it needs no mix.
            if (sector < 0 || sectorToPedestrianDestribution.ContainsKey(sector)) continue;
            for (int i = 0; i < usable.Count; i++) distances[i] = sectors.DistanceInSectors(sector, usable[i].Sector);
            distances.CopyTo(sorted, 0);
            Array.Sort(sorted);
            float limit = usable.Count > 2 ? sorted[2] : float.MaxValue;
            var near = new Dictionary<PrefabDistribution, float>(ReferenceEqualityComparer.Instance);
            for (int i = 0; i < usable.Count; i++)
                if (distances[i] <= limit) near[usable[i].Marker.Distribution] = distances[i];
            var mix = PrefabDistribution.AverageDistanceDistribution(near);
            sectorToPedestrianDestribution[sector] = mix;
            if (DebugShowLines) Log.Info(LogTag, string.Format("Sector #{0}\n{1}", sector, mix.GetStatusForLog()));
        }
    }
}
