/*
 * Checks that holding Sprint in the air does not start a sprint: after 0.3 s of falling from a
 * height of 30 the hero is still off the ground and its state is Default.
 */
using System.Numerics;
using MoveState = Game.Character.Player.MoveState;

namespace Game.Tests.Player;

public class PlayerAirborneSprintTests : PlayerFixture
{
    public PlayerAirborneSprintTests() : base(new Vector3(0, 30, 0)) { }

    [Fact]
    public void SprintWhileFalling_IsDefault()
    {
        Keys.SetButton("Sprint", true);
        Host.Seconds(0.3f);
        Assert.False(Motor.AnimOnGround);
        Assert.Equal(MoveState.Default, Body.state);
    }
}
