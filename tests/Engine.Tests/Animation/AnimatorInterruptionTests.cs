/*
 * Tests which transitions may cut into a running fade, and what a controller reports about its own
 * faults. Chain supplies the states for the first part: A fades slowly to B, and both have a
 * transition of their own to C, so the trigger chosen decides which side tries to interrupt. The
 * validation tests call Validate on a controller that is not attached to anything, and only at the
 * end is a broken one run.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorInterruptionTests : AnimFixture
{
    static (AnimatorController, AnimatorStateTransition) Chain()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddTrigger("Go");
        ctrl.AddTrigger("Back");
        ctrl.AddTrigger("Cut");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        var a = sm.AddState("A", Hold("a", 0f));
        var b = sm.AddState("B", Hold("b", 1f));
        var c = sm.AddState("C", Hold("c", 5f));
        // One second is long enough for the fade to be still running after three frames. It is
        // returned so that the test can set its interruption source.
        var ab = a.AddTransition(b).When("Go").Fade(1f);
        a.AddTransition(c).When("Back").Fade(0f);
        b.AddTransition(c).When("Cut").Fade(0.2f);
        return (ctrl, ab);
    }

    [Theory]
    [InlineData(TransitionInterruptionSource.None, "Cut", "A", "B")]          // nothing cuts in: the fade runs on
    [InlineData(TransitionInterruptionSource.Destination, "Cut", "B", "C")]   // B's own transition takes over
    [InlineData(TransitionInterruptionSource.Source, "Back", "C", null)]      // A's other transition, instant
    [InlineData(TransitionInterruptionSource.Source, "Cut", "A", "B")]        // B's transitions do not count
    public void Interruption(TransitionInterruptionSource source, string trigger, string current, string? next)
    {
        var (ctrl, ab) = Chain();
        ab.InterruptionSource = source;
        var anim = Animate(MakeRig(), ctrl);
        anim.SetTrigger("Go");
        Host.Frames(3, Dt);
        Assert.True(anim.IsInTransition(0));
        anim.SetTrigger(trigger);
        Host.Frame(Dt);
        // When B's transition takes over, B becomes current and the 0.2 s fade to C is still under
        // way. When A's instant one does, C is current at once and no transition remains, hence
        // the null.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(current), $"current {anim.GetCurrentAnimatorStateInfo(0).ShortNameHash}");
        if (next == null) Assert.False(anim.IsInTransition(0));
        else Assert.True(anim.GetNextAnimatorStateInfo(0).IsName(next));
    }

    [Fact]
    public void Validate_NamesEveryFault_WhereBuildingStopsAtTheFirst()
    {
        var c = new AnimatorController("Broken");
        c.AddFloat("Speed");
        var machine = c.AddLayer("Base").StateMachine;
        var idle = machine.AddState("Idle", Hold("idle", 0f));
        var run = machine.AddState("Run", new BlendTree("Legs") { BlendParameter = "Speed" });
        var other = c.AddLayer("Upper").StateMachine.AddState("Wave", Hold("wave", 1f));
        // No parameter Go was added, so this condition names a missing one.
        idle.AddTransition(run).When("Go");
        // Without a condition or an exit time, nothing could set this transition off.
        idle.AddTransition(run);
        idle.AddTransition(other).AtExitTime(1f);
        var empty = new AnimationClip("empty") { Length = 0f };
        machine.AddState("Still", empty);

        var problems = c.Validate();
        // The exact count also rules out repeats and side effects: the transition with the unknown
        // parameter is not reported as lacking a condition as well.
        Assert.Equal(5, problems.Count);
        Assert.Contains("controller Broken: blend tree Legs in Base.Run has no children", problems);
        Assert.Contains("controller Broken: Base.Idle uses the missing parameter Go", problems);
        Assert.Contains(problems, p => p.StartsWith("controller Broken: Base.Idle → Run has neither a condition nor an exit time", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("leads to Upper.Wave, which is not in layer Base"));
        Assert.Contains("clip empty: length 0 is not positive", problems);
        Assert.Empty(Host.Warnings); // reported, not logged

        var rig = MakeRig();
        // Running the same controller throws, and the message is the first entry of the list, so
        // the order of the problems matters.
        var e = Assert.Throws<InvalidOperationException>(() => Animate(rig, c).Update(Dt));
        Assert.Equal(problems[0], e.Message);
    }

    [Fact]
    public void Validate_FindsNothingInASoundController()
    {
        var c = new AnimatorController("Sound");
        c.AddBool("Go");
        var machine = c.AddLayer("Base").StateMachine;
        var idle = machine.AddState("Idle", Hold("idle", 0f));
        idle.AddTransition(machine.AddState("Run", Ramp("run"))).When("Go");
        Assert.Empty(c.Validate());
    }
}
