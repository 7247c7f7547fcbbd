using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Paths for a body of some width keep that width from the walls they turn round.</summary>
public class NavPathWidthTests
{
    // An L of 6 m corridors in 6 m cells: north from the origin, then east from z = 18 to 24; the inner corner is at (6, 18).
    static NavMeshData L() => NavFixtures.Grid(4, 4, 6f, skip: (x, z) => x >= 1 && z < 3);
    static readonly Vector3 Corner = new(6f, 0f, 18f), From = new(3f, 0f, 1f), To = new(23f, 0f, 21f);

    static float ClosestTo(ReadOnlySpan<Vector3> corners, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1] with { Y = 0f };
            var ab = (corners[i] with { Y = 0f }) - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(a + ab * t, p));
        }
        return best;
    }

    [Theory]
    [InlineData(0f, 0f, 0.01f)]
    [InlineData(1f, 0.7f, 1.2f)]
    [InlineData(2f, 1.4f, 2.4f)]
    public void TurningACorner_TheBodyKeepsAboutItsRadiusFromIt(float radius, float min, float max)
    {
        var mesh = L();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(From, To, NavMesh.AllAreas, radius, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        NavFixtures.AssertOnMesh(mesh, path.Corners);
        Assert.InRange(ClosestTo(path.Corners, Corner), min, max);
    }

    [Fact]
    public void AnOpeningNarrowerThanTheBody_IsPassedThroughItsMiddle()
    {
        // A wall across a 6 m corridor with a 2 m gap from x = 0 to 2.
        var mesh = NavFixtures.Grid(3, 10, 2f, skip: (x, z) => z == 5 && x > 0);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(5f, 0f, 1f), new Vector3(5f, 0f, 19f), NavMesh.AllAreas, 1.5f, path));
        Assert.InRange(ClosestTo(path.Corners, new Vector3(1f, 0f, 10f)), 0f, 0.01f);
    }

    [Fact]
    public void AnAgentPlansWithItsOwnRadius()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        NavigationSystem.Of(host.Runtime).Mesh = L();
        var go = new GameObject("Car");
        go.Transform.Position = From;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.Radius = 1f;
        host.Frame();
        Assert.True(agent.SetDestination(To));
        Assert.InRange(ClosestTo(agent.Path.Corners, Corner), 0.7f, 1.2f);
    }
}
