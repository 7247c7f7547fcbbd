using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Scenes;
using Game.Scenes.City;

namespace Game.Tests.Scenes;

public class CityBuilderTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StreetFurnitureEndsAtTheDetailDistance_InSmallSectors_WhileTheCityItselfDrawsToTheHorizon()
    {
        var world = CityBuilder.Build(GameScene.Plan);

        var sources = world.Static.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        string[] detail = ["TrafficLight", "Lights", "Tree", "Obstacle Low", "Obstacle Medium"];
        foreach (var r in sources)
        {
            float expected = detail.Contains(r.GameObject.Name) ? CityBuilder.DetailDrawDistance : 0f;
            Assert.True(expected == r.DrawDistance, $"{r.GameObject.Name} draws to {r.DrawDistance} m");
        }
        Assert.All(detail, name => Assert.Contains(sources, r => r.GameObject.Name == name));

        // Detail merges in sectors of their own: each covers one, plus what its small pieces reach over the edge.
        var merged = world.Batches.Select(b => b.GetComponent<MeshRenderer>()!).ToList();
        Assert.Contains(merged, r => r.DrawDistance == 0f);
        var details = merged.Where(r => r.DrawDistance > 0f).ToList();
        Assert.NotEmpty(details);
        foreach (var r in details)
        {
            var size = r.Filter!.SharedMesh!.Bounds.Size;
            Assert.True(size.X <= CityBuilder.DetailSectorSize + 10f && size.Z <= CityBuilder.DetailSectorSize + 10f, $"{r.GameObject.Name} spans {size}");
        }
    }
}
