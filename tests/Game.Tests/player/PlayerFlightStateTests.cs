/*
 * Checks how the hero's base movement state ties in with its body, its sound and its capsule. The
 * tests write defMoveState directly instead of pressing the fly button, then call the method under
 * test and read the Rigidbody, AudioSource or CapsuleCollider on the same hero object. Apart from
 * the fixture's first frame no time passes, so each result comes from the direct calls alone.
 */
using System.Numerics;
using Engine;
using MoveState = Game.Character.Player.MoveState;

namespace Game.Tests.Player;

public class PlayerFlightStateTests : PlayerFixture
{
    [Fact]
    public void AResetMoveState_LandsTheHeroAndPutsTheBodyDragBack()
    {
        var rb = Hero.GetComponent<Rigidbody>()!;
        // Read before the change, so the test follows the template's drag instead of a fixed
        // number.
        float drag = rb.Drag;
        Body.defMoveState = MoveState.Fly;
        rb.Drag = 5f;
        Body.ResetMoveState();
        Assert.Equal(MoveState.Default, Body.defMoveState);
        Assert.Equal(drag, rb.Drag);
    }

    /// <summary>
    /// Both rows start in flight and force the same knock-down; the motor's flag alone decides
    /// whether Fly survives it.
    /// </summary>
    [Theory]
    [InlineData(true, MoveState.Fly)]
    [InlineData(false, MoveState.Default)]
    public void AKnockDownWhileFlying_KeepsTheFlightOnlyWhenTheMotorSaysSo(bool keep, MoveState after)
    {
        Motor.KeepFlyingAfterRagdoll = keep;
        Body.defMoveState = MoveState.Fly;
        Body.ReplaceOnRagdoll(true, out _, false);
        Assert.Equal(after, Body.defMoveState);
    }

    [Fact]
    public void AboveTheCeiling_TheFlyingHeroIsTooHigh_AndTheFlightSoundRisesWithHeight()
    {
        Body.defMoveState = MoveState.Fly;
        // One metre over the ceiling counts as too high, but only in flight: the same height in
        // the Default state does not.
        Hero.Transform.Position = new Vector3(0f, Motor.MaxHigh + 1f, 0f);
        Assert.True(Body.ToHighToFly);
        Body.defMoveState = MoveState.Default;
        Assert.False(Body.ToHighToFly);

        // Flying still at half the ceiling: pitch 0.75 r², volume r² with r = 0.5.
        Body.FlySounds = [Engine.Audio.AudioClip.Create("fly", 4410, 1, 44100)];
        Body.defMoveState = MoveState.Fly;
        Hero.Transform.Position = new Vector3(0f, Motor.MaxHigh / 2f, 0f);
        // No movement input, so the pitch comes from the height alone: 0.75 × 0.5² = 0.1875.
        Motor.forwardAmount = Motor.strafeAmount = 0f;
        Body.Footsteps();
        var source = Hero.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.True(Body.FlyingSound);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f * 0.25f, source.Pitch, 3);

        // Leaving flight stops nothing by itself here; the next Footsteps call sees the new state,
        // stops the source and puts the pitch back to 1.
        Body.defMoveState = MoveState.Default;
        Body.Footsteps();
        Assert.False(Body.FlyingSound);
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Pitch);
    }

    [Fact]
    public void EnablingTheHero_StandsALyingCapsuleUp()
    {
        var capsule = Hero.GetComponent<CapsuleCollider>()!;
        // Direction 2 lays the capsule along Z and 1 stands it along Y.
        Motor.SetCapsuleToHorizontal();
        Assert.Equal(2, capsule.Direction);
        // Switching off and on again runs the enabling step, which must restore both the direction
        // and the centre.
        Body.Enabled = false;
        Body.Enabled = true;
        Assert.Equal(1, capsule.Direction);
        Assert.Equal(new Vector3(0f, 1f, 0f), capsule.Center);
    }
}
