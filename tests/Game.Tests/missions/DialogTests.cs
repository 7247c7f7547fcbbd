/*
 * Exercises two dialog players: one queues dialogs, stops time and types each line a character per
 * frame, the other plays a mission's dialogue and then loads the mission. The constructor builds a
 * canvas with a controls panel and a dialog panel, wires a manager to them and runs a frame, so
 * each test starts from that state. A test starts a dialog, taps through Continue, runs frames and
 * reads the text, the time scale and the panels. Recorders stand in for the adverts and the level
 * objective, so their calls can be checked.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.DialogSystem;
using Game.GlobalComponent.Qwest;
using Game.Monetization;
using Game.UI;

namespace Game.Tests.Missions;

/// <summary>Adverts that keep the interstitials asked for.</summary>
public sealed class RecordingAds : IAds
{
    public readonly List<string> Interstitials = new();
    public bool Loaded = true;
    public bool HasInterstitial => Loaded;
    public void ShowRewarded(Action onRewarded, string placementName) { }
    public void ShowInterstitial(string placementName) => Interstitials.Add(placementName);
}

/// <summary>
/// Notes which load method is called instead of loading, so a test can tell an ordinary mission
/// from a special one and see when neither was asked for.
/// </summary>
public class RecordingObjective : LevelObjective
{
    public readonly List<string> Calls = new();
    public override void LoadMission() => Calls.Add("LoadMission");
    public override void LoadSpecialMission() => Calls.Add("LoadSpecialMission");
}

public class DialogTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly DialogManager _dialogs;
    readonly Animator _controls;
    readonly RecordingAds _ads = new();

    public DialogTests()
    {
        MonetizationServices.Ads = _ads;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var menu = canvas.GameObject.AddComponent<MenuPanelManager>();
        _controls = Panel(canvas, "Controls");
        menu.FirstOpen = _controls;
        var panel = Panel(canvas, "DialogPanel");
        _dialogs = new GameObject("Dialogs").AddComponent<DialogManager>();
        _dialogs.MenuManager = menu;
        _dialogs.DialogPanel = panel.GameObject;
        _dialogs.DialogText = RectTransform.Create("Line", panel).GameObject.AddComponent<Text>();
        _dialogs.ActorText = RectTransform.Create("Actor", panel).GameObject.AddComponent<Text>();
        _host.Frame();
    }

    static Animator Panel(Canvas canvas, string name)
    {
        var rt = RectTransform.Create(name, canvas).Stretch();
        // Panels begin hidden, so an active one in a test was opened by the menu or a manager, not
        // by this setup.
        rt.GameObject.SetActive(false);
        var animator = rt.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = PanelAnimations.Controller;
        return animator;
    }

    public void Dispose() => _host.Dispose();

    static Dialog Make(string name, params (string Actor, string Line)[] lines)
        => new() { DialogName = name, Replics = lines.Select(l => new Dialog.DialogReplica { Actor = l.Actor, Replica = l.Line }).ToArray() };

    string Line => _dialogs.DialogText!.Content;

    [Fact]
    public void ALine_TypesOneCharacterAFrame_ATapCompletesIt_ASecondMovesOn_AndTimeStandsStill()
    {
        // Half speed rather than the default 1 shows that closing the dialog puts back the scale
        // it found, not a fixed value.
        Time.TimeScale = 0.5f;
        _dialogs.StartDialog(Make("1", ("--", "Get the car"), ("You", "On\nit")));
        // The first character appears in StartDialog itself, so n frames show n + 1 characters:
        // one frame gives "Ge", and two more give "Get " with its blank.
        Assert.Equal((0f, "G", "--"), (Time.TimeScale, Line, _dialogs.ActorText!.Content));
        Assert.True(_dialogs.DialogPanel!.ActiveSelf);
        Assert.False(_controls.GameObject.ActiveSelf);
        _host.Frame();
        Assert.Equal("Ge", Line);
        _host.Frames(2);
        Assert.Equal("Get ", Line);

        // The first tap lands while the line is still being typed: it fills in the rest but does
        // not move on, and five more frames change nothing.
        _dialogs.Continue();
        _host.Frame();
        Assert.Equal("Get the car", Line);
        _host.Frames(5);
        Assert.Equal("Get the car", Line);

        _dialogs.Continue();
        _host.Frame();
        Assert.Equal(("O", "You"), (Line, _dialogs.ActorText.Content));
        _host.Frames(4);
        // The line feed is typed like any other character.
        Assert.Equal("On\nit", Line);
        Assert.Equal(0f, Time.TimeScale);

        // The tap after the last line closes the dialog: the time scale and the controls come
        // back, the queue is empty, and one advert is asked for.
        _dialogs.Continue();
        _host.Frame();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(_controls.GameObject.ActiveSelf);
        Assert.False(_dialogs.DialogPanel.ActiveSelf);
        Assert.Empty(_dialogs.dialogsStash);
        Assert.Equal(["dialogue_next"], _ads.Interstitials);
    }

    /// <summary>
    /// Taps once per frame until the queue is empty. The limit of 40 ends the loop if a dialog
    /// never closes, so the test fails on a later check instead of hanging.
    /// </summary>
    void Finish()
    {
        for (int i = 0; i < 40 && _dialogs.dialogsStash.Count > 0; i++)
        {
            _dialogs.Continue();
            _host.Frame();
        }
    }

    [Fact]
    public void TwoDialogsInOneFrame_PlayInTurn_PausedBetween_AndTheAdvertIsAskedForOnlyAfterTheSecond()
    {
        _dialogs.StartDialog(Make("1", ("A", "One")));
        _dialogs.StartDialog(Make("2", ("B", "Two")));
        // "One" is still being typed, so this tap completes it and the next one ends the first
        // dialog; the second then shows its T with time still stopped.
        _dialogs.Continue();
        _host.Frame();
        _dialogs.Continue();
        _host.Frame();
        Assert.Equal(("T", 0f), (Line, Time.TimeScale));
        Assert.Empty(_ads.Interstitials);
        Finish();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["dialogue_next"], _ads.Interstitials);

        // Nothing is asked for without a loaded advert or a connection.
        _ads.Loaded = false;
        _dialogs.StartDialog(Make("3", ("C", "x")));
        Finish();
        Assert.Single(_ads.Interstitials);
    }

    [Fact]
    public void TheSameDialogIsQueuedOnce_ButAnotherDialogOfTheSameNamePlays()
    {
        var first = Make("12", ("--", "a"));
        _dialogs.StartDialog(first);
        // The queue goes by the dialog object, not its name: the repeat is dropped, while a new
        // object also called 12 is added, giving two.
        _dialogs.StartDialog(first);
        _dialogs.StartDialog(Make("12", ("--", "b")));
        Assert.Equal(2, _dialogs.dialogsStash.Count);
    }

    [Fact]
    public void EmptyLinesAreSkipped_AndADialogWithNoneIsNotPlayed()
    {
        _dialogs.StartDialog(Make("1", ("A", ""), ("B", "Hi"), ("C", "")));
        // The empty first line is passed over within StartDialog, so actor B's first letter shows
        // without a tap or a frame.
        Assert.Equal(("H", "B"), (Line, _dialogs.ActorText!.Content));
        Finish();
        Assert.Equal(1f, Time.TimeScale);

        _host.ExpectLog("Dialog", "has no lines");
        _dialogs.StartDialog(Make("2", ("A", "")));
        Assert.Empty(_dialogs.dialogsStash);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void DialogJson_IsReadWithItsTypeNote_AndTextThatDoesNotParseQueuesNothing()
    {
        _dialogs.StartDialog("""{"DialogName":"12","SaveDialog":false,"Replics":[{"Actor":"--","Replica":"Get the car"}],"$type":"Game.DialogSystem.Dialog"}""");
        Assert.Equal("12", _dialogs.currentDialog!.DialogName);
        Assert.Equal("G", Line);
        Finish();

        // The cut-off JSON throws to the caller. Queue and time must be as they were before the
        // call, or the game would stay paused with nothing to tap away.
        Assert.ThrowsAny<Exception>(() => _dialogs.StartDialog("{\"DialogName\":"));
        Assert.Empty(_dialogs.dialogsStash);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Authoring_AddsPastedDialogsOncePerName_AndTakesTheMarkedOnesOut()
    {
        _dialogs.ExportedDialog = """{"DialogName":"7","SaveDialog":false,"Replics":[],"$type":"Game.DialogSystem.Dialog"}""";
        _dialogs.ExportDialog();
        // The second paste differs only in its mark. Were it to replace the first 7, the save
        // below would take it out and the list would end up empty.
        _dialogs.ExportedDialog = """{"DialogName":"7","SaveDialog":true,"Replics":[],"$type":"Game.DialogSystem.Dialog"}""";
        _dialogs.ExportDialog();
        Assert.Equal(("", 1), (_dialogs.ExportedDialog, _dialogs.Dialogs.Count));
        var marked = Make("8");
        marked.SaveDialog = true;
        _dialogs.Dialogs.Add(marked);
        _dialogs.SaveCheckedDialogsAsJson();
        Assert.Equal(["7"], _dialogs.Dialogs.Select(d => d.DialogName));
        Assert.False(marked.SaveDialog);
    }

    [Fact]
    public void WithoutAManager_TheInstanceNamesTheController()
    {
        EngineObject.DestroyImmediate(_dialogs.GameObject);
        Assert.Equal("DialogController is not initialized", Assert.Throws<InvalidOperationException>(() => DialogManager.Instance).Message);
        Assert.Equal("DialogController is not initialized", Assert.Throws<InvalidOperationException>(() => CustomDialogManager.Instance).Message);
    }

    [Fact]
    public void AMissionDialogue_RunsAtAQuarterSpeed_KeepsTheFirstSpeakersIcon_AndLoadsTheMissionWhenItCloses()
    {
        var canvas = new GameObject("MissionCanvas").AddComponent<Canvas>();
        var manager = new GameObject("Custom").AddComponent<CustomDialogManager>();
        var panel = RectTransform.Create("Panel", canvas).Stretch();
        panel.GameObject.SetActive(false);
        manager.DialogPanel = panel.GameObject;
        manager.DialogText = RectTransform.Create("Text", panel).GameObject.AddComponent<Text>();
        manager.NextButton = RectTransform.Create("Next", panel).GameObject;
        manager.speaker = RectTransform.Create("Speaker", panel).GameObject.AddComponent<Image>();
        manager.hero = RectTransform.Create("Hero", panel).GameObject.AddComponent<Image>();
        var objective = new GameObject("Step").AddComponent<RecordingObjective>();
        _host.Frame();
        var boss = new Texture2D(2, 2, "Boss");
        var cop = new Texture2D(2, 2, "Cop");

        manager.StartDialog(objective, [
            new MissionDialogue { speaker = "Boss", speakerIcon = boss, chat = "Go" },
            new MissionDialogue { speaker = "Cop", speakerIcon = cop, chat = "Stop" },
            new MissionDialogue { speaker = "Hero", chat = "No" },
        ]);
        // The next button stays hidden until the line is fully typed, here after two frames for
        // two characters.
        Assert.Equal((0.25f, true, false), (Time.TimeScale, panel.GameObject.ActiveSelf, manager.NextButton.ActiveSelf));
        _host.Frames(2);
        Assert.Equal("Go", manager.DialogText.Content);
        Assert.True(manager.NextButton.ActiveSelf);

        manager.Continue();
        _host.Frames(4);
        // The Cop line brings its own icon, yet the speaker image keeps the Boss texture from the
        // first line.
        Assert.Equal(("Stop", boss), (manager.DialogText.Content, manager.speaker.Sprite));
        Assert.Equal((true, false), (manager.speaker.GameObject.ActiveSelf, manager.hero.GameObject.ActiveSelf));
        manager.Continue();
        _host.Frames(2);
        Assert.Equal((false, true), (manager.speaker.GameObject.ActiveSelf, manager.hero.GameObject.ActiveSelf));

        // Tapping past the last line does not release time; ExitFromDialog does that, hides the
        // panel, calls the objective and drops it.
        manager.Continue();
        Assert.Equal(0.25f, Time.TimeScale);
        manager.ExitFromDialog();
        Assert.Equal((1f, false), (Time.TimeScale, panel.GameObject.ActiveSelf));
        Assert.Equal(["LoadMission"], objective.Calls);
        Assert.Null(manager.currentLevelObjective);

        objective.SpecialMissionPoint = new GameObject("Bomb");
        manager.StartDialog(objective, [new MissionDialogue { speaker = "Boss", chat = "x" }]);
        // Hiding restores time without loading, so the count stays at the one call made above.
        // Leaving through ExitFromDialog loads, and a set SpecialMissionPoint selects the special
        // mission.
        manager.HideDialog();
        Assert.Equal((1f, 1), (Time.TimeScale, objective.Calls.Count));
        manager.StartDialog(objective, [new MissionDialogue { speaker = "Boss", chat = "x" }]);
        manager.ExitFromDialog();
        Assert.Equal("LoadSpecialMission", objective.Calls[^1]);
    }
}
