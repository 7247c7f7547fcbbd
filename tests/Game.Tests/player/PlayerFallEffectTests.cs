/*
 * Sends the same 12 m/s landing to the hero at the level's start and again five simulated seconds
 * later; just the second may play the effect.
 */
using System.Numerics;
using Engine;
using Game.Cameras;

namespace Game.Tests.Player;

public class PlayerFallEffectTests : PlayerFixture
{
    [Fact]
    public void TheFallEffect_WaitsFiveSecondsIntoTheLevel()
    {
        var fall = new GameObject("Effects").AddComponent<EffectManager>().Create<Fall>();
        // Keeps the hero from turning into a ragdoll, so it can take the second impact.
        Body.RDCollInvul = true;
        Body.OnFallImpact(new Vector3(0f, -12f, 0f));
        Assert.False(fall.Playing);
        Host.Seconds(5f);
        Body.OnFallImpact(new Vector3(0f, -12f, 0f));
        Assert.True(fall.Playing);
        Assert.Equal(12f, fall.ImpactVelocity, 3);
    }
}
