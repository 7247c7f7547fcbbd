/*
 * Runs controllers frame by frame and records what the animator calls back: methods named by clip
 * events, and the enter, update and exit hooks of state machine behaviours. EventReceiver sits on
 * the rig and logs per instance, while Journal is attached to states or machines and logs to a
 * static list, so the order of calls across states can be compared as one sequence. Rig,
 * controller and frames come from the fixture, and a test reads the log only after the frames it
 * needs have run.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>
/// The methods differ in parameter type, and each entry records the argument it got, so the log
/// shows which field of the event was passed.
/// </summary>
public class EventReceiver : Behaviour
{
    public readonly List<string> Calls = new();
    public void Step() => Calls.Add("Step");
    public void Hit(int power) => Calls.Add($"Hit:{power}");
    public void Slow(float seconds) => Calls.Add($"Slow:{seconds}");
    public void Say(string text) => Calls.Add($"Say:{text}");
    public void Whole(AnimationEvent e) => Calls.Add($"Whole:{e.FunctionName}:{e.IntParameter}");
}

/// <summary>
/// Lines is shared by all instances, but Entries belongs to one, which is how a test tells an
/// animator's copy from the behaviour on the state. Copies carry Label over, so they can be looked
/// up by it.
/// </summary>
public class Journal : StateMachineBehaviour
{
    public static List<string> Lines = new();
    public string Label = "";
    public int Entries;
    public override void OnStateEnter(Animator a, AnimatorStateInfo s, int l) { Entries++; Lines.Add($"{Label}.enter"); }
    public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int l) => Lines.Add($"{Label}.update");
    public override void OnStateExit(Animator a, AnimatorStateInfo s, int l) => Lines.Add($"{Label}.exit");
    public override void OnStateMachineEnter(Animator a, int hash) => Lines.Add($"{Label}.machine");
}

public class AnimatorEventsAndBehaviourTests : AnimFixture
{
    /// <summary>
    /// The list is static and would outlive a test. xUnit constructs the class anew for each test
    /// case, so replacing the list here gives each one an empty journal.
    /// </summary>
    public AnimatorEventsAndBehaviourTests() => Journal.Lines = new();

    (Animator anim, EventReceiver rx) EventRig(AnimationClip clip)
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("A", clip);
        var rig = MakeRig();
        var rx = rig.AddComponent<EventReceiver>();
        return (Animate(rig, ctrl), rx);
    }

    [Fact]
    public void Events_FireOncePerPass_EvenWhenAFrameSkipsOverThem()
    {
        var clip = Ramp("walk", 1f);
        clip.AddEvent(0f, "Step");
        clip.AddEvent(0.52f, "Hit", 3);
        var (_, rx) = EventRig(clip);

        Host.Frame(0.3f);  // start: the event at 0 fires
        Host.Frame(0.3f);  // 0.3..0.6 skips over 0.52
        Host.Frame(0.05f);
        Assert.Equal(["Step", "Hit:3"], rx.Calls);
        // Crossing 1.0 fires the event at 0 again, while the one at 0.52 would next be due at
        // 1.52.
        Host.Frames(10, 0.05f); // 0.65 → 1.15: the next loop starts
        Assert.Equal(["Step", "Hit:3", "Step"], rx.Calls);
    }

    [Fact]
    public void LongFrame_SpanningLoops_FiresEachPass()
    {
        var clip = Ramp("spin", 0.1f);
        clip.AddEvent(0.05f, "Step");
        var (_, rx) = EventRig(clip);
        // The event falls due at 0.05, 0.15 and 0.25 within this single step.
        Host.Frame(0.3f); // three loops in one frame
        Assert.Equal(3, rx.Calls.Count);
    }

    [Fact]
    public void EventArgument_FollowsTheReceiverParameterType()
    {
        var clip = Ramp("fight", 1f, loop: false);
        // All three arguments are filled in, but Hit takes an int, so 7 arrives and the other two
        // are ignored.
        clip.AddEvent(new AnimationEvent(0.1f, "Hit") { IntParameter = 7, FloatParameter = 9f, StringParameter = "x" });
        clip.AddEvent(new AnimationEvent(0.2f, "Slow") { IntParameter = 7, FloatParameter = 0.5f });
        clip.AddEvent(new AnimationEvent(0.3f, "Say") { StringParameter = "HITS" });
        clip.AddEvent(0.35f, "Whole", 4);
        clip.AddEvent(0.4f, "Missing");
        var (_, rx) = EventRig(clip);
        Host.Frames(6, Dt);
        Assert.Equal(["Hit:7", "Slow:0.5", "Say:HITS", "Whole:Whole:4"], rx.Calls);
        Assert.Single(Host.Warnings, w => w.Message.Contains("Missing"));
        Host.ExpectLog("Animator", "event Missing of clip fight has no receiver");
        Host.Frames(20, Dt); // a clip that does not loop fires nothing more
        Assert.Equal(4, rx.Calls.Count);
    }

    [Fact]
    public void Behaviours_EnterThenUpdateThenExit_AndEachAnimatorHasItsOwnCopy()
    {
        var ctrl = new AnimatorController("c");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        var a = sm.AddState("A", Hold("a", 0f));
        var b = sm.AddState("B", Hold("b", 1f));
        a.AddStateMachineBehaviour<Journal>().Label = "A";
        b.AddStateMachineBehaviour<Journal>().Label = "B";
        ctrl.AddTrigger("Go");
        a.AddTransition(b).When("Go").Fade(0.15f);
        var anim = Animate(MakeRig(), ctrl);
        var other = Animate(MakeRig("other"), ctrl);
        // Disabled so that only the first animator writes to the shared journal. Its behaviour
        // copies can still be fetched below, with no entries counted.
        other.Enabled = false;

        Host.Frame(Dt);
        Assert.Equal(["A.enter", "A.update"], Journal.Lines);
        Journal.Lines.Clear();
        anim.SetTrigger("Go");
        Host.Frame(Dt); // the fade starts: B enters, both update
        // The state being entered is announced before either update, and A has not exited, since
        // it still takes part in the fade.
        Assert.Equal(["B.enter", "A.update", "B.update"], Journal.Lines);
        Journal.Lines.Clear();
        Host.Frame(Dt); // 0.1 of 0.15 s
        Host.Frame(Dt); // done: A exits after this frame's updates
        // The first two lines are the middle frame. In the finishing frame only B updates, and A's
        // exit comes last.
        Assert.Equal(["A.update", "B.update", "B.update", "A.exit"], Journal.Lines);

        Assert.Equal(1, anim.GetBehaviours<Journal>().Single(j => j.Label == "B").Entries);
        Assert.Equal(0, other.GetBehaviours<Journal>().Single(j => j.Label == "B").Entries);
        // The behaviour attached to the state itself counted nothing, so the running animator
        // worked on a copy.
        Assert.Equal(0, ((Journal)b.Behaviours[0]).Entries);
    }

    [Fact]
    public void SubMachineBehaviour_HearsTheMachineEntry_AndItsStates()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddTrigger("Get");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        var idle = sm.AddState("Idle", Hold("i", 0f));
        var vehicle = sm.AddStateMachine("Vehicle");
        var getIn = vehicle.AddState("GetIn", Hold("g", 1f));
        vehicle.AddStateMachineBehaviour<Journal>().Label = "V";
        // The target is the machine, not a state, so GetIn, the only state in it, is the one that
        // plays. With a zero fade the entry completes within one frame.
        idle.AddTransition(vehicle).When("Get").Fade(0f);
        var anim = Animate(MakeRig(), ctrl);
        Host.Frame(Dt);
        Assert.Empty(Journal.Lines);
        anim.SetTrigger("Get");
        Host.Frame(Dt);
        // A behaviour on a machine hears the machine entry first, then the enter and update of the
        // state inside it.
        Assert.Equal(["V.machine", "V.enter", "V.update"], Journal.Lines);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Vehicle.GetIn"));
        Assert.Equal(getIn.FullPathHash, anim.GetCurrentAnimatorStateInfo(0).FullPathHash);
    }

    [Fact]
    public void AnyStateTransition_CutsInFromAnywhere_AndRespectsCanTransitionToSelf()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddBool("Dead");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        sm.AddState("Idle", Hold("i", 0f));
        var death = sm.AddState("Death", Ramp("d", 1f, loop: false));
        // The bool stays true for all five frames, so the condition holds in each of them. Without
        // the flag below, Death could be entered again from itself.
        var t = sm.AddAnyStateTransition(death).When("Dead").Fade(0f);
        t.CanTransitionToSelf = false;
        var anim = Animate(MakeRig(), ctrl);
        anim.SetBool("Dead", true);
        Host.Frames(5, Dt);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Death"));
        // Entered at time 0 in the first frame, then advanced by four frames of 0.1 s over a 1 s
        // clip.
        Assert.Equal(0.4f, info.NormalizedTime, 3); // entered once, not restarted every frame
    }
}
