using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The game's own state in one runtime: the values behind the game's statics (service seams, flags, the current city,
/// the scene singletons). A static field of the game holds only a key (<see cref="RuntimeLocal{T}"/>,
/// <see cref="InstanceSlot{T}"/>); the value lives here, so two runtimes in one process never share one, and a new
/// runtime starts from the initial values.
/// </summary>
public sealed class GameState : RuntimeSystem
{
    // Keys are numbered once per static field, the same in every runtime.
    static int _keys;

    object?[] _values = new object?[64];

    // First among the systems, so a lookup finds it at once; it has no work in a frame.
    public override int Order => int.MinValue;

    public static GameState Of(EngineRuntime runtime) => runtime.GetOrAddSystem<GameState>();

    internal static int NewKey() => Interlocked.Increment(ref _keys) - 1;

    internal object? Get(int key) => key < _values.Length ? _values[key] : null;

    internal void Set(int key, object? value)
    {
        if (key >= _values.Length) Array.Resize(ref _values, Math.Max(key + 1, _values.Length * 2));
        _values[key] = value;
    }

    public override void Dispose() => Array.Clear(_values);
}
