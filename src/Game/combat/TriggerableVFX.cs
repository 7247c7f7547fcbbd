/*
 * Plays and stops a set of particle systems on behalf of subclasses. Start silences them and then
 * calls SetTriggerEvent; OnDestroy silences them and calls UnsetTriggerEvent. A subclass that
 * subscribes in the first hook must unsubscribe in the second.
 */
using Engine;
using Engine.Rendering;

namespace Game.Combat;

/// <summary>Particles that something else starts and stops; subclasses choose the events.</summary>
public class TriggerableVFX : Behaviour
{
    public bool ShowDebug;
    public ParticleSystem[] ParticleSystems = [];

    protected override void Start()
    {
        StopVFX();
        SetTriggerEvent();
    }

    protected override void OnDestroy()
    {
        StopVFX();
        UnsetTriggerEvent();
    }

    public void StartVFX()
    {
        for (int i = 0; i < ParticleSystems.Length; i++)
            if (ParticleSystems[i].IsAlive()) ParticleSystems[i].Play();
    }

    public void StopVFX()
    {
        for (int i = 0; i < ParticleSystems.Length; i++)
            if (ParticleSystems[i].IsAlive()) ParticleSystems[i].Stop();
    }

    protected virtual void SetTriggerEvent() { }

    protected virtual void UnsetTriggerEvent() { }
}
