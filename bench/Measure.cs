using System.Diagnostics;

namespace Bench;

/// <summary>Timing helpers: warm up, then the median of many samples, so one GC or scheduler hiccup does not move a figure.</summary>
public static class Measure
{
    /// <summary>Median wall time of one call of <paramref name="body"/>, in nanoseconds.</summary>
    public static double MedianNs(Action body, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++) body();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
        }
        Array.Sort(times);
        return times[samples / 2];
    }
}
