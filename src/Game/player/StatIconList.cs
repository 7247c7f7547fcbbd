/*
 * Maps a stat to its icon and display name by a linear search through the inherited list, where
 * the first match wins.
 */
using Game.GlobalComponent;

namespace Game.Character.Stats;

[Serializable]
public class StatIcon
{
    public object? icon;
    public StatsList statType = StatsList.none;
    public string statShowName = "";

    public object? Icon => icon;
    public StatsList StatType => statType;
    public string ShowedName => statShowName;
}

/// <summary>Icons and display names of the stats for the shop.</summary>
public sealed class StatIconList : BaseListScriptable<StatIcon>
{
    public StatIcon GetDefinition(StatsList stat)
    {
        if (m_Details != null)
            foreach (var d in m_Details)
                if (d.statType == stat) return d;
        // Callers get an empty entry typed none instead of null for an unlisted stat.
        return new StatIcon();
    }
}
