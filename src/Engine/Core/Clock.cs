namespace Engine;

/// <summary>
/// The game's time: frame delta (scaled and unscaled), the fixed physics step with its accumulator, and the
/// totals. A host feeds it wall-clock deltas; tests feed it fixed ones.
/// </summary>
public sealed class Clock
{
    float _fixedDeltaTime = 0.02f;
    float _timeScale = 1f;
    float _accumulator;

    /// <summary>Frame deltas above this are cut (a breakpoint or a hitch must not fast-forward the game).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Fixed steps in one frame at most; what is left over is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0.0001f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive");
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative");
    }

    public bool InFixedStep { get; private set; }

    float _frameDelta, _unscaledDelta;

    /// <summary>The frame's scaled delta; inside a physics-step handler it reads as the fixed step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime => InFixedStep ? _fixedDeltaTime : _unscaledDelta;

    /// <summary>Scaled seconds since start; inside a physics step, the step's own time.</summary>
    public float Elapsed => InFixedStep ? FixedElapsed : FrameElapsed;
    public float FrameElapsed { get; private set; }
    public float FixedElapsed { get; private set; }
    public float UnscaledElapsed { get; private set; }

    /// <summary>Wall-clock seconds since start, not held by pauses or the delta cap.</summary>
    public double Realtime { get; private set; }

    public int FrameCount { get; private set; }
    public int FixedStepCount { get; private set; }
    public int FixedStepsThisFrame { get; private set; }

    public float LevelLoadTime { get; internal set; }
    public float SinceLevelLoad => Elapsed - LevelLoadTime;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        Realtime += realDelta;
        _unscaledDelta = MathF.Min(realDelta, MaximumDeltaTime);
        _frameDelta = _unscaledDelta * _timeScale;
        UnscaledElapsed += _unscaledDelta;
        FrameElapsed += _frameDelta;
        FrameCount++;
        _accumulator += _frameDelta;
    }

    internal bool ShouldStepFixed(int stepsSoFar)
        => stepsSoFar < MaximumFixedStepsPerFrame && _accumulator >= _fixedDeltaTime * 0.9999f;

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedElapsed += _fixedDeltaTime;
    }

    internal void EndFixedStep()
    {
        InFixedStep = false;
        _accumulator -= _fixedDeltaTime;
        FixedStepCount++;
    }

    internal void EndFixedSteps(int steps)
    {
        FixedStepsThisFrame = steps;
        if (steps >= MaximumFixedStepsPerFrame && _accumulator > _fixedDeltaTime) _accumulator = 0f;
        if (_accumulator < 0f) _accumulator = 0f;
    }
}

/// <summary>Scaled and unscaled time of the running game.</summary>
public static class Time
{
    static Clock C => EngineRuntime.RequireCurrent().Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float MaximumDeltaTime { get => C.MaximumDeltaTime; set => C.MaximumDeltaTime = value; }

    /// <summary>Scaled seconds since the game started.</summary>
    public static float Elapsed => C.Elapsed;
    public static float FixedElapsed => C.FixedElapsed;
    public static float UnscaledElapsed => C.UnscaledElapsed;
    public static float RealtimeSinceStartup => (float)C.Realtime;
    public static float SinceLevelLoad => C.SinceLevelLoad;
    public static int FrameCount => C.FrameCount;
    public static bool InFixedStep => C.InFixedStep;
}
