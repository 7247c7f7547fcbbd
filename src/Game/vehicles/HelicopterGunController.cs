/*
 * Mounts two pooled weapons on a helicopter and fires them from the physics step. Init places them
 * at the model's points and hooks their damage and attack events to this component; DeInit unhooks
 * them and gives them back. In between, FixedUpdate acts only while the helicopter's flight
 * controller is initialized and off the ground. Shooting asks for an attack on each step a button
 * is held, and the weapon's attack event, not the button, moves the launcher on to its next point.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Cameras;
using Game.Combat;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Vehicle;

/// <summary>
/// The helicopter's minigun and rocket launcher while it is flown: "Fire" shoots the minigun, "Fire2" the launcher
/// from its points in turn, and the HUD shows the launcher's reload.
/// </summary>
public class HelicopterGunController : Behaviour
{
    public const string MinigunShootStateName = "Fire";
    public const string LauncherShootStateName = "Fire2";
    public const float MinigunXMaxAngle = 45f;
    public const float MinigunYMaxAngle = 70f;
    public const float LauncherXMaxAngle = 10f;
    public const float LauncherYMaxAngle = 70f;

    public RangedWeapon? MinigunPrefab;
    public RangeWeaponProjectile? LauncherPrefab;
    [NonSerialized] public List<GameObject> launcherPoints = new();
    [NonSerialized] public int currentLauncherPointIndex;
    [NonSerialized] public RangedWeapon? minigunInstance;
    [NonSerialized] public RangeWeaponProjectile? launcherInstance;
    [NonSerialized] public DrivableHelicopter? currentHelicopter;
    [NonSerialized] public HelicopterController? helicopterController;
    [NonSerialized] public VehicleStatus? vehStatus;
    [NonSerialized] public Image? shootIndicator;
    [NonSerialized] public AudioSource? audioSource;
    [NonSerialized] HitEntity? driver;
    /// <summary>
    /// Built once and reused, so taking weapons from the pool again creates no new delegates.
    /// </summary>
    [NonSerialized] Weapon.DamageEvent? onDamage;
    [NonSerialized] Weapon.AttackEvent? onMinigunAttack;
    [NonSerialized] Weapon.AttackEvent? onLauncherAttack;

    /// <summary>
    /// Prefers a source on this object and falls back to one in its children.
    /// </summary>
    protected override void Awake() => audioSource = GetComponent<AudioSource>() ?? GetComponentInChildren<AudioSource>(true);

    public void Init(DrivableHelicopter helicopter, HitEntity driver)
    {
        currentHelicopter = helicopter;
        this.driver = driver;
        // Cleared first because the component may serve another helicopter with other rocket
        // points.
        launcherPoints.Clear();
        launcherPoints.AddRange(helicopter.RocketsPoints);
        currentLauncherPointIndex = 0;
        helicopterController = helicopter.AttachedController as HelicopterController;
        vehStatus = helicopter.GetVehicleStatus();
        var pool = PoolManager.Instance;
        if (MinigunPrefab != null && helicopter.MinigunPoint.IsAlive())
        {
            minigunInstance = Mount(pool.GetFromPool(MinigunPrefab).GetComponent<RangedWeapon>()!, helicopter.MinigunPoint!.Transform, driver);
            minigunInstance.InflictDamageEvent = onDamage ??= InflictDamageEvent;
            minigunInstance.PerformAttackEvent = onMinigunAttack ??= OverallWeaponAttackEvent;
        }
        // The launcher needs a live first point, since it is parented there; the other points are
        // tested only when their turn comes.
        if (LauncherPrefab != null && launcherPoints.Count > 0 && launcherPoints[0].IsAlive())
        {
            launcherInstance = (RangeWeaponProjectile)Mount(pool.GetFromPool(LauncherPrefab).GetComponent<RangeWeaponProjectile>()!, launcherPoints[0].Transform, driver);
            launcherInstance.InflictDamageEvent = onDamage ??= InflictDamageEvent;
            launcherInstance.PerformAttackEvent = onLauncherAttack ??= LauncherAttackEvent;
        }
    }

    /// <summary>
    /// The mount point itself serves as the muzzle, so the direction Shooting takes from Muzzle
    /// follows the helicopter model.
    /// </summary>
    static RangedWeapon Mount(RangedWeapon weapon, Transform point, HitEntity owner)
    {
        weapon.Transform.SetParent(point, false);
        weapon.Transform.LocalPosition = Vector3.Zero;
        weapon.Transform.LocalRotation = Quaternion.Identity;
        weapon.Muzzle = point;
        weapon.Init();
        weapon.SetWeaponOwner(owner);
        weapon.SetScatterCalculateFromMuzzle();
        return weapon;
    }

    /// <summary>
    /// The pool can be gone by now, and Release then destroys the weapons instead. With the
    /// controller reference cleared, a later FixedUpdate stops at its first test.
    /// </summary>
    public void DeInit()
    {
        var pool = PoolManager.InstanceOrNull;
        Release(minigunInstance, pool);
        Release(launcherInstance, pool);
        minigunInstance = null;
        launcherInstance = null;
        currentHelicopter = null;
        helicopterController = null;
        vehStatus = null;
        driver = null;
    }

    /// <summary>
    /// Handlers are removed before the weapon goes back, or the next user of the pooled weapon
    /// would still call into this component. A weapon the pool does not take is destroyed.
    /// </summary>
    static void Release(RangedWeapon? weapon, PoolManager? pool)
    {
        if (!weapon.IsAlive()) return;
        weapon!.DeInit();
        weapon.InflictDamageEvent = null;
        weapon.PerformAttackEvent = null;
        if (pool == null || !pool.ReturnToPool(weapon.GameObject)) Destroy(weapon.GameObject);
    }

    protected override void FixedUpdate()
    {
        if (helicopterController is not { IsInitialized: true, isGrounded: false }) return;
        SetShootIndicator();
        Shooting();
    }

    public void SetShootIndicator()
    {
        // Looked up on use, and again once the image has been destroyed; without a panel the
        // indicator is skipped.
        if (!shootIndicator.IsAlive()) shootIndicator = HelicopterControlPanel.Instance?.ReloadIndicator;
        if (shootIndicator != null && launcherInstance != null) shootIndicator.FillAmount = launcherInstance.GetRechargeStatus();
    }

    /// <summary>The guns shoot along their mounts while their buttons are held; each weapon keeps its own rate.</summary>
    public void Shooting()
    {
        if (driver == null) return;
        if (Controls.GetButton(MinigunShootStateName) && minigunInstance != null) minigunInstance.Attack(driver, minigunInstance.Muzzle!.Forward);
        if (!Controls.GetButton(LauncherShootStateName) || launcherInstance == null || launcherPoints.Count == 0) return;
        // The launcher stays parented to the first point and only its muzzle moves. A point that
        // is gone leaves the previous muzzle in use.
        var point = launcherPoints[System.Math.Clamp(currentLauncherPointIndex, 0, launcherPoints.Count - 1)];
        if (point.IsAlive()) launcherInstance.Muzzle = point.Transform;
        launcherInstance.Attack(driver, launcherInstance.Muzzle!.Forward);
    }

    public void ShootFromWeapon(Weapon weapon, float xMaxAngle, float yMaxAngle) { }

    /// <summary>
    /// Both weapons report their hits here, and the damage is read from the weapon at the moment of
    /// the hit.
    /// </summary>
    public void InflictDamageEvent(Weapon weapon, HitEntity owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
        => victim.OnHit(DamageType.Bullet, owner, weapon.Damage, hitPos, hitVector, defenceReduction);

    public void OverallWeaponAttackEvent(Weapon weapon) => weapon.PlayAttackSound(audioSource);

    /// <summary>
    /// Runs when the launcher reports an attack, so holding the button during a reload skips no
    /// point. With three points the index goes 0, 1, 2, 0; the test for an empty list avoids a
    /// remainder by zero, which would throw.
    /// </summary>
    public void LauncherAttackEvent(Weapon weapon)
    {
        currentLauncherPointIndex = launcherPoints.Count == 0 ? 0 : (currentLauncherPointIndex + 1) % launcherPoints.Count;
        OverallWeaponAttackEvent(weapon);
    }
}
