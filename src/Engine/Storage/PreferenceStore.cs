using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Int, float and string values by key, kept in one JSON file. Values live in memory until <see cref="Save"/>:
/// the game saves when it means to, so a crash loses only what was set since. A save writes a temp file in the
/// same folder, flushes it to disk and renames it over the old file, which stays behind as one backup; a kill
/// at any moment leaves either the old or the new file in place. A damaged file falls back to the backup, else
/// to an empty store, with one log line. Safe to use from any thread.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";
    const string Tag = "Prefs";

    enum Kind : byte { Int, Float, String }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? String);

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly Lock _lock = new();
    readonly Lock _saveLock = new();
    bool _dirty;
    // The main file was unreadable when loaded: the next save must not rotate it into the backup.
    bool _mainDamaged;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading what is on disk.</summary>
    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>Opens <c>prefs.json</c> (or another name) in <paramref name="folder"/>.</summary>
    public static PreferenceStore Open(string folder, string fileName = DefaultFileName)
        => new(Path.Combine(folder, fileName));

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    string TempPath => FilePath + ".tmp";

    // Values

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) { if (_values.Remove(key)) _dirty = true; }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count > 0) _dirty = true;
            _values.Clear();
        }
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = entry;
            _dirty = true;
        }
    }

    // Saving

    /// <summary>
    /// Writes the values to disk if anything changed since the last save. Returns false (and logs) when the disk
    /// refused; the values stay in memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        lock (_saveLock)
        {
            byte[] bytes;
            lock (_lock)
            {
                if (!_dirty) return true;
                bytes = Serialize();
                _dirty = false;
            }
            try
            {
                WriteAtomically(bytes);
                _mainDamaged = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_lock) _dirty = true;
                Log.Error(Tag, $"Could not save preferences to {FilePath}: {e.Message}");
                return false;
            }
        }
    }

    void WriteAtomically(byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // Replace keeps the old file as the backup and swaps the new one in with a rename, so the main file is
        // whole at every moment. A damaged main file is not worth keeping: the backup stays as it was.
        if (File.Exists(FilePath) && !_mainDamaged) File.Replace(TempPath, FilePath, BackupPath);
        else File.Move(TempPath, FilePath, overwrite: true);
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, "int", Kind.Int);
            WriteSection(w, "float", Kind.Float);
            WriteSection(w, "string", Kind.String);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in _values)
        {
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.Int); break;
                // JSON has no NaN or infinity: those go as text and come back through float.Parse.
                case Kind.Float when float.IsFinite(e.Float): w.WriteNumber(key, e.Float); break;
                case Kind.Float: w.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture)); break;
                default: w.WriteString(key, e.String); break;
            }
        }
        w.WriteEndObject();
    }

    // Loading

    void Load()
    {
        var main = TryRead(FilePath, out var mainError);
        if (main != null)
        {
            Adopt(main, dirty: false);
            return;
        }
        bool mainExists = mainError != null;
        var backup = TryRead(BackupPath, out var backupError);
        if (!mainExists && backup == null && backupError == null) return; // first run

        _mainDamaged = mainExists;
        string what = mainExists ? $"Preferences file {FilePath} is unreadable ({mainError})" : $"Preferences file {FilePath} is missing";
        if (backup != null)
        {
            Log.Warning(Tag, $"{what}; restored {backup.Count} values from the backup {BackupPath}");
            // Write the restored values back on the next save, even if nothing changes before it.
            Adopt(backup, dirty: true);
        }
        else
        {
            string why = backupError != null ? $"the backup is unreadable too ({backupError})" : "there is no backup";
            Log.Error(Tag, $"{what} and {why}; starting with empty preferences");
        }
    }

    void Adopt(Dictionary<string, Entry> values, bool dirty)
    {
        lock (_lock)
        {
            _values.Clear();
            foreach (var (k, v) in values) _values[k] = v;
            _dirty = dirty;
        }
    }

    /// <summary>The values in one file; null with no error when the file does not exist, null with the reason when it is damaged.</summary>
    static Dictionary<string, Entry>? TryRead(string path, out string? error)
    {
        error = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
        try
        {
            return Parse(bytes);
        }
        catch (Exception e)
        {
            // Whatever is wrong with the file, the game starts.
            error = bytes.Length == 0 ? "empty file" : e.Message;
            return null;
        }
    }

    static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            Kind kind = section.Name switch
            {
                "int" => Kind.Int,
                "float" => Kind.Float,
                "string" => Kind.String,
                _ => throw new FormatException($"unknown section '{section.Name}'"),
            };
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"section '{section.Name}' is not an object");
            foreach (var p in section.Value.EnumerateObject())
                values[p.Name] = kind switch
                {
                    Kind.Int => new Entry(Kind.Int, p.Value.GetInt32(), 0f, null),
                    Kind.Float => new Entry(Kind.Float, 0, ReadFloat(p.Value), null),
                    _ => new Entry(Kind.String, 0, 0f, p.Value.GetString() ?? throw new FormatException($"'{p.Name}' is not a string")),
                };
        }
        return values;
    }

    static float ReadFloat(JsonElement e) => e.ValueKind == JsonValueKind.String
        ? float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : e.GetSingle();
}
