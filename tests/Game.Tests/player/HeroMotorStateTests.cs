/*
 * Checks how the motor moves between its states. StateUpdate forces a starting state and makes a
 * single Move call, while the other tests run for longer to follow a death and reset, and a motor
 * without an animator.
 */
using Engine;
using Game.Character.CharacterController;

namespace Game.Tests.Player;

public class HeroMotorStateTests : HeroFixture
{
    /// <summary>
    /// A row holds the state before, the flying flag, the inputs and the state after. Death lasts
    /// until a reset, aiming switches Move and Fly to their aiming forms and back, and crouch
    /// changes nothing in flight. Obstacle ignores dying, and WallClimb ignores aiming.
    /// </summary>
    [Theory]
    [InlineData(AnimState.Move, false, "die", AnimState.Death)]
    [InlineData(AnimState.Death, false, "", AnimState.Death)]
    [InlineData(AnimState.Death, false, "reset", AnimState.Move)]
    [InlineData(AnimState.Move, false, "crouch", AnimState.Crouch)]
    [InlineData(AnimState.Move, false, "aim", AnimState.MoveAim)]
    [InlineData(AnimState.MoveAim, false, "", AnimState.Move)]
    [InlineData(AnimState.Fly, true, "aim", AnimState.FlyAim)]
    [InlineData(AnimState.FlyAim, true, "", AnimState.Fly)]
    [InlineData(AnimState.Fly, true, "crouch", AnimState.Fly)]
    [InlineData(AnimState.FlyAim, true, "crouch,aim", AnimState.FlyAim)]
    [InlineData(AnimState.Jump, true, "", AnimState.Fly)]
    [InlineData(AnimState.Obstacle, false, "die", AnimState.Obstacle)]
    [InlineData(AnimState.WallClimb, false, "aim", AnimState.WallClimb)]
    public void StateUpdate(AnimState from, bool superFlying, string inputs, AnimState expected)
    {
        Host.Seconds(0.2f);
        Motor.animState = from;
        Motor.IsSuperFlying = superFlying;
        // The inputs are found as substrings, so one row can hold several, as in "crouch,aim".
        In.die = inputs.Contains("die");
        In.reset = inputs.Contains("reset");
        In.crouch = inputs.Contains("crouch");
        In.AttackState.Aim = inputs.Contains("aim");
        // Called directly, so the state is read after this one step and not after a run of frames.
        Motor.Move(In);
        Assert.Equal(expected, Motor.CurAnimState);
    }

    [Fact]
    public void Dying_PlaysDeathUntilReset_ThenTheResetStandsTheHeroUp()
    {
        In.die = true;
        Host.Seconds(1f);
        Assert.Equal(AnimState.Death, Motor.CurAnimState);
        Assert.Equal("Death", BaseState);
        // Letting go of the input must not revive the hero; Death holds until the reset.
        In.die = false;
        Host.Seconds(0.5f);
        Assert.Equal(AnimState.Death, Motor.CurAnimState);

        Motor.Reset();
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        Assert.True(Motor.AnimOnGround);
        In.reset = true;
        Host.Seconds(1f);
        Assert.Equal("Grounded", BaseState);
    }

    [Fact]
    public void NoAnimator_MoveDoesNothing()
    {
        Host.Seconds(0.2f);
        Motor.MainAnimator = null;
        In.camMove = Vectors.Forward;
        // Either input would show if the step ran: the move in the forward amount, dying in the
        // state.
        In.die = true;
        Host.Seconds(0.5f);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        Assert.Equal(0f, Motor.GetForwardAmount());
    }
}
