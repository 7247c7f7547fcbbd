/*
 * Plays the listed particle systems while a timed effect runs; the FixedUpdate of the base class
 * reaches the overridden StopEffect when a nonzero duration is up.
 */
using Engine;
using Engine.Rendering;

namespace Game.Combat;

/// <summary>A timed effect shown by particle systems: they play while it is active.</summary>
public class BaseParticlesVFX : BaseFX
{
    public bool DebugLog_BaseParticlesVFX;
    public ParticleSystem[] ParticleEffects = [];

    public BaseParticlesVFX() => EffectDuration = 5f;

    /// <summary>
    /// A repeated start plays the systems again and moves the scheduled stop.
    /// </summary>
    public override void StartEffect()
    {
        base.StartEffect();
        ActivateFX();
    }

    public override void StopEffect()
    {
        base.StopEffect();
        DeactivateFX();
    }

    public override void ActivateFX()
    {
        for (int i = 0; i < ParticleEffects.Length; i++)
            if (ParticleEffects[i].IsAlive()) ParticleEffects[i].Play();
    }

    public override void DeactivateFX()
    {
        for (int i = 0; i < ParticleEffects.Length; i++)
            if (ParticleEffects[i].IsAlive()) ParticleEffects[i].Stop();
    }
}
