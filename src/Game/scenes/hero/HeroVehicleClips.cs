using Game.Scenes.Clips;

namespace Game.Scenes.Hero;

/// <summary>
/// The hero's moves into and out of a car. Seated, the hips drop by <see cref="SeatedHips"/> and rest on the car's
/// driver point; the get-ins end in the driving pose and open the seating window near their end.
/// </summary>
public static class HeroVehicleClips
{
    static readonly float[] P3 = [0f, 0.5f, 1f];
    static readonly float[] P4 = [0f, 0.3f, 0.6f, 1f];

    static BoneKeys R(string bone, params float[] xyz) => new(bone, xyz);

    static BoneKeys Hold(string bone, int keys, float x, float y = 0f, float z = 0f)
    {
        var e = new float[keys * 3];
        for (int i = 0; i < keys; i++) { e[3 * i] = x; e[3 * i + 1] = y; e[3 * i + 2] = z; }
        return new BoneKeys(bone, e);
    }

    /// <summary>How far the seated hips drop from their standing place, metres.</summary>
    public static readonly System.Numerics.Vector3 SeatedHips = new(0f, -0.45f, 0.05f);

    static readonly float[] Standing = [0, 0, 0];
    static readonly float[] Sitting = [SeatedHips.X, SeatedHips.Y, SeatedHips.Z];

    /// <summary>Hips offsets per key: seated where <paramref name="seated"/> says, standing elsewhere.</summary>
    static float[] HipsKeys(params bool[] seated)
    {
        var keys = new float[seated.Length * 3];
        for (int i = 0; i < seated.Length; i++) (seated[i] ? Sitting : Standing).CopyTo(keys, 3 * i);
        return keys;
    }

    /// <summary>Seated upright, a rider's and a pilot's pose, one key per bone: (bone, x, y, z) in degrees.</summary>
    public static readonly (string Bone, float X, float Y, float Z)[] SeatedPose =
    [
        ("Hips", -18f, 0f, 0f), ("Spine", 4f, 0f, 0f), ("Head", 12f, 0f, 0f),
        ("LeftUpLeg", -72f, 0f, -6f), ("RightUpLeg", -72f, 0f, 6f), ("LeftLeg", 80f, 0f, 0f), ("RightLeg", 80f, 0f, 0f),
        ("LeftFoot", -5f, 0f, 0f), ("RightFoot", -5f, 0f, 0f),
        ("LeftArm", -58f, 0f, -14f), ("RightArm", -58f, 0f, 14f), ("LeftForeArm", -42f, 0f, 0f), ("RightForeArm", -42f, 0f, 0f),
    ];

    /// <summary>
    /// At a car's wheel: leant back, thighs forward and the shins under the dashboard, so the feet stay on the car's
    /// floor in the lowest car and the head under the roof.
    /// </summary>
    public static readonly (string Bone, float X, float Y, float Z)[] DrivingPose =
    [
        ("Hips", -30f, 0f, 0f), ("Spine", 8f, 0f, 0f), ("Head", 18f, 0f, 0f),
        ("LeftUpLeg", -75f, 0f, -6f), ("RightUpLeg", -75f, 0f, 6f), ("LeftLeg", 30f, 0f, 0f), ("RightLeg", 30f, 0f, 0f),
        ("LeftFoot", -15f, 0f, 0f), ("RightFoot", -15f, 0f, 0f),
        ("LeftArm", -62f, 0f, -14f), ("RightArm", -62f, 0f, 14f), ("LeftForeArm", -38f, 0f, 0f), ("RightForeArm", -38f, 0f, 0f),
    ];

    /// <summary>The driving pose's angles of <paramref name="bone"/>, as one key of a clip.</summary>
    public static float[] Driving(string bone)
    {
        foreach (var (b, x, y, z) in DrivingPose)
            if (b == bone) return [x, y, z];
        return [0f, 0f, 0f];
    }

    /// <summary>A driver killed at the wheel: slumped forward and to the side, arms hanging.</summary>
    public static readonly (string Bone, float X, float Y, float Z)[] DeadPose =
    [
        ("Hips", -8f, 0f, 0f), ("Spine", 22f, 0f, 8f), ("Spine1", 10f, 0f, 0f), ("Neck", 20f, 0f, 0f), ("Head", 35f, 15f, 10f),
        ("LeftUpLeg", -80f, 0f, -10f), ("RightUpLeg", -80f, 0f, 10f), ("LeftLeg", 75f, 0f, 0f), ("RightLeg", 75f, 0f, 0f),
        ("LeftArm", -12f, 0f, -6f), ("RightArm", -12f, 0f, 6f), ("LeftForeArm", -15f, 0f, 0f), ("RightForeArm", -15f, 0f, 0f),
    ];

    /// <summary>A driver killed at a car's wheel: slumped as <see cref="DeadPose"/>, its legs where they drove.</summary>
    public static readonly (string Bone, float X, float Y, float Z)[] DeadDrivingPose =
    [
        ("Hips", -15f, 0f, 0f), ("Spine", 22f, 0f, 8f), ("Spine1", 10f, 0f, 0f), ("Neck", 20f, 0f, 0f), ("Head", 35f, 15f, 10f),
        ("LeftUpLeg", -78f, 0f, -10f), ("RightUpLeg", -78f, 0f, 10f), ("LeftLeg", 35f, 0f, 0f), ("RightLeg", 35f, 0f, 0f),
        ("LeftArm", -12f, 0f, -6f), ("RightArm", -12f, 0f, 6f), ("LeftForeArm", -15f, 0f, 0f), ("RightForeArm", -15f, 0f, 0f),
    ];

    static BoneKeys[] Seated(int keys)
    {
        var bones = new BoneKeys[DrivingPose.Length];
        for (int i = 0; i < bones.Length; i++) bones[i] = Hold(DrivingPose[i].Bone, keys, DrivingPose[i].X, DrivingPose[i].Y, DrivingPose[i].Z);
        return bones;
    }

    /// <summary>Sitting at the wheel, the head turning a little now and then.</summary>
    public static readonly ClipTable Seat = new("HeroSeated", 3f, true, P3)
    {
        Bones = [.. Seated(3)[..2], R("Head", 18, 0, 0, 18, 8, 0, 18, 0, 0), .. Seated(3)[3..]],
        Hips = HipsKeys(true, true, true),
    };

    /// <summary>From standing at a door into the seat: a step in, a duck and the sit; <paramref name="side"/> is the hip swing.</summary>
    static ClipTable GetIn(string name, float side) => new(name, 1.4f, false, P4)
    {
        Bones =
        [
            R("Hips", [0, 0, 0, 0, 20 * side, 0, -5, 30 * side, 0, .. Driving("Hips")]),
            R("Spine", [0, 0, 0, 15, 0, 0, 25, 0, 0, .. Driving("Spine")]), R("Head", [0, 0, 0, 10, 0, 0, 20, 0, 0, .. Driving("Head")]),
            R("LeftUpLeg", [0, 0, 0, -40, 0, -4, -70, 0, -6, .. Driving("LeftUpLeg")]), R("RightUpLeg", [0, 0, 0, -10, 0, 4, -60, 0, 6, .. Driving("RightUpLeg")]),
            R("LeftLeg", [0, 0, 0, 60, 0, 0, 90, 0, 0, .. Driving("LeftLeg")]), R("RightLeg", [0, 0, 0, 20, 0, 0, 80, 0, 0, .. Driving("RightLeg")]),
            R("LeftArm", [0, 0, -7, -30, 0, -20, -45, 0, -15, .. Driving("LeftArm")]), R("RightArm", [0, 0, 7, -30, 0, 20, -45, 0, 15, .. Driving("RightArm")]),
            R("LeftForeArm", [-12, 0, 0, -30, 0, 0, -40, 0, 0, .. Driving("LeftForeArm")]), R("RightForeArm", [-12, 0, 0, -30, 0, 0, -40, 0, 0, .. Driving("RightForeArm")]),
        ],
        Hips = [0, 0, 0, 0, -0.05f, 0, 0, -0.3f, 0, .. Sitting],
        Events = [new(0.9f, "StartTweak")],
    };

    public static readonly ClipTable GetInLeft = GetIn("HeroGetInLeft", 1f);
    public static readonly ClipTable GetInRight = GetIn("HeroGetInRight", -1f);

    /// <summary>A driver pulled out first: both arms reach in and haul back, then the hero sits.</summary>
    public static readonly ClipTable PullOut = new("HeroPullOut", 2.2f, false, [0f, 0.2f, 0.4f, 0.6f, 1f])
    {
        Bones =
        [
            R("Spine", [0, 0, 0, 30, 0, 0, -10, 0, 0, 20, 0, 0, .. Driving("Spine")]),
            R("LeftArm", [0, 0, -7, -85, 0, -10, -40, 0, -30, -45, 0, -15, .. Driving("LeftArm")]),
            R("RightArm", [0, 0, 7, -85, 0, 10, -40, 0, 30, -45, 0, 15, .. Driving("RightArm")]),
            R("LeftForeArm", [-12, 0, 0, -5, 0, 0, -80, 0, 0, -40, 0, 0, .. Driving("LeftForeArm")]),
            R("RightForeArm", [-12, 0, 0, -5, 0, 0, -80, 0, 0, -40, 0, 0, .. Driving("RightForeArm")]),
            R("LeftUpLeg", [0, 0, 0, -20, 0, 0, 10, 0, 0, -70, 0, -6, .. Driving("LeftUpLeg")]), R("RightUpLeg", [0, 0, 0, 5, 0, 0, -15, 0, 0, -60, 0, 6, .. Driving("RightUpLeg")]),
            R("LeftLeg", [0, 0, 0, 25, 0, 0, 15, 0, 0, 90, 0, 0, .. Driving("LeftLeg")]), R("RightLeg", [0, 0, 0, 10, 0, 0, 30, 0, 0, 80, 0, 0, .. Driving("RightLeg")]),
            R("Hips", [0, 0, 0, 0, 0, 0, 0, 0, 0, -5, 25, 0, .. Driving("Hips")]),
        ],
        Hips = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, -0.3f, 0, .. Sitting],
        Events = [new(0.9f, "StartTweak")],
    };

    /// <summary>From the seat onto the street by a door; <paramref name="side"/> is the hip swing.</summary>
    static ClipTable GetOut(string name, float side) => new(name, 1.4f, false, P4)
    {
        Bones =
        [
            R("Hips", [.. Driving("Hips"), -5, 30 * side, 0, 0, 20 * side, 0, 0, 0, 0]),
            R("Spine", [.. Driving("Spine"), 25, 0, 0, 15, 0, 0, 0, 0, 0]), R("Head", [.. Driving("Head"), 20, 0, 0, 10, 0, 0, 0, 0, 0]),
            R("LeftUpLeg", [.. Driving("LeftUpLeg"), -70, 0, -6, -40, 0, -4, 0, 0, 0]), R("RightUpLeg", [.. Driving("RightUpLeg"), -60, 0, 6, -10, 0, 4, 0, 0, 0]),
            R("LeftLeg", [.. Driving("LeftLeg"), 90, 0, 0, 60, 0, 0, 0, 0, 0]), R("RightLeg", [.. Driving("RightLeg"), 80, 0, 0, 20, 0, 0, 0, 0, 0]),
            R("LeftArm", [.. Driving("LeftArm"), -45, 0, -15, -30, 0, -20, 0, 0, -7]), R("RightArm", [.. Driving("RightArm"), -45, 0, 15, -30, 0, 20, 0, 0, 7]),
            R("LeftForeArm", [.. Driving("LeftForeArm"), -40, 0, 0, -30, 0, 0, -12, 0, 0]), R("RightForeArm", [.. Driving("RightForeArm"), -40, 0, 0, -30, 0, 0, -12, 0, 0]),
        ],
        Hips = [.. Sitting, 0, -0.3f, 0, 0, -0.05f, 0, 0, 0, 0],
    };

    public static readonly ClipTable GetOutLeft = GetOut("HeroGetOutLeft", 1f);
    public static readonly ClipTable GetOutRight = GetOut("HeroGetOutRight", -1f);

    /// <summary>Out of a moving car: the hero throws itself clear, arms over the head, and tucks.</summary>
    public static readonly ClipTable JumpOut = new("HeroJumpOut", 1.05f, false, P4)
    {
        Bones =
        [
            R("Hips", [.. Driving("Hips"), 10, 0, 20, 25, 0, 35, 40, 0, 40]),
            R("Spine", [.. Driving("Spine"), 20, 0, 0, 30, 0, 0, 35, 0, 0]), R("Head", [.. Driving("Head"), 25, 0, 0, 35, 0, 0, 40, 0, 0]),
            R("LeftArm", [.. Driving("LeftArm"), -150, 0, -10, -170, 0, -10, -90, 0, -30]), R("RightArm", [.. Driving("RightArm"), -150, 0, 10, -170, 0, 10, -90, 0, 30]),
            R("LeftForeArm", [.. Driving("LeftForeArm"), -10, 0, 0, -5, 0, 0, -60, 0, 0]), R("RightForeArm", [.. Driving("RightForeArm"), -10, 0, 0, -5, 0, 0, -60, 0, 0]),
            R("LeftUpLeg", [.. Driving("LeftUpLeg"), -30, 0, 0, -60, 0, 0, -100, 0, 0]), R("RightUpLeg", [.. Driving("RightUpLeg"), -10, 0, 0, -50, 0, 0, -100, 0, 0]),
            R("LeftLeg", [.. Driving("LeftLeg"), 20, 0, 0, 70, 0, 0, 120, 0, 0]), R("RightLeg", [.. Driving("RightLeg"), 10, 0, 0, 80, 0, 0, 120, 0, 0]),
        ],
        Hips = HipsKeys(true, false, false, false),
    };

    public static readonly ClipTable[] Tables = [Seat, GetInLeft, GetInRight, PullOut, GetOutLeft, GetOutRight, JumpOut];
}
