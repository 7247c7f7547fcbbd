/*
 * Drops the fixture's hero from 12 m and simulates three seconds, enough for the fall and the
 * landing.
 */
using System.Numerics;

namespace Game.Tests.Player;

public class PlayerDropTests : PlayerFixture
{
    public PlayerDropTests() : base(new Vector3(0, 12, 0)) { }

    [Fact]
    public void AFallFrom12m_HurtsTheHero_OnLanding()
    {
        Host.Seconds(3f);
        Assert.True(Body.Health.Current < 100f, $"health {Body.Health.Current}");
        Assert.NotNull(Body.CurrentRagdoll);
    }
}
