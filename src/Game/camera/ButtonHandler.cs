/*
 * Turns pointer presses on a UI element into a named virtual button held down in Engine.Input.
 */
using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>Presses and releases virtual buttons by name: the relay behind on-screen buttons.</summary>
public sealed class ButtonHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string ButtonName = "";

    public void SetDownState(string name) => Engine.Input.SetButton(name, true);
    public void SetUpState(string name) => Engine.Input.SetButton(name, false);

    public void OnPointerDown(PointerEventData e) { if (ButtonName.Length > 0) SetDownState(ButtonName); }
    public void OnPointerUp(PointerEventData e) { if (ButtonName.Length > 0) SetUpState(ButtonName); }

    /// <summary>
    /// Releases the button even if no pointer up arrives, so it can't stay held after the widget is
    /// switched off.
    /// </summary>
    protected override void OnDisable() { if (ButtonName.Length > 0) SetUpState(ButtonName); }
}
