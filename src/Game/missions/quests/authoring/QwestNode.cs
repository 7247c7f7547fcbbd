using Engine;
using Game.UI;

namespace Game.GlobalComponent.Qwest;

/// <summary>One quest in the authoring tree: its child objects with a task node are its tasks, those with a quest node its follow-ups.</summary>
public class QwestNode : Behaviour
{
    static readonly InstanceSlot<QwestNode> _instance = new();

    /// <summary>The last quest node woken.</summary>
    public static QwestNode? instance => _instance.Value;

    public string QwestTitle = "";
    public UniversalReward Rewards = new();
    public bool ShowQwestCompletePanel;
    public float TimerValue;
    public bool RepeatableQuest;
    public MarkForMiniMap? MMMark;
    public string StartDialog = "";
    public string EndDialog = "";
    /// <summary>Where the quest is offered; the node's own place when none.</summary>
    public Transform? StartPosition;
    public float AdditionalPointRadius;
    public bool IsDebug;

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>The quest of this node, its tasks linked as their nodes say.</summary>
    public Qwest ToPo()
    {
        var nodes = new List<TaskNode>();
        var tasks = new List<BaseTask>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GetComponent<TaskNode>() is not { } node) continue;
            var task = node.ToPo();
            if (tasks.Count > 0)
            {
                tasks[^1].NextTask = task;
                task.PrevTask = tasks[^1];
            }
            nodes.Add(node);
            tasks.Add(task);
        }
        // The nodes' own links win over the order of the children.
        for (int i = 0; i < nodes.Count; i++) nodes[i].ProceedTaskLinks(tasks[i], tasks, nodes);

        return new Qwest([.. tasks])
        {
            QwestTitle = QwestTitle,
            Rewards = Rewards,
            ShowQwestCompletePanel = ShowQwestCompletePanel,
            TimerValue = TimerValue,
            RepeatableQuest = RepeatableQuest,
            StartDialog = StartDialog,
            EndDialog = EndDialog,
            MMMarkId = MMMark != null ? MMMark.Transform.GetSiblingIndex() : -1,
            StartPosition = (StartPosition ?? Transform).Position,
            AdditionalStartPointRadius = AdditionalPointRadius,
        };
    }
}
