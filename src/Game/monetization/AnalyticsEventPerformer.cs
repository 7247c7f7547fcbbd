using Engine;

namespace Game.Monetization;

public enum EventsActionsTypes { UN = 0, T = 1, M = 2, P = 3, AM = 4, AS = 5, U = 6 }

/// <summary>The labels of analytics events; the shop's containers use the ones from Weapon to Vehicles.</summary>
public enum EventsLabels { Weapon = 13, Skins = 14, Bonuses = 15, Money = 16, Patrons = 17, Superpowers = 18, Vehicles = 19 }

/// <summary>Sends its analytics event when enabled; the analytics come with the monetization, and until then nothing is sent.</summary>
public class AnalyticsEventPerformer : Behaviour
{
    public EventsActionsTypes ActionType;
    public EventsLabels Label;
    public bool SendEventOnEnable;
}
