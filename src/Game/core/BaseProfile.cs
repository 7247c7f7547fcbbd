using System.Globalization;
using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent.Qwest;
using Game.GlobalComponent.Training;
using Game.Shop;
using Game.Weapons;

namespace Game.GlobalComponent;

/// <summary>The profile keys of the device-level settings; both progress resets keep them.</summary>
public enum SystemSettingsList
{
    QualityLevel = 0,
    FarClipPlane = 1,
    SoundVolume = 2,
    MusicVolume = 3,
    VibrationVolume = 4,
    PerformanceDetected = 5,
}

/// <summary>
/// The typed save store: each value is JSON text with type annotations under "v1_3_" + key in the preference
/// store, and every write is saved to disk before the call returns. Reads with a default write it for a missing
/// entry. An unreadable entry (bad text, a type outside the allow-list, or a value that is not of the type asked
/// for) takes the backup's value for that key when it has a readable one, else the default (or nothing), with
/// one log line either way.
/// </summary>
public static class BaseProfile
{
    public const string KeyPrefix = "v1_3_";
    const string LengthSuffix = "Length";
    const string LogTag = "Profile";

    /// <summary>The strict read found nothing usable.</summary>
    public sealed class NullValueStoredExeption : Exception;

    public static float SoundVolume
    {
        get => (float)ResolveValue(nameof(SystemSettingsList.SoundVolume), 1d);
        set => StoreValue((double)value, nameof(SystemSettingsList.SoundVolume));
    }

    public static float MusicVolume
    {
        get => ResolveValue(nameof(SystemSettingsList.MusicVolume), 0.5f);
        set => StoreValue(value, nameof(SystemSettingsList.MusicVolume));
    }

    public static float VibrationVolume
    {
        get => ResolveValue(nameof(SystemSettingsList.VibrationVolume), 1f);
        set => StoreValue(value, nameof(SystemSettingsList.VibrationVolume));
    }

    public static bool SkipTraining
    {
        get => ResolveValue("SkipTraining", false);
        set => StoreValue(value, "SkipTraining");
    }

    // Single values

    public static void StoreValue<T>(T value, string key)
    {
        SetValue(value, key);
        Prefs.Save();
    }

    public static T ResolveValue<T>(string key, T defaultValue)
    {
        var found = Read(key, out T value, out var why);
        if (found == Stored.Value) return value;
        if (found == Stored.Unreadable)
        {
            if (FromBackup(key, why, out value)) return value;
            Log.Warning(LogTag, $"Profile entry {key} is unreadable ({why}) and the backup has no readable value: it is reset to the default");
        }
        return StoreDefault(key, defaultValue);
    }

    /// <summary>Writes no default. A missing entry gives the empty value (the type's default); so does an unreadable one the backup cannot replace, which is dropped.</summary>
    public static T? ResolveValueWitoutDefault<T>(string key)
    {
        var found = Read(key, out T value, out var why);
        if (found == Stored.Value) return value;
        if (found == Stored.Unreadable)
        {
            if (FromBackup(key, why, out value)) return value;
            DropUnreadable(key, why);
        }
        return default;
    }

    /// <summary>The strict read: throws <see cref="NullValueStoredExeption"/> when nothing usable is stored (or in the backup).</summary>
    public static T GetValue<T>(string key)
    {
        var found = Read(key, out T value, out var why);
        if (found == Stored.Value) return value;
        if (found == Stored.Unreadable)
        {
            if (FromBackup(key, why, out value)) return value;
            DropUnreadable(key, why);
        }
        throw new NullValueStoredExeption();
    }

    public static bool HasKey(string key) => Prefs.HasKey(KeyPrefix + key);

    /// <summary>Deletes the entry; the next store (or the save at quit) makes it lasting.</summary>
    public static void ClearValue(string key) => Prefs.DeleteKey(KeyPrefix + key);

    // Arrays: the count under key + "Length", element i under key + i.

    /// <summary>Writes every element and the count, then saves once: the array reaches the disk whole.</summary>
    public static void StoreArray<T>(T[] values, string key)
    {
        SetArray(values, key);
        Prefs.Save();
    }

    /// <summary>
    /// Writes the array without saving, for several arrays that go to disk together. An element that already holds
    /// the same text is left alone, so rewriting a long array where one element changed stays cheap.
    /// </summary>
    public static void SetArray<T>(T[] values, string key)
    {
        SetValueIfChanged(values.Length, key + LengthSuffix);
        for (int i = 0; i < values.Length; i++) SetValueIfChanged(values[i], key + i.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes one value without saving; the caller saves once its batch is written.</summary>
    public static void SetElement<T>(T value, string key) => SetValue(value, key);

    static void SetValueIfChanged<T>(T value, string key)
    {
        var text = ZeltoSerializier.JSONSerialize(value);
        if (Prefs.GetString(KeyPrefix + key, "") != text) Prefs.SetString(KeyPrefix + key, text);
    }

    static void SetValue<T>(T value, string key) => Prefs.SetString(KeyPrefix + key, ZeltoSerializier.JSONSerialize(value));

    /// <summary>The stored elements in order, or null for a count of 0.</summary>
    public static T?[]? ResolveArray<T>(string key)
    {
        int count = ResolveValue(key + LengthSuffix, 0);
        if (count <= 0) return null;
        var result = new T?[count];
        for (int i = 0; i < count; i++) result[i] = ResolveValueWitoutDefault<T>(key + i.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    public static void StoreLastElementOfArray<T>(T value, string key)
    {
        int count = ResolveValue(key + LengthSuffix, 0);
        StoreValue(count + 1, key + LengthSuffix);
        StoreValue(value, key + count.ToString(CultureInfo.InvariantCulture));
    }

    public static void ClearArray(string key)
    {
        int count = ResolveValue(key + LengthSuffix, 0);
        if (count == 0) return;
        for (int i = 0; i < count; i++) ClearValue(key + i.ToString(CultureInfo.InvariantCulture));
        StoreValue(0, key + LengthSuffix);
    }

    public static void ClearArray<T>(string key) => ClearArray(key);

    // Resets of saved progress; the device settings and every entry not named here stay.

    public static void ClearBaseProfileWithoutSystemSettings()
    {
        ClearBaseDataAtlastLevel();
        PlayerInfoManager.ClearPlayerInfo();
    }

    public static void ClearBaseDataAtlastLevel()
    {
        ClearQuestChainProgress();
        ShopManager.ClearBI(false);
        PlayerStoreProfile.ClearLoadout();
    }

    /// <summary>
    /// The records of play (statistics, weapon records, both quest records, the tutorial skip, the trainings and the
    /// relations) without what the player bought and wears: the quest chain starting over never takes back what was paid for.
    /// </summary>
    public static void ClearQuestChainProgress()
    {
        foreach (var name in Enum.GetNames<StatsList>()) ClearValue(name);
        foreach (var name in Enum.GetNames<WeaponNameList>()) ClearValue(name);
        foreach (var name in Enum.GetNames<QwestProfileList>()) ClearValue(name);
        ClearValue("SkipTraining");
        TrainingManager.ClearCompletedTrainingsInfo();
        FactionsManager.ClearPlayerRelations();
    }

    // Reading and converting

    enum Stored { Missing, Value, Unreadable }

    static Stored Read<T>(string key, out T value, out string why) => Parse(Prefs.GetString(KeyPrefix + key, ""), out value, out why);

    /// <summary>An empty text or a stored null is missing; bad text, an unknown type or a value that is no T is unreadable.</summary>
    static Stored Parse<T>(string text, out T value, out string why)
    {
        value = default!;
        why = "";
        if (text.Length == 0) return Stored.Missing;
        object? stored;
        try
        {
            stored = ZeltoSerializier.JSONDeserialize(text);
        }
        catch (ZeltoSerializier.UnreadableException e)
        {
            why = e.Message;
            return Stored.Unreadable;
        }
        if (stored == null) return Stored.Missing;
        if (IsPlain(stored) ? TryConvert(stored, out value) : TryCast(stored, out value)) return Stored.Value;
        why = $"it holds {stored.GetType().Name}, not {typeof(T).Name}";
        return Stored.Unreadable;
    }

    static bool TryCast<T>(object stored, out T value)
    {
        if (stored is T t)
        {
            value = t;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Puts back the backup's readable value for an unreadable entry.</summary>
    static bool FromBackup<T>(string key, string why, out T value)
    {
        value = default!;
        if (!Prefs.Store.TryGetBackupString(KeyPrefix + key, out var text) || Parse(text, out value, out _) != Stored.Value) return false;
        Prefs.SetString(KeyPrefix + key, text);
        Prefs.Save();
        Log.Warning(LogTag, $"Profile entry {key} is unreadable ({why}): restored its value from the backup");
        return true;
    }

    // Dropped, so the loss is said once and not at every read.
    static void DropUnreadable(string key, string why)
    {
        Log.Warning(LogTag, $"Profile entry {key} is unreadable ({why}) and the backup has no readable value: it is dropped");
        ClearValue(key);
    }

    static T StoreDefault<T>(string key, T defaultValue)
    {
        StoreValue(defaultValue, key);
        return defaultValue;
    }

    static bool IsPlain(object v) => v is string || v is Enum || v.GetType().IsPrimitive || v is decimal;

    static bool TryConvert<T>(object stored, out T result)
    {
        try
        {
            result = Convert<T>(stored);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            result = default!;
            return false;
        }
    }

    /// <summary>Numbers convert between widths (floating to integer rounds half to even), texts to numbers and back, flags to 1 and 0.</summary>
    static T Convert<T>(object stored)
    {
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (stored is T same && target == stored.GetType()) return same;
        if (target == typeof(object)) return (T)stored;
        var ci = CultureInfo.InvariantCulture;
        object converted;
        if (target.IsEnum)
            converted = stored is string s ? Enum.Parse(target, s) : Enum.ToObject(target, System.Convert.ToInt64(stored, ci));
        else if (target == typeof(string))
            converted = System.Convert.ToString(stored, ci)!;
        else if (stored is Enum)
            converted = System.Convert.ChangeType(System.Convert.ToInt64(stored, ci), target, ci);
        else if (stored is string text && target != typeof(bool))
            converted = System.Convert.ChangeType(double.Parse(text, NumberStyles.Float, ci), target, ci);
        else
            converted = System.Convert.ChangeType(stored, target, ci);
        return (T)converted;
    }
}
