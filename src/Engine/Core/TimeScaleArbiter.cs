namespace Engine;

/// <summary>One writer's hold on the game's time scale; given back with <see cref="Release"/>.</summary>
public sealed class TimeScaleHold
{
    internal TimeScaleArbiter? Owner;
    internal float scale;

    /// <summary>The scale this hold asks for.</summary>
    public float Scale => scale;

    /// <summary>Whether the hold is still in force.</summary>
    public bool IsHeld => Owner != null;

    /// <summary>Gives the hold back; a second release does nothing.</summary>
    public void Release() => Owner?.Release(this);
}

/// <summary>
/// The one arbiter of the time scale. Panels, dialogs and the pause ask for a scale and give it back: the newest
/// hold decides the scale, and when the last one goes the scale returns to what it was before the first, so a
/// dialog closed during a slowed moment leaves the moment slowed. A scale someone writes straight to the clock
/// while holds are in force is what the last release returns to.
/// </summary>
public sealed class TimeScaleArbiter : RuntimeSystem
{
    readonly List<TimeScaleHold> _holds = new(4);
    float _before = 1f;
    float _applied = -1f;

    public static TimeScaleArbiter Of(EngineRuntime rt) => rt.GetOrAddSystem<TimeScaleArbiter>();

    /// <summary>Holds in force, oldest first.</summary>
    public int HoldCount => _holds.Count;

    /// <summary>The scale the clock would return to if every hold were given back now.</summary>
    public float ScaleBefore => _holds.Count == 0 ? Time.TimeScale : _before;

    /// <summary>Asks for <paramref name="scale"/> until the returned hold is released.</summary>
    public TimeScaleHold Request(float scale)
    {
        var hold = new TimeScaleHold();
        Request(hold, scale);
        return hold;
    }

    /// <summary>Puts an owner's reusable hold in force (again) with <paramref name="scale"/>, as the newest hold.</summary>
    public void Request(TimeScaleHold hold, float scale)
    {
        ArgumentNullException.ThrowIfNull(hold);
        if (scale < 0f) throw new ArgumentOutOfRangeException(nameof(scale), "The time scale cannot be negative");
        if (hold.Owner != null && hold.Owner != this) throw new InvalidOperationException("The hold belongs to another runtime");
        NoteOutsideWrite();
        if (_holds.Count == 0) _before = Time.TimeScale;
        _holds.Remove(hold);
        hold.Owner = this;
        hold.scale = scale;
        _holds.Add(hold);
        Apply(scale);
    }

    internal void Release(TimeScaleHold hold)
    {
        int index = _holds.IndexOf(hold);
        hold.Owner = null;
        if (index < 0) return;
        NoteOutsideWrite();
        _holds.RemoveAt(index);
        // Only the newest hold decides the scale; an older one going changes nothing now.
        if (index != _holds.Count) return;
        Apply(_holds.Count > 0 ? _holds[^1].scale : _before);
        if (_holds.Count == 0) _applied = -1f;
    }

    /// <summary>Gives back every hold (a scene torn down with its dialogs open) and restores the scale before them.</summary>
    public void ReleaseAll()
    {
        if (_holds.Count == 0) return;
        NoteOutsideWrite();
        foreach (var h in _holds) h.Owner = null;
        _holds.Clear();
        Apply(_before);
        _applied = -1f;
    }

    void NoteOutsideWrite()
    {
        if (_holds.Count > 0 && _applied >= 0f && Time.TimeScale != _applied) _before = Time.TimeScale;
    }

    void Apply(float scale)
    {
        Time.TimeScale = scale;
        _applied = scale;
    }
}

/// <summary>The current runtime's time-scale arbiter.</summary>
public static class TimeScales
{
    static TimeScaleArbiter A => TimeScaleArbiter.Of(EngineRuntime.RequireCurrent());

    /// <summary>Asks for a scale; release the hold to give it back.</summary>
    public static TimeScaleHold Request(float scale) => A.Request(scale);

    /// <summary>Puts a reusable hold in force with a scale (again), as the newest hold.</summary>
    public static void Request(TimeScaleHold hold, float scale) => A.Request(hold, scale);

    public static int HoldCount => A.HoldCount;
}
