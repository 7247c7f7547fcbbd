/*
 * Tests the city's mini map and the route line drawn for its waypoint. CityMapTests starts the
 * whole city for a test and works through the shared MiniMap, Navigation and PlayerManager
 * instances, while NavigationLineTests wires a bare Navigation object by hand for the cases
 * without a route. Planning comes in timed bursts and not at the moment a waypoint moves, so the
 * path test runs frames and measures how long the new route takes.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Character;
using Game.Scenes;
using Game.Scenes.City;
using Game.UI;

namespace Game.Tests.UI;

public class CityMapTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public CityMapTests() => _host.PlayCity();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheCitysMap_FollowsTheHero_CoversThePlan_AndStaysOutOfTheGameplayView()
    {
        var map = MiniMap.Instance!;
        var hero = PlayerManager.Instance!.Player!.GameObject;
        Assert.Same(hero, map.Target);
        var car = new GameObject("Car");
        // The map is sent after another object first, so that ResetTarget has something to undo.
        map.SetTarget(car);
        map.ResetTarget();
        Assert.Same(hero, map.Target);

        var bounds = GameScene.Current!.Plan.Bounds;
        var plane = map.MapPlane!.GetComponent<MeshRenderer>()!.Bounds;
        Assert.True(plane.Min.X <= bounds.MinX && plane.Max.X >= bounds.MaxX && plane.Min.Z <= bounds.MinZ && plane.Max.Z >= bounds.MaxZ);
        // If the main camera drew this layer, the map plane and its marks would show up in the
        // world view.
        Assert.Equal(0, Camera.Main!.CullingMask & Layers.Mask(Layers.MiniMap));
        Assert.NotEmpty(EngineObject.FindObjectsOfType<MarkForMiniMap>());
        // The picture of the city was asked for once and is on the plane.
        Assert.NotNull(map.MapTexture);
        Assert.Same(map.MapTexture, map.MapPlane.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
    }

    [Fact]
    public void ThePathLine_FollowsTheNavigationMeshToTheWaypoint_AndIsPlannedAgainAbout1_6sLater()
    {
        var map = MiniMap.Instance!;
        var nav = Navigation.Instance!;
        // The route starts from the street the hero stands on.
        var player = PlayerManager.Instance!.Player!.Transform;
        // The hero is moved to the nearest mesh point within 40 m, because a route cannot start
        // off the mesh. Its position is read again after two frames, once it has settled.
        Assert.True(Engine.Navigation.NavMesh.SamplePosition(player.Position, out var onMesh, 40f, Engine.Navigation.NavMesh.AllAreas));
        player.Position = onMesh.Position;
        _host.Frames(2);
        var hero = player.Position;
        var street = GameScene.OpenDirection(GameScene.Current!.Plan, hero);
        // The mark lies 80 m down an open street at the height of the map plane, which is why the
        // route's end is compared with it on X and Z alone.
        map.UserMark!.Transform.Position = new Vector3(hero.X, MapPlaneY, hero.Z) + street * 80f;
        map.UserMark.SetActive(true);
        var target = nav.Target!.Position;
        _host.Seconds(0.1f);

        _host.UntilStep("a path is planned", () => nav.Points.Count >= 2, maxFrames: 200);
        Assert.True(nav.Line!.Enabled);
        var last = nav.Points[^1];
        Assert.True(Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(target.X, target.Z)) < 3f, $"the route ends at {last}, the waypoint is at {target}");
        for (int i = 0; i < nav.Points.Count; i++)
            Assert.Equal(nav.Points[i] + nav.lineRenderOffset, nav.Line.GetPosition(i));

        // Once the planning burst ends the waypoint moves: the line keeps its shape until the next burst.
        _host.UntilStep("the burst ends", () => nav.RefreshTime >= 0.1f, maxFrames: 30);
        _host.Frame();
        // 40 m sideways and 20 m onward put the waypoint about 45 m from its old place, far beyond
        // the 3 m the loop accepts, so the old route cannot pass for the new one.
        map.UserMark.Transform.Position += new Vector3(street.Z, 0f, -street.X) * 40f + street * 20f;
        var moved = nav.Target.Position;
        float rested = 0f;
        // Adds up simulated time until the route reaches the moved waypoint. The cap of 4 seconds
        // ends the loop when no new plan comes, and the range check below then fails.
        while (Vector2.Distance(new Vector2(nav.Points[^1].X, nav.Points[^1].Z), new Vector2(moved.X, moved.Z)) > 3f && rested < 4f)
        {
            _host.Frame();
            rested += HeadlessHost.DefaultFrame;
        }
        Assert.InRange(rested, 1.45f, 1.75f);

        map.UserMark.SetActive(false);
        _host.Frame();
        Assert.False(nav.Line.Enabled);
    }

    const float MapPlaneY = Game.Scenes.Hud.MapHud.PlaneHeight;
}

public class NavigationLineTests
{
    /// <summary>
    /// The rows cover no target at all, and a target with the agent off the mesh, once with Refresh
    /// already set.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void WithoutATarget_OrOffTheMesh_TheLineKeepsItsShape(bool hasTarget, bool refresh)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Navigation", active: false);
        var agent = go.AddComponent<Engine.Navigation.NavMeshAgent>();
        agent.UpdatePosition = false;
        var line = go.AddComponent<LineRenderer>();
        // A shape set by hand: if Navigation wrote to the line, the point count or the middle
        // point would give it away.
        line.SetPositions([new Vector3(1, 0, 1), new Vector3(2, 0, 2), new Vector3(3, 0, 3)]);
        var nav = go.AddComponent<Navigation>();
        nav.agent = agent;
        nav.Line = line;
        nav.Refresh = refresh;
        if (hasTarget) nav.Target = new GameObject("Target").Transform;
        go.SetActive(true);
        host.Seconds(2f);
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(2, 0, 2), line.GetPosition(1));
        Assert.Empty(nav.Points);
    }
}
