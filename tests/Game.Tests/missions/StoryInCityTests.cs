/*
 * Plays the real city scene to check that the first story quest waits near the hero and starts
 * when he enters its marker. The steps must run in order, because the quest must still be idle
 * before the hero is moved.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.DialogSystem;
using Game.GlobalComponent.Qwest;
using Game.Scenes;
using Game.Scenes.City;

namespace Game.Tests.Missions;

/// <summary>The story in the city: the hero starts beside the first quest's marker and walks into it.</summary>
public class StoryInCityTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OnAFirstStart_OnlyTheFirstQuestWaitsBesideTheHero_AndWalkingIntoItsMarkerStartsItsDialogAndItsWalk()
    {
        _host.PlayCity();
        var hub = GameEventManager.Instance!;
        var hero = PlayerManager.Instance!.Player!;
        var tasko = Assert.Single(hub.availableQwests);
        Assert.Equal("Tasko", tasko.Name);
        // Gives the marker 30 frames in which it could start the quest by mistake.
        _host.Frames(30);
        _host.AssertStep("the hero has not walked into it by starting", () => hub.ActiveQwests.Count == 0 && Time.TimeScale == 1f);
        var start = GameScene.Current!.Plan.GetPlace("HeroStart").Position;
        // The marker must be at least 5 units away, yet within the clearance kept around a place.
        Assert.InRange(Vector3.Distance(start, tasko.StartPosition), 5f, CityPlan.PlaceClearance);

        // Moving the hero is the only trigger; the quest is never started directly.
        _host.Step("the hero steps into the marker", () => hero.Transform.Position = tasko.StartPosition);
        _host.UntilStep("the quest starts", () => hub.ActiveQwests.Contains(tasko), maxFrames: 30);
        Assert.Same(tasko, hub.MarkedQwest);
        // The open dialog stops game time, so the scale drops from 1 to 0.
        _host.AssertStep("its dialog opens and time stands still", () => DialogManager.Instance.currentDialog?.DialogName == "Start_11" && Time.TimeScale == 0f);
        var target = tasko.GetQwestTarget();
        Assert.NotNull(target);
        Assert.Equal(new Vector3(-305f, 2.31f, 77.9f), target!.Position);
    }
}
