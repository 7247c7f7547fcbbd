/*
 * Follows a StatBar from a change in its CharacterStat to the refill offer. The stat moves the
 * slider, the next frame shows the offer and stops time, and the exit methods start time again.
 * FakeAds is installed in the static ad service by the constructor; it records requests and never
 * runs the reward callback, so asking for a refill gives no points back here.
 */
using Engine;
using Engine.UI;
using Game.Character.Stats;
using Game.Monetization;

namespace Game.Tests.player;

public class StatBarTests : ProfileFixture
{
    sealed class FakeAds : IAds
    {
        public readonly List<string> Asked = new();
        public void ShowRewarded(Action onRewarded, string placementName) => Asked.Add("rewarded " + placementName);
        public void ShowInterstitial(string placementName) => Asked.Add("interstitial " + placementName);
    }

    readonly FakeAds _ads = new();

    public StatBarTests() => MonetizationServices.Ads = _ads;

    (StatBar bar, GameObject offer) Bar(string name)
    {
        // Inactive until the slider and both offer panels are in place, because a bar that finds
        // no slider disables itself.
        var go = new GameObject(name, active: false);
        go.AddComponent<Slider>();
        var bar = go.AddComponent<StatBar>();
        var offer = new GameObject("offer", active: false);
        bar.staminaIncreaseVideo = offer;
        bar.healthIncreaseVideo = offer;
        go.SetActive(true);
        return (bar, offer);
    }

    [Fact]
    public void LowStamina_OffersARefillAndPauses_DecliningHoldsItBackUntilHalfFull()
    {
        var (bar, offer) = Bar(StatBar.StaminaBarName);
        var stamina = new CharacterStat { StatDisplay = bar };
        stamina.Setup(100, 100);
        stamina.Change(-85);
        // 100 - 85 leaves 15 of 100, so 0.15. The slider has it before a frame has run, while the
        // offer is checked after one.
        Assert.Equal(0.15f, bar.slider!.Value, 4);
        Host.Frame();
        Assert.True(offer.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        bar.StaminaRefill();
        Assert.Equal(4, Data_Ostrivanta.currentAdId);
        bar.ExitStaminaPanel();
        Assert.Equal(["rewarded gameplay_stamina", "interstitial exit_stamina"], _ads.Asked);
        Assert.Equal(1f, Time.TimeScale);
        Host.Frame();
        Assert.False(offer.ActiveSelf); // declined: no offer while still low

        stamina.Change(45); // 0.6: the refusal is forgotten
        Host.Frame();
        // 60 - 50 leaves 10 of 100, which is low again, and this time the offer must return.
        stamina.Change(-50);
        Host.Frame();
        Assert.True(offer.ActiveSelf);
    }

    [Fact]
    public void HealthBar_OffersAtAFifteenth()
    {
        var (bar, offer) = Bar(StatBar.HealthBarName);
        var health = new CharacterStat { StatDisplay = bar };
        health.Setup(100, 100);
        // 0.16 must not bring the offer and 0.15 must, so the threshold is fifteen percent, not
        // one fifteenth.
        health.Change(-84);
        Host.Frame();
        Assert.False(offer.ActiveSelf);
        health.Change(-1);
        Host.Frame();
        Assert.True(offer.ActiveSelf);
        bar.HealthRefill();
        Assert.Equal(8, Data_Ostrivanta.currentAdId);
        bar.ExitHealthPanel();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void BarWithoutASlider_SwitchesItselfOff()
    {
        var bar = new GameObject("bar").AddComponent<StatBar>();
        Assert.False(bar.Enabled);
    }
}
