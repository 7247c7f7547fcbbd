using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Plays a controller on the bones below its object: parameters, layers of state machines with transitions and
/// cross-fades, state behaviours, clip events, root motion and an IK pass. Stepped by <see cref="AnimationSystem"/>
/// once per frame; the pose is written into the transforms, so later code (LateUpdate) may override it.
/// </summary>
public sealed partial class Animator : Behaviour
{
    RuntimeAnimatorController? _controller;
    Avatar? _avatar;

    /// <summary>Root motion moves this object's transform when no component takes it through <see cref="IAnimatorMoveHandler"/>.</summary>
    public bool ApplyRootMotion;

    /// <summary>Playback speed of every layer.</summary>
    public float Speed = 1f;

    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>FNV-1a of the text: parameter, state and tag names are addressed by these hashes.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>The controller played. Swapping it keeps the bones found by path and restarts every layer.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _plan = null;
            _bonesBound = false;
            EnsureController();
        }
    }

    public Avatar? Avatar
    {
        get => _avatar;
        set { _avatar = value; _humanBound = false; }
    }

    public bool IsHuman => _avatar is { IsHuman: true };

    /// <summary>True once a controller is set and its parameters and layers are ready.</summary>
    public bool IsInitialized => _plan != null;

    public bool HasRootMotion
    {
        get
        {
            if (!EnsureController()) return false;
            foreach (var c in _plan!.Clips) if (c.Clip.HasRootMotion) return true;
            return false;
        }
    }

    protected override void OnEnable() => EngineRuntime.RequireCurrent().GetOrAddSystem<AnimationSystem>().Add(this);

    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<AnimationSystem>()?.Remove(this);

    // ---------------------------------------------------------------- parameters

    public int ParameterCount => EnsureController() ? _plan!.Params.Length : 0;

    public AnimatorControllerParameterType? GetParameterType(string name)
    {
        int p = Param(StringToHash(name), false);
        return p < 0 ? null : _plan!.Params[p].Type;
    }

    public bool HasParameter(string name) => Param(StringToHash(name), false) >= 0;

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) { int p = Param(id); return p < 0 ? 0f : _floats[p]; }
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) { int p = Param(id); return p < 0 ? 0 : _ints[p]; }
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) { int p = Param(id); return p >= 0 && _bools[p]; }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value)
    {
        int p = Param(id);
        if (p < 0) return;
        _floats[p] = value;
        _floatVelocity[p] = 0f;
    }

    /// <summary>Moves the float toward <paramref name="value"/> with a critically damped spring of <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        int p = Param(id);
        if (p < 0) return;
        if (dampTime <= 0f) { _floats[p] = value; _floatVelocity[p] = 0f; return; }
        _floats[p] = Mathf.SmoothDamp(_floats[p], value, ref _floatVelocity[p], dampTime, deltaTime);
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) { int p = Param(id); if (p >= 0) { _ints[p] = value; _floats[p] = value; } }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) { int p = Param(id); if (p >= 0) _bools[p] = value; }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) { int p = Param(id); if (p >= 0) _bools[p] = true; }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) { int p = Param(id); if (p >= 0) _bools[p] = false; }

    int Param(int hash, bool warn = true)
    {
        if (!EnsureController()) return -1;
        int p = _plan!.FindParam(hash);
        if (p < 0 && warn && AnimationSystem.Of(EngineRuntime.RequireCurrent()).FirstMissingParam(_plan, hash))
            Log.Warning("Animator", $"{Name}: controller {_controller!.Name} has no parameter with hash {hash}");
        return p;
    }

    // ---------------------------------------------------------------- layers and states

    public int LayerCount => EnsureController() ? _plan!.Layers.Length : 0;

    public string GetLayerName(int layer) => EnsureController() && (uint)layer < (uint)_layers.Length ? _plan!.Layers[layer].Name : "";

    public int GetLayerIndex(string name)
    {
        if (!EnsureController()) return -1;
        for (int i = 0; i < _plan!.Layers.Length; i++) if (_plan.Layers[i].Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => EnsureController() && (uint)layer < (uint)_layers.Length ? (layer == 0 ? 1f : _layers[layer].Weight) : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (EnsureController() && (uint)layer < (uint)_layers.Length) _layers[layer].Weight = Mathf.Clamp01(weight);
    }

    public bool HasState(int layer, int stateHash) => EnsureController() && (uint)layer < (uint)_layers.Length && FindState(layer, stateHash) >= 0;

    /// <summary>Switches to the state at the next update; <paramref name="normalizedTime"/> −∞ keeps the time when it already plays.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name) => Request(hash, layer, normalizedTime, -1f, false, name);

    /// <summary>Cross-fades to the state over <paramref name="normalizedTransitionDuration"/> of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Request(StringToHash(stateName), layer, normalizedTimeOffset, normalizedTransitionDuration, false, stateName);

    public void CrossFade(int stateHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Request(stateHash, layer, normalizedTimeOffset, normalizedTransitionDuration, false, null);

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Request(StringToHash(stateName), layer, normalizedTimeOffset, fixedTransitionDuration, true, stateName);

    public void CrossFadeInFixedTime(int stateHash, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Request(stateHash, layer, normalizedTimeOffset, fixedTransitionDuration, true, null);

    void Request(int hash, int layer, float normalizedTime, float fade, bool fixedFade, string? name)
    {
        if (!EnsureController()) return;
        int first = layer < 0 ? 0 : layer, last = layer < 0 ? _layers.Length - 1 : layer;
        for (int l = first; l <= last && l < _layers.Length; l++)
        {
            int s = FindState(l, hash);
            if (s < 0) continue;
            ref var rq = ref _layers[l].Pending;
            rq.State = s;
            rq.NormalizedTime = normalizedTime;
            rq.Fade = fade;
            rq.FixedFade = fixedFade;
            return;
        }
        Log.Warning("Animator", $"{Name}: no state {(name ?? hash.ToString())} in controller {_controller!.Name}");
    }

    int FindState(int layer, int hash)
    {
        var states = _plan!.Layers[layer].States;
        for (int i = 0; i < states.Length; i++)
            if (states[i].State.NameHash == hash || states[i].State.FullPathHash == hash) return i;
        return -1;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
        => EnsureController() && (uint)layer < (uint)_layers.Length ? InfoOf(layer, _layers[layer].Current) : default;

    /// <summary>The state being faded to, or a zeroed info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
        => EnsureController() && (uint)layer < (uint)_layers.Length && _layers[layer].InTransition ? InfoOf(layer, _layers[layer].Next) : default;

    public bool IsInTransition(int layer) => EnsureController() && (uint)layer < (uint)_layers.Length && _layers[layer].InTransition;

    /// <summary>Fraction of the running transition done (0 when none).</summary>
    public float GetTransitionProgress(int layer)
    {
        if (!IsInTransition(layer)) return 0f;
        var l = _layers[layer];
        return l.TransitionDuration > 0f ? Mathf.Clamp01(l.TransitionElapsed / l.TransitionDuration) : 1f;
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        var list = new List<AnimatorClipInfo>();
        GetCurrentAnimatorClipInfo(layer, list);
        return list.ToArray();
    }

    public void GetCurrentAnimatorClipInfo(int layer, List<AnimatorClipInfo> result)
    {
        result.Clear();
        if (!EnsureController() || (uint)layer >= (uint)_layers.Length) return;
        var pb = _layers[layer].Current;
        if (pb.State < 0) return;
        if (pb.LeafCount == 0) ComputeLeaves(layer, pb);
        for (int i = 0; i < pb.LeafCount; i++) result.Add(new AnimatorClipInfo { Clip = _plan!.Clips[pb.LeafSlot[i]].Clip, Weight = pb.LeafWeight[i] });
    }

    public int GetCurrentAnimatorClipInfoCount(int layer)
    {
        if (!EnsureController() || (uint)layer >= (uint)_layers.Length) return 0;
        var pb = _layers[layer].Current;
        if (pb.State < 0) return 0;
        if (pb.LeafCount == 0) ComputeLeaves(layer, pb);
        return pb.LeafCount;
    }

    /// <summary>This animator's copy of the first behaviour of that type on any state or state machine.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!EnsureController()) return null;
        foreach (var b in _behaviours) if (b is T t) return t;
        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        if (!EnsureController()) return [];
        return _behaviours.OfType<T>().ToArray();
    }

    AnimatorStateInfo InfoOf(int layer, Playback pb)
    {
        if (pb.State < 0) return default;
        var sp = _plan!.Layers[layer].States[pb.State];
        float mult = sp.SpeedParam >= 0 ? _floats[sp.SpeedParam] : 1f;
        float speed = sp.State.Speed * mult;
        if (pb.LeafCount == 0) ComputeLeaves(layer, pb);
        return new AnimatorStateInfo
        {
            FullPathHash = sp.State.FullPathHash,
            ShortNameHash = sp.State.NameHash,
            TagHash = sp.TagHash,
            NormalizedTime = pb.Normalized,
            Length = speed != 0f ? pb.Length / MathF.Abs(speed) : pb.Length,
            Speed = speed,
            SpeedMultiplier = mult,
            Loop = pb.Loop,
        };
    }

    /// <summary>Leaves playback of a recording. Animators here keep no recordings, so this only keeps callers valid.</summary>
    public void StopPlayback() { }

    // ---------------------------------------------------------------- root motion results

    /// <summary>World displacement the animation asked for in the last update.</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    public Vector3 Velocity { get; private set; }
    /// <summary>Radians per second about each axis, from the last update's root turn.</summary>
    public Vector3 AngularVelocity { get; private set; }

    /// <summary>Where root motion puts the object: its position plus the last delta.</summary>
    public Vector3 RootPosition => Transform.Position + DeltaPosition;
    public Quaternion RootRotation => Quaternion.Normalize(DeltaRotation * Transform.Rotation);

    /// <summary>Applies the last root motion to the transform, as when no handler takes it.</summary>
    public void ApplyBuiltinRootMotion()
    {
        var t = Transform;
        t.SetPositionAndRotation(t.Position + DeltaPosition, DeltaRotation * t.Rotation);
    }

    // ---------------------------------------------------------------- binding

    /// <summary>Finds the bones again by path, restores the bind pose of new bones and restarts every layer from its default state.</summary>
    public void Rebind()
    {
        _plan = null;
        _bonesBound = false;
        _humanBound = false;
        if (EnsureController()) BindBones();
    }

    /// <summary>The bone of a human avatar, or null (no avatar, or the rig lacks it).</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        EnsureHuman();
        int i = (int)bone;
        return (uint)i < (uint)_human.Length ? _human[i].IsAlive() ? _human[i] : null : null;
    }
}
