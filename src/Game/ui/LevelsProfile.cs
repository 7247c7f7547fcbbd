using System.Globalization;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>A level's record: its best stars and whether it can be played.</summary>
[Serializable]
public class LevelInfo
{
    public int StarsCount;
    public bool IsAvailable;
}

/// <summary>The level records in the profile store, two keys per level ("LevelInfo_" + level + "_" + field).</summary>
public static class LevelsProfile
{
    public const string AvailableParam = "LevelInfo.isAvaiable", StarsParam = "LevelInfo.StarsCount";

    public static string GetLevelId(int level, string param) => "LevelInfo_" + level.ToString(CultureInfo.InvariantCulture) + "_" + param;

    /// <summary>The stored record; a level never stored is locked with no stars.</summary>
    public static LevelInfo GetLevelInfo(int level) => new()
    {
        IsAvailable = BaseProfile.ResolveValueWitoutDefault<bool>(GetLevelId(level, AvailableParam)),
        StarsCount = BaseProfile.ResolveValueWitoutDefault<int>(GetLevelId(level, StarsParam)),
    };

    public static void SetLevelInfo(int level, LevelInfo info)
    {
        BaseProfile.StoreValue(info.IsAvailable, GetLevelId(level, AvailableParam));
        BaseProfile.StoreValue(info.StarsCount, GetLevelId(level, StarsParam));
    }
}
