using Engine.Storage;

namespace Engine;

/// <summary>
/// The game's preferences: one <see cref="PreferenceStore"/> per process, by default <c>prefs.json</c> in the
/// user's data folder, opened on first use. The host (or a test) can point it elsewhere with <see cref="Use"/>.
/// </summary>
public static class Prefs
{
    static PreferenceStore? _store;
    static readonly Lock _lock = new();

    /// <summary>The store in use, opened from the data folder on first use.</summary>
    public static PreferenceStore Store
    {
        get
        {
            var s = _store;
            if (s != null) return s;
            lock (_lock) return _store ??= PreferenceStore.Open(DataFolder.Path);
        }
    }

    /// <summary>Replaces the store in use; null goes back to the data folder's file on next use.</summary>
    public static void Use(PreferenceStore? store)
    {
        lock (_lock) _store = store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();

    /// <summary>Saves the store when one is open; nothing is opened just to save it.</summary>
    public static bool SaveIfOpen()
    {
        var s = _store;
        return s == null || s.Save();
    }
}
