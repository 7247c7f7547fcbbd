/*
 * Builds the description an animator plays from: a controller with parameters and layers, and
 * under a layer a tree of state machines, states, transitions, conditions and blend trees. Parts
 * are made by the Add methods of their parent, which hand down the owning controller so that an
 * edit deep in the tree can raise its version through Touch. Plan compares that version, plus the
 * override version, with the one its cached plan was built for, and calls ControllerPlan.Build
 * again when they differ. An override controller owns no states; it borrows those of the
 * controller at the bottom of its chain and only swaps clips through Resolve.
 */
using System.Numerics;

namespace Engine.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public sealed class AnimatorControllerParameter
{
    /// <summary>
    /// Internal, so code outside the assembly has to go through AddParameter, which checks for
    /// duplicate names. The hash is taken once here, which holds because Name has no setter.
    /// </summary>
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

/// <summary>What an animator plays: a controller built in code, or an override of one.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>Every clip the controller can play.</summary>
    public abstract AnimationClip[] AnimationClips { get; }

    /// <summary>
    /// The controller that owns the state machines. Overrides pass the question down their chain,
    /// so Plan reads the version of the real controller at any depth.
    /// </summary>
    internal abstract AnimatorController Source { get; }

    /// <summary>The clip actually played in place of <paramref name="clip"/>.</summary>
    internal virtual AnimationClip Resolve(AnimationClip clip) => clip;

    // The plan and the version it was built for, published together: a controller may be shared by runtimes on
    // several threads, and each must see a plan that matches its version.
    sealed class BuiltPlan(ControllerPlan plan, int version)
    {
        public readonly ControllerPlan Plan = plan;
        public readonly int Version = version;
    }

    /// <summary>
    /// Null until Plan is first read, then replaced as a whole object and never changed in place.
    /// </summary>
    [NonSerialized] BuiltPlan? _plan;

    internal ControllerPlan Plan
    {
        get
        {
            // The version is read before the build starts. If an edit lands while the plan is
            // being built, the plan is stored under the older number, and the next read sees a
            // mismatch and builds again.
            int v = Source._version + OverrideVersion;
            // The field is copied to a local once, so the check and the return use the same object
            // even if another thread swaps the field in between. Two threads may both build; each
            // returns its own plan and the last write stays cached.
            var built = _plan;
            if (built == null || built.Version != v) _plan = built = new BuiltPlan(ControllerPlan.Build(this), v);
            return built.Plan;
        }
    }

    /// <summary>
    /// Zero for a controller that replaces no clips, which leaves its own version as the whole
    /// cache key.
    /// </summary>
    internal virtual int OverrideVersion => 0;

    /// <summary>
    /// Every problem of the controller: missing parameters, empty blend trees, transitions that never fire or leave
    /// their layer, and the problems of every clip it plays; each names the controller or the clip. Empty when sound.
    /// </summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        // Builds a fresh plan instead of reading the cached one, because only a build that is
        // given the list can report into it. The result is used for its clips and then dropped, so
        // the cache is left alone.
        var plan = ControllerPlan.Build(this, problems);
        foreach (var clip in plan.Clips) problems.AddRange(clip.Clip.Validate());
        return problems;
    }
}

/// <summary>Parameters and layers of state machines, built in code.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    readonly List<AnimatorControllerParameter> _parameters = new();
    readonly List<AnimatorControllerLayer> _layers = new();
    /// <summary>
    /// Raised by Touch and compared only for equality in Plan, so its size means nothing; it just
    /// has to change when the controller does.
    /// </summary>
    internal int _version;

    public AnimatorController(string name = "Controller") { Name = name; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    internal override AnimatorController Source => this;

    /// <summary>
    /// Only marks the controller as changed. The rebuild waits for the next read of Plan, so a
    /// hundred edits in a row cost one build.
    /// </summary>
    internal void Touch() => _version++;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        // Runs before anything is created, so a duplicate name throws with the list and the
        // version untouched. Names differing only in case count as different.
        foreach (var p in _parameters)
            if (p.Name == name) throw new ArgumentException($"controller {Name} already has a parameter {name}");
        var param = new AnimatorControllerParameter(name, type);
        _parameters.Add(param);
        Touch();
        return param;
    }

    public AnimatorControllerParameter AddFloat(string name, float value = 0f) { var p = AddParameter(name, AnimatorControllerParameterType.Float); p.DefaultFloat = value; return p; }
    public AnimatorControllerParameter AddInt(string name, int value = 0) { var p = AddParameter(name, AnimatorControllerParameterType.Int); p.DefaultInt = value; return p; }
    public AnimatorControllerParameter AddBool(string name, bool value = false) { var p = AddParameter(name, AnimatorControllerParameterType.Bool); p.DefaultBool = value; return p; }
    /// <summary>
    /// Sets no default value, so DefaultBool stays false.
    /// </summary>
    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerLayer AddLayer(string name)
    {
        // The count is read before the layer is added, so only the first layer sees 0. Three
        // layers added in turn start with weights 1, 0 and 0; the later ones stay at 0 until
        // DefaultWeight is set.
        var layer = new AnimatorControllerLayer(this, name) { DefaultWeight = _layers.Count == 0 ? 1f : 0f };
        _layers.Add(layer);
        Touch();
        return layer;
    }

    public override AnimationClip[] AnimationClips
    {
        get
        {
            // One list serves all layers, so a clip used in two of them is listed once, at its
            // first place. The array returned is new on each read, and the override controller
            // relies on that when it writes into it.
            var set = new List<AnimationClip>();
            foreach (var l in _layers) l.StateMachine.CollectClips(set);
            return set.ToArray();
        }
    }
}

/// <summary>Replaces some clips of a controller and plays its state machines otherwise unchanged.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    /// <summary>
    /// Keyed by the clip as the base controller resolves it, which differs from the source
    /// controller's clip when the base is itself an override.
    /// </summary>
    readonly Dictionary<AnimationClip, AnimationClip> _overrides = new();
    int _overrideVersion;

    public AnimatorOverrideController(RuntimeAnimatorController baseController) { BaseController = baseController; Name = baseController.Name + " (Override)"; }

    /// <summary>
    /// Set only in the constructor, from a controller that already exists, so a chain of overrides
    /// cannot loop back on itself.
    /// </summary>
    public RuntimeAnimatorController BaseController { get; }

    public AnimationClip? this[AnimationClip original]
    {
        // Looks only at this controller's own entries: null means no replacement here, even if the
        // base replaces the clip.
        get => _overrides.GetValueOrDefault(original);
        set
        {
            // Assigning null takes the replacement away, so the clip falls back to what the base
            // plays.
            if (value == null) _overrides.Remove(original);
            else _overrides[original] = value;
            // Needed because the source controller's version does not move when a clip is swapped
            // here; without it Plan would keep serving the old clips.
            _overrideVersion++;
        }
    }

    public override AnimationClip[] AnimationClips
    {
        get
        {
            var clips = BaseController.AnimationClips;
            // Swaps in place, so order and length match the base's array. Two clips replaced by
            // the same one therefore appear as two equal entries.
            for (int i = 0; i < clips.Length; i++) clips[i] = Resolve(clips[i]);
            return clips;
        }
    }

    internal override AnimatorController Source => BaseController.Source;
    /// <summary>
    /// Folds this counter and the base's into one number, so a swap at either level changes the
    /// key. With two swaps here, none in the base and a source version of 5, Plan compares 2 * 7919
    /// + 0 + 5 = 15843.
    /// </summary>
    internal override int OverrideVersion => _overrideVersion * 7919 + BaseController.OverrideVersion;
    /// <summary>
    /// The base resolves first and its answer is the key looked up here. If the base maps Walk to
    /// Jog and this one maps Jog to Sprint, Walk plays as Sprint. With no entry here, the base's
    /// answer stands.
    /// </summary>
    internal override AnimationClip Resolve(AnimationClip clip) => _overrides.TryGetValue(BaseController.Resolve(clip), out var o) ? o : BaseController.Resolve(clip);
}

public enum AnimatorLayerBlendingMode { Override }

/// <summary>Bones a layer may drive, by path below the animator; a path covers its descendants.</summary>
public sealed class AvatarMask
{
    readonly List<string> _paths = new();

    public AvatarMask(params string[] paths) { _paths.AddRange(paths); }

    public IReadOnlyList<string> Paths => _paths;

    public void Add(string path) => _paths.Add(path);

    /// <summary>
    /// A match must end at a path separator, so "Spine" covers "Spine" and "Spine/Chest" but not
    /// "Spine2", whose character at index 5 is '2' and not '/'. The length test comes first to keep
    /// that index in range. A mask without paths covers nothing.
    /// </summary>
    public bool Covers(string bonePath)
    {
        foreach (var p in _paths)
            if (bonePath == p || (bonePath.Length > p.Length && bonePath.StartsWith(p, StringComparison.Ordinal) && bonePath[p.Length] == '/'))
                return true;
        return false;
    }
}

public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(AnimatorController owner, string name)
    {
        Name = name;
        // The root machine has no parent and takes the layer's name as its full path, so a layer's
        // state paths begin with the layer name.
        StateMachine = new AnimatorStateMachine(owner, name, null, name);
    }

    public string Name { get; }
    public AnimatorStateMachine StateMachine { get; }
    public float DefaultWeight { get; set; }
    public AvatarMask? Mask { get; set; }
    public AnimatorLayerBlendingMode BlendingMode { get; set; }

    /// <summary>The animator's IK callbacks run for this layer.</summary>
    public bool IKPass { get; set; }
}

/// <summary>States, sub-machines, a default state and any-state transitions of one layer (or of a sub-machine).</summary>
public sealed class AnimatorStateMachine
{
    readonly AnimatorController _owner;
    /// <summary>
    /// The lists are internal for use within the assembly, while the public properties give
    /// read-only views. Adding to a list directly skips the Touch that the Add methods make.
    /// </summary>
    internal readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorStateMachine> _machines = new();
    internal readonly List<AnimatorStateTransition> _anyTransitions = new();
    internal readonly List<StateMachineBehaviour> _behaviours = new();

    internal AnimatorStateMachine(AnimatorController owner, string name, AnimatorStateMachine? parent, string fullPath)
    {
        _owner = owner;
        Name = name;
        Parent = parent;
        FullPath = fullPath;
        FullPathHash = Animator.StringToHash(fullPath);
    }

    public string Name { get; }
    public string FullPath { get; }
    public int FullPathHash { get; }
    public AnimatorStateMachine? Parent { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateMachine> StateMachines => _machines;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyTransitions;
    public IReadOnlyList<StateMachineBehaviour> Behaviours => _behaviours;

    /// <summary>
    /// Null means no default was chosen, and the getter below then works one out at each read.
    /// </summary>
    AnimatorState? _default;

    /// <summary>The state entered first; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        // Falls back to the first own state, then to the first sub-machine's default, and so on
        // down. A machine with no states whose first sub-machine starts with Idle gives Idle. Null
        // when that search finds no state, so callers must allow for it.
        get => _default ?? (_states.Count > 0 ? _states[0] : _machines.Count > 0 ? _machines[0].DefaultState : null);
        set { _default = value; _owner.Touch(); }
    }

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        // Names need be unique only among the direct states of this machine; a sub-machine may
        // reuse one, since its full path differs.
        foreach (var s in _states)
            if (s.Name == name) throw new ArgumentException($"state machine {FullPath} already has a state {name}");
        // Setting Motion already raises the version, but before the state is in the list. The
        // Touch after the Add is the one that makes a later plan include it.
        var state = new AnimatorState(_owner, this, name) { Motion = motion };
        _states.Add(state);
        _owner.Touch();
        return state;
    }

    public AnimatorStateMachine AddStateMachine(string name)
    {
        // Paths grow by one dotted part per level: "Base Layer" gives "Base Layer.Sub", and a
        // state Run inside that is "Base Layer.Sub.Run".
        var m = new AnimatorStateMachine(_owner, name, this, FullPath + "." + name);
        _machines.Add(m);
        _owner.Touch();
        return m;
    }

    /// <summary>A transition taken from whatever state plays, checked before the current state's own.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(_owner, destination);
        _anyTransitions.Add(t);
        _owner.Touch();
        return t;
    }

    /// <summary>Adds a behaviour that hears this machine's entry and the enter, update and exit of every state inside it.</summary>
    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        // This instance belongs to the controller and acts as the pattern that CloneForAnimator
        // copies. Returning it lets the caller set fields before copies are made.
        var b = new T();
        _behaviours.Add(b);
        _owner.Touch();
        return b;
    }

    public AnimatorState? FindState(string name)
    {
        // Direct states win over nested ones, then sub-machines are searched depth first in the
        // order they were added. A short name used in several machines therefore yields the first
        // hit, not an error.
        foreach (var s in _states) if (s.Name == name) return s;
        foreach (var m in _machines) { var s = m.FindState(name); if (s != null) return s; }
        return null;
    }

    internal void CollectStates(List<AnimatorState> into)
    {
        // Appends without clearing, so one list can gather several machines. The order is own
        // states first, then each sub-machine's whole subtree.
        into.AddRange(_states);
        foreach (var m in _machines) m.CollectStates(into);
    }

    internal void CollectClips(List<AnimationClip> into)
    {
        var states = new List<AnimatorState>();
        CollectStates(states);
        foreach (var s in states) CollectClips(s.Motion, into);
    }

    /// <summary>
    /// Goes down through nested blend trees to their clips. It keeps no record of trees visited, so
    /// a tree must not contain itself, directly or through a child.
    /// </summary>
    static void CollectClips(Motion? m, List<AnimationClip> into)
    {
        switch (m)
        {
            // The guard keeps the list free of repeats: a clip already present matches no case and
            // is passed over, as is a null motion.
            case AnimationClip c when !into.Contains(c): into.Add(c); break;
            case BlendTree t: foreach (var ch in t.Children) CollectClips(ch.Motion, into); break;
        }
    }

    /// <summary>The path of sub-machines from the layer down to this one ("Base Layer.Sub.Deeper").</summary>
    internal IEnumerable<AnimatorStateMachine> SelfAndAncestors()
    {
        // Yields this machine first and the layer's root last. For "Base Layer.Sub.Deeper" the
        // order is Deeper, Sub, Base Layer, so a caller that needs the outermost first must
        // reverse it.
        for (var m = this; m != null; m = m.Parent) yield return m;
    }
}

public sealed class AnimatorState
{
    readonly AnimatorController _owner;
    internal readonly List<AnimatorStateTransition> _transitions = new();
    internal readonly List<StateMachineBehaviour> _behaviours = new();

    internal AnimatorState(AnimatorController owner, AnimatorStateMachine machine, string name)
    {
        _owner = owner;
        StateMachine = machine;
        Name = name;
        // The short name can recur in other machines, so this hash may match several states; the
        // full path hash also takes in the machine's path.
        NameHash = Animator.StringToHash(name);
        FullPath = machine.FullPath + "." + name;
        FullPathHash = Animator.StringToHash(FullPath);
    }

    public string Name { get; }
    public int NameHash { get; }
    public string FullPath { get; }
    public int FullPathHash { get; }
    public AnimatorStateMachine StateMachine { get; }

    Motion? _motion;
    /// <summary>
    /// Raises the version because the motion decides which clips the state contributes.
    /// </summary>
    public Motion? Motion { get => _motion; set { _motion = value; _owner.Touch(); } }

    string _tag = "";
    /// <summary>
    /// Null is stored as an empty string, so readers never have to test for null.
    /// </summary>
    public string Tag { get => _tag; set { _tag = value ?? ""; _owner.Touch(); } }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter multiplying <see cref="Speed"/>, used while <see cref="SpeedParameterActive"/>.</summary>
    public string? SpeedParameter { get; set; }
    public bool SpeedParameterActive { get; set; }

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;
    public IReadOnlyList<StateMachineBehaviour> Behaviours => _behaviours;

    /// <summary>
    /// The sub-machine overload also ends here, passing the default state it has at that moment.
    /// Changing that machine's DefaultState later does not redirect transitions already made.
    /// </summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(_owner, destination);
        _transitions.Add(t);
        _owner.Touch();
        return t;
    }

    /// <summary>A transition into a sub-machine's default state.</summary>
    public AnimatorStateTransition AddTransition(AnimatorStateMachine destination)
        => AddTransition(destination.DefaultState ?? throw new ArgumentException($"state machine {destination.FullPath} has no states"));

    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        _behaviours.Add(b);
        _owner.Touch();
        return b;
    }

    public override string ToString() => FullPath;
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>
/// The parameter is held by name, not by reference, so a condition can be written before its
/// parameter is added.
/// </summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, float Threshold, string Parameter);

/// <summary>Which transitions may cut into a running transition.</summary>
public enum TransitionInterruptionSource { None, Source, Destination, SourceThenDestination, DestinationThenSource }

public sealed class AnimatorStateTransition
{
    readonly AnimatorController _owner;
    internal readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState destination)
    {
        _owner = owner;
        DestinationState = destination;
    }

    public AnimatorState DestinationState { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Taken only when the source's normalised time passes <see cref="ExitTime"/> (every loop when below 1).</summary>
    public bool HasExitTime { get; set; }
    /// <summary>
    /// Has a value from the start, while HasExitTime starts false; AtExitTime sets the two
    /// together.
    /// </summary>
    public float ExitTime { get; set; } = 0.75f;

    /// <summary>Cross-fade length: seconds with <see cref="HasFixedDuration"/>, else a fraction of the source's length.</summary>
    public float Duration { get; set; } = 0.25f;
    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    public TransitionInterruptionSource InterruptionSource { get; set; }
    public bool CanTransitionToSelf { get; set; } = true;

    /// <summary>
    /// Does not check that the parameter exists; a missing one shows up in Validate. Returns the
    /// transition itself so that calls can be chained, and conditions keep the order they were
    /// added in.
    /// </summary>
    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        _owner.Touch();
        return this;
    }

    // Builder shorthands, so controllers read as tables.
    public AnimatorStateTransition When(string boolOrTrigger) => AddCondition(AnimatorConditionMode.If, 0, boolOrTrigger);
    public AnimatorStateTransition WhenNot(string boolParameter) => AddCondition(AnimatorConditionMode.IfNot, 0, boolParameter);
    public AnimatorStateTransition WhenGreater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);
    public AnimatorStateTransition WhenLess(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);
    /// <summary>
    /// The value becomes a float threshold, which holds whole numbers exactly up to 16777216;
    /// 16777217 would be stored as 16777216.
    /// </summary>
    public AnimatorStateTransition WhenEquals(string intParameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, intParameter);
    public AnimatorStateTransition WhenNotEqual(string intParameter, int value) => AddCondition(AnimatorConditionMode.NotEqual, value, intParameter);

    public AnimatorStateTransition AtExitTime(float exitTime) { HasExitTime = true; ExitTime = exitTime; _owner.Touch(); return this; }
    /// <summary>
    /// Sets the fixed flag as well, because without it the same number would be read as a fraction
    /// of the source's length. Fade(0.1f) is a tenth of a second whatever the clip.
    /// </summary>
    public AnimatorStateTransition Fade(float seconds) { Duration = seconds; HasFixedDuration = true; _owner.Touch(); return this; }
    public AnimatorStateTransition Interruptible(TransitionInterruptionSource source) { InterruptionSource = source; _owner.Touch(); return this; }
}

public enum BlendTreeType { Simple1D, SimpleDirectional2D, FreeformDirectional2D, FreeformCartesian2D }

/// <summary>
/// A child carries either a threshold or a position, depending on which AddChild made it; the other
/// stays at zero. A struct made without setting TimeScale has 0 there, which AverageLength counts
/// as 1.
/// </summary>
public struct ChildMotion
{
    public Motion Motion;
    public float Threshold;
    public Vector2 Position;
    public float TimeScale;
}

/// <summary>Blends child motions by one or two float parameters; the children play in step (shared normalised time).</summary>
public sealed class BlendTree : Motion
{
    readonly List<ChildMotion> _children = new();

    public BlendTree(string name = "Blend Tree") { Name = name; }

    /// <summary>
    /// Starts as Simple1D, the enum's first member. Adding children by position does not change it,
    /// so a two-dimensional tree has to set it explicitly.
    /// </summary>
    public BlendTreeType BlendType { get; set; }
    public string BlendParameter { get; set; } = "Blend";
    public string BlendParameterY { get; set; } = "Blend";
    public IReadOnlyList<ChildMotion> Children => _children;

    public BlendTree AddChild(Motion motion, float threshold, float timeScale = 1f)
    {
        _children.Add(new ChildMotion { Motion = motion, Threshold = threshold, TimeScale = timeScale });
        return this;
    }

    public BlendTree AddChild(Motion motion, Vector2 position, float timeScale = 1f)
    {
        _children.Add(new ChildMotion { Motion = motion, Position = position, TimeScale = timeScale });
        return this;
    }

    public override float AverageLength
    {
        get
        {
            // Avoids dividing zero by zero, which would give NaN as the length.
            if (_children.Count == 0) return 0f;
            float sum = 0f;
            // A plain mean of the children's lengths at their own time scales, ignoring the
            // current blend weights. Children of 1 s at scale 1 and 3 s at scale 2 give (1 + 1.5)
            // / 2 = 1.25 s. A scale of 0 counts as 1 to keep the division finite.
            foreach (var c in _children) sum += c.Motion.AverageLength / (c.TimeScale != 0 ? c.TimeScale : 1f);
            return sum / _children.Count;
        }
    }

    public override bool IsLooping
    {
        get
        {
            // One looping child is enough to make the whole tree loop; a tree without children
            // does not loop.
            foreach (var c in _children) if (c.Motion.IsLooping) return true;
            return false;
        }
    }
}

/// <summary>
/// Script logic on a state or a state machine. Each animator gets its own copy of every behaviour, so fields hold
/// per-character state.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>
    /// The callbacks have empty bodies and are not abstract, so a behaviour overrides only those it
    /// needs.
    /// </summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }

    /// <summary>
    /// A shallow copy that keeps the derived type and runs no constructor. Numbers and structs
    /// become separate for each animator, but a list or other object held in a field is the same
    /// one in all copies, so per-character objects must be created after the copy.
    /// </summary>
    internal StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}
