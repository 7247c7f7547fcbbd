namespace Game.Monetization;

/// <summary>The adverts the game asks for; the monetization layer fills this in.</summary>
public interface IAds
{
    void ShowRewarded(Action onRewarded, string placementName);
    void ShowInterstitial(string placementName);
}

/// <summary>The game's only way to adverts. Until the monetization layer exists, requests go nowhere.</summary>
public static class MonetizationServices
{
    sealed class NoAds : IAds
    {
        public void ShowRewarded(Action onRewarded, string placementName) { }
        public void ShowInterstitial(string placementName) { }
    }

    public static IAds Ads { get; set; } = new NoAds();
}
