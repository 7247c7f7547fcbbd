using System.Numerics;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.City;
using Game.Traffic;

namespace Game.Tests.Scenes;

/// <summary>The city's traffic pedestrians walking the sidewalk lanes the manager hands them.</summary>
public sealed class CityPedestrianTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>How far the body stands to the side of its leg's line, level.</summary>
    static float OffLine(TrafficManager traffic, PedestrianHumanoidController walker, Vector3 at)
    {
        traffic.CalcTargetSidewalkPoint(walker.CurrentFromPoint!, walker.CurrentToPoint!, walker.CurrentLine, out var start, out var end);
        var along = end - start;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f) return Flat(at - end);
        var d = Vector3.Normalize(along);
        var rel = at - start;
        rel.Y = 0f;
        return Flat(rel - d * Vector3.Dot(rel, d));
    }

    [Fact]
    public void ThePedestriansWalkTheirSidewalkLines()
    {
        _host.PlayCity();
        _host.Seconds(12f);
        var traffic = TrafficManager.Instance;
        var plan = GameScene.Plan;
        var walkers = new List<(PedestrianHumanoidController Walker, Vector3 At)>();
        foreach (var npc in traffic.spawnedNpcs)
            if (npc.CurrentController is PedestrianHumanoidController walker) walkers.Add((walker, npc.Transform.Position));
        Assert.True(walkers.Count >= 8, $"{walkers.Count} pedestrians walk");

        _host.Seconds(5f);
        int moved = 0, onLine = 0, still = 0;
        float worst = 0f;
        foreach (var (walker, before) in walkers)
        {
            var npc = walker.CurrentControlledNpc;
            if (npc == null || npc.CurrentController != walker) continue;
            still++;
            var at = npc.Transform.Position;
            var ground = plan.GroundAt(at.X, at.Z);
            // Heading for the far end of a new leg, a walker cuts the corner across the open ground beside it.
            Assert.True(ground is GroundKind.Sidewalk or GroundKind.Crossing or GroundKind.Plaza or GroundKind.Park, $"{npc.Name} at {at} on {ground}");
            if (Flat(at - before) > 3f) moved++;
            float off = OffLine(traffic, walker, at);
            worst = MathF.Max(worst, off);
            if (off < 0.6f) onLine++;
        }
        // A few wait behind one another or turn back; the rest are under way. Leaving a crossing a walker heads
        // straight for the far end of its new line, so it meets that line some metres on; most walk on it.
        Assert.True(moved >= still * 3 / 4, $"{moved} of {still} moved");
        Assert.True(onLine >= still * 2 / 3, $"{onLine} of {still} on their line, the worst {worst} m off");
        Assert.Empty(_host.Warnings);
    }
}
