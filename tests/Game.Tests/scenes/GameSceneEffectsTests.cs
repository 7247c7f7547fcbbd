/*
 * Sets off a pooled explosion beside a street prop and checks what it leaves behind: a moving
 * prop, a fireball from its own pool and one sound. A second test examines the samples of the
 * blast sound without loading a scene.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Effects;

namespace Game.Tests.Scenes;

public class GameSceneEffectsTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ABlastInTheCity_ShowsItsFireballForThreeSeconds_SoundsAndThrowsTheNearestProp()
    {
        _host.PlayCity();
        Assert.NotNull(BloodHitEffect.Instance);
        Assert.NotNull(SparksHitEffect.Instance);
        Assert.NotNull(ExplosionSFX.Instance);
        Assert.NotEmpty(SparksHitEffect.Instance!.m_Particles);
        Assert.Equal(3, ExplosionSFX.Instance!.emmiters.Length);

        // The prop is the nearest one more than 20 m from the hero, which keeps the hero well away
        // from the blast.
        var hero = Game.Character.PlayerManager.Instance!.Player!.Transform.Position;
        var prop = GameScene.Current!.Props.GetComponentsInChildren<PseudoDynamicObject>()
            .Where(p => Vector3.Distance(p.Transform.Position, hero) > 20f)
            .OrderBy(p => Vector3.Distance(p.Transform.Position, hero)).First();
        var pool = PoolManager.Instance;
        var at = prop.Transform.Position + new Vector3(2f, 0.5f, 0f);
        var blast = pool.GetFromPool(Templates.Get(CombatEffects.ExplosionTemplate), at, Quaternion.Identity).GetComponent<Explosion>()!;
        blast.Init(null);

        // No frame has run since Init, so the explosion does all its work in that call and is back
        // in its pool, while the fireball lives on separately.
        Assert.False(pool.IsInUse(blast.GameObject));
        Assert.True(prop.IsDynamic);
        var fireball = pool.GetConfig(CombatEffects.ExplosionFxTemplate)!;
        Assert.Equal(1, fireball.ItemsInUse);
        var flames = EngineObject.FindObjectsOfType<ParticleSystem>().Where(p => p.Transform.Root.GameObject.Name.StartsWith(CombatEffects.ExplosionFxTemplate)).ToArray();
        Assert.Equal(3, flames.Length);
        Assert.All(flames, f => Assert.True(f.IsPlaying));
        // Pooled NPCs carry their own mouths; the blast is the one source with a clip.
        var sounds = new AudioSource[16];
        // Fills the array and returns how many sources are in use, so only that many entries are
        // read.
        int inUse = pool.GetItemInUse(sounds);
        var voiced = sounds.Take(inUse).Where(a => a.Clip != null).Select(a => a.Clip!.Name).ToArray();
        Assert.Equal(["Blast"], voiced);

        // Just over the fireball's three seconds, by when it must be back in its pool.
        _host.Seconds(3.1f);
        Assert.Equal(0, fireball.ItemsInUse);
        Assert.Empty(_host.Warnings);
    }

    [Fact]
    public void TheBlastSound_IsTheSameEveryTime_LoudAtOnceAndFadingOut()
    {
        // Each call builds the sound anew, so the comparison below sets two separate runs against
        // each other.
        static float[] Samples() => CombatEffects.BlastSound().Data.ToArray();
        var a = Samples();
        Assert.Equal(a, Samples());
        float Peak(int from, int to) => a.Skip(from).Take(to - from).Max(MathF.Abs);
        // Despite its name this is a tenth of a second in samples: at 44100 a second, 4410. The
        // peak must be over 0.5 in the first such stretch and under 0.05 in the last.
        int second = AudioSynth.DefaultFrequency / 10;
        Assert.True(Peak(0, second) > 0.5f);
        Assert.True(Peak(a.Length - second, a.Length) < 0.05f);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
    }
}
