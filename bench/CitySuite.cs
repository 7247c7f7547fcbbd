using Game.GlobalComponent;
using Game.Scenes.City;
using Game.Traffic;

namespace Bench;

/// <summary>The city plan: generating it, and the road graph through the JSON codec (an asset's load).</summary>
public static class CitySuite
{
    public static void Run(Report report)
    {
        report.Figure("plan_generate_ms", Measure.MedianNs(() => CityPlan.Generate(1), 3, 15) / 1e6, "ms");
        var graph = CityPlan.Generate(1).RoadGraph;
        var text = ZeltoSerializier.JSONSerialize(graph);
        report.Figure("road_graph_write_ms", Measure.MedianNs(() => ZeltoSerializier.JSONSerialize(graph), 3, 15) / 1e6, "ms");
        report.Figure("road_graph_read_ms", Measure.MedianNs(() => ZeltoSerializier.JSONDeserialize<RoadPoint[]>(text), 3, 15) / 1e6, "ms");
    }
}
