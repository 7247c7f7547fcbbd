using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.GlobalComponent.Qwest;
using Game.Scenes;
using Game.Scenes.City;

namespace Bench;

/// <summary>
/// The camera's target scanner: one scan of 100 m over the city with its zip points, each candidate checked for
/// line of sight, timed on its own. The scanner stands where the most zip points lie within its reach.
/// </summary>
public static class CameraSuite
{
    const float Step = 0.02f;
    const float Radius = 100f;
    const int Samples = 2000;
    const int ZipPoints = 40;

    public static void Run(Report report)
    {
        using var host = new HeadlessHost(rethrow: true);
        host.Runtime.Install(BuiltInScenes.Catalogue);
        host.LoadScene(GameScene.SceneName);
        host.Frames(3, Step);
        PlayerManager.Instance!.CutSceneEnd();
        host.Frames(3, Step);

        var zips = new List<Transform>();
        foreach (var go in GameObject.FindGameObjectsWithTag(CityBuilder.ZipPointTag)) zips.Add(go.Transform);
        var (at, inReach) = Busiest(zips);
        // The city's busiest corner holds fewer than 40: the rest stand on a ring within reach.
        for (int i = inReach; i < ZipPoints; i++)
        {
            float a = i * 2.39996f;
            var extra = new GameObject("ExtraZip " + i, active: false) { Layer = Layers.ZipPoint, Tag = CityBuilder.ZipPointTag };
            extra.Transform.Position = at + new Vector3(MathF.Cos(a) * 60f, 10f + i % 5 * 4f, MathF.Sin(a) * 60f);
            var sphere = extra.AddComponent<SphereCollider>();
            sphere.Radius = CityBuilder.ZipPointRadius;
            sphere.IsTrigger = true;
            extra.SetActive(true);
        }
        inReach = System.Math.Max(inReach, ZipPoints);

        var eye = new GameObject("ScanEye", active: false);
        eye.Transform.Position = at + new Vector3(0f, 2f, 0f);
        var scanner = eye.AddComponent<TargetController>();
        scanner.viewRadius = Radius;
        scanner.viewAngle = 360f;
        scanner.targetMask = Layers.Mask(Layers.Character, Layers.ZipPoint);
        scanner.obstacleMask = Layers.Mask(Layers.Terrain, Layers.SimpleStaticObject, Layers.ComplexStaticObject, Layers.BigDynamic);
        scanner.targetTags = ["LockOnTarget", CityBuilder.ZipPointTag];
        // Scans are timed by hand, not on the step's countdown.
        scanner.Enabled = false;
        eye.SetActive(true);
        host.Frames(2, Step);

        // Warm up until tiered compilation has settled, as the other timed figures do: 200 scans alone left most
        // of the samples timing code that was not yet optimised.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 200 || warm.ElapsedMilliseconds < Measure.MinWarmupMs; i++) scanner.FindVisibleTargets();
        var times = new double[Samples];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Samples; i++)
        {
            sw.Restart();
            scanner.FindVisibleTargets();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / Samples;
        Array.Sort(times);
        report.Figure("target_scan_ms", times[Samples / 2], "ms");
        report.Figure("target_scan_zip_points_in_range", inReach, "points");
        report.Figure("target_scan_visible", scanner.visibleTargets.Count, "targets");
        report.Figure("target_scan_alloc_bytes", alloc, "B");
    }

    static (Vector3 At, int Count) Busiest(List<Transform> zips)
    {
        var best = Vector3.Zero;
        int most = -1;
        foreach (var z in zips)
        {
            int n = 0;
            foreach (var o in zips)
                if (Vector3.Distance(z.Position, o.Position) <= Radius) n++;
            if (n > most) { most = n; best = z.Position; }
        }
        return (best, System.Math.Max(most, 0));
    }
}
