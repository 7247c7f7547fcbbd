/*
 * Plays the built-in city scene without a display and follows one quest on its map, from offered
 * to started to left without a task. The test drives the hub directly and reads two kinds of mark:
 * the offer mark, picked from the scene's list by the quest's id, and the hub's own target mark.
 * Target changes are checked only after a frame has run.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Quests;
using Game.UI;
using static Game.Tests.Missions.QuestTestKit;

namespace Game.Tests.Missions;

public class CityQuestHubTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_citys_hub_shows_an_offered_quest_on_the_map_and_its_target_mark_follows_the_current_task()
    {
        _host.PlayCity();
        var hub = GameEventManager.Instance!;
        Assert.Equal(QuestsInCity.MapMarkCount, hub.MapMarksListTransform!.ChildCount);
        Assert.Same(hub, EngineObject.FindObjectOfType<GameEventManager>());
        // The markers come with the quest HUD; plain ones stand in here.
        hub.QwestStartPrefab = Template<QwestStart>("QwestStart");
        hub.QwestPointPrefab = Template<QwestPoint>("QwestPoint");

        var q = Quest("Walk", Reach("Go", 60, 10));
        q.MMMarkId = 2;
        q.StartPosition = new Vector3(30, 2.31f, 40);
        hub.PlaceQuestOnMap(q);
        var mark = hub.MapMarksListTransform.GetChild(2).GetComponent<MarkForMiniMap>()!;
        Assert.True(mark.GameObject.ActiveSelf);
        Assert.Equal(q.StartPosition, mark.Transform.Position);
        Assert.True(mark.drawing);

        hub.StartQwest(q);
        _host.Frame();
        Assert.False(mark.GameObject.ActiveSelf);
        Assert.True(hub.MMMark!.GameObject.ActiveSelf);
        Assert.True(hub.MMMark.drawing);
        Assert.Equal(new Vector3(60, 0, 10), hub.MMMark.Transform.Position);

        // With no current task there is no target left, so the mark stops being drawn on the next
        // frame.
        q.MoveToTask(null);
        _host.Frame();
        Assert.False(hub.MMMark.drawing);
    }
}
