using System.Numerics;
using Engine;
using Game.Monetization;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Vehicles;

/// <summary>The vehicle-trial advert: its reward gets the hero in as the get-in button would, hides the offer and makes the car free.</summary>
public class VehicleTrialTests : GetInFixture
{
    [Fact]
    public void TheTrialsReward_GetsTheHeroIn_HidesTheOffer_AndTagsTheCarFree()
    {
        var ads = new PayingAds { Pay = false };
        MonetizationServices.Ads = ads;
        var hud = new GameObject("HUD").AddComponent<UIGame>();
        hud.watchVehicleAdsBtn = new GameObject("TryVehicle");
        var car = Car(new Vector3(0f, 0f, 4f));
        Host.Seconds(0.3f);
        Interactions.LastDrivableVehicle = car;
        hud.TryVehicle();
        Assert.Equal((10, "gameplay_vehicle"), ads.Asked.Single());
        Assert.False(Interactions.inVehicle);

        // The advert is earned: the dispatcher pays the id that was asked for.
        new GameObject("Dispatcher").AddComponent<Data_Ostrivanta>().RewardedAdWatched();
        Host.Until(() => Interactions.inVehicle, 12 * 60);
        Assert.True(Interactions.inVehicle);
        Assert.False(hud.watchVehicleAdsBtn.ActiveSelf);
        Assert.Equal("FreeVehicle", car.GameObject.Tag);
    }
}
