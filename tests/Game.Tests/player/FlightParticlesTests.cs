/*
 * Checks that VFXTriggerableOnFly starts and stops its particles from the motor's two super-flight
 * events, which the test invokes directly instead of flying.
 */
using Engine;
using Engine.Rendering;
using Game.Combat;

namespace Game.Tests.Player;

/// <summary>Particles that follow the default hero's super flight.</summary>
public class FlightParticlesTests : PlayerFixture
{
    [Fact]
    public void TheyPlayFromTheFlightsStartToItsEnd_StopWhenTheHeroIsSwitched_AndLetGoWhenDestroyed()
    {
        // Built inactive so that ParticleSystems is filled before the component wakes.
        var go = new GameObject("FlyTrail", active: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        var vfx = go.AddComponent<VFXTriggerableOnFly>();
        vfx.ParticleSystems = [ps];
        go.SetActive(true);
        Host.Frame();
        Assert.False(ps.IsPlaying);

        Motor.StartSuperFlyEvent!();
        Assert.True(ps.IsPlaying);
        Motor.StopSuperFlyEvent!();
        Assert.False(ps.IsEmitting);

        Motor.StartSuperFlyEvent();
        Hero.SetActive(false);
        Assert.False(ps.IsEmitting);
        Hero.SetActive(true);

        EngineObject.Destroy(go);
        Host.Frame();
        // A delegate field is null only when no handler is left, so this proves the destroyed
        // component unsubscribed from both events.
        Assert.Null(Motor.StartSuperFlyEvent);
        Assert.Null(Motor.StopSuperFlyEvent);
    }
}
