using Engine;
using Game.Monetization;

namespace Game.UI;

/// <summary>What the hero's vehicles and the gift prompts use of the HUD.</summary>
public partial class UIGame
{
    public const int VehicleTrialAdId = 10;
    public const string VehicleTrialPlacement = "gameplay_vehicle";

    /// <summary>The vehicle-trial button.</summary>
    public GameObject? watchVehicleAdsBtn;
    public GameObject? openBoxButton;
    public GameObject? openCharacterBoxButton;
    [NonSerialized] public GameObject? currentTreasure;
    [NonSerialized] public GameObject? currentCharacterBox;
    [NonSerialized] public int currentCharacterIndex;

    /// <summary>Asks for the vehicle-trial advert; its reward gets the hero into the chosen vehicle.</summary>
    public void TryVehicle()
    {
        Data_Ostrivanta.currentAdId = VehicleTrialAdId;
        var dispatcher = Data_Ostrivanta.instance;
        MonetizationServices.Ads.ShowRewarded(() => dispatcher?.RewardedAdWatched(), VehicleTrialPlacement);
    }

    public void ShowOpenBoxButton(bool show)
    {
        if (openBoxButton != null) openBoxButton.SetActive(show);
    }

    public void ShowOpenCharacterBoxButton(bool show)
    {
        if (openCharacterBoxButton != null) openCharacterBoxButton.SetActive(show);
    }
}
