using Engine;
using Engine.Rendering;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Hud;

namespace Game.Scenes.Quests;

/// <summary>
/// The city's quest hub with its map marks: one mark per quest giver's corner (a quest names its mark by index) and the
/// mark that follows the marked quest's target. The markers, the countdown and the quest HUD are set on it by their own builders.
/// </summary>
public static class QuestsInCity
{
    public const int MapMarkCount = 8;

    // By index: the givers' marks the built-in quests use are 2, 4 and 6.
    static readonly Color[] GiverColours =
    [
        new(0.9f, 0.9f, 0.9f), new(0.9f, 0.9f, 0.9f), new(0.35f, 0.9f, 0.45f), new(0.9f, 0.9f, 0.9f),
        new(1f, 0.55f, 0.2f), new(0.9f, 0.9f, 0.9f), new(0.75f, 0.45f, 1f), new(0.9f, 0.9f, 0.9f),
    ];

    static readonly Color TargetColour = new(1f, 0.9f, 0.2f);

    public static GameEventManager Build()
    {
        var go = new GameObject("GameEventManager", active: false);
        var hub = go.AddComponent<GameEventManager>();
        var marks = new GameObject("QwestMapMarks").Transform;
        for (int i = 0; i < MapMarkCount; i++)
            MapHud.Mark("QwestMark " + i, MapIcons.Pin, GiverColours[i], 28f, active: false, arrow: true).Transform.SetParent(marks, true);
        hub.MapMarksListTransform = marks;
        hub.MMMark = MapHud.Mark("QwestTargetMark", MapIcons.Dot, TargetColour, 24f, active: false, arrow: true);
        go.SetActive(true);
        return hub;
    }
}
