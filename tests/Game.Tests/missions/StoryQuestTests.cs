/*
 * Pins the content and the running behaviour of the quest chain that NewLevel.GetNewLevels builds.
 * The content tests compare one shared list, Story, with tables of expected values and with the
 * item catalogue, the city layout and a written and re-read copy. The play tests call StartStory
 * to build a scene in a headless host, take their quests from the hub, and drive them with
 * StartQwest, MoveToTask and hand-raised events. Results are then read from the recorded log, the
 * dialog stash and QwestProfile. xUnit makes a new instance for each test, so host and data folder
 * are private to it while Story is common to them.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Game.DialogSystem;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.City;
using Game.Scenes.Economy;
using Game.Shop;
using Game.Tests.Player;
using Game.UI;
using Game.Vehicle;

namespace Game.Tests.Missions;

/// <summary>The fifteen built-in quests load and chain as the story tells them.</summary>
public class StoryQuestTests : IDisposable
{
    /// <summary>
    /// Keeps saved progress from leaking between tests. Restart hands the same path to the next
    /// host, so whatever the first host stored there is what the second one finds.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("herocity-story-").FullName;
    HeadlessHost _host;
    RecordingLog _log = null!;
    DialogManager _dialogs = null!;
    GameEventManager _hub = null!;

    public StoryQuestTests() => _host = new HeadlessHost(dataFolder: _folder);

    public void Dispose()
    {
        _host.Dispose();
        // The host goes first, then the folder it was using. An IOException here only leaves a
        // temporary directory behind and must not fail the test; other exceptions still surface.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    // A pool, the HUD's log, the game's dialog manager and a countdown for the timed quests.
    void World()
    {
        // Needs a live host. The log and dialog fields stay null until this has run, so Lines and
        // Played can only be used afterwards.
        new GameObject("Pool").AddComponent<PoolManager>();
        _log = new GameObject("Log").AddComponent<RecordingLog>();
        _dialogs = new GameObject("Dialogs").AddComponent<DialogManager>();
        new GameObject("Countdown").AddComponent<RecordingCountdown>();
    }

    /// <summary>The open world with the story alone: a hub in game mode 0 with plain marker templates.</summary>
    void StartStory()
    {
        World();
        Preferences.Instance.gameMode = 0;
        // The hub is added to an inactive object so that game mode and all three marker templates
        // are in place before SetActive(true) brings it to life. The templates stay inactive
        // themselves, which is how StartMarkers tells them from placed markers.
        var go = new GameObject("GameEventManager", active: false);
        _hub = go.AddComponent<GameEventManager>();
        _hub.QwestStartPrefab = new GameObject("Start", active: false).AddComponent<QwestStart>();
        _hub.QwestPointPrefab = new GameObject("Point", active: false).AddComponent<QwestPoint>();
        _hub.QwestVehiclePointPrefab = new GameObject("VehiclePoint", active: false).AddComponent<QwestVehiclePoint>();
        go.SetActive(true);
        _host.Frame();
    }

    /// <summary>A second game start on the same data folder.</summary>
    void Restart()
    {
        // Only the host is replaced. The hub, log and dialog fields still point into the disposed
        // world until StartStory assigns them again, so the two calls belong together.
        _host.Dispose();
        _host = new HeadlessHost(dataFolder: _folder);
    }

    /// <summary>
    /// Flattens a message to its type, a space and its text, so an expectation is one string such
    /// as the Money type followed by 500.
    /// </summary>
    List<string> Lines => _log.Messages.Select(m => m.Type + " " + m.Text).ToList();

    /// <summary>
    /// Without the activity filter a search that returns inactive objects would count the template
    /// as well.
    /// </summary>
    static List<QwestStart> StartMarkers => EngineObject.FindObjectsOfType<QwestStart>().Where(m => m.GameObject.ActiveInHierarchy).ToList();

    /// <summary>The names of the dialogs shown and queued, in playing order; each is closed as the player would.</summary>
    List<string> Played()
    {
        var names = new List<string>();
        // Closing the dialog at index 0 lets the next one move up. The cap of 20 ends the loop if
        // closing ever stops shrinking the stash. Reading empties the stash, so a second call
        // reports only what was queued since the first.
        for (int i = 0; i < 20 && _dialogs.dialogsStash.Count > 0; i++)
        {
            names.Add(_dialogs.dialogsStash[0].DialogName);
            _dialogs.ExitFromDialog();
        }
        return names;
    }

    /// <summary>
    /// Quest n sits at index n - 1. The list is shared by the tests of this class, so it must only
    /// be read; starting one of these quests would leave run state behind for the others.
    /// </summary>
    static readonly List<Qwest> Story = NewLevel.GetNewLevels();

    /// <summary>A dialog read as the dialog reader takes it: raw line feeds inside strings are part of the text.</summary>
    public static (string Name, bool Saved, string Type, (string Actor, string Replica)[] Replics) ReadDialog(string json)
    {
        // JSON forbids raw line feeds inside strings, so each becomes the two-character escape
        // before parsing. That holds only while line feeds occur inside strings: one between two
        // tokens would turn into a stray backslash and make the parse throw.
        using var doc = JsonDocument.Parse(json.Replace("\n", "\\n"));
        var root = doc.RootElement;
        // EnumerateObject yields properties in document order, so this fixes their order as well
        // as their names: $type has to come last.
        Assert.Equal(["DialogName", "SaveDialog", "Replics", "$type"], root.EnumerateObject().Select(p => p.Name));
        var replics = root.GetProperty("Replics").EnumerateArray()
            .Select(r => (r.GetProperty("Actor").GetString()!, r.GetProperty("Replica").GetString()!)).ToArray();
        return (root.GetProperty("DialogName").GetString()!, root.GetProperty("SaveDialog").GetBoolean(), root.GetProperty("$type").GetString()!, replics);
    }

    /// <summary>
    /// Yields empty texts too, in a fixed order: the quest's own two, then each task's. The round
    /// trip test compares these sequences directly, and other callers skip the empty ones
    /// themselves.
    /// </summary>
    static IEnumerable<string> Dialogs(Qwest q)
    {
        yield return q.StartDialog;
        yield return q.EndDialog;
        foreach (var t in q.TasksList)
        {
            yield return t.DialogData;
            yield return t.EndDialogData;
            if (t is LeaveACarAtPointTask leave) yield return leave.AtPointDialog;
        }
    }

    /// <summary>
    /// Columns follow the parameters of the theory below: number, name, title, start, timer, map
    /// mark, experience, money, gems flag, item id. An item id of 0 means no item reward. With the
    /// gems flag set, as in row 4, the amount of 100 is paid in gems. The trailing space in the
    /// title of row 8 is part of the expected text.
    /// </summary>
    public static TheoryData<int, string, string, Vector3, float, int, int, int, bool, int> Quests => new()
    {
        { 1, "Tasko", "Get to Work", new(-376.91f, 1.917877f, 217.26f), 0, 2, 1100, 0, false, -192958 },
        { 2, "Buy item", "Buy ammo", new(-174.29f, 2.31f, -80.55f), 0, 2, 1210, 4000, false, 0 },
        { 3, "Transfer", "Transfer", new(-174.29f, 2.31f, -80.55f), 0, 2, 1331, 0, false, -899488 },
        { 4, "Street racing", "Ilicit Trial", new(-565.03f, 2.31f, -221.13f), 30, 4, 1645, 100, true, 0 },
        { 5, "Race 2", "Super race", new(-565.03f, 2.31f, -221.13f), 20, 4, 2377, 0, false, -967628 },
        { 6, "Race 3", "Drifting Mania", new(-565.03f, 2.31f, -221.13f), 30, 4, 3637, 0, false, -192768 },
        { 7, "Race 4", "Racing Mania Season 2", new(-565.03f, 2.31f, -221.13f), 0, 4, 5601, 0, false, -521134 },
        { 8, "Race 5", "Rush Man ", new(-565.03f, 2.31f, -221.13f), 30, 4, 4748, 100, true, 0 },
        { 9, "Jumping", "Hop up", new(650.2f, 2.31f, 31f), 20, 4, 9496, 0, false, 0 },
        { 10, "Jumping 2", "Hop up Season 2", new(650.2f, 2.31f, 31f), 20, 4, 15177, 0, false, 0 },
        { 11, "Jumping 3", "Hop up Season 3", new(650.2f, 2.31f, 31f), 20, 4, 11690, 10000, false, 0 },
        { 12, "Jumping 4", "Hop up Season 4", new(650.2f, 2.31f, 31f), 20, 4, 11690, 125, true, 0 },
        { 13, "Car business", "Moto business", new(-393.39f, 2.31f, 303.6f), 0, 6, 2377, 0, false, -496484 },
        { 14, "Steal a car 1", "Loot the Moto 2", new(-393.39f, 2.31f, 303.6f), 0, 6, 3637, 12000, false, 0 },
        { 15, "Steal a car 2", "Loot Prado", new(-393.39f, 2.31f, 303.6f), 0, 6, 5601, 0, false, -31098 },
    };

    [Theory]
    [MemberData(nameof(Quests))]
    public void EachQuest_HasItsPlaceTimerMarkAndReward_AndWaitsForTheOneBefore(int n, string name, string title, Vector3 start, float timer, int mark, int experience, int money, bool gems, int item)
    {
        var q = Story[n - 1];
        Assert.Equal((name, title, start, timer, mark), (q.Name, q.QwestTitle, q.StartPosition, q.TimerValue, q.MMMarkId));
        var r = q.Rewards;
        Assert.Equal((experience, money, gems, item), (r.ExperienceReward, r.MoneyReward, r.RewardInGems, r.ItemRewardID));
        Assert.NotNull(r.RelationRewards);
        Assert.Empty(r.RelationRewards);
        Assert.Equal((true, false, 0f), (q.ShowQwestCompletePanel, q.RepeatableQuest, q.AdditionalStartPointRadius));
        Assert.Null(q.MarkForMiniMap);
        // Parents form an open line: the first quest has none, even though the last one leads on
        // to it.
        Assert.Same(n > 1 ? Story[n - 2] : null, q.ParentQwest);
        // Followers form a ring. For n = 14 the index is 14, the fifteenth quest; for n = 15 it
        // wraps to 0, the first. Assert.Single also demands that there is exactly one follower.
        Assert.Same(Story[n % 15], Assert.Single(q.QwestTree));
    }

    [Fact]
    public void TheTasks_RunInListOrder_ExceptThatQuest3Task10FallsBackToTask3()
    {
        // A kind that is not listed becomes '?', which occurs in no expected string, so
        // introducing another kind into the story fails here until it is added.
        static char Kind(BaseTask t) => t switch
        {
            ReachPointTask => 'R',
            StealAVehicleTask => 'S',
            DriveToPointTask => 'D',
            LeaveACarAtPointTask => 'L',
            BuyGameItemTask => 'B',
            _ => '?',
        };
        // One string per quest, one letter per task. The third, for example, is a walk, a stolen
        // car and nine drives, eleven tasks in all.
        string[] kinds =
        [
            "RR", "B", "RS" + new string('D', 9), "S" + new string('D', 10), "SDDDD", "S" + new string('D', 21), "S" + new string('D', 13),
            "S" + new string('D', 21), "SDDDDR", "SDDDD", "SDDDD", "SDDDD", "RSDL", "RSDL", "RSDL",
        ];
        Assert.Equal(kinds, Story.Select(q => new string(q.TasksList.Select(Kind).ToArray())));
        foreach (var q in Story)
        {
            var tasks = q.TasksList;
            for (int i = 0; i < tasks.Length; i++)
            {
                // Index 9 is the tenth task. Its way back leads to index 2, the first drive of
                // that quest, instead of index 8; its NextTask follows list order like the rest.
                bool exception = q.Name == "Transfer" && i == 9;
                Assert.Same(i + 1 < tasks.Length ? tasks[i + 1] : null, tasks[i].NextTask);
                Assert.Same(exception ? tasks[2] : i > 0 ? tasks[i - 1] : null, tasks[i].PrevTask);
                // Target and CurrentQwest are expected empty on quests nobody has started, which
                // is another reason to leave the shared list untouched.
                Assert.Null(tasks[i].Target);
                Assert.Null(tasks[i].CurrentQwest);
            }
        }
        // Every call builds the chain anew.
        var again = NewLevel.GetNewLevels();
        Assert.NotSame(Story[0], again[0]);
        Assert.NotSame(Story[0].TasksList[0], again[0].TasksList[0]);
        // The ring has to close inside the new chain. A link back into an earlier list would mix
        // the state of two games.
        Assert.Same(again[0], again[14].QwestTree[0]);
    }

    [Fact]
    public void OnlyACar_DoesForTheVehicleTasks_AndOnlyTheUniversalOrTheJeepInTheLastTwoQuests()
    {
        for (int n = 1; n <= Story.Count; n++)
        {
            var model = n switch { 14 => VehicleList.Universal, 15 => VehicleList.Jeep, _ => VehicleList.None };
            foreach (var t in Story[n - 1].TasksList)
            {
                // There is no default branch, so an unlisted kind would pass unnoticed here; the
                // letter strings of the task order test are what catch it.
                switch (t)
                {
                    case StealAVehicleTask s:
                        Assert.Equal((VehicleType.Car, model, 2, "Enter"), (s.VehicleType, s.SpecificVehicleName, s.countVisualMarks, s.markVisualType));
                        break;
                    case DriveToPointTask d:
                        Assert.Equal((VehicleType.Car, model), (d.VehicleType, d.SpecificVehicleName));
                        // Read from the left, first match wins: quests 9 to 12 expect 10, quest 13
                        // expects 3, 14 and 15 expect 4, and the remaining ones with drives, 3 to
                        // 8, expect 6.
                        Assert.Equal(n is >= 9 and <= 12 ? 10f : n == 13 ? 3f : n >= 14 ? 4f : 6f, d.PointRadius);
                        break;
                    case LeaveACarAtPointTask l:
                        // Leave tasks occur only in quests 13 to 15, so two radii are enough.
                        // Range is checked apart from PointRadius, because it is the distance that
                        // counts when the hero gets out.
                        Assert.Equal((VehicleType.Car, model, 10f, "", n == 13 ? 3f : 4f), (l.VehicleType, l.SpecificVehicleName, l.Range, l.AtPointDialog, l.PointRadius));
                        break;
                    case ReachPointTask r:
                        Assert.Equal(n == 15 ? 5f : 0f, r.AdditionalPointRadius);
                        break;
                    case BuyGameItemTask b:
                        // The 500 shows up in the play-through below as a Money message between
                        // the start and the finish of this quest.
                        Assert.Equal((-2720466, 500, false), (b.ItemID, b.AddMoneyBeforeStartTask, b.InGems));
                        break;
                }
            }
        }
    }

    [Fact]
    public void TheExtraSeconds_AddUpPerQuest()
    {
        // Sums per quest of the tasks' extra seconds; quests 3 and 7 carry them without a countdown.
        float[] sums = [0, 0, 405, 420, 150, 810, 330, 450, 150, 150, 150, 150, 0, 0, 0];
        // Only the sum is pinned, compared without tolerance. Seconds shifted from one task to
        // another within a quest would still pass.
        Assert.Equal(sums, Story.Select(q => q.TasksList.Sum(t => t.AdditionalTimer)));
    }

    [Fact]
    public void EveryDialog_IsOneDialogOfTheReader_AndNoNameIsQueuedTwiceAtOnce()
    {
        // World is enough here. Without a hub no quest queues dialogs of its own, so the stash
        // holds just what the loop puts in.
        World();
        foreach (var q in Story)
            foreach (var text in Dialogs(q))
            {
                // An empty text stands for no dialog and would make the parser throw.
                if (text == "") continue;
                var (name, saved, type, replics) = ReadDialog(text);
                Assert.Equal(("Game.DialogSystem.Dialog", false), (type, saved));
                Assert.NotEmpty(name);
                Assert.NotEmpty(replics);
                Assert.All(replics, r => Assert.False(string.IsNullOrEmpty(r.Replica) || string.IsNullOrEmpty(r.Actor), $"an empty replica in {name} of {q.Name}"));
                // The game's dialog manager reads it to the same lines.
                _dialogs.StartDialog(text);
                var shown = Assert.Single(_dialogs.dialogsStash);
                Assert.Equal((name, false), (shown.DialogName, shown.SaveDialog));
                Assert.Equal(replics, shown.Replics.Select(r => (r.Actor, r.Replica)));
                // Clears the stash, so that the Assert.Single of the next round again sees one
                // entry.
                _dialogs.ExitFromDialog();
            }
        // The dialogs that can be asked for in the same moment: the quest's start with its first task's, a task's end
        // with the next one's start, the last task's end with the quest's end.
        static string Name(string text) => text == "" ? "" : ReadDialog(text).Name;
        foreach (var q in Story)
        {
            var t = q.TasksList;
            // Relies on each quest having at least one task. A quest of two tasks gives three
            // pairs: start with first task, last task with quest end, and the one handover in
            // between.
            var together = new List<(string, string)> { (q.StartDialog, t[0].DialogData), (t[^1].EndDialogData, q.EndDialog) };
            for (int i = 0; i + 1 < t.Length; i++) together.Add((t[i].EndDialogData, t[i + 1].DialogData));
            // An empty first text passes, since nothing is shown for it. An empty second text
            // cannot clash with a named first one.
            foreach (var (a, b) in together)
                Assert.True(Name(a) == "" || Name(a) != Name(b), $"{q.Name}: two dialogs named \"{Name(a)}\" at once");
        }
        // The stored form, with the line feed raw inside the replica.
        Assert.Equal("""{"DialogName":"12","SaveDialog":false,"Replics":[{"Actor":"--","Replica":"Get the car"}],"$type":"Game.DialogSystem.Dialog"}""", Story[2].TasksList[1].DialogData);
        // The escape in this C# literal is a real line feed, so the stored text is not strict
        // JSON; this is the case ReadDialog has to prepare for.
        Assert.Equal("{\"DialogName\":\"67458333\",\"SaveDialog\":false,\"Replics\":[{\"Actor\":\"Vella\",\"Replica\":\"'Screaming'\n- Cash is sent! Go back to pavilion\"}],\"$type\":\"Game.DialogSystem.Dialog\"}", Story[9].EndDialog);
        // Counts replicas that contain a line feed, not the line feeds themselves, after parsing.
        // It shows that they survive the reader's escaping.
        Assert.Equal([3, 1, 1, 0, 1], new[] { Story[11].EndDialog, Story[10].EndDialog, Story[9].EndDialog, Story[8].EndDialog, Story[0].TasksList[0].EndDialogData }
            .Select(d => ReadDialog(d).Replics.Count(r => r.Replica.Contains('\n'))));
    }

    [Fact]
    public void TheRewardsAndTheBoughtAmmo_AreItemsOfTheCatalogue()
    {
        // ToDictionary throws on a repeated key, so the test also fails if two catalogue rows
        // share an id.
        var ids = ItemCatalogue.Rows.ToDictionary(r => r.Id);
        foreach (var q in Story)
        {
            if (q.Rewards.ItemRewardID != 0) Assert.True(ids.ContainsKey(q.Rewards.ItemRewardID), $"{q.Name}: no item {q.Rewards.ItemRewardID}");
            // The indexer throws for an id the catalogue lacks, so a missing item fails here as
            // well as one of the wrong type.
            foreach (var b in q.TasksList.OfType<BuyGameItemTask>())
                Assert.Equal((ItemsTypes.PatronContainer, 0), (ids[b.ItemID].Type, ids[b.ItemID].MaxAmount));
        }
    }

    [Fact]
    public void EveryDriveTarget_IsAStopOfTheCityLayout()
    {
        // The lane graph stops at the race and street points and the springboards are laid along the jump runs.
        var flat = CityQuestPoints.RaceCheckpoints.Concat(CityQuestPoints.StreetPoints).ToHashSet();
        // Jump runs keep full positions, while the race and street points are pairs of X and Z.
        // Both sets compare floats exactly, so a quest target has to match the layout's number to
        // the last bit.
        var runs = CityQuestPoints.JumpRuns.SelectMany(r => r).ToHashSet();
        foreach (var q in Story)
            foreach (var t in q.TasksList)
            {
                var at = t switch { DriveToPointTask d => d.PointPosition, LeaveACarAtPointTask l => l.PointPosition, _ => (Vector3?)null };
                if (at is not { } p) continue;
                // The && binds tighter than the ||. A target passes by lying on a jump run at its
                // own height, or by being at DefaultHeight with its X and Z among the flat points.
                Assert.True(runs.Contains(p) || p.Y == CityQuestPoints.DefaultHeight && flat.Contains(new Vector2(p.X, p.Z)), $"{q.Name}: {p} is not on the city's courses");
            }
    }

    [Fact]
    public void TheStoryRoundTripsThroughAQuestDocument()
    {
        var read = QwestContent.Read(QwestContent.Write(NewLevel.GetNewLevels()), "the story");
        Assert.Equal(15, read.Count);
        for (int n = 0; n < 15; n++)
        {
            Assert.Equal(Dialogs(Story[n]), Dialogs(read[n]));
            Assert.Equal(Story[n].TasksList.Select(t => (t.GetType(), t.TaskText, t.AdditionalTimer)), read[n].TasksList.Select(t => (t.GetType(), t.TaskText, t.AdditionalTimer)));
            Assert.Same(read[(n + 1) % 15], read[n].QwestTree[0]);
        }
        // This link would be lost if reading rebuilt PrevTask from list order, so it proves that
        // the document carries the reference itself.
        Assert.Same(read[2].TasksList[2], read[2].TasksList[9].PrevTask);
    }

    [Fact]
    public void OnAFreshProfile_OnlyTheFirstIsOffered_EachFinishOffersTheNext_AndTheLastOffersTheFirstFromClearedRecords()
    {
        StartStory();
        Assert.Equal(["Tasko"], _hub.availableQwests.Select(q => q.Name));
        Assert.Equal(new Vector3(-376.91f, 1.917877f, 217.26f), Assert.Single(StartMarkers).Transform.Position);

        for (int n = 1; n <= 15; n++)
        {
            var q = Assert.Single(_hub.availableQwests);
            Assert.Equal(Story[n - 1].Name, q.Name);
            _hub.StartQwest(q);
            // Moving to no task finishes the quest at once. It spares the test the walks and
            // drives while still giving the reward, the log entry and the offer of the next quest.
            q.MoveToTask(null);
            Assert.Contains($"{MessageType.QuestFinished} {q.QwestTitle}", Lines);
            // Finishing the fourteenth quest must leave no records. The fifteenth then adds its
            // own, which is why exactly one key remains after the loop.
            if (n == 14) Assert.Empty(QwestProfile.QwestStatus);
        }
        Assert.Equal(["Tasko"], _hub.availableQwests.Select(q => q.Name));
        Assert.Equal(["Steal a car 2"], QwestProfile.QwestStatus.Keys);

        Restart();
        StartStory();
        // The lone record of the last quest must not keep the first from being offered, nor bring
        // any other quest up after loading.
        Assert.Equal(["Tasko"], _hub.availableQwests.Select(q => q.Name));
    }

    [Fact]
    public void DoneQuests_StayDoneAfterARestart()
    {
        StartStory();
        for (int n = 0; n < 3; n++)
        {
            var q = _hub.availableQwests[0];
            _hub.StartQwest(q);
            q.MoveToTask(null);
        }
        // The test calls no save itself, so the records of the three finished quests must have
        // reached the data folder by the time the new host reads it.
        Restart();
        StartStory();
        Assert.Equal(["Street racing"], _hub.availableQwests.Select(q => q.Name));
    }

    [Fact]
    public void TheFirstTwoQuests_PlayThroughTheirWalksAndThePurchase()
    {
        StartStory();
        var tasko = _hub.availableQwests[0];
        _hub.StartQwest(tasko);
        Assert.Equal(["Start_11", "987435"], Played());
        Assert.Equal(new Vector3(-305f, 2.31f, 77.9f), tasko.GetQwestTarget()!.Position);

        // The event carries a default position, yet the quest moves on: the task passed with it
        // decides, not the place.
        GameEventManager.Event.PointReachedEvent(default, tasko.GetCurrentTask());
        Assert.Equal("Talk with Winslow", tasko.GetCurrentTask()!.TaskText);
        Assert.Equal(new Vector3(-216.4f, 2.31f, -23.1f), tasko.GetQwestTarget()!.Position);
        GameEventManager.Event.PointReachedEvent(default, tasko.GetCurrentTask());
        // Start_11 comes up a second time. That is allowed, because names need only differ among
        // dialogs queued at the same moment, and Played closed the first one.
        Assert.Equal(["Start_11", "321454"], Played());

        var buy = Assert.Single(_hub.availableQwests);
        Assert.Equal("Buy item", buy.Name);
        _hub.StartQwest(buy);
        var ammo = new GameObject("9mm box").AddComponent<GameItem>();
        // An id the task does not ask for must leave the quest running. The same item then gets
        // the wanted id and completes it.
        ammo.ID = 101;
        GameEventManager.Event.BuyItemEvent(ammo);
        Assert.Same(buy, Assert.Single(_hub.ActiveQwests));
        ammo.ID = -2720466;
        GameEventManager.Event.BuyItemEvent(ammo);

        Assert.Equal("Transfer", Assert.Single(_hub.availableQwests).Name);
        Assert.Equal(["krekerrtek", "buy9mm", "endbuyitem9mm"], Played());
        // The order matters: the 500 is paid out before the purchase, and the reward of 4000 is
        // logged ahead of the experience. Messages whose type begins with Item are filtered out,
        // so item rewards are not part of this comparison.
        Assert.Equal(
        [
            $"{MessageType.QuestStart} Get to Work", $"{MessageType.QuestFinished} Get to Work", $"{MessageType.Experience} 1100",
            $"{MessageType.QuestStart} Buy ammo", $"{MessageType.Money} 500", $"{MessageType.QuestFinished} Buy ammo",
            $"{MessageType.Money} 4000", $"{MessageType.Experience} 1210",
        ], Lines.Where(l => !l.StartsWith(nameof(MessageType.Item))).ToList());
    }
}
