/*
 * Checks how the root motion stored in a clip reaches the object that plays it. Walker builds a
 * one-state controller whose clip moves 2 units along z in one second; the tests step the
 * fixture's host by fixed frames, then read the transform and the animator's deltas. MoveTaker is
 * a move handler that sums the deltas it is given, so a test can tell motion handed over from
 * motion applied.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class MoveTaker : Behaviour, IAnimatorMoveHandler
{
    public Vector3 Total;
    public int Calls;
    public void OnAnimatorMove()
    {
        var a = GetComponent<Animator>()!;
        Total += a.DeltaPosition;
        Calls++;
    }
}

public class AnimatorRootMotionTests : AnimFixture
{
    static AnimatorController Walker(bool loop = true)
    {
        var clip = Hold("walk", 0f, 1f, loop);
        clip.SetRootMotionKeys([0f, 1f], [Vector3.Zero, new Vector3(0, 0, 2)]);
        var ctrl = new AnimatorController("walker");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("Walk", clip);
        return ctrl;
    }

    /// <summary>
    /// The clip wraps after 10 frames, so 15 × 0.2 = 3 comes out only if the jump from its end back
    /// to its start is not counted as backward motion.
    /// </summary>
    [Fact]
    public void RootMotion_MovesTheObjectAlongItsFacing_AcrossLoops()
    {
        var rig = MakeRig();
        rig.Transform.Rotation = Quaternions.Euler(0, 90, 0); // facing +x
        var anim = Animate(rig, Walker());
        anim.ApplyRootMotion = true;
        Host.Frames(15, Dt); // 1.5 s at 2 m/s
        Assert.Equal(3f, rig.Transform.Position.X, 2);
        Assert.Equal(0f, rig.Transform.Position.Z, 2);
        Assert.Equal(2f, anim.Velocity.Length(), 2);
    }

    /// <summary>
    /// With a handler on the object, the five steps of 0.2 go to it alone: the position stays zero
    /// although ApplyRootMotion is set.
    /// </summary>
    [Fact]
    public void MoveHandler_TakesTheDelta_AndTheTransformStays()
    {
        var rig = MakeRig();
        var taker = rig.AddComponent<MoveTaker>();
        var anim = Animate(rig, Walker());
        anim.ApplyRootMotion = true;
        Host.Frames(5, Dt);
        Assert.Equal(5, taker.Calls);
        Assert.Equal(1f, taker.Total.Z, 3);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
    }

    [Fact]
    public void WithoutApplyRootMotion_DeltasAreReportedButNotApplied_AndClipEndStopsThem()
    {
        var rig = MakeRig();
        var anim = Animate(rig, Walker(loop: false));
        Host.Frame(Dt);
        Assert.Equal(0.2f, anim.DeltaPosition.Z, 3);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        // Brings the total to 1.3 s, past the end of the 1 s clip, so the latest frame has no
        // motion left to report.
        Host.Frames(12, Dt);
        Assert.Equal(Vector3.Zero, anim.DeltaPosition);
    }

    [Fact]
    public void RootYaw_TurnsTheObject()
    {
        var clip = Hold("turn", 0f, 1f);
        clip.SetRootMotion(null, null, null, AnimationCurve.Linear(0, 0, 1, 90));
        var ctrl = new AnimatorController("t");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("Turn", clip);
        var rig = MakeRig();
        Animate(rig, ctrl).ApplyRootMotion = true;
        Host.Frames(10, Dt);
        Assert.Equal(90f, rig.Transform.EulerAngles.Y, 1);
    }
}
