namespace Engine.UI;

/// <summary>A list of listeners a widget raises (a button's click, a list's reached panel). Invoking allocates nothing.</summary>
public sealed class UIEvent
{
    readonly List<Action> _listeners = new(2);
    Action[] _snapshot = [];
    bool _dirty;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) { _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action listener) { _listeners.Remove(listener); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot) l();
    }
}

/// <summary>A list of listeners taking the widget's new value.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new(2);
    readonly List<Action> _plain = new(0);
    Action<T>[] _snapshot = [];
    Action[] _plainSnapshot = [];
    bool _dirty;

    public int ListenerCount => _listeners.Count + _plain.Count;
    public void AddListener(Action<T> listener) { _listeners.Add(listener); _dirty = true; }

    /// <summary>A listener that does not need the value.</summary>
    public void AddListener(Action listener) { _plain.Add(listener); _dirty = true; }
    public void RemoveListener(Action<T> listener) { _listeners.Remove(listener); _dirty = true; }
    public void RemoveListener(Action listener) { _plain.Remove(listener); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _plain.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _plainSnapshot = _plain.ToArray(); _dirty = false; }
        foreach (var l in _snapshot) l(value);
        foreach (var l in _plainSnapshot) l();
    }
}
