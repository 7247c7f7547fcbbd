/*
 * Checks how an agent plans and walks on a navigation mesh: around holes and parked cars, up to a
 * stopping distance, with its body moved by the game, and on and off the mesh. The constructor
 * gives the host's navigation system a small mesh, which some tests replace. Planning happens at
 * once inside SetDestination, so paths can be checked before any frame runs; movement and the
 * notice of outside changes need frames. Time passes only through the host's Frame and Seconds.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavMeshAgentTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly NavigationSystem _nav;

    public NavMeshAgentTests()
    {
        _nav = NavigationSystem.Of(_host.Runtime);
        // 10×10 one-metre cells with a 4×4 hole in the middle; a Water strip along x 0..10, z 10..12.
        _nav.Mesh = NavFixtures.Grid(10, 12, skip: (x, z) => x is >= 3 and <= 6 && z is >= 3 and <= 6,
            area: (x, z) => z >= 10 ? NavMeshBuilder.Water : NavMeshBuilder.Walkable);
    }

    public void Dispose()
    {
        // Stricter than the host's own check: Warnings also holds claimed lines, so no test here
        // may cause a warning, expected or not.
        Assert.Empty(_host.Warnings);
        _host.Dispose();
    }

    NavMeshAgent Agent(Vector3 at)
    {
        var go = new GameObject("walker");
        // The position has to be set before the component is added, because the agent finds its
        // place on the mesh when it is added. Tests read IsOnNavMesh without running a frame.
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void WalksAroundTheHole_ToItsDestination()
    {
        var agent = Agent(new Vector3(1, 0, 5));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(9, 0, 5)));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        var firstCorner = agent.SteeringTarget;
        Assert.Equal(3f, firstCorner.X);
        float start = agent.RemainingDistance;
        // The way has three legs: from (1, 5) to a near corner of the hole, 4 m along its side,
        // and from the far corner to (9, 5). Each slanted leg is 2 m by 2 m, so sqrt(8), about
        // 9.66 m in all.
        Assert.Equal(4f + 2f * MathF.Sqrt(8f), start, 3);
        Assert.Equal(agent.Speed, agent.DesiredVelocity.Length(), 3);
        Assert.Equal(Vector3.Normalize(firstCorner - new Vector3(1, 0, 5)), Vector3.Normalize(agent.DesiredVelocity));

        _host.Seconds(1f);
        Assert.True(agent.RemainingDistance < start - 2f);
        Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-3f);
        Assert.True(agent.Transform.Forward.X > 0.3f, "faces its way");

        _host.Seconds(6f);
        // The arrival must be exact, not just close. The path is kept after arrival: HasPath stays
        // true and Destination can still be read.
        Assert.Equal(new Vector3(9, 0, 5), agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance, 4);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(9, 0, 5), agent.Destination);
    }

    [Fact]
    public void DestinationOffTheMesh_HeadsForTheNearestPointNearIt()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        // The mesh ends at z 12, so a target 5 m beyond it is moved to the edge. One 28 m beyond
        // is refused below, and the earlier destination stays.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 17)));
        Assert.Equal(new Vector3(5, 0, 12), agent.Destination);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 40)));
        Assert.Equal(new Vector3(5, 0, 12), agent.Destination);
    }

    [Fact]
    public void StoppingDistance_StopsShortOfTheEnd()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(1, 0, 9));
        _host.Seconds(5f);
        // The straight way from z 1 to z 9 passes the hole at x 1, so stopping 2 m short means z
        // 7.
        Assert.Equal(2f, agent.RemainingDistance, 2);
        Assert.Equal(7f, agent.Transform.Position.Z, 2);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void WithoutUpdatePosition_ReportsSteeringFromWhereTheBodyIs()
    {
        var agent = Agent(new Vector3(1, 0, 5));
        // The agent still plans and steers but leaves the transform alone; moving the body is up
        // to the game.
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(9, 0, 5));
        // The ways past the hole on either side are equally long, so the corner may lie at z 3 or
        // z 7. The checks compare with this corner instead of a fixed number.
        var corner = agent.SteeringTarget;
        _host.Seconds(1f);
        Assert.Equal(new Vector3(1, 0, 5), agent.Transform.Position);
        Assert.Equal(corner, agent.SteeringTarget);

        // The game moves the body past the first corner: the agent steers for the next one.
        agent.Transform.Position = new Vector3(corner.X + 0.5f, 0, corner.Z);
        // The agent reads the moved body in the next frame. The next corner lies at the far end of
        // the same side of the hole, so its z is the same and the steering points to +x.
        _host.Frame();
        Assert.NotEqual(corner, agent.SteeringTarget);
        Assert.Equal(corner.Z, agent.SteeringTarget.Z);
        Assert.True(agent.DesiredVelocity.X > 0f);
        Assert.Equal(agent.Transform.Position, agent.NextPosition);
    }

    [Fact]
    public void IsStopped_Brakes_AndResetPathClearsIt()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(1, 0, 9));
        _host.Seconds(1f);
        agent.IsStopped = true;
        // The wish to move ends at once, but the body may need time to brake, so the test lets a
        // second pass before it notes where the agent stands.
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        _host.Seconds(1f);
        var held = agent.Transform.Position;
        _host.Seconds(1f);
        Assert.Equal(held, agent.Transform.Position);
        // Stopping only pauses the walk and the path stays. ResetPath drops it, and the agent then
        // steers for the place where it stands.
        Assert.True(agent.HasPath);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(agent.NextPosition, agent.SteeringTarget);
        Assert.Equal(0, agent.Path.CornerCount);
    }

    [Fact]
    public void OffTheMesh_RefusesDestinations_UntilWarpedOrMovedBack()
    {
        // 30 m above the mesh, too far for the agent to be placed on it.
        var agent = Agent(new Vector3(5, 30, 5));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(1, 0, 1)));
        Assert.False(agent.CalculatePath(new Vector3(1, 0, 1), new NavMeshPath()));

        // Warp takes a point near the mesh and puts the body on it: the height of 0.5 becomes 0.
        Assert.True(agent.Warp(new Vector3(1, 0.5f, 1)));
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);

        agent.Transform.Position = new Vector3(5, 30, 5);
        // A change made straight to the transform is noticed only when a frame runs, unlike Warp,
        // which acts at once.
        _host.Frame();
        Assert.False(agent.IsOnNavMesh);
        // Switched off and on where the body now stands (the path line's refresh relies on this).
        agent.Transform.Position = new Vector3(2, 0.2f, 2);
        agent.Enabled = false;
        // Enabling places the agent anew without waiting for a frame, again pulling the body's 0.2
        // m down to the mesh.
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(2, 0, 2), agent.NextPosition);
    }

    [Fact]
    public void CalculatePathAndSetPath_FollowAPlannedPath()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        var path = new NavMeshPath();
        Assert.True(agent.CalculatePath(new Vector3(9, 0, 9), path));
        // Planning only fills the path object passed in; the agent starts to follow it when
        // SetPath is called.
        Assert.False(agent.HasPath);
        Assert.True(agent.SetPath(path));
        Assert.True(agent.HasPath);
        Assert.Equal(path.Corners[^1], agent.Destination);
        // The path as read back starts where the agent stands.
        var view = agent.Path;
        Assert.Equal(agent.NextPosition, view.Corners[0]);
        Assert.Equal(path.Corners[^1], view.Corners[^1]);
    }

    /// <summary>
    /// SamplePathPosition looks along the path for the first area outside the given mask, up to a
    /// distance. It returns true if such an area blocks the way and false if the way is open that
    /// far; the hit tells where it ended and in which area.
    /// </summary>
    [Fact]
    public void SamplePathPosition_FindsWaterAhead()
    {
        int water = 1 << NavMesh.GetAreaFromName("Water");
        Assert.Equal(1 << 3, water);
        var agent = Agent(new Vector3(1, 0, 1));
        agent.UpdatePosition = false;
        Assert.True(agent.SetDestination(new Vector3(1, 0, 11)));

        // Water is left out of the mask, so the look ahead ends where the strip begins, at z 10.
        Assert.True(agent.SamplePathPosition(~water, 50f, out var hit));
        Assert.Equal(10f, hit.Position.Z, 1);
        Assert.Equal(water, hit.Mask);

        // With all areas allowed nothing blocks, and 50 m is longer than the path, so the hit is
        // its end at z 11, in the water.
        Assert.False(agent.SamplePathPosition(NavMesh.AllAreas, 50f, out hit));
        Assert.Equal(water, hit.Mask & water);
        // 4 m from z 1 ends at z 5, well before the water.
        Assert.False(agent.SamplePathPosition(NavMesh.AllAreas, 4f, out hit));
        Assert.Equal(0, hit.Mask & water);
        Assert.Equal(5f, hit.Position.Z, 2);
    }

    [Fact]
    public void MeshArrivingLater_PutsWaitingAgentsOnIt()
    {
        var mesh = _nav.Mesh;
        // An agent created without a mesh must wait instead of failing, and join when a mesh
        // arrives. Area names do not depend on the mesh: "Water" is still 3, and an unknown name
        // gives -1.
        _nav.Mesh = null;
        var agent = Agent(new Vector3(1, 0, 1));
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(-1, NavMesh.GetAreaFromName("Sidewalk"));
        Assert.Equal(3, NavMesh.GetAreaFromName("Water"));
        _nav.Mesh = mesh;
        _host.Frame();
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(1, _nav.AgentCount);
        EngineObject.Destroy(agent.GameObject);
        // The agent leaves the count only after a frame has dealt with the destroyed object.
        _host.Frame();
        Assert.Equal(0, _nav.AgentCount);
    }

    [Fact]
    public void WalkToACarDoor_GoesRoundTheCarItRaised()
    {
        // A street with a car parked across its middle; the walker starts on the far side.
        var b = new NavMeshBuilder { AgentRadius = 0.4f };
        b.AddPolygon(NavFixtures.Square(0, 0, 30, 10), NavMeshBuilder.Walkable);
        _nav.Mesh = b.Build();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(15, 0, 5);
        var obstacle = car.AddComponent<NavMeshObstacle>();
        // The car covers x 12.75 to 17.25 and z 4 to 6. The door point at z 6.6 lies 0.6 m from
        // its side, further than the agent radius of 0.4, so the walker can stand there.
        obstacle.Size = new Vector3(4.5f, 1.5f, 2f);
        obstacle.Center = new Vector3(0, 0.75f, 0);
        // The car has only just been created, so the obstacle must not wait until it counts as
        // standing still before it cuts the mesh.
        obstacle.CarveOnlyStationary = false;
        obstacle.Carving = true;

        var agent = Agent(new Vector3(15, 0, 1));
        var door = new Vector3(15, 0, 6.6f);
        Assert.True(agent.SetDestination(door));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // The limit of 600 frames keeps a stuck walker from hanging the test; it then fails on the
        // final position.
        for (int i = 0; i < 600 && agent.RemainingDistance > 0f; i++)
        {
            _host.Frame();
            var p = agent.Transform.Position;
            Assert.False(p.X is > 12.75f and < 17.25f && p.Z is > 4f and < 6f, $"walked into the car at {p}");
        }
        Assert.Equal(door, agent.Transform.Position);
    }

    [Fact]
    public void CarParkedAcrossAWalkersPath_SendsItRound()
    {
        var b = new NavMeshBuilder { AgentRadius = 0.4f };
        b.AddPolygon(NavFixtures.Square(0, 0, 30, 10), NavMeshBuilder.Walkable);
        _nav.Mesh = b.Build();
        var agent = Agent(new Vector3(1, 0, 5));
        Assert.True(agent.SetDestination(new Vector3(29, 0, 5)));
        _host.Seconds(1f);
        // Two corners mean a straight line from the agent to its goal, so the path later blocked
        // by the car really does cross its place.
        Assert.Equal(2, agent.Path.CornerCount);

        var car = new GameObject("car");
        car.Transform.Position = new Vector3(15, 0, 5);
        var obstacle = car.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(2f, 1.5f, 4.5f);
        // The car appears when the walk is already under way, and no new destination is set. The
        // agent must notice the cut mesh and plan again by itself.
        obstacle.CarveOnlyStationary = false;
        obstacle.Carving = true;
        for (int i = 0; i < 600 && agent.RemainingDistance > 0f; i++)
        {
            _host.Frame();
            var p = agent.Transform.Position;
            // The bounds are the car's own: 15 ± 1 in x and 5 ± 2.25 in z. That leaves 2.75 m of
            // street free on either side for going round.
            Assert.False(p.X is > 14f and < 16f && p.Z is > 2.75f and < 7.25f, $"walked into the car at {p}");
        }
        Assert.Equal(new Vector3(29, 0, 5), agent.Transform.Position);
    }
}
