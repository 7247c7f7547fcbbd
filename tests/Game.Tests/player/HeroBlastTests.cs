using System.Numerics;
using Engine;
using Game.Combat;

namespace Game.Tests.Player;

/// <summary>The hero 5 m from a blast of range 10, damage 100 and push 1000.</summary>
public class HeroBlastTests : PlayerFixture
{
    public HeroBlastTests() : base(new Vector3(0f, 0f, 5f)) { }

    void Blast(bool throwHumans)
    {
        var go = new GameObject("Blast", active: false);
        go.Transform.Position = new Vector3(0f, 0.9f, 0f);
        var blast = go.AddComponent<Explosion>();
        blast.AffectedLayerMask = Layers.Mask(Layers.Character);
        blast.ChangeHumanOnRagdoll = throwHumans;
        go.SetActive(true);
        Host.Frame();
        blast.Init(null);
    }

    [Fact]
    public void TheHeroIsThrownAsARagdoll_NoFasterThan30()
    {
        Blast(throwHumans: true);
        Assert.True(Body.Health.Current < 100f);
        var hips = Body.GetRagdollHips()!.GameObject.GetComponent<Rigidbody>()!;
        Host.Frame(0.02f);
        // Unchecked, 500 × the human factor 5 would be the hips' velocity change. The hips take the capped launch and
        // drag the jointed body along, so after a step they move slower than the cap, never faster.
        Assert.InRange(hips.Velocity.Length(), 8f, Explosion.MaxLaunchSpeed + 0.01f);
        Assert.True(hips.Velocity.Z > 8f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AnImmuneHero_OrABlastThatThrowsNobody_HurtsButLeavesTheHeroStanding(bool throwHumans, bool immune)
    {
        Body.RDExpInvul = immune;
        Blast(throwHumans);
        Assert.True(Body.Health.Current < 100f);
        Assert.Null(Body.CurrentRagdoll);
        Assert.True(Hero.ActiveSelf);
    }
}
