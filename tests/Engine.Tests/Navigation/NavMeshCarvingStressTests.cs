/*
 * Cuts a flat 40 m square mesh with twelve randomly placed obstacles and compares paths before,
 * during and after. Forty point pairs are solved on the uncut mesh to give baseline lengths, then
 * solved again in three rounds with the cars shifted after each, and once more with the cars off.
 * One seeded generator supplies all the random values, so adding or reordering its calls changes
 * the layout.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavMeshCarvingStressTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ManyOverlappingObstacles_PathsStayOnTheCutMesh_AndRemovingThemRestoresIt()
    {
        var nav = NavigationSystem.Of(_host.Runtime);
        var mesh = nav.Mesh = NavFixtures.Grid(20, 20, cell: 2f);
        var random = new Random(5);
        var pairs = new List<(Vector3, Vector3)>();
        for (int i = 0; i < 40; i++)
            pairs.Add((new((float)random.NextDouble() * 40f, 0, (float)random.NextDouble() * 40f), new((float)random.NextDouble() * 40f, 0, (float)random.NextDouble() * 40f)));
        var path = new NavMeshPath();
        var before = new List<float>();
        foreach (var (a, b) in pairs)
        {
            Assert.True(mesh.CalculatePath(a, b, NavMesh.AllAreas, path));
            before.Add(NavFixtures.Length(path.Corners));
        }

        var cars = new List<NavMeshObstacle>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("car");
            // Centres start 4 to 36 m along both axes. Half the footprint's diagonal is about 2.46
            // m, so a strip of some 1.5 m along the rim starts out free at any angle.
            go.Transform.Position = new Vector3(4f + (float)random.NextDouble() * 32f, 0, 4f + (float)random.NextDouble() * 32f);
            go.Transform.Rotation = Quaternions.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            var o = go.AddComponent<NavMeshObstacle>();
            o.CarveOnlyStationary = false;
            o.Size = new Vector3(2f, 1.5f, 4.5f);
            o.Carving = true;
            cars.Add(o);
        }
        for (int round = 0; round < 3; round++)
        {
            int complete = 0;
            foreach (var (a, b) in pairs)
                if (mesh.CalculatePath(a, b, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete)
                {
                    complete++;
                    NavFixtures.AssertOnMesh(mesh, path.Corners);
                }
            // Cars leave gaps between them on an open square: a missing link between cut pieces shows up here.
            Assert.Equal(pairs.Count, complete);
            foreach (var c in cars) c.Transform.Position += new Vector3((float)random.NextDouble() * 2f - 1f, 0, (float)random.NextDouble() * 2f - 1f);
            _host.Frame();
        }

        // No frame runs before the next query, so the cuts must be gone by the time that query
        // reads the mesh.
        foreach (var c in cars) c.Enabled = false;
        for (int i = 0; i < pairs.Count; i++)
        {
            Assert.True(mesh.CalculatePath(pairs[i].Item1, pairs[i].Item2, NavMesh.AllAreas, path));
            Assert.Equal(before[i], NavFixtures.Length(path.Corners), 3);
        }
        // Matching lengths could still hide leftover cut pieces away from these paths, so the
        // count is checked too.
        Assert.Equal(0, mesh.LivePieceCount);
    }
}
