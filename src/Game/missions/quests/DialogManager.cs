using Engine;

namespace Game.DialogSystem;

/// <summary>Plays the open world's quest dialogs. So far the entry the quests call; the queue and the panel come with the dialogs.</summary>
public class DialogManager : Behaviour
{
    public const string NotInitialized = "DialogController is not initialized";

    static readonly Game.GlobalComponent.InstanceSlot<DialogManager> instance = new();

    public static DialogManager Instance => instance.Value ?? throw new InvalidOperationException(NotInitialized);

    /// <summary>The scene's dialog manager, or none.</summary>
    public static DialogManager? InstanceOrNull => instance.Value;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>Parses the dialog JSON and plays it, or queues it behind the one on screen.</summary>
    public virtual void StartDialog(string jsonFileText) { }
}
