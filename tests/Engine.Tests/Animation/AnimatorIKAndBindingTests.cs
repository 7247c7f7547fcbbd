/*
 * Covers how a pose reaches the bones: the two-bone solver, the IK pass, and the binding of clip
 * channels to transforms by name. The solver tests call TwoBoneIK.Solve on bare transforms, with
 * no frame run. The others go through Host.Frame, in which the handler's OnAnimatorIK sets goals
 * and weights on top of the animated pose and the animator then solves them. Where it matters
 * whether a bone was written at all, the tests compare its ChangeStamp between frames instead of
 * its value.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>
/// Places the right hand at full weight and turns only the head toward Look, with the clamp, the
/// last look argument, at 0. Layers records each call, so a test can see that the handler ran once,
/// for layer 0.
/// </summary>
public class HandReacher : Behaviour, IAnimatorIKHandler
{
    public Vector3 Goal;
    public Vector3 Look;
    public readonly List<int> Layers = new();
    public void OnAnimatorIK(int layerIndex)
    {
        Layers.Add(layerIndex);
        var a = GetComponent<Animator>()!;
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        a.SetIKPosition(AvatarIKGoal.RightHand, Goal);
        a.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
        a.SetLookAtPosition(Look);
    }
}

/// <summary>Looks at a point with a clamp, and can weight the hand goal without placing it, reading it first.</summary>
public class LookAndRead : Behaviour, IAnimatorIKHandler
{
    public Vector3 Look;
    public float Clamp;
    public Vector3 ReadHand;
    public void OnAnimatorIK(int layerIndex)
    {
        var a = GetComponent<Animator>()!;
        // Read before anything is set, so it yields the hand position the animation produced. The
        // weight then goes to 1 with no SetIKPosition call, and the hand is expected to stay
        // there.
        ReadHand = a.GetIKPosition(AvatarIKGoal.RightHand);
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        a.SetLookAtWeight(1f, 0f, 1f, 0f, Clamp);
        a.SetLookAtPosition(Look);
    }
}

public class AnimatorIKAndBindingTests : AnimFixture
{
    /// <summary>Shoulder at the origin, elbow 1 down, hand 1 further down.</summary>
    static (Transform upper, Transform lower, Transform end) Arm()
    {
        var upper = new GameObject("Upper").Transform;
        var lower = new GameObject("Lower").Transform;
        lower.SetParent(upper, false);
        lower.LocalPosition = new Vector3(0, -1, 0);
        lower.LocalRotation = Quaternions.Euler(10, 0, 0); // a slight bend gives the plane
        var end = new GameObject("End").Transform;
        end.SetParent(lower, false);
        end.LocalPosition = new Vector3(0, -1, 0);
        return (upper, lower, end);
    }

    /// <summary>
    /// With both bones 1 long, any goal up to 2 from the shoulder can be reached. The rows run from
    /// about 0.37 away, where the arm is nearly folded, to 1.9, where it is nearly straight.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.5f, 0.3f)]
    [InlineData(0f, -1.9f, 0f)]
    [InlineData(-0.5f, 0f, 0.9f)]
    [InlineData(0.1f, 0.3f, 0.2f)]
    public void TwoBoneIK_ReachesAReachableGoal_KeepingBoneLengths(float x, float y, float z)
    {
        var (upper, lower, end) = Arm();
        var goal = new Vector3(x, y, z);
        if (goal.Length() < 0.3f) goal = Vector3.Normalize(goal) * 0.3f;
        TwoBoneIK.Solve(upper, lower, end, goal);
        Assert.True(Vector3.Distance(end.Position, goal) < 2e-3f, $"end {end.Position} goal {goal}");
        // A solver that dragged the joints to the goal instead of turning them would pass the
        // distance check above. The unchanged bone lengths rule that out.
        Assert.Equal(1f, Vector3.Distance(upper.Position, lower.Position), 3);
        Assert.Equal(1f, Vector3.Distance(lower.Position, end.Position), 3);
    }

    [Fact]
    public void TwoBoneIK_OutOfReach_StretchesStraightTowardTheGoal_WithoutNaN()
    {
        var (upper, lower, end) = Arm();
        // The goal is 5 away but the arm spans only 2, so the end should stop at z = 2 on the line
        // to the goal.
        var goal = new Vector3(0, 0, 5);
        TwoBoneIK.Solve(upper, lower, end, goal);
        Assert.Equal(2f, end.Position.Z, 2);
        Assert.True(MathF.Abs(end.Position.X) + MathF.Abs(end.Position.Y) < 0.05f);

        // Starts from the stretched pose the first call left. The distance to the goal is zero, so
        // it has no direction, and dividing by that length would give NaN. Equal bones can fold
        // back completely, which puts the end on the shoulder.
        TwoBoneIK.Solve(upper, lower, end, upper.Position); // goal at the shoulder: folds, stays finite
        Assert.True(float.IsFinite(end.Position.X) && float.IsFinite(end.Position.Y) && float.IsFinite(end.Position.Z));
        Assert.True(Vector3.Distance(end.Position, upper.Position) < 0.01f);
    }

    [Fact]
    public void TwoBoneIK_Hint_PicksTheSideTheElbowPointsTo()
    {
        var (upper, lower, end) = Arm();
        // A goal 1.2 below the shoulder puts the elbow 0.6 down and sqrt(1 - 0.36) = 0.8 off the
        // axis, on any side. The arm's own bend lies in the YZ plane, so an elbow at clearly
        // negative x can only come from the hint.
        TwoBoneIK.Solve(upper, lower, end, new Vector3(0, -1.2f, 0), hint: new Vector3(-3, -1, 0));
        Assert.True(lower.Position.X < -0.3f, $"elbow at {lower.Position}");
        Assert.True(Vector3.Distance(end.Position, new Vector3(0, -1.2f, 0)) < 2e-3f);
    }

    /// <summary>
    /// Builds a small body facing +Z with an IK pass on its only layer. In world space the head is
    /// at (0, 1.7, 0) and the right shoulder at (0.2, 1.5, 0), with two arm bones of 0.3 each, so
    /// goals must lie within 0.6 of that shoulder. The clip keys only the hips, at zero rotation,
    /// so a change in the head or arm does not come from the clip.
    /// </summary>
    static (GameObject root, AnimatorController ctrl) Humanish()
    {
        var root = new GameObject("Body");
        Transform Bone(string name, Transform parent, Vector3 local)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent, false);
            t.LocalPosition = local;
            return t;
        }
        var hips = Bone("Hips", root.Transform, new Vector3(0, 1, 0));
        var head = Bone("Head", hips, new Vector3(0, 0.7f, 0));
        var arm = Bone("RArm", hips, new Vector3(0.2f, 0.5f, 0));
        var fore = Bone("RFore", arm, new Vector3(0, -0.3f, 0));
        // The slight bend gives the solver an elbow plane, and a rest rotation that differs from
        // identity, so a reset to identity would show.
        fore.LocalRotation = Quaternions.Euler(-10, 0, 0);
        Bone("RHand", fore, new Vector3(0, -0.3f, 0));
        var clip = new AnimationClip("stand") { Length = 1f, Loop = true };
        clip.SetEulerKeys("Hips", [0f, 1f], [Vector3.Zero, Vector3.Zero]);
        var ctrl = new AnimatorController("h");
        ctrl.AddLayer("Base Layer").IKPass = true;
        ctrl.Layers[0].StateMachine.AddState("Stand", clip);
        return (root, ctrl);
    }

    /// <summary>
    /// Only these five bones are mapped, by the names Humanish gives them. Asking the animator for
    /// another one, such as LeftFoot, returns null.
    /// </summary>
    static Avatar HumanishAvatar() => Avatar.CreateHumanoid("h", new Dictionary<HumanBodyBones, string>
    {
        [HumanBodyBones.Hips] = "Hips",
        [HumanBodyBones.Head] = "Head",
        [HumanBodyBones.RightUpperArm] = "RArm",
        [HumanBodyBones.RightLowerArm] = "RFore",
        [HumanBodyBones.RightHand] = "RHand",
    });

    [Fact]
    public void IKPass_CallsTheHandler_ThenSolvesHandGoalAndLookAt()
    {
        var (root, ctrl) = Humanish();
        var reacher = root.AddComponent<HandReacher>();
        // About 0.51 from the shoulder, inside the reach of 0.6.
        reacher.Goal = new Vector3(0.3f, 1.2f, 0.4f);
        // At head height and straight along +X, so the head has to turn a full 90° from +Z.
        reacher.Look = new Vector3(5, 1.7f, 0);
        var anim = Animate(root, ctrl);
        anim.Avatar = HumanishAvatar();
        Host.Frame(Dt);
        Assert.Equal([0], reacher.Layers);
        var hand = anim.GetBoneTransform(HumanBodyBones.RightHand)!;
        Assert.True(Vector3.Distance(hand.Position, reacher.Goal) < 5e-3f, $"hand {hand.Position}");
        var headFwd = anim.GetBoneTransform(HumanBodyBones.Head)!.Forward;
        Assert.True(headFwd.X > 0.95f, $"head looks {headFwd}");
        Assert.Null(anim.GetBoneTransform(HumanBodyBones.LeftFoot));
    }

    // Head at (0, 1.7, 0) facing +Z. Clamp 0.5 turns up to 90°, 0.75 up to 45°, yaw and pitch apart.
    [Theory]
    [InlineData(-1f, 1.7f, -5f, 0.5f, -1f, 0f, 0f)] // behind: sideways, never over
    [InlineData(5f, 1.7f, 0f, 0.75f, 0.7071f, 0f, 0.7071f)]
    [InlineData(0f, 11.7f, 5f, 0.75f, 0f, 0.7071f, 0.7071f)]
    [InlineData(3f, 5.7f, 3f, 0f, 0.5145f, 0.686f, 0.5145f)] // free: straight at the point
    public void LookAt_ClampsYawAndPitchInTheCharactersFrame_AndLeavesAnUnplacedHandGoalWhereTheAnimationPutIt(
        float x, float y, float z, float clamp, float fx, float fy, float fz)
    {
        var (root, ctrl) = Humanish();
        var looker = root.AddComponent<LookAndRead>();
        // Seen from the head, (-1, 0, -5) is about 169° of yaw, cut to 90. (5, 0, 0) is 90°, cut
        // to 45. (0, 10, 5) is about 63° of pitch, cut to 45. (3, 4, 3) has length 5.83 and passes
        // uncut as (0.5145, 0.686, 0.5145).
        looker.Look = new Vector3(x, y, z);
        looker.Clamp = clamp;
        var anim = Animate(root, ctrl);
        anim.Avatar = HumanishAvatar();
        var hand = anim.GetBoneTransform(HumanBodyBones.RightHand)!;
        // Taken before the first frame, yet valid as the animated position: the clip holds the
        // hips at the rotation they were built with, so the rest pose and the played pose agree.
        var animated = hand.Position;
        Host.Frame(Dt);
        var headFwd = anim.GetBoneTransform(HumanBodyBones.Head)!.Forward;
        Assert.True(Vector3.Distance(headFwd, new Vector3(fx, fy, fz)) < 2e-3f, $"head looks {headFwd}");
        // The look turns only the head here; the weighted hand goal nobody placed reads, and stays, where the pose has it.
        Assert.True(Vector3.Distance(looker.ReadHand, animated) < 1e-4f, $"read {looker.ReadHand}, animated {animated}");
        Assert.True(Vector3.Distance(hand.Position, animated) < 1e-3f, $"hand {hand.Position}");
    }

    [Fact]
    public void IKBoneNoClipDrives_IsLeftAloneAtRest_AndPutBackAfterATurn()
    {
        var (root, ctrl) = Humanish();
        var anim = Animate(root, ctrl);
        anim.Avatar = HumanishAvatar();
        var fore = anim.GetBoneTransform(HumanBodyBones.RightLowerArm)!;
        var rest = fore.LocalRotation;
        Host.Frame(Dt);
        // Taken after the first frame, so a write made while starting up does not count. The
        // second frame must then leave the bone untouched.
        long stamp = fore.ChangeStamp;
        Host.Frame(Dt);
        Assert.Equal(stamp, fore.ChangeStamp);
        // No clip channel drives this bone, so nothing in the clip would overwrite the turn. The
        // animator itself has to restore the rest rotation.
        fore.LocalRotation = Quaternions.Euler(40, 0, 0);
        Host.Frame(Dt);
        Assert.True(Quaternion.Dot(rest, fore.LocalRotation) > 0.99999f, $"rest {rest}, now {fore.LocalRotation}");
    }

    [Fact]
    public void ControllerSwap_AndRebind_KeepBonesByName()
    {
        var rig = MakeRig();
        var first = new AnimatorController("first");
        first.AddLayer("Base Layer").StateMachine.AddState("A", Hold("a", 1f));
        var second = new AnimatorController("second");
        // Exists in the second controller alone, so finding it later shows that the parameters
        // were replaced along with the states.
        second.AddFloat("Only");
        second.AddLayer("Base Layer").StateMachine.AddState("B", Hold("b", 4f));
        var anim = Animate(rig, first);
        Host.Frame(Dt);
        Assert.Equal(1f, ArmX(rig), 4);

        anim.RuntimeAnimatorController = second;
        Host.Frame(Dt);
        Assert.Equal(4f, ArmX(rig), 4);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.True(anim.HasParameter("Only"));

        // The bone is replaced by a new object of the same name: a rebind finds it.
        var oldArm = rig.Transform.Find("Arm")!;
        // Renamed first, so that only the new object answers to the name "Arm" when the rebind
        // looks it up.
        oldArm.GameObject.Name = "OldArm";
        var newArm = new GameObject("Arm").Transform;
        newArm.SetParent(rig.Transform, false);
        anim.Rebind();
        Host.Frame(Dt);
        Assert.Equal(4f, newArm.LocalPosition.X, 4);
        Assert.Equal(4f, oldArm.LocalPosition.X, 4); // left where it was

        // This controller last played when the old object was still "Arm". Swapping back must
        // drive the new bone and not a binding kept from then.
        anim.RuntimeAnimatorController = first;
        Host.Frame(Dt);
        Assert.Equal(1f, newArm.LocalPosition.X, 4);
    }

    [Fact]
    public void ControllerSwappedBack_StartsAsNew_AndAPreparedCopyPlaysEither()
    {
        var first = new AnimatorController("first");
        first.AddFloat("Speed", 0.5f);
        var sm = first.AddLayer("Base Layer").StateMachine;
        sm.AddState("A", Hold("a", 1f));
        sm.AddState("C", Hold("c", 3f));
        var second = new AnimatorController("second");
        second.AddLayer("Base Layer").StateMachine.AddState("B", Hold("b", 4f));
        var rig = MakeRig();
        var anim = Animate(rig, first);
        Host.Frame(Dt);

        // Two rounds: the second reuses what the first built, and must start from the defaults just the same.
        for (int round = 0; round < 2; round++)
        {
            // Moves both a parameter and the current state away from their defaults, so the return
            // to this controller has something to forget.
            anim.SetFloat("Speed", 9f);
            anim.Play("C");
            Host.Frame(Dt);
            Assert.Equal(3f, ArmX(rig), 4);
            anim.RuntimeAnimatorController = second;
            Host.Frame(Dt);
            Assert.Equal(4f, ArmX(rig), 4);
            anim.RuntimeAnimatorController = first;
            // Read before a frame runs: assigning the controller is enough to bring back the
            // default.
            Assert.Equal(0.5f, anim.GetFloat("Speed"));
            Host.Frame(Dt);
            // A was added first and is the state a fresh start enters, although C was playing when
            // the controller was swapped out.
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"), $"round {round}");
            Assert.Equal(1f, ArmX(rig), 4);
        }

        // A copy prepared for both plays its own controller first, and the other one when switched.
        var copy = EngineObject.Instantiate(rig);
        var copyAnim = copy.GetComponent<Animator>()!;
        // Preparing does not switch: the next frame still plays the first controller's A at x = 1,
        // and only the assignment below brings x = 4.
        copyAnim.Prepare(second);
        Host.Frame(Dt);
        Assert.Equal(1f, ArmX(copy), 4);
        copyAnim.RuntimeAnimatorController = second;
        Host.Frame(Dt);
        Assert.Equal(4f, ArmX(copy), 4);
    }

    [Fact]
    public void OverrideController_ReplacesClips_InTheSameStates()
    {
        var a = Hold("a", 1f);
        var base_ = new AnimatorController("base");
        base_.AddLayer("Base Layer").StateMachine.AddState("A", a);
        var over = new AnimatorOverrideController(base_);
        // The indexer is keyed by the original clip, so state A stays as it is and plays the
        // replacement wherever it used that clip.
        over[a] = Hold("a2", 7f);
        var rig = MakeRig();
        Animate(rig, over);
        Host.Frame(Dt);
        Assert.Equal(7f, ArmX(rig), 4);
    }

    [Fact]
    public void PoseWrittenEachFrame_CanBeOverriddenAfterwards_AndUnanimatedBonesAreLeftAlone()
    {
        var rig = MakeRig();
        var ctrl = new AnimatorController("c");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("A", Hold("a", 1f));
        var anim = Animate(rig, ctrl);
        var hand = rig.Transform.Find("Arm/Hand")!;
        // No channel keys the hand and this layer has no IK pass, so a position set from outside
        // has to survive the frame.
        hand.LocalPosition = new Vector3(0, 0, 3);
        Host.Frame(Dt);
        Assert.Equal(3f, hand.LocalPosition.Z);
        rig.Transform.Find("Arm")!.LocalPosition = new Vector3(9, 0, 0); // a get-up blend writes over the pose
        Assert.Equal(9f, ArmX(rig));
        Host.Frame(Dt);
        Assert.Equal(1f, ArmX(rig), 4);
    }

    [Fact]
    public void HeldPose_LeavesItsBonesUnchanged_ButAMovedBoneGetsThePoseBack()
    {
        var rig = MakeRig();
        var ctrl = new AnimatorController("c");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("A", Hold("a", 1f));
        Animate(rig, ctrl);
        var arm = rig.Transform.Find("Arm")!;
        Host.Frame(Dt);
        long stamp = arm.ChangeStamp;
        Host.Frame(Dt);
        Assert.Equal(stamp, arm.ChangeStamp);
        // The clip's value has not changed, so skipping the write on that ground alone would leave
        // the arm at 9. The animator also has to notice that the bone no longer holds what the
        // pose says.
        arm.LocalPosition = new Vector3(9, 0, 0);
        Host.Frame(Dt);
        Assert.Equal(1f, ArmX(rig), 4);
        Assert.NotEqual(stamp, arm.ChangeStamp);
    }

    [Fact]
    public void ActivationCurve_ShowsAndHidesTheObject()
    {
        var rig = MakeRig();
        var clip = new AnimationClip("blink") { Length = 1f, Loop = true };
        // The path is relative to the animator's object. Keys act as steps: three frames reach 0.3
        // s, still shown, and six reach 0.6 s, past the switch at 0.5.
        clip.SetActiveKeys("Arm/Hand", [0f, 0.5f], [true, false]);
        var ctrl = new AnimatorController("c");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("A", clip);
        Animate(rig, ctrl);
        var hand = rig.Transform.Find("Arm/Hand")!.GameObject;
        Host.Frames(3, Dt);
        Assert.True(hand.ActiveSelf);
        Host.Frames(3, Dt);
        Assert.False(hand.ActiveSelf);
    }
}
