/*
 * Checks the timing of BaseFX and the looks built on it, along with small components that switch
 * objects or particles. An effect runs from StartEffect until the game time passes timeToStop, and
 * a check made while the component is stepped ends it; the tests step the host and watch IsActive.
 * Area looks add a radius that scales their particles as it grows or follows a sphere. The last
 * tests turn a ragdoll on and off to see which of its looks is shown and what is put back.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Combat;

namespace Game.Tests.Combat;

/// <summary>Timed effects and the small visual-effect components, stepped at 50 physics steps a second.</summary>
public class EffectTests : IDisposable
{
    const float Step = 0.02f;
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static T Effect<T>(string name = "Effect") where T : Component, new()
    {
        // Activated only after the component is on, so it wakes and enables in the usual order.
        var go = new GameObject(name, active: false);
        var c = go.AddComponent<T>();
        go.SetActive(true);
        return c;
    }

    static ParticleSystem Particles(Transform parent, string name = "Particles")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        // Keeps the system silent until an effect plays it.
        ps.Main.PlayOnAwake = false;
        return ps;
    }

    /// <summary>Steps until the effect stops and returns the game time it stopped at, or −1 when it is still on at the limit.</summary>
    float StopTime(BaseFX fx, float limit)
    {
        // The limit is a point on the game clock, not a span from the call. The effect is looked
        // at once a frame, so the time returned can be a step late.
        while (Time.Elapsed < limit)
        {
            _host.Frame(Step);
            if (!fx.IsActive) return Time.Elapsed;
        }
        return -1f;
    }

    /// <summary>
    /// The default duration is 5 s. Started again at 3, a plain effect ends 3 + 5 = 8; a stackable
    /// one adds 5 to its old end of 5 and gets 10.
    /// </summary>
    [Theory]
    [InlineData(false, 8f)]
    [InlineData(true, 10f)]
    public void AFiveSecondEffect_StartedAt0AndAgainAt3_StopsAt8_OrAt10WhenStackable(bool stackable, float stop)
    {
        var fx = Effect<BaseFX>();
        fx.StackableDuration = stackable;
        fx.StartEffect();
        _host.Seconds(3f, Step);
        Assert.True(fx.IsActive);
        fx.StartEffect();
        Assert.Equal(stop, StopTime(fx, 12f), 1);
        // A stop clears the schedule: the next start counts from now.
        float now = Time.Elapsed;
        fx.StartEffect();
        Assert.Equal(now + 5f, fx.timeToStop, 3);
    }

    [Fact]
    public void AStackableStart_AfterItsStopTimePassedUnchecked_CountsFromNow()
    {
        var fx = Effect<BaseFX>();
        fx.StackableDuration = true;
        fx.StartEffect();
        // Switched off, the effect misses its stop check at 5 s; its old stop plus 5 s is already behind us.
        fx.Enabled = false;
        // Beyond 10 s, which is the old stop at 5 plus another 5. Stacking on the old stop would
        // set an end that has already passed.
        _host.Seconds(11f, Step);
        fx.Enabled = true;
        float now = Time.Elapsed;
        fx.StartEffect();
        Assert.Equal(now + 5f, fx.timeToStop, 3);
        // Gives the stop check a chance to run; an end in the past would switch the effect off
        // here.
        _host.Frame(Step);
        Assert.True(fx.IsActive);
    }

    [Fact]
    public void ADurationOf0_NeverStopsByItself()
    {
        var fx = Effect<BaseFX>();
        fx.EffectDuration = 0f;
        fx.StartEffect();
        // −1 is StopTime's answer for an effect still on at the limit, 20 s.
        Assert.Equal(-1f, StopTime(fx, 20f));
    }

    [Fact]
    public void ParticleAndObjectLooks_ShowWhileActive_AndHideWhenTheirTimeIsUp()
    {
        var particles = Effect<BaseParticlesVFX>("Particles");
        var ps = Particles(particles.Transform);
        // The empty slot must be skipped both when the look starts and when it stops.
        particles.ParticleEffects = [ps, null!];
        var objects = Effect<BaseGameObjectsVFX>("Objects");
        var shown = new GameObject("Shown", active: false);
        objects.GameObjects = [shown];

        particles.StartEffect();
        objects.StartEffect();
        Assert.True(ps.IsPlaying);
        Assert.True(shown.ActiveSelf);

        _host.Seconds(5.1f, Step);
        Assert.False(particles.IsActive);
        // Asks for emission and not for playing, because particles already in the air may outlive
        // the stop.
        Assert.False(ps.IsEmitting);
        Assert.False(shown.ActiveSelf);
    }

    AreaVFX Area(Action<AreaVFX> setUp)
    {
        var go = new GameObject("AreaLook", active: false);
        var ps = Particles(go.Transform);
        var look = go.AddComponent<AreaVFX>();
        // The second object has no particle system, so the look has to pass over it when it
        // gathers its systems.
        look.GameObjects = [ps.GameObject, new GameObject("NoParticles")];
        setUp(look);
        // setUp has already run, so the look wakes with the test's radii and not with its
        // defaults.
        go.SetActive(true);
        _host.Frame(Step);
        return look;
    }

    [Fact]
    public void AnAreaLook_ScalesItsParticlesByTheRadius_LeavingAxesOf0Unscaled()
    {
        var look = Area(l =>
        {
            l.ScaleMultiplier = new Vector3(2f, 0f, 2f);
            l.MinRadius = 3f;
            l.MaxRadius = 3f;
        });
        Assert.Single(look.particleSystems);
        // 3 × 2 = 6 on x and z. A multiplier of 0 means "leave this axis alone", so y keeps 1 and
        // isn't flattened to 0.
        Assert.Equal(new Vector3(6f, 1f, 6f), look.particleSystems[0].Transform.LocalScale);
        // Nobody called StartEffect: an area look starts by itself.
        Assert.True(look.IsActive);
    }

    [Fact]
    public void AnAreaLook_GrowingAt1PerSecondFrom1_StopsGrowingJustAbove3()
    {
        var look = Area(l =>
        {
            l.MinRadius = 1f;
            l.MaxRadius = 3f;
            l.GrowPerSecond = 1f;
        });
        // Growing from 1 to 3 takes 2 s, so the rest of the time shows that it stops.
        _host.Seconds(5f, Step);
        // The radius may pass the maximum by one step's growth, 1 × 0.02, before the growth is
        // halted.
        Assert.InRange(look.currRadius, 3f, 3f + Step + 1e-4f);
        Assert.Equal(look.currRadius, look.particleSystems[0].Transform.LocalScale.X, 4);
    }

    [Fact]
    public void AnAreaLook_FollowsItsSampleSphere()
    {
        var sphere = new GameObject("Sample").AddComponent<SphereCollider>();
        sphere.Radius = 2f;
        var look = Area(l => l.SampleCollider = sphere);
        // The sphere's radius becomes the look's base radius.
        Assert.Equal(2f, look.defaultRadius);
        // Changed while the look is running: the radius is read again as it is stepped, not only
        // at the start.
        sphere.Radius = 4f;
        _host.Frame(Step);
        Assert.Equal(new Vector3(4f), look.particleSystems[0].Transform.LocalScale);
    }

    [Fact]
    public void TheSwitchOffTimer_TurnsItsObjectOff5sAfterEachEnabling()
    {
        // The wait is 5 s, whatever the type name suggests. The two rounds check either side of
        // it, at 4.9 and at 5.1 s.
        var timer = Effect<TurnOffIn10sec>();
        for (int round = 0; round < 2; round++)
        {
            _host.Seconds(4.9f);
            Assert.True(timer.GameObject.ActiveSelf);
            _host.Seconds(0.2f);
            Assert.False(timer.GameObject.ActiveSelf);
            // Enabling starts the count afresh; without that, the object would go off early in the
            // second round.
            timer.GameObject.SetActive(true);
        }
    }

    [Fact]
    public void PausedParticles_KeepMovingOnUnscaledTime()
    {
        var go = new GameObject("Paused", active: false);
        var ps = go.AddComponent<ParticleSystem>();
        // Looped, so the system's clock isn't ended by a short duration while it is measured.
        ps.Main.Loop = true;
        go.AddComponent<UnscaledTimeParticle>();
        go.SetActive(true);
        // Game time stands still, so only unscaled time can move the particles. Thirty frames
        // amount to about half a second.
        Time.TimeScale = 0f;
        _host.Frames(30);
        Assert.InRange(ps.Time, 0.4f, 0.6f);
    }

    static GameObject Look(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    [Fact]
    public void ABubbleKill_ShowsOnlyTheBubble_AndOnSwitchOffPutsItBack_LeavingThePoppedBubbleInTheWorld()
    {
        var ragdoll = new GameObject("Ragdoll", active: false);
        // The order matters: the ragdoll's kind picks a look by its place in this array, and the
        // bubble is fourth.
        var effects = new[] { Look(ragdoll.Transform, "Fire"), Look(ragdoll.Transform, "Net"), Look(ragdoll.Transform, "Balloon"), Look(ragdoll.Transform, "Bubble") };
        var popped = Look(ragdoll.Transform, "Popped");
        // Off at first, since switching the ragdoll off is what should show it.
        popped.SetActive(false);
        var look = ragdoll.AddComponent<EffectDifferentiator>();
        look.effects = effects;
        look.DisableEffects = [popped];
        look.BubbleStartPos = new Vector3(0f, 1f, 0f);
        look.type = RagdollType.Bubble;
        // Set before the ragdoll is activated, because the look is chosen as it is enabled.
        look.isActualSpawm = true;
        ragdoll.SetActive(true);
        Assert.Equal([false, false, false, true], effects.Select(e => e.ActiveSelf));

        // Moves the bubble as play would, so that the return to BubbleStartPos can be seen.
        effects[3].Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        ragdoll.SetActive(false);
        Assert.All(effects, e => Assert.False(e.ActiveSelf));
        Assert.Equal(new Vector3(0f, 1f, 0f), effects[3].Transform.LocalPosition);
        Assert.True(popped.ActiveSelf);
        // A child of an inactive object isn't visible, so the popped bubble has to leave the
        // ragdoll to be seen after it is gone.
        Assert.Null(popped.Transform.Parent);
        // Cleared on switch-off, so the next activation has to set the flag again.
        Assert.False(look.isActualSpawm);
    }

    [Theory]
    [InlineData(RagdollType.Bubble)]
    [InlineData(RagdollType.ballon)]
    [InlineData(RagdollType.Frypan)]
    public void ARagdollWithFewerLooksThanKinds_ShowsWhatItHas_WithoutFailing(RagdollType type)
    {
        var ragdoll = new GameObject("Ragdoll", active: false);
        var fire = Look(ragdoll.Transform, "Fire");
        var look = ragdoll.AddComponent<EffectDifferentiator>();
        // One look only, so the places belonging to these kinds lie past the end of the array and
        // must not be indexed.
        look.effects = [fire];
        look.type = type;
        look.isActualSpawm = true;
        ragdoll.SetActive(true);
        // The fire isn't used in place of the missing look.
        Assert.False(fire.ActiveSelf);
        // Switching off must cope with the short array too, and with an unset DisableEffects, and
        // still get as far as clearing the flag.
        ragdoll.SetActive(false);
        Assert.False(look.isActualSpawm);
    }
}
