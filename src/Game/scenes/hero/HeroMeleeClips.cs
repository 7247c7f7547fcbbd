using Engine.Animation;
using Game.Scenes.Clips;

namespace Game.Scenes.Hero;

/// <summary>
/// The ground smash: both fists rise over the head with a small hop and come down on the ground in a crouch, where
/// the "Smash" event sets off the blast.
/// </summary>
public static class HeroMeleeClips
{
    public const string SmashState = "Smash";
    public const float SmashEventPhase = 0.65f;

    static readonly float[] Keys = [0f, 0.3f, 0.5f, 0.65f, 1f];

    static BoneKeys R(string bone, params float[] xyz) => new(bone, xyz);

    public static readonly ClipTable Smash = new("HeroSmash", 1.1f, false, Keys)
    {
        Bones =
        [
            R("LeftArm", -30, 0, -25, -150, 0, -10, -170, 0, -5, -60, 0, -15, -30, 0, -25),
            R("RightArm", -30, 0, 25, -150, 0, 10, -170, 0, 5, -60, 0, 15, -30, 0, 25),
            R("LeftForeArm", -100, 0, 0, -40, 0, 0, -20, 0, 0, -10, 0, 0, -100, 0, 0),
            R("RightForeArm", -100, 0, 0, -40, 0, 0, -20, 0, 0, -10, 0, 0, -100, 0, 0),
            R("Spine1", 5, 0, 0, -15, 0, 0, -20, 0, 0, 35, 0, 0, 5, 0, 0),
            R("LeftUpLeg", -10, 0, -5, -25, 0, -5, -10, 0, -5, -70, 0, -8, -10, 0, -5),
            R("RightUpLeg", -10, 0, 5, -25, 0, 5, -10, 0, 5, -70, 0, 8, -10, 0, 5),
            R("LeftLeg", 15, 0, 0, 45, 0, 0, 20, 0, 0, 100, 0, 0, 15, 0, 0),
            R("RightLeg", 15, 0, 0, 45, 0, 0, 20, 0, 0, 100, 0, 0, 15, 0, 0),
        ],
        Hips = [0, 0, 0, 0, -0.1f, 0, 0, 0.15f, 0, 0, -0.35f, 0, 0, 0, 0],
        Events = [new(SmashEventPhase, "Smash")],
    };

    public static readonly ClipTable[] Tables = [Smash];

    /// <summary>The smash state: entered from the ground while "DoSmash" holds, back to the ground at its end.</summary>
    public static AnimatorState AddSmash(AnimatorStateMachine sm, AnimatorState grounded, AnimatorState airborne)
    {
        var smash = sm.AddState(SmashState, Smash.ToClip());
        grounded.AddTransition(smash).When("DoSmash").Fade(0.08f);
        smash.AddTransition(grounded).AtExitTime(0.95f).Fade(0.12f);
        smash.AddTransition(airborne).WhenNot("OnGround").Fade(0.1f);
        return smash;
    }
}
