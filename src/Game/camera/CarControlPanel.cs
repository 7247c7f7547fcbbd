/*
 * Switches the sticks, pads and wheels below the panel together when it opens or closes.
 */
namespace Game.Cameras;

/// <summary>The car panel: every stick and pad among its children.</summary>
public sealed class CarControlPanel : ControlPanel
{
    public override void OnOpen() => Switch(true);
    public override void OnClose() => Switch(false);

    void Switch(bool on)
    {
        // Inactive children must be included, since closing deactivates the widgets and opening
        // has to find them again.
        foreach (var j in GetComponentsInChildren<Joystick>(includeInactive: true)) SetOn(j, on);
        foreach (var p in GetComponentsInChildren<JoyPad>(includeInactive: true)) SetOn(p, on);
        foreach (var w in GetComponentsInChildren<Wheel>(includeInactive: true)) SetOn(w, on);
    }
}
