using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>The object model's hot paths: per-frame handler dispatch and template instantiation.</summary>
public static class CoreSuite
{
    const int Components = 10_000;

    public static void Run(Report report)
    {
        report.Figure("handler_call_ns", HandlerCallNs(), "ns");
        report.Figure("instantiate40_us", Instantiate40Us(), "us");
    }

    sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    /// <summary>One Update call per active component: a frame with 10,000 tickers minus an empty frame, per ticker.</summary>
    static double HandlerCallNs()
    {
        using var host = new HeadlessHost();
        double empty = Measure.MedianNs(() => host.Frame(), 200, 2000);
        for (int i = 0; i < Components; i++) new GameObject("ticker " + i).AddComponent<Ticker>();
        double full = Measure.MedianNs(() => host.Frame(), 200, 2000);
        return Math.Max(0, full - empty) / Components;
    }

    sealed class Part : Behaviour
    {
        public Part? Next;
        public GameObject? Root;
        public Transform? Muzzle;
        public float Power = 1;
        public List<GameObject> Linked = new();
    }

    sealed class Stats : Component
    {
        public int Health = 100;
        public float Speed = 4.5f;
        public string Label = "unit";
    }

    /// <summary>Median time of one Instantiate of a 40-object tree with a few components referencing each other.</summary>
    static double Instantiate40Us()
    {
        using var host = new HeadlessHost();
        var template = Templates.Build("rig", root =>
        {
            root.AddComponent<Stats>();
            var objects = new List<GameObject> { root };
            for (int i = 1; i < 40; i++)
            {
                var go = new GameObject("part " + i);
                go.Transform.SetParent(objects[(i - 1) / 3].Transform, false);
                go.Transform.LocalPosition = new Vector3(i, 0, 0);
                objects.Add(go);
            }
            Part? previous = null;
            for (int i = 0; i < 40; i += 5)
            {
                var p = objects[i].AddComponent<Part>();
                p.Root = root;
                p.Muzzle = objects[i + 1].Transform;
                p.Linked.Add(objects[i + 2]);
                p.Linked.Add(objects[i + 3]);
                if (previous != null) previous.Next = p;
                previous = p;
            }
        });
        GameObject? copy = null;
        // Each copy is destroyed and a frame runs, untimed, so every call meets the same scene.
        double ns = Measure.MedianNs(() => copy = GameObject.Instantiate(template), 200, 2000, () =>
        {
            EngineObject.DestroyImmediate(copy);
            host.Frame();
        });
        return ns / 1000.0;
    }
}
