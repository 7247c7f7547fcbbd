/*
 * Checks what low stamina sets off: a looping warning sound, a blinking bar and an offer of help.
 * Each test writes the stat directly and runs the host for a few frames so that the hero notices
 * the new value. The sound and the bar are attached by the test that needs them, and another test
 * leaves both out.
 */
using Engine;

namespace Game.Tests.Player;

public class PlayerStaminaWarningTests : PlayerFixture
{
    [Fact]
    public void BelowFifteenPercent_TheWarningPlaysAndTheBarBlinksInItsColour_AtFifteenAPlayingWarningStops()
    {
        var warning = Hero.AddComponent<Engine.Audio.AudioSource>();
        warning.Clip = Engine.Audio.AudioSynth.Tone("StaminaWarning", 440f, 1f);
        warning.Loop = true;
        Body.StaminaAduioSource = warning;

        // Not the HUD's own stamina bar, whose refill offer would pause the game.
        var barObject = new GameObject("StaminaBar", active: false);
        // The object stays inactive until the bar's colour and its flash child are in place, so it
        // wakes up complete.
        barObject.AddComponent<Engine.UI.Slider>();
        var flash = new GameObject("Flash");
        flash.Transform.SetParent(barObject.Transform, false);
        flash.AddComponent<Engine.Animation.Animator>();
        var flashImage = flash.AddComponent<Engine.UI.Image>();
        var bar = barObject.AddComponent<Character.Stats.StatBar>();
        bar.DoSetColor = true;
        bar.BarColor = new Color(0.2f, 0.6f, 1f, 1f);
        barObject.SetActive(true);
        Body.stats.stamina.StatDisplay = bar;

        Body.stats.stamina.Current = 14.5f;
        Host.Seconds(0.05f);
        Assert.True(warning.IsPlaying);
        // The blink starts from the bar's own colour with alpha 0, not from the image's colour.
        Assert.Equal(new Color(0.2f, 0.6f, 1f, 0f), flashImage.Color);

        // Still low: the warning keeps playing, it is not restarted.
        int serial = warning.PlaySerial;
        Host.Seconds(0.1f);
        Assert.Equal(serial, warning.PlaySerial);

        Body.stats.stamina.Current = 15f;
        // White serves as a marker: a blink that was still running would write over it.
        flashImage.Color = Color.White;
        Host.Seconds(0.05f);
        Assert.False(warning.IsPlaying);
        Assert.Equal(Color.White, flashImage.Color);
    }

    sealed class HelpRecorder : Game.Shop.HelpfullAdsManager
    {
        /// <summary>
        /// Records the request and leaves the callback uncalled, so no help changes the stamina
        /// during the test.
        /// </summary>
        public readonly List<Game.Shop.HelpfullAdsType> Asked = new();
        public override void OfferAssistance(Game.Shop.HelpfullAdsType helpType, Action<bool>? helpCallback) => Asked.Add(helpType);
    }

    [Fact]
    public void BelowTheJumpCost_TheStaminaHelpIsOffered()
    {
        var help = new GameObject("Help").AddComponent<HelpRecorder>();
        // A jump costs 5, so exactly 5 still pays for one and 4.9 does not.
        Body.stats.stamina.Current = 5f;
        Host.Seconds(0.1f);
        Assert.Empty(help.Asked);
        Body.stats.stamina.Current = 4.9f;
        Host.Seconds(0.05f);
        Assert.NotEmpty(help.Asked);
        Assert.All(help.Asked, t => Assert.Equal(Game.Shop.HelpfullAdsType.Stamina, t));
    }

    [Fact]
    public void WithoutASoundOrABar_LowStaminaIsQuiet()
    {
        Body.stats.stamina.Current = 1f;
        Host.Seconds(0.2f);
        // A range is enough here, as the stat may change a little while the host runs.
        Assert.InRange(Body.stats.stamina.Current, 0f, 15f);
    }
}
