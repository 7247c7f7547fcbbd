/*
 * Covers separate rules of the motor's step: the ground flag during a fast rise, how long the
 * sprint effect lasts, the PowerSkill flag that keeps the motor off the body's velocity, and the
 * animator states it needs by name. Where one step decides the result, the test calls Motor.Move
 * itself, so that physics cannot change the velocity first.
 */
using System.Numerics;
using Engine;
using Game.Character.CharacterController;

namespace Game.Tests.Player;

public class HeroMotorStepTests : HeroFixture
{
    [Theory]
    [InlineData(8f, true)]   // rising faster than half the jump power: the sensor is not asked
    [InlineData(5f, false)]
    public void RisingFast_KeepsTheGroundFlagAsItWas(float rise, bool stillOnGround)
    {
        Host.Seconds(0.2f);
        Hero.Transform.Position = new Vector3(0, 3f, 0);
        Host.Frames(2);                       // the sensor now finds nothing below
        // Set against what the sensor would find, to tell the cases apart. Half the jump power is
        // 6, so at 8 m/s the flag is left as it is, while at 5 m/s the sensor is asked and clears
        // it.
        Motor.AnimOnGround = true;
        Rb.Velocity = new Vector3(0, rise, 0);
        Motor.Move(In);
        Assert.Equal(stillOnGround, Motor.AnimOnGround);
    }

    [Fact]
    public void SprintEffect_ShowsWhileSprintingOnTheGround_AndGoesOneAndAHalfSecondsAfterTheLastSprintStep()
    {
        var effect = new GameObject("SprintEffect", active: false);
        Motor.sprintEffect = effect;
        In.camMove = Vectors.Forward;
        In.sprint = true;
        Host.Seconds(0.5f);
        Assert.True(effect.ActiveSelf);
        In.sprint = false;
        // 1.4 s and then 0.2 s more test the 1.5 s limit from both sides.
        Host.Seconds(1.4f);
        Assert.True(effect.ActiveSelf);
        Host.Seconds(0.2f);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void WithPowerSkillSet_TheBodysVelocityIsLeftToTheAnimation()
    {
        Host.Seconds(0.5f);
        Motor.MainAnimator!.SetBool("PowerSkill", true);
        In.camMove = Vectors.Forward;   // would stand still: no root motion from the move conversion
        In.jump = true;
        // A sideways velocity, which the forward move has no part in, so finding it unchanged
        // shows that the step did not overwrite it.
        Rb.Velocity = new Vector3(2f, 0f, 0f);
        Motor.Move(In);
        Assert.Equal(2f, Rb.Velocity.X, 3);
        Assert.Equal(0f, Motor.GetForwardAmount());
        Assert.NotEqual(AnimState.Jump, Motor.CurAnimState);
    }

    [Fact]
    public void Controller_HasTheStatesTheMotorTestsByName()
    {
        var a = Motor.MainAnimator!;
        foreach (var state in new[] { "Grounded", "RopeDrag", "Fail" })
            Assert.True(a.HasState(0, Engine.Animation.Animator.StringToHash(state)), state);
        Assert.Empty(Host.Warnings);
    }
}
