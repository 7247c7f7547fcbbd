using Engine;
using Engine.Rendering;
using Game.Combat;

namespace Game.Weapons;

/// <summary>A combo buff's look: its particle systems play while it runs, and each one-shot system throws one particle at the start.</summary>
public class BaseComboVFX : BaseParticlesVFX
{
    public ParticleSystem[] OneshotParticles = [];

    public BaseComboVFX() => EffectDuration = 5f;

    public override void StartEffect()
    {
        base.StartEffect();
        for (int i = 0; i < OneshotParticles.Length; i++)
            if (OneshotParticles[i].IsAlive()) OneshotParticles[i].Emit(1);
    }
}

/// <summary>A combo look with trails that show while the buff runs.</summary>
public class TrailedComboVFX : BaseComboVFX
{
    public GameObject[] Trails = [];

    public override void StartEffect()
    {
        base.StartEffect();
        SetTrails(true);
    }

    public override void StopEffect()
    {
        base.StopEffect();
        SetTrails(false);
    }

    void SetTrails(bool shown)
    {
        for (int i = 0; i < Trails.Length; i++)
            if (Trails[i].IsAlive() && Trails[i].ActiveSelf != shown) Trails[i].SetActive(shown);
    }
}
