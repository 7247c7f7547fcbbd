using System.Collections;

namespace Engine;

/// <summary>Anything a routine can yield that holds it until <see cref="KeepWaiting"/> turns false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Resume after this many seconds of scaled game time (never while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>
/// A routine body that calls its step at once and again after every physics step while the step answers true. It
/// holds no state of its own, so one body made ahead serves every run of a routine started again and again.
/// </summary>
public sealed class FixedStepLoop(Func<bool> step) : IEnumerator
{
    public object Current => WaitForFixedUpdate.Instance;
    public bool MoveNext() => step();
    public void Reset() { }
}

/// <summary>A running timed routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, ScaledTime, RealTime, EndOfFrame, FixedStep, Instruction, Routine }

    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal IYieldInstruction? Instruction;
    internal Routine? Awaited;
    internal readonly IEnumerator Body;
    // The resume pass it was last started in: a pass skips a routine started again during it.
    internal int StartedIn;

    internal Routine(Component owner, IEnumerator body, bool started = true)
    {
        Owner = owner;
        Body = body;
        if (started) Stack.Push(body);
        else IsRunning = false;
    }

    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Steps the routines of one runtime: after each physics step, after the updates and after the frame is drawn.</summary>
public sealed class RoutineScheduler
{
    readonly EngineRuntime _rt;
    readonly List<Routine> _routines = new();
    readonly List<Routine> _scratch = new();
    int _pass;

    internal RoutineScheduler(EngineRuntime rt) { _rt = rt; }

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        Begin(r);
        return r;
    }

    // A routine runs at once up to its first yield; one of an inactive or destroyed owner does not start.
    void Begin(Routine r)
    {
        var owner = r.Owner;
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning("Routines", $"Routine not started: {owner.Name} is inactive");
            r.IsRunning = false;
            return;
        }
        r.StartedIn = _pass;
        _routines.Add(r);
        Advance(r);
    }

    /// <summary>Runs <paramref name="r"/> again from its body, stopping it first if it still runs; nothing is allocated.</summary>
    internal void Restart(Component owner, Routine r)
    {
        if (r.Owner != owner) throw new ArgumentException("The routine belongs to another component", nameof(r));
        if (r == _advancing) throw new InvalidOperationException("A routine cannot start itself again from its own step");
        Stop(r);
        r.Stack.Clear();
        r.Awaited = null;
        r.Stack.Push(r.Body);
        r.IsRunning = true;
        Begin(r);
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        _routines.Remove(r);
    }

    internal void StopAll(Component owner)
    {
        if (_routines.Count == 0) return;
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Owner != owner) continue;
            r.IsRunning = false;
            _routines.RemoveAt(i);
        }
    }

    internal void ResumeFrame() => Resume(Routine.WaitKind.NextFrame);
    internal void ResumeAfterFixedStep() => Resume(Routine.WaitKind.FixedStep);
    internal void ResumeEndOfFrame() => Resume(Routine.WaitKind.EndOfFrame);

    void Resume(Routine.WaitKind phase)
    {
        if (_routines.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_routines);
        var clock = _rt.Clock;
        int frame = clock.FrameCount;
        int pass = ++_pass;
        foreach (var r in _scratch)
        {
            // Started again during this pass: it has run up to its first yield already.
            if (!r.IsRunning || r.StartedIn == pass) continue;
            if (!IsDue(r, phase, clock, frame)) continue;
            Advance(r);
        }
        _scratch.Clear();
    }

    static bool IsDue(Routine r, Routine.WaitKind phase, Clock clock, int frame)
    {
        switch (r.Wait)
        {
            case Routine.WaitKind.FixedStep: return phase == Routine.WaitKind.FixedStep;
            case Routine.WaitKind.EndOfFrame: return phase == Routine.WaitKind.EndOfFrame;
            default:
                if (phase != Routine.WaitKind.NextFrame) return false;
                if (r.WaitFrame >= frame) return false;
                return r.Wait switch
                {
                    Routine.WaitKind.NextFrame => true,
                    Routine.WaitKind.ScaledTime => clock.FrameElapsed >= r.WaitUntilTime,
                    Routine.WaitKind.RealTime => clock.UnscaledElapsed >= r.WaitUntilTime,
                    Routine.WaitKind.Instruction => !r.Instruction!.KeepWaiting,
                    Routine.WaitKind.Routine => !r.Awaited!.IsRunning,
                    _ => true,
                };
        }
    }

    // The routine whose step runs now: it may not start itself again from inside that step.
    Routine? _advancing;

    void Advance(Routine r)
    {
        var outer = _advancing;
        _advancing = r;
        try { AdvanceSteps(r); }
        finally { _advancing = outer; }
    }

    void AdvanceSteps(Routine r)
    {
        var clock = _rt.Clock;
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (!_rt.RethrowHandlerExceptions)
            {
                Log.Exception("Routines", e, r.Owner);
                Stop(r);
                return;
            }
            catch
            {
                Stop(r);
                throw;
            }
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Stop(r); return; }
                continue;
            }
            object? y = top.Current;
            r.WaitFrame = clock.FrameCount;
            switch (y)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.ScaledTime;
                    r.WaitUntilTime = clock.FrameElapsed + w.Seconds;
                    // Zero seconds still waits for the next frame.
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.RealTime;
                    r.WaitUntilTime = clock.UnscaledElapsed + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = Routine.WaitKind.FixedStep;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Wait = Routine.WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IYieldInstruction instr:
                    if (!instr.KeepWaiting) continue;
                    r.Wait = Routine.WaitKind.Instruction;
                    r.Instruction = instr;
                    return;
                default:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
