using System.Numerics;
using Engine;
using Game.Character.CharacterController;

namespace Game.Tests.Player;

public class HeroMotorAirTests : HeroFixture
{
    public HeroMotorAirTests() : base(new Vector3(0, 40f, 0)) { }

    [Fact]
    public void Falling_TheStickSteersTowardAirSpeed_AndTheHeroDriftsForward()
    {
        // As after a jump: this fall stays below the glide's speed, so air control alone steers it.
        Motor.fallToGlideSpeed = 50f;
        In.camMove = Vectors.Right;
        Host.Seconds(0.5f);
        Assert.False(Motor.AnimOnGround);
        Assert.True(Rb.UseGravity);
        // The hero turns to the move; air control pulls the flat velocity toward 80 % of air speed, and the hero's
        // own forward push of 0.1 a step adds up to 2.5 m/s more at this blend rate.
        Host.Seconds(1f);
        Assert.InRange(Hero.Transform.EulerAngles.Y, 80f, 100f);
        Assert.InRange(Rb.Velocity.X, 4.8f, 7.3f);
        Assert.InRange(MathF.Abs(Rb.Velocity.Z), 0f, 1f);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
    }

    [Fact]
    public void WithAnAnimatorThatIsNotInitialised_TheStepStillSetsTheVelocity()
    {
        Motor.MainAnimator!.RuntimeAnimatorController = null;
        In.camMove = Vectors.Right;
        Host.Seconds(1f);
        Assert.False(Motor.MainAnimator.IsInitialized);
        Assert.True(Rb.Velocity.X > 3f);
        Assert.Empty(Host.Warnings);
    }

    [Fact]
    public void Falling_IsLimitedToMaxFallSpeed()
    {
        Motor.MaxFallSpeed = 5f;
        Host.Seconds(1.5f);
        Assert.False(Motor.AnimOnGround);
        // The motor caps the velocity it sets; gravity then adds one physics step before the next cap.
        Assert.InRange(Rb.Velocity.Y, -5.3f, -4.8f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]    // falling in Move uses the fall multiplier
    [InlineData(1f, 3f)]    // the jump multiplier applies only to other states
    public void WithGravityMultipliers_AFallInMoveFallsByTheFallMultiplier(float fall, float jump)
    {
        Motor.useGravityMults = true;
        Motor.fallGravityMultiplier = fall;
        Motor.jumpGravityMultiplier = jump;
        Host.Seconds(0.2f);
        float v0 = Rb.Velocity.Y;
        Host.Seconds(0.5f);
        float g = Physics.Gravity.Y;
        Assert.InRange(Rb.Velocity.Y - v0, fall * g * 0.5f - 0.4f, fall * g * 0.5f + 0.4f);
        Assert.Equal(fall, Motor.gravityMultiplier);
    }
}
