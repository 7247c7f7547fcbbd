using Engine;

namespace Game.GlobalComponent;

/// <summary>The HUD's target marks. So far the static quest mark the hub points; the marks themselves come with the HUD.</summary>
public class UIMarkManager : Behaviour
{
    static readonly InstanceSlot<UIMarkManager> instance = new();

    public static UIMarkManager? Instance => instance.Value;

    public static bool InstanceExist => instance.Value != null;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>What the static mark (the quest arrow) follows.</summary>
    [NonSerialized] public Transform? TargetStaticMark;

    public virtual void ActivateStaticMark(bool value) { }
}
