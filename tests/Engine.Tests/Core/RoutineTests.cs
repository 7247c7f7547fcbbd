using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    public class Worker : Behaviour
    {
        public readonly List<string> Marks = new();
        public int Calls;

        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); Marks.Add("scaled"); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Marks.Add("real"); }
        public IEnumerator Frames() { Marks.Add("0"); yield return null; Marks.Add("1"); yield return null; Marks.Add("2"); }
        public IEnumerator Outer() { yield return Frames(); Marks.Add("outer"); }
        public void Ping() => Calls++;
    }

    [Fact]
    public void ScaledWaitHoldsUnderTimeScaleZero_RealtimeWaitDoesNot()
    {
        var w = new GameObject("w").AddComponent<Worker>();
        w.StartRoutine(w.Scaled(0.5f));
        w.StartRoutine(w.Real(0.5f));
        Time.TimeScale = 0f;
        _host.Seconds(1f);
        Assert.Equal(["real"], w.Marks);
        Time.TimeScale = 1f;
        _host.Seconds(0.6f);
        Assert.Equal(["real", "scaled"], w.Marks);
    }

    [Fact]
    public void NestedRoutinesRunFrameByFrame()
    {
        var w = new GameObject("w").AddComponent<Worker>();
        w.StartRoutine(w.Outer());
        Assert.Equal(["0"], w.Marks);
        _host.Frame();
        Assert.Equal(["0", "1"], w.Marks);
        _host.Frame();
        Assert.Equal(["0", "1", "2", "outer"], w.Marks);
    }

    [Fact]
    public void RoutinesStopWhenTheObjectIsDeactivated()
    {
        var w = new GameObject("w").AddComponent<Worker>();
        w.StartRoutine(w.Scaled(0.1f));
        w.GameObject.SetActive(false);
        w.GameObject.SetActive(true);
        _host.Seconds(0.5f);
        Assert.Empty(w.Marks);
    }

    [Fact]
    public void DelayedCallsFireOnADisabledComponent_AndCancelByName()
    {
        var w = new GameObject("w").AddComponent<Worker>();
        w.Invoke("Ping", 0.1f);
        w.Enabled = false;
        _host.Seconds(0.2f);
        Assert.Equal(1, w.Calls);

        w.InvokeRepeating("Ping", 0.1f, 0.1f);
        _host.Seconds(0.35f);
        Assert.InRange(w.Calls, 3, 5);
        Assert.True(w.IsInvoking("Ping"));
        w.CancelInvoke("Ping");
        int calls = w.Calls;
        _host.Seconds(0.5f);
        Assert.Equal(calls, w.Calls);
        Assert.False(w.IsInvoking());
    }

    [Fact]
    public void DelayedCallsUseScaledTime()
    {
        var w = new GameObject("w").AddComponent<Worker>();
        w.Invoke("Ping", 0.1f);
        Time.TimeScale = 0f;
        _host.Seconds(1f);
        Assert.Equal(0, w.Calls);
    }
}
