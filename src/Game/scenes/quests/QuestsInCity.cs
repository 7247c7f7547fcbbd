using Engine;
using Game.GlobalComponent.Qwest;

namespace Game.Scenes.Quests;

/// <summary>The city's quest hub; the markers, the countdown and the quest HUD are set on it by their own builders.</summary>
public static class QuestsInCity
{
    public static GameEventManager Build()
    {
        var hub = new GameObject("GameEventManager").AddComponent<GameEventManager>();
        return hub;
    }
}
