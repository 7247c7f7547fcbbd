using Engine;
using Engine.Animation;

namespace Game.Cameras;

/// <summary>Base of the control panels: one per control mode, opened and closed by its animator.</summary>
public class ControlPanel : Behaviour
{
    public ControlsType ControlsType;

    [NonSerialized] Animator? _panelAnimator;

    public Animator? panelAnimator => _panelAnimator ??= GetComponent<Animator>();

    public ControlsType GetPanelType() => ControlsType;

    public virtual void OnOpen() { }
    public virtual void OnClose() { }

    protected static void SetOn(Behaviour? widget, bool on)
    {
        if (widget == null) return;
        widget.GameObject.SetActive(on);
        widget.Enabled = on;
    }

    /// <summary>Opening a panel that walks and looks: the aim pad waits for the aim button, look pad and move stick on.</summary>
    protected static void OpenLookAndMove(JoyPad? aim, TouchPad? look, Joystick? move)
    {
        SetOn(aim, false);
        SetOn(look, true);
        SetOn(move, true);
    }

    protected static void CloseLookAndMove(JoyPad? aim, TouchPad? look, Joystick? move)
    {
        SetOn(aim, false);
        SetOn(look, false);
        SetOn(move, false);
    }

    /// <summary>Shows the get-out button once the get-in animation has played (called by name).</summary>
    protected void ShowGetOutButtonLater(GameObject? button, float delay)
    {
        if (button == null) return;
        button.SetActive(false);
        Invoke(nameof(DefferedGetOutButtonActivate), delay);
    }

    protected virtual GameObject? GetOutButtonObject => null;

    public void DefferedGetOutButtonActivate() => GetOutButtonObject?.SetActive(true);
}
