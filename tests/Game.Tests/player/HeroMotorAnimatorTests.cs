/*
 * Checks what the motor writes to its animator and its capsule as the hero stands, runs and flies.
 * One test reads the parameters back after idling and again while running; the other forces the
 * flying state and measures the capsule.
 */
using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

public class HeroMotorAnimatorTests : HeroFixture
{
    [Fact]
    public void Running_WritesTheLocomotionParameters_AndTheLeadingLegFollowsTheRunCycle()
    {
        var a = Motor.MainAnimator!;
        Host.Seconds(0.5f);
        Assert.False(a.GetBool("IsMoving"));
        Assert.True(a.GetBool("OnGround"));
        Assert.Equal(0.9f, a.GetFloat("Stamina"), 3);

        In.camMove = Vectors.Forward;
        In.inputMove = new Vector3(0, 1, 0);
        Host.Seconds(1f);
        Assert.True(a.GetBool("IsMoving"));
        Assert.Equal(0.8f, a.GetFloat("Forward"), 2);
        Assert.False(a.GetBool("Sprint"));
        // The leg value has to reach both 0.8 and -0.8 within the 90 frames. A value stuck on one
        // side would set only one flag.
        bool lead = false, trail = false;
        for (int i = 0; i < 90; i++)
        {
            Host.Frame();
            float leg = a.GetFloat("JumpLeg");
            lead |= MathF.Abs(leg - 0.8f) < 0.01f;
            trail |= MathF.Abs(leg + 0.8f) < 0.01f;
        }
        Assert.True(lead && trail);
    }

    [Fact]
    public void SuperFlying_StretchesTheCapsuleToFlyHeight()
    {
        Host.Seconds(0.3f);
        Motor.IsSuperFlying = true;
        Motor.animState = AnimState.Fly;
        Host.Seconds(1f);
        Assert.Equal(AnimState.Fly, Motor.CurAnimState);
        // The centre belongs at half the height, 0.6 for 1.2, so the capsule grows upward and its
        // foot stays at the hero's origin.
        Assert.Equal(1.2f * HeroBody.Height, Motor.capsule!.Height, 2);
        Assert.Equal(0.6f * HeroBody.Height, Motor.capsule.Center.Y, 2);
    }
}
