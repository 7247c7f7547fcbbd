/*
 * Gives the weapon tests a firearm whose ammunition is two fields they can set, and whose attack
 * forms all end in one raised event.
 */
using System.Numerics;
using Game.Combat;
using Game.Weapons;

namespace Game.Tests.Combat;

/// <summary>A firearm with a plain cartridge and spare count; each attack is one shot.</summary>
public sealed class StubGun : RangedWeapon
{
    public int Cartridge = 7;
    public int Spare = 30;
    public override int AmmoCount => Cartridge + Spare;
    public override string AmmoCountText => $"{Cartridge} / {Spare}";
    public override bool IsCartridgeEmpty => Cartridge <= 0;
    /// <summary>
    /// Nothing is taken from Spare, so a reload from 0 + 30 gives 7 + 30.
    /// </summary>
    public override void RechargeFinish() => Cartridge = 7;
    public override void Attack(HitEntity owner) => PerformAttackEvent?.Invoke(this);
    public override void Attack(HitEntity owner, Vector3 direction) => Attack(owner);
    public override void Attack(HitEntity owner, HitEntity victim) => Attack(owner);
}
