using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// Runs a step every <see cref="UpdateTime"/> seconds of game time. The owner calls
/// <see cref="ProceedOnFixedUpdate"/> from its physics-step handler, so the step pauses with the game.
/// </summary>
public sealed class SlowUpdateProc
{
    public delegate void SlowUpdateDelegate();

    readonly SlowUpdateDelegate slowUpdate;
    float updateTime;
    float updateCurrentTime;

    public SlowUpdateProc(SlowUpdateDelegate slowUpdate, float updateTime)
    {
        this.slowUpdate = slowUpdate;
        this.updateTime = updateTime;
    }

    /// <summary>The period; a change applies to the countdown added after the next run.</summary>
    public float UpdateTime { get => updateTime; set => updateTime = value; }

    /// <summary>Time since the previous run (period plus overshoot); read it inside the step.</summary>
    public float DeltaTime => updateTime - updateCurrentTime;

    public void ProceedOnFixedUpdate() => Proceed(Time.DeltaTime);

    /// <summary>One tick with an explicit step length (the physics step when called from a physics handler).</summary>
    public void Proceed(float deltaTime)
    {
        if (updateCurrentTime <= 0f)
        {
            // A throwing step leaves the countdown at or below 0, so it is tried again next tick.
            slowUpdate();
            updateCurrentTime += updateTime;
        }
        updateCurrentTime -= deltaTime;
    }
}
