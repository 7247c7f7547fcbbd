using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The stored instance of a scene singleton. It reads as empty once the object is destroyed or belongs to a
/// runtime that is no longer running, so a new game (or test) never finds the last one's manager.
/// </summary>
internal struct InstanceSlot<T> where T : EngineObject
{
    T? _value;
    EngineRuntime? _runtime;

    public readonly T? Value => _value.IsAlive() && _runtime == EngineRuntime.Current ? _value : null;

    public void Set(T? value)
    {
        _value = value;
        _runtime = EngineRuntime.Current;
    }

    /// <summary>Whether the slot holds this object, alive or not (for destroy handlers).</summary>
    public readonly bool Holds(T owner) => ReferenceEquals(_value, owner);

    public void Clear(T owner)
    {
        if (ReferenceEquals(_value, owner)) _value = null;
    }
}
