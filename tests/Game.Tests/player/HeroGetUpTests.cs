/*
 * Follows one knockdown from the hard landing until the hero stands again. The impact swaps the
 * hero for a ragdoll, whose RagdollWakeUper goes from Ragdolled through a blend to Animated, after
 * which the hero object is active again and the ragdoll is gone. The test waits for each stage in
 * turn.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Combat;
using Game.Scenes.Rigs;

namespace Game.Tests.Player;

/// <summary>The hero knocked down on a street as its jointed ragdoll, lying there and getting up by itself.</summary>
public class HeroGetUpTests : PlayerFixture
{
    RagdollWakeUper WakeUper => Body.CurrentRagdoll!.GetComponentInChildren<RagdollWakeUper>()!;

    Rigidbody Bone(string name) => Body.CurrentRagdoll!.Transform.Find(HumanoidRig.Path(name))!.GetComponent<Rigidbody>()!;

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void AKnockedDownHero_GetsUpFromTheSideItLiesOn_NoSoonerThanTwoSeconds_AndKeepsItsHealth(float push, bool fromBack)
    {
        Host.Seconds(0.5f);
        float knocked = 0f;
        Host.Step("a hard landing knocks the hero down", () =>
        {
            Body.OnFallImpact(new Vector3(0, -14, 0));
            knocked = Time.Elapsed;
            // The bone exists only once OnFallImpact has made the ragdoll, so the push comes
            // second. It is 3 m/s backward or forward, to tip the body onto its back or its chest.
            Bone("Spine1").Velocity = Hero.Transform.Forward * (3f * push);
        });
        Host.AssertStep("the hero lies as its ragdoll", () => !Hero.ActiveSelf && WakeUper.CurrentState == RagdollState.Ragdolled);
        Assert.Equal(84f, Body.Health.Current, 3);

        // Kept in a local because the property goes through CurrentRagdoll, which is null at the
        // end.
        var wakeUper = WakeUper;
        var hips = Body.GetRagdollHips()!;
        bool lyingOnBack = false;
        Host.UntilStep("the ragdoll starts getting up", () =>
        {
            // Sampled before the state is tested, so the last value kept belongs to the step in
            // which getting up began. Hips facing upward mean the body lies on its back.
            lyingOnBack = hips.Forward.Y > 0f;
            return wakeUper.CurrentState != RagdollState.Ragdolled;
        }, 500, 0.02f);
        Assert.True(Time.Elapsed - knocked >= 2f, $"got up after {Time.Elapsed - knocked:F2} s");
        Assert.Equal(fromBack, lyingOnBack);
        Assert.Equal(fromBack, wakeUper.anim!.GetBool("GetUpFromBack"));
        Assert.Equal(!fromBack, wakeUper.anim!.GetBool("GetUpFromChest"));

        Host.UntilStep("the blend ends in the get-up clip", () => wakeUper.CurrentState == RagdollState.Animated, 100, 0.02f);
        Host.UntilStep("the hero stands again", () => Hero.ActiveSelf, 200, 0.02f);
        Assert.Null(Body.CurrentRagdoll);
        Assert.Equal(84f, Body.Health.Current, 3);
        Assert.False(Body.Dead);
        Assert.Same(Hero.Transform, Game.Cameras.PlayerCamera.instance?.target ?? Hero.Transform);
        var e = Hero.Transform.Rotation.EulerAngles();
        // Rounding and then taking the remainder lets a tiny negative tilt pass: 359.9999 rounds
        // to 360 and becomes 0.
        Assert.Equal((0f, 0f), (MathF.Round(e.X, 3) % 360f, MathF.Round(e.Z, 3) % 360f));
    }
}
