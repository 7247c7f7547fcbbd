/*
 * Checks how a low ceiling limits the hero, by refusing a jump or by keeping the hero crouched.
 * Both tests hang a box 1 m thick, so its centre sits 0.5 above the wanted underside.
 */
using System.Numerics;
using Game.Character.CharacterController;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

public class HeroMotorHeadroomTests : HeroFixture
{
    [Theory]
    [InlineData(0.45f, false)]  // the headroom ray starts 0.2 below the top of the capsule and reaches 0.7
    [InlineData(0.55f, true)]
    public void Jump_UnderACeiling_NeedsHalfAMetreAboveTheHead(float gap, bool allowed)
    {
        Box("Ceiling", new Vector3(0, HeroBody.Height + gap + 0.5f, 0), new Vector3(4, 1, 4));
        Host.Seconds(0.5f);
        // The ray ends 0.7 − 0.2 = 0.5 m above the head, so it hits a ceiling at 0.45 and misses
        // one at 0.55. The jump below must agree with this answer.
        Assert.Equal(allowed, Motor.CanJump());
        In.jump = true;
        Host.Frames(2);
        Assert.Equal(allowed, Motor.CurAnimState == AnimState.Jump);
    }

    [Theory]
    [InlineData(1.5f, false, AnimState.Crouch)]
    [InlineData(1.5f, true, AnimState.Move)]    // crouch held: nothing to prevent
    [InlineData(2.1f, false, AnimState.Move)]   // above the standing height
    public void PreventStandingInLowHeadroom_CrouchesUnderALowRoof(float roofBottom, bool crouchHeld, AnimState expected)
    {
        Box("Roof", new Vector3(0, roofBottom + 0.5f, 0), new Vector3(4, 1, 4));
        Host.Seconds(0.3f);
        // Written to the motor's own input and followed by a direct call, so no frame comes
        // between to change it.
        Motor.input.crouch = crouchHeld;
        Motor.PreventStandingInLowHeadroom();
        Assert.Equal(expected, Motor.CurAnimState);
    }
}
