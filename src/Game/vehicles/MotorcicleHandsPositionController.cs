/*
 * Poses a rider from the angle of the handlebar on each Update. The steering angle becomes a value
 * from -1 to 1: its sign picks the recorded left or right pose for the arm bones and its size the
 * blend from the middle pose, while spine and chest use the size alone. SetMiddlePosition,
 * SetRightPosition and SetLeftPosition copy the bones' present angles into those poses, and the
 * SetCharacter methods put a stored pose back on the bones and the handlebar. Bones that are
 * missing are passed over.
 */
using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>Bends the rider's arms, spine and chest with the handlebar, between poses recorded for it turned left, centred and right.</summary>
public class MotorcicleHandsPositionController : Behaviour
{
    [Serializable]
    public class BoneState
    {
        public Vector3 rotation;
        [NonSerialized] public Quaternion _QRotation;
        [NonSerialized] public bool rotInit;

        /// <summary>
        /// Converted on the first read and kept, so rotation has to hold its final angles before
        /// this is first read.
        /// </summary>
        public Quaternion QRotation
        {
            get
            {
                if (!rotInit)
                {
                    _QRotation = Quaternions.Euler(rotation.X, rotation.Y, rotation.Z);
                    rotInit = true;
                }
                return _QRotation;
            }
        }
    }

    [Serializable]
    public class BoneHandler
    {
        [NonSerialized] public BoneState? curState;
        public Transform? bone;
        public BoneState TurnLeftState = new();
        public BoneState MiddleState = new();
        public BoneState TurnRightState = new();

        /// <summary>
        /// At 0 the result is the middle pose whichever side is picked, so the change of side shows
        /// no jump. At -0.5 the bone stands halfway to its left pose.
        /// </summary>
        public void Lerp(float t)
        {
            curState = t < 0f ? TurnLeftState : TurnRightState;
            if (bone != null) bone.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(MiddleState.QRotation, curState.QRotation, MathF.Abs(t)));
        }
    }

    [Serializable]
    public class Arm
    {
        public BoneHandler Upperarm = new();
        public BoneHandler Forearm = new();

        public void Lerp(float t)
        {
            Upperarm.Lerp(t);
            Forearm.Lerp(t);
        }
    }

    /// <summary>
    /// Despite their names the position fields hold Euler angles. One maximum serves both turning
    /// directions.
    /// </summary>
    [Serializable]
    public class Spine
    {
        public Transform? spineTransform;
        public Vector3 maxSpinePosition;
        public Vector3 zeroSpinePosition;
        public Transform? chestTransform;
        public Vector3 maxChestPosition;
        public Vector3 zeroChestPosition;
    }

    public Spine spine = new();
    public Arm LeftArm = new();
    public Arm RightArm = new();
    public Transform? SteeringWheel;
    public float MaxSteeringAngle = 40f;
    public float ZeroSteeringAngle;
    public Transform? leftIkPoint;
    public Transform? rightIkPoint;

    protected override void Update()
    {
        if (SteeringWheel == null) return;
        float z = SteeringWheel.LocalEulerAngles.Z;
        // DeltaAngle turns the 0 to 360 reading into a signed one: 340 becomes -20, which with a
        // zero angle of 0 and a maximum of 40 gives -0.5. A maximum of 0 yields 0 rather than a
        // division by zero.
        float t = MaxSteeringAngle != 0f ? System.Math.Clamp((Mathf.DeltaAngle(0f, z) - ZeroSteeringAngle) / MaxSteeringAngle, -1f, 1f) : 0f;
        LeftArm.Lerp(t);
        RightArm.Lerp(t);
        float a = MathF.Abs(t);
        // A resting pose of all zeros counts as not recorded, and the bone is then left alone.
        if (spine.zeroSpinePosition.LengthSquared() >= 1e-10f && spine.spineTransform != null)
            spine.spineTransform.LocalRotation = Quaternion.Slerp(Euler(spine.zeroSpinePosition), Euler(spine.maxSpinePosition), a);
        if (spine.zeroChestPosition.LengthSquared() >= 1e-10f && spine.chestTransform != null)
            spine.chestTransform.LocalRotation = Quaternion.Slerp(Euler(spine.zeroChestPosition), Euler(spine.maxChestPosition), a);
    }

    static Quaternion Euler(Vector3 e) => Quaternions.Euler(e.X, e.Y, e.Z);

    public void SetArms(Transform lUpperArm, Transform lForeArm, Transform rUpperArm, Transform rForeArm)
    {
        LeftArm.Upperarm.bone = lUpperArm;
        LeftArm.Forearm.bone = lForeArm;
        RightArm.Upperarm.bone = rUpperArm;
        RightArm.Forearm.bone = rForeArm;
    }

    /// <summary>
    /// The spine and chest angles taken here are where their blend starts at straight steering.
    /// </summary>
    public void SetMiddlePosition()
    {
        Record(h => h.MiddleState);
        if (spine.spineTransform != null) spine.zeroSpinePosition = spine.spineTransform.LocalEulerAngles;
        if (spine.chestTransform != null) spine.zeroChestPosition = spine.chestTransform.LocalEulerAngles;
    }

    public void SetRightPosition() => RecordTurn(h => h.TurnRightState);

    public void SetLeftPosition() => RecordTurn(h => h.TurnLeftState);

    /// <summary>
    /// Left and right write the same spine and chest maximum, so the side recorded last decides it.
    /// </summary>
    void RecordTurn(Func<BoneHandler, BoneState> state)
    {
        Record(state);
        if (spine.spineTransform != null) spine.maxSpinePosition = spine.spineTransform.LocalEulerAngles;
        if (spine.chestTransform != null) spine.maxChestPosition = spine.chestTransform.LocalEulerAngles;
    }

    /// <summary>
    /// A handler without a bone keeps the angles it had.
    /// </summary>
    void Record(Func<BoneHandler, BoneState> state)
    {
        foreach (var h in Handlers())
            if (h.bone != null) state(h).rotation = h.bone.LocalEulerAngles;
    }

    public void SetCharacterMiddlePosition() => Apply(h => h.MiddleState, ZeroSteeringAngle, spine.zeroSpinePosition, spine.zeroChestPosition);

    /// <summary>
    /// Update maps this steering angle to 1, so the pose matches the one shown at full right lock.
    /// </summary>
    public void SetCharacterRightPosition() => Apply(h => h.TurnRightState, ZeroSteeringAngle + MaxSteeringAngle, spine.maxSpinePosition, spine.maxChestPosition);

    public void SetCharacterLeftPosition() => Apply(h => h.TurnLeftState, ZeroSteeringAngle - MaxSteeringAngle, spine.maxSpinePosition, spine.maxChestPosition);

    /// <summary>
    /// Arm bones take the cached QRotation, spine and chest the plain angles. The handlebar is
    /// turned about z only; its other two local angles become zero.
    /// </summary>
    void Apply(Func<BoneHandler, BoneState> state, float steering, Vector3 spineAngles, Vector3 chestAngles)
    {
        foreach (var h in Handlers())
            if (h.bone != null) h.bone.LocalRotation = state(h).QRotation;
        if (SteeringWheel != null) SteeringWheel.LocalRotation = Quaternions.Euler(0f, 0f, steering);
        if (spine.spineTransform != null) spine.spineTransform.LocalEulerAngles = spineAngles;
        if (spine.chestTransform != null) spine.chestTransform.LocalEulerAngles = chestAngles;
    }

    BoneHandler[] Handlers() => [LeftArm.Upperarm, LeftArm.Forearm, RightArm.Upperarm, RightArm.Forearm];
}
