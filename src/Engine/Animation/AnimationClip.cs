using System.Numerics;

namespace Engine.Animation;

/// <summary>A call by method name placed on a clip's timeline; the receiver's parameter type picks the argument.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = "";
    public int IntParameter;
    public float FloatParameter;
    public string StringParameter = "";

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName) { Time = time; FunctionName = functionName; }

    public override string ToString() => $"{FunctionName}@{Time}";
}

/// <summary>What a channel of curves drives on its bone.</summary>
public enum ChannelKind
{
    /// <summary>Three curves: local x, y, z.</summary>
    Position,
    /// <summary>Four curves: the local rotation quaternion's x, y, z, w (normalised after blending).</summary>
    Rotation,
    /// <summary>Three curves: local scale x, y, z.</summary>
    Scale,
    /// <summary>One curve: the object is active while it reads above 0.5.</summary>
    Active,
}

/// <summary>The curves that drive one property of one bone, addressed by its path below the animator.</summary>
public sealed class ClipChannel
{
    public ClipChannel(string path, ChannelKind kind, AnimationCurve[] curves)
    {
        int want = CurveCount(kind);
        if (curves.Length != want) throw new ArgumentException($"{kind} needs {want} curves, got {curves.Length}");
        Path = path;
        Kind = kind;
        Curves = curves;
    }

    public string Path { get; }
    public ChannelKind Kind { get; }
    public AnimationCurve[] Curves { get; }

    public static int CurveCount(ChannelKind kind) => kind switch
    {
        ChannelKind.Position or ChannelKind.Scale => 3,
        ChannelKind.Rotation => 4,
        _ => 1,
    };
}

/// <summary>Parent class of what a state plays: a clip or a blend tree.</summary>
public abstract class Motion : EngineObject
{
    /// <summary>Seconds of one cycle at speed 1.</summary>
    public abstract float AverageLength { get; }
    public abstract bool IsLooping { get; }
}

/// <summary>
/// Keyframed bone curves (position, rotation, scale, activation) on paths below the animator's object, events and
/// root-motion curves. Clips are data: built by code from tables, shared by every animator that plays them.
/// </summary>
public sealed class AnimationClip : Motion
{
    readonly List<ClipChannel> _channels = new();
    readonly List<AnimationEvent> _events = new();
    float _length = -1f;
    bool _loop;
    int _version;

    public AnimationClip(string name = "Clip") { Name = name; }

    /// <summary>Clip length in seconds: the set value, else the last key time of any curve.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            float end = 0f;
            foreach (var ch in _channels)
                foreach (var c in ch.Curves) end = MathF.Max(end, c.EndTime);
            if (RootPosition != null) foreach (var c in RootPosition) end = MathF.Max(end, c.EndTime);
            if (RootYaw != null) end = MathF.Max(end, RootYaw.EndTime);
            return end;
        }
        set { _length = value; _version++; }
    }

    public bool Loop { get => _loop; set => _loop = value; }
    public override bool IsLooping => _loop;
    public override float AverageLength => Length;

    /// <summary>Root displacement in the clip's own frame (x right, y up, z forward) over clip time.</summary>
    public AnimationCurve[]? RootPosition { get; private set; }

    /// <summary>Root turn about the vertical axis, degrees over clip time.</summary>
    public AnimationCurve? RootYaw { get; private set; }

    public bool HasRootMotion => RootPosition != null || RootYaw != null;

    public IReadOnlyList<ClipChannel> Channels => _channels;

    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Rises whenever curves or events change; animators re-bind a changed clip.</summary>
    public int Version => _version;

    public void SetChannel(string path, ChannelKind kind, params AnimationCurve[] curves)
    {
        var ch = new ClipChannel(path, kind, curves);
        int i = _channels.FindIndex(c => c.Path == path && c.Kind == kind);
        if (i >= 0) _channels[i] = ch;
        else _channels.Add(ch);
        _version++;
    }

    public void SetPositionKeys(string path, ReadOnlySpan<float> times, ReadOnlySpan<Vector3> values)
    {
        Span<float> x = stackalloc float[values.Length], y = stackalloc float[values.Length], z = stackalloc float[values.Length];
        for (int i = 0; i < values.Length; i++) { x[i] = values[i].X; y[i] = values[i].Y; z[i] = values[i].Z; }
        SetChannel(path, ChannelKind.Position, AnimationCurve.Smooth(times, x), AnimationCurve.Smooth(times, y), AnimationCurve.Smooth(times, z));
    }

    public void SetScaleKeys(string path, ReadOnlySpan<float> times, ReadOnlySpan<Vector3> values)
    {
        Span<float> x = stackalloc float[values.Length], y = stackalloc float[values.Length], z = stackalloc float[values.Length];
        for (int i = 0; i < values.Length; i++) { x[i] = values[i].X; y[i] = values[i].Y; z[i] = values[i].Z; }
        SetChannel(path, ChannelKind.Scale, AnimationCurve.Smooth(times, x), AnimationCurve.Smooth(times, y), AnimationCurve.Smooth(times, z));
    }

    /// <summary>Rotation keys given as Euler degrees (applied z, x, y), stored as quaternion curves kept on one hemisphere.</summary>
    public void SetEulerKeys(string path, ReadOnlySpan<float> times, ReadOnlySpan<Vector3> eulerDegrees)
    {
        int n = eulerDegrees.Length;
        Span<float> x = stackalloc float[n], y = stackalloc float[n], z = stackalloc float[n], w = stackalloc float[n];
        var prev = Quaternion.Identity;
        for (int i = 0; i < n; i++)
        {
            var q = Quaternions.Euler(eulerDegrees[i]);
            // Neighbouring keys on the same hemisphere, or the curves swing the long way round.
            if (i > 0 && Quaternion.Dot(prev, q) < 0f) q = -q;
            prev = q;
            x[i] = q.X; y[i] = q.Y; z[i] = q.Z; w[i] = q.W;
        }
        SetChannel(path, ChannelKind.Rotation, AnimationCurve.Smooth(times, x), AnimationCurve.Smooth(times, y),
            AnimationCurve.Smooth(times, z), AnimationCurve.Smooth(times, w));
    }

    /// <summary>Activation keys: the object is shown while the value is true; values hold until the next key.</summary>
    public void SetActiveKeys(string path, ReadOnlySpan<float> times, ReadOnlySpan<bool> active)
    {
        var keys = new Keyframe[times.Length];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = new Keyframe(times[i], active[i] ? 1f : 0f, float.PositiveInfinity, float.PositiveInfinity);
        SetChannel(path, ChannelKind.Active, new AnimationCurve(keys));
    }

    public void SetRootMotion(AnimationCurve? x, AnimationCurve? y, AnimationCurve? z, AnimationCurve? yawDegrees)
    {
        RootPosition = x == null && y == null && z == null ? null
            : [x ?? AnimationCurve.Constant(0, 0, 0), y ?? AnimationCurve.Constant(0, 0, 0), z ?? AnimationCurve.Constant(0, 0, 0)];
        RootYaw = yawDegrees;
        _version++;
    }

    /// <summary>Root motion from sampled positions and optional yaw degrees at the given times.</summary>
    public void SetRootMotionKeys(ReadOnlySpan<float> times, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> yawDegrees = default)
    {
        int n = positions.Length;
        Span<float> x = stackalloc float[n], y = stackalloc float[n], z = stackalloc float[n];
        for (int i = 0; i < n; i++) { x[i] = positions[i].X; y[i] = positions[i].Y; z[i] = positions[i].Z; }
        // Straight segments: a steady walk must not surge between keys.
        SetRootMotion(LinearCurve(times, x), LinearCurve(times, y), LinearCurve(times, z),
            yawDegrees.IsEmpty ? null : LinearCurve(times, yawDegrees));
    }

    static AnimationCurve LinearCurve(ReadOnlySpan<float> times, ReadOnlySpan<float> values)
    {
        var keys = new Keyframe[times.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float inT = i > 0 ? (values[i] - values[i - 1]) / (times[i] - times[i - 1]) : 0f;
            float outT = i < keys.Length - 1 ? (values[i + 1] - values[i]) / (times[i + 1] - times[i]) : 0f;
            if (i == 0) inT = outT;
            if (i == keys.Length - 1) outT = inT;
            keys[i] = new Keyframe(times[i], values[i], inT, outT);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>Root displacement at a clip time, in the clip's frame.</summary>
    public Vector3 SampleRootPosition(float time)
    {
        var p = RootPosition;
        return p == null ? Vector3.Zero : new Vector3(p[0].Evaluate(time), p[1].Evaluate(time), p[2].Evaluate(time));
    }

    public float SampleRootYaw(float time) => RootYaw?.Evaluate(time) ?? 0f;

    public void AddEvent(AnimationEvent e)
    {
        int i = 0;
        while (i < _events.Count && _events[i].Time <= e.Time) i++;
        _events.Insert(i, e);
        _version++;
    }

    public void AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));
    public void AddEvent(float time, string functionName, int value) => AddEvent(new AnimationEvent(time, functionName) { IntParameter = value });
    public void AddEvent(float time, string functionName, float value) => AddEvent(new AnimationEvent(time, functionName) { FloatParameter = value });
    public void AddEvent(float time, string functionName, string value) => AddEvent(new AnimationEvent(time, functionName) { StringParameter = value });

    /// <summary>Problems with the clip's data, each naming the clip and the channel or event; empty when sound.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        float len = Length;
        if (!(len > 0f)) errors.Add($"clip {Name}: length {len} is not positive");
        var seen = new HashSet<(string, ChannelKind)>();
        foreach (var ch in _channels)
        {
            if (!seen.Add((ch.Path, ch.Kind))) errors.Add($"clip {Name}: {ch.Kind} of {ch.Path} appears twice");
            if (string.IsNullOrEmpty(ch.Path)) errors.Add($"clip {Name}: a {ch.Kind} channel has no bone path");
            foreach (var c in ch.Curves)
            {
                if (c.Length == 0) errors.Add($"clip {Name}: {ch.Kind} of {ch.Path} has an empty curve");
                for (int i = 0; i < c.Length; i++)
                    if (!float.IsFinite(c[i].Value) || !float.IsFinite(c[i].Time))
                        errors.Add($"clip {Name}: {ch.Kind} of {ch.Path} has a non-finite key at {i}");
            }
        }
        foreach (var e in _events)
        {
            if (string.IsNullOrEmpty(e.FunctionName)) errors.Add($"clip {Name}: an event at {e.Time} has no function name");
            if (e.Time < 0f || e.Time > len + 1e-4f) errors.Add($"clip {Name}: event {e.FunctionName} at {e.Time} lies outside 0..{len}");
        }
        return errors;
    }
}
