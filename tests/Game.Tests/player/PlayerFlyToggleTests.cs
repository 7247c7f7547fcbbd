/*
 * Drives flight through the Fly button and simulated frames. A press changes the base state,
 * IsFlying, at once, while the visible state follows only when the button is released;
 * needToSwitchDefMoveState must be clear again afterwards. The second class uses short presses to
 * follow the looping flight sound from start to stop, and measures the generated clip for a jump
 * where it wraps round.
 */
using Engine;
using MoveState = Game.Character.Player.MoveState;

namespace Game.Tests.Player;

public class PlayerFlyToggleTests : PlayerFixture
{
    [Fact]
    public void AFlyPress_WithoutSuperFlight_OrWhileItCannotStart_KeepsTheBaseState()
    {
        Motor.UseSuperFly = false;
        Keys.SetButton("Fly", true);
        Host.Seconds(0.5f);
        Assert.Equal(MoveState.Default, Body.defMoveState);
        Assert.Equal(MoveState.Default, Body.state);

        // The button is still held from the first half, so the active rope is now what keeps
        // flight from starting.
        Motor.UseSuperFly = true;
        Motor.ropeIsActive = true;
        Host.Seconds(0.5f);
        Assert.False(Body.IsFlying);
        Assert.False(Body.needToSwitchDefMoveState);
    }

    /// <summary>
    /// Holding the button keeps flipping the base state, so a long press may end in either state.
    /// The test records the moment of each flip and compares it with the one before.
    /// </summary>
    [Fact]
    public void HoldingFly_TogglesTheBaseEvery0_3s_AndTheStateShowsItOnlyOnRelease()
    {
        Motor.UseSuperFly = true;
        var toggles = new List<float>();
        bool flying = Body.IsFlying;
        Keys.SetButton("Fly", true);
        for (int i = 0; i < 60; i++)
        {
            Host.Frame();
            if (Body.IsFlying != flying)
            {
                flying = Body.IsFlying;
                toggles.Add(Time.Elapsed);
            }
            // Held: the state stays where it was.
            Assert.Equal(MoveState.Default, Body.state);
        }
        // Checked before the gaps, since the loop below would pass without comparing anything if
        // there were fewer than two flips.
        Assert.InRange(toggles.Count, 3, 4);
        for (int i = 1; i < toggles.Count; i++) Assert.True(toggles[i] - toggles[i - 1] > 0.3f, $"toggles {string.Join(", ", toggles)}");

        // Taken before the release, because the visible state must end up at whatever the hold
        // left behind.
        bool baseAfterHold = Body.IsFlying;
        Keys.SetButton("Fly", false);
        Host.Seconds(0.1f);
        Assert.Equal(baseAfterHold ? MoveState.Fly : MoveState.Default, Body.state);
        Assert.False(Body.needToSwitchDefMoveState);
    }

    [Fact]
    public void OneShortPress_EntersFlight()
    {
        // The button is down for 0.1 s, less than the 0.3 s between flips, so the base state
        // changes once and the release shows it.
        Motor.UseSuperFly = true;
        Keys.SetButton("Fly", true);
        Host.Seconds(0.1f);
        Keys.SetButton("Fly", false);
        Host.Seconds(0.1f);
        Assert.Equal(MoveState.Fly, Body.state);
        Assert.True(Body.IsFlying);
    }
}

public class PlayerFlightLoopTests : PlayerFixture
{
    /// <summary>
    /// One press and release, each long enough to be seen by a frame and too short for a second
    /// flip. Calling it again therefore toggles flight back off.
    /// </summary>
    void PressFly()
    {
        Keys.SetButton("Fly", true);
        Host.Seconds(0.1f);
        Keys.SetButton("Fly", false);
        Host.Seconds(0.1f);
    }

    [Fact]
    public void AFlyPress_StartsTheHerosFlightLoop_WhichLoopsOnTheHerosSource_AndLandingStopsIt()
    {
        var source = Hero.GetComponent<Engine.Audio.AudioSource>()!;
        // The hero must come with exactly one flight sound; Single fails on none or several.
        var loop = Assert.Single(Body.FlySounds);
        PressFly();
        Assert.True(Body.IsFlying);
        Assert.True(source.IsPlaying);
        Assert.Same(loop, source.Clip);
        Assert.True(source.Loop);

        // Longer than the clip: still playing, not restarted by the step.
        Host.Seconds(loop.Length + 0.5f);
        Assert.True(source.IsPlaying);

        PressFly();
        Assert.False(Body.IsFlying);
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Pitch);
    }

    /// <summary>
    /// A looping clip steps from its last sample to its first. The test compares that step with the
    /// mean step between neighbouring samples, which makes the limit independent of the clip's
    /// loudness.
    /// </summary>
    [Fact]
    public void TheFlightLoop_JoinsItsEndToItsStartWithoutAClick()
    {
        var clip = Game.Scenes.Hero.HeroTraversal.FlyLoopSound();
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        double steps = 0;
        for (int i = 1; i < data.Length; i++) steps += MathF.Abs(data[i] - data[i - 1]);
        float meanStep = (float)(steps / (data.Length - 1));
        // A silent or constant clip has a mean step of 0 and would pass the join check with
        // nothing to hear.
        Assert.True(meanStep > 0f);
        float join = MathF.Abs(data[0] - data[^1]);
        // Up to three mean steps is accepted as part of the normal waveform.
        Assert.True(join <= 3f * meanStep, $"the join jumps {join}, the clip's mean step is {meanStep}");
    }
}
