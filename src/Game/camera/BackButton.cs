using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>Maps the back key (Escape) to the most recently enabled back button.</summary>
public sealed class BackButton : Behaviour
{
    public static bool BackButtonsActive = true;
    static readonly List<Button> s_Buttons = new();

    [NonSerialized] Button? _button;

    Button? button => _button ??= GetComponent<Button>();

    public static void ChangeBackButtonsStatus(bool active) => BackButtonsActive = active;

    protected override void OnEnable()
    {
        if (button != null && !s_Buttons.Contains(button)) s_Buttons.Add(button);
    }

    protected override void OnDisable()
    {
        if (button != null) s_Buttons.Remove(button);
    }

    protected override void Update()
    {
        if (!BackButtonsActive || button == null) return;
        if (!Controls.GetButtonDown(Game.Core.DesktopBindings.Back)) return;
        if (s_Buttons.Count == 0 || s_Buttons[^1] != button) return;
        button.OnClick.Invoke();
    }
}
