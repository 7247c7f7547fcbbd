/*
 * Turns an object graph into JSON text in up to three passes over the same graph. CountShared
 * gives an id to each record it meets twice, FindHomes then notes the shallowest depth of those
 * records, and Value writes the text, calling itself through Record and Map for nested values. Ids
 * and home depths must be complete before the first character is written, because a reference may
 * come before the record it points to. The state is never cleared, so a Writer serves for one
 * Write call only.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Game.GlobalComponent;

public static partial class ZeltoSerializier
{
    sealed class Writer
    {
        readonly StringBuilder _sb = new(64);
        /// <summary>
        /// Ids by object identity, so two equal but separate records are not merged even if their
        /// type overrides Equals.
        /// </summary>
        readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Shared records whose full text has been started, not necessarily finished.
        /// </summary>
        readonly HashSet<object> _written = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Depth counts the steps from the root, which is 0. FindHomes and the writing methods must
        /// count alike, or the comparison in Record fails.
        /// </summary>
        readonly Dictionary<object, int> _homeDepth = new(ReferenceEqualityComparer.Instance);

        public string Write(object? value)
        {
            CountShared(value, new Dictionary<object, int>(ReferenceEqualityComparer.Instance));
            // Without shared records no home is looked up, so the extra walk is skipped.
            if (_ids.Count > 0) FindHomes(value);
            // Declaring the top value as object makes it carry its "$type", unless it is null, a
            // scene object or a bare object.
            Value(value, typeof(object), 0);
            return _sb.ToString();
        }

        // A shared record is written in full at its shallowest place and referred to everywhere else, before and
        // after: a long chain of linked records (a lane graph) then stays flat instead of nesting link by link.
        void FindHomes(object? root)
        {
            // The queue makes this a breadth-first walk, so the first visit to an object is at its
            // smallest depth and later ones can be dropped. Say a has the fields b and c, and b
            // also links to c: c is reached at depth 1 through a and at depth 2 through b, so its
            // home is 1.
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            var queue = new Queue<(object Value, int Depth)>();
            if (root != null) queue.Enqueue((root, 0));
            while (queue.Count > 0)
            {
                var (value, depth) = queue.Dequeue();
                var t = value.GetType();
                var shape = ShapeOf(t);
                if (shape.Kind == Kind.Plain) continue;
                // Structs are boxed anew by each getter, so identity says nothing about them; they
                // are simply walked again.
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
            // Value writes both of these as null, so nothing behind them needs an id.
            if (value == null || value is Engine.EngineObject) return;
            var t = value.GetType();
            var shape = ShapeOf(t);
            if (shape.Kind == Kind.Plain) return;
            if (!t.IsValueType)
            {
                if (seen.TryGetValue(value, out int n))
                {
                    seen[value] = n + 1;
                    // Only the second meeting hands out an id, so a third changes nothing. Ids
                    // start at 1, which leaves 0 to mean "none" in Record. Lists, arrays and maps
                    // get no id.
                    if (n == 1 && shape.Kind == Kind.Record) _ids[value] = _ids.Count + 1;
                    // Not descending again is also what ends the walk on a cyclic graph.
                    return;
                }
                seen[value] = 1;
            }
            switch (shape.Kind)
            {
                case Kind.Map:
                    // Plain keys and values cannot hold records, so a large table of numbers or
                    // texts is not walked.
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

        /// <summary>
        /// Writes one value; declared is the type that its place promises, and depth is its
        /// distance from the root.
        /// </summary>
        void Value(object? value, Type declared, int depth)
        {
            // Scene objects are never rebuilt from text: a record's link to one travels as none.
            if (value == null || value is Engine.EngineObject) { _sb.Append("null"); return; }
            var t = value.GetType();
            // A boxed int reports int even when it came from an int? field, so the underlying type
            // counts as a match. The number 5 in an object field becomes "$content":5 followed by
            // its "$type"; in an int or int? field it is just 5.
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
                // A reference is written when the full text has already begun, or when this place
                // is not at the home depth. Where two places share the home depth, the first gets
                // the full text and the second the reference.
                if (_written.Contains(value) || _homeDepth.TryGetValue(value, out int home) && home != depth)
                {
                    _sb.Append("{\"$ref\":\"").Append(id).Append("\"}");
                    return;
                }
                // Marked before the fields are written, so a record that links back to itself
                // meets a reference instead of recursing for ever.
                _written.Add(value);
            }
            _sb.Append('{');
            bool first = true;
            // The lookup above leaves id at 0 for a record that is not shared.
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

        /// <summary>
        /// Text keys give {"a":3}; for other keys the entry 3 to "a" gives [{"Key":3,"Value":"a"}],
        /// since a JSON member name must be a string.
        /// </summary>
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

        /// <summary>
        /// Numbers are formatted with the invariant culture, because a decimal comma from the
        /// system's language would break the JSON. Enums travel as names, so renaming a member
        /// changes the text.
        /// </summary>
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
            // Keeps a whole number recognisable as floating: 5 becomes 5.0, while 0.5 and 1E+20
            // stay as they are.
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
}
