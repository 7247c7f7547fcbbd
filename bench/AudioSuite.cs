using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Scenes.Sound;

namespace Bench;

/// <summary>
/// The ambient zones' frame (detection and fades of 40 zones with two loops each), and the music and radio: how long
/// building every clip takes, what it keeps in memory, and what making one frame of streamed music costs.
/// </summary>
public static class AudioSuite
{
    const int Zones = 40;

    public static void Run(Report report)
    {
        var (us, bytes) = ZonesFrame();
        report.Figure("zones_us", us, "us");
        report.Figure("zones_alloc_b", bytes, "B");
        report.Figure("music_build_ms", MusicBuildMs(), "ms");
        report.Figure("music_resident_mb", MusicResidentMb(), "MB");
        report.Figure("stream_frame_us", StreamFrameUs(), "us");
    }

    /// <summary>Every zone's detection pass and fading pass once, as a frame in which all detections fall due.</summary>
    static (double Us, long Bytes) ZonesFrame()
    {
        using var host = new HeadlessHost();
        new GameObject("Pool").AddComponent<PoolManager>();
        var root = new GameObject("Zones");
        new GameObject(AmbientSoundPoint.PointsParetName).Transform.SetParent(root.Transform, false);
        var template = CitySound.SoundObject();
        var loop = Engine.Audio.AudioClip.Create("loop", 4410, 1, 44100);
        var zones = new AmbientSoundPoint[Zones];
        for (int i = 0; i < Zones; i++)
        {
            var go = new GameObject("Zone" + i, active: false);
            go.Transform.SetParent(root.Transform, false);
            // A line of zones: the hero stands inside some, at the edge of others, far from the rest.
            go.Transform.Position = new Vector3(i * 15f, 0f, 0f);
            var z = go.AddComponent<AmbientSoundPoint>();
            z.CurrZoneType = i % 4 == 3 ? AmbientSoundPoint.ZoneType.Box : AmbientSoundPoint.ZoneType.Sphere;
            z.SwitchingDistance = 40f;
            z.BoxRect = new Vector3(40f, 20f, 40f);
            z.AmbiantPointPrefab = template;
            z.AmbientPoints = [new() { AmbientSound = loop, MinVolume = 0.2f, MaxVolume = 1f }, new() { AmbientSound = loop, MinVolume = 0.1f, MaxVolume = 0.6f }];
            go.SetActive(true);
            zones[i] = z;
        }
        host.Seconds(0.6f);
        var hero = new GameObject("Hero").Transform;
        hero.Position = new Vector3(150f, 0f, 0f);
        foreach (var z in zones) z.player = hero;
        host.Seconds(1f);

        void Frame()
        {
            for (int i = 0; i < zones.Length; i++)
            {
                zones[i].DetectStep();
                zones[i].Mute(zones[i].muting);
            }
        }

        double ns = Measure.MedianNs(Frame, 200, 2000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame();
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;
        return (ns / 1000.0, bytes);
    }

    static double MusicBuildMs()
    {
        using var host = new HeadlessHost();
        var times = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            SoundLibrary.Build();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>The managed memory a built library keeps, its held samples included.</summary>
    static double MusicResidentMb()
    {
        using var host = new HeadlessHost();
        SoundLibrary.Build();
        long before = Settled();
        var library = SoundLibrary.Build();
        long after = Settled();
        long held = 0;
        foreach (var clip in library.MusicAndStations) held += clip.ResidentBytes;
        GC.KeepAlive(library);
        return Math.Max(after - before, held) / (1024.0 * 1024.0);
    }

    static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>Making one 60th of a second of the gameplay track, as the backend asks each frame.</summary>
    static double StreamFrameUs()
    {
        using var host = new HeadlessHost();
        var clip = SoundLibrary.Build().Gameplay;
        int frames = clip.Frequency / 60;
        var buffer = new float[frames * clip.Channels];
        int at = 0;
        double ns = Measure.MedianNs(() =>
        {
            clip.GetData(buffer, at);
            at = (at + frames) % (clip.Samples - frames);
        }, 100, 1000);
        return ns / 1000.0;
    }
}
