using Engine;

namespace Game.Combat;

/// <summary>
/// A timed effect: started, active for <see cref="EffectDuration"/> seconds of game time (a stackable one longer
/// with every start) and then stopped by itself. Subclasses show and hide their visuals.
/// </summary>
public class BaseFX : Behaviour
{
    const string LogTag = "Effects";

    public bool DebugLog;
    /// <summary>0 turns the automatic stop off.</summary>
    public float EffectDuration = 5f;
    /// <summary>A repeated start adds to the running time instead of restarting it.</summary>
    public bool StackableDuration;
    public float activationTime;
    public bool effectIsActive;
    /// <summary>Game time of the stop; 0 when none is scheduled.</summary>
    public float timeToStop;
    public int currStacks;

    public bool IsActive => effectIsActive;

    protected override void FixedUpdate()
    {
        if (effectIsActive) CheckAutoStop();
    }

    public virtual void StartEffect()
    {
        effectIsActive = true;
        float now = Time.Elapsed;
        // A stop time already behind us (the effect was switched off before its check ran) counts from now.
        float baseTime = StackableDuration && timeToStop != 0f ? MathF.Max(timeToStop, now) : now;
        timeToStop = baseTime + EffectDuration;
        if (DebugLog) Log.Info(LogTag, $"{Name}: started, stops at {timeToStop:0.##}");
    }

    public virtual void StopEffect()
    {
        effectIsActive = false;
        timeToStop = 0f;
        if (DebugLog) Log.Info(LogTag, $"{Name}: stopped");
    }

    public virtual void ActivateFX() { }

    public virtual void DeactivateFX() { }

    public void CheckAutoStop()
    {
        if (EffectDuration != 0f && timeToStop != 0f && Time.Elapsed >= timeToStop) StopEffect();
    }
}
