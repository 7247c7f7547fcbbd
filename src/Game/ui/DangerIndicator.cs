using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>The HUD's warning banner ("You are drowning."): shown with a message until deactivated.</summary>
public class DangerIndicator : Behaviour
{
    static readonly Game.GlobalComponent.InstanceSlot<DangerIndicator> instance = new();

    public GameObject? Banner;
    public Text? MessageText;

    [NonSerialized] bool shown;
    [NonSerialized] string message = "";

    /// <summary>The stored banner, else the first one found in the scene; none without a HUD.</summary>
    public static DangerIndicator? Instance => instance.ValueOrFound();

    public bool IsShown => shown;
    public string Message => message;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public void Activate(string text)
    {
        if (shown) return;
        shown = true;
        message = text;
        if (MessageText.IsAlive()) MessageText!.Content = text;
        if (Banner.IsAlive()) Banner!.SetActive(true);
    }

    public void Deactivate()
    {
        if (!shown) return;
        shown = false;
        if (Banner.IsAlive()) Banner!.SetActive(false);
    }
}
