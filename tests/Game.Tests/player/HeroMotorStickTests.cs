/*
 * Checks the pull that brings a hero starting 0.1 m up down to the ground. In the open it ends at
 * 0, but a wall half a metre ahead leaves it at 0.1, still counted as on the ground.
 */
using System.Numerics;

namespace Game.Tests.Player;

public class HeroMotorStickTests : HeroFixture
{
    public HeroMotorStickTests() : base(new Vector3(0, 0.1f, 0)) { }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.1f)]
    public void ABodyJustAboveTheGround_IsPulledDown_UnlessSomethingBlocksTheWayAhead(bool wallAhead, float expectedY)
    {
        if (wallAhead) Box("Wall", new Vector3(0, 1, 0.6f), new Vector3(2, 2, 0.2f));
        Host.Seconds(1f);
        Assert.True(Motor.AnimOnGround);
        Assert.InRange(Hero.Transform.Position.Y, expectedY - 0.03f, expectedY + 0.02f);
    }
}
