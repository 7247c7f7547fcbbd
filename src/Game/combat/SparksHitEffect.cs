/*
 * Bursts sparks at a hit point by moving one shared object there and emitting countEmit particles
 * from each live system. Awake registers the instance and OnDestroy clears it, so callers go
 * through Instance, which can be null.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Combat;

public class SparksHitEffect : BaseHitEffect
{
    static readonly InstanceSlot<SparksHitEffect> instance = new();

    public ParticleSystem[] m_Particles = [];
    public int countEmit = 1;

    public static SparksHitEffect? Instance => instance.Value;

    /// <summary>The particle systems are set in the scene; nothing is collected.</summary>
    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public override void Emit(Vector3 pos)
    {
        Transform.Position = pos;
        for (int i = 0; i < m_Particles.Length; i++)
            if (m_Particles[i].IsAlive()) m_Particles[i].Emit(countEmit);
    }
}
