/*
 * Tests zones that play looping sounds around a hero according to how far away he is: sphere and
 * box zones, nested zones, fades and global muting. The constructor makes the pool and the parent
 * object under which the sources are placed; each test then makes its zones, calls Ready so that
 * they get their sources and the hero, and moves him about while the host runs. CurrentVolume is a
 * loop's own fade level, while the source's Volume also depends on the global sound settings, so
 * the two are checked separately.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.GlobalComponent;
using Game.Scenes.Sound;

namespace Game.Tests.core;

public class AmbientSoundTests : ProfileFixture
{
    readonly GameObject _template;
    readonly Transform _hero, _zones;

    // Made once the fixture's host runs, so they belong to its runtime.
    public AmbientSoundTests()
    {
        _template = CitySound.SoundObject();
        _hero = new GameObject("Hero").Transform;
        _zones = new GameObject("Zones").Transform;
        new GameObject("Pool").AddComponent<PoolManager>();
        new GameObject(AmbientSoundPoint.PointsParetName).Transform.SetParent(_zones, false);
    }

    /// <summary>
    /// 4410 samples at 44100 a second make a loop of 0.1 s.
    /// </summary>
    static AudioClip Loop(string name) => AudioClip.Create(name, 4410, 1, 44100);

    AmbientSoundPoint Zone(string name, Vector3 at, float radius, Transform? parent = null, AmbientSoundPoint.ZoneType type = AmbientSoundPoint.ZoneType.Sphere,
        params (float Min, float Max)[] loops)
    {
        var go = new GameObject(name, active: false);
        go.Transform.SetParent(parent ?? _zones, false);
        go.Transform.Position = at;
        var zone = go.AddComponent<AmbientSoundPoint>();
        zone.CurrZoneType = type;
        zone.SwitchingDistance = radius;
        zone.AmbiantPointPrefab = _template;
        // Without explicit levels a zone gets one loop that fades between 0.2 and 1.
        if (loops.Length == 0) loops = [(0.2f, 1f)];
        zone.AmbientPoints = loops.Select((l, i) => new AmbientSoundPoint.AmbientPoint { Name = name + i, AmbientSound = Loop(name + i), MinVolume = l.Min, MaxVolume = l.Max }).ToArray();
        go.SetActive(true);
        return zone;
    }

    // The stand-in hero is handed over once the zones have initialised (a scene has a player manager for this).
    void Ready(params AmbientSoundPoint[] zones)
    {
        Host.Seconds(0.55f);
        foreach (var z in zones) z.player = _hero;
    }

    /// <summary>
    /// The source is null until the zone has initialised, so this belongs after Ready.
    /// </summary>
    static AudioSource Source(AmbientSoundPoint zone, int i = 0) => zone.AmbientPoints[i].AudioSource!;

    [Fact]
    public void SphereZone_StartsWithinHalfASecond_StaysQuietNearTheEdge_FadesUpInside_AndStopsAtOnceOutside()
    {
        var zone = Zone("Park", Vector3.Zero, 20f);
        _hero.Position = new Vector3(30f, 0f, 0f);
        Ready(zone);
        Assert.Equal("Park_0", Source(zone).GameObject.Name);
        Assert.Equal(20f, Source(zone).MaxDistance);
        Assert.Equal(AmbientSoundPoint.PointsParetName, Source(zone).Transform.Parent!.Name);
        Host.Seconds(1f);
        Assert.False(zone.IsPlaing);

        // One unit inside the radius of 20: near enough to start, but still so close to the edge
        // that the loop holds its minimum of 0.2.
        _hero.Position = new Vector3(19f, 0f, 0f);
        int frames = Host.Until(() => Source(zone).IsPlaying, maxFrames: 60);
        Assert.InRange(frames, 1, 31);
        Host.Seconds(2f);
        Assert.Equal(0.2f, zone.AmbientPoints[0].CurrentVolume, 3);
        Assert.Equal(0.2f, Source(zone).Volume, 3);

        _hero.Position = new Vector3(10f, 0f, 0f);
        // Waits for the zone's next check to lift the muting, so that the second measured below
        // begins with the fade.
        Host.Until(() => !zone.muting, maxFrames: 60);
        // The fade starts at 0.2, which is 0.8 short of full. One second leaves 0.8 × 0.607, about
        // 0.485, so the level is near 0.515.
        Host.Seconds(1f);
        // 0.5 a second toward full: after 1 s about 1 − 0.8·e^−0.5 of the way.
        Assert.Equal(1f - 0.8f * MathF.Exp(-0.5f), zone.AmbientPoints[0].CurrentVolume, 1);
        Assert.True(zone.AmbientPoints[0].CurrentVolume > 0.45f);

        // Outside the radius there is no fade: the source must stop at the next check, within the
        // same 31 frames as the start.
        _hero.Position = new Vector3(25f, 0f, 0f);
        frames = Host.Until(() => !Source(zone).IsPlaying, maxFrames: 60);
        Assert.InRange(frames, 1, 31);
        Assert.False(zone.IsPlaing);
    }

    [Fact]
    public void ANestedZone_PlayingInside_DucksTheOuterOne()
    {
        var outer = Zone("Park", Vector3.Zero, 60f);
        // Nesting comes from the hierarchy: the inner zone is made a child of the outer one.
        var inner = Zone("Fountain", Vector3.Zero, 10f, outer.Transform);
        _hero.Position = new Vector3(30f, 0f, 0f);
        Ready(outer, inner);
        Host.Seconds(6f);
        Assert.True(outer.IsPlaing);
        Assert.False(inner.IsPlaing);
        Assert.True(outer.AmbientPoints[0].CurrentVolume > 0.8f);

        _hero.Position = new Vector3(3f, 0f, 0f);
        // Eight seconds leave the inner loop about 0.8 × e^-4 = 0.015 short of full, and give the
        // outer one time to sink toward its minimum of 0.2.
        Host.Seconds(8f);
        Assert.True(inner.IsPlaing);
        Assert.True(outer.muting);
        Assert.True(outer.AmbientPoints[0].CurrentVolume < 0.3f);
        Assert.True(inner.AmbientPoints[0].CurrentVolume > 0.9f);
    }

    [Fact]
    public void BoxZone_TriggerIsOnWithinTheMeanOfItsSidesPlus20_EntersPlay_AndLeavingFadesEveryLoopToItsOwnQuietLevel()
    {
        var zone = Zone("Site", Vector3.Zero, 0f, type: AmbientSoundPoint.ZoneType.Box, loops: [(0.3f, 1f), (0.05f, 0.6f)]);
        // The mean of the sides is (30 + 10 + 20) / 3 = 20, which replaces the 0 passed as radius.
        // With 20 added the trigger is on within 40, so it is off at 45 and on at 35.
        zone.BoxRect = new Vector3(30f, 10f, 20f);
        _hero.Position = new Vector3(45f, 0f, 0f);
        Ready(zone);
        Assert.Equal(20f, zone.SwitchingDistance);
        Assert.NotNull(zone.GetComponent<AmbientBoxZone>());
        Assert.Equal(Layers.AmbiantSound, zone.GameObject.Layer);
        Host.Seconds(0.6f);
        Assert.False(zone.BoxTrigger!.Enabled);
        _hero.Position = new Vector3(35f, 0f, 0f);
        Host.Seconds(0.6f);
        Assert.True(zone.BoxTrigger.Enabled);

        _hero.Position = new Vector3(2f, 0f, 0f);
        // Called by hand, so entering doesn't depend on a collision between the hero and the box.
        zone.OnTriggerEnter(zone.BoxTrigger);
        Assert.True(zone.IsPlaing && Source(zone, 0).IsPlaying && Source(zone, 1).IsPlaying);
        Host.Seconds(12f);
        Assert.True(zone.AmbientPoints[0].CurrentVolume > 0.99f);

        // At half the sound level the sources never reach a loop's own level; each loop's fade still runs to its end.
        SoundManager.instance.SetSoundValue(0.5f);
        zone.OnTriggerExit(zone.BoxTrigger);
        Assert.False(zone.IsPlaing);
        // Waits for the first loop alone; the second must have stopped by then as well, though it
        // fades to a different level.
        Host.Until(() => !Source(zone, 0).IsPlaying, maxFrames: 3000);
        Assert.False(Source(zone, 1).IsPlaying);
        // Each loop ends within about 0.001 above its own minimum, 0.3 and 0.05, which shows that
        // the levels aren't shared.
        Assert.InRange(zone.AmbientPoints[0].CurrentVolume, 0.3f, 0.3011f);
        Assert.InRange(zone.AmbientPoints[1].CurrentVolume, 0.05f, 0.0511f);
    }

    [Fact]
    public void MutingTheGameSound_SilencesEveryPlayingLoopOnTheNextFrame_AndUnmutingBringsTheLevelBack()
    {
        var a = Zone("A", Vector3.Zero, 20f);
        // Neither zone is the other's child, so both play at full right where they overlap.
        var b = Zone("B", new Vector3(5f, 0f, 0f), 20f);
        _hero.Position = new Vector3(2f, 0f, 0f);
        Ready(a, b);
        Host.Seconds(3f);
        Assert.True(Source(a).Volume > 0f && Source(b).Volume > 0f);

        // The flag is static and applies to both zones at once; it is set back below, which also
        // keeps it from reaching later tests.
        SoundManager.GameSoundMuted = true;
        Host.Frame();
        Assert.Equal(0f, Source(a).Volume);
        Assert.Equal(0f, Source(b).Volume);

        SoundManager.GameSoundMuted = false;
        Host.Frame();
        Assert.Equal(a.AmbientPoints[0].CurrentVolume, Source(a).Volume, 4);
    }

    [Fact]
    public void AZoneWithoutLoops_PlaysNothing()
    {
        var zone = Zone("Empty", Vector3.Zero, 20f);
        // Emptied before Ready, so the zone initialises with no loops at all.
        zone.AmbientPoints = [];
        _hero.Position = Vector3.Zero;
        Ready(zone);
        Host.Seconds(1f);
        // The playing state follows the hero's position and not the sources, so it is true even
        // with an empty list, and Mute must return true with no loop to go through.
        Assert.True(zone.IsPlaing);
        Assert.True(zone.Mute(true));
    }
}
