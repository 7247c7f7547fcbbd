/*
 * Arms a mech for one ride and works its weapons from the buttons each frame. Init borrows the
 * launcher and two lasers from the pool, sets their owner and subscribes to their events, and
 * Update then calls Shooting. The weapons report back through those handlers, which play sounds,
 * start the reload and pass damage to the victim. DeInit unsubscribes, returns the weapons and
 * clears the references, after which Shooting does nothing until the next Init.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Cameras;
using Game.Combat;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Vehicle.Mech;

/// <summary>
/// A walker's guns while driven: two lasers that fire along the mech's forward while "Fire" is held, and a launcher
/// on "Fire2" (homing when its projectile homes) with its reload shown on the mech panel.
/// </summary>
public class MechGunController : Behaviour
{
    public const string FirstWeaponShootStateName = "Fire";
    public const string SecondWeaponShootStateName = "Fire2";
    /// <summary>How far ahead a homing missile aims when nobody is targeted.</summary>
    public const float HomingAimDistance = 100f;

    public bool LimitedShotDirections;
    public float PermittedAngleForShooting = 25f;
    public RangedWeapon? RangedWeaponPrefab;
    public RangeWeaponProjectile? LauncherPrefab;

    [NonSerialized] public AudioSource? audioSource;
    [NonSerialized] public RangedWeapon? rangedWeapon1;
    [NonSerialized] public RangedWeapon? rangedWeapon2;
    [NonSerialized] public RangeWeaponProjectile? rangeWeaponProjectile;
    [NonSerialized] public Engine.UI.Image? RechargeIndicator;
    [NonSerialized] public VehicleStatus? vehStatus;
    [NonSerialized] public DrivableMech? currentMech;
    [NonSerialized] HitEntity? driver;
    [NonSerialized] Weapon.AttackEvent? onLauncherAttack, onLaserAttack;
    [NonSerialized] Weapon.DamageEvent? onDamage;

    public void Init(DrivableMech mech, HitEntity? owner)
    {
        currentMech = mech;
        audioSource = GetComponent<AudioSource>();
        vehStatus = mech.GetVehicleStatus();
        // The one at the wheel owns the shots; the owner argument serves only when there is no
        // status or no driver. This has to be set before the weapons are made, since each takes
        // its owner from this field.
        driver = vehStatus?.GetVehicleDriver() ?? owner;
        RechargeIndicator = ControlsPanelManager.Instance.GetComponentInChildren<MechControlPanel>(true)?.ReloadIndicator;
        var pool = PoolManager.Instance;
        if (LauncherPrefab != null && mech.LauncherPoint1 != null)
        {
            var launcher = rangeWeaponProjectile = pool.GetFromPool(LauncherPrefab);
            // The launcher hangs beside its launch point, under the point's parent, or under the
            // mech when the point has none; the point itself becomes the muzzle.
            launcher.Transform.SetParent(mech.LauncherPoint1.Parent ?? mech.Transform, false);
            launcher.Transform.LocalPosition = Vector3.Zero;
            launcher.Transform.LocalRotation = Quaternion.Identity;
            launcher.Muzzle = mech.LauncherPoint1;
            launcher.Init();
            launcher.SetWeaponOwner(driver);
            launcher.PerformAttackEvent += onLauncherAttack ??= WeaponAttackEvent;
        }
        rangedWeapon1 = Laser(pool, mech.LasergunPoint1);
        rangedWeapon2 = Laser(pool, mech.LasergunPoint2);
        // Only the first laser carries the sound handler, so a paired shot is heard once; a mech
        // with just the second laser point gets no sound from here.
        if (rangedWeapon1 != null) rangedWeapon1.PerformAttackEvent += onLaserAttack ??= OverallWeaponAttackEvent;
    }

    RangedWeapon? Laser(PoolManager pool, Transform? point)
    {
        if (RangedWeaponPrefab == null || point == null) return null;
        var laser = pool.GetFromPool(RangedWeaponPrefab);
        laser.Transform.SetParent(point, false);
        laser.Transform.LocalPosition = Vector3.Zero;
        laser.Transform.LocalRotation = Quaternion.Identity;
        laser.Init();
        laser.SetWeaponOwner(driver);
        laser.InflictDamageEvent += onDamage ??= InflictDamageEvent;
        laser.scatterCalculateFromMuzzle = true;
        return laser;
    }

    protected override void Update() => Shooting();

    public void Shooting()
    {
        if (currentMech == null || driver == null) return;
        var forward = currentMech.Transform.Forward;
        if (Controls.GetButton(SecondWeaponShootStateName) && rangeWeaponProjectile != null)
        {
            if (rangeWeaponProjectile.Projectile is HomingProjectile)
                HomingMissileLaunch(null, rangeWeaponProjectile.Transform.Position + forward * HomingAimDistance);
            else rangeWeaponProjectile.Attack(driver, forward);
        }
        // The direction check holds back the lasers alone; the launcher above is not subject to
        // it.
        if (Controls.GetButton(FirstWeaponShootStateName) && DirectionPermittedForShooting(forward))
        {
            rangedWeapon1?.Attack(driver, forward);
            rangedWeapon2?.Attack(driver, forward);
        }
        UpdateRechargeIndicator();
    }

    public void UpdateRechargeIndicator()
    {
        if (RechargeIndicator != null && rangeWeaponProjectile != null) RechargeIndicator.FillAmount = rangeWeaponProjectile.GetRechargeStatus();
    }

    public void WeaponAttackEvent(Weapon weapon)
    {
        // The cast holds because Init subscribes this handler to the launcher alone.
        var launcher = (RangedWeapon)weapon;
        PointSoundManager.Instance?.PlaySoundAtPoint(launcher.Transform.Position, launcher.SoundAttack, 1f);
        WeaponManager.Instance?.StartShootSFX(launcher.Muzzle ?? launcher.Transform, launcher.ShotSfx);
        launcher.RechargeCall();
    }

    public void OverallWeaponAttackEvent(Weapon weapon) => weapon.PlayAttackSound(audioSource);

    /// <summary>
    /// A laser hit counts as Bullet damage, with the amount read from the weapon at the moment of
    /// the hit.
    /// </summary>
    public void InflictDamageEvent(Weapon weapon, HitEntity owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
        => victim.OnHit(DamageType.Bullet, owner, weapon.Damage, hitPos, hitVector, defenceReduction);

    public void HomingMissileLaunch(HitEntity? hitEntity, Vector3 targetPosition)
    {
        if (rangeWeaponProjectile == null || driver == null) return;
        // An entity takes precedence over the point. Shooting passes no entity, so its missiles go
        // for the point ahead of the launcher.
        if (hitEntity != null) rangeWeaponProjectile.HomingAttack(driver, hitEntity);
        else rangeWeaponProjectile.HomingAttack(driver, targetPosition);
    }

    public bool DirectionPermittedForShooting(Vector3 shootingDirection)
    {
        if (!LimitedShotDirections || currentMech == null) return true;
        var d = Vector3.Normalize(shootingDirection);
        var f = currentMech.Transform.Forward;
        // For level directions the Y part of the cross product is the sine of the angle between
        // them. Rounding can push it just past 1, where Asin gives NaN, hence the clamp.
        float angle = MathF.Asin(System.Math.Clamp(d.Z * f.X - d.X * f.Z, -1f, 1f)) * Mathf.Rad2Deg;
        return Vector3.Dot(d, f) <= -0.2f && MathF.Abs(angle) <= PermittedAngleForShooting;
    }

    public void DeInit()
    {
        var pool = PoolManager.Instance;
        Release(pool, rangedWeapon1);
        Release(pool, rangedWeapon2);
        Release(pool, rangeWeaponProjectile);
        // The fields still point at the returned weapons here, so the remaining handlers can come
        // off; clearing them first would leave a reused weapon calling into this controller.
        if (rangedWeapon1 != null && onLaserAttack != null) rangedWeapon1.PerformAttackEvent -= onLaserAttack;
        if (rangeWeaponProjectile != null && onLauncherAttack != null) rangeWeaponProjectile.PerformAttackEvent -= onLauncherAttack;
        rangedWeapon1 = rangedWeapon2 = null;
        rangeWeaponProjectile = null;
        currentMech = null;
        driver = null;
    }

    void Release(PoolManager pool, RangedWeapon? weapon)
    {
        if (!weapon.IsAlive()) return;
        // This also runs for the launcher, which never got the handler; removing an absent handler
        // does nothing. A laser that kept it and was subscribed again on its next use would deal
        // its damage twice.
        if (onDamage != null) weapon!.InflictDamageEvent -= onDamage;
        weapon!.DeInit();
        pool.ReturnToPool(weapon.GameObject);
    }
}
