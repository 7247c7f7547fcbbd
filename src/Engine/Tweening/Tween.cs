using System.Numerics;

namespace Engine.Tweening;

/// <summary>What a tween drives; a new tween of the same kind on the same target replaces the running one.</summary>
public enum TweenKind { Move, LocalMove, Rotate, LocalRotate, LookAt, Scale, Value }

/// <summary>
/// One running tween, returned by the factory methods so callers can chain settings:
/// <c>Tween.Move(t, p, 0.5f).SetDelay(0.2f).SetEase(Ease.OutQuad).OnComplete(done)</c>.
/// Start values are read when the tween starts (after its delay), so a delayed tween picks up where the target is then.
/// </summary>
public sealed class Tween
{
    internal TweenKind Kind;
    internal Transform? TargetTransform;
    internal object? Target;
    internal Vector3 FromV, ToV;
    internal Quaternion FromQ, ToQ;
    internal float FromF, ToF;
    internal Vector3 LookUp = Vectors.Up;
    internal Action<float>? OnUpdateValue;
    internal Action? Completed;
    internal Func<float, float>? CustomEase;
    internal Ease EaseType = Ease.OutQuad;
    internal float DelayLeft;
    internal float Elapsed;
    internal bool Started;
    internal bool CompletionPending;
    // Held in the system's lists; a restarted tween that is still listed is not added twice.
    internal bool Listed;

    public float Duration { get; private set; }
    public bool Unscaled { get; private set; }

    /// <summary>Still running or waiting for its delay (not completed, not killed).</summary>
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }

    /// <summary>Linear progress 0..1 of the running part (after the delay).</summary>
    public float Progress => Duration <= 0f ? (Started ? 1f : 0f) : Mathf.Clamp01(Elapsed / Duration);

    Tween() { }

    // Factories

    public static Tween Move(Transform target, Vector3 position, float duration)
        => Make(TweenKind.Move, target, duration, t => t.ToV = position);

    public static Tween LocalMove(Transform target, Vector3 localPosition, float duration)
        => Make(TweenKind.LocalMove, target, duration, t => t.ToV = localPosition);

    public static Tween Rotate(Transform target, Quaternion rotation, float duration)
        => Make(TweenKind.Rotate, target, duration, t => t.ToQ = rotation);

    public static Tween Rotate(Transform target, Vector3 eulerDegrees, float duration)
        => Rotate(target, Quaternions.Euler(eulerDegrees), duration);

    public static Tween LocalRotate(Transform target, Quaternion localRotation, float duration)
        => Make(TweenKind.LocalRotate, target, duration, t => t.ToQ = localRotation);

    public static Tween LocalRotate(Transform target, Vector3 localEulerDegrees, float duration)
        => LocalRotate(target, Quaternions.Euler(localEulerDegrees), duration);

    /// <summary>Turns the target's forward toward a world point (the direction is taken when the tween starts).</summary>
    public static Tween LookAt(Transform target, Vector3 worldPoint, float duration, Vector3? up = null)
        => Make(TweenKind.LookAt, target, duration, t => { t.ToV = worldPoint; t.LookUp = up ?? Vectors.Up; });

    public static Tween Scale(Transform target, Vector3 localScale, float duration)
        => Make(TweenKind.Scale, target, duration, t => t.ToV = localScale);

    public static Tween Scale(Transform target, float uniformScale, float duration)
        => Scale(target, new Vector3(uniformScale), duration);

    /// <summary>
    /// Runs a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>.
    /// With a <paramref name="target"/> it is replaced by the next value tween of that target and killed with it.
    /// </summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Make(TweenKind.Value, target, duration, t => { t.FromF = from; t.ToF = to; t.OnUpdateValue = onUpdate; });
    }

    /// <summary>
    /// Kills every tween on the target (a transform, a game object's transform, or a value tween's target) without
    /// completing them, unless <paramref name="complete"/>; returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Of(EngineRuntime.RequireCurrent()).Kill(target, complete);

    /// <summary>Whether the target has a running (or delayed) tween.</summary>
    public static bool IsTweening(object target) => TweenSystem.Of(EngineRuntime.RequireCurrent()).IsTweening(target);

    static Tween Make(TweenKind kind, object? target, float duration, Action<Tween> setup)
    {
        if (kind != TweenKind.Value) ArgumentNullException.ThrowIfNull(target);
        var t = new Tween
        {
            Kind = kind,
            Target = target,
            TargetTransform = target as Transform,
            Duration = MathF.Max(0f, duration),
        };
        setup(t);
        TweenSystem.Of(EngineRuntime.RequireCurrent()).Add(t);
        // A zero-length tween without a delay lands at once; its completion runs at the next tween step so a callback
        // chained after this call is still heard.
        if (t.Duration <= 0f) t.Step(0f);
        return t;
    }

    // Restarting

    /// <summary>
    /// Runs a move, scale or look tween again from where its target is now toward <paramref name="to"/>, keeping its
    /// settings and replacing other tweens of its kind on the target. Allocates nothing, so it suits a tween started
    /// every frame.
    /// </summary>
    public Tween Restart(Vector3 to, float duration)
    {
        ToV = to;
        return Rearm(duration);
    }

    /// <summary>Runs a rotation tween again from the target's rotation now toward <paramref name="to"/>; allocates nothing.</summary>
    public Tween Restart(Quaternion to, float duration)
    {
        ToQ = to;
        return Rearm(duration);
    }

    /// <summary>Runs a value tween again from <paramref name="from"/> to <paramref name="to"/>; allocates nothing.</summary>
    public Tween Restart(float from, float to, float duration)
    {
        FromF = from;
        ToF = to;
        return Rearm(duration);
    }

    Tween Rearm(float duration)
    {
        Duration = MathF.Max(0f, duration);
        DelayLeft = 0f;
        Elapsed = 0f;
        Started = false;
        CompletionPending = false;
        IsComplete = false;
        IsActive = true;
        TweenSystem.Of(EngineRuntime.RequireCurrent()).Add(this);
        if (Duration <= 0f) Step(0f);
        return this;
    }

    // Settings

    /// <summary>Waits before starting. A zero-length tween has already landed when made, so it ignores this.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!Started) DelayLeft = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease) { EaseType = ease; CustomEase = null; return this; }

    /// <summary>A custom curve mapping progress 0..1 to eased progress (values past 0..1 overshoot).</summary>
    public Tween SetEase(Func<float, float> curve) { CustomEase = curve ?? throw new ArgumentNullException(nameof(curve)); return this; }

    /// <summary>Unscaled tweens run on real time: they go on while the game is paused (time scale 0).</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    public Tween OnComplete(Action callback) { Completed += callback; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and runs its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!Started) Begin();
            Apply(1f);
            Finish();
            return;
        }
        IsActive = false;
        CompletionPending = false;
    }

    // Stepping

    /// <summary>Advances by dt; returns false once the tween is finished or dead.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (CompletionPending) { Finish(); return false; }
        if (TargetTransform != null && !TargetTransform.IsAlive()) { IsActive = false; return false; }

        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0f) return true;
            dt = -DelayLeft; // carry the overshoot into the run
            DelayLeft = 0f;
        }
        if (!Started) Begin();

        Elapsed += dt;
        if (Duration <= 0f || Elapsed >= Duration)
        {
            Apply(1f);
            if (dt <= 0f && Elapsed <= 0f) { CompletionPending = true; IsComplete = true; return true; }
            Finish();
            return false;
        }
        Apply(Elapsed / Duration);
        return true;
    }

    void Begin()
    {
        Started = true;
        var tr = TargetTransform;
        switch (Kind)
        {
            case TweenKind.Move: FromV = tr!.Position; break;
            case TweenKind.LocalMove: FromV = tr!.LocalPosition; break;
            case TweenKind.Scale: FromV = tr!.LocalScale; break;
            case TweenKind.Rotate: FromQ = tr!.Rotation; break;
            case TweenKind.LocalRotate: FromQ = tr!.LocalRotation; break;
            case TweenKind.LookAt:
                FromQ = tr!.Rotation;
                var dir = ToV - tr.Position;
                ToQ = dir.LengthSquared() > 1e-10f ? Quaternions.LookRotation(dir, LookUp) : FromQ;
                break;
        }
    }

    void Apply(float linear)
    {
        float e = linear >= 1f ? 1f : CustomEase != null ? CustomEase(linear) : Easing.Evaluate(EaseType, linear);
        var tr = TargetTransform;
        switch (Kind)
        {
            case TweenKind.Move: tr!.Position = Vector3.Lerp(FromV, ToV, e); break;
            case TweenKind.LocalMove: tr!.LocalPosition = Vector3.Lerp(FromV, ToV, e); break;
            case TweenKind.Scale: tr!.LocalScale = Vector3.Lerp(FromV, ToV, e); break;
            case TweenKind.Rotate:
            case TweenKind.LookAt: tr!.Rotation = Quaternion.Slerp(FromQ, ToQ, e); break;
            case TweenKind.LocalRotate: tr!.LocalRotation = Quaternion.Slerp(FromQ, ToQ, e); break;
            case TweenKind.Value: OnUpdateValue!(FromF + (ToF - FromF) * e); break;
        }
    }

    void Finish()
    {
        IsActive = false;
        IsComplete = true;
        CompletionPending = false;
        // The callback stays: a restarted tween completes again.
        var cb = Completed;
        if (cb == null) return;
        try { cb(); }
        catch (Exception e) { Failures.Report("Tween", e, "A completion callback"); }
    }
}
