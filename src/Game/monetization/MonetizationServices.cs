using Game.GlobalComponent;

namespace Game.Monetization;

/// <summary>The adverts the game asks for; the monetization layer fills this in.</summary>
public interface IAds
{
    void ShowRewarded(Action onRewarded, string placementName);
    void ShowInterstitial(string placementName);

    /// <summary>Whether an interstitial advert is loaded and could be shown now.</summary>
    bool HasInterstitial => false;

    /// <summary>Shows the banner advert.</summary>
    void ShowBanner() { }

    /// <summary>Shows the medium-rectangle advert.</summary>
    void ShowMrec() { }

    /// <summary>Hides the medium-rectangle advert.</summary>
    void HideMrec() { }
}

/// <summary>The monetization layer's start.</summary>
public interface ISdk
{
    /// <summary>Starts the layer's services (once per launch; later calls do nothing).</summary>
    void Initialize();
}

/// <summary>The analytics events the game sends to every analytics service.</summary>
public interface IAnalytics
{
    void SendEvent(string eventName);

    /// <summary>An event with one parameter, sent as a key with an empty value.</summary>
    void SendEvent(string eventName, string parameter);
}

/// <summary>The game's only way to adverts and analytics. Until the monetization layer exists, requests go nowhere.</summary>
public static class MonetizationServices
{
    /// <summary>What the player is told when a rewarded offer has no advert to show.</summary>
    public const string NoAdvertMessage = "no advert available";

    sealed class NoAds : IAds
    {
        // Nothing can be shown yet: the player is told so and nothing is paid.
        public void ShowRewarded(Action onRewarded, string placementName) => Engine.UI.Toast.Show(NoAdvertMessage);
        public void ShowInterstitial(string placementName) { }
    }

    sealed class NoAnalytics : IAnalytics
    {
        public void SendEvent(string eventName) { }
        public void SendEvent(string eventName, string parameter) { }
    }

    sealed class NoSdk : ISdk
    {
        public void Initialize() { }
    }

    static readonly RuntimeLocal<IAds> _ads = new(() => new NoAds());
    static readonly RuntimeLocal<ISdk> _sdk = new(() => new NoSdk());
    static readonly RuntimeLocal<IAnalytics> _analytics = new(() => new NoAnalytics());

    /// <summary>The current runtime's adverts. A stand-in that answers on another thread reaches the game through the runtime it captured.</summary>
    public static IAds Ads { get => _ads.Value; set => _ads.Value = value; }

    public static IAnalytics Analytics { get => _analytics.Value; set => _analytics.Value = value; }

    public static ISdk SDK { get => _sdk.Value; set => _sdk.Value = value; }

    static readonly RuntimeLocal<bool> _network = new(false);

    /// <summary>Whether the device reaches the advert networks; the desktop build has none until the layer says so.</summary>
    public static bool HasNetworkConnection { get => _network.Value; set => _network.Value = value; }
}
