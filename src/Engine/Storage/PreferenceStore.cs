using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Int, float and string values by key, kept in one JSON file. Values live in memory until <see cref="Save"/>:
/// the game saves when it means to, so a crash loses only what was set since. Saves go through
/// <see cref="SafeFile"/>: the old file stays behind as one backup, and a kill at any moment leaves the old or the
/// new file in place. A damaged file falls back to the backup, else to an empty store, with one log line. A
/// read-only store (a second copy of the game, a folder that cannot be written) reads the file and never saves.
/// Safe to use from any thread.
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
    // A save failed and nothing saved since: later failures are not reported again.
    bool _failing;
    // The backup as it was when the store opened, before any save rotated it.
    Dictionary<string, Entry>? _backup;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading what is on disk.</summary>
    /// <param name="readOnly">Never write: <see cref="Save"/> keeps the values in memory and returns false.</param>
    public PreferenceStore(string filePath, bool readOnly = false)
    {
        FilePath = Path.GetFullPath(filePath);
        ReadOnly = readOnly;
        Load();
    }

    /// <summary>Opens <c>prefs.json</c> (or another name) in <paramref name="folder"/>.</summary>
    public static PreferenceStore Open(string folder, string fileName = DefaultFileName, bool readOnly = false)
        => new(Path.Combine(folder, fileName), readOnly);

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public bool ReadOnly { get; }

    /// <summary>
    /// Raised with the reason when a save fails after the last one worked (once per run of failures, not at every
    /// save), on the thread that saved. The values stay in memory and the next save tries again.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>Opens the temp file of a save; tests put a writer here that fails like a full disk.</summary>
    internal SafeFile.Opener? OpenTemp { get; set; }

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

    /// <summary>The text the backup held for <paramref name="key"/> when the store opened, for repairing one damaged entry.</summary>
    public bool TryGetBackupString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_backup != null && _backup.TryGetValue(key, out var e) && e.Kind == Kind.String)
            {
                value = e.String!;
                return true;
            }
        }
        value = "";
        return false;
    }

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
    /// Writes the values to disk if anything changed since the last save. Returns false when the disk refused
    /// (logged once, until a save works again) or the store is read-only; the values stay in memory and the next
    /// save tries again.
    /// </summary>
    public bool Save()
    {
        if (ReadOnly) return false;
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
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                // A damaged main file is not worth keeping: the backup stays as it was.
                SafeFile.Write(FilePath, bytes, _mainDamaged ? null : BackupPath, OpenTemp);
                _mainDamaged = false;
                if (_failing) Log.Info(Tag, $"Preferences saved to {FilePath} again");
                _failing = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_lock) _dirty = true;
                if (_failing) return false;
                _failing = true;
                Log.Error(Tag, $"Could not save preferences to {FilePath}: {e.Message}");
                SaveFailed?.Invoke(e.Message);
                return false;
            }
        }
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
        if (!ReadOnly)
        {
            MoveAsideIfFolder(FilePath);
            MoveAsideIfFolder(BackupPath);
            SafeFile.RemoveLeftovers(FilePath, BackupPath);
        }
        var backup = TryRead(BackupPath, out var backupError);
        _backup = backup;
        var main = TryRead(FilePath, out var mainError);
        if (main != null)
        {
            Adopt(main, dirty: false);
            return;
        }
        bool mainExists = mainError != null;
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

    /// <summary>A folder in the file's place would fail every save for good: it goes aside under a dated name.</summary>
    static void MoveAsideIfFolder(string path)
    {
        if (!Directory.Exists(path)) return;
        string stem = path + ".blocked-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = stem;
        for (int i = 2; Directory.Exists(aside) || File.Exists(aside); i++) aside = $"{stem}-{i}";
        try
        {
            Directory.Move(path, aside);
            Log.Warning(Tag, $"{path} was a folder, not a file: moved it aside to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag, $"{path} is a folder, not a file, and cannot be moved aside ({e.Message}): saving will fail");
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
