using Game.GlobalComponent;

namespace Game.Character.Stats;

/// <summary>One entry of the upgrade table: a value per upgrade level, the level reached and the items' bonus.</summary>
[Serializable]
public class StatsMas
{
    public const int Levels = 6;

    public string name = "";
    public StatsList stat;
    public float[] values = new float[Levels];
    public int SpentPoints;
    public float bonusvalue;

    public StatsMas() { }

    public StatsMas(StatsList stat, params float[] values)
    {
        this.stat = stat;
        name = stat.ToString();
        this.values = values;
    }

    /// <summary>The value at the reached level plus the items' bonus; a level past the table reads its last value.</summary>
    public bool TryGetValue(out float value)
    {
        value = 0f;
        if (values is not { Length: > 0 }) return false;
        value = values[Math.Clamp(SpentPoints, 0, values.Length - 1)] + bonusvalue;
        return true;
    }
}

/// <summary>The upgrade table shared by every hero that refers to it.</summary>
public sealed class UpgradeList : BaseListScriptable<StatsMas>
{
    public StatsMas? GetStatMas(StatsList stat)
    {
        if (m_Details == null) return null;
        foreach (var s in m_Details)
            if (s.stat == stat) return s;
        return null;
    }

    public void ResetBonusValues()
    {
        if (m_Details == null) return;
        foreach (var s in m_Details) s.bonusvalue = 0f;
    }
}
