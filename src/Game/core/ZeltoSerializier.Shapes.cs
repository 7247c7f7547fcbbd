/*
 * Sorts a type into one of six kinds and caches what is needed to read and write its values.
 * ShapeOf is the way in: it looks in the process-wide cache and has MakeShape build what is
 * missing. For a record, Fields picks the members, and names, getters, setters and null flags go
 * into arrays where index i means the same field throughout. A cached Shape is shared by its
 * users, so it must not be changed once MakeShape has returned it.
 */
using System.Reflection;

namespace Game.GlobalComponent;

public static partial class ZeltoSerializier
{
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
        /// <summary>A member's name in the text (either spelling) to its field, the first field of that name winning.</summary>
        public Dictionary<string, int> FieldIndex = new(StringComparer.Ordinal);
        public Func<object, object?>[] Getters = [];
        public Action<object, object?>[] Setters = [];
        /// <summary>
        /// True where the field cannot hold null: int gives true, int? and string give false.
        /// </summary>
        public bool[] NonNullableValue = [];
        /// <summary>
        /// Stays null for an abstract type, an interface, or a class without a parameterless
        /// constructor.
        /// </summary>
        public Func<object>? Create;
    }

    // Compiled from the type alone, the same in every runtime: one cache for the process.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Shape> _shapes = new();

    /// <summary>
    /// Two threads may both run MakeShape for a new type, but GetOrAdd keeps one result and hands
    /// it to both.
    /// </summary>
    static Shape ShapeOf(Type t) => _shapes.TryGetValue(t, out var s) ? s : _shapes.GetOrAdd(t, MakeShape);

    /// <summary>
    /// Only List and Dictionary themselves count as collections; a class derived from them ends up
    /// as a Record, seen through its public fields. Member types are not resolved here, so a record
    /// containing its own type causes no endless recursion.
    /// </summary>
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
            for (int i = 0; i < s.Fields.Length; i++)
            {
                // For a Vector3 both "x" and "X" lead to field 0.
                s.FieldIndex.TryAdd(s.Names[i], i);
                s.FieldIndex.TryAdd(s.Fields[i].Name, i);
            }
            s.Getters = new Func<object, object?>[s.Fields.Length];
            s.Setters = new Action<object, object?>[s.Fields.Length];
            s.NonNullableValue = new bool[s.Fields.Length];
            for (int i = 0; i < s.Fields.Length; i++)
            {
                var f = s.Fields[i];
                s.Getters[i] = Getter(f);
                // A compiled setter would unbox a struct into a copy and lose the write; SetValue
                // changes the boxed struct in place.
                s.Setters[i] = t.IsValueType ? f.SetValue : Setter(f);
                s.NonNullableValue[i] = f.FieldType.IsValueType && Nullable.GetUnderlyingType(f.FieldType) == null;
            }
            if (!t.IsAbstract && !t.IsInterface)
            {
                // A struct may declare no constructor for the lookup below to find; Activator
                // works either way. For a class, a private constructor will do.
                if (t.IsValueType) s.Create = () => Activator.CreateInstance(t)!;
                else if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
                    s.Create = System.Linq.Expressions.Expression.Lambda<Func<object>>(System.Linq.Expressions.Expression.New(ctor)).Compile();
            }
        }
        return s;
    }

    /// <summary>
    /// Casts to the declaring type, so inherited fields work too, and boxes value types anew on
    /// each call.
    /// </summary>
    static Func<object, object?> Getter(FieldInfo f)
    {
        var o = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var body = System.Linq.Expressions.Expression.Convert(
            System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(o, f.DeclaringType!), f), typeof(object));
        return System.Linq.Expressions.Expression.Lambda<Func<object, object?>>(body, o).Compile();
    }

    /// <summary>
    /// The value must already have the field's type: a boxed int for a float field throws, as does
    /// null for a non-nullable value type.
    /// </summary>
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
        // Fields marked readonly are skipped as well.
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsInitOnly) list.Add(f);
        // GetFields promises no order; metadata tokens follow declaration order within a class and
        // keep the written order stable.
        list.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return [.. list];
    }

    static bool IsPlainType(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);
}
