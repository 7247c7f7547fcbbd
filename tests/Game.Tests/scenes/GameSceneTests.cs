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
    readonly HeadlessHost _host = new();

    public GameSceneTests()
    {
        // Other tests put a stand-in under the same name; take it back.
        GameScene.Register();
    }

    public void Dispose() => _host.Dispose();

    static int LayerHitBelow(float x, float z, out float y)
    {
        bool hit = Physics.Raycast(new Vector3(x, 500f, z), Vectors.Down, out var h, 1000f, Layers.AllLayers, QueryTriggerInteraction.Ignore);
        y = hit ? h.Point.Y : float.NaN;
        return hit ? h.GameObject!.Layer : -1;
    }

    [Fact]
    public void GameScene_BuildsHeadless_WithPlacesCollidersSectorsAndAssets()
    {
        Assert.Equal(GameScene.BuildIndex, SceneSystem.Definition(GameScene.SceneName)!.BuildIndex);
        _host.LoadScene(GameScene.SceneName);
        _host.Frames(3);
        // The intro's camera flies far above; the sectors follow the camera once it is back at the hero.
        Game.Character.PlayerManager.Instance!.CutSceneEnd();
        _host.Frames(3);
        var world = GameScene.Current!;
        var plan = world.Plan;

        // Every place of the plan is an object under the city's places, where the plan puts it.
        foreach (var place in plan.Places)
        {
            var t = world.Places.Transform.Find(place.Name);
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
        Assert.True(Physics.Raycast(new Vector3(water.X, 50f, water.Y), Vectors.Down, out var wet, 100f, Layers.Mask(Layers.Water), QueryTriggerInteraction.Collide));
        Assert.True(wet.IsTrigger);
        Assert.Equal(CityPlan.WaterSurfaceHeight, wet.Point.Y, 2);

        // Props are pseudo-dynamic, on the small dynamic layer, and static until hit.
        var props = world.Props.GetComponentsInChildren<PseudoDynamicObject>(includeInactive: true);
        Assert.Equal(plan.Props.Count(p => p.Kind != PropKind.TrafficLight), props.Length);
        Assert.All(props, p => Assert.Equal(Layers.SmallDynamic, p.GameObject.Layer));
        Assert.All(props, p => Assert.Null(p.GetComponent<Rigidbody>()));

        // The sector grid covers the city; props are switched on only in the sectors around the camera.
        var sectors = SectorManager.Instance;
        var b = plan.Bounds;
        foreach (var corner in new[] { new Vector3(b.MinX, 0, b.MinZ), new Vector3(b.MaxX, 0, b.MinZ), new Vector3(b.MinX, 0, b.MaxZ), new Vector3(b.MaxX, 0, b.MaxZ) })
            Assert.True(sectors.GetSector(corner) >= 0, $"corner {corner} lies outside the sectors");
        foreach (var q in CityQuestPoints.RaceCheckpoints.Concat(CityQuestPoints.StreetPoints))
            Assert.True(sectors.GetSector(new Vector3(q.X, 0f, q.Y)) >= 0, $"quest point {q} lies outside the sectors");
        var heroStart = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        Assert.Contains(sectors.GetSector(heroStart), sectors.GetAllActiveSectors());
        Assert.All(props, p => Assert.Equal(sectors.IsInActiveSector(p.Transform.Position), p.GameObject.ActiveSelf));
        Assert.Contains(props, p => p.GameObject.ActiveSelf);
        Assert.Contains(props, p => !p.GameObject.ActiveSelf);

        // The static geometry draws through the sector batches.
        Assert.NotEmpty(world.Batches);

        // The lane graphs are there for the traffic as JSON text assets.
        var vehicles = Resources.Load<TextAsset>(CityAssets.VehicleMapPath)!;
        var pedestrians = Resources.Load<TextAsset>(CityAssets.PedestrianMapPath)!;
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
        var near = world.Props.GetComponentsInChildren<PseudoDynamicObject>(includeInactive: true)
            .OrderBy(p => Vector3.Distance(p.Transform.Position, start)).First();
        Assert.True(near.GameObject.ActiveSelf);

        hero.Transform.Position = start + new Vector3(600f, 0f, 0f);
        _host.Seconds(4f);
        Assert.False(near.GameObject.ActiveSelf);
        hero.Transform.Position = start;
        _host.Seconds(4f);
        Assert.True(near.GameObject.ActiveSelf);
    }
}

public class CityNavigationTests
{
    static readonly Lazy<(CityPlan Plan, NavMeshData Mesh)> City = new(() =>
    {
        var plan = GameScene.Plan;
        return (plan, CityBuilder.BuildNavMesh(plan));
    });

    public static TheoryData<int> Pairs => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void PathsJoinDistantSidewalks(int pair)
    {
        var (plan, mesh) = City.Value;
        var sidewalks = plan.RoadAreas.Where(a => a.Kind == GroundKind.Sidewalk).ToList();
        var random = new Random(100 + pair);
        GroundArea from, to;
        do
        {
            from = sidewalks[random.Next(sidewalks.Count)];
            to = sidewalks[random.Next(sidewalks.Count)];
        } while (Vector2.Distance(from.Rect.Center, to.Rect.Center) < 600f);
        var a = new Vector3(from.Rect.Center.X, CityPlan.SidewalkHeight, from.Rect.Center.Y);
        var b = new Vector3(to.Rect.Center.X, CityPlan.SidewalkHeight, to.Rect.Center.Y);

        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(a, b, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(Vector3.Distance(path.Corners[^1], b) < 0.5f);
        // No shortcut through a block: the path is at least as long as the straight line and not absurdly longer.
        float length = 0f;
        for (int i = 1; i < path.Corners.Length; i++) length += Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
        Assert.InRange(length, Vector3.Distance(a, b) - 0.1f, Vector3.Distance(a, b) * 2.5f);
    }

    [Fact]
    public void TheMeshNamesItsAreas_AndWalkersAvoidTheWater()
    {
        var (plan, mesh) = City.Value;
        foreach (var name in new[] { CityNavAreas.Sidewalk, CityNavAreas.Crossing, CityNavAreas.Street, CityNavAreas.Park, CityNavAreas.Water })
            Assert.True(mesh.GetAreaFromName(name) >= 0, name);
        // Across the channel without the water area: the path has to take a bridge.
        var w = plan.WaterAreas.OrderByDescending(x => x.Rect.Width * x.Rect.Depth).First().Rect;
        bool alongX = w.Width > w.Depth;
        Vector3 Side(float s) => alongX
            ? new Vector3(w.Center.X, CityPlan.SidewalkHeight, s)
            : new Vector3(s, CityPlan.SidewalkHeight, w.Center.Y);
        var path = new NavMeshPath();
        int dry = NavMesh.AllAreas & ~(1 << mesh.GetAreaFromName(CityNavAreas.Water));
        var a = Side(alongX ? w.MinZ - 8f : w.MinX - 8f);
        var b = Side(alongX ? w.MaxZ + 8f : w.MaxX + 8f);
        Assert.True(mesh.SamplePosition(a, out var ha, 10f, dry));
        Assert.True(mesh.SamplePosition(b, out var hb, 10f, dry));
        Assert.True(mesh.CalculatePath(ha.Position, hb.Position, dry, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        foreach (var c in path.Corners)
            Assert.False(w.Contains(c.X, c.Z) && c.Y < CityPlan.GroundHeight, $"corner {c} is in the water");
    }
}

public class GameSceneControlsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Keys _keys = new();

    sealed class Keys : IInputSource
    {
        public readonly HashSet<Key> Held = new();
        public Vector2 Mouse;
        public bool Right;
        public void Poll(InputState state)
        {
            foreach (var k in Held) state.SetKey(k, true);
            state.SetMouseButton(1, Right);
            state.MouseDelta = Mouse;
        }
    }

    public GameSceneControlsTests()
    {
        GameScene.Register();
        Game.Core.DesktopBindings.Install(_host.Runtime, development: true);
        InputSystem.Of(_host.Runtime).Sources.Add(_keys);
        _host.LoadScene(GameScene.SceneName);
        _host.Frames(3);
        Game.Character.PlayerManager.Instance!.CutSceneEnd();
        // The hero lands on its feet at the start point before anything is pressed.
        _host.Seconds(0.5f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Keys_WalkTheHeroAndTheMouseTurnsTheCamera_AsTheWidgetsDo()
    {
        var hero = GameObject.FindWithTag("Player")!;
        var start = hero.Transform.Position;
        _keys.Held.Add(Key.W);
        _host.Seconds(2f);
        _keys.Held.Clear();
        // The hero runs a few metres a second on its animation's root motion.
        Assert.True(Vector3.Distance(start, hero.Transform.Position) > 5f, $"moved {Vector3.Distance(start, hero.Transform.Position):F2} m");

        var rig = Game.Cameras.PlayerCamera.instance!;
        float yaw = rig.Transform.EulerAngles.Y;
        _keys.Right = true;
        _keys.Mouse = new Vector2(30f, 0f);
        _host.Frames(10);
        _keys.Right = false;
        _keys.Mouse = Vector2.Zero;
        _host.Frames(30);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(yaw, rig.Transform.EulerAngles.Y)) > 5f);
    }

    [Fact]
    public void ASprintingJumpAlongTheStreet_LandsOnItsFeet_AndRunsOn()
    {
        var players = Game.Character.PlayerManager.Instance!;
        var hero = players.Player!;
        _keys.Held.Add(Key.W);
        _keys.Held.Add(Key.LeftShift);
        _host.Seconds(1f);
        _keys.Held.Add(Key.Space);
        _host.Frames(2);
        _keys.Held.Remove(Key.Space);
        float apex = 0f, start = hero.Transform.Position.Y;
        for (int i = 0; i < 180; i++)
        {
            _host.Frame();
            apex = MathF.Max(apex, hero.Transform.Position.Y - start);
        }
        Assert.InRange(apex, 2f, 6f);
        // A plain jump lands below the speed that hurts: no damage, no knock-down, the run goes on.
        Assert.Equal(hero.Health.Max, hero.Health.Current);
        Assert.Null(hero.CurrentRagdoll);
        var before = hero.Transform.Position;
        _host.Seconds(0.5f);
        Assert.True(Vector3.Distance(before, hero.Transform.Position) > 1.5f);
        _keys.Held.Clear();
    }

    [Fact]
    public void TheDebugKeySwitchesTheControlPanels()
    {
        var manager = Game.Cameras.ControlsPanelManager.Instance;
        Assert.Equal(Game.Cameras.ControlsType.Character, manager.activePanel!.ControlsType);
        _keys.Held.Add(Key.F3);
        _host.Frame();
        _keys.Held.Clear();
        _host.Frame();
        Assert.Equal(Game.Cameras.ControlsType.Car, manager.activePanel!.ControlsType);
    }
}

public class GameSceneStartTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "herocity-start-" + Guid.NewGuid().ToString("N"));

    public GameSceneStartTests() => GameScene.Register();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheFirstStartPlaysTheIntro_AndLaterStartsSpawnInTheCity()
    {
        Vector3[] spawns;
        using (var host = new HeadlessHost(dataFolder: _folder))
        {
            host.LoadScene(GameScene.SceneName);
            host.Frames(3);
            var players = Game.Character.PlayerManager.Instance!;
            var intro = EngineObject.FindObjectOfType<GameIntro>()!;
            Assert.NotNull(intro);
            var hud = players.CutSceneNotRequiredItems[0];
            Assert.False(hud.ActiveSelf);
            Assert.False(intro.SkipButton!.ActiveSelf);
            var hero = players.currPlayerInstance!;

            // A second in, the hero leaves the stage; the skip button shows a little later. All the way the camera
            // flies clear of the buildings.
            FlyChecked(host, intro, 1.2f);
            Assert.False(hero.ActiveSelf);
            FlyChecked(host, intro, Game.Character.PlayerManager.SkipButtonDelay - 1.2f + 0.2f);
            Assert.True(intro.SkipButton.ActiveSelf);

            // The intro ends by itself: the HUD is back and the hero stands at the first point, facing the street.
            FlyChecked(host, intro, GameIntro.DefaultLength - Game.Character.PlayerManager.SkipButtonDelay - 0.3f);
            host.Seconds(0.3f);
            Assert.False(intro.GameObject.ActiveSelf);
            Assert.False(intro.SkipButton.ActiveSelf);
            Assert.True(hud.ActiveSelf);
            Assert.True(hero.ActiveSelf);
            Assert.Equal(0, players.spawnIndex);
            Assert.Equal(1, Prefs.GetInt(Game.Character.PlayerManager.CutSceneKey, 0));
            spawns = GameScene.SpawnPositions(GameScene.Current!.Plan);
            host.Seconds(1f);
            Assert.True(Vector3.Distance(spawns[0], hero.Transform.Position) < 1f, $"hero at {hero.Transform.Position}");
            Assert.True(players.AnimationController!.MainAnimator!.GetBool("OnGround"));
            Assert.False(players.showTutorial);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Empty(host.Warnings);
        }

        using (var host = new HeadlessHost(dataFolder: _folder))
        {
            host.LoadScene(GameScene.SceneName);
            host.Frames(3);
            var players = Game.Character.PlayerManager.Instance!;
            Assert.False(EngineObject.FindObjectOfType<GameIntro>(includeInactive: true)!.GameObject.ActiveSelf);
            Assert.True(players.CutSceneNotRequiredItems[0].ActiveSelf);
            Assert.InRange(players.spawnIndex, 1, spawns.Length - 1);
            host.Seconds(1f);
            var hero = players.currPlayerInstance!;
            Assert.True(hero.ActiveSelf);
            Assert.True(Vector3.Distance(spawns[players.spawnIndex], hero.Transform.Position) < 1f, $"hero at {hero.Transform.Position}");
            Assert.True(players.AnimationController!.MainAnimator!.GetBool("OnGround"));
        }
    }

    static void FlyChecked(HeadlessHost host, GameIntro intro, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            host.Seconds(0.1f);
            var eye = intro.CameraTransform!.Position;
            Assert.False(Physics.CheckSphere(eye, 2f, Layers.Mask(Layers.SimpleStaticObject), QueryTriggerInteraction.Ignore), $"the intro's camera grazes a building at {eye}");
        }
    }

    [Fact]
    public void TheSkipButtonEndsTheIntro()
    {
        using var host = new HeadlessHost();
        var finger = new Engine.UI.ScriptedPointer();
        InputSystem.Of(host.Runtime).State.ScreenSize = new Vector2(1280, 720);
        InputSystem.Of(host.Runtime).Sources.Add(finger);
        host.LoadScene(GameScene.SceneName);
        host.Frames(3);
        var intro = EngineObject.FindObjectOfType<GameIntro>()!;
        var players = Game.Character.PlayerManager.Instance!;

        host.Seconds(Game.Character.PlayerManager.SkipButtonDelay + 0.5f);
        Assert.True(intro.SkipButton!.ActiveSelf);

        var r = intro.SkipButton.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        finger.Press(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        host.Frames(2);
        finger.Release();
        host.Frames(2);
        Assert.False(intro.GameObject.ActiveSelf);
        Assert.True(players.currPlayerInstance!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(Game.Character.PlayerManager.CutSceneKey, 0));
    }

    [Fact]
    public void EverySpawnPointStandsOnTheGroundInTheOpen()
    {
        using var host = new HeadlessHost();
        host.LoadScene(GameScene.SceneName);
        host.Frames(2);
        var plan = GameScene.Current!.Plan;
        foreach (var p in GameScene.SpawnPositions(plan))
        {
            // The hero's first look runs down a street, not into a wall.
            var ahead = GameScene.OpenDirection(plan, p);
            Assert.False(Physics.Raycast(p + new Vector3(0f, 1.5f, 0f), ahead, 20f, Layers.Mask(Layers.SimpleStaticObject), QueryTriggerInteraction.Ignore), $"spawn {p} faces a wall");
            // Ground right below, and nothing standing in the hero's way around it.
            Assert.True(Physics.Raycast(p + new Vector3(0f, 2f, 0f), Vectors.Down, out var hit, 3f, Layers.AllLayers & ~Layers.Mask(Layers.Character), QueryTriggerInteraction.Ignore), $"no ground at {p}");
            Assert.True(hit.Point.Y > p.Y - 1f && hit.Point.Y < p.Y + 0.3f, $"spawn {p} stands on {hit.GameObject!.Name} at {hit.Point.Y}");
            Assert.False(Physics.CheckCapsule(p + new Vector3(0f, 0.6f, 0f), p + new Vector3(0f, 1.6f, 0f), 0.5f,
                Layers.Mask(Layers.SimpleStaticObject, Layers.ComplexStaticObject), QueryTriggerInteraction.Ignore), $"spawn {p} is inside a building");
        }
    }
}

public class BuiltInScenesTests
{
    [Fact]
    public void EveryBuiltInSceneKeepsItsOwnNameAndIndex()
    {
        using var host = new HeadlessHost();
        BuiltInScenes.Register();
        string[] names = ["Splash", GameScene.SceneName, GameScene.RoofViewName, GameScene.HighViewName, GameScene.NightViewName,
            HeroDemoScene.SceneName, RenderDemoScene.SceneName, UIDemoScene.SceneName, UIDemoScene.TourSceneName, AnimationDemoScene.SceneName, ControlsDemoScene.SceneName];
        var indices = new HashSet<int>();
        foreach (var name in names)
        {
            var def = SceneSystem.Definition(name);
            Assert.True(def != null, $"\"{name}\" is not registered");
            Assert.True(indices.Add(def!.BuildIndex), $"\"{name}\" shares build index {def.BuildIndex}");
            Assert.Same(def, SceneSystem.Definition(def.BuildIndex));
        }
    }
}
