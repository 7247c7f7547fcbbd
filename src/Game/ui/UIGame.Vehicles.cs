using Engine;

namespace Game.UI;

/// <summary>What the hero's vehicles and the gift prompts use of the HUD.</summary>
public partial class UIGame
{
    /// <summary>The vehicle-trial button.</summary>
    public GameObject? watchVehicleAdsBtn;
    public GameObject? openBoxButton;
    public GameObject? openCharacterBoxButton;
    [NonSerialized] public GameObject? currentTreasure;
    [NonSerialized] public GameObject? currentCharacterBox;
    [NonSerialized] public int currentCharacterIndex;

    public void ShowOpenBoxButton(bool show) => openBoxButton?.SetActive(show);

    public void ShowOpenCharacterBoxButton(bool show) => openCharacterBoxButton?.SetActive(show);
}
