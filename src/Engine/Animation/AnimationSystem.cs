namespace Engine.Animation;

/// <summary>
/// Steps every enabled animator once per frame in the animation phase: state machines and transitions, state
/// behaviours, clip events, pose written to the transforms, root motion, IK. Animators in unscaled mode use real
/// frame time, so paused screens keep animating.
/// </summary>
public sealed class AnimationSystem : RuntimeSystem
{
    readonly List<Animator?> _animators = new();
    // Controllers and their plans are shared by every runtime; which missing parameters were reported is this runtime's.
    readonly HashSet<(ControllerPlan, int)> _warnedParams = new();
    int _live;
    bool _stepping;

    public static AnimationSystem Of(EngineRuntime rt) => rt.GetOrAddSystem<AnimationSystem>();

    public int Count => _live;

    /// <summary>True the first time this runtime asks about a parameter the plan lacks: warn once per controller and parameter.</summary>
    internal bool FirstMissingParam(ControllerPlan plan, int hash) => _warnedParams.Add((plan, hash));

    internal void Add(Animator a)
    {
        if (_animators.Contains(a)) return;
        _animators.Add(a);
        _live++;
    }

    internal void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        _live--;
        if (_stepping) _animators[i] = null;
        else _animators.RemoveAt(i);
    }

    public override void OnAnimate(float deltaTime)
    {
        var rt = EngineRuntime.Current;
        float unscaled = rt?.Clock.UnscaledDeltaTime ?? deltaTime;
        Step(deltaTime, unscaled);
    }

    /// <summary>Steps every animator; also what the benchmark and tests call directly.</summary>
    public void Step(float deltaTime, float unscaledDeltaTime)
    {
        _stepping = true;
        bool holes = false;
        try
        {
            int n = _animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a == null || a.IsDestroyed) { holes = true; continue; }
                a.Update(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _stepping = false;
            if (holes || _animators.Count != _live) _animators.RemoveAll(static a => a == null);
        }
    }
}
