using Game.Combat;

namespace Game.Weapons;

/// <summary>One running combo: the weapon (or power) it counts, how many kills it holds and who died last.</summary>
public class ComboInfo
{
    public WeaponNameList WeaponNameInList = WeaponNameList.None;
    public int ComboMultiplier;
    public HitEntity? LastVictim;
}
