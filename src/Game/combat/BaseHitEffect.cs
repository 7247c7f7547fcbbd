using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Combat;

/// <summary>Base of the shared hit-particle emitters: one per scene, moved to each hit.</summary>
public abstract class BaseHitEffect : Behaviour
{
    public ParticleSystem[] emmiters = [];

    /// <summary>Collects the particle systems below the effect.</summary>
    protected override void Awake() => emmiters = GetComponentsInChildren<ParticleSystem>(true);

    public abstract void Emit(Vector3 pos);

    internal static void PlayAll(ParticleSystem[] systems)
    {
        for (int i = 0; i < systems.Length; i++)
            if (systems[i].IsAlive()) systems[i].Play(false);
    }
}
