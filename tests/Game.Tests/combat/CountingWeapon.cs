using System.Numerics;
using Game.Combat;
using Game.Weapons;

namespace Game.Tests.Combat;

/// <summary>Counts the attacks it is asked for and notes the last form; a stand-in weapon for slot tests.</summary>
public sealed class CountingWeapon : Weapon
{
    public int Attacks;
    public string Last = "";
    public override void Attack(HitEntity owner) { Attacks++; Last = "plain"; }
    public override void Attack(HitEntity owner, Vector3 direction) { Attacks++; Last = $"direction {direction.X}"; }
    public override void Attack(HitEntity owner, HitEntity victim) { Attacks++; Last = $"victim {victim.GameObject.Name}"; }
}
