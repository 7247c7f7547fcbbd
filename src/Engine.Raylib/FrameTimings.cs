/*
 * Splits each frame into physics, update and render time with timestamps from two marker systems.
 * Install adds both, and their extreme Order values are meant to put one before and the other
 * after the other systems in a phase. The last marker's OnRender turns the stamps into one sample
 * per list, which Report sorts and summarises.
 */
using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Per-frame times of the update, physics and render parts, measured by two marker systems at the very start and
/// end of each phase; reported as median and 95th and 99th percentiles.
/// </summary>
public sealed class FrameTimings
{
    readonly List<double> _update = new(4096), _physics = new(4096), _render = new(4096);
    long _frameStartEnd, _physicsEnd, _renderStart;
    bool _steppedPhysics;

    public int Frames => _render.Count;

    public void Install(EngineRuntime rt)
    {
        rt.AddSystem(new First(this));
        rt.AddSystem(new Last(this));
    }

    /// <summary>
    /// At a frequency of 10,000,000 ticks per second, 25,000 ticks give 2.5 ms.
    /// </summary>
    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    sealed class First(FrameTimings t) : RuntimeSystem
    {
        public override int Order => int.MinValue;
        public override void OnRender() => t._renderStart = Stopwatch.GetTimestamp();
    }

    sealed class Last(FrameTimings t) : RuntimeSystem
    {
        public override int Order => int.MaxValue;

        public override void OnFrameStart()
        {
            t._frameStartEnd = Stopwatch.GetTimestamp();
            t._steppedPhysics = false;
        }

        public override void OnPhysicsStep(float fixedDeltaTime)
        {
            // Each further step in a frame overwrites the stamp, so physics time runs to the end
            // of the last one.
            t._physicsEnd = Stopwatch.GetTimestamp();
            t._steppedPhysics = true;
        }

        public override void OnRender()
        {
            long now = Stopwatch.GetTimestamp();
            // Without a step, physics counts as 0 and update starts at the end of frame start.
            // With stamps at 0, 3 and 8 ms and now at 12, the samples are physics 3, update 5 and
            // render 4.
            long physicsEnd = t._steppedPhysics ? t._physicsEnd : t._frameStartEnd;
            t._physics.Add(Ms(t._frameStartEnd, physicsEnd));
            t._update.Add(Ms(physicsEnd, t._renderStart));
            t._render.Add(Ms(t._renderStart, now));
        }
    }

    /// <summary>Lines "update: median X ms, p95 Y ms, p99 Z ms" for each part.</summary>
    public string Report()
    {
        return string.Join(Environment.NewLine,
            Line("update", _update), Line("physics", _physics), Line("render", _render));
    }

    static string Line(string name, List<double> values)
    {
        if (values.Count == 0) return $"{name}: no frames";
        // Sorting a copy keeps the samples in frame order.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return FormattableString.Invariant(
            $"{name}: median {Percentile(sorted, 0.5):0.000} ms, p95 {Percentile(sorted, 0.95):0.000} ms, p99 {Percentile(sorted, 0.99):0.000} ms ({sorted.Length} frames)");
    }

    /// <summary>
    /// Expects ascending values and p from 0 to 1, and interpolates between neighbours: for 10, 20,
    /// 30, 40 and p 0.5 the rank is 1.5, giving 25.
    /// </summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
