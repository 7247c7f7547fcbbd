namespace Game.GlobalComponent.Qwest;

/// <summary>The quest records of the profile: which quests are done, and whether the quest arrow shows.</summary>
public static class QwestProfile
{
    /// <summary>A quest is done when its name is a key. Every read is a fresh copy: write the whole dictionary back to keep a change.</summary>
    public static Dictionary<string, bool> QwestStatus
    {
        get => BaseProfile.ResolveValue(nameof(QwestProfileList.QwestStatus), new Dictionary<string, bool>()) ?? new Dictionary<string, bool>();
        set => BaseProfile.StoreValue(value, nameof(QwestProfileList.QwestStatus));
    }

    public static bool QwestArrow
    {
        get => BaseProfile.ResolveValue(nameof(QwestProfileList.QwestArrow), true);
        set => BaseProfile.StoreValue(value, nameof(QwestProfileList.QwestArrow));
    }
}
