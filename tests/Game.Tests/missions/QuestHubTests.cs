using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Hero;
using Game.UI;
using static Game.Tests.Missions.QuestTestKit;

namespace Game.Tests.Missions;

/// <summary>A task that completes as soon as it starts.</summary>
public class InstantTask : BaseTask
{
    public override void TaskStart() => MoveTo(NextTask);
}

public class QuestHubTests : QuestFixture
{
    static void Kill() => GameEventManager.Event.NpcKilledEvent(Vector3.Zero, Faction.Police, null!, null);

    /// <summary>An untimed (or, with seconds, timed) quest of one probe task, offered beside the loaded ones.</summary>
    Qwest Probe(string name, float timer = 0f, bool completeOnKill = false)
    {
        var q = Quest(name, new ProbeTask { CompleteOnKill = completeOnKill });
        q.TimerValue = timer;
        Hub.PlaceQuestOnMap(q);
        return q;
    }

    /// <summary>The hero walks into the quest's start marker, which starts it and goes back to the pool.</summary>
    void Enter(Qwest q)
    {
        var marker = StartMarkers().First(m => m.Qwest == q);
        Hub.StartQwest(q);
        PoolManager.Instance.ReturnToPool(marker);
    }

    static List<string> Heard(Qwest q) => ((ProbeTask)q.TasksList[0]).Heard;

    [Fact]
    public void The_open_world_offers_parentless_quests_and_a_finished_quest_offers_its_follow_up_and_stays_done()
    {
        var first = Quest("First", Reach("Go"));
        var second = Quest("Second", Reach("Go on"));
        var third = Quest("Third", Reach("Further"));
        Chain(first, second);
        Chain(second, third);
        StartHub([first, second, third]);
        Assert.Equal(["First"], Hub.availableQwests.Select(q => q.Name));
        Assert.Same(Loaded("First"), Assert.Single(StartMarkers()).Qwest);
        Assert.Equal(new Vector3(5, 0, 5), StartMarkers()[0].Transform.Position);

        var q = Loaded("First");
        Enter(q);
        Assert.Same(q, Hub.MarkedQwest);
        Assert.Empty(Hub.availableQwests);
        Assert.Empty(StartMarkers());
        GameEventManager.Event.PointReachedEvent(default, q.GetCurrentTask());

        Assert.Empty(Hub.ActiveQwests);
        Assert.Null(Hub.MarkedQwest);
        Assert.Equal(["Second"], Hub.availableQwests.Select(a => a.Name));
        Assert.Equal([$"{MessageType.QuestStart} First title", $"{MessageType.QuestFinished} First title"], Lines);
        Assert.True(QwestProfile.QwestStatus.ContainsKey("First"));

        // "Third" is done, but its parent is not: neither it nor anything else but "Second" is offered.
        var done = QwestProfile.QwestStatus;
        done["Third"] = true;
        QwestProfile.QwestStatus = done;
        Restart();
        StartHub([first, second, third]);
        Assert.Equal(["Second"], Hub.availableQwests.Select(a => a.Name));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_other_modes_load_no_quest_and_switch_on_only_their_own_objects(int mode)
    {
        var open = new GameObject("Open");
        var career = new GameObject("Career");
        var missions = new GameObject("Missions");
        StartHub([Quest("First", Reach("Go"))], mode, hub =>
        {
            hub.OpenWorldObjects = [open];
            hub.CareerModeObjects = [career];
            hub.DorazeModeObjects = [missions];
        });
        Assert.Empty(Hub.allQwests);
        Assert.Empty(StartMarkers());
        // An unknown mode switches nothing.
        Assert.Equal((mode == 7, mode != 2, mode != 1), (open.ActiveSelf, career.ActiveSelf, missions.ActiveSelf));
    }

    [Fact]
    public void While_a_timed_quest_runs_no_other_starts_and_only_it_hears_the_quest_events()
    {
        StartHub([]);
        var achievement = new GameObject("Achievement");
        var untimed = Probe("Untimed", completeOnKill: true);
        var timed = Probe("Timed", timer: 60);
        var later = Probe("Later");
        Hub.StartQwest(untimed);
        Hub.StartQwest(timed);
        Assert.Same(timed, Hub.CurrentTimeQwest);
        Assert.Equal(["Start 60 Timed"], Countdown.Calls);

        Hub.StartQwest(later);
        Assert.Contains(later, Hub.availableQwests);
        Assert.Equal([untimed, timed], Hub.ActiveQwests);

        Kill();
        Assert.Empty(Heard(untimed));
        Assert.Equal(["Killed Police"], Heard(timed));

        // An untimed quest that completes outside the bus during the countdown is recorded all the same.
        untimed.MoveToTask(null);
        Assert.Equal([timed], Hub.ActiveQwests);
        Assert.True(QwestProfile.QwestStatus.ContainsKey("Untimed"));
        Assert.Same(timed, Hub.CurrentTimeQwest);

        timed.MoveToTask(null);
        Assert.Null(Hub.CurrentTimeQwest);
        Assert.Equal(["Start 60 Timed", "End"], Countdown.Calls);
        Hub.StartQwest(later);
        Assert.Equal([later], Hub.ActiveQwests);
    }

    [Fact]
    public void A_quest_that_completes_during_a_delivery_leaves_the_others_their_event()
    {
        StartHub([]);
        var a = Probe("A");
        var b = Probe("B", completeOnKill: true);
        var c = Probe("C");
        foreach (var q in new[] { a, b, c }) Hub.StartQwest(q);

        Kill();

        Assert.Equal([a, c], Hub.ActiveQwests);
        Assert.All(new[] { a, b, c }, q => Assert.Equal(["Killed Police"], Heard(q)));
    }

    [Fact]
    public void A_timed_quest_that_ends_during_a_delivery_lets_the_quests_after_it_hear_the_event()
    {
        StartHub([]);
        var first = Probe("First");
        Hub.StartQwest(first);
        var timed = Probe("Timed", timer: 30, completeOnKill: true);
        Hub.StartQwest(timed);
        // Active after the timed one, as a quest started before the countdown's own start would be.
        var after = Quest("After", new ProbeTask());
        Hub.ActiveQwests.Add(after);
        after.Init();

        Kill();

        Assert.Empty(Heard(first));
        Assert.Equal(["Killed Police"], Heard(after));
    }

    [Fact]
    public void A_repeatable_quest_is_offered_again_never_recorded_and_its_follow_ups_never_offered()
    {
        var again = Quest("Again", Reach("Go"));
        again.RepeatableQuest = true;
        Chain(again, Quest("Follow", Reach("Go on")));
        StartHub([again, again.QwestTree[0]]);
        var q = Loaded("Again");
        Enter(q);
        Assert.Empty(StartMarkers());

        q.MoveToTask(null);

        Assert.Equal([q], Hub.availableQwests);
        Assert.Same(q, Assert.Single(StartMarkers()).Qwest);
        Assert.False(QwestProfile.QwestStatus.ContainsKey("Again"));
    }

    [Fact]
    public void A_failed_quest_goes_back_on_the_map_logs_its_failure_and_sounds_it_at_the_hero()
    {
        var hero = HeroTemplate.Spawn(new Vector3(30, 0, 40));
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        new GameObject("PlayerManager").AddComponent<PlayerManager>();
        var soundsGo = new GameObject("Sounds", active: false);
        var sounds = soundsGo.AddComponent<PointSoundManager>();
        sounds.pointSound = Templates.Build("PointSound", t => t.AddComponent<AudioSource>());
        sounds.AudioClips.Add(new PointSoundManager.AudioClipConfig { name = GameEventManager.FailedSound, clip = AudioClip.Create("fail", 4410, 1, 44100) });
        soundsGo.SetActive(true);
        StartHub([]);
        var a = Probe("A");
        var b = Probe("B");
        var timed = Probe("Timed", timer: 20);
        Hub.StartQwest(a);
        Hub.StartQwest(b);
        Assert.Same(b, Hub.MarkedQwest);

        Hub.QwestFailed(b);

        Assert.Same(a, Hub.MarkedQwest);
        Assert.Equal([timed, b], Hub.availableQwests);
        Assert.Contains(StartMarkers(), m => m.Qwest == b);
        Assert.Equal($"{MessageType.QuestFailed} B title", Lines[^1]);
        var played = new AudioSource[4];
        Assert.Equal(1, PoolManager.Instance.GetItemInUse(played));
        Assert.Equal(hero.Transform.Position, played[0].Transform.Position);

        Hub.QwestFailed(b);
        Assert.Equal(2, Hub.availableQwests.Count);

        Hub.StartQwest(timed);
        Hub.QwestFailed(timed);
        Assert.Null(Hub.CurrentTimeQwest);
        Hub.StartQwest(b);
        Assert.Equal([a, b], Hub.ActiveQwests);
    }

    [Fact]
    public void A_quest_that_completes_as_it_starts_is_done_and_blocks_nothing()
    {
        StartHub([]);
        var timed = Quest("Quick", new InstantTask());
        timed.TimerValue = 10;
        Hub.PlaceQuestOnMap(timed);
        var again = Quest("Again", new InstantTask());
        again.RepeatableQuest = true;
        Hub.PlaceQuestOnMap(again);

        Enter(timed);
        Enter(again);

        Assert.Null(Hub.CurrentTimeQwest);
        Assert.Empty(Hub.ActiveQwests);
        Assert.Equal([again], Hub.availableQwests);
        Assert.Same(again, Assert.Single(StartMarkers()).Qwest);
    }

    [Fact]
    public void Placing_the_last_quest_of_the_chain_clears_the_quest_records()
    {
        var last = Quest(GameEventManager.ChainRestartQwest, Reach("Go"));
        var before = Quest("Steal a car 1", Reach("Go"));
        Chain(before, last);
        StartHub([before, last]);
        QwestProfile.QwestArrow = false;
        var q = Loaded("Steal a car 1");
        Hub.StartQwest(q);

        q.MoveToTask(null);

        Assert.Equal([GameEventManager.ChainRestartQwest], Hub.availableQwests.Select(a => a.Name));
        Assert.False(BaseProfile.HasKey(nameof(QwestProfileList.QwestArrow)));
        Assert.Empty(QwestProfile.QwestStatus);
        Restart();
        StartHub([before, last]);
        Assert.Equal(["Steal a car 1"], Hub.availableQwests.Select(a => a.Name));
    }

    [Fact]
    public void Each_bus_operation_reaches_the_quests_the_achievements_or_both()
    {
        var achievements = new GameObject("Achievements", active: false);
        RecordingAchievement heard = null!, done = null!;
        StartHub([], configure: hub =>
        {
            achievements.Transform.SetParent(hub.Transform, false);
            heard = achievements.AddComponent<RecordingAchievement>();
            done = new GameObject("Done").AddComponent<RecordingAchievement>();
            done.Transform.SetParent(hub.Transform, false);
            done.DoneWhenLoaded = true;
            hub.AchievmentsReset = true;
            achievements.SetActive(true);
        });
        Assert.Equal([heard, done], Hub.allAchievements);
        Assert.Equal([heard], Hub.activeAchievements);
        Assert.Equal((1, 1), (heard.Saves, heard.Loads));
        var q = Probe("Q");
        Hub.StartQwest(q);
        var item = new Game.Shop.GameItem { ID = 12 };

        var bus = GameEventManager.Event;
        Kill();
        bus.PointReachedEvent(Vector3.Zero, null);
        bus.PickUpCollectionEvent("Skulls");
        bus.GetLevelEvent(3);
        bus.GetShopEvent();
        bus.BuyItemEvent(item);

        Assert.Equal(["Killed Police", "Buy 12"], Heard(q));
        Assert.Equal(["Killed Police", "Point", "Collection Skulls", "Level 3", "Shop"], heard.Heard);
        Assert.Empty(done.Heard);

        UIGame.RaisePausePanelOpen();
        Assert.Equal(2, heard.Saves);
    }

    [Fact]
    public void The_arrow_follows_the_marked_quests_target_unless_it_is_switched_off()
    {
        var marks = new GameObject("Marks").AddComponent<RecordingMarks>();
        StartHub([Quest("First", Reach("Go", 40, 2))]);
        var q = Loaded("First");
        Hub.StartQwest(q);
        Assert.True(marks.Shown);
        Assert.Equal(new Vector3(40, 0, 2), marks.TargetStaticMark!.Position);

        QwestProfile.QwestArrow = false;
        Hub.RefreshQwestArrow();
        Assert.False(marks.Shown);
    }
}
