/*
 * Holds each attack button in a running scene and reads the result off a dummy 0.75 in front of
 * the hero, with a control case that presses nothing.
 */
using System.Numerics;
using Game.Combat;

namespace Game.Tests.Player;

public class PlayerPunchTests : PlayerFixture
{
    [Theory]
    [InlineData("Fire")]
    [InlineData("Jab")]
    [InlineData("Cross")]
    public void TheAttackButton_MakesTheHeroPunch_AndTheFistsHurtADummyInFront(string button)
    {
        var dummy = Dummy(new Vector3(0, 0, 0.75f));
        Keys.SetButton(button, true);
        Host.Seconds(2f);
        Keys.SetButton(button, false);
        Host.Seconds(1f);
        float taken = 100f - dummy.Health.Current;
        // The fists hit for 10 times the melee damage stat, whose neutral value is 1.
        Assert.True(taken >= 10f, $"took {taken}");
        // The number of hits is left open: 10, 20 or 30 pass, while 15 would reveal some other
        // damage.
        Assert.Equal(0f, taken % 10f, 3);
        Assert.Equal(DamageType.MeleeHit, dummy.LastDamageType);
        Assert.Same(Body, dummy.LastHitOwner);
    }

    [Fact]
    public void WithoutTheButton_NobodyIsHit()
    {
        var dummy = Dummy(new Vector3(0, 0, 0.75f));
        Host.Seconds(2f);
        Assert.Equal(100f, dummy.Health.Current);
    }
}
