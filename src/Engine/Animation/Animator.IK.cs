using System.Numerics;

namespace Engine.Animation;

public sealed partial class Animator
{
    struct IKGoalState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
        public Vector3 Hint;
        public float HintWeight;
        // Parts still to be read from the limb: a pass starts its goals where the animation put the limbs, read
        // only when a handler asks or a weighted goal is solved, so untouched limbs cost nothing.
        public GoalPart Unread;
    }

    [Flags]
    enum GoalPart : byte { None = 0, Position = 1, Rotation = 2, Hint = 4, All = 7 }

    [NonSerialized] readonly IKGoalState[] _goals = new IKGoalState[4];
    [NonSerialized] Vector3 _lookPosition;
    [NonSerialized] float _lookWeight, _lookBody, _lookHead = 1f, _lookEyes, _lookClamp = 0.5f;
    [NonSerialized] Vector3[] _lookForward = [];
    [NonSerialized] Transform?[] _ikRest = [];
    [NonSerialized] Quaternion[] _ikRestRotation = [];

    static readonly HumanBodyBones[] LookChain = [HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.UpperChest, HumanBodyBones.Neck, HumanBodyBones.Head];

    /// <param name="weight">Overall look weight.</param>
    /// <param name="bodyWeight">Share of the turn the spine takes.</param>
    /// <param name="headWeight">Share the neck and head take.</param>
    /// <param name="eyesWeight">Kept for callers; the rigs have no eye bones.</param>
    /// <param name="clampWeight">0 turns freely, 0.5 up to 90 degrees, 1 not at all.</param>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookWeight = Mathf.Clamp01(weight);
        _lookBody = Mathf.Clamp01(bodyWeight);
        _lookHead = Mathf.Clamp01(headWeight);
        _lookEyes = Mathf.Clamp01(eyesWeight);
        _lookClamp = Mathf.Clamp01(clampWeight);
    }

    public void SetLookAtPosition(Vector3 lookAtPosition) => _lookPosition = lookAtPosition;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        ref var s = ref _goals[(int)goal];
        s.Position = position;
        s.Unread &= ~GoalPart.Position;
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        ref var s = ref _goals[(int)goal];
        s.Rotation = rotation;
        s.Unread &= ~GoalPart.Rotation;
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Mathf.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Mathf.Clamp01(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ReadGoal(goal, GoalPart.Position).Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ReadGoal(goal, GoalPart.Rotation).Rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].RotationWeight;

    /// <summary>The elbow or knee is bent toward the hint (hints map to goals in the same order: left foot, right foot, left hand, right hand).</summary>
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position)
    {
        ref var s = ref _goals[(int)hint];
        s.Hint = position;
        s.Unread &= ~GoalPart.Hint;
    }

    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => _goals[(int)hint].HintWeight = Mathf.Clamp01(weight);
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => ReadGoal((AvatarIKGoal)(int)hint, GoalPart.Hint).Hint;

    /// <summary>The goal with the asked parts read from the limb where no handler set them this pass.</summary>
    ref IKGoalState ReadGoal(AvatarIKGoal goal, GoalPart parts)
    {
        ref var s = ref _goals[(int)goal];
        var unread = s.Unread & parts;
        if (unread == GoalPart.None) return ref s;
        s.Unread &= ~unread;
        var (_, lower, end) = Limb(goal);
        if (end != null)
        {
            if ((unread & GoalPart.Position) != 0) s.Position = end.Position;
            if ((unread & GoalPart.Rotation) != 0) s.Rotation = end.Rotation;
        }
        if (lower != null && (unread & GoalPart.Hint) != 0) s.Hint = lower.Position;
        return ref s;
    }
    public float GetIKHintPositionWeight(AvatarIKHint hint) => _goals[(int)hint].HintWeight;

    static readonly HumanBodyBones[] IKBones =
    [
        HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.UpperChest, HumanBodyBones.Neck, HumanBodyBones.Head,
        HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand,
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot,
    ];

    /// <summary>
    /// IK bones no clip drives keep their bind rotation at the start of each pass: the solver turns them every frame,
    /// and without a reset the turns would pile up.
    /// </summary>
    void CaptureIKRest()
    {
        int count = CountIKRest();
        var st = _planState!;
        var oldRest = _ikRest;
        var oldRotation = _ikRestRotation;
        // The plan's own arrays when it was bound before; new ones when capturing over themselves.
        if (st.IKRest.Length != count || ReferenceEquals(st.IKRest, oldRest))
        {
            st.IKRest = new Transform?[count];
            st.IKRestRotation = new Quaternion[count];
        }
        _ikRest = st.IKRest;
        _ikRestRotation = st.IKRestRotation;
        int k = 0;
        foreach (var hb in IKBones)
            if (IsIKRest(hb)) _ikRest[k++] = _human[(int)hb];
        for (int i = 0; i < _ikRest.Length; i++)
        {
            // A bone kept from an earlier bind keeps its rest: what it shows now may be a solved pose.
            int old = Array.IndexOf(oldRest, _ikRest[i]);
            _ikRestRotation[i] = old >= 0 ? oldRotation[old] : _ikRest[i]!.LocalRotation;
        }
    }

    /// <summary>
    /// Makes the bound plan's IK rest arrays ahead (<see cref="Prepare"/>), so its first IK pass fills them in place.
    /// The human bones are looked up for the count only: the pass finds them again.
    /// </summary>
    void SizeIKRest()
    {
        if (_avatar == null || _planState is not { } st) return;
        bool any = false;
        foreach (var layer in _plan!.Layers) any |= layer.IKPass;
        if (!any) return;
        FindHumanBones();
        int count = CountIKRest();
        if (st.IKRest.Length == count) return;
        st.IKRest = new Transform?[count];
        st.IKRestRotation = new Quaternion[count];
    }

    int CountIKRest()
    {
        int count = 0;
        foreach (var hb in IKBones)
            if (IsIKRest(hb)) count++;
        return count;
    }

    /// <summary>A human bone of the rig that no clip turns.</summary>
    bool IsIKRest(HumanBodyBones hb)
    {
        var t = _human[(int)hb];
        if (t == null) return false;
        int i = Array.IndexOf(_bones, t);
        return i < 0 || (_plan!.BoneChannels[i] & (1 << (int)ChannelKind.Rotation)) == 0;
    }

    void CaptureLookForwards()
    {
        if (_lookForward.Length != LookChain.Length) _lookForward = new Vector3[LookChain.Length];
        var fwd = Transform.Forward;
        for (int i = 0; i < LookChain.Length; i++)
        {
            var bone = _human[(int)LookChain[i]];
            _lookForward[i] = bone != null ? Quaternion.Inverse(bone.Rotation).Rotate(fwd) : Vectors.Forward;
        }
    }

    void RunIK()
    {
        bool any = false;
        var layers = _plan!.Layers;
        for (int l = 0; l < layers.Length; l++) any |= layers[l].IKPass;
        if (!any) return;
        EnsureHuman();
        if (_human[(int)HumanBodyBones.Hips] == null) return;

        // A bone already at its rest (no goal turned it last pass) is left alone, so its subtree stays cached.
        for (int i = 0; i < _ikRest.Length; i++)
        {
            var t = _ikRest[i];
            if (t.IsAlive() && t!.LocalRotation != Quaternion.Normalize(_ikRestRotation[i])) t.LocalRotation = _ikRestRotation[i];
        }

        // Goals start each pass where the animation put the limbs, with no weight.
        _lookWeight = 0f;
        for (int g = 0; g < 4; g++)
        {
            ref var s = ref _goals[g];
            s.PositionWeight = s.RotationWeight = s.HintWeight = 0f;
            s.Unread = GoalPart.All;
        }

        {
            var comps = GameObject._components;
            for (int l = 0; l < layers.Length; l++)
            {
                if (!layers[l].IKPass) continue;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not IAnimatorIKHandler h || comps[i].IsDestroyed) continue;
                    try { h.OnAnimatorIK(l); }
                    catch (Exception e) when (!(EngineRuntime.Current?.RethrowHandlerExceptions ?? true)) { Log.Exception("Animator", e, comps[i]); }
                }
            }
        }

        // Weighted goals take their unset parts from the limbs before the look turns the spine under them.
        for (int g = 0; g < 4; g++)
        {
            ref var s = ref _goals[g];
            var needed = GoalPart.None;
            if (s.PositionWeight > 0f) needed |= GoalPart.Position | (s.HintWeight > 0f ? GoalPart.Hint : GoalPart.None);
            if (s.RotationWeight > 0f) needed |= GoalPart.Rotation;
            ReadGoal((AvatarIKGoal)g, needed);
        }
        SolveLook();
        for (int g = 0; g < 4; g++) SolveLimb((AvatarIKGoal)g);
    }

    (Transform? upper, Transform? lower, Transform? end) Limb(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (_human[(int)HumanBodyBones.LeftUpperLeg], _human[(int)HumanBodyBones.LeftLowerLeg], _human[(int)HumanBodyBones.LeftFoot]),
        AvatarIKGoal.RightFoot => (_human[(int)HumanBodyBones.RightUpperLeg], _human[(int)HumanBodyBones.RightLowerLeg], _human[(int)HumanBodyBones.RightFoot]),
        AvatarIKGoal.LeftHand => (_human[(int)HumanBodyBones.LeftUpperArm], _human[(int)HumanBodyBones.LeftLowerArm], _human[(int)HumanBodyBones.LeftHand]),
        _ => (_human[(int)HumanBodyBones.RightUpperArm], _human[(int)HumanBodyBones.RightLowerArm], _human[(int)HumanBodyBones.RightHand]),
    };

    void SolveLimb(AvatarIKGoal goal)
    {
        ref var s = ref _goals[(int)goal];
        if (s.PositionWeight <= 0f && s.RotationWeight <= 0f) return;
        var (upper, lower, end) = Limb(goal);
        if (upper == null || lower == null || end == null) return;
        if (s.PositionWeight > 0f)
        {
            var target = Vector3.Lerp(end.Position, s.Position, s.PositionWeight);
            Vector3? hint = s.HintWeight > 0f ? Vector3.Lerp(lower.Position, s.Hint, s.HintWeight) : null;
            TwoBoneIK.Solve(upper, lower, end, target, hint);
        }
        if (s.RotationWeight > 0f) end.Rotation = Quaternion.Slerp(end.Rotation, s.Rotation, s.RotationWeight);
    }

    void SolveLook()
    {
        if (_lookWeight <= 0f) return;
        var head = _human[(int)HumanBodyBones.Head];
        if (head == null) return;
        float maxAngle = 180f * (1f - _lookClamp);
        int spineCount = 0;
        for (int i = 0; i < 3; i++) if (_human[(int)LookChain[i]] != null) spineCount++;
        int headCount = (_human[(int)HumanBodyBones.Neck] != null ? 1 : 0) + 1;
        // Each bone's share, and what is left of the chain from it on (later bones finish what earlier ones started).
        Span<float> share = stackalloc float[LookChainLength];
        Span<float> remaining = stackalloc float[LookChainLength];
        float left = 0f;
        for (int i = LookChainLength - 1; i >= 0; i--)
        {
            share[i] = _human[(int)LookChain[i]] == null ? 0f : i < 3 ? (spineCount > 0 ? _lookBody / spineCount : 0f) : _lookHead / headCount;
            left += share[i];
            remaining[i] = left;
        }
        var rootRot = Transform.Rotation;
        var rootInv = Quaternion.Inverse(rootRot);
        for (int i = 0; i < LookChainLength; i++)
        {
            var bone = _human[(int)LookChain[i]];
            if (bone == null) continue;
            float w = _lookWeight * share[i];
            if (w <= 0f) continue;
            var fwd = bone.Rotation.Rotate(_lookForward[i]);
            var dir = _lookPosition - head.Position;
            if (dir.LengthSquared() < 1e-8f) return;
            var full = Quaternions.FromToRotation(fwd, LookToward(rootRot, rootInv, dir, maxAngle));
            float f = remaining[i] > 0f ? Mathf.Clamp01(share[i] / remaining[i]) * MathF.Min(1f, _lookWeight * remaining[i]) : 0f;
            bone.Rotation = Quaternion.Slerp(Quaternion.Identity, full, f) * bone.Rotation;
        }
    }

    const int LookChainLength = 5;

    /// <summary>
    /// The direction to look along: <paramref name="dir"/>, clamped in the character's own frame, yaw and pitch apart,
    /// so a target behind turns the head sideways, never over.
    /// </summary>
    static Vector3 LookToward(Quaternion rootRot, Quaternion rootInv, Vector3 dir, float maxAngle)
    {
        var local = rootInv.Rotate(dir);
        float yaw = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        float pitch = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * Mathf.Rad2Deg;
        if (yaw >= -maxAngle && yaw <= maxAngle && pitch >= -maxAngle && pitch <= maxAngle) return Vector3.Normalize(dir);
        yaw = Math.Clamp(yaw, -maxAngle, maxAngle) * Mathf.Deg2Rad;
        pitch = Math.Clamp(pitch, -maxAngle, maxAngle) * Mathf.Deg2Rad;
        var (sy, cy) = MathF.SinCos(yaw);
        var (sp, cp) = MathF.SinCos(pitch);
        return rootRot.Rotate(new Vector3(cp * sy, sp, cp * cy));
    }
}

/// <summary>Analytic two-bone IK (shoulder-elbow-hand, hip-knee-foot) in world space.</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so <paramref name="end"/> reaches <paramref name="target"/>.
    /// A goal out of reach straightens the limb toward it; a goal too close folds the limb as far as it goes. The
    /// limb bends in the plane of the hint when given, else in the plane it is bent in now.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3? hint = null)
    {
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        float lab = Vector3.Distance(a, b), lcb = Vector3.Distance(b, c);
        if (lab < 1e-5f || lcb < 1e-5f) return;
        const float eps = 1e-4f;
        float lat = Math.Clamp(Vector3.Distance(a, target), MathF.Abs(lab - lcb) + eps, lab + lcb - eps);

        // 1. Open or close the middle joint until the chain spans the goal distance.
        Vector3 ba = a - b, bc = c - b;
        float now = Angle(ba, bc);
        float want = MathF.Acos(Math.Clamp((lab * lab + lcb * lcb - lat * lat) / (2f * lab * lcb), -1f, 1f));
        // Rotating bc about cross(ba, bc) by a positive angle opens the joint.
        Vector3 n = Vector3.Cross(ba, bc);
        if (n.LengthSquared() < 1e-10f)
        {
            // Straight limb: any axis across it will do; the hint twist below picks the side.
            n = Vectors.ProjectOnPlane(-upper.Rotation.Rotate(Vectors.Right), ba);
            if (n.LengthSquared() < 1e-10f) n = Vectors.ProjectOnPlane(Vectors.Forward, ba);
            if (n.LengthSquared() < 1e-10f) n = Vectors.Right;
        }
        lower.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(n), want - now) * lower.Rotation;

        // 2. Swing the whole limb so its end points at the goal.
        var swing = Quaternions.FromToRotation(end.Position - a, target - a);
        upper.Rotation = swing * upper.Rotation;

        // 3. Spin about the shoulder-to-hand line so the elbow or knee points at the hint.
        if (hint.HasValue) TwistTowardHint(upper, lower, end, hint.Value);
    }

    static void TwistTowardHint(Transform upper, Transform lower, Transform end, Vector3 hint)
    {
        // Spin the solved limb about the shoulder-to-hand line until the elbow points at the hint.
        Vector3 a = upper.Position, c = end.Position, b = lower.Position;
        var axis = c - a;
        if (axis.LengthSquared() < 1e-10f) return;
        axis = Vector3.Normalize(axis);
        var elbow = Vectors.ProjectOnPlane(b - a, axis);
        var want = Vectors.ProjectOnPlane(hint - a, axis);
        if (elbow.LengthSquared() < 1e-10f || want.LengthSquared() < 1e-10f) return;
        float ang = Vectors.SignedAngle(elbow, want, axis);
        upper.Rotation = Quaternions.AngleAxis(ang, axis) * upper.Rotation;
    }

    static float Angle(Vector3 u, Vector3 v)
    {
        float d = u.Length() * v.Length();
        return d < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }
}
