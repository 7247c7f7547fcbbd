/*
 * Moves each layer's playbacks forward and decides which state plays next. StepLayer applies a
 * pending request, advances time, ends a finished fade and then takes at most one transition,
 * which StartTransition hands to BeginFade. During a fade Current is the state being left and Next
 * the one being entered; ending it swaps the two objects, so their leaf arrays are reused. Layers
 * step in index order and share the parameters, so a trigger used up by one layer is already clear
 * for those after it.
 */
namespace Engine.Animation;

// The state machines: transitions and their conditions, exit times, cross-fades and requested plays.
public sealed partial class Animator
{
    void StepLayer(int l, float dt)
    {
        var ls = _layers[l];
        var lp = _plan!.Layers[l];
        // Done before Advance, so a requested state already moves by dt in this step.
        if (ls.Pending.State >= 0) ApplyPending(l);
        if (ls.Current.State < 0) return;

        Advance(l, ls.Current, dt);
        if (ls.InTransition)
        {
            Advance(l, ls.Next, dt);
            // The absolute value lets a fade finish under negative Speed too; at zero Speed it
            // stands still.
            ls.TransitionElapsed += MathF.Abs(dt);
            if (ls.TransitionElapsed >= ls.TransitionDuration) CompleteTransition(l);
        }

        TransitionPlan? chosen = null;
        bool fromNext = false;
        foreach (var t in lp.AnyState)
        {
            int playing = ls.InTransition ? ls.Next.State : ls.Current.State;
            if (t.Dest == playing && !t.Source.CanTransitionToSelf) continue;
            // Without this, a condition that stays true would restart the fade to the same state
            // on each step, even where CanTransitionToSelf is set.
            if (ls.InTransition && t.Dest == ls.Next.State) continue;
            // The first passing entry wins, so array order is priority. Mid-fade the test uses
            // Next's time, and Next becomes the source of the new fade.
            if (Passes(t, ls.InTransition ? ls.Next : ls.Current)) { chosen = t; fromNext = ls.InTransition; break; }
        }
        if (chosen == null)
        {
            if (!ls.InTransition) chosen = FirstPassing(lp.States[ls.Current.State].Transitions, ls.Current, null);
            else
            {
                // Active is null for a fade that came from a request, so only an any-state
                // transition can interrupt that one.
                var src = ls.Active?.Source.InterruptionSource ?? TransitionInterruptionSource.None;
                switch (src)
                {
                    case TransitionInterruptionSource.Source:
                        // The running transition is left out, or it could pass again and restart
                        // itself.
                        chosen = FirstPassing(lp.States[ls.Current.State].Transitions, ls.Current, ls.Active);
                        break;
                    case TransitionInterruptionSource.Destination:
                        chosen = FirstPassing(lp.States[ls.Next.State].Transitions, ls.Next, null); fromNext = chosen != null;
                        break;
                    case TransitionInterruptionSource.SourceThenDestination:
                        chosen = FirstPassing(lp.States[ls.Current.State].Transitions, ls.Current, ls.Active);
                        if (chosen == null) { chosen = FirstPassing(lp.States[ls.Next.State].Transitions, ls.Next, null); fromNext = chosen != null; }
                        break;
                    case TransitionInterruptionSource.DestinationThenSource:
                        chosen = FirstPassing(lp.States[ls.Next.State].Transitions, ls.Next, null); fromNext = chosen != null;
                        if (chosen == null) chosen = FirstPassing(lp.States[ls.Current.State].Transitions, ls.Current, ls.Active);
                        break;
                }
            }
        }
        if (chosen != null) StartTransition(l, chosen, fromNext);
    }

    TransitionPlan? FirstPassing(TransitionPlan[] list, Playback pb, TransitionPlan? except)
    {
        foreach (var t in list)
            if (t != except && Passes(t, pb)) return t;
        return null;
    }

    bool Passes(TransitionPlan t, Playback pb)
    {
        var src = t.Source;
        if (src.HasExitTime && !CrossedExitTime(src.ExitTime, pb)) return false;
        // A transition with no condition needs an exit time, or it would fire every frame.
        if (t.Conditions.Length == 0) return src.HasExitTime;
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        return true;
    }

    static bool CrossedExitTime(float exit, Playback pb)
    {
        float prev = pb.Previous, cur = pb.Normalized;
        if (cur <= prev) return false;
        // Below 1 the exit time comes round in each loop: with exit 0.75, going from 1.7 to 1.8
        // takes the floor from 0 to 1 and passes. The second test rejects crossings at negative
        // times.
        if (exit < 1f) return MathF.Floor(prev - exit) < MathF.Floor(cur - exit) && cur >= exit;
        // From 1 upwards it is an absolute point, passed once as time runs forward.
        return prev < exit && cur >= exit;
    }

    bool Holds(in CondPlan c)
    {
        var type = _plan!.Params[c.Param].Type;
        switch (c.Mode)
        {
            case AnimatorConditionMode.If: return type == AnimatorControllerParameterType.Float ? _floats[c.Param] != 0f : type == AnimatorControllerParameterType.Int ? _ints[c.Param] != 0 : _bools[c.Param];
            case AnimatorConditionMode.IfNot: return type == AnimatorControllerParameterType.Float ? _floats[c.Param] == 0f : type == AnimatorControllerParameterType.Int ? _ints[c.Param] == 0 : !_bools[c.Param];
            case AnimatorConditionMode.Greater: return Value(c.Param, type) > c.Threshold;
            case AnimatorConditionMode.Less: return Value(c.Param, type) < c.Threshold;
            // For an Int the threshold is truncated first, so 2.9 matches 2.
            case AnimatorConditionMode.Equals: return type == AnimatorControllerParameterType.Int ? _ints[c.Param] == (int)c.Threshold : Value(c.Param, type) == c.Threshold;
            case AnimatorConditionMode.NotEqual: return type == AnimatorControllerParameterType.Int ? _ints[c.Param] != (int)c.Threshold : Value(c.Param, type) != c.Threshold;
            default: return false;
        }
    }

    float Value(int p, AnimatorControllerParameterType type) => type switch
    {
        AnimatorControllerParameterType.Int => _ints[p],
        AnimatorControllerParameterType.Float => _floats[p],
        _ => _bools[p] ? 1f : 0f,
    };

    void StartTransition(int l, TransitionPlan t, bool fromNext)
    {
        var ls = _layers[l];
        // Triggers are cleared only when the transition is taken; one that fails on another
        // condition leaves them set.
        foreach (var c in t.Conditions)
            if (_plan!.Params[c.Param].Type == AnimatorControllerParameterType.Trigger) _bools[c.Param] = false;
        var src = t.Source;
        // One of the two fading states gets its exit note here, and the other stays as Current,
        // the source of the new fade.
        if (ls.InTransition)
        {
            if (fromNext)
            {
                // The destination's own transition cuts in: the old source is dropped.
                NoteExit(l, ls.Current);
                (ls.Current, ls.Next) = (ls.Next, ls.Current);
            }
            else NoteExit(l, ls.Next);
        }
        // Read after the swap above, so Length belongs to the state now being left: 0.25 of a 2 s
        // state gives 0.5 s.
        float duration = src.HasFixedDuration ? src.Duration : src.Duration * ls.Current.Length;
        BeginFade(l, t.Dest, src.Offset, duration, t);
    }

    void BeginFade(int l, int dest, float offset, float duration, TransitionPlan? via)
    {
        var ls = _layers[l];
        int from = ls.Current.State;
        ls.Next.Reset(dest, offset);
        // Reset emptied the leaves, and the next Advance comes only with the next step, so they
        // are computed now.
        ComputeLeaves(l, ls.Next);
        NoteEnter(l, from, dest);
        // With no duration the swap happens at once, which also keeps TransitionDuration above
        // zero whenever InTransition is set.
        if (duration <= 0f)
        {
            NoteExit(l, ls.Current);
            (ls.Current, ls.Next) = (ls.Next, ls.Current);
            ls.InTransition = false;
            ls.Active = null;
            return;
        }
        ls.InTransition = true;
        ls.TransitionElapsed = 0f;
        ls.TransitionDuration = duration;
        ls.Active = via;
    }

    void CompleteTransition(int l)
    {
        var ls = _layers[l];
        NoteExit(l, ls.Current);
        (ls.Current, ls.Next) = (ls.Next, ls.Current);
        // Next still holds the old state after the swap; it is ignored while this is false and
        // overwritten by the next BeginFade.
        ls.InTransition = false;
        ls.Active = null;
    }

    void ApplyPending(int l)
    {
        var ls = _layers[l];
        var rq = ls.Pending;
        // Clears the layer's request so it runs once; rq is a struct copy and keeps its State.
        ls.Pending.State = -1;
        float norm = rq.NormalizedTime;
        // Play passes a fade of -1, so a negative value means an immediate switch.
        if (rq.Fade < 0f)
        {
            if (float.IsNegativeInfinity(norm))
            {
                // Play without a start time leaves a state that is already playing alone, but in
                // the middle of a fade it drops the fade and starts from 0.
                if (ls.Current.State == rq.State && !ls.InTransition) return;
                norm = 0f;
            }
            if (ls.InTransition) { NoteExit(l, ls.Next); ls.InTransition = false; ls.Active = null; }
            int from = ls.Current.State;
            if (from >= 0) NoteExit(l, ls.Current);
            ls.Current.Reset(rq.State, norm);
            ComputeLeaves(l, ls.Current);
            NoteEnter(l, from, rq.State);
            return;
        }
        if (float.IsNegativeInfinity(norm)) norm = 0f;
        // A cross-fade asked for mid-transition starts from the state being faded to.
        if (ls.InTransition) CompleteTransition(l);
        // With nothing to fade from, the state starts at once and the fade time is ignored.
        if (ls.Current.State < 0) { ls.Current.Reset(rq.State, norm); ComputeLeaves(l, ls.Current); NoteEnter(l, -1, rq.State); return; }
        float duration = rq.FixedFade ? rq.Fade : rq.Fade * ls.Current.Length;
        BeginFade(l, rq.State, norm, duration, null);
    }

    void Advance(int l, Playback pb, float dt)
    {
        ComputeLeaves(l, pb);
        // Saved before the move, because exit times and root motion both work on the span from
        // Previous to Normalized.
        pb.Previous = pb.Normalized;
        var sp = _plan!.Layers[l].States[pb.State];
        float speed = sp.State.Speed * (sp.SpeedParam >= 0 ? _floats[sp.SpeedParam] : 1f);
        // A length near zero counts as 1 s, so the division below stays finite.
        float len = pb.Length > 1e-5f ? pb.Length : 1f;
        // Time is not wrapped: 0.5 s at speed 1 in a 2 s state adds 0.25, and 2.25 means a quarter
        // into the third cycle.
        pb.Normalized += dt * speed / len;
    }
}
