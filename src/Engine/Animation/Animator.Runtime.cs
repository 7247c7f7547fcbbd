using System.Numerics;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>One state being played on a layer, with the clips its motion blends this frame.</summary>
    internal sealed class Playback
    {
        public int State = -1;
        public float Normalized, Previous;
        /// <summary>Entered this frame: events at the start time fire.</summary>
        public bool Fresh;
        public float Length = 1f;
        public bool Loop;
        public int LeafCount;
        public int[] LeafSlot = [];
        public float[] LeafWeight = [];

        public void Reset(int state, float normalized)
        {
            State = state;
            Normalized = Previous = normalized;
            Fresh = true;
            LeafCount = 0;
        }
    }

    internal struct PendingRequest
    {
        public int State;
        public float NormalizedTime;
        public float Fade;
        public bool FixedFade;
    }

    internal sealed class LayerState
    {
        public Playback Current = new(), Next = new();
        public bool InTransition;
        public float TransitionElapsed, TransitionDuration;
        public TransitionPlan? Active;
        public float Weight;
        public PendingRequest Pending = new() { State = -1 };
    }

    enum NoteKind : byte { MachineEnter, Enter, Exit }

    struct Note
    {
        public NoteKind Kind;
        public int Layer, State, MachineHash;
        public int Behaviour;
        public AnimatorStateInfo Info;
    }

    [NonSerialized] ControllerPlan? _plan;
    [NonSerialized] bool _bonesBound, _humanBound;
    [NonSerialized] float[] _floats = [], _floatVelocity = [];
    [NonSerialized] int[] _ints = [];
    [NonSerialized] bool[] _bools = [];
    [NonSerialized] LayerState[] _layers = [];
    [NonSerialized] StateMachineBehaviour[] _behaviours = [];
    [NonSerialized] int[][] _cursors = [];
    [NonSerialized] readonly List<Note> _notes = new(16);
    [NonSerialized] readonly HashSet<long> _warnedEvents = new();

    // Bones, their bind pose, and the blend buffers.
    [NonSerialized] Transform?[] _bones = [];
    [NonSerialized] Vector3[] _defPos = [], _defScale = [];
    [NonSerialized] Quaternion[] _defRot = [];
    [NonSerialized] bool[] _defActive = [];
    [NonSerialized] Vector3[] _layerPos = [], _layerScale = [], _outPos = [], _outScale = [];
    [NonSerialized] Quaternion[] _layerRot = [], _outRot = [];
    [NonSerialized] float[] _layerActive = [], _outActive = [];
    [NonSerialized] float[] _wPos = [], _wRot = [], _wScale = [], _wActive = [];
    [NonSerialized] Transform?[] _human = [];

    bool EnsureController()
    {
        if (_plan != null) return true;
        if (_controller == null) return false;
        var plan = _controller.Plan;
        _plan = plan;
        int n = plan.Params.Length;
        _floats = new float[n];
        _floatVelocity = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref plan.Params[i];
            _floats[i] = p.Type == AnimatorControllerParameterType.Int ? p.DefaultInt : p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.DefaultBool;
        }
        _behaviours = new StateMachineBehaviour[plan.BehaviourTemplates.Length];
        for (int i = 0; i < _behaviours.Length; i++) _behaviours[i] = plan.BehaviourTemplates[i].CloneForAnimator();
        _cursors = new int[plan.Clips.Length][];
        for (int i = 0; i < _cursors.Length; i++) _cursors[i] = new int[plan.Clips[i].Curves.Length];

        _layers = new LayerState[plan.Layers.Length];
        _notes.Clear();
        for (int l = 0; l < _layers.Length; l++)
        {
            var ls = new LayerState { Weight = plan.Layers[l].DefaultWeight };
            ls.Current.LeafSlot = new int[plan.MaxLeaves]; ls.Current.LeafWeight = new float[plan.MaxLeaves];
            ls.Next.LeafSlot = new int[plan.MaxLeaves]; ls.Next.LeafWeight = new float[plan.MaxLeaves];
            _layers[l] = ls;
            int def = plan.Layers[l].DefaultState;
            if (def < 0) continue;
            ls.Current.Reset(def, 0f);
            NoteEnter(l, -1, def);
        }
        return true;
    }

    void BindBones()
    {
        var plan = _plan!;
        int n = plan.BonePaths.Length;
        var oldBones = _bones;
        var oldPos = _defPos; var oldRot = _defRot; var oldScale = _defScale; var oldActive = _defActive;
        _bones = new Transform?[n];
        _defPos = new Vector3[n]; _defRot = new Quaternion[n]; _defScale = new Vector3[n]; _defActive = new bool[n];
        var root = Transform;
        for (int i = 0; i < n; i++)
        {
            var t = root.Find(plan.BonePaths[i]);
            _bones[i] = t;
            if (t == null) { _defRot[i] = Quaternion.Identity; _defScale[i] = Vector3.One; continue; }
            // A bone bound before keeps the bind pose it had then: the pose it shows now is animated.
            int old = Array.IndexOf(oldBones, t);
            if (old >= 0) { _defPos[i] = oldPos[old]; _defRot[i] = oldRot[old]; _defScale[i] = oldScale[old]; _defActive[i] = oldActive[old]; }
            else { _defPos[i] = t.LocalPosition; _defRot[i] = t.LocalRotation; _defScale[i] = t.LocalScale; _defActive[i] = t.GameObject.ActiveSelf; }
        }
        if (_layerPos.Length != n)
        {
            _layerPos = new Vector3[n]; _layerScale = new Vector3[n]; _outPos = new Vector3[n]; _outScale = new Vector3[n];
            _layerRot = new Quaternion[n]; _outRot = new Quaternion[n];
            _layerActive = new float[n]; _outActive = new float[n];
            _wPos = new float[n]; _wRot = new float[n]; _wScale = new float[n]; _wActive = new float[n];
        }
        _bonesBound = true;
    }

    void EnsureHuman()
    {
        if (_humanBound) return;
        _humanBound = true;
        _human = new Transform?[(int)HumanBodyBones.LastBone];
        if (_avatar == null) return;
        foreach (var (bone, name) in _avatar.Bones)
            if ((int)bone < _human.Length) _human[(int)bone] = Transform.FindDeep(name);
        CaptureLookForwards();
    }

    // ---------------------------------------------------------------- the update

    /// <summary>Steps the animator by <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>): state machines,
    /// behaviours, events, pose, root motion, IK.</summary>
    public void Update(float deltaTime)
    {
        if (!EnsureController()) return;
        if (!_bonesBound) BindBones();
        float dt = deltaTime * Speed;
        _notes.Clear();
        for (int l = 0; l < _layers.Length; l++) StepLayer(l, dt);
        DispatchBehaviours();
        if (!IsAliveHere()) return;
        FireEvents();
        if (!IsAliveHere()) return;
        EvaluatePose();
        RootMotion(deltaTime);
        RunIK();
        for (int l = 0; l < _layers.Length; l++) { _layers[l].Current.Fresh = false; _layers[l].Next.Fresh = false; }
    }

    bool IsAliveHere() => !IsDestroyed && _gameObject != null && _plan != null;

    void StepLayer(int l, float dt)
    {
        var ls = _layers[l];
        var lp = _plan!.Layers[l];
        if (ls.Pending.State >= 0) ApplyPending(l);
        if (ls.Current.State < 0) return;

        Advance(l, ls.Current, dt);
        if (ls.InTransition)
        {
            Advance(l, ls.Next, dt);
            ls.TransitionElapsed += MathF.Abs(dt);
            if (ls.TransitionElapsed >= ls.TransitionDuration) CompleteTransition(l);
        }

        TransitionPlan? chosen = null;
        bool fromNext = false;
        foreach (var t in lp.AnyState)
        {
            int playing = ls.InTransition ? ls.Next.State : ls.Current.State;
            if (t.Dest == playing && !t.Source.CanTransitionToSelf) continue;
            if (ls.InTransition && t.Dest == ls.Next.State) continue;
            if (Passes(t, ls.InTransition ? ls.Next : ls.Current)) { chosen = t; fromNext = ls.InTransition; break; }
        }
        if (chosen == null)
        {
            if (!ls.InTransition) chosen = FirstPassing(lp.States[ls.Current.State].Transitions, ls.Current, null);
            else
            {
                var src = ls.Active?.Source.InterruptionSource ?? TransitionInterruptionSource.None;
                switch (src)
                {
                    case TransitionInterruptionSource.Source:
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
        if (exit < 1f) return MathF.Floor(prev - exit) < MathF.Floor(cur - exit) && cur >= exit;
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
        foreach (var c in t.Conditions)
            if (_plan!.Params[c.Param].Type == AnimatorControllerParameterType.Trigger) _bools[c.Param] = false;
        var src = t.Source;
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
        float duration = src.HasFixedDuration ? src.Duration : src.Duration * ls.Current.Length;
        BeginFade(l, t.Dest, src.Offset, duration, t);
    }

    void BeginFade(int l, int dest, float offset, float duration, TransitionPlan? via)
    {
        var ls = _layers[l];
        int from = ls.Current.State;
        ls.Next.Reset(dest, offset);
        ComputeLeaves(l, ls.Next);
        NoteEnter(l, from, dest, ls.Next);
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
        ls.InTransition = false;
        ls.Active = null;
    }

    void ApplyPending(int l)
    {
        var ls = _layers[l];
        var rq = ls.Pending;
        ls.Pending.State = -1;
        float norm = rq.NormalizedTime;
        if (rq.Fade < 0f)
        {
            if (float.IsNegativeInfinity(norm))
            {
                if (ls.Current.State == rq.State && !ls.InTransition) return;
                norm = 0f;
            }
            if (ls.InTransition) { NoteExit(l, ls.Next); ls.InTransition = false; ls.Active = null; }
            int from = ls.Current.State;
            if (from >= 0) NoteExit(l, ls.Current);
            ls.Current.Reset(rq.State, norm);
            ComputeLeaves(l, ls.Current);
            NoteEnter(l, from, rq.State, ls.Current);
            return;
        }
        if (float.IsNegativeInfinity(norm)) norm = 0f;
        if (ls.InTransition) CompleteTransitionQuietly(l);
        if (ls.Current.State < 0) { ls.Current.Reset(rq.State, norm); ComputeLeaves(l, ls.Current); NoteEnter(l, -1, rq.State, ls.Current); return; }
        float duration = rq.FixedFade ? rq.Fade : rq.Fade * ls.Current.Length;
        BeginFade(l, rq.State, norm, duration, null);
    }

    // A cross-fade requested mid-transition starts from the state being faded to.
    void CompleteTransitionQuietly(int l) => CompleteTransition(l);

    void Advance(int l, Playback pb, float dt)
    {
        ComputeLeaves(l, pb);
        pb.Previous = pb.Normalized;
        var sp = _plan!.Layers[l].States[pb.State];
        float speed = sp.State.Speed * (sp.SpeedParam >= 0 ? _floats[sp.SpeedParam] : 1f);
        float len = pb.Length > 1e-5f ? pb.Length : 1f;
        pb.Normalized += dt * speed / len;
    }

    /// <summary>Fills the playback's clip list from its motion (blend trees read their parameters now).</summary>
    void ComputeLeaves(int l, Playback pb)
    {
        pb.LeafCount = 0;
        var sp = _plan!.Layers[l].States[pb.State];
        if (sp.Motion < 0) { pb.Length = 1f; pb.Loop = false; return; }
        Collect(sp.Motion, 1f, 1f, pb);
        float len = 0f, wsum = 0f;
        bool loop = false;
        for (int i = 0; i < pb.LeafCount; i++)
        {
            var cp = _plan.Clips[pb.LeafSlot[i]];
            len += pb.LeafWeight[i] * cp.Length;
            wsum += pb.LeafWeight[i];
            loop |= cp.Loop;
        }
        pb.Length = wsum > 0f ? len / wsum : 1f;
        pb.Loop = loop;
    }

    void Collect(int nodeIndex, float weight, float timeScale, Playback pb)
    {
        var node = _plan!.Nodes[nodeIndex];
        if (node.ClipSlot >= 0)
        {
            if (weight <= 0f) return;
            // The same clip reached twice (two tree branches) adds up in one slot.
            for (int i = 0; i < pb.LeafCount; i++)
                if (pb.LeafSlot[i] == node.ClipSlot) { pb.LeafWeight[i] += weight; return; }
            if (pb.LeafCount >= pb.LeafSlot.Length) return;
            pb.LeafSlot[pb.LeafCount] = node.ClipSlot;
            pb.LeafWeight[pb.LeafCount] = weight;
            pb.LeafCount++;
            return;
        }
        int n = node.Children.Length;
        Span<float> w = n <= 32 ? stackalloc float[n] : new float[n];
        if (node.Type == BlendTreeType.Simple1D) Weights1D(node, _floats[node.ParamX], w);
        else Weights2D(node, new Vector2(_floats[node.ParamX], _floats[node.ParamY]), w);
        for (int i = 0; i < n; i++)
            if (w[i] > 0f && node.Children[i] >= 0) Collect(node.Children[i], weight * w[i], timeScale * node.TimeScales[i], pb);
    }

    static void Weights1D(MotionNode node, float x, Span<float> w)
    {
        var th = node.Thresholds;
        int n = th.Length;
        w.Clear();
        if (x <= th[0]) { w[0] = 1f; return; }
        if (x >= th[n - 1]) { w[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            if (x > th[i + 1]) continue;
            float span = th[i + 1] - th[i];
            float f = span > 0f ? (x - th[i]) / span : 1f;
            w[i] = 1f - f;
            w[i + 1] = f;
            return;
        }
    }

    /// <summary>Gradient-band weights: each child is weighted by how far the point is from every other child's side.</summary>
    static void Weights2D(MotionNode node, Vector2 p, Span<float> w)
    {
        var pos = node.Positions;
        int n = pos.Length;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float wi = 1f;
            var pi = pos[i];
            for (int j = 0; j < n && wi > 0f; j++)
            {
                if (j == i) continue;
                var pij = pos[j] - pi;
                float len2 = pij.LengthSquared();
                if (len2 < 1e-12f) continue;
                float h = 1f - Vector2.Dot(p - pi, pij) / len2;
                if (h < wi) wi = h;
            }
            if (wi < 0f) wi = 0f;
            w[i] = wi;
            sum += wi;
        }
        if (sum > 0f) { for (int i = 0; i < n; i++) w[i] /= sum; }
        else
        {
            // Outside every band: the nearest child.
            int best = 0;
            for (int i = 1; i < n; i++) if (Vector2.DistanceSquared(p, pos[i]) < Vector2.DistanceSquared(p, pos[best])) best = i;
            w[best] = 1f;
        }
    }

    // ---------------------------------------------------------------- behaviours

    void NoteEnter(int l, int fromState, int toState, Playback? pb = null)
    {
        var states = _plan!.Layers[l].States;
        var to = states[toState];
        var fromMachines = fromState >= 0 ? states[fromState].Machines : null;
        // Sub-machines entered from outside, outermost first.
        for (int i = to.Machines.Length - 1; i >= 0; i--)
        {
            var m = to.Machines[i];
            if (!m.IsSub || (fromMachines != null && Array.IndexOf(fromMachines, m) >= 0)) continue;
            foreach (var b in m.Behaviours) _notes.Add(new Note { Kind = NoteKind.MachineEnter, Layer = l, MachineHash = m.PathHash, Behaviour = b });
        }
        if (to.Behaviours.Length == 0) return;
        _notes.Add(new Note { Kind = NoteKind.Enter, Layer = l, State = toState });
    }

    void NoteExit(int l, Playback pb)
    {
        if (pb.State < 0 || _plan!.Layers[l].States[pb.State].Behaviours.Length == 0) return;
        _notes.Add(new Note { Kind = NoteKind.Exit, Layer = l, State = pb.State, Info = InfoOf(l, pb) });
    }

    /// <summary>Machine entries and state entries first, then updates of what plays, then exits.</summary>
    void DispatchBehaviours()
    {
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
        _notes.RemoveRange(0, Math.Min(n, _notes.Count));
    }

    AnimatorStateInfo EnterInfo(int l, int state)
    {
        var ls = _layers[l];
        if (ls.Next.State == state && ls.InTransition) return InfoOf(l, ls.Next);
        return InfoOf(l, ls.Current.State == state ? ls.Current : ls.Next);
    }

    void CallState(int l, int state, int kind, AnimatorStateInfo info)
    {
        var beh = _plan!.Layers[l].States[state].Behaviours;
        for (int i = 0; i < beh.Length && IsAliveHere(); i++) Guard(_behaviours[beh[i]], 0, l, info, kind);
    }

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

    // ---------------------------------------------------------------- events

    void FireEvents()
    {
        for (int l = 0; l < _layers.Length && IsAliveHere(); l++)
        {
            var ls = _layers[l];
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
        for (int i = 0; i < pb.LeafCount; i++)
            if (pb.LeafWeight[i] > bw) { bw = pb.LeafWeight[i]; best = pb.LeafSlot[i]; }
        if (best < 0) return;
        var cp = _plan!.Clips[best];
        var events = cp.Clip.Events;
        if (events.Count == 0) return;
        float prev = pb.Previous, cur = pb.Normalized;
        if (cur < prev || (cur == prev && !pb.Fresh)) return;
        float len = cp.Length;
        if (!cp.Loop)
        {
            float a = Mathf.Clamp01(prev) * len, b = Mathf.Clamp01(cur) * len;
            FireWindow(cp, a, b, pb.Fresh);
            return;
        }
        float fp = MathF.Floor(prev), fc = MathF.Floor(cur);
        for (float k = fp; k <= fc && IsAliveHere(); k++)
        {
            float lo = k == fp ? (prev - fp) * len : 0f;
            float hi = k == fc ? (cur - fc) * len : len;
            FireWindow(cp, lo, hi, k != fp || pb.Fresh);
        }
    }

    void FireWindow(ClipPlan cp, float lo, float hi, bool includeLo)
    {
        var events = cp.Clip.Events;
        for (int i = 0; i < events.Count && IsAliveHere(); i++)
        {
            var e = events[i];
            if (e.Time > hi) break;
            if (e.Time < lo || (e.Time == lo && !includeLo)) continue;
            Dispatch(cp.Clip, e);
        }
    }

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
                received = true;
            }
        }
        if (!received && _warnedEvents.Add(((long)clip.GetHashCode() << 32) ^ (uint)e.FunctionName.GetHashCode()))
            Log.Warning("Animator", $"{Name}: event {e.FunctionName} of clip {clip.Name} has no receiver");
    }

    // ---------------------------------------------------------------- pose

    void EvaluatePose()
    {
        var plan = _plan!;
        int n = _bones.Length;
        for (int l = 0; l < _layers.Length; l++)
        {
            var ls = _layers[l];
            float lw = l == 0 ? 1f : ls.Weight;
            if (lw <= 0f || ls.Current.State < 0) continue;
            Array.Clear(_layerPos); Array.Clear(_layerRot); Array.Clear(_layerScale); Array.Clear(_layerActive);
            Array.Clear(_wPos); Array.Clear(_wRot); Array.Clear(_wScale); Array.Clear(_wActive);
            float t = ls.InTransition && ls.TransitionDuration > 0f ? Mathf.Clamp01(ls.TransitionElapsed / ls.TransitionDuration) : 0f;
            Accumulate(ls.Current, ls.InTransition ? 1f - t : 1f);
            if (ls.InTransition) Accumulate(ls.Next, t);
            var mask = plan.Layers[l].Mask;
            for (int b = 0; b < n; b++)
            {
                int ch = plan.BoneChannels[b];
                if (ch == 0) continue;
                if (l == 0) { BaseBone(b); continue; }
                if (mask != null && !mask[b]) continue;
                OverrideBone(b, lw);
            }
        }
        WritePose();
    }

    void Accumulate(Playback pb, float stateWeight)
    {
        if (stateWeight <= 0f) return;
        var plan = _plan!;
        for (int i = 0; i < pb.LeafCount; i++)
        {
            float w = stateWeight * pb.LeafWeight[i];
            if (w <= 0f) continue;
            int slot = pb.LeafSlot[i];
            var cp = plan.Clips[slot];
            float time = ClipTime(cp, pb.Normalized);
            var cursors = _cursors[slot];
            var curves = cp.Curves;
            var bindings = cp.Bindings;
            for (int k = 0; k < bindings.Length; k++)
            {
                ref readonly var bd = ref bindings[k];
                int c = bd.FirstCurve, b = bd.Bone;
                switch (bd.Kind)
                {
                    case ChannelKind.Position:
                        _layerPos[b] += w * new Vector3(curves[c].Evaluate(time, ref cursors[c]), curves[c + 1].Evaluate(time, ref cursors[c + 1]), curves[c + 2].Evaluate(time, ref cursors[c + 2]));
                        _wPos[b] += w;
                        break;
                    case ChannelKind.Rotation:
                        var q = new Quaternion(curves[c].Evaluate(time, ref cursors[c]), curves[c + 1].Evaluate(time, ref cursors[c + 1]),
                            curves[c + 2].Evaluate(time, ref cursors[c + 2]), curves[c + 3].Evaluate(time, ref cursors[c + 3]));
                        AddRotation(ref _layerRot[b], q, w);
                        _wRot[b] += w;
                        break;
                    case ChannelKind.Scale:
                        _layerScale[b] += w * new Vector3(curves[c].Evaluate(time, ref cursors[c]), curves[c + 1].Evaluate(time, ref cursors[c + 1]), curves[c + 2].Evaluate(time, ref cursors[c + 2]));
                        _wScale[b] += w;
                        break;
                    default:
                        _layerActive[b] += w * curves[c].Evaluate(time, ref cursors[c]);
                        _wActive[b] += w;
                        break;
                }
            }
        }
    }

    static float ClipTime(ClipPlan cp, float normalized)
    {
        if (cp.Loop)
        {
            float f = normalized - MathF.Floor(normalized);
            return f * cp.Length;
        }
        return Mathf.Clamp01(normalized) * cp.Length;
    }

    static void AddRotation(ref Quaternion acc, Quaternion q, float w)
    {
        // Keep every sample on the accumulator's hemisphere.
        if (acc.X * q.X + acc.Y * q.Y + acc.Z * q.Z + acc.W * q.W < 0f) w = -w;
        acc = new Quaternion(acc.X + q.X * w, acc.Y + q.Y * w, acc.Z + q.Z * w, acc.W + q.W * w);
    }

    static Quaternion NormalizeOr(Quaternion q, Quaternion fallback)
    {
        float len2 = q.LengthSquared();
        return len2 > 1e-12f ? q * (1f / MathF.Sqrt(len2)) : fallback;
    }

    /// <summary>Base layer: what the clips leave uncovered reads as the bind pose.</summary>
    void BaseBone(int b)
    {
        float w = _wPos[b];
        _outPos[b] = w >= 1f ? _layerPos[b] / w : _layerPos[b] + _defPos[b] * (1f - w);
        w = _wRot[b];
        var r = _layerRot[b];
        if (w < 1f) AddRotation(ref r, _defRot[b], 1f - w);
        _outRot[b] = NormalizeOr(r, _defRot[b]);
        w = _wScale[b];
        _outScale[b] = w >= 1f ? _layerScale[b] / w : _layerScale[b] + _defScale[b] * (1f - w);
        w = _wActive[b];
        _outActive[b] = w >= 1f ? _layerActive[b] / w : _layerActive[b] + (_defActive[b] ? 1f : 0f) * (1f - w);
    }

    /// <summary>Upper layers: blend over what lies below by the layer weight, where their clips drive the bone.</summary>
    void OverrideBone(int b, float lw)
    {
        float w = _wPos[b];
        if (w > 0f)
        {
            var v = w >= 1f ? _layerPos[b] / w : _layerPos[b] + _outPos[b] * (1f - w);
            _outPos[b] = Vector3.Lerp(_outPos[b], v, lw);
        }
        w = _wRot[b];
        if (w > 0f)
        {
            var r = _layerRot[b];
            if (w < 1f) AddRotation(ref r, _outRot[b], 1f - w);
            r = NormalizeOr(r, _outRot[b]);
            _outRot[b] = lw >= 1f ? r : Quaternion.Slerp(_outRot[b], r, lw);
        }
        w = _wScale[b];
        if (w > 0f)
        {
            var v = w >= 1f ? _layerScale[b] / w : _layerScale[b] + _outScale[b] * (1f - w);
            _outScale[b] = Vector3.Lerp(_outScale[b], v, lw);
        }
        w = _wActive[b];
        if (w > 0f)
        {
            float v = w >= 1f ? _layerActive[b] / w : _layerActive[b] + _outActive[b] * (1f - w);
            _outActive[b] = Mathf.Lerp(_outActive[b], v, lw);
        }
    }

    void WritePose()
    {
        var plan = _plan!;
        for (int b = 0; b < _bones.Length; b++)
        {
            var t = _bones[b];
            int ch = plan.BoneChannels[b];
            if (t == null || ch == 0 || t.IsDestroyed) continue;
            const int pos = 1 << (int)ChannelKind.Position, rot = 1 << (int)ChannelKind.Rotation, scl = 1 << (int)ChannelKind.Scale, act = 1 << (int)ChannelKind.Active;
            if ((ch & (pos | rot)) == (pos | rot)) t.SetLocalPositionAndRotation(_outPos[b], _outRot[b]);
            else if ((ch & pos) != 0) t.LocalPosition = _outPos[b];
            else if ((ch & rot) != 0) t.LocalRotation = _outRot[b];
            if ((ch & scl) != 0) t.LocalScale = _outScale[b];
            if ((ch & act) != 0)
            {
                bool on = _outActive[b] > 0.5f;
                if (t.GameObject.ActiveSelf != on) t.GameObject.SetActive(on);
            }
        }
    }

    // ---------------------------------------------------------------- root motion

    void RootMotion(float frameTime)
    {
        var ls = _layers.Length > 0 ? _layers[0] : null;
        Vector3 local = Vector3.Zero;
        float yaw = 0f;
        if (ls != null && ls.Current.State >= 0)
        {
            float t = ls.InTransition && ls.TransitionDuration > 0f ? Mathf.Clamp01(ls.TransitionElapsed / ls.TransitionDuration) : 0f;
            RootDelta(ls.Current, ls.InTransition ? 1f - t : 1f, ref local, ref yaw);
            if (ls.InTransition) RootDelta(ls.Next, t, ref local, ref yaw);
        }
        var tr = Transform;
        DeltaPosition = tr.Rotation.Rotate(local * tr.LossyScale);
        DeltaRotation = yaw != 0f ? Quaternions.AngleAxis(yaw, Vectors.Up) : Quaternion.Identity;
        Velocity = frameTime > 0f ? DeltaPosition / frameTime : Vector3.Zero;
        AngularVelocity = frameTime > 0f ? new Vector3(0f, yaw * Mathf.Deg2Rad / frameTime, 0f) : Vector3.Zero;

        bool handled = false;
        var comps = GameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimatorMoveHandler h || comps[i].IsDestroyed) continue;
            handled = true;
            try { h.OnAnimatorMove(); }
            catch (Exception e) when (!(EngineRuntime.Current?.RethrowHandlerExceptions ?? true)) { Log.Exception("Animator", e, comps[i]); }
        }
        if (!handled && ApplyRootMotion && (DeltaPosition != Vector3.Zero || yaw != 0f)) ApplyBuiltinRootMotion();
    }

    void RootDelta(Playback pb, float stateWeight, ref Vector3 local, ref float yaw)
    {
        if (stateWeight <= 0f) return;
        float prev = pb.Previous, cur = pb.Normalized;
        if (cur <= prev) return;
        for (int i = 0; i < pb.LeafCount; i++)
        {
            var cp = _plan!.Clips[pb.LeafSlot[i]];
            var clip = cp.Clip;
            if (!clip.HasRootMotion) continue;
            float w = stateWeight * pb.LeafWeight[i];
            float len = cp.Length;
            Vector3 d;
            float dy;
            if (!cp.Loop)
            {
                float a = Mathf.Clamp01(prev) * len, b = Mathf.Clamp01(cur) * len;
                d = Segment(clip, a, b, out dy);
            }
            else
            {
                float fp = MathF.Floor(prev), fc = MathF.Floor(cur);
                float a = (prev - fp) * len, b = (cur - fc) * len;
                if (fp == fc) d = Segment(clip, a, b, out dy);
                else
                {
                    d = Segment(clip, a, len, out dy);
                    float cycles = fc - fp - 1f;
                    if (cycles > 0f) { d += cycles * Segment(clip, 0f, len, out float cy); dy += cycles * cy; }
                    d += Segment(clip, 0f, b, out float ty);
                    dy += ty;
                }
            }
            local += w * d;
            yaw += w * dy;
        }
    }

    /// <summary>Root displacement between two clip times, in the frame the root faced at the first.</summary>
    static Vector3 Segment(AnimationClip clip, float a, float b, out float yaw)
    {
        float ya = clip.SampleRootYaw(a);
        yaw = clip.SampleRootYaw(b) - ya;
        var d = clip.SampleRootPosition(b) - clip.SampleRootPosition(a);
        return ya != 0f ? Quaternions.AngleAxis(-ya, Vectors.Up).Rotate(d) : d;
    }
}
