/*
 * Advances its particle system by unscaled time while the time scale is under 0.01, when scaled
 * time barely moves. Simulate continues from the current state rather than restarting.
 */
using Engine;
using Engine.Rendering;

namespace Game.Combat;

/// <summary>Keeps its particle system moving on a paused screen.</summary>
public class UnscaledTimeParticle : Behaviour
{
    const float PausedScale = 0.01f;

    [NonSerialized] public ParticleSystem? m_ParticleSystem;

    protected override void OnEnable() => m_ParticleSystem = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (Time.TimeScale < PausedScale && m_ParticleSystem != null) m_ParticleSystem.Simulate(Time.UnscaledDeltaTime, true, false);
    }
}
