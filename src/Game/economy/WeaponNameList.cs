namespace Game.Weapons;

/// <summary>
/// Identities of the weapons the shop, quests and the loadout name; the kill combos tell one weapon's kills from
/// another's by them. Named as the city's weapons are.
/// </summary>
public enum WeaponNameList
{
    Any = -2,
    None = -1,
    Fists = 0,
    Pistol = 1,
    Rifle = 2,
    SMG = 3,
    Shotgun = 4,
    Minigun = 5,
    RocketLauncher = 6,
    HomingLauncher = 7,
    LaserGun = 8,
    FireEyes = 9,
}
