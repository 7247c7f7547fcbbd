using System.Diagnostics;

namespace Bench;

/// <summary>Timing helpers: warm up, then the median of many samples, so one GC or scheduler hiccup does not move a figure.</summary>
public static class Measure
{
    public const int MinWarmupMs = 1500;

    /// <summary>
    /// Median wall time of one call of <paramref name="body"/>, in nanoseconds. The warm-up runs at least
    /// <paramref name="warmup"/> calls and at least <see cref="MinWarmupMs"/>, so the measured code is fully
    /// optimised (tiered compilation with profile-guided recompiling takes about a second to settle). <paramref name="after"/> runs after each
    /// call, untimed (clean-up that keeps every call starting from the same state).
    /// </summary>
    public static double MedianNs(Action body, int warmup, int samples, Action? after = null)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < warmup || clock.ElapsedMilliseconds < MinWarmupMs; i++)
        {
            body();
            after?.Invoke();
        }
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
            after?.Invoke();
        }
        Array.Sort(times);
        return times[samples / 2];
    }
}
