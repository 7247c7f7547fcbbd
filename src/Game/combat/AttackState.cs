namespace Game.Weapons;

public enum RangedAttackState
{
    None = -1,
    Idle = 0,
    Shoot = 1,
    Recharge = 2,
    ShootInFriendly = 3,
}

/// <summary>The firearm kind; the motor picks aiming and shooting animations by it.</summary>
public enum RangedWeaponType
{
    None = -1,
    Pistol = 0,
    Revolver = 1,
    Shotgun = 2,
    SemiRiffle = 3,
    AssaultRifle = 4,
    Launcher = 5,
    Lasergun = 6,
    RocketLauncher = 7,
    Minigun = 8,
    FireEyes = 9,
}

/// <summary>The running melee attack; the value selects the attack animation.</summary>
public enum MeleeAttackState
{
    None = -2,
    Idle = -1,
    PunchLeft1 = 0,
    PunchLeft2 = 1,
    PunchLeft3 = 2,
    PunchRight1 = 3,
    PunchRight2 = 4,
    PunchRight3 = 5,
    PunchRight4 = 6,
    StabRight1 = 20,
    StabRight2 = 21,
    StabRight3 = 22,
    DoubleArmHit1 = 30,
    DoubleArmHit2 = 31,
    DoubleArmHit3 = 32,
    BattleAxeHit1 = 40,
    BattleAxeHit2 = 41,
    LowKickLeft1 = 100,
    LowKickRight1 = 101,
    HighKickLeft1 = 102,
    HighKickRight1 = 103,
    HighKickRight2 = 104,
    HighKick360Right1 = 105,
    GroundSmash = 125,
}

/// <summary>
/// What the character's current weapon can do now. The weapon kinds join this record with the ranged and melee
/// weapons.
/// </summary>
public class AttackState
{
    public MeleeAttackState MeleeAttackState = MeleeAttackState.None;
    public RangedAttackState RangedAttackState = RangedAttackState.None;
    public RangedWeaponType RangedWeaponType = RangedWeaponType.None;
    public MeleeWeapon.MeleeWeaponType MeleeWeaponType = MeleeWeapon.MeleeWeaponType.Hand;
    public bool Aim;
    public bool CanAttack;

    /// <summary>The state of a character without a usable weapon.</summary>
    public void Reset()
    {
        Aim = false;
        CanAttack = false;
        MeleeAttackState = MeleeAttackState.None;
        RangedAttackState = RangedAttackState.None;
    }
}
