/*
 * Holds the listed tweens and advances them in OnUpdate, dropping those that ended. Tween creation
 * and restart both go through Add, which first kills an active tween of the same kind on the same
 * target. While a step runs, new tweens wait in _added and join _tweens afterwards. A kill only
 * clears flags, so a dead tween stays listed until a later step removes it.
 */
namespace Engine.Tweening;

/// <summary>Steps every running tween once per frame after the update handlers, in scaled or real time.</summary>
public sealed class TweenSystem : RuntimeSystem
{
    readonly List<Tween> _tweens = new(64);
    readonly List<Tween> _added = new(16);
    bool _stepping;

    public static TweenSystem Of(EngineRuntime rt) => rt.GetOrAddSystem<TweenSystem>();

    public int ActiveCount
    {
        get
        {
            // Dead tweens can still be listed, so the flags are counted, not the list sizes.
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        // Runs before the Listed check, so a restarted tween that is still listed also replaces
        // its rivals.
        if (tween.Target != null) Replace(tween);
        if (tween.Listed) return;
        tween.Listed = true;
        (_stepping ? _added : _tweens).Add(tween);
    }

    void Replace(Tween tween)
    {
        var target = tween.Target;
        var kind = tween.Kind;
        // Kill without completing runs no callback, so the list cannot change under this foreach.
        foreach (var t in _tweens) if (t != tween && t.IsActive && t.Kind == kind && ReferenceEquals(t.Target, target)) t.Kill();
        foreach (var t in _added) if (t != tween && t.IsActive && t.Kind == kind && ReferenceEquals(t.Target, target)) t.Kill();
    }

    internal int Kill(object target, bool complete)
    {
        // An object's tweens run on its transform: killing the object kills them.
        if (target is GameObject go) target = go.Transform;
        int n = 0;
        // Indexed because completing a tween runs its callback, which may add tweens and would
        // break a foreach.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        for (int i = 0; i < _added.Count; i++)
        {
            var t = _added[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    internal bool IsTweening(object target)
    {
        if (target is GameObject go) target = go.Transform;
        foreach (var t in _tweens) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in _added) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public override void OnUpdate()
    {
        var clock = EngineRuntime.RequireCurrent().Clock;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        _stepping = true;
        try
        {
            int write = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                // A completion callback may have restarted its own tween: it stays.
                bool alive = t.Step(t.Unscaled ? unscaled : scaled) || t.IsActive;
                // Survivors move down in order: if the second of three ends, write finishes at 2
                // and RemoveRange drops one entry.
                if (alive) _tweens[write++] = t;
                else t.Listed = false;
            }
            _tweens.RemoveRange(write, _tweens.Count - write);
        }
        finally
        {
            _stepping = false;
            // Tweens made by callbacks during the step start next frame.
            for (int i = 0; i < _added.Count; i++)
            {
                // A tween killed while waiting is unlisted here, so a later restart can add it
                // again.
                if (_added[i].IsActive) _tweens.Add(_added[i]);
                else _added[i].Listed = false;
            }
            _added.Clear();
        }
    }
}
