using System.Numerics;
using Game.Combat;

namespace Game.Weapons;

public partial class RangeWeaponProjectile
{
    public void HomingAttack(HitEntity owner, Vector3 targetPosition)
    {
        if (!PrepareAttack()) return;
        if (Launch() is HomingProjectile homing) homing.Init(targetPosition, WeaponOwner, -1f, Damage, WeaponDamageType, DefenceIgnorence);
        OnShootAlarm(owner, null);
    }

    /// <summary>A missile at its own owner would spend a bullet and fire nothing: that shot is refused first.</summary>
    public void HomingAttack(HitEntity owner, HitEntity target)
    {
        if (target == owner || HitTargets.Resolve(target) == owner) return;
        if (!PrepareAttack()) return;
        if (Launch() is HomingProjectile homing) homing.Init(target, WeaponOwner, -1f, Damage, WeaponDamageType, DefenceIgnorence);
        OnShootAlarm(owner, target);
    }
}
