/*
 * Rebuilds objects from parsed JSON, guided by the declared type of each place. ReadTop starts the
 * recursion through Read, ReadUnsafe and ReadAs, which picks a record, list, map or plain reader
 * by the type's shape. Records are remembered by id; a reference to one not yet met travels up as
 * a Pending, and its holder defers the store until ReadTop has read everything. A Reader keeps
 * these ids and deferred stores, so use a new one for each text.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Game.GlobalComponent;

public static partial class ZeltoSerializier
{
    sealed class Reader
    {
        /// <summary>
        /// Records by their "$id", entered as soon as the id is met, so members read after it can
        /// refer back to their own record.
        /// </summary>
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
            // Runs after the whole tree is read, when the ids are known. A reference whose id is
            // missing or whose record has the wrong type keeps the placeholder it was given.
            foreach (var (pending, store) in _fixups)
                if (_byId.TryGetValue(pending.Id, out var shared) && pending.Declared.IsInstanceOfType(shared)) store(shared);
            // A top value that is itself an unmet reference has no holder to fill, so it becomes
            // the default and no Pending leaves the reader.
            return result is Pending ? DefaultOf(declared) : result;
        }

        /// <summary>A place that got a reference to a record not yet met: it is filled once the whole text is read.</summary>
        void Defer(Pending pending, Action<object?> store) => _fixups.Add((pending, store));

        /// <summary>
        /// Ids may be numbers or strings: 7 and "7" give the same key.
        /// </summary>
        static bool TryId(JsonElement e, out long id)
        {
            if (e.ValueKind == JsonValueKind.String) return long.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
            return e.TryGetInt64(out id);
        }

        object? Read(JsonElement e, Type declared)
        {
            // Limits a failure to the innermost value being read. With two int fields,
            // {"a":"x","b":2} gives a = 0 and b = 2. Exception types not listed here pass through.
            try { return ReadUnsafe(e, declared); }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                return DefaultOf(declared);
            }
        }

        /// <summary>
        /// Null for reference types and nullables, a zeroed value for other value types.
        /// </summary>
        static object? DefaultOf(Type t) => t.IsValueType && Nullable.GetUnderlyingType(t) == null ? Activator.CreateInstance(t) : null;

        object? ReadUnsafe(JsonElement e, Type declared)
        {
            if (e.ValueKind == JsonValueKind.Null || e.ValueKind == JsonValueKind.Undefined) return DefaultOf(declared);
            var target = declared;
            if (e.ValueKind == JsonValueKind.Object)
            {
                // Checked before "$type" and "$content", so a usable reference wins over other
                // members of the same object.
                if (e.TryGetProperty("$ref", out var r) && TryId(r, out long rid))
                {
                    // A record already met is returned as the same instance, which keeps sharing
                    // and cycles. Otherwise the declared type travels along for the check in
                    // ReadTop.
                    if (!_byId.TryGetValue(rid, out var shared)) return new Pending(rid, declared);
                    return declared.IsInstanceOfType(shared) ? shared : DefaultOf(declared);
                }
                if (e.TryGetProperty("$type", out var tn))
                {
                    var named = tn.ValueKind == JsonValueKind.String ? Resolve(tn.GetString()!) : null;
                    var core = Nullable.GetUnderlyingType(declared) ?? declared;
                    // The named type may only narrow the declared one: a derived class is
                    // accepted, an unrelated allowed type gives the default.
                    if (named == null || !core.IsAssignableFrom(named)) return DefaultOf(declared);
                    target = named;
                }
                // "$content" carries the value beside its "$type", for values such as lists that
                // cannot hold a "$type" member themselves.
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
            // What is left is a record, which needs a JSON object and a way to create an instance.
            if (e.ValueKind != JsonValueKind.Object || shape.Create == null) return DefaultOf(t);
            return ReadRecord(e, shape);
        }

        /// <summary>
        /// For places declared as object: without a "$type" to guide them, JSON objects and arrays
        /// become null.
        /// </summary>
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
            // Created before its members are read, so that "$id" has an instance to register.
            // Fields absent from the text keep what Create gave them.
            var obj = shape.Create!();
            var fields = shape.Fields;
            // One pass over the members: names are looked up among the fields, reserved names are handled.
            foreach (var p in e.EnumerateObject())
            {
                if (p.NameEquals("$id"))
                {
                    if (TryId(p.Value, out long id)) _byId[id] = obj;
                    continue;
                }
                // Members that match no field are ignored, so text with extra names still loads.
                if (!shape.FieldIndex.TryGetValue(p.Name, out int i)) continue;
                var v = Read(p.Value, fields[i].FieldType);
                if (v is Pending pending)
                {
                    // The field keeps its created value until the deferred store runs.
                    var setter = shape.Setters[i];
                    Defer(pending, x => setter(obj, x));
                }
                else if (v != null || !shape.NonNullableValue[i]) shape.Setters[i](obj, v);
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
                        // Copies the index because i moves on before the store runs: for a
                        // reference at index 2 of 4, i is already 4 by then.
                        int at = i;
                        Defer(pending, x => arr.SetValue(x, at));
                    }
                    else arr.SetValue(v, i);
                    i++;
                }
                return arr;
            }
            // n is only the starting capacity; the list is still empty.
            var list = (IList)Activator.CreateInstance(t, n)!;
            foreach (var item in e.EnumerateArray())
            {
                var v = Read(item, et);
                if (v is Pending pending)
                {
                    // A placeholder holds the position, so order and later indices stay right
                    // until the reference is filled.
                    int at = list.Add(DefaultOf(et));
                    Defer(pending, x => list[at] = x);
                }
                else list.Add(v);
            }
            return list;
        }

        object? ReadMap(JsonElement e, Type t, Type kt, Type vt)
        {
            // Accepts two forms: an object whose member names are the keys, or an array of objects
            // with "Key" and "Value". In both, a repeated key overwrites the earlier entry.
            var map = (IDictionary)Activator.CreateInstance(t)!;
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    // Member names are text, so "12" becomes 12 for an int key. A name that does
                    // not convert throws, and the whole map becomes its default.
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
                    // An entry needs its key at once to be stored, so a null key or a reference
                    // not yet met drops the entry.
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
                // A number is taken as the enumeration's underlying value, without a check that a
                // member has it.
                return Enum.ToObject(t, e.GetInt64());
            }
            if (t == typeof(string))
                return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
            // A number other than 0 reads as true; a string makes GetDouble throw, and Read then
            // returns false.
            if (t == typeof(bool))
                return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => Convert.ToBoolean(e.GetDouble()) };
            if (t == typeof(char))
                return e.GetString() is { Length: > 0 } s ? s[0] : '\0';
            // Quoted numbers are parsed as double and then converted, so "2.5" read into an int
            // gives 2.
            if (e.ValueKind == JsonValueKind.String)
                return Convert.ChangeType(double.Parse(e.GetString()!, NumberStyles.Float, ci), t, ci);
            if (t == typeof(float)) return (float)e.GetDouble();
            if (t == typeof(double)) return e.GetDouble();
            if (t == typeof(decimal)) return e.GetDecimal();
            // Convert checks the range: 300 for a byte throws an overflow, which Read turns into
            // 0.
            if (e.TryGetInt64(out long l)) return Convert.ChangeType(l, t, ci);
            // Reached for values above the range of long, which TryGetInt64 refuses.
            if (t == typeof(ulong)) return e.GetUInt64();
            // A floating value read into an integer rounds to the nearest, halves to even.
            return Convert.ChangeType(e.GetDouble(), t, ci);
        }
    }
}
