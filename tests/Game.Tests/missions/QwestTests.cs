/*
 * Follows a quest from start to completion or failure, checking its dialogs, messages, countdown
 * and results screen. Most tests call StartHub, then Started, which places a two-task quest and
 * starts it, and then drive it with MoveToTask; passing null completes the quest. Recorders keep
 * the calls the quest makes, so the tests can compare their order.
 */
using Engine;
using Game.GlobalComponent.Qwest;
using Game.UI;
using static Game.Tests.Missions.QuestTestKit;

namespace Game.Tests.Missions;

public class QwestTests : QuestFixture
{
    /// <summary>A timed quest of two plain tasks, started by the hub.</summary>
    Qwest Started(float timer = 0f, float extra = 0f, bool results = false, params string[] dialogs)
    {
        // Every dialog has a text of its own, so the recorded list shows which one played and
        // when.
        var first = new BaseTask { TaskText = "One", DialogData = "one start", EndDialogData = "one end" };
        var second = new BaseTask { TaskText = "Two", AdditionalTimer = extra, DialogData = "two start", EndDialogData = "two end" };
        var q = Quest("Q", first, second);
        q.TimerValue = timer;
        q.ShowQwestCompletePanel = results;
        // Only the first entry is used. The test is on the number of arguments, so an empty string
        // passed in is kept and does not fall back to "quest start".
        q.StartDialog = dialogs.Length > 0 ? dialogs[0] : "quest start";
        q.EndDialog = "quest end";
        q.Rewards.MoneyReward = 100;
        Hub.PlaceQuestOnMap(q);
        Hub.StartQwest(q);
        return q;
    }

    /// <summary>
    /// The limit lies between two and three characters: "--" is skipped and "abc" is played.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("x", false)]
    [InlineData("--", false)]
    [InlineData("abc", true)]
    public void Dialog_texts_of_a_placeholders_length_are_never_played(string text, bool played)
    {
        StartHub([]);
        Started(dialogs: text);
        Assert.Equal(played, Dialogs.Texts.Contains(text));
        // A skipped quest dialog does not hold up the first task, whose own dialog still comes
        // last.
        Assert.Equal("one start", Dialogs.Texts[^1]);
    }

    [Fact]
    public void A_quest_starts_at_its_first_task_and_ends_with_the_last_tasks_dialog_before_its_own()
    {
        var results = new GameObject("Results").AddComponent<RecordingQuestResults>();
        StartHub([]);
        var q = Started(results: true);
        Assert.Equal(["quest start", "one start"], Dialogs.Texts);
        Assert.Equal("Q title: One", q.GetQwestStatus());

        q.MoveToTask(q.TasksList[1]);
        // There is no task after this one, so the quest completes: the last task's end dialog
        // plays first, then the quest's.
        q.MoveToTask(null);

        Assert.Equal(["quest start", "one start", "one end", "two start", "two end", "quest end"], Dialogs.Texts);
        Assert.Equal([$"{MessageType.QuestStart} Q title", $"{MessageType.QuestFinished} Q title", $"{MessageType.Money} 100"], Lines);
        Assert.Equal(["Mission complete 100"], results.Shown);
        // The last task stays current until the next start.
        Assert.Same(q.TasksList[1], q.GetCurrentTask());
    }

    [Fact]
    public void Moving_to_no_task_completes_at_once_with_the_reward_and_without_results_when_not_asked()
    {
        var results = new GameObject("Results").AddComponent<RecordingQuestResults>();
        StartHub([]);
        var q = Started();
        // Called while the first task is current, so the second is never entered, yet the full
        // reward is paid.
        q.MoveToTask(null);
        Assert.Equal([$"{MessageType.QuestStart} Q title", $"{MessageType.QuestFinished} Q title", $"{MessageType.Money} 100"], Lines);
        Assert.Empty(results.Shown);
        Assert.Empty(Hub.ActiveQwests);
    }

    /// <summary>
    /// The countdown receives the full 7.9 seconds, while the message shows the whole number 7. A
    /// null line means that neither is expected, either because the task adds no time or because
    /// the quest has no timer.
    /// </summary>
    [Theory]
    [InlineData(30f, 7.9f, "+7")]
    [InlineData(30f, 0f, null)]
    [InlineData(0f, 7.9f, null)]
    public void Extra_seconds_of_a_task_extend_only_a_running_countdown(float timer, float extra, string? line)
    {
        StartHub([]);
        var q = Started(timer, extra);
        q.MoveToTask(q.TasksList[1]);
        var added = Countdown.Calls.Where(c => c.StartsWith("Add")).ToList();
        if (line == null)
        {
            Assert.Empty(added);
            Assert.DoesNotContain(Lines, l => l.StartsWith(nameof(MessageType.AddQuestTime)));
        }
        else
        {
            Assert.Equal([$"Add {extra}"], added);
            // The slice drops the leading "+", so "+7" is looked for as "7" after the message
            // type.
            Assert.Contains($"{MessageType.AddQuestTime} {line[1..]}", Lines);
        }
    }

    [Fact]
    public void A_timed_quest_ends_its_countdown_when_it_completes()
    {
        StartHub([]);
        var q = Started(timer: 30);
        q.MoveToTask(null);
        Assert.Equal(["Start 30 Q", "End"], Countdown.Calls);
    }

    [Fact]
    public void Without_dialogs_or_countdown_in_the_scene_a_timed_quest_still_starts_and_completes()
    {
        StartHub([]);
        EngineObject.Destroy(Dialogs.GameObject);
        EngineObject.Destroy(Countdown.GameObject);
        // A frame is run so that both managers are gone before the quest starts.
        Host.Frame();
        Host.ExpectLog("Quests", "No dialog manager in the scene");
        Host.ExpectLog("Quests", "No countdown in the scene");

        var q = Started(timer: 30);
        // The hub tracks the timed quest even with no countdown to show it, and lets go of it on
        // completion.
        Assert.Same(q, Hub.CurrentTimeQwest);
        Assert.Same(q.TasksList[0], q.GetCurrentTask());
        q.MoveToTask(null);

        Assert.Null(Hub.CurrentTimeQwest);
        Assert.Contains($"{MessageType.QuestFinished} Q title", Lines);
    }

    [Fact]
    public void A_quest_started_again_after_failing_starts_over_at_its_first_task()
    {
        StartHub([]);
        var q = Started();
        // Moves past the first task before failing, since a restart that merely kept the current
        // task would otherwise go unnoticed.
        q.MoveToTask(q.TasksList[1]);
        Hub.QwestFailed(q);
        Hub.StartQwest(q);
        Assert.Same(q.TasksList[0], q.GetCurrentTask());
    }
}
