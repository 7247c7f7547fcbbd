/*
 * Checks the damage a hero takes from falling, first by handing a velocity straight to the body's
 * OnFallImpact, then by a real drop in which the motor reports the velocity through
 * OnFallImpactCallback. Both expect the same rule: the square of the speed above 10 m/s.
 */
using System.Numerics;

namespace Game.Tests.Player;

public class HeroLandingTests : HeroFixture
{
    public HeroLandingTests() : base(ground: true) { }

    [Theory]
    [InlineData(10f, false, 0f)]
    [InlineData(12f, false, 4f)]       // (12 − 10)² × 75 / 75
    [InlineData(20f, false, 100f)]
    [InlineData(12f, true, 0f)]        // no fall damage in water
    public void FallImpact_HurtsAboveTenMetresPerSecond(float speed, bool inWater, float damage)
    {
        Body.IsInWater = inWater;
        float before = Body.Health.Current;
        Body.OnFallImpact(new Vector3(0, -speed, 0));
        Assert.Equal(damage, before - Body.Health.Current, 3);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(16f, true)]
    public void ADrop_ReportsTheFallVelocityOnceOnLanding_AndHurtsOnlyAHardOne(float height, bool hurts)
    {
        Hero.Transform.Position = new Vector3(0, height, 0);
        var reported = new List<Vector3>();
        var hero = Body;
        // This assignment replaces the callback, so the lambda must pass the velocity on to the
        // body itself as well as record it.
        Motor.OnFallImpactCallback = v => { reported.Add(v); hero.OnFallImpact(v); };
        Host.Seconds(3f);
        Assert.Single(reported);
        float impact = MathF.Sqrt(2f * 9.81f * height);
        // Sampled up to five physics steps before the touch-down.
        Assert.InRange(-reported[0].Y, impact - 1.3f, impact + 0.2f);
        // Worked from the reported speed, not the ideal one. A 16 m drop lands at about 17.7 m/s,
        // so near 7.7² ≈ 59 damage; 3 m gives about 7.7 m/s and none.
        float excess = MathF.Max(0f, -reported[0].Y - 10f);
        Assert.Equal(100f - excess * excess, Body.Health.Current, 2);
        Assert.Equal(hurts, Body.Health.Current < 100f);
        Assert.True(Motor.AnimOnGround);
    }
}
