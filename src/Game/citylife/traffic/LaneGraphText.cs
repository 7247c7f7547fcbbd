using System.Buffers;
using System.Text;
using System.Text.Json;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>
/// Reads a lane map text. The layout the codec writes for a graph (a "$type"/"$content" wrapper round flat point
/// records, shared points as "$id" and "$ref") is read in one forward pass over the text: no document tree, no
/// boxed values, no member names made into strings, and references filled by id. A text in any other layout goes
/// to the general codec, which reads the plain layout to the same graph, so both give one result.
/// </summary>
public static class LaneGraphText
{
    /// <summary>The graph in the text, or null when the text holds another root type; throws as the codec does on a text it cannot read.</summary>
    public static RoadPoint[]? Read(string text)
        => TryReadPlain(text) ?? ZeltoSerializier.JSONDeserialize<RoadPoint[]>(text);

    /// <summary>The graph when the text is in the codec's plain layout; null for anything else (which the codec then reads).</summary>
    public static RoadPoint[]? TryReadPlain(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, bytes);
            var json = new Utf8JsonReader(bytes.AsSpan(0, length), new JsonReaderOptions { MaxDepth = 256 });
            return new PlainReader().ReadRoot(ref json);
        }
        catch (JsonException)
        {
            // Malformed text: the codec says so in its own words.
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Thrown inside the pass when the text leaves the plain layout; the codec reads it instead.</summary>
    sealed class NotPlain : Exception;

    sealed class PlainReader
    {
        static string? _arrayTypeName;

        readonly Dictionary<long, RoadPoint> _byId = new();
        // A reference to a point written further on: the array slot or the link waits for the whole text.
        readonly List<(int Slot, long Id)> _pendingSlots = new();
        readonly List<(RoadLink Link, long Id)> _pendingLinks = new();
        // Links of the records being read, innermost last: a record's links sit above those of the records round it.
        readonly List<RoadLink?> _links = new();

        public RoadPoint[]? ReadRoot(ref Utf8JsonReader json)
        {
            try { return ReadWrapper(ref json); }
            catch (NotPlain) { return null; }
        }

        RoadPoint[]? ReadWrapper(ref Utf8JsonReader json)
        {
            Next(ref json, JsonTokenType.StartObject);
            RoadPoint?[]? points = null;
            bool? typed = null;
            while (Property(ref json))
            {
                if (json.ValueTextEquals("$content"u8) && points == null) points = ReadPoints(ref json);
                else if (json.ValueTextEquals("$type"u8) && typed == null)
                {
                    Next(ref json, JsonTokenType.String);
                    typed = json.ValueTextEquals(_arrayTypeName ??= ZeltoSerializier.NameOf(typeof(RoadPoint[])));
                }
                else throw new NotPlain();
            }
            if (points == null || typed != true || json.Read()) throw new NotPlain();
            foreach (var (slot, id) in _pendingSlots) points[slot] = _byId.GetValueOrDefault(id);
            foreach (var (link, id) in _pendingLinks) link.Link = _byId.GetValueOrDefault(id);
            return points!;
        }

        RoadPoint?[] ReadPoints(ref Utf8JsonReader json)
        {
            Next(ref json, JsonTokenType.StartArray);
            var points = new List<RoadPoint?>();
            while (Next(ref json) != JsonTokenType.EndArray)
            {
                var point = ReadPointValue(ref json, out long pending);
                if (pending != 0) _pendingSlots.Add((points.Count, pending));
                points.Add(point);
            }
            return [.. points];
        }

        /// <summary>A point record, a reference (null with its id in <paramref name="pending"/> when not met yet) or null.</summary>
        RoadPoint? ReadPointValue(ref Utf8JsonReader json, out long pending)
        {
            pending = 0;
            if (json.TokenType == JsonTokenType.Null) return null;
            if (json.TokenType != JsonTokenType.StartObject) throw new NotPlain();
            if (!Property(ref json)) return ReadPoint(ref json, first: false);
            if (!json.ValueTextEquals("$ref"u8)) return ReadPoint(ref json, first: true);
            long id = ReadId(ref json);
            if (Property(ref json)) throw new NotPlain();
            if (_byId.TryGetValue(id, out var known)) return known;
            // An id of 0 never comes from the codec, so 0 can mean "nothing pending".
            if (id == 0) throw new NotPlain();
            pending = id;
            return null;
        }

        /// <summary>The members of a point record; <paramref name="first"/> when the reader already stands on the first name.</summary>
        RoadPoint ReadPoint(ref Utf8JsonReader json, bool first)
        {
            var point = new RoadPoint();
            if (!first) return point;
            do
            {
                if (json.ValueTextEquals("$id"u8)) _byId[ReadId(ref json)] = point;
                else if (json.ValueTextEquals("Point"u8)) point.Point = ReadVector(ref json);
                else if (json.ValueTextEquals("RoadLinks"u8)) point.RoadLinks = ReadLinks(ref json)!;
                else if (json.ValueTextEquals("LineCount"u8))
                {
                    Next(ref json, JsonTokenType.Number);
                    if (!json.TryGetInt32(out point.LineCount)) throw new NotPlain();
                }
                else if (json.ValueTextEquals("SpeedLimit"u8)) point.SpeedLimit = ReadFloat(ref json);
                else throw new NotPlain();
            }
            while (Property(ref json));
            return point;
        }

        RoadLink[]? ReadLinks(ref Utf8JsonReader json)
        {
            if (Next(ref json) == JsonTokenType.Null) return null;
            if (json.TokenType != JsonTokenType.StartArray) throw new NotPlain();
            int start = _links.Count;
            while (Next(ref json) != JsonTokenType.EndArray) _links.Add(ReadLink(ref json));
            var links = new RoadLink[_links.Count - start];
            for (int i = 0; i < links.Length; i++) links[i] = _links[start + i]!;
            _links.RemoveRange(start, links.Length);
            return links;
        }

        RoadLink? ReadLink(ref Utf8JsonReader json)
        {
            if (json.TokenType == JsonTokenType.Null) return null;
            if (json.TokenType != JsonTokenType.StartObject) throw new NotPlain();
            var link = new RoadLink();
            while (Property(ref json))
            {
                if (json.ValueTextEquals("Link"u8))
                {
                    Next(ref json);
                    link.Link = ReadPointValue(ref json, out long pending);
                    if (pending != 0) _pendingLinks.Add((link, pending));
                }
                else if (json.ValueTextEquals("SpacerLineWidth"u8)) link.SpacerLineWidth = ReadFloat(ref json);
                else throw new NotPlain();
            }
            return link;
        }

        System.Numerics.Vector3 ReadVector(ref Utf8JsonReader json)
        {
            Next(ref json, JsonTokenType.StartObject);
            var v = System.Numerics.Vector3.Zero;
            while (Property(ref json))
            {
                if (json.ValueTextEquals("x"u8)) v.X = ReadFloat(ref json);
                else if (json.ValueTextEquals("y"u8)) v.Y = ReadFloat(ref json);
                else if (json.ValueTextEquals("z"u8)) v.Z = ReadFloat(ref json);
                else throw new NotPlain();
            }
            return v;
        }

        // Through double, as the codec reads a float, so both round alike.
        static float ReadFloat(ref Utf8JsonReader json)
        {
            Next(ref json, JsonTokenType.Number);
            if (!json.TryGetDouble(out double value)) throw new NotPlain();
            return (float)value;
        }

        // The codec writes ids as strings holding a number.
        static long ReadId(ref Utf8JsonReader json)
        {
            Next(ref json, JsonTokenType.String);
            if (json.ValueIsEscaped || !System.Buffers.Text.Utf8Parser.TryParse(json.ValueSpan, out long id, out int used) || used != json.ValueSpan.Length)
                throw new NotPlain();
            return id;
        }

        /// <summary>True standing on the next member's name; false at the end of the object.</summary>
        static bool Property(ref Utf8JsonReader json)
        {
            var token = Next(ref json);
            if (token == JsonTokenType.EndObject) return false;
            if (token != JsonTokenType.PropertyName) throw new NotPlain();
            return true;
        }

        static JsonTokenType Next(ref Utf8JsonReader json)
        {
            if (!json.Read()) throw new NotPlain();
            return json.TokenType;
        }

        static void Next(ref Utf8JsonReader json, JsonTokenType expected)
        {
            if (Next(ref json) != expected) throw new NotPlain();
        }
    }
}
