using Engine;

namespace Game.GlobalComponent;

/// <summary>Base of the device benchmark's tests; the benchmark itself fills in the other tests.</summary>
public abstract class PerformanceTest : Behaviour
{
    public delegate void CalcOfResults(float result, PerformanceTest test);

    public bool IsEnd;
    public bool IsNotReturnResults;
    public float DetectingTime;
    public float Result;
    public event CalcOfResults? EndTestingEvent;

    public abstract void Init();

    public virtual float GetResult() => Result;

    public abstract void EndTesting();

    public void CallEndTestingEvent(float result, PerformanceTest test)
    {
        IsEnd = true;
        EndTestingEvent?.Invoke(result, test);
    }
}
