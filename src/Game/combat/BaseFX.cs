using Engine;

namespace Game.Combat;

/// <summary>A timed visual effect; the buffs drive one as their look. The effects themselves come with the effect bases.</summary>
public class BaseFX : Behaviour
{
    public float EffectDuration = 5f;
    public bool StackableDuration;

    public virtual void StartEffect() { }

    public virtual void StopEffect() { }
}
