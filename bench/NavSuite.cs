/*
 * Builds a street-grid navigation mesh and times path queries across it. Run gets the mesh from
 * BuildCity, draws all its point pairs up front, repeats queries untimed for 1.5 seconds and then
 * times each pair once. Both random generators have fixed seeds, so city and pairs repeat from run
 * to run. One NavMeshPath is reused by all queries, so its status has to be read before the next
 * query overwrites it.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// Path queries across a generated 1.5 km city mesh (about 7,900 polygons: blocks ringed by sidewalks, streets,
/// crossings, parks): the median of 500 queries between points at least 600 m apart.
/// </summary>
public static class NavSuite
{
    /// <summary>
    /// One pitch of 100 m is 78 m of interior, two 3 m sidewalks and a 16 m road; 15 of them make
    /// the 1500 m side.
    /// </summary>
    const float Pitch = 100f, Sidewalk = 3f, Road = 16f;
    const int Blocks = 15, InteriorSplit = 4;

    public static void Run()
    {
        var mesh = BuildCity(out int polygons);
        var random = new Random(1234);
        var path = new NavMeshPath();
        float size = Blocks * Pitch;
        // The search radius is the full 1500 m side, while a corner lies about 1061 m from the
        // centre, so the whole city is within reach.
        var center = new Vector3(size * 0.5f, 0, size * 0.5f);
        var pairs = new (Vector3 from, Vector3 to)[500];
        for (int i = 0; i < pairs.Length; i++)
        {
            NavMeshHit a, b;
            // Both points are drawn again when they are too close, which keeps short and cheap
            // queries out of the median.
            do
            {
                mesh.RandomPoint(center, size, random, NavMesh.AllAreas, out a);
                mesh.RandomPoint(center, size, random, NavMesh.AllAreas, out b);
            } while (Vector3.Distance(a.Position, b.Position) < 600f);
            pairs[i] = (a.Position, b.Position);
        }

        // Warm up long enough for tiered compilation to settle.
        var clock = Stopwatch.StartNew();
        for (int i = 0; clock.ElapsedMilliseconds < 1500; i++)
            mesh.CalculatePath(pairs[i % pairs.Length].from, pairs[i % pairs.Length].to, NavMesh.AllAreas, path);

        var times = new double[pairs.Length];
        int failures = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bool ok = mesh.CalculatePath(pairs[i].from, pairs[i].to, NavMesh.AllAreas, path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // A failed query is counted but its time stays in the array. The count goes to the
            // error stream, apart from the figure on standard output.
            if (!ok || path.Status != NavMeshPathStatus.PathComplete) failures++;
        }
        Array.Sort(times);
        if (failures > 0) Console.Error.WriteLine($"nav: {failures} of {pairs.Length} queries found no complete path on {polygons} polygons");
        Console.WriteLine(FormattableString.Invariant($"nav.path_ms: {times[times.Length / 2]:0.###} ms"));
    }

    /// <summary>Each 100 m pitch: 3 m sidewalks round an 78 m block (a building, or now and then a park), a 16 m street.</summary>
    internal static NavMeshData BuildCity(out int polygons)
    {
        var b = new NavMeshBuilder();
        int sidewalk = b.DefineArea("Sidewalk");
        int crossing = b.DefineArea("Crossing");
        int road = b.DefineArea("Road", 3f);
        int park = b.DefineArea("Park", 1.5f);

        // Bands across one pitch: sidewalk, the block interior in pieces, sidewalk, street.
        var bands = new List<(float from, float to, char kind)> { (0f, Sidewalk, 's') };
        float interior = Pitch - Road - 2f * Sidewalk;
        // With 78 m split in four, the pieces end at 22.5, 42, 61.5 and 81. A piece's end and the
        // next one's start come from the same expression, so they meet exactly.
        for (int i = 0; i < InteriorSplit; i++)
            bands.Add((Sidewalk + interior * i / InteriorSplit, Sidewalk + interior * (i + 1) / InteriorSplit, 'i'));
        bands.Add((Pitch - Road - Sidewalk, Pitch - Road, 's'));
        bands.Add((Pitch - Road, Pitch, 'r'));

        var random = new Random(99);
        for (int bz = 0; bz < Blocks; bz++)
            for (int bx = 0; bx < Blocks; bx++)
            {
                // Drawn once per block, outside the band loops, so that all 16 interior pieces
                // agree on being park or building.
                bool isPark = random.Next(10) == 0;
                foreach (var (x0, x1, kx) in bands)
                    foreach (var (z0, z1, kz) in bands)
                    {
                        int area;
                        // The band kinds on the two axes decide the area. Interior on both is a
                        // park piece or, under a building, no polygon at all. Road with sidewalk
                        // is a crossing, road with road or interior is road, and what remains is
                        // sidewalk. A built block thus adds 33 polygons and a park 49.
                        if (kx == 'i' && kz == 'i') { if (!isPark) continue; area = park; }
                        else if (kx == 'r' && kz == 'r') area = road;
                        else if (kx == 'r' || kz == 'r') area = (kx == 's' || kz == 's') ? crossing : road;
                        else area = sidewalk;
                        float ox = bx * Pitch, oz = bz * Pitch;
                        // The corners run round the rectangle in order. Both axes use the same
                        // bands, so neighbouring cells share whole edges.
                        b.AddPolygon([new(ox + x0, 0, oz + z0), new(ox + x1, 0, oz + z0), new(ox + x1, 0, oz + z1), new(ox + x0, 0, oz + z1)], area);
                    }
            }
        polygons = b.PolygonCount;
        return b.Build();
    }
}
