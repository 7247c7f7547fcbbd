/*
 * Names the stats for lookups; StatsManager saves each level under the member's ToString, so
 * renaming a member loses touch with levels saved under the old name.
 */
namespace Game.Character.Stats;

/// <summary>The upgradeable player stats; the names are also their storage keys.</summary>
public enum StatsList
{
    /// <summary>
    /// Marks no stat; a fresh StatIcon starts with it.
    /// </summary>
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
