namespace Engine.Animation;

/// <summary>Which clock drives an animator: game time, or real time that keeps running while the game is paused.</summary>
public enum AnimatorUpdateMode { Normal, AnimatePhysics, UnscaledTime }

public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

public enum AvatarIKHint { LeftKnee, RightKnee, LeftElbow, RightElbow }

public enum HumanBodyBones
{
    Hips, LeftUpperLeg, RightUpperLeg, LeftLowerLeg, RightLowerLeg, LeftFoot, RightFoot, Spine, Chest, Neck, Head,
    LeftShoulder, RightShoulder, LeftUpperArm, RightUpperArm, LeftLowerArm, RightLowerArm, LeftHand, RightHand,
    LeftToes, RightToes, LeftEye, RightEye, Jaw,
    LeftThumbProximal, LeftThumbIntermediate, LeftThumbDistal, LeftIndexProximal, LeftIndexIntermediate, LeftIndexDistal,
    LeftMiddleProximal, LeftMiddleIntermediate, LeftMiddleDistal, LeftRingProximal, LeftRingIntermediate, LeftRingDistal,
    LeftLittleProximal, LeftLittleIntermediate, LeftLittleDistal,
    RightThumbProximal, RightThumbIntermediate, RightThumbDistal, RightIndexProximal, RightIndexIntermediate, RightIndexDistal,
    RightMiddleProximal, RightMiddleIntermediate, RightMiddleDistal, RightRingProximal, RightRingIntermediate, RightRingDistal,
    RightLittleProximal, RightLittleIntermediate, RightLittleDistal,
    UpperChest, LastBone,
}

/// <summary>A component on the animator's object that takes the animation's root motion itself.</summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}

/// <summary>A component on the animator's object that sets IK goals in the animator's IK pass.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}

/// <summary>What a layer plays: the state's hashes, its normalised time (whole loops included) and its length.</summary>
public struct AnimatorStateInfo
{
    public int FullPathHash;
    public int ShortNameHash;
    public int TagHash;
    /// <summary>Cycles played: 2.25 is a quarter into the third loop.</summary>
    public float NormalizedTime;
    /// <summary>Seconds one cycle takes at the state's current speed.</summary>
    public float Length;
    public float Speed;
    public float SpeedMultiplier;
    public bool Loop;

    public readonly int NameHash => FullPathHash;

    /// <summary>True for the state's short name or its full path ("Base Layer.Grounded").</summary>
    public readonly bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == ShortNameHash || h == FullPathHash;
    }

    public readonly bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}

public struct AnimatorClipInfo
{
    public AnimationClip Clip;
    public float Weight;
}

/// <summary>Maps human bones to the bone names of a rig, so IK and bone lookups work on any code-built skeleton.</summary>
public sealed class Avatar : EngineObject
{
    readonly Dictionary<HumanBodyBones, string> _bones;

    Avatar(string name, Dictionary<HumanBodyBones, string> bones) { Name = name; _bones = bones; }

    public bool IsHuman => _bones.ContainsKey(HumanBodyBones.Hips) && _bones.ContainsKey(HumanBodyBones.Head);
    public bool IsValid => _bones.Count > 0;

    public string? GetBoneName(HumanBodyBones bone) => _bones.GetValueOrDefault(bone);

    public IReadOnlyDictionary<HumanBodyBones, string> Bones => _bones;
    // Walked without boxing an enumerator.
    internal Dictionary<HumanBodyBones, string> BoneMap => _bones;

    public static Avatar CreateHumanoid(string name, IReadOnlyDictionary<HumanBodyBones, string> bones)
    {
        var map = new Dictionary<HumanBodyBones, string>(bones);
        return new Avatar(name, map);
    }
}
