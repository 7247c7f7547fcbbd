using Game.Monetization;

namespace Game.Tests.UI;

/// <summary>Analytics and attribution stand-ins that keep what they were sent, and may fail on one event.</summary>
public sealed class RecordingAnalytics : IAnalytics, IAdjustTracking
{
    public readonly List<string> Events = new();
    public readonly List<(int Privacy, int Skips)> LevelStarts = new();
    public string? FailOn;

    public void SendEvent(string eventName)
    {
        if (eventName == FailOn) throw new InvalidOperationException("the service is down");
        Events.Add(eventName);
    }

    public void SendEvent(string eventName, string parameter) => SendEvent(eventName);

    public void LevelStartEvent(int privacySetups, int tutorialSkips) => LevelStarts.Add((privacySetups, tutorialSkips));

    /// <summary>Puts this in place of the runtime's analytics and attribution services.</summary>
    public RecordingAnalytics Install()
    {
        MonetizationServices.Analytics = this;
        AdjustTrackingManager.Client = this;
        return this;
    }
}
