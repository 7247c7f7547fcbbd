/*
 * Checks the day cycle: how the sun angle picks a lighting phase, and how DayNightManager passes
 * that phase on to the sun, windows, particles and lightmaps. Build assembles a rig of these parts
 * on an inactive object and activates it last; the tests then advance game time through the host
 * and compare the state at known angles. LightMapsManager keeps the current mode in a static
 * member, shared between instances. The last two tests use the lightmap classes without a manager.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Tests.Core;

public class DayNightTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the frame rate test replaces it for each run; Dispose then ends
    /// whichever host is current.
    /// </summary>
    HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The exact edges 1, 25, 157 and 180 count as Day. Between 1 and 25 and between 157 and 180 it
    /// is DawnDusk, and past 180 or below 1 it is Night.
    /// </summary>
    [Theory]
    [InlineData(0f, LightingModes.Night)]
    [InlineData(0.5f, LightingModes.Night)]
    [InlineData(1f, LightingModes.Day)]
    [InlineData(1.5f, LightingModes.DawnDusk)]
    [InlineData(24.9f, LightingModes.DawnDusk)]
    [InlineData(25f, LightingModes.Day)]
    [InlineData(157f, LightingModes.Day)]
    [InlineData(157.1f, LightingModes.DawnDusk)]
    [InlineData(179.9f, LightingModes.DawnDusk)]
    [InlineData(180f, LightingModes.Day)]
    [InlineData(180.1f, LightingModes.Night)]
    [InlineData(359.9f, LightingModes.Night)]
    public void PhaseBoundaries(float angle, LightingModes phase) => Assert.Equal(phase, DayNightManager.PhaseAt(angle));

    sealed record Rig(DayNightManager Manager, Light Sun, Material Window, ParticleSystem Stars, ParticleSystem Clouds);

    static Rig Build(float secondsInDay = 60f)
    {
        var sun = new GameObject("Sun");
        // The starting pitch is also the starting sun angle, 50 degrees, on which the angles below
        // are built.
        sun.Transform.Rotation = Quaternions.Euler(50f, 0f, 0f);
        var light = sun.AddComponent<Light>();
        var stars = new GameObject("Stars").AddComponent<ParticleSystem>();
        // With autoplay off, a playing system can only have been started by the manager.
        stars.Main.PlayOnAwake = false;
        var clouds = new GameObject("Clouds").AddComponent<ParticleSystem>();
        clouds.Main.PlayOnAwake = false;
        var window = new Material("Window");
        var go = new GameObject("DayNight", active: false);
        go.AddComponent<MaterialModifier>().Mats = [new MaterialInfo { mat = window, col = new Color(1f, 0.8f, 0.5f) }];
        // The position is the number of the lighting mode: Day is 0, Night is 1 and DawnDusk is 2.
        go.AddComponent<LightMapsManager>().Infos =
        [
            new LightMapInfo { Light = [null], Tint = Color.White },
            new LightMapInfo { Light = [null], Tint = new Color(0.3f, 0.3f, 0.5f) },
            new LightMapInfo { Light = [null], Tint = new Color(0.9f, 0.7f, 0.6f) },
        ];
        var dn = go.AddComponent<DayNightManager>();
        dn.DirLight = light;
        dn.secondsInDay = secondsInDay;
        dn.Stars = stars;
        dn.clouds = clouds;
        go.SetActive(true);
        return new Rig(dn, light, window, stars, clouds);
    }

    [Fact]
    public void ADayOfSixtySeconds_RunsDayDuskNightDawnDay_AndLightsTheWindowsForTheSecondHalf()
    {
        var r = Build();
        // A 60 s day turns 6 degrees a second, so 0.1 s adds 0.6 to the starting 50.
        _host.Frame(0.1f);
        Assert.Equal(50.6f, r.Manager.SunAngle, 2);
        Assert.Equal(r.Manager.DayLightColor, r.Sun.Color);
        Assert.True(r.Clouds.IsPlaying);
        Assert.False(r.Stars.IsPlaying);
        Assert.Equal(Color.White, LightmapSettings.Lightmaps[0].Tint);

        _host.Seconds(18f, 0.1f); // 158.6°: dusk
        Assert.Equal(r.Manager.DawnDuskLightColor, r.Sun.Color);
        Assert.True(r.Stars.IsPlaying);
        Assert.False(r.Clouds.IsPlaying);
        // At dusk the sun colour and the particles have changed, but the day status and the
        // windows have not; those follow only once the sun passes 180.
        Assert.Equal(DayNightManager.DayStatus.Day, r.Manager.m_Daystatus);
        Assert.Equal(Color.Black, r.Window.EmissionColor);

        _host.Seconds(4f, 0.1f); // 182.6°: night, windows lit
        Assert.Equal(r.Manager.NightLightColor, r.Sun.Color);
        Assert.Equal(DayNightManager.DayStatus.Night, r.Manager.m_Daystatus);
        Assert.Equal(new Color(1f, 0.8f, 0.5f), r.Window.EmissionColor);
        Assert.Equal(new Color(0.3f, 0.3f, 0.5f), LightmapSettings.Lightmaps[0].Tint);

        // 182.6 + 180 = 362.6, which wraps to about 2.6 degrees.
        _host.Seconds(30f, 0.1f); // past 360: a new day from 0, dawn after 1°
        Assert.Equal(1f, r.Manager.Daycount);
        Assert.InRange(r.Manager.SunAngle, 1f, 25f);
        Assert.Equal(r.Manager.DawnDuskLightColor, r.Sun.Color);
        Assert.Equal(DayNightManager.DayStatus.Day, r.Manager.m_Daystatus);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), r.Window.EmissionColor);
        Assert.Null(r.Window.EmissionMap);
    }

    [Fact]
    public void TheSunTurnsByGameTime_NotByFrames()
    {
        (float angle, Vector3 forward) Run(float dt)
        {
            // Each run needs a fresh host before Build, so that the second does not carry on from
            // objects and time of the first.
            _host.Dispose();
            _host = new HeadlessHost();
            var r = Build();
            _host.Seconds(10f, dt);
            return (r.Manager.SunAngle, r.Sun.Transform.Forward);
        }
        var slow = Run(1f / 20f);
        var fast = Run(1f / 160f);
        // 200 long frames and 1600 short ones cover the same 10 s, so a turn by a fixed step per
        // frame would give very different angles.
        Assert.Equal(slow.angle, fast.angle, 1);
        Assert.True(Vector3.Distance(slow.forward, fast.forward) < 0.01f, $"{slow.forward} vs {fast.forward}");
        Assert.InRange(slow.angle, 109f, 111.5f); // 50° + 6°/s × 10 s
    }

    [Fact]
    public void LightMapSets_CycleFromTheSharedMode_AndIgnoreUnknownSets()
    {
        var go = new GameObject("Maps");
        var maps = go.AddComponent<LightMapsManager>();
        maps.Infos = [new LightMapInfo { Light = [null] }, new LightMapInfo { Light = [null] }, new LightMapInfo { Light = [null] }];
        // The first call moves on from Day, so Night is seen first; the fourth call shows the wrap
        // after three sets.
        var seen = new List<LightingModes>();
        for (int i = 0; i < 4; i++)
        {
            maps.OnEnable_();
            seen.Add(LightMapsManager.LightingMode);
            Assert.Same(maps.Infos[(int)LightMapsManager.LightingMode].GetLightmapData(), LightmapSettings.Lightmaps);
        }
        Assert.Equal([LightingModes.Night, LightingModes.DawnDusk, LightingModes.Day, LightingModes.Night], seen);

        var before = LightmapSettings.Lightmaps;
        // Only sets 0 to 2 exist, so the lightmaps in use stay as they are.
        maps.Switch(3);
        Assert.Same(before, LightmapSettings.Lightmaps);
    }

    [Fact]
    public void LightmapData_OnePerColourMap_DirectionalOnlyWhereGiven_BuiltOnce()
    {
        var light = new[] { new Texture2D(2, 2), new Texture2D(2, 2), new Texture2D(2, 2) };
        var dir = new Texture2D(2, 2);
        // Three colour maps but one directional map: the entries past the end of the shorter array
        // get null.
        var info = new LightMapInfo { Light = light, Dir = [dir] };
        var data = info.GetLightmapData();
        Assert.Equal(3, data.Length);
        Assert.Same(dir, data[0].LightmapDir);
        Assert.Null(data[1].LightmapDir);
        Assert.Null(data[2].LightmapDir);
        Assert.Same(light[2], data[2].LightmapColor);
        // The second call returns the same array, which also lets the cycle test above compare by
        // reference.
        Assert.Same(data, info.GetLightmapData());
    }
}
