using Engine.Animation;
using Game.Scenes.Clips;

namespace Game.Scenes.Hero;

/// <summary>
/// The swing's stunts and the snap move's poses. A swing plays one of seven stunts, picked by "SwingStunt" when the
/// swing starts ("ShootSwingFly"); each keeps the rope hand (the right) over the head, where the rope leaves it, and
/// moves the rest of the body its own way. The snap zips along the rope with the rope hand reaching ahead and the
/// legs trailing, then perches on the zip point in a crouch until the hang ends.
/// </summary>
public static class HeroSwingClips
{
    public const string StuntStatePrefix = "SwingStunt";
    public const string SnapZipState = "SnapZip", SnapHangState = "SnapHang";
    /// <summary>Nearer than this to its zip point the snap shows the perch.</summary>
    public const float PerchDistance = 0.5f;
    public const float StuntFade = 0.25f;

    static readonly float[] P5 = [0f, 0.25f, 0.5f, 0.75f, 1f];
    static readonly float[] P3 = [0f, 0.5f, 1f];

    static BoneKeys R(string bone, params float[] xyz) => new(bone, xyz);

    static BoneKeys Hold(string bone, int keys, float x, float y = 0f, float z = 0f)
    {
        var e = new float[keys * 3];
        for (int i = 0; i < keys; i++) { e[3 * i] = x; e[3 * i + 1] = y; e[3 * i + 2] = z; }
        return new BoneKeys(bone, e);
    }

    // The rope leaves the right hand: every stunt holds that arm up over the head.
    static BoneKeys[] RopeHand(int keys, float x = -170f) => [Hold("RightArm", keys, x, 0f, 10f), Hold("RightForeArm", keys, -8f)];

    static ClipTable Stunt(int index, float length, BoneKeys[] bones) => new($"HeroSwingStunt{index}", length, true, P5)
    {
        Bones = bones,
        Events = [new(0.5f, "MidSwingStunt")],
    };

    /// <summary>The seven stunts, in "SwingStunt" order.</summary>
    public static readonly ClipTable[] Stunts =
    [
        // Pumping like a child on a swing: both legs forward on the way out, tucked back on the way in, the free arm
        // reaching ahead.
        Stunt(0, 1.6f,
        [
            .. RopeHand(5),
            R("LeftArm", -70, 0, -20, -40, 0, -30, -20, 0, -40, -40, 0, -30, -70, 0, -20), Hold("LeftForeArm", 5, -25),
            R("Hips", -20, 0, 0, 0, 0, 0, 25, 0, 0, 0, 0, 0, -20, 0, 0),
            R("LeftUpLeg", -70, 0, -5, -35, 0, -5, 10, 0, -5, -35, 0, -5, -70, 0, -5), R("LeftLeg", 10, 0, 0, 45, 0, 0, 80, 0, 0, 45, 0, 0, 10, 0, 0),
            R("RightUpLeg", -70, 0, 5, -35, 0, 5, 10, 0, 5, -35, 0, 5, -70, 0, 5), R("RightLeg", 10, 0, 0, 45, 0, 0, 80, 0, 0, 45, 0, 0, 10, 0, 0),
        ]),
        // The tuck: knees hugged to the chest by the free arm, rocking.
        Stunt(1, 1.4f,
        [
            .. RopeHand(5),
            Hold("LeftArm", 5, -55, 0, 15), Hold("LeftForeArm", 5, -100),
            R("Hips", 10, 0, 0, 20, 0, 0, 10, 0, 0, 0, 0, 0, 10, 0, 0), Hold("Spine", 5, 25), Hold("Head", 5, -20),
            Hold("LeftUpLeg", 5, -115, 0, -6), Hold("LeftLeg", 5, 135), Hold("LeftFoot", 5, 20),
            Hold("RightUpLeg", 5, -115, 0, 6), Hold("RightLeg", 5, 135), Hold("RightFoot", 5, 20),
        ]),
        // Scissor kicks: straight legs cutting past each other, the free arm out for balance.
        Stunt(2, 0.9f,
        [
            .. RopeHand(5),
            R("LeftArm", -10, 0, -80, -10, 0, -70, -10, 0, -80, -10, 0, -70, -10, 0, -80), Hold("LeftForeArm", 5, -10),
            R("LeftUpLeg", -60, 0, -5, 0, 0, -5, 40, 0, -5, 0, 0, -5, -60, 0, -5), Hold("LeftLeg", 5, 8),
            R("RightUpLeg", 40, 0, 5, 0, 0, 5, -60, 0, 5, 0, 0, 5, 40, 0, 5), Hold("RightLeg", 5, 8),
            R("Spine1", 0, -10, 0, 0, 0, 0, 0, 10, 0, 0, 0, 0, 0, -10, 0),
        ]),
        // Flying flat: the body leans out level under the rope, the free arm stretched ahead, the legs straight behind.
        Stunt(3, 1.8f,
        [
            // Leant 60° forward, the rope arm swings back over the head to point straight up.
            .. RopeHand(5, 120f),
            Hold("Hips", 5, 60), Hold("Head", 5, -45),
            R("LeftArm", -175, 0, -10, -170, 0, -15, -175, 0, -10, -170, 0, -15, -175, 0, -10), Hold("LeftForeArm", 5, -3),
            R("LeftUpLeg", 15, 0, -8, 10, 0, -8, 15, 0, -8, 10, 0, -8, 15, 0, -8), R("LeftLeg", 5, 0, 0, 20, 0, 0, 5, 0, 0, 20, 0, 0, 5, 0, 0),
            R("RightUpLeg", 10, 0, 8, 15, 0, 8, 10, 0, 8, 15, 0, 8, 10, 0, 8), R("RightLeg", 20, 0, 0, 5, 0, 0, 20, 0, 0, 5, 0, 0, 20, 0, 0),
        ]),
        // The pike: both hands on the rope, legs held straight out ahead.
        Stunt(4, 1.5f,
        [
            .. RopeHand(5),
            Hold("LeftArm", 5, -168, 0, -6), Hold("LeftForeArm", 5, -12),
            R("Hips", 10, 0, 0, 15, 0, 0, 10, 0, 0, 5, 0, 0, 10, 0, 0), Hold("Head", 5, 10),
            R("LeftUpLeg", -95, 0, -4, -85, 0, -4, -95, 0, -4, -100, 0, -4, -95, 0, -4), Hold("LeftLeg", 5, 3), Hold("LeftFoot", 5, 30),
            R("RightUpLeg", -95, 0, 4, -85, 0, 4, -95, 0, 4, -100, 0, 4, -95, 0, 4), Hold("RightLeg", 5, 3), Hold("RightFoot", 5, 30),
        ]),
        // The corkscrew: a full turn under the rope hand, legs together, the free arm pulled in.
        Stunt(5, 1.2f,
        [
            .. RopeHand(5, -178f),
            R("Hips", 0, 0, 0, 0, 90, 0, 0, 180, 0, 0, 270, 0, 0, 360, 0),
            Hold("LeftArm", 5, -20, 0, 30), Hold("LeftForeArm", 5, -120),
            Hold("LeftUpLeg", 5, -5, 0, 3), Hold("RightUpLeg", 5, -5, 0, -3), Hold("LeftLeg", 5, 10), Hold("RightLeg", 5, 10),
            Hold("LeftFoot", 5, 35), Hold("RightFoot", 5, 35),
        ]),
        // The star: arms and legs flung wide, the free hand waving.
        Stunt(6, 1.2f,
        [
            .. RopeHand(5, -165f),
            R("LeftArm", 0, 0, -95, 0, 0, -140, 0, 0, -100, 0, 0, -140, 0, 0, -95), R("LeftForeArm", -10, 0, 0, -50, 0, 0, -10, 0, 0, -50, 0, 0, -10, 0, 0),
            R("LeftUpLeg", -10, 0, -40, -10, 0, -30, -10, 0, -40, -10, 0, -30, -10, 0, -40), Hold("LeftLeg", 5, 10),
            R("RightUpLeg", -10, 0, 40, -10, 0, 30, -10, 0, 40, -10, 0, 30, -10, 0, 40), Hold("RightLeg", 5, 10),
            Hold("Head", 5, -10),
        ]),
    ];

    /// <summary>Zipping along the rope: the rope hand reaching ahead and up, the body leaning into it, legs trailing.</summary>
    public static readonly ClipTable SnapZip = new("HeroSnapZip", 0.6f, true, P3)
    {
        Bones =
        [
            Hold("RightArm", 3, -150, 0, 8), Hold("RightForeArm", 3, -5),
            R("LeftArm", 35, 0, -25, 45, 0, -30, 35, 0, -25), Hold("LeftForeArm", 3, -20),
            Hold("Hips", 3, 35), Hold("Head", 3, -35),
            R("LeftUpLeg", 20, 0, -6, 28, 0, -6, 20, 0, -6), R("LeftLeg", 35, 0, 0, 50, 0, 0, 35, 0, 0),
            R("RightUpLeg", 30, 0, 6, 22, 0, 6, 30, 0, 6), R("RightLeg", 55, 0, 0, 40, 0, 0, 55, 0, 0),
            Hold("LeftFoot", 3, 30), Hold("RightFoot", 3, 30),
        ],
    };

    /// <summary>Perched on the zip point: a deep crouch, the rope hand on a knee and the other on the point.</summary>
    public static readonly ClipTable SnapHang = new("HeroSnapHang", 2.4f, true, P3)
    {
        Bones =
        [
            R("Hips", 15, 0, 0, 17, 0, 0, 15, 0, 0),
            R("LeftUpLeg", -95, 0, -14, -96, 0, -14, -95, 0, -14), Hold("LeftLeg", 3, 120), Hold("LeftFoot", 3, -30),
            R("RightUpLeg", -95, 0, 14, -96, 0, 14, -95, 0, 14), Hold("RightLeg", 3, 120), Hold("RightFoot", 3, -30),
            Hold("Spine", 3, 20), Hold("Spine1", 3, 10), R("Head", -40, 0, 0, -40, -15, 0, -40, 0, 0),
            Hold("RightArm", 3, -55, 0, 20), Hold("RightForeArm", 3, -70),
            Hold("LeftArm", 3, -35, 0, -5), Hold("LeftForeArm", 3, -15),
        ],
        Hips = [0, -0.55f, -0.12f, 0, -0.56f, -0.12f, 0, -0.55f, -0.12f],
    };

    public static readonly ClipTable[] Tables = [.. Stunts, SnapZip, SnapHang];

    public static string StuntState(int index) => StuntStatePrefix + index;

    /// <summary>
    /// The stunt and snap states. They go before the other any-state moves: a swing start or a snap shows at once,
    /// also from super flight, whose pose comes back when the perch ends.
    /// </summary>
    public static void Add(AnimatorStateMachine sm, AnimatorState grounded, AnimatorState airborne)
    {
        for (int i = 0; i < Stunts.Length; i++)
        {
            var stunt = sm.AddState(StuntState(i), Stunts[i].ToClip());
            var enter = sm.AddAnyStateTransition(stunt).When("ShootSwingFly").WhenEquals("SwingStunt", i).Fade(StuntFade);
            enter.CanTransitionToSelf = false;
            stunt.AddTransition(airborne).WhenNot("Flying").Fade(StuntFade);
        }

        var zip = sm.AddState(SnapZipState, SnapZip.ToClip());
        var hang = sm.AddState(SnapHangState, SnapHang.ToClip());
        var toZip = sm.AddAnyStateTransition(zip).When("InstantSnapMove").WhenGreater("InstantSnapDistance", PerchDistance).Fade(0.12f);
        toZip.CanTransitionToSelf = false;
        zip.AddTransition(hang).WhenLess("InstantSnapDistance", PerchDistance).Fade(0.2f);
        zip.AddTransition(airborne).WhenNot("InstantSnapMove").Fade(0.15f);
        hang.AddTransition(grounded).WhenNot("InstantSnapMove").When("OnGround").Fade(0.2f);
        hang.AddTransition(airborne).WhenNot("InstantSnapMove").Fade(0.2f);
    }
}
