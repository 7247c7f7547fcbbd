using Game.GlobalComponent;

namespace Game.Monetization;

/// <summary>The attribution events the game sends.</summary>
public interface IAdjustTracking
{
    void LevelStartEvent(int privacySetups, int tutorialSkips);

    /// <summary>The player's balance changed by a reward.</summary>
    void AssetBalanceEvent() { }
}

/// <summary>The attribution service's events; until the monetization layer exists they go nowhere.</summary>
public static class AdjustTrackingManager
{
    sealed class Silent : IAdjustTracking
    {
        public void LevelStartEvent(int privacySetups, int tutorialSkips) { }
    }

    static readonly RuntimeLocal<IAdjustTracking> _client = new(() => new Silent());

    public static IAdjustTracking Client { get => _client.Value; set => _client.Value = value; }

    /// <summary>A level start with the number of privacy set-ups and of tutorial skips.</summary>
    public static void LevelStartEvent(int privacySetups, int tutorialSkips) => Client.LevelStartEvent(privacySetups, tutorialSkips);

    public static void AssetBalanceEvent() => Client.AssetBalanceEvent();
}
