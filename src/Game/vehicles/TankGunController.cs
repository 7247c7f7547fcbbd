/*
 * Init borrows a launcher from the pool, seats it at the muzzle and prepares the tower's body and
 * hinge. While the attached TankController is initialised and its engine is on, Update shows the
 * reload state on the control panel and passes a held fire button on to the launcher. The launcher
 * answers through PerformAttackEvent, where WeaponAttackEvent adds the effects, the recoil and the
 * reload. DeInit unhooks that event, returns the launcher and clears the fields Update tests,
 * which stops the gun.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Vehicle;

/// <summary>
/// The tank's main gun while the hero drives: a pooled launcher at the muzzle fires while "Fire" is held and
/// each shot kicks the turret back. The player's turret is not turned by code: the driver aims with the hull.
/// </summary>
public class TankGunController : Behaviour
{
    public const string ShootStateName = "Fire";

    public RangeWeaponProjectile? LauncherPrefab;
    public float FirekickForce = 500f;
    public float RotationTorque = 100f;
    public float MainGunSlerpSpeed = 5f;
    public float MaximumAngularVelocity = 1f;
    public float MaximumRotaitonLimit = 160f;
    public float MinElevationLimit = 10f;
    public float MaxElevationLimit = 25f;
    public bool UseLimitsForRotation = true;

    [NonSerialized] public Transform? Tower;
    [NonSerialized] public Transform? MainGun;
    [NonSerialized] public Transform? MainGunOut;
    [NonSerialized] public Rigidbody? rigidBody;
    [NonSerialized] public RangeWeaponProjectile? tankWeapon;
    [NonSerialized] public HingeJoint? joint;
    [NonSerialized] public JointLimits jointRotationLimit;
    [NonSerialized] public Engine.UI.Image? shootIndicator;
    [NonSerialized] public TankController? currTankController;
    [NonSerialized] protected HitEntity? driver;
    /// <summary>
    /// Set at the first lookup whether or not a panel was found, so the search through the children
    /// runs once between Init and DeInit, not each frame.
    /// </summary>
    [NonSerialized] bool indicatorLooked;
    [NonSerialized] Weapon.AttackEvent? onAttack;

    public virtual void Init(DrivableTank tank, HitEntity? owner)
    {
        // The controller must already be attached to the tank. If it is missing or of another
        // type, this is null and Update returns at its first test.
        currTankController = tank.AttachedController as TankController;
        Tower = tank.Tower;
        MainGun = tank.MainGun;
        MainGunOut = tank.MainGunOut;
        driver = owner;
        // Without a prefab or a muzzle there is no launcher and Update does nothing, but the tower
        // below is still set up.
        if (LauncherPrefab != null && MainGunOut != null)
        {
            tankWeapon = PoolManager.Instance.GetFromPool(LauncherPrefab);
            tankWeapon.Transform.SetParent(MainGunOut, false);
            tankWeapon.Transform.LocalPosition = Vector3.Zero;
            tankWeapon.Transform.LocalRotation = Quaternion.Identity;
            tankWeapon.Init();
            tankWeapon.SetWeaponOwner(owner);
            tankWeapon.PerformAttackEvent += onAttack ??= WeaponAttackEvent;
        }
        rigidBody = Tower != null ? Tower.GetComponent<Rigidbody>() : null;
        if (rigidBody != null) rigidBody.MaxAngularVelocity = MaximumAngularVelocity;
        joint = Tower != null ? Tower.GetComponent<HingeJoint>() : null;
        if (joint != null)
        {
            if (UseLimitsForRotation)
            {
                // The limits are read, changed only in Min and Max, and written back, so the
                // joint's other limit settings survive.
                jointRotationLimit = joint.Limits;
                jointRotationLimit.Min = -MaximumRotaitonLimit;
                jointRotationLimit.Max = MaximumRotaitonLimit;
                joint.Limits = jointRotationLimit;
                joint.UseLimits = true;
            }
            else joint.UseLimits = false;
        }
    }

    protected override void Update()
    {
        if (currTankController == null || !currTankController.IsInitialized || !currTankController.EngineEnabled || tankWeapon == null) return;
        if (!indicatorLooked)
        {
            indicatorLooked = true;
            var panel = ControlsPanelManager.Instance.GetComponentInChildren<TankControlPanel>(true);
            shootIndicator = panel?.ReloadIndicator;
        }
        if (shootIndicator != null) shootIndicator.FillAmount = Mathf.Clamp01(tankWeapon.GetRechargeStatus());
        // Without a driver the indicator still moves, but no shot is requested.
        if (Controls.GetButton(ShootStateName) && driver != null) tankWeapon.Attack(driver, tankWeapon.Transform.Forward);
    }

    /// <summary>A shell left: sound, flash, the turret's recoil and the reload.</summary>
    public void WeaponAttackEvent(Weapon weapon)
    {
        var launcher = (RangedWeapon)weapon;
        PointSoundManager.Instance?.PlaySoundAtPoint(launcher.Transform.Position, launcher.SoundAttack, 1f);
        WeaponManager.Instance?.StartShootSFX(launcher.Muzzle ?? launcher.Transform, launcher.ShotSfx);
        // VelocityChange leaves the mass out, so a heavier tower is kicked just as hard.
        if (rigidBody != null && Tower != null) rigidBody.AddForce(-Tower.Forward * FirekickForce, ForceMode.VelocityChange);
        launcher.RechargeCall();
    }

    public virtual void DeInit()
    {
        if (tankWeapon.IsAlive())
        {
            // Must happen before the launcher goes back to the pool; otherwise its next user's
            // shots would still call this handler and kick this tower.
            if (onAttack != null) tankWeapon!.PerformAttackEvent -= onAttack;
            tankWeapon!.DeInit();
        }
        if (MainGun != null)
        {
            var e = MainGun.LocalEulerAngles;
            // Only the pitch changes, to -25 with the default limit; the other two angles are
            // kept.
            MainGun.LocalEulerAngles = new Vector3(-MaxElevationLimit, e.Y, e.Z);
        }
        if (tankWeapon.IsAlive()) PoolManager.Instance.ReturnToPool(tankWeapon!.GameObject);
        tankWeapon = null;
        currTankController = null;
        driver = null;
        indicatorLooked = false;
        shootIndicator = null;
    }
}
