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

    /// <summary>The text with every raw control character inside a string written as its escape; the same text when there is none.</summary>
    internal static string EscapeRawControls(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        System.Text.StringBuilder? sb = null;
        bool inString = false, escaped = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString && !escaped && c < 0x20)
            {
                sb ??= new System.Text.StringBuilder(text.Length + 16).Append(text, 0, i);
                sb.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
                });
                continue;
            }
            if (inString)
            {
                if (escaped) escaped = false;
                else if (c == '\\') escaped = true;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            sb?.Append(c);
        }
        return sb?.ToString() ?? text;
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
