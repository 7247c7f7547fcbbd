using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The stored instance of a scene singleton, kept by each runtime on its own. It reads as empty once the object is
/// destroyed, and in a runtime that never set it, so a new game (or a test beside another) never finds another's manager.
/// </summary>
internal sealed class InstanceSlot<T> where T : EngineObject
{
    readonly RuntimeLocal<T?> _value = new(default(T));

    public T? Value
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (runtime == null) return null;
            var v = _value.In(runtime);
            return v.IsAlive() ? v : null;
        }
    }

    public void Set(T? value) => _value.Value = value;

    /// <summary>The stored instance, else the first one found in the scene, which is stored from then on.</summary>
    public T? ValueOrFound()
    {
        if (Value is { } live) return live;
        var found = EngineObject.FindObjectOfType<T>();
        Set(found);
        return found;
    }

    /// <summary>Whether the slot holds this object, alive or not (for destroy handlers).</summary>
    public bool Holds(T owner) => EngineRuntime.Current is { } runtime && ReferenceEquals(_value.In(runtime), owner);

    public void Clear(T owner)
    {
        if (Holds(owner)) _value.Value = null;
    }
}
