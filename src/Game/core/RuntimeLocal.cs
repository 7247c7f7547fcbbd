using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A static of the game whose value each runtime keeps on its own, made from the initial value the first time that
/// runtime asks. Read and write it in place through <see cref="Value"/>; from another thread, use <see cref="In"/>
/// with a runtime you captured.
/// </summary>
public sealed class RuntimeLocal<T>
{
    sealed class Box(T value)
    {
        public T Value = value;
    }

    readonly int _key = GameState.NewKey();
    readonly Func<T>? _make;
    readonly T _initial;

    public RuntimeLocal(T initial) => _initial = initial;

    /// <summary>For values each runtime needs its own copy of (a list, a service stand-in).</summary>
    public RuntimeLocal(Func<T> make)
    {
        _make = make;
        _initial = default!;
    }

    /// <summary>The current runtime's value.</summary>
    public ref T Value => ref In(EngineRuntime.RequireCurrent());

    public ref T In(EngineRuntime runtime)
    {
        var state = GameState.Of(runtime);
        if (state.Get(_key) is not Box box)
        {
            box = new Box(_make != null ? _make() : _initial);
            state.Set(_key, box);
        }
        return ref box.Value;
    }
}
