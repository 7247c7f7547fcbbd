/*
 * Times two small service operations and reports both in microseconds. The pool measurement opens
 * its own headless host and batches many take and return pairs into a sample, while the profile
 * measurement opens no host and treats one round trip as a sample.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;

namespace Bench;

/// <summary>The core services' hot paths: a pool take and return, and a profile record through the JSON codec.</summary>
public static class ServicesSuite
{
    public static void Run() => Run(new Report("services"));

    public static void Run(Report report)
    {
        report.Figure("pool_take_return_us", PoolTakeReturnUs(), "us");
        report.Figure("profile_roundtrip_us", ProfileRoundtripUs(), "us");
    }

    /// <summary>
    /// Its hooks do next to nothing, so the figure reflects the pool's work and not a component's.
    /// </summary>
    sealed class Pooled : Behaviour, IInitable
    {
        public int Uses;
        public void Init() => Uses++;
        public void DeInit() { }
    }

    /// <summary>One take at a place plus one return, averaged over batches.</summary>
    static double PoolTakeReturnUs()
    {
        using var host = new HeadlessHost();
        var pool = new GameObject("Pool").AddComponent<PoolManager>();
        var template = Templates.Build("BenchCoin", go => go.AddComponent<Pooled>());
        // A copy goes back before the next is taken, so no more than one is out at a time.
        pool.InitPoolingPrefab(template, 4);
        var at = new Vector3(1, 2, 3);
        const int batch = 1000;
        double ns = Measure.MedianNs(() =>
        {
            for (int i = 0; i < batch; i++)
            {
                var copy = pool.GetFromPool(template, at, Quaternion.Identity);
                pool.ReturnToPool(copy);
            }
        }, 20, 200);
        // Nanoseconds per batch to microseconds per pair: 2,000,000 / 1000 / 1000 = 2.
        return ns / batch / 1000.0;
    }

    [Serializable]
    public sealed class ProfileEntry
    {
        public string key = "";
        public int value;
        public float progress;
        public bool done;
    }

    [Serializable]
    public sealed class ProfileRecord
    {
        public List<ProfileEntry> entries = new();
    }

    /// <summary>A 200-entry record written to JSON text and rebuilt from it.</summary>
    static double ProfileRoundtripUs()
    {
        ZeltoSerializier.AllowType<ProfileRecord>();
        var record = new ProfileRecord();
        // Entry 10 becomes "item10", 70, 0.05 and false, so text, whole, fractional and boolean
        // values all pass through the codec.
        for (int i = 0; i < 200; i++)
            record.entries.Add(new ProfileEntry { key = "item" + i, value = i * 7, progress = i / 200f, done = i % 3 == 0 });
        double ns = Measure.MedianNs(() =>
        {
            var text = ZeltoSerializier.JSONSerialize(record);
            var back = ZeltoSerializier.JSONDeserialize<ProfileRecord>(text);
            // Debug.Assert calls are dropped from builds without DEBUG, so a Release run does not
            // time this check.
            Debug.Assert(back!.entries.Count == 200);
        }, 50, 500);
        return ns / 1000.0;
    }
}
