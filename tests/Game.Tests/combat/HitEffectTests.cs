/*
 * Checks that hit effects appear where the hit was, whether a pooled copy of a template or the
 * singleton's own particles show them. A blood or explosion effect given a template takes a copy
 * from the pool, whose EffectMark notes its label and place in the static Takes list; without a
 * template it moves to the point and plays its own emitters. Some tests then advance the clock to
 * see the copies return to the pool.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Tests.Combat;

/// <summary>Marks a pooled effect copy and notes where each take put it.</summary>
public class EffectMark : Behaviour, IInitable
{
    /// <summary>
    /// Static because the pool makes the copies and the tests hold no reference to them; the test
    /// constructor swaps in an empty list so that takes do not leak from one test into the next.
    /// </summary>
    public static List<(string Label, Vector3 At)> Takes = new();
    public string Label = "";

    /// <summary>
    /// Reads the position at the moment of the take, so the pool has to place the copy before it
    /// calls Init.
    /// </summary>
    public void Init() => Takes.Add((Label, Transform.Position));
    public void DeInit() { }
}

public class HitEffectTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly PoolManager _pool;

    public HitEffectTests()
    {
        EffectMark.Takes = new();
        _pool = new GameObject("Pool").AddComponent<PoolManager>();
    }

    public void Dispose() => _host.Dispose();

    static ParticleSystem Particles(GameObject parent)
    {
        var go = new GameObject("Particles");
        go.Transform.SetParent(parent.Transform);
        var ps = go.AddComponent<ParticleSystem>();
        // With no play on awake, a playing system proves that an effect's Emit started it.
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 0.5f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 4));
        return ps;
    }

    GameObject MarkedTemplate(string label) => Templates.Build(label, go => go.AddComponent<EffectMark>().Label = label);

    static BloodHitEffect Blood(params GameObject[] templates)
    {
        var go = new GameObject("Blood", active: false);
        // The particle child has to exist before the effect wakes, since nothing here fills
        // emmiters by hand.
        Particles(go);
        var blood = go.AddComponent<BloodHitEffect>();
        blood.BloodSFXPrefabs = templates;
        go.SetActive(true);
        return blood;
    }

    [Fact]
    public void TwoHitsInOneFrame_LeaveTheSingletonAtTheSecond_AndPooledBloodAtBoth()
    {
        var blood = Blood(MarkedTemplate("Splash"));
        BloodHitEffect.Instance!.Emit(new Vector3(1, 0, 0));
        BloodHitEffect.Instance!.Emit(new Vector3(2, 0, 0));

        Assert.Equal(new Vector3(2, 0, 0), blood.Transform.Position);
        Assert.Equal([("Splash", new Vector3(1, 0, 0)), ("Splash", new Vector3(2, 0, 0))], EffectMark.Takes);
        Assert.False(blood.emmiters[0].IsPlaying);

        // Copies last about five seconds: both are still out at 4.9 s and gone at 5.1 s.
        _host.Seconds(4.9f);
        Assert.Equal(2, _pool.ItemInUseCount);
        _host.Seconds(0.2f);
        Assert.Equal(0, _pool.ItemInUseCount);
    }

    [Fact]
    public void BloodTemplates_ArePickedEvenly_AndWithoutTemplatesTheSingletonPlaysItsOwn()
    {
        var blood = Blood(MarkedTemplate("A"), MarkedTemplate("B"), MarkedTemplate("C"));
        // 300 hits in one frame outrun a pool of 100 per template.
        _host.ExpectLog("Pool", "is exhausted at 100");
        for (int i = 0; i < 300; i++) blood.Emit(Vector3.One);
        foreach (var label in new[] { "A", "B", "C" })
        {
            int n = EffectMark.Takes.Count(t => t.Label == label);
            // Each label should come up about 100 times; one standard deviation is about 8, so 70
            // to 130 fails an uneven pick without tripping over chance.
            Assert.InRange(n, 70, 130);
        }

        var plain = Blood();
        plain.Emit(new Vector3(5, 0, 5));
        Assert.Same(plain, BloodHitEffect.Instance);
        Assert.True(plain.emmiters[0].IsPlaying);
        Assert.Equal(new Vector3(5, 0, 5), plain.Transform.Position);
    }

    [Fact]
    public void EntityWithoutItsEffectSingleton_StillTakesTheWholeHit()
    {
        var e = new GameObject("Crate").AddComponent<HitEntity>();
        e.HitEffect = HitEffectType.Sparks;
        e.OnHit(DamageType.Bullet, null, 30f, Vector3.One, Vector3.UnitX, 0f);
        Assert.Equal(70f, e.Health.Current);
        Assert.Null(SparksHitEffect.Instance);
    }

    [Fact]
    public void ExplosionsWithAndWithoutTemplate_InOneFrame_BothSound_OnePooledForThreeSeconds()
    {
        var soundsGo = new GameObject("Sounds", active: false);
        var sounds = soundsGo.AddComponent<PointSoundManager>();
        sounds.pointSound = Templates.Build("PointSound", t => t.AddComponent<AudioSource>());
        sounds.AudioClips.Add(new PointSoundManager.AudioClipConfig { name = "boom", type = TypeOfSound.Explosion, clip = AudioClip.Create("boom", 44100, 1, 44100) });
        soundsGo.SetActive(true);
        var go = new GameObject("Explosion", active: false);
        Particles(go);
        var explosion = go.AddComponent<ExplosionSFX>();
        go.SetActive(true);
        var template = MarkedTemplate("Fireball");

        ExplosionSFX.Instance!.Emit(new Vector3(1, 0, 1), template);
        // Emitted without a template right after one with it, so the first call's template must
        // not carry over.
        ExplosionSFX.Instance!.Emit(new Vector3(9, 0, 9), null);
        _host.Frame();

        Assert.Equal([("Fireball", new Vector3(1, 0, 1))], EffectMark.Takes);
        Assert.Equal(new Vector3(9, 0, 9), explosion.Transform.Position);
        Assert.True(explosion.emmiters[0].IsPlaying);
        Assert.Null(explosion.ExplosionPrefab);
        var sources = new AudioSource[4];
        // One sound source per explosion; the buffer holds four, so a surplus would show in the
        // count.
        Assert.Equal(2, _pool.GetItemInUse(sources));

        _host.Seconds(2.8f);
        Assert.Equal(1, _pool.GetItemInUse(new EffectMark[2]));
        _host.Seconds(0.4f);
        Assert.Equal(0, _pool.GetItemInUse(new EffectMark[2]));
    }

    [Fact]
    public void GunFlash_TurnsToTheShotAndPlays()
    {
        var go = new GameObject("Muzzle");
        Particles(go);
        var gun = go.AddComponent<GunSFX>();
        gun.Emit(new Vector3(0, 1, 0), new Vector3(1, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), gun.Transform.Forward) < 1e-4f);
        Assert.True(gun.emmiters[0].IsPlaying);
    }
}
