/*
 * Solves a two-bone arm by the law of cosines in LateUpdate, so it works on the pose the animation
 * has just written. The first run measures the bone lengths and creates two helper transforms that
 * PointAt uses to aim a bone. Each frame then aims the upper arm at the target, opens the shoulder
 * by the triangle's angle, aims the forearm, swings the elbow, and blends the result with the
 * animated pose. The order matters, since each step reads positions the previous one moved.
 */
using System.Numerics;
using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// Bends a two-bone arm (this upper arm, the forearm, the hand) so the hand reaches toward a target, after the
/// animation of each frame, blending the solved pose in by <see cref="Transition"/>.
/// </summary>
public class RealFixedJoint : Behaviour
{
    const float RadToDeg = 57.29578f;
    const float ReachMargin = 0.1f;

    public bool Debug;
    public Transform? Forearm;
    public Transform? Hand;
    public Transform? Target;
    public Transform? RooTransform;
    public Vector3 OfsetRotation = new(90f, 0f, 0f);
    public Vector3 ForearmOfsetRotation = new(90f, 0f, 0f);
    public Vector3 HandOfsetRotation = new(90f, 0f, 0f);
    /// <summary>
    /// The share of the solved pose: 0 keeps the animated rotations, 1 takes the solved ones,
    /// before the offsets are added.
    /// </summary>
    public float Transition = 0.1f;
    public float elbowAngle;

    [NonSerialized] Transform? armIK;
    [NonSerialized] Transform? armRotation;
    [NonSerialized] public float upperArmLength;
    [NonSerialized] public float forearmLength;
    [NonSerialized] public float armLength;

    protected override void LateUpdate()
    {
        if (!Forearm.IsAlive() || !Hand.IsAlive() || !Target.IsAlive()) return;
        // Lengths are measured only here, so a later change of the arm's scale goes unnoticed
        // while the helper lives.
        if (!armIK.IsAlive()) SetUp();

        var upperBefore = Transform.Rotation;
        var forearmBefore = Forearm!.Rotation;
        var root = RooTransform.IsAlive() ? RooTransform : null;
        var rootBefore = root?.Rotation ?? Quaternion.Identity;
        // The root holds this fixed rotation only during the solve; both ways out below put
        // rootBefore back. The arm's own rotations are read first, because a root above the arm
        // would carry it along.
        if (root != null) root.Rotation = Quaternions.Euler(OfsetRotation.X, OfsetRotation.Y, OfsetRotation.Z);

        var target = Target!.Position;
        PointAt(Transform, Forearm.Position, target);

        var shoulder = Transform.Position;
        // Capping the distance short of full stretch keeps the elbow slightly bent: bones of 0.3
        // and 0.25 reach 0.45 at most.
        float d = MathF.Min(Vector3.Distance(shoulder, target), armLength - ReachMargin);
        float u = upperArmLength, f = forearmLength;
        // Shoulder angle between the upper arm and the line to the target. With u = 0.3, f = 0.25
        // and d = 0.4 the ratio is 0.1875 / 0.24 = 0.78, giving about 38.6 degrees.
        float angle = MathF.Acos((u * u - f * f + d * d) / (2f * d * u)) * RadToDeg;
        if (float.IsNaN(angle))
        {
            // Too near the shoulder for the triangle: keep this frame's animated pose rather than a half-solved one.
            Transform.Rotation = upperBefore;
            Forearm.Rotation = forearmBefore;
            if (root != null) root.Rotation = rootBefore;
            return;
        }

        Transform.Rotate(Vectors.Forward, -angle, relativeToSelf: true);
        PointAt(Forearm, Hand!.Position, target);
        var line = target - shoulder;
        // Turning about the shoulder-target line moves the elbow around it without changing the
        // reach; the length check avoids normalizing a zero vector.
        if (line.LengthSquared() > 1e-10f) Transform.RotateAround(shoulder, Vector3.Normalize(line), elbowAngle);

        Transition = Mathf.Clamp01(Transition);
        var upperSolved = Transform.Rotation;
        var forearmSolved = Forearm.Rotation;
        // Both solved rotations were read before this write, since a forearm parented to the upper
        // arm turns with it.
        Transform.Rotation = Quaternion.Slerp(upperBefore, upperSolved, Transition);
        Forearm.Rotation = Quaternion.Slerp(forearmBefore, forearmSolved, Transition);

        // The offsets come after the blend, so they apply in full even when Transition is 0.
        // HandOfsetRotation goes to this upper arm.
        Forearm.EulerAngles += ForearmOfsetRotation;
        Transform.EulerAngles += HandOfsetRotation;
        if (root != null) root.Rotation = rootBefore;
    }

    void SetUp()
    {
        armIK = new GameObject("JointStart").Transform;
        armRotation = new GameObject("JointEnd").Transform;
        armRotation.SetParent(armIK, false);
        upperArmLength = Vector3.Distance(Transform.Position, Forearm!.Position);
        forearmLength = Vector3.Distance(Forearm.Position, Hand!.Position);
        armLength = upperArmLength + forearmLength;
    }

    /// <summary>Turns a bone so the direction to its child points at the target, keeping its twist.</summary>
    void PointAt(Transform bone, Vector3 child, Vector3 target)
    {
        armIK!.Position = bone.Position;
        armIK.LookAt(child);
        armRotation!.Position = bone.Position;
        // The inner helper takes the bone's rotation while the outer one looks at the child;
        // turning the outer one to the target then carries that rotation along with the same
        // relative offset.
        armRotation.Rotation = bone.Rotation;
        armIK.LookAt(target);
        bone.Rotation = armRotation.Rotation;
    }
}
