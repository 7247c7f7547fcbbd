/*
 * Queues and makes the calls that tell state behaviours and components what the animator just did.
 * NoteEnter and NoteExit append to _notes, and DispatchBehaviours later drains that queue, adding
 * an update call for each playing state. FireEvents separately walks the layers and turns the
 * stretch of time each playback covered into clip event calls. Handlers run user code that may end
 * this animator, so the layer, note and event loops test IsAliveHere again before going on.
 */
namespace Engine.Animation;

// State behaviours (entries, updates, exits) and clip events, called after the state machines step.
public sealed partial class Animator
{
    enum NoteKind : byte { MachineEnter, Enter, Exit }

    /// <summary>
    /// A call owed to behaviours. MachineEnter uses MachineHash and Behaviour, an index into
    /// _behaviours; Enter uses State; Exit uses State and Info.
    /// </summary>
    struct Note
    {
        public NoteKind Kind;
        public int Layer, State, MachineHash;
        public int Behaviour;
        public AnimatorStateInfo Info;
    }

    /// <summary>
    /// A negative fromState means nothing was playing, so fromMachines stays null and each
    /// sub-machine around the target counts as entered.
    /// </summary>
    void NoteEnter(int l, int fromState, int toState)
    {
        var states = _plan!.Layers[l].States;
        var to = states[toState];
        var fromMachines = fromState >= 0 ? states[fromState].Machines : null;
        // Sub-machines entered from outside, outermost first.
        for (int i = to.Machines.Length - 1; i >= 0; i--)
        {
            var m = to.Machines[i];
            // A machine that also holds the state being left was never left, so it gets no entry
            // call. Going from a state in A to one in B nested in A reports B alone.
            if (!m.IsSub || (fromMachines != null && Array.IndexOf(fromMachines, m) >= 0)) continue;
            foreach (var b in m.Behaviours) _notes.Add(new Note { Kind = NoteKind.MachineEnter, Layer = l, MachineHash = m.PathHash, Behaviour = b });
        }
        if (to.Behaviours.Length == 0) return;
        _notes.Add(new Note { Kind = NoteKind.Enter, Layer = l, State = toState });
    }

    /// <summary>
    /// Info is captured here because the exit call comes after the entries and updates, when the
    /// playback may have moved on. Entries look theirs up at dispatch instead.
    /// </summary>
    void NoteExit(int l, Playback pb)
    {
        if (pb.State < 0 || _plan!.Layers[l].States[pb.State].Behaviours.Length == 0) return;
        _notes.Add(new Note { Kind = NoteKind.Exit, Layer = l, State = pb.State, Info = InfoOf(l, pb) });
    }

    /// <summary>Machine entries and state entries first, then updates of what plays, then exits.</summary>
    void DispatchBehaviours()
    {
        // The count is fixed before any handler runs. Notes that handlers add land behind n and
        // wait for the next dispatch.
        int n = _notes.Count;
        for (int i = 0; i < n && IsAliveHere(); i++)
        {
            var note = _notes[i];
            if (note.Kind == NoteKind.MachineEnter) Guard(_behaviours[note.Behaviour], note.MachineHash, -1, default, 3);
            else if (note.Kind == NoteKind.Enter) CallState(note.Layer, note.State, 0, EnterInfo(note.Layer, note.State));
        }
        for (int l = 0; l < _layers.Length && IsAliveHere(); l++)
        {
            var ls = _layers[l];
            if (ls.Current.State >= 0) CallState(l, ls.Current.State, 1, InfoOf(l, ls.Current));
            if (ls.InTransition && ls.Next.State >= 0 && IsAliveHere()) CallState(l, ls.Next.State, 1, InfoOf(l, ls.Next));
        }
        for (int i = 0; i < n && IsAliveHere(); i++)
        {
            var note = _notes[i];
            if (note.Kind == NoteKind.Exit) CallState(note.Layer, note.State, 2, note.Info);
        }
        // Removes the n notes handled here and keeps later ones. Min covers a list that shrank
        // during the calls.
        _notes.RemoveRange(0, Math.Min(n, _notes.Count));
    }

    AnimatorStateInfo EnterInfo(int l, int state)
    {
        var ls = _layers[l];
        // When a state transitions to itself, Current and Next hold the same index, and the one
        // being entered is Next. Without this test the entry would report the old playback's time.
        if (ls.Next.State == state && ls.InTransition) return InfoOf(l, ls.Next);
        return InfoOf(l, ls.Current.State == state ? ls.Current : ls.Next);
    }

    void CallState(int l, int state, int kind, AnimatorStateInfo info)
    {
        var beh = _plan!.Layers[l].States[state].Behaviours;
        for (int i = 0; i < beh.Length && IsAliveHere(); i++) Guard(_behaviours[beh[i]], 0, l, info, kind);
    }

    /// <summary>
    /// Kinds 0, 1 and 2 are state enter, update and exit; 3 is machine entry, which ignores layer
    /// and info. An exception is logged and swallowed when the current runtime has rethrowing off;
    /// with no current runtime it propagates.
    /// </summary>
    void Guard(StateMachineBehaviour b, int machineHash, int layer, AnimatorStateInfo info, int kind)
    {
        try
        {
            switch (kind)
            {
                case 0: b.OnStateEnter(this, info, layer); break;
                case 1: b.OnStateUpdate(this, info, layer); break;
                case 2: b.OnStateExit(this, info, layer); break;
                default: b.OnStateMachineEnter(this, machineHash); break;
            }
        }
        catch (Exception e) when (!(EngineRuntime.Current?.RethrowHandlerExceptions ?? true))
        {
            Log.Exception("Animator", e, this);
        }
    }

    // Events

    void FireEvents()
    {
        for (int l = 0; l < _layers.Length && IsAliveHere(); l++)
        {
            var ls = _layers[l];
            // Layer 0 fires whatever its weight says, matching EvaluatePose, which treats that
            // weight as 1.
            if (l > 0 && ls.Weight <= 0f) continue;
            if (ls.Current.State >= 0) FirePlayback(ls.Current);
            if (ls.InTransition && IsAliveHere()) FirePlayback(ls.Next);
        }
    }

    void FirePlayback(Playback pb)
    {
        // In a blend only the heaviest clip speaks, so footsteps of blended walk and run do not double.
        int best = -1;
        float bw = 0f;
        // The strict comparison gives a tie to the leaf collected first. With no leaf, best stays
        // -1 and nothing fires.
        for (int i = 0; i < pb.LeafCount; i++)
            if (pb.LeafWeight[i] > bw) { bw = pb.LeafWeight[i]; best = pb.LeafSlot[i]; }
        if (best < 0) return;
        var cp = _plan!.Clips[best];
        var events = cp.Clip.Events;
        if (events.Count == 0) return;
        float prev = pb.Previous, cur = pb.Normalized;
        // Time that ran backwards fires nothing. Time that stood still fires only on a fresh
        // playback, which still owes the events at its starting instant.
        if (cur < prev || (cur == prev && !pb.Fresh)) return;
        float len = cp.Length;
        if (!cp.Loop)
        {
            // Past the end both bounds clamp to the clip length, so the window is empty and an
            // event at the very end does not repeat while the clip holds.
            float a = Mathf.Clamp01(prev) * len, b = Mathf.Clamp01(cur) * len;
            FireWindow(cp, a, b, pb.Fresh);
            return;
        }
        // Splits the step into one window per loop touched. With a 2 s clip going from 0.8 to 2.1,
        // the windows are 1.6 to 2, 0 to 2 and 0 to 0.2 seconds.
        float fp = MathF.Floor(prev), fc = MathF.Floor(cur);
        for (float k = fp; k <= fc && IsAliveHere(); k++)
        {
            float lo = k == fp ? (prev - fp) * len : 0f;
            float hi = k == fc ? (cur - fc) * len : len;
            // The first window leaves out its start, since the previous step's inclusive end
            // already covered it. Later loops include time 0, which no earlier window reached.
            FireWindow(cp, lo, hi, k != fp || pb.Fresh);
        }
    }

    void FireWindow(ClipPlan cp, float lo, float hi, bool includeLo)
    {
        var events = cp.Clip.Events;
        for (int i = 0; i < events.Count && IsAliveHere(); i++)
        {
            var e = events[i];
            // Stopping here relies on events being sorted by ascending time.
            if (e.Time > hi) break;
            if (e.Time < lo || (e.Time == lo && !includeLo)) continue;
            Dispatch(cp.Clip, e);
        }
    }

    /// <summary>
    /// Offers the event to each live component except the transform, not just the first that
    /// accepts it.
    /// </summary>
    void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        var comps = GameObject._components;
        bool received = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            try
            {
                received |= CallRegistry.CallEvent(c, e.FunctionName, e.IntParameter, e.FloatParameter, e.StringParameter, e);
            }
            catch (Exception ex) when (!(EngineRuntime.Current?.RethrowHandlerExceptions ?? true))
            {
                Log.Exception("Animator", ex, c);
                // A handler that threw did exist, so the missing receiver warning must not follow.
                received = true;
            }
        }
        // Warns once per clip and function name: the clip's hash fills the high 32 bits, the
        // name's the low 32. The uint cast stops a negative name hash from sign-extending over the
        // clip's half.
        if (!received && _warnedEvents.Add(((long)clip.GetHashCode() << 32) ^ (uint)e.FunctionName.GetHashCode()))
            Log.Warning("Animator", $"{Name}: event {e.FunctionName} of clip {clip.Name} has no receiver");
    }
}
