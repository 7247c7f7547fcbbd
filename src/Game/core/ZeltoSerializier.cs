using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Game.GlobalComponent;

/// <summary>
/// The game's JSON codec. Every value that differs from the type declared where it stands carries "$type"
/// (records as their last member; plain values wrapped as "$content" then "$type"); objects met twice in one
/// graph are written once with "$id" and then as "$ref". Type names are resolved only from an allow-list of
/// the game's own records and the primitive and collection types they use, so a saved text can never make the
/// game build a type it does not know.
/// </summary>
public static class ZeltoSerializier
{
    /// <summary>A text that cannot be rebuilt at all: not JSON, or a "$type" outside the allow-list.</summary>
    public sealed class UnreadableException(string message, Exception? inner = null) : Exception(message, inner);

    public static string JSONSerialize(object? value) => new Writer().Write(value);

    public static object? JSONDeserialize(string text) => JSONDeserialize<object>(text);

    // Written texts stay shallow (shared records sit at their shallowest place); the limit only keeps a hostile
    // or hand-nested text from running the reader's recursion out of stack.
    static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 256 };

    public static T? JSONDeserialize<T>(string text)
    {
        if (string.IsNullOrEmpty(text)) throw new UnreadableException("Empty JSON text");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ParseOptions); }
        catch (JsonException e) { throw new UnreadableException("Malformed JSON text", e); }
        using (doc)
        {
            var value = new Reader().ReadTop(doc.RootElement, typeof(T));
            return value is T t ? t : default;
        }
    }

    // The allow-list

    static readonly Lock _typesLock = new();
    static readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> _names = new();
    static bool _scanned;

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
            if (_scanned) return;
            foreach (var p in Primitives) AllowLocked(p);
            // The game's own records: [Serializable] classes and structures and every enumeration of the game.
            foreach (var t in typeof(ZeltoSerializier).Assembly.GetTypes())
            {
                if (t.IsGenericTypeDefinition || t.IsAbstract && !t.IsEnum) continue;
                if (t.IsEnum || t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Engine.EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t))
                    AllowLocked(t);
            }
            _scanned = true;
        }
    }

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
        if (type.IsGenericType || type.IsPointer || type.IsByRef || typeof(Delegate).IsAssignableFrom(type))
            throw new ArgumentException($"{type} cannot be serialised");
        var name = type.FullName ?? type.Name;
        _names[type] = name;
        _byName[name] = type;
        if (type.IsEnum || Array.IndexOf(Primitives, type) >= 0) return;
        foreach (var f in Fields(type)) AllowLocked(f.FieldType);
    }

    /// <summary>The stable name written into "$type".</summary>
    internal static string NameOf(Type t)
    {
        EnsureScanned();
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
        if (resolved != null) lock (_typesLock) _byName[name] = resolved;
        return resolved;
    }

    static Type? ResolveComposite(ReadOnlySpan<char> name)
    {
        if (name.EndsWith("[]"))
            return ResolveComposite(name[..^2])?.MakeArrayType();
        int open = name.IndexOf('[');
        if (open < 0)
        {
            lock (_typesLock) return _byName.GetValueOrDefault(name.ToString());
        }
        if (name[^1] != ']') return null;
        var defName = name[..open].ToString();
        Type? def = defName == typeof(List<>).FullName ? typeof(List<>) : defName == typeof(Dictionary<,>).FullName ? typeof(Dictionary<,>) : null;
        if (def == null) return null;
        var args = new List<Type>();
        var inner = name[(open + 1)..^1];
        int depth = 0, start = 0;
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
        return args.Count == def.GetGenericArguments().Length ? def.MakeGenericType([.. args]) : null;
    }

    // What the codec needs to know of a type, worked out once: its kind, element types, and record members with
    // compiled accessors (reflection per field would make a 200-entry record cost a millisecond).

    enum Kind { Plain, List, Array, Map, Record, Object }

    sealed class Shape
    {
        public Kind Kind;
        public Type Type = null!;
        public Type Element = typeof(object), Key = typeof(object), Value = typeof(object);
        public bool TextKeys;
        public FieldInfo[] Fields = [];
        public string[] Names = [];
        public Func<object, object?>[] Getters = [];
        public Action<object, object?>[] Setters = [];
        public bool[] NonNullableValue = [];
        public Func<object>? Create;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Shape> _shapes = new();

    static Shape ShapeOf(Type t) => _shapes.TryGetValue(t, out var s) ? s : _shapes.GetOrAdd(t, MakeShape);

    static Shape MakeShape(Type t)
    {
        var s = new Shape { Type = t };
        if (t == typeof(object)) s.Kind = Kind.Object;
        else if (IsPlainType(t)) s.Kind = Kind.Plain;
        else if (t.IsArray) { s.Kind = Kind.Array; s.Element = t.GetElementType()!; }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { s.Kind = Kind.List; s.Element = t.GetGenericArguments()[0]; }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            s.Kind = Kind.Map;
            var a = t.GetGenericArguments();
            s.Key = a[0];
            s.Value = a[1];
            s.TextKeys = s.Key == typeof(string) || s.Key.IsEnum;
        }
        else
        {
            s.Kind = Kind.Record;
            s.Fields = Fields(t);
            s.Names = new string[s.Fields.Length];
            // Vectors and quaternions travel as {"x":..,"y":..,"z":..(,"w")}, as the game's data files write them.
            bool lowerCase = t.Namespace == "System.Numerics";
            for (int i = 0; i < s.Fields.Length; i++) s.Names[i] = lowerCase ? s.Fields[i].Name.ToLowerInvariant() : s.Fields[i].Name;
            s.Getters = new Func<object, object?>[s.Fields.Length];
            s.Setters = new Action<object, object?>[s.Fields.Length];
            s.NonNullableValue = new bool[s.Fields.Length];
            for (int i = 0; i < s.Fields.Length; i++)
            {
                var f = s.Fields[i];
                s.Getters[i] = Getter(f);
                s.Setters[i] = t.IsValueType ? f.SetValue : Setter(f);
                s.NonNullableValue[i] = f.FieldType.IsValueType && Nullable.GetUnderlyingType(f.FieldType) == null;
            }
            if (!t.IsAbstract && !t.IsInterface)
            {
                if (t.IsValueType) s.Create = () => Activator.CreateInstance(t)!;
                else if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
                    s.Create = System.Linq.Expressions.Expression.Lambda<Func<object>>(System.Linq.Expressions.Expression.New(ctor)).Compile();
            }
        }
        return s;
    }

    static Func<object, object?> Getter(FieldInfo f)
    {
        var o = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var body = System.Linq.Expressions.Expression.Convert(
            System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(o, f.DeclaringType!), f), typeof(object));
        return System.Linq.Expressions.Expression.Lambda<Func<object, object?>>(body, o).Compile();
    }

    static Action<object, object?> Setter(FieldInfo f)
    {
        var o = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var v = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var body = System.Linq.Expressions.Expression.Assign(
            System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(o, f.DeclaringType!), f),
            System.Linq.Expressions.Expression.Convert(v, f.FieldType));
        return System.Linq.Expressions.Expression.Lambda<Action<object, object?>>(body, o, v).Compile();
    }

    // Members of records: public instance fields in declaration order, [NonSerialized] ones left out.
    internal static FieldInfo[] Fields(Type t)
    {
        var list = new List<FieldInfo>();
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsInitOnly) list.Add(f);
        list.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return [.. list];
    }

    static bool IsPlainType(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    sealed class Writer
    {
        readonly StringBuilder _sb = new(64);
        readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        readonly HashSet<object> _written = new(ReferenceEqualityComparer.Instance);

        readonly Dictionary<object, int> _homeDepth = new(ReferenceEqualityComparer.Instance);

        public string Write(object? value)
        {
            CountShared(value, new Dictionary<object, int>(ReferenceEqualityComparer.Instance));
            if (_ids.Count > 0) FindHomes(value);
            Value(value, typeof(object), 0);
            return _sb.ToString();
        }

        // A shared record is written in full at its shallowest place and referred to everywhere else, before and
        // after: a long chain of linked records (a lane graph) then stays flat instead of nesting link by link.
        void FindHomes(object? root)
        {
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            var queue = new Queue<(object Value, int Depth)>();
            if (root != null) queue.Enqueue((root, 0));
            while (queue.Count > 0)
            {
                var (value, depth) = queue.Dequeue();
                var t = value.GetType();
                var shape = ShapeOf(t);
                if (shape.Kind == Kind.Plain) continue;
                if (!t.IsValueType && !seen.Add(value)) continue;
                if (_ids.ContainsKey(value)) _homeDepth[value] = depth;
                switch (shape.Kind)
                {
                    case Kind.Map:
                        foreach (DictionaryEntry e in (IDictionary)value)
                        {
                            queue.Enqueue((e.Key, depth + 1));
                            if (e.Value != null) queue.Enqueue((e.Value, depth + 1));
                        }
                        break;
                    case Kind.List:
                    case Kind.Array:
                        foreach (var e in (IEnumerable)value)
                            if (e != null) queue.Enqueue((e, depth + 1));
                        break;
                    case Kind.Record:
                        for (int i = 0; i < shape.Getters.Length; i++)
                            if (shape.Getters[i](value) is { } child) queue.Enqueue((child, depth + 1));
                        break;
                }
            }
        }

        // Records met more than once get an id before anything is written.
        void CountShared(object? value, Dictionary<object, int> seen)
        {
            if (value == null) return;
            var t = value.GetType();
            var shape = ShapeOf(t);
            if (shape.Kind == Kind.Plain) return;
            if (!t.IsValueType)
            {
                if (seen.TryGetValue(value, out int n))
                {
                    seen[value] = n + 1;
                    if (n == 1 && shape.Kind == Kind.Record) _ids[value] = _ids.Count + 1;
                    return;
                }
                seen[value] = 1;
            }
            switch (shape.Kind)
            {
                case Kind.Map:
                    if (ShapeOf(shape.Key).Kind == Kind.Plain && ShapeOf(shape.Value).Kind == Kind.Plain) return;
                    foreach (DictionaryEntry e in (IDictionary)value) { CountShared(e.Key, seen); CountShared(e.Value, seen); }
                    return;
                case Kind.List:
                case Kind.Array:
                    if (ShapeOf(shape.Element).Kind == Kind.Plain) return;
                    foreach (var e in (IEnumerable)value) CountShared(e, seen);
                    return;
                case Kind.Record:
                    for (int i = 0; i < shape.Getters.Length; i++) CountShared(shape.Getters[i](value), seen);
                    return;
            }
        }

        void Value(object? value, Type declared, int depth)
        {
            if (value == null) { _sb.Append("null"); return; }
            var t = value.GetType();
            bool annotate = t != declared && t != Nullable.GetUnderlyingType(declared);
            var shape = ShapeOf(t);

            if (shape.Kind == Kind.Map)
            {
                if (annotate) _sb.Append("{\"$content\":");
                Map((IDictionary)value, shape, depth);
                if (annotate) TypeTail(t);
                return;
            }
            if (shape.Kind is Kind.List or Kind.Array)
            {
                var et = shape.Element;
                if (annotate) _sb.Append("{\"$content\":");
                _sb.Append('[');
                bool first = true;
                foreach (var e in (IEnumerable)value)
                {
                    if (!first) _sb.Append(',');
                    first = false;
                    Value(e, et, depth + 1);
                }
                _sb.Append(']');
                if (annotate) TypeTail(t);
                return;
            }
            if (shape.Kind == Kind.Plain)
            {
                if (annotate) _sb.Append("{\"$content\":");
                Plain(value, t);
                if (annotate) TypeTail(t);
                return;
            }
            Record(value, shape, annotate, depth);
        }

        void TypeTail(Type t)
        {
            _sb.Append(",\"$type\":");
            Str(NameOf(t));
            _sb.Append('}');
        }

        void Record(object value, Shape shape, bool annotate, int depth)
        {
            var t = shape.Type;
            if (_ids.TryGetValue(value, out int id))
            {
                if (_written.Contains(value) || _homeDepth.TryGetValue(value, out int home) && home != depth)
                {
                    _sb.Append("{\"$ref\":\"").Append(id).Append("\"}");
                    return;
                }
                _written.Add(value);
            }
            _sb.Append('{');
            bool first = true;
            if (id > 0) { _sb.Append("\"$id\":\"").Append(id).Append('"'); first = false; }
            var fields = shape.Fields;
            for (int i = 0; i < fields.Length; i++)
            {
                if (!first) _sb.Append(',');
                first = false;
                Str(shape.Names[i]);
                _sb.Append(':');
                Value(shape.Getters[i](value), fields[i].FieldType, depth + 1);
            }
            if (annotate)
            {
                if (!first) _sb.Append(',');
                _sb.Append("\"$type\":");
                Str(NameOf(t));
            }
            _sb.Append('}');
        }

        void Map(IDictionary map, Shape shape, int depth)
        {
            Type kt = shape.Key, vt = shape.Value;
            bool textKeys = shape.TextKeys;
            _sb.Append(textKeys ? '{' : '[');
            bool first = true;
            foreach (DictionaryEntry e in map)
            {
                if (!first) _sb.Append(',');
                first = false;
                if (textKeys)
                {
                    Str(e.Key.ToString()!);
                    _sb.Append(':');
                    Value(e.Value, vt, depth + 1);
                }
                else
                {
                    _sb.Append("{\"Key\":");
                    Value(e.Key, kt, depth + 1);
                    _sb.Append(",\"Value\":");
                    Value(e.Value, vt, depth + 1);
                    _sb.Append('}');
                }
            }
            _sb.Append(textKeys ? '}' : ']');
        }

        void Plain(object v, Type t)
        {
            switch (v)
            {
                case bool b: _sb.Append(b ? "true" : "false"); return;
                case string s: Str(s); return;
                case char c: Str(c.ToString()); return;
                case float f: Floating(f.ToString("R", CultureInfo.InvariantCulture), float.IsFinite(f)); return;
                case double d: Floating(d.ToString("R", CultureInfo.InvariantCulture), double.IsFinite(d)); return;
                case decimal m: Floating(m.ToString(CultureInfo.InvariantCulture), true); return;
                case Enum: Str(v.ToString()!); return;
                default: _sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture)); return;
            }
        }

        void Floating(string s, bool finite)
        {
            // JSON has no NaN or infinity; they travel as texts and convert back on reading.
            if (!finite) { Str(s); return; }
            _sb.Append(s);
            if (s.IndexOfAny(['.', 'E', 'e']) < 0) _sb.Append(".0");
        }

        void Str(string s)
        {
            _sb.Append('"');
            foreach (var c in s)
            {
                switch (c)
                {
                    case '"': _sb.Append("\\\""); break;
                    case '\\': _sb.Append("\\\\"); break;
                    case '\n': _sb.Append("\\n"); break;
                    case '\r': _sb.Append("\\r"); break;
                    case '\t': _sb.Append("\\t"); break;
                    case '\b': _sb.Append("\\b"); break;
                    case '\f': _sb.Append("\\f"); break;
                    default:
                        if (c < 0x20) _sb.Append("\\u").Append(((int)c).ToString("x4"));
                        else _sb.Append(c);
                        break;
                }
            }
            _sb.Append('"');
        }
    }

    sealed class Reader
    {
        readonly Dictionary<long, object> _byId = new();
        readonly List<(Pending Ref, Action<object?> Store)> _fixups = new();

        /// <summary>A "$ref" to a record written further on; the place is filled once the whole text is read.</summary>
        sealed class Pending(long id, Type declared)
        {
            public readonly long Id = id;
            public readonly Type Declared = declared;
        }

        public object? ReadTop(JsonElement e, Type declared)
        {
            // At the top an unknown type means the whole text is unreadable; deeper it only loses that member.
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$type", out var tn))
            {
                if (tn.ValueKind != JsonValueKind.String || Resolve(tn.GetString()!) == null)
                    throw new UnreadableException($"Unknown type {tn}");
            }
            var result = Read(e, declared);
            foreach (var (pending, store) in _fixups)
                if (_byId.TryGetValue(pending.Id, out var shared) && pending.Declared.IsInstanceOfType(shared)) store(shared);
            return result is Pending ? DefaultOf(declared) : result;
        }

        /// <summary>A place that got a reference to a record not yet met: it is filled once the whole text is read.</summary>
        void Defer(Pending pending, Action<object?> store) => _fixups.Add((pending, store));

        static bool TryId(JsonElement e, out long id)
        {
            if (e.ValueKind == JsonValueKind.String) return long.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
            return e.TryGetInt64(out id);
        }

        object? Read(JsonElement e, Type declared)
        {
            try { return ReadUnsafe(e, declared); }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                return DefaultOf(declared);
            }
        }

        static object? DefaultOf(Type t) => t.IsValueType && Nullable.GetUnderlyingType(t) == null ? Activator.CreateInstance(t) : null;

        object? ReadUnsafe(JsonElement e, Type declared)
        {
            if (e.ValueKind == JsonValueKind.Null || e.ValueKind == JsonValueKind.Undefined) return DefaultOf(declared);
            var target = declared;
            if (e.ValueKind == JsonValueKind.Object)
            {
                if (e.TryGetProperty("$ref", out var r) && TryId(r, out long rid))
                {
                    if (!_byId.TryGetValue(rid, out var shared)) return new Pending(rid, declared);
                    return declared.IsInstanceOfType(shared) ? shared : DefaultOf(declared);
                }
                if (e.TryGetProperty("$type", out var tn))
                {
                    var named = tn.ValueKind == JsonValueKind.String ? Resolve(tn.GetString()!) : null;
                    var core = Nullable.GetUnderlyingType(declared) ?? declared;
                    if (named == null || !core.IsAssignableFrom(named)) return DefaultOf(declared);
                    target = named;
                }
                if (e.TryGetProperty("$content", out var content)) return ReadAs(content, target);
            }
            return ReadAs(e, target);
        }

        object? ReadAs(JsonElement e, Type t)
        {
            if (e.ValueKind == JsonValueKind.Null) return DefaultOf(t);
            var core = Nullable.GetUnderlyingType(t) ?? t;
            var shape = ShapeOf(core);
            switch (shape.Kind)
            {
                case Kind.Object: return Untyped(e);
                case Kind.Map: return ReadMap(e, core, shape.Key, shape.Value);
                case Kind.List:
                case Kind.Array: return ReadList(e, core, shape.Element);
                case Kind.Plain: return ReadPlain(e, core);
            }
            if (e.ValueKind != JsonValueKind.Object || shape.Create == null) return DefaultOf(t);
            return ReadRecord(e, shape);
        }

        static object? Untyped(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => e.TryGetInt32(out int i) ? i : e.TryGetInt64(out long l) ? l : e.GetDouble(),
            _ => null,
        };

        object ReadRecord(JsonElement e, Shape shape)
        {
            var obj = shape.Create!();
            var fields = shape.Fields;
            // One pass over the members: names are matched to fields, reserved names are handled.
            foreach (var p in e.EnumerateObject())
            {
                if (p.NameEquals("$id"))
                {
                    if (TryId(p.Value, out long id)) _byId[id] = obj;
                    continue;
                }
                for (int i = 0; i < fields.Length; i++)
                {
                    if (!p.NameEquals(shape.Names[i]) && !p.NameEquals(fields[i].Name)) continue;
                    var v = Read(p.Value, fields[i].FieldType);
                    if (v is Pending pending)
                    {
                        var setter = shape.Setters[i];
                        Defer(pending, x => setter(obj, x));
                    }
                    else if (v != null || !shape.NonNullableValue[i]) shape.Setters[i](obj, v);
                    break;
                }
            }
            return obj;
        }

        object? ReadList(JsonElement e, Type t, Type et)
        {
            if (e.ValueKind != JsonValueKind.Array) return DefaultOf(t);
            int n = e.GetArrayLength();
            if (t.IsArray)
            {
                var arr = Array.CreateInstance(et, n);
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    var v = Read(item, et);
                    if (v is Pending pending)
                    {
                        int at = i;
                        Defer(pending, x => arr.SetValue(x, at));
                    }
                    else arr.SetValue(v, i);
                    i++;
                }
                return arr;
            }
            var list = (IList)Activator.CreateInstance(t, n)!;
            foreach (var item in e.EnumerateArray())
            {
                var v = Read(item, et);
                if (v is Pending pending)
                {
                    int at = list.Add(DefaultOf(et));
                    Defer(pending, x => list[at] = x);
                }
                else list.Add(v);
            }
            return list;
        }

        object? ReadMap(JsonElement e, Type t, Type kt, Type vt)
        {
            var map = (IDictionary)Activator.CreateInstance(t)!;
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    var key = kt == typeof(string) ? p.Name : kt.IsEnum ? Enum.Parse(kt, p.Name) : Convert.ChangeType(p.Name, kt, CultureInfo.InvariantCulture);
                    var v = Read(p.Value, vt);
                    map[key] = v is Pending ? DefaultOf(vt) : v;
                    if (v is Pending pending) Defer(pending, x => map[key] = x);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("Key", out var k)) continue;
                    var key = Read(k, kt);
                    if (key is null or Pending) continue;
                    var value = item.TryGetProperty("Value", out var v) ? Read(v, vt) : DefaultOf(vt);
                    map[key] = value is Pending ? DefaultOf(vt) : value;
                    if (value is Pending pending) Defer(pending, x => map[key] = x);
                }
            }
            else return DefaultOf(t);
            return map;
        }

        static object? ReadPlain(JsonElement e, Type t)
        {
            var ci = CultureInfo.InvariantCulture;
            if (t.IsEnum)
            {
                if (e.ValueKind == JsonValueKind.String) return Enum.Parse(t, e.GetString()!);
                return Enum.ToObject(t, e.GetInt64());
            }
            if (t == typeof(string))
                return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
            if (t == typeof(bool))
                return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => Convert.ToBoolean(e.GetDouble()) };
            if (t == typeof(char))
                return e.GetString() is { Length: > 0 } s ? s[0] : '\0';
            if (e.ValueKind == JsonValueKind.String)
                return Convert.ChangeType(double.Parse(e.GetString()!, NumberStyles.Float, ci), t, ci);
            if (t == typeof(float)) return (float)e.GetDouble();
            if (t == typeof(double)) return e.GetDouble();
            if (t == typeof(decimal)) return e.GetDecimal();
            if (e.TryGetInt64(out long l)) return Convert.ChangeType(l, t, ci);
            if (t == typeof(ulong)) return e.GetUInt64();
            // A floating value read into an integer rounds to the nearest, halves to even.
            return Convert.ChangeType(e.GetDouble(), t, ci);
        }
    }
}
