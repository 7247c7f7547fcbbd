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

        /// <summary>As made: no state, nothing blended.</summary>
        public void Clear()
        {
            State = -1;
            Normalized = Previous = 0f;
            Fresh = false;
            Length = 1f;
            Loop = false;
            LeafCount = 0;
        }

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

    /// <summary>
    /// What was built for one controller: parameters, layers, behaviours, the bones bound and the IK rest. Switching
    /// back to a controller played before reuses it (restarted as new), so an NPC that goes between its calm and its
    /// fighting controllers allocates nothing after the first switch.
    /// </summary>
    sealed class PlanState
    {
        public ControllerPlan Plan = null!;
        public float[] Floats = [], FloatVelocity = [];
        public int[] Ints = [];
        public bool[] Bools = [];
        public StateMachineBehaviour[] Behaviours = [];
        public int[][] Cursors = [];
        public LayerState[] Layers = [];
        public Transform?[] Bones = [];
        public Vector3[] DefPos = [], DefScale = [];
        public Quaternion[] DefRot = [];
        public bool[] DefActive = [];
        public Vector3[] LayerPos = [], LayerScale = [], OutPos = [], OutScale = [];
        public Quaternion[] LayerRot = [], OutRot = [];
        public float[] LayerActive = [], OutActive = [], WPos = [], WRot = [], WScale = [], WActive = [];
        public Transform?[] IKRest = [];
        public Quaternion[] IKRestRotation = [];
    }

    [NonSerialized] PlanState[] _planStates = [];
    [NonSerialized] PlanState? _planState;

    bool EnsureController()
    {
        if (_plan != null) return true;
        if (_controller == null) return false;
        var plan = _controller.Plan;
        _plan = plan;
        if (FindPlanState(plan) is { } kept) Restart(kept);
        else BuildPlanState(plan);
        return true;
    }

    /// <summary>
    /// Builds and binds what playing <paramref name="other"/> needs, and then its own controller's, so switching to
    /// either later allocates nothing. For a copy that has not played yet (its own controller restarts).
    /// </summary>
    public void Prepare(RuntimeAnimatorController? other)
    {
        var own = _controller;
        // The human bones are found at the first IK pass (the look needs the pose then); their arrays are made now.
        if (_human.Length != (int)HumanBodyBones.LastBone) _human = new Transform?[(int)HumanBodyBones.LastBone];
        if (_lookForward.Length != LookChain.Length) _lookForward = new Vector3[LookChain.Length];
        if (other != null && other != own)
        {
            _controller = other;
            _plan = null;
            if (EnsureController()) { BindBones(); SizeIKRest(); }
            _controller = own;
            _plan = null;
        }
        if (EnsureController()) { BindBones(); SizeIKRest(); }
    }

    PlanState? FindPlanState(ControllerPlan plan)
    {
        foreach (var st in _planStates)
            if (st.Plan == plan) return st;
        return null;
    }

    void BuildPlanState(ControllerPlan plan)
    {
        int n = plan.Params.Length;
        var st = new PlanState
        {
            Plan = plan,
            Floats = new float[n],
            FloatVelocity = new float[n],
            Ints = new int[n],
            Bools = new bool[n],
            Behaviours = new StateMachineBehaviour[plan.BehaviourTemplates.Length],
            Cursors = new int[plan.Clips.Length][],
            Layers = new LayerState[plan.Layers.Length],
        };
        for (int i = 0; i < st.Behaviours.Length; i++) st.Behaviours[i] = plan.BehaviourTemplates[i].CloneForAnimator();
        for (int i = 0; i < st.Cursors.Length; i++) st.Cursors[i] = new int[plan.Clips[i].Curves.Length];
        for (int l = 0; l < st.Layers.Length; l++)
        {
            var ls = new LayerState();
            ls.Current.LeafSlot = new int[plan.MaxLeaves]; ls.Current.LeafWeight = new float[plan.MaxLeaves];
            ls.Next.LeafSlot = new int[plan.MaxLeaves]; ls.Next.LeafWeight = new float[plan.MaxLeaves];
            st.Layers[l] = ls;
        }
        Array.Resize(ref _planStates, _planStates.Length + 1);
        _planStates[^1] = st;
        Restart(st);
    }

    /// <summary>Plays the plan from the start: default parameters, every layer in its default state.</summary>
    void Restart(PlanState st)
    {
        var plan = st.Plan;
        _planState = st;
        _floats = st.Floats; _floatVelocity = st.FloatVelocity; _ints = st.Ints; _bools = st.Bools;
        _behaviours = st.Behaviours;
        _cursors = st.Cursors;
        _layers = st.Layers;
        for (int i = 0; i < plan.Params.Length; i++)
        {
            ref readonly var p = ref plan.Params[i];
            _floats[i] = p.Type == AnimatorControllerParameterType.Int ? p.DefaultInt : p.DefaultFloat;
            _floatVelocity[i] = 0f;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.DefaultBool;
        }
        foreach (var cursor in _cursors) Array.Clear(cursor);
        _notes.Clear();
        for (int l = 0; l < _layers.Length; l++)
        {
            var ls = _layers[l];
            ls.Current.Clear();
            ls.Next.Clear();
            ls.InTransition = false;
            ls.TransitionElapsed = ls.TransitionDuration = 0f;
            ls.Active = null;
            ls.Weight = plan.Layers[l].DefaultWeight;
            ls.Pending = new PendingRequest { State = -1 };
            int def = plan.Layers[l].DefaultState;
            if (def < 0) continue;
            ls.Current.Reset(def, 0f);
            NoteEnter(l, -1, def);
        }
    }

    void BindBones()
    {
        var plan = _plan!;
        var st = _planState!;
        int n = plan.BonePaths.Length;
        var oldBones = _bones;
        var oldPos = _defPos; var oldRot = _defRot; var oldScale = _defScale; var oldActive = _defActive;
        // The plan's own arrays when it was bound before; new ones when rebinding over themselves.
        if (st.Bones.Length != n || ReferenceEquals(st.Bones, oldBones))
        {
            st.Bones = new Transform?[n];
            st.DefPos = new Vector3[n]; st.DefRot = new Quaternion[n]; st.DefScale = new Vector3[n]; st.DefActive = new bool[n];
        }
        _bones = st.Bones;
        _defPos = st.DefPos; _defRot = st.DefRot; _defScale = st.DefScale; _defActive = st.DefActive;
        var root = Transform;
        for (int i = 0; i < n; i++)
        {
            var t = root.Find(plan.BonePaths[i]);
            _bones[i] = t;
            if (t == null) { _defPos[i] = Vector3.Zero; _defRot[i] = Quaternion.Identity; _defScale[i] = Vector3.One; _defActive[i] = false; continue; }
            // A bone bound before keeps the bind pose it had then: the pose it shows now is animated.
            int old = Array.IndexOf(oldBones, t);
            if (old >= 0) { _defPos[i] = oldPos[old]; _defRot[i] = oldRot[old]; _defScale[i] = oldScale[old]; _defActive[i] = oldActive[old]; }
            else { _defPos[i] = t.LocalPosition; _defRot[i] = t.LocalRotation; _defScale[i] = t.LocalScale; _defActive[i] = t.GameObject.ActiveSelf; }
        }
        if (st.LayerPos.Length != n)
        {
            st.LayerPos = new Vector3[n]; st.LayerScale = new Vector3[n]; st.OutPos = new Vector3[n]; st.OutScale = new Vector3[n];
            st.LayerRot = new Quaternion[n]; st.OutRot = new Quaternion[n];
            st.LayerActive = new float[n]; st.OutActive = new float[n];
            st.WPos = new float[n]; st.WRot = new float[n]; st.WScale = new float[n]; st.WActive = new float[n];
        }
        _layerPos = st.LayerPos; _layerScale = st.LayerScale; _outPos = st.OutPos; _outScale = st.OutScale;
        _layerRot = st.LayerRot; _outRot = st.OutRot;
        _layerActive = st.LayerActive; _outActive = st.OutActive;
        _wPos = st.WPos; _wRot = st.WRot; _wScale = st.WScale; _wActive = st.WActive;
        _bonesBound = true;
        // Human bones are looked up again against the new binding (the IK rest list depends on it).
        _humanBound = false;
    }

    // The rig's human bones, by the avatar's names.
    void FindHumanBones()
    {
        Array.Clear(_human);
        foreach (var (bone, name) in _avatar!.BoneMap)
            if ((int)bone < _human.Length) _human[(int)bone] = Transform.FindDeep(name);
    }

    void EnsureHuman()
    {
        if (_humanBound) return;
        _humanBound = true;
        if (_human.Length != (int)HumanBodyBones.LastBone) _human = new Transform?[(int)HumanBodyBones.LastBone];
        if (_avatar == null)
        {
            Array.Clear(_human);
            return;
        }
        FindHumanBones();
        CaptureLookForwards();
        if (_plan != null && _bonesBound) CaptureIKRest();
        else _humanBound = false;
    }

    // ---------------------------------------------------------------- the update

    /// <summary>Steps the animator by <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>): state machines,
    /// behaviours, events, pose, root motion, IK.</summary>
    public void Update(float deltaTime)
    {
        if (!EnsureController()) return;
        if (!_bonesBound) BindBones();
        float dt = deltaTime * Speed;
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
}
