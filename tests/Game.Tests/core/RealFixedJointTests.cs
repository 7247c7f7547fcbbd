/*
 * Checks a joint that bends a two-bone arm so that its hand reaches a target. Arm builds the chain
 * of root, shoulder, forearm and hand with a target and sets the joint's fields; each test then
 * runs one frame and compares positions. The cases are a target within reach, one too far away,
 * and one too near for the bones to form a triangle.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;

namespace Game.Tests.Core;

public class RealFixedJointTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A horizontal arm along +x from the origin: bones point along their local y.</summary>
    static RealFixedJoint Arm(float upper, float fore, Vector3 target, float elbow = 0f)
    {
        var root = new GameObject("Root").Transform;
        var shoulder = new GameObject("UpperArm").Transform;
        shoulder.SetParent(root, false);
        // Turns local +y onto world +x, so the straight arm starts with its hand at x = upper +
        // fore.
        shoulder.Rotation = Quaternions.Euler(0f, 0f, -90f);
        var forearm = new GameObject("Forearm").Transform;
        forearm.SetParent(shoulder, false);
        forearm.LocalPosition = new Vector3(0f, upper, 0f);
        var hand = new GameObject("Hand").Transform;
        hand.SetParent(forearm, false);
        hand.LocalPosition = new Vector3(0f, fore, 0f);
        var t = new GameObject("Target").Transform;
        t.Position = target;
        var joint = shoulder.GameObject.AddComponent<RealFixedJoint>();
        joint.Forearm = forearm;
        joint.Hand = hand;
        joint.Target = t;
        joint.RooTransform = root;
        joint.OfsetRotation = Vector3.Zero;
        joint.ForearmOfsetRotation = Vector3.Zero;
        joint.HandOfsetRotation = Vector3.Zero;
        joint.Transition = 1f;
        joint.elbowAngle = elbow;
        return joint;
    }

    /// <summary>
    /// The targets lie about 0.42, 0.37 and 0.42 from the shoulder, within arm lengths of 0.6, 0.55
    /// and 0.6. The last row also turns the elbow by 45 degrees, which must not pull the hand off
    /// the target.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, 0.2f, 0.35f, 0.1f, 0f)]
    [InlineData(0.3f, 0.25f, -0.1f, 0.2f, 0.3f, 0f)]
    [InlineData(0.3f, 0.3f, 0.4f, 0.1f, -0.1f, 45f)]
    public void ATargetInReach_IsTouchedByTheHand(float upper, float fore, float x, float y, float z, float elbow)
    {
        var joint = Arm(upper, fore, new Vector3(x, y, z), elbow);
        _host.Frame();
        Assert.True(Vector3.Distance(joint.Hand!.Position, joint.Target!.Position) < 0.01f, $"hand at {joint.Hand.Position}");
        Assert.Equal(upper + fore, joint.armLength, 4);
        Assert.NotNull(GameObject.Find("JointStart"));
        Assert.Equal(Quaternion.Identity, joint.RooTransform!.Rotation);
    }

    [Fact]
    public void AFarTarget_IsReachedForWithTheArmAtItsLengthLessATenth()
    {
        var joint = Arm(0.3f, 0.3f, new Vector3(0f, 0f, 5f));
        _host.Frame();
        var shoulder = joint.Transform.Position;
        var elbow = joint.Forearm!.Position;
        // The elbow sits where an arm reaching 0.5 m toward the target would have it.
        float reach = 0.5f;
        float cosShoulder = Vector3.Dot(Vector3.Normalize(elbow - shoulder), Vectors.Forward);
        // Law of cosines for the angle between upper arm and target line: 0.25 / 0.3 is about
        // 0.833. The reach of 0.5 is the arm length of 0.6 less 0.1 m, not less ten percent.
        Assert.Equal((0.09f - 0.09f + reach * reach) / (2f * reach * 0.3f), cosShoulder, 3);
        Assert.True(Vector3.Normalize(joint.Hand!.Position - shoulder).Z > 0.95f);
    }

    [Fact]
    public void ATargetTooNearTheShoulder_LeavesTheAnimatedPose()
    {
        // Bones of 0.4 and 0.2 cannot bring the hand closer than 0.2 to the shoulder, and this
        // target is only about 0.07 away.
        var joint = Arm(0.4f, 0.2f, new Vector3(0.05f, 0f, 0.05f));
        var before = joint.Hand!.Position;
        _host.Frame();
        Assert.True(Vector3.Distance(before, joint.Hand.Position) < 1e-4f);
    }
}
