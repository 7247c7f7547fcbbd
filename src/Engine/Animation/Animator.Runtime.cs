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
        // Human bones are looked up again against the new binding (the IK rest list depends on it).
        _humanBound = false;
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
