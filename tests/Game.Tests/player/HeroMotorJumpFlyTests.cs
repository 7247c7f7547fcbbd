/*
 * Checks that the jumpFly input on the ground gives a hop of about 10 m/s, with one JumpEvent,
 * only while useRope is set, and that the state stays Move either way.
 */
using Game.Character.CharacterController;

namespace Game.Tests.Player;

public class HeroMotorJumpFlyTests : HeroFixture
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void JumpFly_OnTheGround_HopsWithoutLeavingTheState_WhereTheRopeStageRuns(bool rope, bool hops)
    {
        int jumps = 0;
        Motor.JumpEvent += () => jumps++;
        Motor.useRope = rope;
        Host.Seconds(0.5f);
        In.jumpFly = true;
        Host.Frames(2);
        Assert.Equal(hops ? 1 : 0, jumps);
        Assert.Equal(!hops, Motor.AnimOnGround);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        if (hops) Assert.InRange(Rb.Velocity.Y, 9f, 10.01f);
    }
}
