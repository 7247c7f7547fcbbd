using Engine;
using Game.Combat;

namespace Game.Weapons;

/// <summary>
/// A timed effect with stacks: each start adds a stack up to <see cref="MaxStacks"/> and sets (or, stackable,
/// extends) the stop time; the physics step stops it when the time has come. Its visual effect runs with it.
/// </summary>
public abstract class BaseBuff : Behaviour
{
    public int MaxStacks = 1;
    public float EffectDuration = 5f;
    public bool StackableDuration;
    public BaseFX? VFX;
    [NonSerialized] public float activationTime;
    [NonSerialized] public bool effectIsActive;
    [NonSerialized] public float timeToStop;
    [NonSerialized] public int currStacks;

    public bool IsActive => effectIsActive;

    protected override void Start()
    {
        if (VFX == null) return;
        VFX.EffectDuration = EffectDuration;
        VFX.StackableDuration = StackableDuration;
    }

    protected override void FixedUpdate()
    {
        if (!effectIsActive) return;
        if (EffectDuration != 0f && timeToStop != 0f && Time.Elapsed >= timeToStop) StopEffect();
    }

    public virtual void StartEffect()
    {
        if (currStacks < MaxStacks)
        {
            currStacks += 1;
            AddStackEffect();
        }
        effectIsActive = true;
        float now = Time.Elapsed;
        // A stop time already behind us (the buff sat where no physics step reached it) counts from now.
        float from = timeToStop == 0f || !StackableDuration ? now : MathF.Max(timeToStop, now);
        timeToStop = from + EffectDuration;
        VFX?.StartEffect();
    }

    public virtual void StopEffect()
    {
        currStacks = 0;
        ClearStacksEffects();
        effectIsActive = false;
        timeToStop = 0f;
        VFX?.StopEffect();
    }

    /// <summary>What one more stack changes; <see cref="currStacks"/> already counts it.</summary>
    public virtual void AddStackEffect() { }

    /// <summary>Undoes every stack.</summary>
    public virtual void ClearStacksEffects() { }
}
