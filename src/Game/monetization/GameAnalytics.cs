using Game.GlobalComponent;

namespace Game.Monetization;

public enum GAProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>The progression events of the one analytics service the intro calls directly.</summary>
public interface IGameAnalytics
{
    void NewProgressionEvent(GAProgressionStatus status, string progression01);
}

/// <summary>That service's client; until the monetization layer exists, events go nowhere.</summary>
public static class GameAnalytics
{
    sealed class Silent : IGameAnalytics
    {
        public void NewProgressionEvent(GAProgressionStatus status, string progression01) { }
    }

    static readonly RuntimeLocal<IGameAnalytics> _client = new(() => new Silent());

    /// <summary>The current runtime's client.</summary>
    public static IGameAnalytics Client { get => _client.Value; set => _client.Value = value; }

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01) => Client.NewProgressionEvent(status, progression01);
}
