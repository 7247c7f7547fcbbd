using Engine;
using Game.GlobalComponent;

namespace Game.Character.Stats;

/// <summary>The upgradeable player stats; the names are also their storage keys.</summary>
public enum StatsList
{
    none = -1,
    Health = 0,
    HealthRegeneration = 1,
    Stamina = 2,
    StaminaRegeneration = 3,
    DrivingMaxSpeed = 4,
    CarAcceleration = 5,
    MeleeWeaponDamage = 6,
    MeleeWeaponAttackSpeed = 7,
    ScatterBullets = 8,
    SpecialWeaponDamage = 9,
    SpecialWeaponStaminaCost = 10,
    SuperFlySpeedMult = 11,
    SuperFlySprintStaminaCost = 12,
    ExplosionDamageMult = 13,
    ExplosionForceMult = 14,
    BulletsDefence = 15,
    EnergyDefence = 16,
    ExplosionsDefence = 17,
    SpecialStat1 = 18,
    SpecialStat2 = 19,
    SpecialStat3 = 20,
}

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

/// <summary>One stat bonus of a shop item.</summary>
[Serializable]
public class StatAttribute
{
    public StatsList statType;
    public float value;

    public StatsList StatType => statType;
    public float GetStatValue() => value;
}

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
        return new StatIcon();
    }
}
