/*
 * Builds a two-state animator controller on first use and hands the same instance to every later
 * caller. The "Open" bool moves it between the states, each playing a 0.18 second scale clip.
 */
using System.Numerics;
using Engine.Animation;

namespace Game.Scenes.Hud;

/// <summary>The open and close animation of HUD panels: a bool "Open" drives a short scale pop, in unscaled time.</summary>
public static class PanelAnimations
{
    static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("HudPanel");
        c.AddBool("Open");
        var machine = c.AddLayer("Base").StateMachine;

        // Each clip starts at the scale where the other ends, so the zero-length fades cause no
        // jump once a clip has finished.
        var closed = machine.AddState("Closed", Clip("PanelClosed", [new(1f, 1f, 1f), new(0.92f, 0.92f, 1f)]));
        var opened = machine.AddState("Opened", Clip("PanelOpened", [new(0.92f, 0.92f, 1f), new(1f, 1f, 1f)]));
        machine.DefaultState = closed;
        closed.AddTransition(opened).When("Open").Fade(0f);
        opened.AddTransition(closed).WhenNot("Open").Fade(0f);
        return c;
    }

    static AnimationClip Clip(string name, Vector3[] scales)
    {
        var clip = new AnimationClip(name) { Loop = false };
        // The scales array needs two entries, one for each key time.
        clip.SetScaleKeys("", [0f, 0.18f], scales);
        return clip;
    }
}
