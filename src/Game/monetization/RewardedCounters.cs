using Engine;
using Game.GlobalComponent;

namespace Game.Monetization;

/// <summary>The watch-several-adverts packs of the stores.</summary>
public static class RewardedCounters
{
    public enum RewardedType { Gems100 = 0, Gems200 = 1, Gems500 = 2, Gems1000 = 3, Cash1000 = 4, Cash5000 = 5, Cash10000 = 6, Cash20000 = 7 }

    static readonly RuntimeLocal<GameObject?> _currentButton = new(default(GameObject));

    /// <summary>The pack button last pressed.</summary>
    public static GameObject? CurrentButton { get => _currentButton.Value; set => _currentButton.Value = value; }

    /// <summary>Asks for one advert of the pack; the pack pays once its count is watched.</summary>
    public static void ShowRewarded(RewardedType type) => MonetizationServices.Ads.ShowRewarded(Counted, type.ToString());

    // The counting comes with the monetization layer; until then no advert is shown, so nothing arrives here.
    static void Counted() { }
}
