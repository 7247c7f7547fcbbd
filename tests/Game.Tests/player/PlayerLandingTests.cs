/*
 * Feeds landing velocities straight to the hero and checks damage, ragdoll and recovery, with no
 * real fall involved. A hard landing replaces the active hero with a ragdoll; Resurrect reverses
 * that and must leave health and stamina as they were.
 */
using System.Numerics;

namespace Game.Tests.Player;

public class PlayerLandingTests : PlayerFixture
{
    /// <summary>
    /// Damage is (speed - 10)² × mass / 75, and the mass is 75: 12 gives 2² = 4, 20 gives 10² =
    /// 100, and exactly 10 gives nothing and no ragdoll.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, false)]
    [InlineData(12f, 4f, true)]
    [InlineData(20f, 100f, true)]
    public void Landing_HurtsAbove10_WithTheSquareOfTheExcess_AndKnocksTheHeroDown(float speed, float damage, bool ragdoll)
    {
        Assert.Equal(75f, Body.MainRigidbody()!.Mass);
        Body.OnFallImpact(new Vector3(0, -speed, 0));
        Assert.Equal(100f - damage, Body.Health.Current, 3);
        Assert.Equal(ragdoll, Body.CurrentRagdoll != null);
        Assert.Equal(!ragdoll, Hero.ActiveSelf);
    }

    [Fact]
    public void ACollisionImmuneHero_IsHurtButStaysOnItsFeet()
    {
        // Immunity is counted, not a plain flag: switched on twice and off once, it still holds.
        Body.RDCollInvul = true;
        Body.RDCollInvul = true;
        Body.RDCollInvul = false;
        Body.OnFallImpact(new Vector3(0, -12, 0));
        Assert.Equal(96f, Body.Health.Current, 3);
        Assert.Null(Body.CurrentRagdoll);
    }

    [Fact]
    public void ResurrectingAKnockedDownHero_ClearsTheRagdoll_AndStandsItUp_WithoutHealingIt()
    {
        Body.OnFallImpact(new Vector3(0, -14, 0));
        Assert.False(Hero.ActiveSelf);
        Body.stats.stamina.Current = 20f;
        Body.Resurrect();
        Body.Dead = false;
        // The second call meets a hero that is already up and marked alive, and must restore
        // nothing.
        Body.Resurrect();
        Assert.True(Hero.ActiveSelf);
        Assert.Null(Body.CurrentRagdoll);
        // (14 − 10)² × 75 / 75 from the landing; the Reset input must not heal a living hero.
        Assert.Equal(84f, Body.Health.Current, 3);
        Assert.Equal(20f, Body.stats.stamina.Current, 3);
    }
}
