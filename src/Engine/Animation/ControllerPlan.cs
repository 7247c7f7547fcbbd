/*
 * Walks a controller's object graph once and replaces references and names with integer indices,
 * where −1 stands for "none". Build takes parameters first, then goes layer by layer: it numbers
 * the states, compiles their motions and behaviours, then their transitions, then the any-state
 * transitions. Its local functions share growing lists of nodes, clips, bone paths and behaviours,
 * so those indices run across the whole plan, while state indices restart in each layer. The lists
 * become arrays only after the last layer, and the channel bits and layer masks follow because
 * they need the final bone count.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A controller compiled once into flat tables: parameters by hash, states by index, transitions with resolved
/// parameter indices, motions as a node array and every clip's curves bound to a bone table by path. Shared by every
/// animator that plays the controller; each animator only resolves the bone paths to its own transforms.
/// </summary>
internal sealed class ControllerPlan
{
    public RuntimeAnimatorController Controller = null!;
    public ParamPlan[] Params = [];
    /// <summary>
    /// Name hash to position in Params. If two parameters share a hash, both stay in Params but the
    /// later one wins the lookup.
    /// </summary>
    public readonly Dictionary<int, int> ParamIndex = new();
    public LayerPlan[] Layers = [];
    public string[] BonePaths = [];
    /// <summary>
    /// The inverse of BonePaths: BonePaths[BoneIndex[path]] is path again.
    /// </summary>
    public readonly Dictionary<string, int> BoneIndex = new();
    public ClipPlan[] Clips = [];
    /// <summary>
    /// Holds the motions of all layers together; StatePlan.Motion and MotionNode.Children index
    /// into it.
    /// </summary>
    public MotionNode[] Nodes = [];
    /// <summary>Per bone: which channels any clip drives (bit per <see cref="ChannelKind"/>).</summary>
    public byte[] BoneChannels = [];
    public StateMachineBehaviour[] BehaviourTemplates = [];
    public int MaxLeaves;

    public int FindParam(int hash) => ParamIndex.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>
    /// Compiles a controller; a fault throws, naming the controller and where. With <paramref name="problems"/> every
    /// fault is added there instead (and the plan, built around them, is for checking only).
    /// </summary>
    public static ControllerPlan Build(RuntimeAnimatorController rc, List<string>? problems = null)
    {
        var src = rc.Source;

        // Without a list this throws, so code after a call to it runs only when faults are being
        // collected; that is why callers go on to return −1.
        void Fault(string message)
        {
            if (problems == null) throw new InvalidOperationException(message);
            problems.Add(message);
        }

        var plan = new ControllerPlan { Controller = rc };
        var paramList = new List<ParamPlan>();
        foreach (var p in src.Parameters)
        {
            plan.ParamIndex[p.NameHash] = paramList.Count;
            paramList.Add(new ParamPlan { Name = p.Name, Hash = p.NameHash, Type = p.Type, DefaultFloat = p.DefaultFloat, DefaultInt = p.DefaultInt, DefaultBool = p.DefaultBool });
        }
        plan.Params = paramList.ToArray();

        var clipSlots = new Dictionary<AnimationClip, int>();
        var clips = new List<ClipPlan>();
        var nodes = new List<MotionNode>();
        var bonePaths = new List<string>();
        var behaviours = new List<StateMachineBehaviour>();
        var behaviourIndex = new Dictionary<StateMachineBehaviour, int>();

        // Gives a path the next free index when first met and the same index afterwards, so curves
        // from different clips that drive one path meet at one bone.
        int BoneOf(string path)
        {
            if (plan.BoneIndex.TryGetValue(path, out var b)) return b;
            plan.BoneIndex[path] = bonePaths.Count;
            bonePaths.Add(path);
            return bonePaths.Count - 1;
        }

        // The controller's replacement is resolved before the lookup, so two originals that
        // resolve to the same clip share one slot and its curves are bound once.
        int ClipSlot(AnimationClip original)
        {
            var clip = rc.Resolve(original);
            if (clipSlots.TryGetValue(clip, out var slot)) return slot;
            var cp = new ClipPlan { Clip = clip, Length = clip.Length, Loop = clip.Loop };
            var bindings = new List<ChannelBinding>();
            var curves = new List<AnimationCurve>();
            foreach (var ch in clip.Channels)
            {
                // FirstCurve is read before the channel's curves are appended. If the first
                // channel has 3 curves, its binding starts at 0 and the next one at 3.
                bindings.Add(new ChannelBinding { Bone = BoneOf(ch.Path), Kind = ch.Kind, FirstCurve = curves.Count });
                curves.AddRange(ch.Curves);
            }
            cp.Bindings = bindings.ToArray();
            cp.Curves = curves.ToArray();
            clipSlots[clip] = clips.Count;
            clips.Add(cp);
            return clips.Count - 1;
        }

        // A null name means no parameter is wanted and is no fault; a name that is given but not
        // declared is one.
        int Param(string? name, string context)
        {
            if (name == null) return -1;
            if (plan.ParamIndex.TryGetValue(Animator.StringToHash(name), out var i)) return i;
            Fault($"controller {src.Name}: {context} uses the missing parameter {name}");
            return -1;
        }

        // Appends a motion to the node list, recursing through blend trees, and returns its index.
        // Nodes are not shared: a clip used by two states gets two nodes that point at one clip
        // slot.
        int NodeOf(Motion? m, string context)
        {
            switch (m)
            {
                case null: return -1;
                case AnimationClip c:
                    nodes.Add(new MotionNode { ClipSlot = ClipSlot(c) });
                    return nodes.Count - 1;
                case BlendTree t:
                    if (t.Children.Count == 0)
                    {
                        Fault($"controller {src.Name}: blend tree {t.Name} in {context} has no children");
                        return -1;
                    }
                    int index = nodes.Count;
                    // Reserves the tree's place before its children are appended, so a parent's
                    // index is lower than theirs. A tree at index 5 with two clips gets children 6
                    // and 7, then fills slot 5 at the end; a slot left null would break the leaf
                    // count in Build.
                    nodes.Add(null!);
                    var node = new MotionNode
                    {
                        ClipSlot = -1,
                        Type = t.BlendType,
                        ParamX = Param(t.BlendParameter, context),
                        ParamY = t.BlendType == BlendTreeType.Simple1D ? -1 : Param(t.BlendParameterY, context),
                    };
                    // Sorts positions, leaving the tree's own child list untouched. Thresholds
                    // 0.5, 0, 1 give the order 1, 0, 2. Other blend types keep the listed order.
                    // Array.Sort is not stable, so children with equal thresholds may come out
                    // either way round.
                    var order = Enumerable.Range(0, t.Children.Count).ToArray();
                    // 1D children by threshold, so the blend finds its pair in one pass.
                    if (t.BlendType == BlendTreeType.Simple1D) Array.Sort(order, (a, b) => t.Children[a].Threshold.CompareTo(t.Children[b].Threshold));
                    node.Children = new int[order.Length];
                    node.Thresholds = new float[order.Length];
                    node.Positions = new Vector2[order.Length];
                    node.TimeScales = new float[order.Length];
                    for (int k = 0; k < order.Length; k++)
                    {
                        var ch = t.Children[order[k]];
                        // A child without a motion is kept as −1, so the four child arrays stay
                        // aligned.
                        node.Children[k] = NodeOf(ch.Motion, context);
                        node.Thresholds[k] = ch.Threshold;
                        node.Positions[k] = ch.Position;
                        // A time scale of exactly 0 is taken as 1; other values, negative ones
                        // included, pass unchanged.
                        node.TimeScales[k] = ch.TimeScale == 0f ? 1f : ch.TimeScale;
                    }
                    nodes[index] = node;
                    return index;
                default:
                    Fault($"controller {src.Name}: unknown motion {m.GetType().Name} in {context}");
                    return -1;
            }
        }

        // Turns behaviours into indices into BehaviourTemplates; one already met, in any layer,
        // keeps its first index.
        int[] BehavioursOf(IReadOnlyList<StateMachineBehaviour> list)
        {
            var r = new int[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                if (!behaviourIndex.TryGetValue(list[i], out var bi))
                {
                    bi = behaviours.Count;
                    behaviours.Add(list[i]);
                    behaviourIndex[list[i]] = bi;
                }
                r[i] = bi;
            }
            return r;
        }

        var layers = new List<LayerPlan>();
        foreach (var layer in src.Layers)
        {
            var states = new List<AnimatorState>();
            layer.StateMachine.CollectStates(states);
            var lp = new LayerPlan { Name = layer.Name, Source = layer, DefaultWeight = layer.DefaultWeight, IKPass = layer.IKPass };
            var stateIndex = new Dictionary<AnimatorState, int>();
            // The position in the collected list is the state's index, used for transition targets
            // and the default state. It must be filled before any transition is compiled.
            for (int i = 0; i < states.Count; i++) stateIndex[states[i]] = i;
            var machines = new Dictionary<AnimatorStateMachine, MachinePlan>();
            // One plan per machine within the layer, so states under the same machine hold the
            // same MachinePlan object.
            MachinePlan MachineOf(AnimatorStateMachine m)
            {
                if (!machines.TryGetValue(m, out var mp))
                    machines[m] = mp = new MachinePlan { PathHash = m.FullPathHash, IsSub = m.Parent != null, Behaviours = BehavioursOf(m.Behaviours) };
                return mp;
            }

            TransitionPlan Transition(AnimatorStateTransition t, string context)
            {
                if (!stateIndex.TryGetValue(t.DestinationState, out var dest))
                {
                    Fault($"controller {src.Name}: {context} leads to {t.DestinationState.FullPath}, which is not in layer {layer.Name}");
                    dest = -1;
                }
                var conds = new CondPlan[t.Conditions.Count];
                for (int k = 0; k < conds.Length; k++)
                {
                    var c = t.Conditions[k];
                    conds[k] = new CondPlan { Param = Param(c.Parameter, context), Mode = c.Mode, Threshold = c.Threshold };
                }
                // Such a transition is harmless to the tables, so a normal build only logs a
                // warning and keeps it, whereas the other problems found here stop the build.
                if (conds.Length == 0 && !t.HasExitTime)
                {
                    var never = $"controller {src.Name}: {context} → {t.DestinationState.Name} has neither a condition nor an exit time and never fires";
                    if (problems != null) problems.Add(never);
                    else Log.Warning("Animator", never);
                }
                return new TransitionPlan { Source = t, Dest = dest, Conditions = conds };
            }

            lp.States = new StatePlan[states.Count];
            for (int i = 0; i < states.Count; i++)
            {
                var s = states[i];
                var chain = s.StateMachine.SelfAndAncestors().ToArray();
                // The state's own behaviours come first, then those of its machine, then outwards
                // to the root machine.
                var beh = new List<int>(BehavioursOf(s.Behaviours));
                foreach (var m in chain) beh.AddRange(MachineOf(m).Behaviours);
                // A speed parameter that is named but not active gives −1, and its name is not
                // checked.
                lp.States[i] = new StatePlan
                {
                    State = s,
                    Index = i,
                    TagHash = Animator.StringToHash(s.Tag),
                    Motion = NodeOf(s.Motion, s.FullPath),
                    SpeedParam = s.SpeedParameterActive ? Param(s.SpeedParameter, s.FullPath + " speed") : -1,
                    Behaviours = beh.ToArray(),
                    Machines = chain.Select(MachineOf).ToArray(),
                };
            }
            for (int i = 0; i < states.Count; i++)
                lp.States[i].Transitions = states[i].Transitions.Select(t => Transition(t, states[i].FullPath)).ToArray();
            var any = new List<TransitionPlan>();
            // AllMachines leaves out the machine it is given, so the root is put in front. Its
            // any-state transitions therefore precede those of the sub-machines.
            foreach (var m in new[] { layer.StateMachine }.Concat(AllMachines(layer.StateMachine)))
                foreach (var t in m.AnyStateTransitions) any.Add(Transition(t, m.FullPath + " any state"));
            lp.AnyState = any.ToArray();
            var def = layer.StateMachine.DefaultState;
            // A missing default state, or one outside this layer, yields −1 without a fault.
            lp.DefaultState = def != null && stateIndex.TryGetValue(def, out var d) ? d : -1;
            layers.Add(lp);
        }
        plan.Layers = layers.ToArray();
        plan.Clips = clips.ToArray();
        plan.Nodes = nodes.ToArray();
        plan.BonePaths = bonePaths.ToArray();
        plan.BehaviourTemplates = behaviours.ToArray();

        plan.BoneChannels = new byte[bonePaths.Count];
        // Merges the channels of all clips into one bit set per bone: a kind of value 2 sets 1 <<
        // 2 = 4. The byte has room for kinds 0 to 7 only.
        foreach (var c in plan.Clips)
            foreach (var b in c.Bindings) plan.BoneChannels[b.Bone] |= (byte)(1 << (int)b.Kind);
        foreach (var l in plan.Layers)
        {
            var mask = l.Source.Mask;
            // A layer without a mask keeps a null array, which is distinct from an array of false
            // values.
            if (mask == null) continue;
            l.Mask = new bool[bonePaths.Count];
            for (int i = 0; i < bonePaths.Count; i++) l.Mask[i] = mask.Covers(bonePaths[i]);
        }
        // Counts clip nodes over the whole plan, not distinct clips, so a clip used in two states
        // counts twice. It is at least 1 even when there are no clips.
        plan.MaxLeaves = Math.Max(1, plan.Nodes.Count(n => n.ClipSlot >= 0));
        return plan;
    }

    /// <summary>
    /// Yields a machine before its own sub-machines, depth first, and is evaluated lazily.
    /// </summary>
    static IEnumerable<AnimatorStateMachine> AllMachines(AnimatorStateMachine m)
    {
        foreach (var sub in m.StateMachines)
        {
            yield return sub;
            foreach (var deeper in AllMachines(sub)) yield return deeper;
        }
    }
}

internal struct ParamPlan
{
    public string Name;
    public int Hash;
    public AnimatorControllerParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;
}

internal sealed class LayerPlan
{
    public string Name = "";
    public AnimatorControllerLayer Source = null!;
    public float DefaultWeight;
    public bool IKPass;
    /// <summary>
    /// Indexed by bone like BonePaths, true where the layer's mask covers the path.
    /// </summary>
    public bool[]? Mask;
    public StatePlan[] States = [];
    public TransitionPlan[] AnyState = [];
    public int DefaultState = -1;
}

internal sealed class StatePlan
{
    public AnimatorState State = null!;
    /// <summary>
    /// Equals the state's position in its layer's States.
    /// </summary>
    public int Index;
    public int TagHash;
    public int Motion = -1;
    public int SpeedParam = -1;
    public TransitionPlan[] Transitions = [];
    public int[] Behaviours = [];
    /// <summary>The state's machine first, the layer's root machine last.</summary>
    public MachinePlan[] Machines = [];
}

internal sealed class MachinePlan
{
    public int PathHash;
    /// <summary>
    /// False for a machine without a parent.
    /// </summary>
    public bool IsSub;
    public int[] Behaviours = [];
}

internal sealed class TransitionPlan
{
    public AnimatorStateTransition Source = null!;
    /// <summary>
    /// Index into the same layer's States, never another layer's; −1 arises only in a plan built
    /// while collecting faults.
    /// </summary>
    public int Dest;
    public CondPlan[] Conditions = [];
}

internal struct CondPlan
{
    public int Param;
    public AnimatorConditionMode Mode;
    public float Threshold;
}

/// <summary>
/// A leaf has ClipSlot ≥ 0 and leaves the rest at defaults; a blend tree has −1 there. Test
/// ClipSlot first, since Type means nothing on a leaf.
/// </summary>
internal sealed class MotionNode
{
    public int ClipSlot = -1;
    public BlendTreeType Type;
    /// <summary>
    /// ParamY stays −1 for a 1D tree even if the tree names a second parameter.
    /// </summary>
    public int ParamX = -1, ParamY = -1;
    public int[] Children = [];
    public float[] Thresholds = [];
    public Vector2[] Positions = [];
    public float[] TimeScales = [];
}

internal sealed class ClipPlan
{
    public AnimationClip Clip = null!;
    public float Length;
    public bool Loop;
    public ChannelBinding[] Bindings = [];
    /// <summary>
    /// The curves of all channels end to end, in the order of Bindings.
    /// </summary>
    public AnimationCurve[] Curves = [];
}

internal struct ChannelBinding
{
    public int Bone;
    public ChannelKind Kind;
    /// <summary>
    /// Where the channel's curves begin in ClipPlan.Curves; the number of curves is not stored
    /// here.
    /// </summary>
    public int FirstCurve;
}
