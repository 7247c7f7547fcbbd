using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>Relays pointer up to a list of UI events.</summary>
public sealed class ButtonOnUp : Behaviour, IPointerUpHandler
{
    public readonly UIEvent OnUpEvents = new();
    public void OnPointerUp(PointerEventData e) => OnUpEvents.Invoke();
}
