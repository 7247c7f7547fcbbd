using System.Numerics;
using Engine.Animation;

namespace Engine.UI;

/// <summary>
/// The standard open and close animation of panels: a bool "Open" moves between the states "Closed" and "Opened",
/// each a short scale pop.
/// </summary>
public static class PanelAnimations
{
    /// <summary>
    /// One controller shared by every panel in every runtime: nothing changes it once built, and each animator keeps
    /// its own state, so sharing it is safe. Do not edit it; build a controller of your own instead.
    /// </summary>
    public static AnimatorController Controller { get; } = Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("HudPanel");
        c.AddBool("Open");
        var machine = c.AddLayer("Base").StateMachine;

        var closed = machine.AddState("Closed", Clip("PanelClosed", [new(1f, 1f, 1f), new(0.92f, 0.92f, 1f)]));
        var opened = machine.AddState("Opened", Clip("PanelOpened", [new(0.92f, 0.92f, 1f), new(1f, 1f, 1f)]));
        machine.DefaultState = closed;
        closed.AddTransition(opened).When("Open").Fade(0f);
        opened.AddTransition(closed).WhenNot("Open").Fade(0f);
        // Planned now, once, rather than by whichever runtime's animator reads it first.
        _ = c.Plan;
        return c;
    }

    public const string OpenParameter = "Open";
    public const string OpenedState = "Opened";
    public const string ClosedState = "Closed";

    static AnimationClip Clip(string name, Vector3[] scales)
    {
        var clip = new AnimationClip(name) { Loop = false };
        clip.SetScaleKeys("", [0f, 0.18f], scales);
        return clip;
    }
}

/// <summary>
/// Opens and closes a <see cref="Panel"/> through the panel's <see cref="Animator"/>: sets its bool "Open" and
/// reports the transition finished once the animator rests in the open or closed state at its end.
/// </summary>
public sealed class AnimatorPanelAnimator : Behaviour, IPanelAnimator
{
    public string OpenParameter = PanelAnimations.OpenParameter;
    public string OpenedState = PanelAnimations.OpenedState;
    public string ClosedState = PanelAnimations.ClosedState;

    [NonSerialized] Action? _finished;
    [NonSerialized] bool _opening;
    [NonSerialized] int _waitFrames;

    public void Play(bool open, Action finished)
    {
        var animator = GetComponent<Animator>();
        if (animator == null || animator.RuntimeAnimatorController == null)
        {
            finished();
            return;
        }
        animator.SetBool(OpenParameter, open);
        _opening = open;
        _finished = finished;
        // The animator takes the new bool at its next step.
        _waitFrames = 1;
    }

    protected override void LateUpdate()
    {
        if (_finished == null) return;
        if (_waitFrames-- > 0) return;
        var animator = GetComponent<Animator>();
        if (animator == null || !animator.IsActiveAndEnabled) { Finish(); return; }
        if (animator.IsInTransition(0)) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.IsName(_opening ? OpenedState : ClosedState) && state.NormalizedTime >= 1f) Finish();
    }

    void Finish()
    {
        var f = _finished;
        _finished = null;
        f?.Invoke();
    }
}
