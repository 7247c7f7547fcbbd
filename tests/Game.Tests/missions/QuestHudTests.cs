/*
 * Tests what the player sees and touches during quests: start and target markers, the countdown,
 * the quest list and the direction arrow. The fixture's hub is started with the built-in marker
 * templates, next to a timer whose text the tests read. A test either moves a walker into a
 * marker, so that physics triggers lead to the hub, or calls the hub, timer or list itself, then
 * checks quests, texts and log lines. StartHub has to run before the timer or a loaded quest is
 * used, since it is what builds them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.QuestUi;
using Game.Shop;
using Game.UI;

namespace Game.Tests.Missions;

/// <summary>Counts the help offers it is asked for.</summary>
public class RecordingHelp : HelpfullAdsManager
{
    public readonly List<HelpfullAdsType> Offers = new();
    public override void OfferAssistance(HelpfullAdsType helpType, Action<bool>? helpCallback) => Offers.Add(helpType);
}

/// <summary>The quest world with the city's own markers, countdown and quest list.</summary>
public class QuestHudTests : QuestFixture
{
    QwestTimerManager _timer = null!;
    Text _timerText = null!;

    protected override void BuildWorld()
    {
        Host.WithBuiltInScenes();
        base.BuildWorld();
        // These replace the plain templates made by the base call, so that call has to come first;
        // StartHub then hands the fields to the hub.
        StartTemplate = Templates.Get(QuestMarkerTemplates.StartName).GetComponent<QwestStart>()!;
        PointTemplate = Templates.Get(QuestMarkerTemplates.PointName).GetComponent<QwestPoint>()!;
        VehiclePointTemplate = Templates.Get(QuestMarkerTemplates.VehiclePointName).GetComponent<QwestVehiclePoint>()!;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _timerText = RectTransform.Create("Timer", canvas).GameObject.AddComponent<Text>();
        _timerText.GameObject.SetActive(false);
        _timer = new GameObject("Timer").AddComponent<QwestTimerManager>();
        _timer.TimerText = _timerText;
    }

    /// <summary>A stand-in for the hero's sensor: a small trigger on a kinematic body.</summary>
    GameObject Walker(Vector3 at, bool sensor = true)
    {
        var go = new GameObject("Walker");
        go.Transform.Position = at;
        // Trigger contacts need a body on one side; kinematic keeps gravity and collisions from
        // moving the walker away from where a test puts it.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        if (sensor) go.AddComponent<CharacterSensor>();
        else go.AddComponent<CharacterSource>();
        Host.Frames(2);
        return go;
    }

    void WalkTo(GameObject walker, Vector3 to)
    {
        // The walker jumps instead of travelling, so it touches nothing on the way, and the frames
        // give the physics time to report the contact.
        walker.Transform.Position = to;
        Host.Frames(3);
    }

    static Qwest Timed(string name, float seconds, params BaseTask[] tasks)
    {
        var q = Quest(name, tasks);
        q.TimerValue = seconds;
        return q;
    }

    [Fact]
    public void WalkingIntoAStartMarker_StartsItsQuest_AndWhileATimedQuestRunsAMarkerDoesNothing()
    {
        var timed = Timed("Timed", 60f, Reach("Run", 40, 0));
        var other = Quest("Other", Reach("Walk"));
        other.StartPosition = new Vector3(-20, 0, 0);
        StartHub([timed, other]);
        Assert.Equal(2, StartMarkers.Count());
        var walker = Walker(new Vector3(0, 0, -30));

        WalkTo(walker, new Vector3(5, 0.5f, 5));
        Assert.Equal(["Timed"], Hub.ActiveQwests.Select(q => q.Name));
        Assert.Equal($"{MessageType.QuestStart} Timed title", Lines[0]);
        // The full 60 seconds remain the maximum, while the text cuts fractions off: just under 60
        // left already reads 00:59.
        Assert.Equal((60f, "00:59"), (_timer.maxTimerValue, _timerText.Content));
        var left = Assert.Single(StartMarkers);

        WalkTo(walker, new Vector3(-20, 0.5f, 0));
        Assert.Single(Hub.ActiveQwests);
        Assert.True(left.GameObject.ActiveInHierarchy);

        // Something that is not the hero's sensor starts nothing.
        Hub.QwestFailed(Loaded("Timed"));
        _timer.EndCountdown();
        // The sensor is taken off the open marker before the stranger arrives, so a quest started
        // after this could only come from the stranger.
        WalkTo(walker, new Vector3(0, 0, -30));
        var stranger = Walker(new Vector3(0, 0, -30), sensor: false);
        WalkTo(stranger, new Vector3(-20, 0.5f, 0));
        Assert.Empty(Hub.ActiveQwests);
    }

    [Fact]
    public void AReachMarker_IsUsedUpOnlyWhenItsTaskTakesTheArrival()
    {
        var walk = Quest("Walk", Reach("Go", 30, 0), Reach("Back", -30, 0));
        var timed = Timed("Timed", 100f, Reach("Far", 0, 80));
        timed.StartPosition = new Vector3(0, 0, 40);
        StartHub([walk, timed]);
        Hub.StartQwest(Loaded("Walk"));
        Hub.StartQwest(Loaded("Timed"));
        var marker = Loaded("Walk").GetQwestTarget()!;
        var walker = Walker(new Vector3(0, 0, -30));

        // Another quest's countdown runs: the arrival is nobody's, and the marker stays for later.
        WalkTo(walker, new Vector3(30, 0.5f, 0));
        Assert.True(marker.GameObject.ActiveInHierarchy);
        Assert.Equal("Go", Loaded("Walk").GetCurrentTask()!.TaskText);

        Hub.QwestFailed(Loaded("Timed"));
        // The walker leaves first, so that coming back is a new contact; the earlier one was spent
        // while the countdown ran.
        WalkTo(walker, new Vector3(0, 0, -30));
        WalkTo(walker, new Vector3(30, 0.5f, 0));
        Assert.Equal("Back", Loaded("Walk").GetCurrentTask()!.TaskText);
        // The pool hands the same marker to the next task, at its own point.
        Assert.Equal(new Vector3(-30, 0, 0), Loaded("Walk").GetQwestTarget()!.Position);
    }

    [Fact]
    public void AVehicleMarker_TakesItsRadius_AndIgnoresAnyoneNotDriving()
    {
        StartHub([]);
        var pool = PoolManager.Instance;
        var point = pool.GetFromPool(VehiclePointTemplate);
        point.SetRadius(7f);
        Assert.Equal(7f, point.GetComponent<SphereCollider>()!.Radius);
        // The visual is scaled by diameter: a radius of 7 gives 14.
        Assert.Equal(14f, point.Visual!.LocalScale.X);

        var heard = new RecordingBus();
        // The shared event bus is swapped for a recorder, so a driven arrival would show up as a
        // count above zero.
        GameEventManager.Event = heard;
        var walker = Walker(new Vector3(0, 0, -30), sensor: false);
        WalkTo(walker, point.Transform.Position);
        Assert.Equal(0, heard.ByVehicle);
    }

    sealed class RecordingBus : IEvent
    {
        public int ByVehicle;
        /// <summary>
        /// Only this event is implemented; others raised on the bus fall to the interface's default
        /// bodies and are not counted.
        /// </summary>
        public void PointReachedByVehicleEvent(Vector3 position, BaseTask? task, Game.Vehicle.DrivableVehicle vehicle) => ByVehicle++;
    }

    /// <summary>
    /// Fractions are cut, not rounded, and minutes are not split into hours: 65 is 1 minute 5, 59.6
    /// stays at 59, and 7500 seconds read 125:00.
    /// </summary>
    [Theory]
    [InlineData(65f, "01:05")]
    [InlineData(59.6f, "00:59")]
    [InlineData(125f * 60f, "125:00")]
    [InlineData(0.5f, "00:00")]
    public void TheCountdown_ShowsWholeMinutesAndSeconds(float start, string shown)
    {
        StartHub([]);
        _timer.StartCountdown(start, Quest("T", Reach("x")));
        Assert.Equal(shown, _timerText.Content);
        Assert.True(_timerText.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCountdown_RewritesItsTextPerWholeSecond_OffersHelpOnceBelowFiveSeconds_AndFailsTheQuestAtZero()
    {
        var help = new GameObject("Help").AddComponent<RecordingHelp>();
        StartHub([Timed("Timed", 5.1f, Reach("Run", 90, 0))]);
        var quest = Loaded("Timed");
        Hub.StartQwest(quest);
        Assert.Equal("00:05", _timerText.Content);
        var written = _timerText.Content;

        Host.Seconds(0.05f);
        // The check is on the string object: 5.1 - 0.05 leaves 5.05, still second 5, so the text
        // must not be built anew.
        Assert.Same(written, _timerText.Content);
        Assert.Empty(help.Offers);
        // About 4.95 seconds are left after this, which changes the text and passes the
        // five-second mark for help.
        Host.Seconds(0.1f);
        Assert.Equal("00:04", _timerText.Content);
        Assert.Equal([HelpfullAdsType.Time], help.Offers);

        // After this about 0.95 seconds remain and no second offer has come. The next second goes
        // through zero and fails the quest, which puts it back among the available ones.
        Host.Seconds(4f);
        Assert.Single(help.Offers);
        Host.Seconds(1f);
        Assert.False(_timer.countdown);
        Assert.False(_timerText.GameObject.ActiveSelf);
        Assert.Equal($"{MessageType.QuestFailed} Timed title", Lines[^1]);
        Assert.Empty(Hub.ActiveQwests);
        Assert.Contains(quest, Hub.availableQwests);
        Assert.Null(Hub.CurrentTimeQwest);

        // A new countdown may offer the help again.
        Hub.StartQwest(quest);
        Host.Seconds(1f);
        Assert.Equal(2, help.Offers.Count);
    }

    [Fact]
    public void ExtraTime_FromATaskOrTheTimeHelp_IsAddedAndLoggedInWholeSeconds()
    {
        var second = Reach("Then", -40, 0);
        second.AdditionalTimer = 7.9f;
        StartHub([Timed("Timed", 30f, Reach("First", 40, 0), second)]);
        var quest = Loaded("Timed");
        Hub.StartQwest(quest);
        // The second task's extra time is added as it becomes current: 30 + 7.9 = 37.9, logged as
        // a whole 7.
        GameEventManager.Event.PointReachedEvent(default, quest.GetCurrentTask());
        Assert.Equal(37.9f, _timer.currentTimerValue, 0.01f);
        Assert.Equal($"{MessageType.AddQuestTime} 7", Lines[^1]);

        // The quarter is taken of the maximum, which is still the starting 30 and not the extended
        // 37.9: 7.5 more seconds make 45.4, logged as 7.
        _timer.AddAdditionalTimeOfProcentMaxTime(0.25f);
        Assert.Equal(45.4f, _timer.currentTimerValue, 0.01f);
        Assert.Equal($"{MessageType.AddQuestTime} 7", Lines[^1]);
        Assert.Equal(3, Lines.Count);

        // The countdown belongs to one quest, so cancelling a different one leaves it running.
        _timer.QwestCanceled(Quest("Someone else", Reach("x")));
        Assert.True(_timer.countdown);
        _timer.QwestCanceled(quest);
        Assert.False(_timer.countdown);
    }

    QwestPanelManager QuestList()
    {
        var panel = new GameObject("QuestList", active: false);
        var list = panel.AddComponent<QwestPanelManager>();
        list.markSprite = new Engine.Rendering.Texture2D(2, 2, "Mark");
        for (int i = 0; i < 4; i++)
        {
            var line = RectTransform.Create("Record" + i, panel.AddComponent<RectTransform>());
            line.GameObject.AddComponent<Image>();
            RectTransform.Create("Text", line).GameObject.AddComponent<Text>();
            list.Records.Add(line.GameObject.AddComponent<QwestUIRecord>());
        }
        return list;
    }

    [Fact]
    public void TheQuestList_ShowsLineZeroAlone_OrOneLinePerActiveQuest_AndMarksOrCancelsFromALine()
    {
        var timed = Timed("Timed", 50f, Reach("Run", 40, 0));
        StartHub([Quest("A", Reach("Go")), Quest("B", Reach("Go on")), timed]);
        var list = QuestList();
        list.GameObject.SetActive(true);
        Assert.Equal([true, false, false, false], list.Records.Select(r => r.GameObject.ActiveSelf));

        Hub.StartQwest(Loaded("A"));
        Hub.StartQwest(Loaded("B"));
        // Switching the panel off and on opens it afresh, which fills its lines from the quests
        // started since.
        list.GameObject.SetActive(false);
        list.GameObject.SetActive(true);
        Assert.Equal([false, true, true, false], list.Records.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal("A title: Go", list.Records[1].GetComponentInChildren<Text>()!.Content);
        Assert.Null(list.Records[1].GetComponent<Image>()!.Sprite);
        // B was started last and so is the marked quest; A's line carries no sprite.
        Assert.Same(list.markSprite, list.Records[2].GetComponent<Image>()!.Sprite);

        list.Records[1].RecordClick();
        Assert.Same(Loaded("A"), Hub.MarkedQwest);
        // While a massacre task is active, a click on B's line must not move the mark away from A.
        Hub.MassacreTaskActive = true;
        list.Records[2].RecordClick();
        Assert.Same(Loaded("A"), Hub.MarkedQwest);
        Hub.MassacreTaskActive = false;

        list.Records[1].CancelQwest();
        Assert.Equal("B title: Go on", list.Records[1].GetComponentInChildren<Text>()!.Content);
        list.Records[1].CancelQwest();
        Assert.Empty(Hub.ActiveQwests);
        Hub.StartQwest(Loaded("Timed"));
        list.OnPanelOpen();
        list.Records[1].CancelQwest();
        Assert.False(_timer.countdown);
        Assert.Equal($"{MessageType.QuestFailed} Timed title", Lines[^1]);
        Assert.Contains(Loaded("Timed"), Hub.availableQwests);
        Assert.Equal([true, false, false, false], list.Records.Select(r => r.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheArrowSwitch_StoresTheChoice_AndTheDirectionArrowFollowsTheMarkedTarget()
    {
        StartHub([Quest("A", Reach("Go", 0, 30))]);
        var arrowObject = new GameObject("Arrow");
        var model = new GameObject("Model");
        model.Transform.SetParent(arrowObject.Transform, false);
        var arrow = arrowObject.AddComponent<DirectionArrow>();
        arrow.Model = model;
        Host.Frames(2);
        Assert.False(model.ActiveSelf);

        Hub.StartQwest(Loaded("A"));
        Host.Frames(2);
        Assert.True(model.ActiveSelf);
        var towards = Vector3.Normalize(new Vector3(0, 0, 30) - arrowObject.Transform.Position);
        // For unit vectors a dot product above 0.99 means an angle of roughly 8 degrees or less.
        Assert.True(Vector3.Dot(towards, arrowObject.Transform.Forward) > 0.99f);

        new GameObject("Toggle").AddComponent<QwestArrowToggle>().Toggle(false);
        Assert.False(QwestProfile.QwestArrow);
        GameEventManager.Event.PointReachedEvent(default, Loaded("A").GetCurrentTask());
        Host.Frames(2);
        Assert.False(model.ActiveSelf);
    }
}
