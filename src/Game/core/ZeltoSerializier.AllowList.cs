/*
 * Decides which types serialised text may name, and maps types to names and back. The first NameOf
 * or Resolve scans the assembly for enumerations and [Serializable] types and admits them with
 * their field types; AllowType can add more. NameOf composes array and generic names from their
 * parts, and Resolve parses such names again. Both dictionaries are shared by the process and used
 * under one lock.
 */
using System.Text;

namespace Game.GlobalComponent;

public static partial class ZeltoSerializier
{
    // Facts about the game's types, the same in every runtime: one allow-list for the process, behind a lock.
    static readonly Lock _typesLock = new();
    /// <summary>
    /// Also caches composite names found by Resolve, so it can hold names that have no entry in
    /// _names.
    /// </summary>
    static readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> _names = new();
    /// <summary>
    /// Set last in the scan and volatile, so a thread that sees it true can skip the lock and still
    /// find the finished tables.
    /// </summary>
    static volatile bool _scanned;

    /// <summary>
    /// Leaves of the type walk: they are admitted by name but their own fields are not visited.
    /// </summary>
    static readonly Type[] Primitives =
    [
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(string),
    ];

    /// <summary>Adds a record or enumeration (and the enumerations and records its fields use) to the allow-list.</summary>
    public static void AllowType(Type type)
    {
        lock (_typesLock) AllowLocked(type);
    }

    public static void AllowType<T>() => AllowType(typeof(T));

    static void EnsureScanned()
    {
        if (_scanned) return;
        lock (_typesLock)
        {
            // Checked again because another thread may have finished the scan while this one
            // waited for the lock.
            if (_scanned) return;
            foreach (var p in Primitives) AllowLocked(p);
            // The game's own records: [Serializable] classes and structures and every enumeration of the game.
            foreach (var t in typeof(ZeltoSerializier).Assembly.GetTypes())
            {
                // Static classes and interfaces count as abstract too, so they are passed over
                // here.
                if (t.IsGenericTypeDefinition || t.IsAbstract && !t.IsEnum) continue;
                if (t.IsEnum || t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Engine.EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t))
                    AllowLocked(t);
            }
            _scanned = true;
        }
    }

    /// <summary>
    /// The caller must hold _typesLock. Nullables, arrays, lists and dictionaries are unwrapped,
    /// and only the types inside them are registered.
    /// </summary>
    static void AllowLocked(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } u) { AllowLocked(u); return; }
        if (type.IsArray) { AllowLocked(type.GetElementType()!); return; }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(Dictionary<,>))
            {
                foreach (var a in type.GetGenericArguments()) AllowLocked(a);
                return;
            }
        }
        // Scene objects and components are never rebuilt from text.
        if (type == typeof(object) || _names.ContainsKey(type) || typeof(Engine.EngineObject).IsAssignableFrom(type)) return;
        // Lists and dictionaries have already returned above, so a type that is still generic here
        // is refused.
        if (type.IsGenericType || type.IsPointer || type.IsByRef || typeof(Delegate).IsAssignableFrom(type))
            throw new ArgumentException($"{type} cannot be serialised");
        var name = type.FullName ?? type.Name;
        // Registered before the fields are walked, so a record with a field of its own type stops
        // at the ContainsKey check instead of recursing without end.
        _names[type] = name;
        _byName[name] = type;
        if (type.IsEnum || Array.IndexOf(Primitives, type) >= 0) return;
        foreach (var f in Fields(type)) AllowLocked(f.FieldType);
    }

    /// <summary>The stable name written into "$type".</summary>
    internal static string NameOf(Type t)
    {
        EnsureScanned();
        // Works from the outside in: int[] becomes "System.Int32[]", and a list of int becomes
        // "System.Collections.Generic.List`1[System.Int32]".
        if (t.IsArray) return NameOf(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var sb = new StringBuilder(def.FullName).Append('[');
            var args = t.GetGenericArguments();
            for (int i = 0; i < args.Length; i++) { if (i > 0) sb.Append(','); sb.Append(NameOf(args[i])); }
            return sb.Append(']').ToString();
        }
        lock (_typesLock)
        {
            if (_names.TryGetValue(t, out var n)) return n;
        }
        throw new ArgumentException($"{t.FullName} is not one of the game's serialisable types; mark it [Serializable]");
    }

    /// <summary>The allowed type of that name, or null.</summary>
    internal static Type? Resolve(string name)
    {
        EnsureScanned();
        lock (_typesLock)
            if (_byName.TryGetValue(name, out var t)) return t;
        var resolved = ResolveComposite(name.AsSpan());
        // Caches a success for the next lookup; a failed name is parsed again, so a type allowed
        // later can still be found.
        if (resolved != null) lock (_typesLock) _byName[name] = resolved;
        return resolved;
    }

    static Type? ResolveComposite(ReadOnlySpan<char> name)
    {
        // Strips one array level per call, so "System.Int32[][]" recurses twice before the plain
        // name is looked up.
        if (name.EndsWith("[]"))
            return ResolveComposite(name[..^2])?.MakeArrayType();
        int open = name.IndexOf('[');
        if (open < 0)
        {
            lock (_typesLock) return _byName.GetValueOrDefault(name.ToString());
        }
        if (name[^1] != ']') return null;
        var defName = name[..open].ToString();
        // Only these two generic definitions can be built from text.
        Type? def = defName == typeof(List<>).FullName ? typeof(List<>) : defName == typeof(Dictionary<,>).FullName ? typeof(Dictionary<,>) : null;
        if (def == null) return null;
        var args = new List<Type>();
        var inner = name[(open + 1)..^1];
        int depth = 0, start = 0;
        // Runs one step past the end so that the last argument is closed as well. Commas inside
        // brackets have depth above 0 and do not split: "A,D[B,C]" gives "A" and "D[B,C]".
        for (int i = 0; i <= inner.Length; i++)
        {
            if (i < inner.Length && inner[i] == '[') depth++;
            else if (i < inner.Length && inner[i] == ']') depth--;
            else if (i == inner.Length || inner[i] == ',' && depth == 0)
            {
                var a = ResolveComposite(inner[start..i]);
                if (a == null) return null;
                args.Add(a);
                start = i + 1;
            }
        }
        // A wrong number of arguments, such as two for a list, gives null.
        return args.Count == def.GetGenericArguments().Length ? def.MakeGenericType([.. args]) : null;
    }
}
