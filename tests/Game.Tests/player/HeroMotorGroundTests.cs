/*
 * Takes the motor through standing, running, turning, jumping, crouching and dodging on the
 * ground, and checks position, velocity, motor state and animator state. Tests set the shared
 * input In, let Host advance the game, then read Motor, Rb and the hero's transform. Jumps and
 * dodges come after a settling run, so that the hero is on the ground first. Allowed jumps are
 * paired with the conditions that refuse one, and the dodge leaves the ground only while useRope
 * is set.
 */
using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

public class HeroMotorGroundTests : HeroFixture
{
    [Fact]
    public void StandingStill_OnTheGround_HoldsStillWithoutGravity_OnTheHighFrictionMaterial()
    {
        Host.Seconds(1f);
        Assert.True(Motor.AnimOnGround);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        Assert.Equal("Grounded", BaseState);
        Assert.InRange(Hero.Transform.Position.Y, -0.03f, 0.02f);
        Assert.True(Rb.Velocity.Length() < 0.05f);
        Assert.False(Rb.UseGravity);
        // The material depends on the move: standing still takes the high-friction one, while the
        // running test below expects the frictionless one.
        Assert.Same(Motor.advancedSettings.highFrictionMaterial, Motor.coll!.Material);
        Assert.Empty(Host.Warnings);
    }

    [Theory]
    [InlineData(false, 0.8f, 3.5f)]  // 80 % of the stick: the run clip
    [InlineData(true, 1f, 6.6f)]     // sprint clip, and the body runs 10 % faster above ground
    public void GroundSpeed_ComesFromTheClipsRootMotion(bool sprint, float forward, float speed)
    {
        In.camMove = Vectors.Forward;
        In.inputMove = new Vector3(0, 1, 0);
        In.sprint = sprint;
        Host.Seconds(1.5f);
        Assert.Equal(forward, Motor.GetForwardAmount(), 3);
        Assert.Same(Motor.advancedSettings.zeroFrictionMaterial, Motor.coll!.Material);
        // Measured only after 1.5 s, so the run-up does not count. The distance covered in the
        // next second is then the speed in m/s.
        float z = Hero.Transform.Position.Z;
        Host.Seconds(1f);
        Assert.InRange(Hero.Transform.Position.Z - z, speed - 0.3f, speed + 0.3f);
        Assert.InRange(Hero.Transform.Position.Y, -0.03f, 0.03f);
        Assert.Empty(Host.Warnings);
    }

    [Fact]
    public void MovingSideways_TurnsTheBodyTowardTheMove_AndItRunsThatWay()
    {
        In.camMove = Vectors.Right;
        Host.Seconds(1.5f);
        Assert.InRange(Hero.Transform.EulerAngles.Y, 87f, 93f);
        float x = Hero.Transform.Position.X;
        Host.Seconds(1f);
        Assert.InRange(Hero.Transform.Position.X - x, 3.2f, 3.8f);
    }

    [Fact]
    public void StandingStill_TurnsTowardALookPointBehind_UntilItIsWithinTheThresholdAngle()
    {
        // The point is about 174° off the hero's heading. The turn stops once the angle is down to
        // the threshold, so the hero ends near 100° and still does not face the point.
        In.lookPos = new Vector3(-1f, 1f, -10f);
        Host.Seconds(3f);
        var local = Hero.Transform.InverseTransformPoint(In.lookPos);
        float angle = MathF.Abs(MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg);
        Assert.InRange(angle, 95f, 100.5f);
    }

    [Fact]
    public void Jump_RisesWithJumpPower_FallsThroughMove_AndLandsBackOnTheGround()
    {
        int jumps = 0;
        Motor.JumpEvent += () => jumps++;
        Host.Seconds(0.5f);
        In.jump = true;
        Host.Frames(2);
        Assert.Equal(1, jumps);
        Assert.Equal(AnimState.Jump, Motor.CurAnimState);
        Assert.False(Motor.AnimOnGround);
        // The hero leaves the ground at 12 m/s. The lower bound leaves room for what gravity takes
        // within the two frames.
        Assert.InRange(Rb.Velocity.Y, 10f, 12.01f);

        float apex = 0f;
        bool sawFallInMove = false;
        // Ends at the landing, or after 240 frames if there is none. Asking for an apex above 1 m
        // keeps the loop from taking the start of the jump for its end.
        for (int i = 0; i < 240 && !(Motor.AnimOnGround && Rb.Velocity.Y > -0.1f && apex > 1f); i++)
        {
            Host.Frame();
            apex = MathF.Max(apex, Hero.Transform.Position.Y);
            if (!Motor.AnimOnGround && Rb.Velocity.Y < -4f && Motor.CurAnimState == AnimState.Move) sawFallInMove = true;
        }
        Assert.InRange(apex, 7f, 8f);   // 12² / 2g, plus the jump's own step before gravity is back
        Assert.True(sawFallInMove);
        Host.Seconds(0.5f);
        Assert.True(Motor.AnimOnGround);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        Assert.Equal("Grounded", BaseState);
        Assert.InRange(Hero.Transform.Position.Y, -0.03f, 0.03f);
    }

    [Fact]
    public void RunningJump_CarriesTheMoveAtAirSpeed_PlusTheForwardPush()
    {
        // The move gives 6 m/s and the jump's forward push 3, so with the sprint the hero should
        // leave at (6 + 3) × 1.1 = 9.9 m/s.
        In.camMove = Vectors.Forward;
        In.sprint = true;
        Host.Seconds(1f);
        In.jump = true;
        Host.Frames(2);
        // camMove × airSpeed + forward × jumpPower × jumpPowerForward, sprinting 10 % faster off the ground
        Assert.InRange(Rb.Velocity.Z, (6f + 3f) * 1.1f - 0.05f, (6f + 3f) * 1.1f + 0.3f);
        // The jump leaves the glide threshold this high, so that the fall after it stays below the
        // glide's speed.
        Assert.Equal(50f, Motor.fallToGlideSpeed);
    }

    /// <summary>
    /// Each name selects one obstacle in Jump_IsRefused. A name without a branch there would leave
    /// the jump unhindered and fail the test.
    /// </summary>
    public static TheoryData<string> Refusals => ["ceiling", "repeat", "crouch", "aim", "airborne animation"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Jump_IsRefused(string why)
    {
        Host.Seconds(0.5f);
        switch (why)
        {
            // The box is 1 m thick, so the extra 0.5 on its centre puts the underside 0.4 m above
            // the head, too low for a jump.
            case "ceiling": Box("Ceiling", new Vector3(0, HeroBody.Height + 0.4f + 0.5f, 0), new Vector3(4, 1, 4)); break;
            case "crouch": In.crouch = true; break;
            case "aim": In.AttackState.Aim = true; break;
            case "airborne animation": Motor.MainAnimator!.Play("Airborne"); break;
        }
        Host.Frames(2);
        // Set after the two frames and just before the jump, so that the repeat delay has only now
        // begun.
        if (why == "repeat") Motor.lastAirTime = Time.Elapsed;
        In.jump = true;
        Host.Frames(2);
        Assert.True(Motor.AnimOnGround, why);
        Assert.NotEqual(AnimState.Jump, Motor.CurAnimState);
        Assert.True(Rb.Velocity.Y < 1f);
    }

    [Fact]
    public void Jump_UnderAHighCeiling_AndAfterTheRepeatDelay_IsAllowed()
    {
        Box("Ceiling", new Vector3(0, HeroBody.Height + 1f + 0.5f, 0), new Vector3(4, 1, 4));
        Host.Seconds(0.5f);
        // Dated 0.3 s back, which is past the repeat delay. With a full metre of headroom as well,
        // neither reason to refuse applies.
        Motor.lastAirTime = Time.Elapsed - 0.3f;
        In.jump = true;
        Host.Frames(2);
        Assert.Equal(AnimState.Jump, Motor.CurAnimState);
    }

    [Fact]
    public void Crouch_ShrinksTheCapsule_AndStandingUpRestoresIt()
    {
        In.crouch = true;
        Host.Seconds(1f);
        Assert.Equal(AnimState.Crouch, Motor.CurAnimState);
        Assert.Equal("Crouch", BaseState);
        // Here too the centre is half the height, so the capsule shrinks from the top and its foot
        // stays on the ground.
        Assert.Equal(0.6f * HeroBody.Height, Motor.capsule!.Height, 2);
        Assert.Equal(0.3f * HeroBody.Height, Motor.capsule.Center.Y, 2);
        In.crouch = false;
        Host.Seconds(1f);
        Assert.Equal(HeroBody.Height, Motor.capsule.Height, 2);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
    }

    [Fact]
    public void Dodge_HighJumpsOnceWhereTheRopeStageRuns()
    {
        Host.Seconds(0.5f);
        In.dodge = true;
        Host.Frames(2);
        Assert.True(Motor.AnimOnGround);  // the stage runs only with the rope

        // Only the rope flag differs from the attempt above, yet the same input now sends the hero
        // up at about 10 m/s.
        Motor.useRope = true;
        In.dodge = true;
        Host.Frames(2);
        Assert.False(Motor.AnimOnGround);
        Assert.InRange(Rb.Velocity.Y, 9f, 10.01f);
        Assert.True(Motor.MainAnimator!.GetBool("SpecialJump"));
        Host.Seconds(0.2f);
        Assert.Equal("SpecialJump", BaseState);   // played on the way up, not after the landing
        Assert.False(Motor.AnimOnGround);
        Host.Seconds(3f);
        Assert.True(Motor.AnimOnGround);
        Assert.False(Motor.MainAnimator.GetBool("SpecialJump")); // cleared by the clip's event
        Assert.Empty(Host.Warnings);
    }
}
