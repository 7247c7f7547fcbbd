/*
 * Adapts RangedWeapon to four special guns by overriding the steps where each differs. A holder
 * polls GetRangedAttackState and attacks when told to shoot. The energy gun answers from its
 * owner's stamina, and the minigun holds back the answer until its barrels are fast enough. The
 * launcher replaces the attack itself, taking a projectile from the pool and pushing it off. The
 * state they share is lastAttackTime, which the energy gun and minigun compare with AttackDelay.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>A gun paid with the player's stamina: its "cartridge" is how many shots the stamina buys.</summary>
public class EnergyAmmoRangedWeapon : RangedWeapon
{
    public float EnergyPerShot = 1f;

    /// <summary>
    /// For a player the count is worked out from stamina on each read and rounded down: 7.5 stamina
    /// at 2 per shot gives 3. Other owners use the stored field, and the setter writes that field
    /// even when a player's reads ignore it.
    /// </summary>
    public override int AmmoInCartridgeCount
    {
        get => WeaponOwner is Player p ? (int)(p.stats.stamina.Current / EnergyPerShot) : ammoInCartridgeCount;
        set => ammoInCartridgeCount = value;
    }

    public override int AmmoCount => AmmoInCartridgeCount;

    public override string AmmoCountText => AmmoInCartridgeCount.ToString();

    // Nothing to give back, and its listeners stay.
    public override void DeInit() { }

    public override void CheckOutOfAmmo() { }

    public override RangedAttackState GetRangedAttackState()
    {
        LastGetStateTime = Time.Elapsed;
        // The friend check comes before the delay, so a blocked line is reported even between
        // shots.
        if (FriendInLineOfFire(requireHuman: true)) return RangedAttackState.ShootInFriendly;
        if (Time.Elapsed - lastAttackTime < AttackDelay) return RangedAttackState.Idle;
        if (IsRecharging) return RangedAttackState.Recharge;
        return AmmoInCartridgeCount > 0 ? RangedAttackState.Shoot : RangedAttackState.Idle;
    }

    /// <summary>
    /// With an owner set, any negative amount costs a player one EnergyPerShot whatever its size,
    /// and costs other owners nothing. The event is raised in each case.
    /// </summary>
    public override void ChangeAmmo(int amount)
    {
        if (amount < 0 && WeaponOwner != null)
        {
            if (WeaponOwner is Player p) p.stats.stamina.Change(-EnergyPerShot);
        }
        else ammoInCartridgeCount += amount;
        AmmoChangedEvent?.Invoke(this);
    }
}

/// <summary>The barrels spin up before the first shot and run down a second after the last.</summary>
public class MinigunRangedWeapon : RangedWeapon
{
    public GameObject? RotatedObject;
    public Transform? RotationAxisY;
    public float RotateToShooting = 10f;
    public float CrankingCounter = 1f;
    [NonSerialized] public float currentRotateSpeed;

    public override void DeInit()
    {
        base.DeInit();
        currentRotateSpeed = 0f;
    }

    public override RangedAttackState GetRangedAttackState()
    {
        LastGetStateTime = Time.Elapsed;
        if (currentRotateSpeed > RotateToShooting) return base.GetRangedAttackState();
        currentRotateSpeed += Time.DeltaTime * CrankingCounter;
        // Stamping the attack time while spinning up keeps FixedUpdate from slowing the barrels.
        // With the defaults, speed grows by 1 per second and must pass 10, so the first shot waits
        // about ten seconds of polling.
        lastAttackTime = Time.Elapsed;
        return RangedAttackState.Idle;
    }

    protected override void FixedUpdate()
    {
        if (currentRotateSpeed <= 0f) return;
        if (RotatedObject.IsAlive())
        {
            var t = RotatedObject!.Transform;
            if (RotationAxisY == null) t.Rotate(Vectors.Right, currentRotateSpeed, true);
            else t.Rotate(RotationAxisY.Up, currentRotateSpeed, false);
        }
        if (Time.Elapsed > lastAttackTime + AttackDelay + 1f) currentRotateSpeed -= Time.FixedDeltaTime * CrankingCounter;
    }
}

/// <summary>A launcher: each shot is a pooled projectile started at the muzzle.</summary>
public partial class RangeWeaponProjectile : RangedWeapon
{
    public const int MinDistanceForShoot = 1;

    public Projectile? Projectile;
    public float ProjectileSpeedRate = 50f;
    public float CurveRate;
    public Rigidbody? BaseRigidbody;

    public override void Attack(HitEntity owner) => PrepareAttack();

    public override void Attack(HitEntity owner, Vector3 direction)
    {
        if (!PrepareAttack()) return;
        var projectile = Launch();
        if (projectile == null) return;
        var carrier = BaseRigidbody != null ? BaseRigidbody.Velocity : Vector3.Zero;
        var body = projectile.GetComponent<Rigidbody>();
        // VelocityChange ignores mass, so the sum is the added speed. From a standing carrier, a
        // level aim with CurveRate 0.1 and rate 50 gives 50 forward and 5 up.
        body?.AddForce(carrier + ProjectileSpeedRate * (Normalized(direction) + Vectors.Up * CurveRate), ForceMode.VelocityChange);
        projectile.Init(WeaponOwner, -1f, Damage, WeaponDamageType, DefenceIgnorence);
        OnShootAlarm(owner, null);
    }

    protected Projectile? Launch()
    {
        // Null means no projectile is set, and the caller then stops before the alarm.
        if (Projectile == null) return null;
        var from = Muzzle ?? Transform;
        return PoolManager.Instance.GetFromPool(Projectile, from.Position, from.Rotation);
    }
}

/// <summary>The hero's fire eyes: one shot, two muzzles (the second only draws its line).</summary>
public class FireEyes : RangedWeapon
{
    public Transform? SecondMuzzle;
}
