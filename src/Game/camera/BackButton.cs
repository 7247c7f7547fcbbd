/*
 * Lets the Escape key press a UI button: each enabled instance adds its Button to a shared list,
 * and in Update only the instance whose button is last in that list invokes the click. Disabling
 * takes the button out, so the one enabled before it answers next.
 */
using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>Maps the back key (Escape) to the most recently enabled back button.</summary>
public sealed class BackButton : Behaviour
{
    static readonly RuntimeLocal<bool> _backButtonsActive = new(true);
    // In the order they were enabled, per runtime.
    static readonly RuntimeLocal<List<Button>> _buttons = new(() => new List<Button>());

    public static bool BackButtonsActive { get => _backButtonsActive.Value; set => _backButtonsActive.Value = value; }

    static List<Button> s_Buttons => _buttons.Value;

    [NonSerialized] Button? _button;

    Button? button => _button ??= GetComponent<Button>();

    public static void ChangeBackButtonsStatus(bool active) => BackButtonsActive = active;

    protected override void OnEnable()
    {
        // The Contains check keeps a button in the list once, so the single Remove in OnDisable is
        // enough.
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
