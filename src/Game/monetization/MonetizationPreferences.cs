using Engine;

namespace Game.Monetization;

/// <summary>The monetization layer's persistent facts, each under one fixed key of the preference store.</summary>
public static class MonetizationPreferences
{
    /// <summary>One typed entry of the table.</summary>
    public readonly struct Preferences<T>(string key)
    {
        public string Key { get; } = key;

        /// <summary>Writes the value (bools as 1 or 0); the store is not saved here.</summary>
        public void Set(T value)
        {
            switch (value)
            {
                case bool b: Prefs.SetInt(Key, b ? 1 : 0); break;
                case int i: Prefs.SetInt(Key, i); break;
                case float f: Prefs.SetFloat(Key, f); break;
                case string s: Prefs.SetString(Key, s); break;
                case long l: Prefs.SetString(Key, l.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }

        public T Get()
        {
            object? v = default(T) switch
            {
                bool => Prefs.GetInt(Key, 0) > 0,
                int => Prefs.GetInt(Key, 0),
                float => Prefs.GetFloat(Key, 0f),
                long => long.TryParse(Prefs.GetString(Key, ""), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var l) ? l : 0L,
                _ when typeof(T) == typeof(string) => Prefs.GetString(Key, ""),
                _ => default(T),
            };
            return v is T t ? t : default!;
        }
    }

    const string Prefix = "QMPrefs_";

    /// <summary>The privacy panel was answered (the game's consent screen) or accepted (the layer's own).</summary>
    public static readonly Preferences<bool> PrivacyPolicy = new(Prefix + "PrivacyPolicy");

    /// <summary>A consent flow has completed at least once.</summary>
    public static readonly Preferences<bool> HasUserConsent = new(Prefix + "HasUserConsent");

    /// <summary>Adverts may be personalised.</summary>
    public static readonly Preferences<bool> PersonalizedAds = new(Prefix + "PersonalizedAds");

    /// <summary>The user is in the European consent area.</summary>
    public static readonly Preferences<bool> ConsentEuropeanArea = new(Prefix + "ConsentEuropeanArea");

    /// <summary>How many times the layer has started.</summary>
    public static readonly Preferences<int> SessionCount = new(Prefix + "SessionCount");
}
