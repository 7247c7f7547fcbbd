using System.Numerics;
using System.Runtime.CompilerServices;

namespace Game.Cameras;

/// <summary>
/// One record of the input table: valid only in a frame in which the preset wrote it. The value is kept unboxed
/// (a 2D vector for Rotate and Move, a flag for buttons) so the per-frame refresh allocates nothing.
/// </summary>
public sealed class Input
{
    enum Kind : byte { None, Vector, Flag }

    Kind _kind;
    Vector2 _vector;
    bool _flag;

    public Input(InputType type) { Type = type; }

    public bool Valid;
    public bool Enabled;
    public InputType Type { get; }

    /// <summary>The stored value, boxed (a Vector2 or a bool), or null before the first write.</summary>
    public object? Value => _kind switch
    {
        Kind.Vector => _vector,
        Kind.Flag => _flag,
        _ => null,
    };

    internal void Store<T>(T value)
    {
        if (typeof(T) == typeof(Vector2)) { _vector = Unsafe.As<T, Vector2>(ref value); _kind = Kind.Vector; }
        else if (typeof(T) == typeof(bool)) { _flag = Unsafe.As<T, bool>(ref value); _kind = Kind.Flag; }
        else throw new ArgumentException($"An input value is a Vector2 or a bool, not {typeof(T).Name}");
    }

    internal bool TryRead<T>(out T value)
    {
        if (typeof(T) == typeof(Vector2) && _kind == Kind.Vector) { value = Unsafe.As<Vector2, T>(ref _vector); return true; }
        if (typeof(T) == typeof(bool) && _kind == Kind.Flag) { value = Unsafe.As<bool, T>(ref _flag); return true; }
        if (typeof(T) == typeof(object) && _kind != Kind.None) { value = (T)Value!; return true; }
        value = default!;
        return false;
    }
}
