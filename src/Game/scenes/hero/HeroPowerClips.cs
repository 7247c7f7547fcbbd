/*
 * Turns tables of bone keys into the hero's power animations and wires them into the base layer's
 * state machine. HeroAnimatorController.Build calls Add once it has made the grounded and airborne
 * states and declared OnGround and IsWebThrow, which the transitions here test. Add declares the
 * other parameters, then Held and Once each turn a table into a state that is entered from
 * grounded and left for grounded or airborne.
 */
using Engine.Animation;
using Game.Scenes.Clips;

namespace Game.Scenes.Hero;

/// <summary>
/// The powers' poses: a steady stare for the laser, both palms forward for the flame, the throw that lets the web,
/// balloon or bubble go ("WebSpawn"), the frying-pan swing and the super kick.
/// </summary>
public static class HeroPowerClips
{
    public const string LaserState = "LaserPose", FlameState = "FlamePose", ThrowState = "PowerThrow";
    public const string FryPanState = "FryPan", SuperKickState = "SuperKick";
    public const float ThrowReleasePhase = 0.45f;

    /// <summary>
    /// Static fields initialise in the order written, so these key phases must stay above the
    /// tables that take them, and Tables below them all.
    /// </summary>
    static readonly float[] Hold = [0f, 0.5f, 1f];
    static readonly float[] Swing = [0f, 0.3f, 0.5f, 1f];

    /// <summary>
    /// One x, y, z triple for each key phase, run together: a table on Hold needs 9 numbers per
    /// bone, one on Swing 12.
    /// </summary>
    static BoneKeys R(string bone, params float[] xyz) => new(bone, xyz);

    /// <summary>
    /// The first and last keys match, so the pose can repeat without a jump; the middle key shifts
    /// it by only one or two degrees.
    /// </summary>
    public static readonly ClipTable LaserPose = new("HeroLaser", 1f, true, Hold)
    {
        Bones =
        [
            R("Spine1", -5, 0, 0, -6, 0, 0, -5, 0, 0),
            R("Head", -8, 0, 0, -9, 0, 0, -8, 0, 0),
            R("LeftArm", -20, 0, -35, -22, 0, -35, -20, 0, -35),
            R("RightArm", -20, 0, 35, -22, 0, 35, -20, 0, 35),
            R("LeftForeArm", -60, 0, 0, -62, 0, 0, -60, 0, 0),
            R("RightForeArm", -60, 0, 0, -62, 0, 0, -60, 0, 0),
        ],
    };

    public static readonly ClipTable FlamePose = new("HeroFlame", 0.6f, true, Hold)
    {
        Bones =
        [
            R("Spine1", 8, 0, 0, 10, 0, 0, 8, 0, 0),
            R("LeftArm", -85, 0, -5, -88, 0, -5, -85, 0, -5),
            R("RightArm", -85, 0, 5, -88, 0, 5, -85, 0, 5),
            R("LeftForeArm", -10, 0, 0, -5, 0, 0, -10, 0, 0),
            R("RightForeArm", -10, 0, 0, -5, 0, 0, -10, 0, 0),
            R("LeftUpLeg", -15, 0, -5, -15, 0, -5, -15, 0, -5),
            R("LeftLeg", 20, 0, 0, 20, 0, 0, 20, 0, 0),
        ],
    };

    /// <summary>
    /// The right arm is at -160 degrees at phase 0.3 and at -80 at 0.5. The event at 0.45 comes
    /// three quarters of the way between, so retiming the swing means moving ThrowReleasePhase too.
    /// </summary>
    public static readonly ClipTable PowerThrow = new("HeroPowerThrow", 0.9f, false, Swing)
    {
        Bones =
        [
            R("Spine1", 0, 0, 0, -10, -25, 0, 15, 20, 0, 0, 0, 0),
            R("RightArm", -30, 0, 25, -160, 0, 30, -80, 0, 10, -30, 0, 25),
            R("RightForeArm", -20, 0, 0, -90, 0, 0, -5, 0, 0, -20, 0, 0),
            R("LeftArm", -30, 0, -25, -60, 0, -30, -40, 0, -30, -30, 0, -25),
        ],
        Events = [new(ThrowReleasePhase, "WebSpawn")],
    };

    /// <summary>
    /// FrypanUse falls on the key where the arm has come down from -170 to -60. FrypanPower sits at
    /// 0.95, the phase where Once starts the fade back to grounded, so the two numbers belong
    /// together.
    /// </summary>
    public static readonly ClipTable FryPan = new("HeroFryPan", 1f, false, Swing)
    {
        Bones =
        [
            R("Spine1", 0, 0, 0, -15, 0, 0, 30, 0, 0, 0, 0, 0),
            R("RightArm", -30, 0, 25, -170, 0, 10, -60, 0, 15, -30, 0, 25),
            R("RightForeArm", -20, 0, 0, -60, 0, 0, -10, 0, 0, -20, 0, 0),
        ],
        Events = [new(0.5f, "FrypanUse"), new(0.95f, "FrypanPower")],
    };

    public static readonly ClipTable SuperKick = new("HeroSuperKick", 1f, false, Swing)
    {
        Bones =
        [
            R("Spine1", 0, 0, 0, 10, 0, 0, -20, 0, 0, 0, 0, 0),
            R("RightUpLeg", -10, 0, 5, 30, 0, 5, -105, 0, 5, -10, 0, 5),
            R("RightLeg", 15, 0, 0, 90, 0, 0, 5, 0, 0, 15, 0, 0),
            R("LeftArm", -30, 0, -25, -50, 0, -60, -40, 0, -70, -30, 0, -25),
            R("RightArm", -30, 0, 25, -50, 0, 60, -20, 0, 40, -30, 0, 25),
        ],
    };

    public static readonly ClipTable[] Tables = [LaserPose, FlamePose, PowerThrow, FryPan, SuperKick];

    /// <summary>The powers' parameters and states: the beams hold their pose while their flag is up, the rest play once.</summary>
    public static void Add(AnimatorController ctrl, AnimatorStateMachine sm, AnimatorState grounded, AnimatorState airborne)
    {
        ctrl.AddBool("Laser");
        ctrl.AddBool("Flame");
        ctrl.AddTrigger("DoAbility");
        ctrl.AddTrigger("FryPan");

        // Earlier transitions out of grounded go first: with both flags up, the laser is taken
        // before the flame.
        Held(sm, LaserState, LaserPose, "Laser", grounded, airborne);
        Held(sm, FlameState, FlamePose, "Flame", grounded, airborne);
        Once(sm, ThrowState, PowerThrow, "IsWebThrow", grounded, airborne);
        Once(sm, FryPanState, FryPan, "FryPan", grounded, airborne);
        Once(sm, SuperKickState, SuperKick, "DoAbility", grounded, airborne);
    }

    /// <summary>
    /// Nothing leads in from airborne, so a flag still up after a fall brings the pose back only
    /// once the hero is grounded again.
    /// </summary>
    static void Held(AnimatorStateMachine sm, string name, ClipTable clip, string flag, AnimatorState grounded, AnimatorState airborne)
    {
        var state = sm.AddState(name, clip.ToClip());
        grounded.AddTransition(state).When(flag).Fade(0.12f);
        state.AddTransition(grounded).WhenNot(flag).Fade(0.15f);
        state.AddTransition(airborne).WhenNot("OnGround").Fade(0.1f);
    }

    static void Once(AnimatorStateMachine sm, string name, ClipTable clip, string trigger, AnimatorState grounded, AnimatorState airborne)
    {
        var state = sm.AddState(name, clip.ToClip());
        grounded.AddTransition(state).When(trigger).Fade(0.08f);
        // A trigger has no held value to wait on, so the clip's own phase ends the state.
        state.AddTransition(grounded).AtExitTime(0.95f).Fade(0.12f);
        state.AddTransition(airborne).WhenNot("OnGround").Fade(0.1f);
    }
}
