using System.Numerics;
using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// The description box shown at a widget: it sits diagonally beside the widget towards the screen's centre and goes
/// after a while of real time, so a paused game does not keep it up.
/// </summary>
public class UIDescriptor : Behaviour
{
    static readonly InstanceSlot<UIDescriptor> instance = new();

    public RectTransform? Container;
    public Text? DescriptionText;
    [NonSerialized] Routine? hide;

    public static UIDescriptor? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    protected override void OnDisable() => HideInfo();

    /// <summary>Shows <paramref name="description"/> at the widget for <paramref name="showedTime"/> seconds.</summary>
    public virtual void ShowInfo(RectTransform? showedRectTransform, string description, float showedTime)
    {
        if (showedRectTransform == null) return;
        Container?.GameObject.SetActive(true);
        var own = GameObject.GetComponent<RectTransform>();
        if (own == null) return;
        own.Transform.SetParent(showedRectTransform.Transform, false);
        var size = own.Size;
        own.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        // Screen points grow downward: in the upper half the box goes below the widget, in the right half to its left.
        var at = own.ScreenPosition;
        float vertical = at.Y < Engine.Rendering.Screen.Height * 0.5f ? 1f : -1f;
        float horizontal = at.X > Engine.Rendering.Screen.Width * 0.5f ? -1f : 1f;
        var widget = showedRectTransform.Size;
        own.AnchoredPosition = new Vector2(horizontal * (size.X + widget.X) * 0.5f, vertical * (size.Y + widget.Y) * 0.5f);
        own.Transform.LocalScale = Vector3.One;
        if (DescriptionText != null) DescriptionText.Content = description;
        StopRoutine(hide);
        hide = StartRoutine(HideAfter(showedTime));
    }

    System.Collections.IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        HideInfo();
    }

    public void HideInfo()
    {
        Container?.GameObject.SetActive(false);
        StopRoutine(hide);
        hide = null;
    }
}
