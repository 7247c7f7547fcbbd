using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The processor test: each physics step runs a small text-cleaning job 27 times and times it; the score falls by 2
/// for every millisecond the mean step takes.
/// </summary>
public sealed partial class CPUTest : PerformanceTest
{
    public const float point = 0.27f;
    public const float MaxLeadTime = 50f;

    public float s;
    public float count = 100f;
    [NonSerialized] public DateTime time;
    [NonSerialized] public double t;
    [NonSerialized] public double absLeadTime;
    [NonSerialized] public double minLeadTime, maxLeadTime;
    [NonSerialized] public bool isInit;
    [NonSerialized] public float timer;
    [NonSerialized] public List<double> results = new();

    /// <summary>
    /// The text the job cleans. The device's standard input is empty; the test never reads it, since waiting on a
    /// terminal's input would hang the benchmark.
    /// </summary>
    public string Input = "";

    [GeneratedRegex(">.*\n|\n")]
    private static partial Regex HeaderAndLineBreaks();

    public override void Init()
    {
        t = 0;
        absLeadTime = 0;
        s = 0;
        minLeadTime = 10000;
        maxLeadTime = 0;
        timer = DetectingTime;
        isInit = true;
    }

    protected override void FixedUpdate()
    {
        if (!isInit || IsEnd) return;
        time = DateTime.Now;
        long start = Stopwatch.GetTimestamp();
        int runs = (int)(count * point);
        for (int i = 0; i < runs; i++)
        {
            _ = HeaderAndLineBreaks().Replace(Input, "");
            _ = Variants.variantsCopy;
        }
        RecordStep(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>Books one step of <paramref name="ms"/> milliseconds and ends the test when its time is up.</summary>
    public void RecordStep(double ms)
    {
        t = ms;
        results.Add(ms);
        minLeadTime = Math.Min(minLeadTime, ms);
        maxLeadTime = Math.Max(maxLeadTime, ms);
        double sum = 0;
        for (int i = 0; i < results.Count; i++) sum += results[i];
        absLeadTime = sum / results.Count;
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        isInit = false;
        EndTesting();
    }

    public override void EndTesting()
    {
        Result = (float)(100.0 - 2.0 * absLeadTime);
        Log.Info("Benchmark", "CPU test " + Result.ToString(CultureInfo.InvariantCulture));
        CallEndTestingEvent(Result, this);
    }

    /// <summary>Splits <paramref name="text"/> into one chunk per processor; the last takes the rest.</summary>
    public static string[] Chunks(string text, int processors)
    {
        processors = Math.Max(1, processors);
        var chunks = new string[processors];
        int size = text.Length / processors;
        for (int i = 0; i < processors; i++)
        {
            int from = i * size;
            chunks[i] = i == processors - 1 ? text[from..] : text.Substring(from, size);
        }
        return chunks;
    }

    /// <summary>How often each of the nine patterns matches in <paramref name="chunk"/>.</summary>
    public static int[] CountMatches(string chunk)
    {
        var patterns = Variants.variantsCopy;
        var counts = new int[patterns.Length];
        for (int i = 0; i < patterns.Length; i++) counts[i] = Regex.Matches(chunk, patterns[i]).Count;
        return counts;
    }
}

/// <summary>The frame-rate test: the mean frame rate over its time against <see cref="MaxFps"/>, as 0..100.</summary>
public sealed class FpsTest : PerformanceTest
{
    public float MaxFps = 58f;
    [NonSerialized] public float timer, sumFps, fpsCounter, fps, absFps;
    [NonSerialized] public bool isInit;

    public override void Init()
    {
        timer = DetectingTime;
        isInit = true;
    }

    protected override void Update()
    {
        if (!isInit) return;
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            isInit = false;
            absFps = DetectingTime > 0f ? fpsCounter / DetectingTime : 0f;
            EndTesting();
            return;
        }
        ChangeFps();
    }

    /// <summary>Counts the frame; a frame of no duration has no rate and is left out.</summary>
    public void ChangeFps()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        sumFps += 1f / dt;
        fpsCounter += 1f;
        fps = 1f / dt;
        absFps = sumFps / fpsCounter;
    }

    public override void EndTesting()
    {
        Result = absFps * 100f / MaxFps;
        CallEndTestingEvent(Result, this);
    }
}
