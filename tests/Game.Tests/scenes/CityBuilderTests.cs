/*
 * Builds the city from the game's plan and checks its geometry without rendering it. One test
 * looks at draw distances before and after merging, one samples points to prove that the ground
 * and the other surfaces neither overlap nor leave holes, and one checks when round props switch
 * to their coarse mesh. The last two build with batching off, so they can inspect the separate
 * objects.
 */
using System.Numerics;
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
            // A DrawDistance of 0 means no limit, which is what anything outside the detail list
            // must have.
            float expected = detail.Contains(r.GameObject.Name) ? CityBuilder.DetailDrawDistance : 0f;
            Assert.True(expected == r.DrawDistance, $"{r.GameObject.Name} draws to {r.DrawDistance} m");
        }
        // The loop above passes silently over a detail name that no renderer carries, so each name
        // must be shown to exist.
        Assert.All(detail, name => Assert.Contains(sources, r => r.GameObject.Name == name));

        // Detail merges in sectors of their own: each covers one, plus what its small pieces reach over the edge.
        var merged = world.Batches.Select(b => b.GetComponent<MeshRenderer>()!).ToList();
        Assert.Contains(merged, r => r.DrawDistance == 0f);
        var details = merged.Where(r => r.DrawDistance > 0f).ToList();
        Assert.NotEmpty(details);
        foreach (var r in details)
        {
            var size = r.Filter!.SharedMesh!.Bounds.Size;
            // The 10 m of slack is for pieces that belong to a sector but stick out over its edge.
            Assert.True(size.X <= CityBuilder.DetailSectorSize + 10f && size.Z <= CityBuilder.DetailSectorSize + 10f, $"{r.GameObject.Name} spans {size}");
        }
    }

    [Fact]
    public void EveryPointOfTheCityHasOneDrawnTop_TheGroundOnlyWhereNothingElseLies()
    {
        var world = CityBuilder.Build(GameScene.Plan, batch: false);
        var plan = world.Plan;
        // The ground's drawn tops in world space, as rectangles.
        var tops = new List<RectXZ>();
        foreach (var ground in world.Static.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (ground.GameObject.Name != "Ground") continue;
            var mesh = ground.SharedMesh!;
            var toWorld = ground.Transform.LocalToWorldMatrix;
            // Six indices make one rectangular face from two triangles. Corners 0 and 2 of the
            // first triangle are taken as opposite, which is enough to rebuild the rectangle.
            for (int t = 0; t < mesh.Triangles.Length; t += 6)
            {
                // Sides and undersides are skipped; just faces whose normal points up can be seen
                // as ground.
                if (mesh.Normals[mesh.Triangles[t]].Y <= 0f) continue;
                var a = Vector3.Transform(mesh.Vertices[mesh.Triangles[t]], toWorld);
                var c = Vector3.Transform(mesh.Vertices[mesh.Triangles[t + 2]], toWorld);
                // The corners may come in either order after the transform, so Min and Max put
                // them right.
                tops.Add(new RectXZ(MathF.Min(a.X, c.X), MathF.Min(a.Z, c.Z), MathF.Max(a.X, c.X), MathF.Max(a.Z, c.Z)));
            }
        }
        Assert.NotEmpty(tops);

        var b = plan.Bounds;
        int open = 0;
        // A grid that never lands on the whole-metre edges of the plan.
        for (float x = b.MinX + 0.37f; x < b.MaxX; x += 7.3f)
            for (float z = b.MinZ + 0.61f; z < b.MaxZ; z += 7.3f)
            {
                if (plan.Water.Any(w => w.Rect.Contains(x, z))) continue;
                int ground = tops.Count(r => r.Contains(x, z));
                int others = plan.RoadAreas.Count(a => a.Rect.Contains(x, z)) + plan.Parks.Count(p => p.Rect.Contains(x, z));
                // A sum of 0 is a hole in the city and 2 or more means surfaces drawn over each
                // other. Water was skipped above, as it counts as neither.
                Assert.True(ground + others == 1, $"({x}, {z}): {ground} ground tops, {others} other surfaces");
                open += ground;
            }
        // Guards against a pass in which the roads and parks alone covered the sampled points and
        // no ground was tested.
        Assert.True(open > 0);
    }

    [Fact]
    public void PropsRoundParts_TurnCoarseOnlyWhereTheyAreAFewPixelsAcross()
    {
        var world = CityBuilder.Build(GameScene.Plan, batch: false);
        float widest = 0f;
        int round = 0;
        foreach (var filter in world.Props.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            var mesh = filter.SharedMesh!;
            // Meshes with no coarse version are not round parts and are left out of the count.
            if (mesh.Lod == null) continue;
            round++;
            // Shadows use the coarse mesh at any distance, so it has to be the very same object
            // and not a second copy.
            Assert.Same(mesh.Lod, mesh.ShadowMesh);
            Assert.True(mesh.Lod.Triangles.Length < mesh.Triangles.Length * 0.6f);
            // The same outline to the size of the unit mesh: as tall, and as wide to within the corners it lost.
            Assert.Equal(mesh.Bounds.Size.Y, mesh.Lod.Bounds.Size.Y, 4);
            Assert.InRange(mesh.Lod.Bounds.Size.X, mesh.Bounds.Size.X * 0.92f, mesh.Bounds.Size.X + 1e-4f);
            // The unit mesh's width times the world scale gives the real width in metres; the
            // widest part is the one whose switch would show most.
            widest = MathF.Max(widest, filter.Transform.LossyScale.X * mesh.Bounds.Size.X);
        }
        Assert.True(round > 0);
        // The widest round part (a hydrant) is about ten pixels across where it switches, on a 720-pixel view through 60°.
        float pixels = widest * 720f / (2f * CityBuilder.PropCoarseBeyond * MathF.Tan(MathF.PI / 6f));
        // Half of 60° is π/6 with a tangent of 0.577, so the size is about 624 × width / distance.
        // Ten pixels thus means a switch at some 62 times the part's width. Raising
        // PropCoarseBeyond lowers the result, and wider props raise it.
        Assert.InRange(pixels, 6f, 12f);
    }
}
