using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>The countdown of a timed quest. So far the operations the quests call; the counting and its HUD text come with the quest HUD.</summary>
public class QwestTimerManager : Behaviour
{
    public const string NotFound = "Qwest Timer Manager not found!";

    static readonly InstanceSlot<QwestTimerManager> instance = new();

    public static QwestTimerManager Instance => instance.Value ?? throw new InvalidOperationException(NotFound);

    /// <summary>The scene's countdown, or none, for callers that must go on without one.</summary>
    public static QwestTimerManager? InstanceOrNull => instance.Value;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public virtual void StartCountdown(float value, Qwest quest) { }

    public virtual void AddAdditionalTime(float seconds) { }

    public virtual void AddAdditionalTimeOfProcentMaxTime(float fraction) { }

    public virtual void EndCountdown() { }

    public virtual void QwestCanceled(Qwest quest) { }
}
