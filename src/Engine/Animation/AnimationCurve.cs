using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>One key of a curve: a value at a time with the slopes on either side.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value) { Time = time; Value = value; InTangent = 0f; OutTangent = 0f; }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value})";
}

/// <summary>How a curve reads before its first key and after its last one.</summary>
public enum WrapMode { Clamp, Loop, PingPong }

/// <summary>
/// A keyframed curve with cubic Hermite segments. An infinite tangent makes a step (the segment holds its start value).
/// Used by clips, the UI and gameplay tuning.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;
    // Every key holds one value with flat (or stepped) tangents: the curve is that value everywhere, returned exactly.
    bool _held;
    float _heldValue;

    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        KeysChanged();
    }

    /// <summary>A copy of the keys; assigning replaces them (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
            KeysChanged();
        }
    }

    public int Length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Length && _keys[i].Time < key.Time) i++;
        if (i < _keys.Length && _keys[i].Time == key.Time) return -1;
        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, keys, 0, i);
        keys[i] = key;
        Array.Copy(_keys, i, keys, i + 1, _keys.Length - i);
        _keys = keys;
        KeysChanged();
        return i;
    }

    public void RemoveKey(int index)
    {
        var keys = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, keys, 0, index);
        Array.Copy(_keys, index + 1, keys, index, _keys.Length - index - 1);
        _keys = keys;
        KeysChanged();
    }

    /// <summary>Replaces a key and returns its new index after re-sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    /// <summary>Sets a key's tangents to the slope through its neighbours (Catmull-Rom); weight 0 keeps them, 1 smooths fully.</summary>
    public void SmoothTangents(int index, float weight)
    {
        Smooth(index, weight);
        KeysChanged();
    }

    void Smooth(int index, float weight)
    {
        ref var k = ref _keys[index];
        float slope;
        if (_keys.Length < 2) slope = 0f;
        else if (index == 0) slope = Slope(_keys[0], _keys[1]);
        else if (index == _keys.Length - 1) slope = Slope(_keys[^2], _keys[^1]);
        else slope = Slope(_keys[index - 1], _keys[index + 1]);
        k.InTangent = Mathf.LerpUnclamped(k.InTangent, slope, weight);
        k.OutTangent = Mathf.LerpUnclamped(k.OutTangent, slope, weight);
    }

    void KeysChanged()
    {
        var keys = _keys;
        _held = keys.Length > 0;
        _heldValue = _held ? keys[0].Value : 0f;
        for (int i = 0; i < keys.Length && _held; i++)
        {
            ref readonly var k = ref keys[i];
            _held = k.Value.Equals(_heldValue) && Still(k.InTangent) && Still(k.OutTangent);
        }
    }

    static bool Still(float tangent) => tangent == 0f || float.IsInfinity(tangent);

    /// <summary>Smooths every key; the ends get the slope of their one segment.</summary>
    public void SmoothAllTangents()
    {
        for (int i = 0; i < _keys.Length; i++) Smooth(i, 1f);
        KeysChanged();
    }

    static float Slope(in Keyframe a, in Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float s = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new(new Keyframe(timeStart, valueStart, 0f, s), new Keyframe(timeEnd, valueEnd, s, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A curve through the points with smoothed tangents (ends follow their segment).</summary>
    public static AnimationCurve Smooth(ReadOnlySpan<float> times, ReadOnlySpan<float> values)
    {
        if (times.Length != values.Length) throw new ArgumentException("times and values differ in length");
        var keys = new Keyframe[times.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(times[i], values[i]);
        var c = new AnimationCurve(keys);
        c.SmoothAllTangents();
        return c;
    }

    public float Evaluate(float time)
    {
        int cursor = 0;
        return Evaluate(time, ref cursor);
    }

    /// <summary>
    /// Evaluates with a segment hint: <paramref name="cursor"/> keeps the last segment used, so a clip played forward
    /// finds its segment in one or two comparisons.
    /// </summary>
    public float Evaluate(float time, ref int cursor)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1) return keys[0].Value;
        if (_held) return _heldValue;
        float t0 = keys[0].Time, t1 = keys[n - 1].Time;
        if (time < t0) time = Wrap(time, t0, t1, PreWrapMode);
        else if (time > t1) time = Wrap(time, t0, t1, PostWrapMode);
        if (time <= t0) { cursor = 0; return keys[0].Value; }
        if (time >= t1) { cursor = n - 2; return keys[n - 1].Value; }

        int i = cursor;
        if ((uint)i > (uint)(n - 2)) i = 0;
        if (!(keys[i].Time <= time && time <= keys[i + 1].Time))
        {
            // The next segment is the common case while playing forward.
            if (i + 2 < n && keys[i + 1].Time <= time && time <= keys[i + 2].Time) i++;
            else i = FindSegment(keys, time);
        }
        cursor = i;
        return Hermite(keys[i], keys[i + 1], time);
    }

    static int FindSegment(Keyframe[] keys, float time)
    {
        int lo = 0, hi = keys.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    static float Wrap(float time, float t0, float t1, WrapMode mode)
    {
        float len = t1 - t0;
        if (len <= 0f) return t0;
        return mode switch
        {
            WrapMode.Loop => t0 + Mathf.Repeat(time - t0, len),
            WrapMode.PingPong => t0 + Mathf.PingPong(time - t0, len),
            _ => time,
        };
    }
}
