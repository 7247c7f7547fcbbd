using Engine.Hosting;
using Engine.Storage;

namespace Engine;

/// <summary>
/// The game's preferences: the current host's <see cref="PreferenceStore"/>, <c>prefs.json</c> in its data folder.
/// A test can put another store in its place with <see cref="Use"/>.
/// </summary>
public static class Prefs
{
    static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("No host is running: preferences belong to a host");

    /// <summary>The store in use.</summary>
    public static PreferenceStore Store => Host.Prefs;

    /// <summary>Replaces the current host's store; null goes back to the host's own. Without a host, null does nothing.</summary>
    public static void Use(PreferenceStore? store)
    {
        var host = EngineHost.Current;
        if (host == null)
        {
            if (store != null) throw new InvalidOperationException("No host is running: preferences belong to a host");
            return;
        }
        host.UsePrefs(store);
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

    /// <summary>Saves the current host's store; without a host there is nothing to save.</summary>
    public static bool SaveIfOpen() => EngineHost.Current?.Prefs.Save() ?? true;
}
