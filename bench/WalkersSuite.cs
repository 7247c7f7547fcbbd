using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Pedestrians;
using Game.Traffic;

namespace Bench;

/// <summary>
/// Forty pedestrians walking the headless city's sidewalk lanes round the hero, a few of them on each ride: their
/// share of a physics step over the bare city, and what a step allocates while they walk.
/// </summary>
public static class WalkersSuite
{
    const float Step = 0.02f;
    const int Pedestrians = 40;
    const int RidersPerRide = 2;
    const float Reach = 60f;

    public static void Run(Report report)
    {
        using var host = NpcSuite.StartCity();
        // Only these walkers: the city's own traffic would fill in round them while the step is measured.
        var traffic = TrafficManager.Instance;
        traffic.ChangeTrafficDensity(0f);
        var pool = PoolManager.Instance;
        NpcSuite.WarmUp(host, pool);
        double bare = NpcSuite.MedianStep(host, out _);

        // Round the sidewalk nearest the hero, who may start in a park or on a roof.
        var at = traffic.FindClosestPedestrianPointFullSearch(PlayerManager.Instance!.Player!.Transform.Position)!.Point;
        var kinds = new List<string>();
        foreach (var ride in PedestrianRides.Rides)
            for (int i = 0; i < RidersPerRide; i++) kinds.Add(ride.Rider);
        while (kinds.Count < Pedestrians) kinds.Add("NpcCivilian");
        var walkers = new List<BaseNPC>();
        int placed = 0;
        foreach (var point in traffic.listPointsSidewalk!)
        {
            if (point.RoadLinks.Length == 0 || Vector3.Distance(point.Point, at) > Reach) continue;
            var to = point.RoadLinks[0].Link!;
            // One on each line of the sidewalk.
            for (int line = 1; line <= point.LineCount && placed < Pedestrians; line++)
            {
                traffic.CalcTargetSidewalkPoint(point, to, line, out var start, out _);
                var npc = pool.GetFromPool(Templates.Get(kinds[placed++]), start, Quaternion.Identity).GetComponent<BaseNPC>()!;
                npc.QuietControllerType = BaseNPC.NPCControllerType.Pedestrian;
                npc.ChangeController(BaseNPC.NPCControllerType.Pedestrian, out var controller);
                ((PedestrianHumanoidController)controller!).InitPedestrianPath(point, to, line);
                walkers.Add(npc);
            }
        }
        NpcSuite.WarmUp(host, pool);
        // The first walks still meet new contacts and fill the physics' pair pools; measure what follows.
        NpcSuite.MedianStep(host, out _);
        double stepMs = NpcSuite.MedianStep(host, out double alloc);
        // Those still out walking at the end: one the sector check took back would flatter the figure.
        int walking = 0;
        foreach (var npc in walkers)
            if (pool.IsInUse(npc.GameObject) && npc.CurrentControllerType == BaseNPC.NPCControllerType.Pedestrian) walking++;
        report.Figure("pedestrians", walking, "");
        report.Figure("step_ms", stepMs - bare, "ms");
        report.Figure("step_alloc_bytes", alloc, "B");
    }
}
