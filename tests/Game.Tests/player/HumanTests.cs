using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;

namespace Game.Tests.Player;

/// <summary>A body that notes its knock-downs instead of swapping in a ragdoll.</summary>
public sealed class KnockCountingHuman : Human
{
    public int KnockDowns;
    public override void ReplaceOnRagdoll(bool canWakeUp, bool isDrowning) => KnockDowns++;
}

public class HumanTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    // Hit from behind by a big dynamic object at impact 6: 36 for a body, 12 for the hero.
    [InlineData(6f, true, 36f)]
    [InlineData(6f, false, 12f)]
    [InlineData(2f, true, 12f)]
    [InlineData(2f, false, 4f)]
    public void CollisionImpact_FromBehind_ByABigDynamicObject(float speed, bool notHero, float expected)
    {
        // Moving along the body's forward is a hit from behind.
        var impact = Human.CollisionImpact(new Vector3(0, 0, speed), new Vector3(0, 0, -1), Vectors.Forward, notHero);
        Assert.Equal(expected, impact.Length(), 3);
    }

    [Fact]
    public void CollisionImpact_CountsOnlyAlongTheNormal_AndFromTheFrontIsNotDoubled()
    {
        var impact = Human.CollisionImpact(new Vector3(3, 0, -4), new Vector3(0, 0, 1), Vectors.Forward, false);
        Assert.Equal(4f, impact.Length(), 3);
    }

    [Fact]
    public void RagdollImmunities_NestAndNeverGoBelowZero()
    {
        var body = new GameObject("Body").AddComponent<Human>();
        body.RDCollInvul = true;
        body.RDCollInvul = true;
        body.RDCollInvul = false;
        Assert.True(body.RDCollInvul);
        body.RDCollInvul = false;
        body.RDCollInvul = false;
        Assert.False(body.RDCollInvul);
        body.RDCollInvul = true;
        Assert.True(body.RDCollInvul);
        Assert.False(body.RDFullInvul);
        body.RDFullInvul = true;
        Assert.True(body.RDFullInvul);
    }

    [Theory]
    [InlineData(30f, 0f, 1)]
    [InlineData(0f, -30f, 0)]
    [InlineData(20f, 0f, 0)]
    public void SpeedCheck_KnocksDownAbove22mps_OnlyHorizontally_AndNotInTheFirstTwoSeconds(float horizontal, float vertical, int afterGrace)
    {
        var body = new GameObject("Body").AddComponent<KnockCountingHuman>();
        var v = new Vector3(horizontal, vertical, 0f);
        const float dt = 1f / 50f;
        for (int i = 0; i < 100; i++)
        {
            body.Transform.Position += v * dt;
            _host.Frame(dt);
        }
        Assert.Equal(0, body.KnockDowns);
        for (int i = 0; i < 100; i++)
        {
            body.Transform.Position += v * dt;
            _host.Frame(dt);
        }
        Assert.Equal(afterGrace, System.Math.Min(body.KnockDowns, 1));
    }

    [Fact]
    public void Drowning_HurtsTenPerSecond_WithoutAnOwner()
    {
        var body = new GameObject("Body").AddComponent<Human>();
        for (int i = 0; i < 50; i++)
        {
            _host.Frame(0.02f);
            body.Drowning(0f);
        }
        Assert.InRange(body.Health.Current, 89f, 91f);
        Assert.Null(body.LastHitOwner);
    }
}
