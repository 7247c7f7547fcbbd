namespace Game.Weapons;

/// <summary>Identities of the weapons the shop, quests and the loadout name; the shop fills in the weapons.</summary>
public enum WeaponNameList
{
    Any = -2,
    None = -1,
}
