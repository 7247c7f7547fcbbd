using Engine;
using Engine.UI;

namespace Game.GlobalComponent;

/// <summary>A named notification asset; scene listeners register while they are enabled.</summary>
public sealed class GameEvent : EngineObject
{
    public readonly List<GameEventListener> eventListeners = new();

    public GameEvent(string name = nameof(GameEvent)) => Name = name;

    /// <summary>Newest listener first, so one may unregister itself while the event runs.</summary>
    public void Raise()
    {
        for (int i = eventListeners.Count - 1; i >= 0; i--)
            if (i < eventListeners.Count) eventListeners[i].OnEventRaised();
    }

    public void RegisterListener(GameEventListener listener)
    {
        if (!eventListeners.Contains(listener)) eventListeners.Add(listener);
    }

    public void UnregisterListener(GameEventListener listener) => eventListeners.Remove(listener);
}

/// <summary>Runs its response whenever its event is raised, while it is enabled.</summary>
public class GameEventListener : Behaviour
{
    public GameEvent? Event;
    public readonly UIEvent Response = new();

    protected override void OnEnable() => Event?.RegisterListener(this);

    protected override void OnDisable() => Event?.UnregisterListener(this);

    public void OnEventRaised() => Response.Invoke();
}
