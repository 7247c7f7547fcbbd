using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// Reads quest documents: a JSON list of quests, or an object holding that list under "$content". Raw line feeds
/// inside strings are accepted, as the dialogs carry them. A source that cannot be read, or a quest that could never
/// start, is left out with one log line naming it; the other sources still load.
/// </summary>
public static class QwestContent
{
    const string LogTag = "Quests";

    /// <summary>The quests of one source; empty text is no quests.</summary>
    public static List<Qwest> Read(string? text, string source)
    {
        if (string.IsNullOrWhiteSpace(text)) return new();
        List<Qwest>? read;
        try
        {
            read = ZeltoSerializier.JSONDeserializeLenient<List<Qwest>>(text);
        }
        catch (ZeltoSerializier.UnreadableException e)
        {
            Log.Error(LogTag, $"{source} is not a quest list ({e.Message}): its quests are not loaded");
            return new();
        }
        if (read == null)
        {
            Log.Error(LogTag, $"{source} is not a quest list: its quests are not loaded");
            return new();
        }
        return Checked(read, source);
    }

    /// <summary>Drops what cannot run (a quest without tasks, a missing entry) and gives absent lists their empty value.</summary>
    public static List<Qwest> Checked(List<Qwest> quests, string source)
    {
        var kept = new List<Qwest>(quests.Count);
        foreach (var q in quests)
        {
            if (q == null) continue;
            q.QwestTree ??= new();
            q.QwestTree.RemoveAll(static f => f == null);
            q.Name ??= "";
            q.QwestTitle ??= "";
            q.StartDialog ??= "";
            q.EndDialog ??= "";
            if (q.TasksList == null || q.TasksList.Length == 0 || Array.IndexOf(q.TasksList, null) >= 0)
            {
                Log.Error(LogTag, $"Quest '{q.Name}' of {source} has no tasks or an empty task entry: it is not loaded");
                continue;
            }
            kept.Add(q);
        }
        return kept;
    }

    /// <summary>The document as the authoring command writes it.</summary>
    public static string Write(List<Qwest> quests) => ZeltoSerializier.JSONSerialize(quests);
}
