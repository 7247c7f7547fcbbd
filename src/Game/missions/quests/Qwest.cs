using System.Globalization;
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// One open-world quest: a chain of tasks run one at a time, with its start place, optional countdown, dialogs,
/// reward and the quests it leads to. The hub keeps whether it is available, active or done.
/// </summary>
[Serializable]
public class Qwest
{
    /// <summary>A dialog text is played only when it is longer than this; content writes one or two characters for none.</summary>
    public const int MinCharDialogLength = 2;

    public string Name = "";
    public string QwestTitle = "";
    public UniversalReward Rewards = new();
    public bool ShowQwestCompletePanel;
    /// <summary>Above 0 the quest is timed and its countdown starts from this many seconds.</summary>
    public float TimerValue;
    public bool RepeatableQuest;
    /// <summary>The child of the hub's mark list that is this quest's map mark; −1 for none.</summary>
    public int MMMarkId = -1;
    /// <summary>The map mark found through <see cref="MMMarkId"/>, kept once found.</summary>
    public MarkForMiniMap? MarkForMiniMap;
    public BaseTask[] TasksList = [];
    public Qwest? ParentQwest;
    public List<Qwest> QwestTree = new();
    public Vector3 StartPosition;
    public float AdditionalStartPointRadius;
    public string StartDialog = "";
    public string EndDialog = "";

    BaseTask? currentTask;

    public Qwest() { }

    public Qwest(BaseTask[] tasks)
    {
        TasksList = tasks;
        currentTask = tasks.Length > 0 ? tasks[0] : null;
    }

    public bool IsTimeQwest => TimerValue > 0f;

    public BaseTask? GetCurrentTask() => currentTask;

    public Transform? GetQwestTarget() => currentTask?.TaskTarget();

    /// <summary>The quest list's line: the title and the current task's status.</summary>
    public string GetQwestStatus() => QwestTitle + ": " + currentTask?.TaskStatus();

    public void StartSelectedDialog(string dialogJson) => QwestDialogs.Play(dialogJson);

    /// <summary>Starts the quest at its first task; a failed quest started again starts over.</summary>
    public void Init()
    {
        StartSelectedDialog(StartDialog);
        for (int i = 0; i < TasksList.Length; i++) TasksList[i].Init(this);
        if (IsTimeQwest) QwestTimerManager.InstanceOrNull?.StartCountdown(TimerValue, this);
        QwestLog.Post(MessageType.QuestStart, QwestTitle);
        currentTask = TasksList[0];
        currentTask.TaskStart();
    }

    /// <summary>Leaves the current task for <paramref name="next"/>, or completes the quest when there is none.</summary>
    public void MoveToTask(BaseTask? next)
    {
        currentTask?.Finished();
        if (next != null)
        {
            currentTask = next;
            if (IsTimeQwest && next.AdditionalTimer > 0f)
            {
                QwestTimerManager.InstanceOrNull?.AddAdditionalTime(next.AdditionalTimer);
                QwestLog.Post(MessageType.AddQuestTime, ((int)next.AdditionalTimer).ToString(CultureInfo.InvariantCulture));
            }
            next.TaskStart();
            GameEventManager.Instance?.RefreshQwestArrow();
            return;
        }
        Complete();
    }

    void Complete()
    {
        StartSelectedDialog(EndDialog);
        QwestLog.Post(MessageType.QuestFinished, QwestTitle);
        if (IsTimeQwest) QwestTimerManager.InstanceOrNull?.EndCountdown();
        Rewards?.GiveReward();
        if (ShowQwestCompletePanel) QwestCompletePanel.Instance?.ShowCompletedQwestInfo(QwestCompletePanel.MissionCompleteHeader, Rewards);
        GameEventManager.Instance?.QwestResolved(this);
    }
}
