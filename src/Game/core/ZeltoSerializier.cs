using System.Text.Json;

namespace Game.GlobalComponent;

/// <summary>
/// The game's JSON codec. Every value that differs from the type declared where it stands carries "$type"
/// (records as their last member; plain values wrapped as "$content" then "$type"); objects met twice in one
/// graph are written once with "$id" and then as "$ref". Type names are resolved only from an allow-list of
/// the game's own records and the primitive and collection types they use, so a saved text can never make the
/// game build a type it does not know.
/// </summary>
public static partial class ZeltoSerializier
{
    /// <summary>A text that cannot be rebuilt at all: not JSON, or a "$type" outside the allow-list.</summary>
    public sealed class UnreadableException(string message, Exception? inner = null) : Exception(message, inner);

    public static string JSONSerialize(object? value) => new Writer().Write(value);

    public static object? JSONDeserialize(string text) => JSONDeserialize<object>(text);

    // Written texts stay shallow (shared records sit at their shallowest place); the limit only keeps a hostile
    // or hand-nested text from running the reader's recursion out of stack.
    static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 256 };

    /// <summary>
    /// As <see cref="JSONDeserialize{T}"/>, but control characters written raw inside strings (the line feeds that
    /// hand-written quest and dialog texts carry) are read as if they were escaped.
    /// </summary>
    public static T? JSONDeserializeLenient<T>(string text) => JSONDeserialize<T>(EscapeRawControls(text));

    // Quotes, backslashes and the control characters: everything else is copied or skipped in runs.
    static readonly System.Buffers.SearchValues<char> LenientSpecials = System.Buffers.SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000a\u000b\u000c\u000d\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");

    /// <summary>The text with every raw control character inside a string written as its escape; the same text when there is none.</summary>
    internal static string EscapeRawControls(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var span = text.AsSpan();
        System.Text.StringBuilder? sb = null;
        bool inString = false;
        int copied = 0, i = 0;
        while (true)
        {
            int next = span[i..].IndexOfAny(LenientSpecials);
            if (next < 0) break;
            i += next;
            char c = span[i];
            if (c == '"') inString = !inString;
            else if (c == '\\') i++; // the escaped character, whatever it is, belongs to the escape
            else if (inString)
            {
                sb ??= new System.Text.StringBuilder(text.Length + 16);
                sb.Append(span[copied..i]).Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
                });
                copied = i + 1;
            }
            if (++i >= span.Length) break;
        }
        if (sb == null) return text;
        return sb.Append(span[copied..]).ToString();
    }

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
}
