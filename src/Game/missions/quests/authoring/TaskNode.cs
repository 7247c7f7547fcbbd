using System.Globalization;
using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>One task in the authoring tree. The base makes a plain task; each kind's node makes its kind.</summary>
public class TaskNode : Behaviour
{
    public string TaskText = "";
    public TaskNode? PrevTask;
    public TaskNode? NextTask;
    public float AdditionalTimer;
    public string DialogData = "";
    public string EndDialogData = "";
    public bool IsDebug;

    public virtual BaseTask ToPo() => Filled(new BaseTask());

    /// <summary>The fields every kind copies from its node.</summary>
    protected T Filled<T>(T task) where T : BaseTask
    {
        task.TaskText = TaskText;
        task.AdditionalTimer = AdditionalTimer;
        task.DialogData = DialogData;
        task.EndDialogData = EndDialogData;
        return task;
    }

    /// <summary>Sets the task's links to the tasks made from this node's links (none for an empty link).</summary>
    public virtual void ProceedTaskLinks(BaseTask task, List<BaseTask> tasks, List<TaskNode> nodes)
    {
        task.NextTask = Corresponding(NextTask, tasks, nodes);
        task.PrevTask = Corresponding(PrevTask, tasks, nodes);
    }

    /// <summary>The task made from <paramref name="linked"/>; a node of another quest stops the build.</summary>
    protected BaseTask? Corresponding(TaskNode? linked, List<BaseTask> tasks, List<TaskNode> nodes)
    {
        if (linked == null) return null;
        int at = nodes.IndexOf(linked);
        if (at >= 0) return tasks[at];
        var ci = CultureInfo.InvariantCulture;
        throw new InvalidOperationException(string.Format(ci, "TaskNode-Task corresponding failed {4}->{0}({1})-{2}({3}) ",
            GameObject.Name, GameObject.InstanceId, linked.GameObject.Name, linked.GameObject.InstanceId, Transform.Parent?.GameObject.Name));
    }
}
