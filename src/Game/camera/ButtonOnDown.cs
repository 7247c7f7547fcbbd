using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>Relays pointer down to a list of UI events.</summary>
public sealed class ButtonOnDown : Behaviour, IPointerDownHandler
{
    public readonly UIEvent OnDownEvents = new();
    public void OnPointerDown(PointerEventData e) => OnDownEvents.Invoke();
}
