using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>The description box shown at a widget; the box comes with the HUD, and until then it shows nothing.</summary>
public class UIDescriptor : Behaviour
{
    static readonly InstanceSlot<UIDescriptor> instance = new();

    public static UIDescriptor? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>Shows <paramref name="text"/> at the widget for <paramref name="seconds"/>.</summary>
    public virtual void ShowInfo(RectTransform? widget, string text, float seconds) { }
}
