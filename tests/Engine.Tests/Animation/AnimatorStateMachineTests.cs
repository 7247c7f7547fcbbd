/*
 * Drives small animator controllers through fixed steps of 0.1 s and checks which state is
 * current, how far it has run and what pose results. A test builds its controller first, attaches
 * it to a rig with Animate, changes parameters or requests a state, then runs host frames, because
 * transitions and poses are worked out in the update. Hold clips keep the arm's x at one constant,
 * so reading ArmX tells which clip, or what mixture of clips, is playing; Ramp clips move it from
 * 0 to 1, so it also shows the time within the clip.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorStateMachineTests : AnimFixture
{
    [Fact]
    public void ExitTime_TransitionFiresWhenTheSourcePassesIt_NotBefore()
    {
        var ctrl = new AnimatorController("c");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        var a = sm.AddState("A", Hold("a", 1f));
        var b = sm.AddState("B", Hold("b", 2f));
        // A fade of zero makes the switch complete in the update that crosses the exit time, which
        // is why B's pose of 2 can be asserted straight after that frame.
        a.AddTransition(b).AtExitTime(0.5f).Fade(0f);
        var rig = MakeRig();
        var anim = Animate(rig, ctrl);

        Host.Frames(4, Dt); // 0.4 s
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Host.Frame(Dt);     // crosses 0.5
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // A state answers to its short name and to its path with the layer name in front.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.B"));
        Assert.Equal(2f, ArmX(rig), 4);
    }

    /// <summary>
    /// An exit time below one is a point passed once per loop, here at 0.5, 1.5 and so on, and the
    /// condition counts only at that moment. Go becomes true at 0.7, after the first crossing, so
    /// the state must hold through 1.4 and leave by 1.6. A plain "time is at least 0.5" test would
    /// leave at 0.8.
    /// </summary>
    [Fact]
    public void ExitTimeBelowOne_IsCheckedEveryLoop_WithConditionsHeldAtTheCrossing()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddBool("Go");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        var a = sm.AddState("A", Hold("a", 1f));
        var b = sm.AddState("B", Hold("b", 2f));
        a.AddTransition(b).AtExitTime(0.5f).Fade(0f).When("Go");
        var anim = Animate(MakeRig(), ctrl);

        Host.Frames(7, Dt); // past 0.5 with Go false
        anim.SetBool("Go", true);
        Host.Frames(7, Dt); // 1.4 s: not yet at 1.5
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Host.Frames(2, Dt);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// Rows give parameter, mode, threshold, value set and whether B is reached. Greater is strict:
    /// 0.5 against a threshold of 0.5 does not pass.
    /// </summary>
    [Theory]
    [InlineData("Speed", AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData("Speed", AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData("Speed", AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData("Kind", AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData("Kind", AnimatorConditionMode.Equals, 3f, 2f, false)]
    [InlineData("Kind", AnimatorConditionMode.NotEqual, 3f, 2f, true)]
    [InlineData("On", AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData("On", AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void Conditions(string param, AnimatorConditionMode mode, float threshold, float value, bool expectMove)
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddFloat("Speed");
        ctrl.AddInt("Kind");
        ctrl.AddBool("On");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        var a = sm.AddState("A", Hold("a", 1f));
        var b = sm.AddState("B", Hold("b", 2f));
        // Without an exit time the condition alone decides, so a single frame is enough to see the
        // result.
        a.AddTransition(b).Fade(0f).AddCondition(mode, threshold, param);
        var anim = Animate(MakeRig(), ctrl);
        // The value travels as a float to fit one signature and is converted to the parameter's
        // own type here: 3f becomes the integer 3, and anything but 0 becomes true.
        switch (param)
        {
            case "Speed": anim.SetFloat(param, value); break;
            case "Kind": anim.SetInteger(param, (int)value); break;
            default: anim.SetBool(param, value != 0f); break;
        }
        Host.Frame(Dt);
        Assert.Equal(expectMove, anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void NormalizedTime_KeepsCountingLoops_AndNonLoopingClipsHoldTheirLastPose()
    {
        var ctrl = new AnimatorController("c");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        sm.AddState("Loop", Ramp("loop", 1f, loop: true));
        var once = sm.AddState("Once", Ramp("once", 1f, loop: false));
        var rig = MakeRig();
        var anim = Animate(rig, ctrl);

        Host.Frames(25, Dt);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        // Normalized time is not wrapped: 25 frames of a 1 s clip give 2.5, while the pose uses
        // only the fraction, 0.5.
        Assert.Equal(2.5f, info.NormalizedTime, 3);
        Assert.True(info.Loop);
        Assert.Equal(0.5f, ArmX(rig), 3);

        anim.Play("Once");
        Host.Frames(16, Dt);
        // After 1.6 s the time has run past 1 even without looping, but the pose stays at the
        // ramp's end value of 1. The lower bound of 1.4 leaves room for the frame in which Play
        // takes effect.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1.4f);
        Assert.Equal(1f, ArmX(rig), 3);
    }

    [Fact]
    public void Trigger_StaysSetUntilATransitionTakesIt_ThenIsConsumed()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddTrigger("Jump");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        var idle = sm.AddState("Idle", Hold("i", 0f));
        var wait = sm.AddState("Wait", Hold("w", 1f));
        var jump = sm.AddState("Jump", Hold("j", 2f));
        idle.AddTransition(wait).AtExitTime(0.3f).Fade(0f);
        wait.AddTransition(jump).Fade(0f).When("Jump");
        // The way back listens to the same trigger, so a trigger that was not cleared when taken
        // would send Jump back to Wait in the frames that follow.
        jump.AddTransition(wait).Fade(0f).When("Jump");
        var anim = Animate(MakeRig(), ctrl);

        anim.SetTrigger("Jump"); // nothing in Idle listens: it waits
        Host.Frame(Dt);
        // GetBool also reads triggers, which lets the test see that the trigger is still pending
        // without consuming it.
        Assert.True(anim.GetBool("Jump"));
        Host.Frames(3, Dt);      // Idle → Wait at 0.3, then the trigger takes Wait → Jump
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(anim.GetBool("Jump"));
        Host.Frames(3, Dt);      // consumed: Jump does not bounce back
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Jump"));

        anim.SetTrigger("Jump");
        // Setting and resetting with no frame in between leaves nothing for the update to act on,
        // so Jump → Wait does not fire.
        anim.ResetTrigger("Jump");
        Host.Frame(Dt);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
    }

    [Fact]
    public void DampedFloat_ApproachesTheTargetWithoutOvershoot()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddFloat("Forward");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("A", Hold("a", 0f));
        var anim = Animate(MakeRig(), ctrl);
        // The hash and the name address the same parameter; the loop below writes by hash and the
        // later checks read by name as well.
        int forward = Animator.StringToHash("Forward");

        float last = 0f;
        for (int i = 0; i < 30; i++)
        {
            // The damped overload moves the value by itself at the call, using the step passed in,
            // so no host frame is needed. Thirty steps of 1/60 s make 0.5 s, five times the
            // damping time of 0.1 s, which is enough to get above 0.9 without passing 1.
            anim.SetFloat(forward, 1f, 0.1f, 1f / 60f);
            float v = anim.GetFloat(forward);
            Assert.True(v >= last && v <= 1f, $"step {i}: {v}");
            last = v;
        }
        Assert.InRange(last, 0.9f, 1f);
        Assert.InRange(anim.GetFloat("Forward"), 0.9f, 1f);
        // The overload without damping sets the value at once.
        anim.SetFloat("Forward", 0f);
        Assert.Equal(0f, anim.GetFloat("Forward"));
    }

    [Fact]
    public void CrossFade_BlendsThePoses_ReportsNextState_ThenSettles()
    {
        var ctrl = new AnimatorController("c");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        sm.AddState("A", Hold("a", 0f));
        sm.AddState("B", Hold("b", 2f)).Tag = "Attack";
        var rig = MakeRig();
        var anim = Animate(rig, ctrl);
        Host.Frame(Dt);

        anim.CrossFadeInFixedTime("B", 0.4f);
        Host.Frames(2, Dt); // the fade runs from the update that takes the request: 0.2 of 0.4 s
        Assert.True(anim.IsInTransition(0));
        // While a fade runs, the source is still the current state and the target is reported as
        // the next one. Halfway, the arm is at (0 + 2) / 2 = 1.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsTag("Attack"));
        Assert.Equal(1f, ArmX(rig), 3);
        // Five frames make 0.5 s, longer than the 0.4 s fade, so B is now current. A next-state
        // hash of 0 means that no transition is running.
        Host.Frames(3, Dt);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsTag("Attack"));
        Assert.Equal(0, anim.GetNextAnimatorStateInfo(0).FullPathHash);
        Assert.Equal(2f, ArmX(rig), 3);
    }

    [Fact]
    public void Play_UnknownStateWarns_AndPlayingTheSameStateKeepsItsTime()
    {
        var ctrl = new AnimatorController("c");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        sm.AddState("A", Ramp("a"));
        var anim = Animate(MakeRig(), ctrl);
        Host.Frames(3, Dt);
        // Play without a time does not restart a state that is already current: 0.3 runs on to
        // 0.4. Passing an explicit start time of 0, as below, does restart it, giving 0.1 after
        // one frame.
        anim.Play("A");
        Host.Frame(Dt);
        Assert.Equal(0.4f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        anim.Play("A", 0, 0f);
        Host.Frame(Dt);
        Assert.Equal(0.1f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        anim.Play("Nowhere");
        // The warning is raised by the call itself, with no frame in between.
        Assert.Contains(Host.Warnings, w => w.Message.Contains("Nowhere"));
        Host.ExpectLog("Animator", "no state Nowhere");
    }

    [Fact]
    public void StateSpeed_AndSpeedParameter_AndAnimatorSpeed_ScaleTime()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddFloat("Mult", 2f);
        var s = ctrl.AddLayer("Base Layer").StateMachine.AddState("A", Ramp("a", 2f));
        s.Speed = 0.5f;
        s.SpeedParameter = "Mult";
        // The parameter named above scales the state's own speed only with this flag set; both
        // then multiply with the animator's speed.
        s.SpeedParameterActive = true;
        var anim = Animate(MakeRig(), ctrl);
        anim.Speed = 2f;
        Host.Frames(5, Dt); // 0.5 s × 2 × 0.5 × 2 = 1 s of a 2 s clip
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.5f, info.NormalizedTime, 3);
        // Length stays that of the clip at normal speed, whatever the multipliers are.
        Assert.Equal(2f, info.Length, 3);
    }

    [Fact]
    public void BlendTree1D_MixesNeighbours_AndMaskedUpperLayerOverridesByWeight()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddFloat("Forward");
        var tree = new BlendTree("move") { BlendParameter = "Forward" };
        tree.AddChild(Hold("idle", 0f), 0f).AddChild(Hold("walk", 1f), 0.5f).AddChild(Hold("run", 3f), 1f);
        ctrl.AddLayer("Base Layer").StateMachine.AddState("Move", tree);
        var upper = ctrl.AddLayer("Upper");
        upper.Mask = new AvatarMask("Arm");
        var wave = new AnimationClip("wave") { Length = 1f, Loop = true };
        wave.SetPositionKeys("Arm", [0f, 1f], [new Vector3(0, 5, 0), new Vector3(0, 5, 0)]);
        upper.StateMachine.AddState("Wave", wave);
        var rig = MakeRig();
        var anim = Animate(rig, ctrl);

        // 0.75 lies midway between walk at 0.5 and run at 1, so the result is (1 + 3) / 2 = 2 and
        // idle takes no part.
        anim.SetFloat("Forward", 0.75f);
        Host.Frame(Dt);
        Assert.Equal(2f, ArmX(rig), 3);
        // The upper layer was added without a weight and does not affect the pose until it is
        // given one.
        Assert.Equal(0f, rig.Transform.Find("Arm")!.LocalPosition.Y, 3);

        // The override mixes the whole position, not just the axis the wave lifts. The wave keys x
        // at 0, so x falls from 2 to 1 while y rises from 0 to 2.5.
        anim.SetLayerWeight(1, 0.5f);
        Host.Frame(Dt);
        var p = rig.Transform.Find("Arm")!.LocalPosition;
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(2.5f, p.Y, 3);
    }

    [Fact]
    public void BlendTree2D_AtAChildsPosition_PlaysThatChildAlone()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddFloat("X");
        ctrl.AddFloat("Y");
        var tree = new BlendTree("dir") { BlendType = BlendTreeType.SimpleDirectional2D, BlendParameter = "X", BlendParameterY = "Y" };
        // The four children hold different values, so the arm's x identifies the one playing. Y
        // keeps its default throughout, and X = 1 lands exactly on the child holding 2.
        tree.AddChild(Hold("c", 0f), Vector2.Zero).AddChild(Hold("f", 1f), new Vector2(0, 1))
            .AddChild(Hold("r", 2f), new Vector2(1, 0)).AddChild(Hold("l", 3f), new Vector2(-1, 0));
        ctrl.AddLayer("Base Layer").StateMachine.AddState("Move", tree);
        var rig = MakeRig();
        var anim = Animate(rig, ctrl);
        anim.SetFloat("X", 1f);
        Host.Frame(Dt);
        Assert.Equal(2f, ArmX(rig), 3);
        anim.SetFloat("X", 0.5f);
        Host.Frame(Dt);
        Assert.InRange(ArmX(rig), 0.5f, 1.5f); // between centre (0) and right (2)
    }

    [Fact]
    public void UnscaledAnimator_RunsWhileTheGameIsPaused_NormalOneStops()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("A", Ramp("a", 10f));
        var normal = Animate(MakeRig("n"), ctrl);
        var panel = Animate(MakeRig("p"), ctrl);
        panel.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Stops scaled time only. The panel still receives ten steps of 0.1 s, which is 1 s of its
        // 10 s clip, or 0.1.
        Time.TimeScale = 0f;
        Host.Frames(10, Dt);
        Assert.Equal(0f, normal.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.1f, panel.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void DisabledAnimator_DoesNotMove_AndMissingParameterWarnsOnce()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("A", Ramp("a"));
        var anim = Animate(MakeRig(), ctrl);
        Host.Frame(Dt);
        // Disabling freezes the time at the 0.1 reached in the first frame, and the state can
        // still be queried.
        anim.Enabled = false;
        Host.Frames(3, Dt);
        Assert.Equal(0.1f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        anim.SetFloat("Nope", 1f);
        anim.SetFloat("Nope", 2f);
        // Two writes to the same missing name give one warning, so code that sets a parameter per
        // frame does not flood the log.
        Assert.Single(Host.Warnings, w => w.Message.Contains("no parameter"));
        Host.ExpectLog("Animator", "has no parameter");
    }
}
