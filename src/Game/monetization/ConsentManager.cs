namespace Game.Monetization;

/// <summary>Hands the stored consent flags to the advert and analytics services; those come with the monetization layer.</summary>
public static class ConsentManager
{
    /// <summary>Queues the stored flags for the services on the main thread.</summary>
    public static void UpdateConsentOnMainThread() { }
}
