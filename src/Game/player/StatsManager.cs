using Game.GlobalComponent;

namespace Game.Character.Stats;

/// <summary>The hero's upgradeable stats: stored upgrade levels applied to the shared upgrade table, and the stamina.</summary>
[Serializable]
public class StatsManager
{
    public int TimeForFullStaminaRegeneration = 60;
    public CharacterStat stamina = new() { Name = "Stamina" };
    [NonSerialized] public UpgradeList? upgradeValues;

    static readonly RuntimeLocal<StatsManager?> _instance = new(default(StatsManager));
    static readonly RuntimeLocal<Action<bool>?> _heroStatsChanged = new(default(Action<bool>));

    /// <summary>The current runtime's stats: the first one initialised there.</summary>
    public static StatsManager? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>Raised after a stored upgrade, with whether health and stamina are refilled; the current hero re-applies its stats.</summary>
    public static event Action<bool>? HeroStatsChanged { add => _heroStatsChanged.Value += value; remove => _heroStatsChanged.Value -= value; }

    internal static void RaiseHeroStatsChanged(bool resetCurrent) => _heroStatsChanged.Value?.Invoke(resetCurrent);

    /// <summary>The stored upgrade level of a stat, 0 when never stored.</summary>
    public static int GetStat(StatsList stat) => BaseProfile.ResolveValue(stat.ToString(), 0);

    public static void SaveStat(StatsList stat, int level)
    {
        BaseProfile.StoreValue(level, stat.ToString());
        Instance?.Init();
    }

    public void Init()
    {
        Instance ??= this;
        if (upgradeValues?.m_Details != null)
            foreach (var s in upgradeValues.m_Details) s.SpentPoints = GetStat(s.stat);
        UpdateStats(true);
    }

    /// <summary>
    /// The actual value of a stat. A stat the table lacks reads as its neutral value, so a missing entry never
    /// zeroes a speed or damage multiplier or the stamina.
    /// </summary>
    public float GetPlayerStat(StatsList stat)
    {
        var mas = upgradeValues?.GetStatMas(stat);
        return mas != null && mas.TryGetValue(out var v) ? v : NeutralValue(stat);
    }

    public static float NeutralValue(StatsList stat) => stat switch
    {
        StatsList.Stamina => CharacterStat.DefaultMax,
        StatsList.DrivingMaxSpeed or StatsList.CarAcceleration or StatsList.MeleeWeaponDamage
            or StatsList.MeleeWeaponAttackSpeed or StatsList.ScatterBullets or StatsList.SpecialWeaponDamage
            or StatsList.SuperFlySpeedMult or StatsList.ExplosionDamageMult or StatsList.ExplosionForceMult => 1f,
        _ => 0f,
    };

    public void UpdateStats(bool resetCurrent)
    {
        float s = GetPlayerStat(StatsList.Stamina);
        stamina.Setup(resetCurrent ? s : stamina.Current, s);
        stamina.RegenPerSecond = TimeForFullStaminaRegeneration > 0 ? s / TimeForFullStaminaRegeneration : 0f;
    }
}
