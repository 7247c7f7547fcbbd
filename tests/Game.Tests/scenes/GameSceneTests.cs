/*
 * Loads the whole city headlessly and compares the built world with the plan it came from: places,
 * ground heights, props, sectors and lane graphs. A second test moves the hero far away and back
 * to see props switch off and on with the sectors. Both end the intro by hand and then run a few
 * frames, because the active sectors follow the camera and would otherwise be measured from the
 * intro's flight. Expected values come from the plan, so a changed layout needs no new numbers
 * here.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Navigation;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.City;
using Game.Traffic;

namespace Game.Tests.Scenes;

public class GameSceneTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Drops a ray from height 500 down to -500 and reports the layer and height of the first solid
    /// thing. Triggers are ignored, so a water surface does not count. A miss gives -1 and NaN,
    /// which match no expected layer or height.
    /// </summary>
    static int LayerHitBelow(float x, float z, out float y)
    {
        bool hit = Physics.Raycast(new Vector3(x, 500f, z), Vectors.Down, out var h, 1000f, Layers.AllLayers, QueryTriggerInteraction.Ignore);
        y = hit ? h.Point.Y : float.NaN;
        return hit ? h.GameObject!.Layer : -1;
    }

    [Fact]
    public void GameScene_BuildsHeadless_WithPlacesCollidersSectorsAndAssets()
    {
        Assert.Equal(GameScene.BuildIndex, _host.Runtime.Scenes.Definition(GameScene.SceneName)!.BuildIndex);
        _host.LoadScene(GameScene.SceneName);
        _host.Frames(3);
        // The intro's camera flies far above; the sectors follow the camera once it is back at the hero.
        Game.Character.PlayerManager.Instance!.CutSceneEnd();
        // These frames give the sectors time to move from the intro's camera to the hero's before
        // props are examined.
        _host.Frames(3);
        var world = GameScene.Current!;
        var plan = world.Plan;

        // Every place of the plan is an object under the city's places, where the plan puts it.
        foreach (var place in plan.Places)
        {
            var t = world.Places.Transform.Find(place.Name);
            // Reported by name, since a bare null would not tell which place was left out.
            Assert.True(t != null, $"place \"{place.Name}\" is missing");
            Assert.True(Vector3.Distance(place.Position, t!.Position) < 0.01f, place.Name);
        }

        // Streets, sidewalks and parks are terrain at their heights, buildings simple static objects up to their roofs.
        var street = plan.RoadAreas.First(a => a.Kind == GroundKind.Street).Rect.Center;
        Assert.Equal(Layers.Terrain, LayerHitBelow(street.X, street.Y, out float streetY));
        Assert.Equal(CityPlan.GroundHeight, streetY, 2);
        var walk = plan.RoadAreas.First(a => a.Kind == GroundKind.Sidewalk).Rect.Center;
        Assert.Equal(Layers.Terrain, LayerHitBelow(walk.X, walk.Y, out float walkY));
        Assert.Equal(CityPlan.SidewalkHeight, walkY, 2);
        var tall = plan.Buildings.OrderByDescending(b => b.Height).First();
        Assert.Equal(Layers.SimpleStaticObject, LayerHitBelow(tall.Footprint.Center.X, tall.Footprint.Center.Y, out float roofY));
        Assert.InRange(roofY, CityPlan.GroundHeight + tall.Height - 0.1f, CityPlan.GroundHeight + tall.Height + 0.1f);
        var water = plan.WaterAreas[0].Rect.Center;
        // Water is a trigger, so the query has to ask for triggers explicitly, unlike the helper
        // above; the mask keeps a bridge or anything else over it from being hit first.
        Assert.True(Physics.Raycast(new Vector3(water.X, 50f, water.Y), Vectors.Down, out var wet, 100f, Layers.Mask(Layers.Water), QueryTriggerInteraction.Collide));
        Assert.True(wet.IsTrigger);
        Assert.Equal(CityPlan.WaterSurfaceHeight, wet.Point.Y, 2);

        // Props are pseudo-dynamic, on the small dynamic layer, and static until hit.
        var props = world.Props.GetComponentsInChildren<PseudoDynamicObject>(includeInactive: true);
        // Traffic lights are left out of the count: they are props in the plan but carry no
        // pseudo-dynamic component.
        Assert.Equal(plan.Props.Count(p => p.Kind != PropKind.TrafficLight), props.Length);
        Assert.All(props, p => Assert.Equal(Layers.SmallDynamic, p.GameObject.Layer));
        // A prop at rest has no rigidbody, so one found here would mean it was already knocked
        // loose while the scene was starting.
        Assert.All(props, p => Assert.Null(p.GetComponent<Rigidbody>()));

        // The sector grid covers the city; props are switched on only in the sectors around the camera.
        var sectors = SectorManager.Instance;
        var b = plan.Bounds;
        // GetSector gives a negative index outside the grid; testing the four extreme corners
        // covers the whole rectangle of the bounds.
        foreach (var corner in new[] { new Vector3(b.MinX, 0, b.MinZ), new Vector3(b.MaxX, 0, b.MinZ), new Vector3(b.MinX, 0, b.MaxZ), new Vector3(b.MaxX, 0, b.MaxZ) })
            Assert.True(sectors.GetSector(corner) >= 0, $"corner {corner} lies outside the sectors");
        foreach (var q in CityQuestPoints.RaceCheckpoints.Concat(CityQuestPoints.StreetPoints))
            Assert.True(sectors.GetSector(new Vector3(q.X, 0f, q.Y)) >= 0, $"quest point {q} lies outside the sectors");
        var heroStart = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        Assert.Contains(sectors.GetSector(heroStart), sectors.GetAllActiveSectors());
        // Works in both directions: a prop is on exactly when its sector is active. The two checks
        // after it make sure both cases occur, as an all-on or all-off city could otherwise
        // satisfy the rule.
        Assert.All(props, p => Assert.Equal(sectors.IsInActiveSector(p.Transform.Position), p.GameObject.ActiveSelf));
        Assert.Contains(props, p => p.GameObject.ActiveSelf);
        Assert.Contains(props, p => !p.GameObject.ActiveSelf);

        // The static geometry draws through the sector batches.
        Assert.NotEmpty(world.Batches);

        // The lane graphs are there for the traffic as JSON text assets.
        var vehicles = Resources.Load<TextAsset>(CityAssets.VehicleMapPath)!;
        var pedestrians = Resources.Load<TextAsset>(CityAssets.PedestrianMapPath)!;
        // Reads the text back with the game's own serializer and compares the number of points,
        // not their contents.
        Assert.Equal(plan.RoadGraph.Length, ZeltoSerializier.JSONDeserialize<RoadPoint[]>(vehicles.Text)!.Length);
        Assert.Equal(plan.SidewalkGraph.Length, ZeltoSerializier.JSONDeserialize<RoadPoint[]>(pedestrians.Text)!.Length);

        Assert.NotNull(NavigationSystem.Of(_host.Runtime).Mesh);
        Assert.NotNull(EngineObject.FindObjectOfType<PoolManager>());
        Assert.NotNull(DayNightManager.Instance);
        Assert.Empty(_host.Warnings);
    }

    [Fact]
    public void WalkingAcrossTheCity_SwitchesPropsOnAheadAndOffBehind()
    {
        _host.LoadScene(GameScene.SceneName);
        _host.Frames(3);
        Game.Character.PlayerManager.Instance!.CutSceneEnd();
        _host.Frames(2);
        var world = GameScene.Current!;
        var hero = GameObject.FindWithTag("Player")!;
        var start = hero.Transform.Position;
        // Inactive props are searched as well, so this is truly the nearest one, and the next line
        // proves that it is on rather than assuming it.
        var near = world.Props.GetComponentsInChildren<PseudoDynamicObject>(includeInactive: true)
            .OrderBy(p => Vector3.Distance(p.Transform.Position, start)).First();
        Assert.True(near.GameObject.ActiveSelf);

        // The hero is moved in one jump of 600 m, far enough to leave the sectors around the
        // start. The 4 s that follow leave time for the camera and the sectors to catch up; the
        // same wait is needed on the way back.
        hero.Transform.Position = start + new Vector3(600f, 0f, 0f);
        _host.Seconds(4f);
        Assert.False(near.GameObject.ActiveSelf);
        hero.Transform.Position = start;
        _host.Seconds(4f);
        Assert.True(near.GameObject.ActiveSelf);
    }
}
