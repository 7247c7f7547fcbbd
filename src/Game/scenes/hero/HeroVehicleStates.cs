using Engine.Animation;

namespace Game.Scenes.Hero;

/// <summary>
/// The hero's car states: "GetIn" goes in by the side "CharacterLeftFromVehicle" names (or pulls the driver out
/// with "ForceGet"), sits in "InCar", and "GetOut" leaves from any state by a side or, with "JumpOut", jumps clear.
/// </summary>
public static class HeroVehicleStates
{
    public const string InCar = "InCar";

    public static void Add(AnimatorStateMachine sm, AnimatorState grounded, AnimatorState airborne)
    {
        var seat = sm.AddState(InCar, HeroVehicleClips.Seat.ToClip());
        var inLeft = sm.AddState("GetInLeft", HeroVehicleClips.GetInLeft.ToClip());
        var inRight = sm.AddState("GetInRight", HeroVehicleClips.GetInRight.ToClip());
        var pullOut = sm.AddState("PullOut", HeroVehicleClips.PullOut.ToClip());
        var outLeft = sm.AddState("GetOutLeft", HeroVehicleClips.GetOutLeft.ToClip());
        var outRight = sm.AddState("GetOutRight", HeroVehicleClips.GetOutRight.ToClip());
        var jumpOut = sm.AddState("JumpOut", HeroVehicleClips.JumpOut.ToClip());

        Any(sm, pullOut).When("GetIn").When("ForceGet");
        Any(sm, inLeft).When("GetIn").WhenNot("ForceGet").When("CharacterLeftFromVehicle");
        Any(sm, inRight).When("GetIn").WhenNot("ForceGet").WhenNot("CharacterLeftFromVehicle");
        foreach (var getIn in new[] { inLeft, inRight, pullOut }) getIn.AddTransition(seat).AtExitTime(0.95f).Fade(0.1f);

        // A walking exit rebinds the animator first, so the ways out start from any state.
        Any(sm, jumpOut).When("GetOut").When("JumpOut");
        Any(sm, outLeft).When("GetOut").WhenNot("JumpOut").When("CharacterLeftFromVehicle");
        Any(sm, outRight).When("GetOut").WhenNot("JumpOut").WhenNot("CharacterLeftFromVehicle");
        outLeft.AddTransition(grounded).AtExitTime(0.95f).Fade(0.15f);
        outRight.AddTransition(grounded).AtExitTime(0.95f).Fade(0.15f);
        jumpOut.AddTransition(airborne).AtExitTime(0.95f).Fade(0.1f);
    }

    static AnimatorStateTransition Any(AnimatorStateMachine sm, AnimatorState to)
    {
        var t = sm.AddAnyStateTransition(to).Fade(0.1f);
        t.CanTransitionToSelf = false;
        return t;
    }
}
