/*
 * Follows guns from the trigger to the ammunition count. RangedWeaponTests covers reloading,
 * shotgun pellets, friendly fire, running dry and the minigun and energy variants; LauncherTests
 * covers launched projectiles and shots held back until the muzzle is on the aim. GunRange
 * supplies Gun, Shooter, Targets and Host, and Gun takes the cartridge size and the spare rounds
 * and returns a loaded weapon. Attack works at once, so counts are read straight after it, while
 * cooldowns and reloads need time stepped through Host.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Combat;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Tests.Combat;

public class RangedWeaponTests : GunRange
{
    /// <summary>
    /// The cartridge has room for 5. With 3 spare it takes all three, giving 8 / 0; with 12 spare
    /// it takes five, giving 10 / 7.
    /// </summary>
    [Theory]
    [InlineData(3, "8 / 0")]
    [InlineData(12, "10 / 7")]
    public void AReload_TakesItsDelay_AndMovesWhatFits(int spare, string after)
    {
        var gun = Gun<RangedWeapon>(10, 0);
        gun.AmmoInCartridgeCount = 5;
        gun.AmmoOutOfCartridgeCount = spare;
        int reloaded = 0;
        gun.RechargeSuccessfullEvent = _ => reloaded++;

        gun.CheckRecharge();
        Assert.True(gun.IsRecharging);
        Assert.Equal(RangedAttackState.Recharge, gun.GetRangedAttackState());
        // The two waits lie on either side of one second. At 0.95 s nothing has moved yet, and by
        // 1.05 s the rounds have gone over together.
        Host.Seconds(0.95f);
        Assert.Equal("5 / " + spare, gun.AmmoCountText);
        Host.Seconds(0.1f);
        Assert.False(gun.IsRecharging);
        Assert.Equal(after, gun.AmmoCountText);
        Assert.Equal(1, reloaded);
        Assert.True(gun.GetRechargeStatus() > 1f);
    }

    [Fact]
    public void ALentWeapon_RefillsToCapacity_ShowsItsCartridgeAlone_AndGivesNothingBack()
    {
        var gun = Gun<RangedWeapon>(10, 30);
        gun.IsFiniteAmmo = false;
        gun.AmmoInCartridgeCount = 0;
        // The cartridge goes from 0 to 10 while the reserve stays at 30, so the refill is not
        // taken from it.
        gun.RechargeFinish();
        Assert.Equal("10", gun.AmmoCountText);
        Assert.Equal(30, gun.AmmoOutOfCartridgeCount);
        // Discharging empties the cartridge and the ten rounds are lost. A finite gun returns
        // them, as the next test shows.
        gun.Discharge();
        Assert.Equal(0, gun.AmmoInCartridgeCount);
        Assert.Equal(30, gun.AmmoOutOfCartridgeCount);
    }

    [Fact]
    public void PuttingAFiniteGunAway_ReturnsItsCartridge()
    {
        var gun = Gun<RangedWeapon>(10, 30);
        Assert.Equal("10 / 30", gun.AmmoCountText);
        // The loaded 10 join the 30 in reserve, so no rounds are lost by putting the gun away.
        gun.DeInit();
        Assert.Equal("0 / 40", gun.AmmoCountText);
    }

    [Fact]
    public void AShotgunShot_SpendsOneBullet_AndFiresItsPelletsAtTheTarget()
    {
        var target = Body("Target", new Vector3(0f, 0f, 10f), Faction.Gang);
        // Enough health to survive every pellet, so the damage can be counted afterwards.
        target.Health.Setup(1000f, 1000f);
        var gun = Gun<RangedWeapon>(6, 0, RangedWeaponType.Shotgun);
        gun.ScatterAngle = 2f;
        // The gun reports its hits and this handler deals the damage, so each pellet that finds
        // the target takes w.Damage, here 10.
        gun.InflictDamageEvent = (w, owner, victim, pos, dir, r) => victim.OnHit(w.WeaponDamageType, owner, w.Damage, pos, dir, r);
        int performed = 0, pellets = 0;
        gun.PerformAttackEvent = _ => performed++;
        gun.AfterAttackEvent += _ => pellets++;
        new GameObject("WeaponManager").AddComponent<WeaponManager>();
        var tracerGo = new GameObject("Tracer", active: false);
        var streak = tracerGo.AddComponent<Engine.Rendering.ParticleSystem>();
        // The streak neither plays nor emits by itself, so the particles counted below are those
        // the tracer placed.
        streak.Main.PlayOnAwake = false;
        streak.Main.SimulationSpace = Engine.Rendering.ParticleSystemSimulationSpace.World;
        streak.Emission.RateOverTime = 0f;
        var tracer = tracerGo.AddComponent<TraceSFX>();
        tracerGo.SetActive(true);
        gun.Tracer = tracerGo;
        Host.Frame();   // the start handler works out the scatter cone

        gun.Attack(Shooter, Vectors.Forward);

        Assert.Equal(1, performed);
        // PerformAttackEvent comes once per shot, AfterAttackEvent once per pellet, and one round
        // is spent for all eight.
        Assert.Equal(8, pellets);
        Assert.Equal(8 * tracer.PointsPerTracer, streak.ParticleCount);
        Assert.Equal(5, gun.AmmoInCartridgeCount);
        Assert.Equal(1000f - 8 * 10f, target.Health.Current);
    }

    [Fact]
    public void WithoutScatter_EveryPelletFollowsTheGivenDirection_AndTheCooldownHoldsTheNext()
    {
        var gun = Gun<RangedWeapon>(6, 0, RangedWeaponType.Shotgun);
        Host.Frame();
        // Normalized here because the pellets' direction is compared with it exactly.
        var direction = Vector3.Normalize(new Vector3(0.2f, 0.1f, 1f));
        int pellets = 0;
        gun.AfterAttackEvent += w => { pellets++; Assert.Equal(direction, ((RangedWeapon)w).LastHitDirectionVector); };
        gun.Attack(Shooter, direction);
        Assert.Equal(8, pellets);
        Assert.Equal(RangedAttackState.Idle, gun.GetRangedAttackState());
        // Still within the cooldown, so this attack fires nothing and the count stays at 8. After
        // 0.35 s the gun is ready again.
        gun.Attack(Shooter, direction);
        Assert.Equal(8, pellets);
        Host.Seconds(0.35f);
        Assert.Equal(RangedAttackState.Shoot, gun.GetRangedAttackState());
    }

    [Fact]
    public void AShotgunWithNoPellets_OrNoTargetManager_SpendsTheBulletAndFiresNothing()
    {
        var gun = Gun<RangedWeapon>(6, 0, RangedWeaponType.Shotgun);
        gun.ShotgunBulletsCount = 0;
        int pellets = 0;
        gun.AfterAttackEvent += _ => pellets++;
        gun.Attack(Shooter, Vectors.Forward);
        Assert.Equal(5, gun.AmmoInCartridgeCount);
        // Without this wait the cooldown would refuse the second attack, and the cartridge would
        // stay at 5.
        Host.Seconds(0.35f);
        gun.ShotgunBulletsCount = 8;
        EngineObject.Destroy(Targets.GameObject);
        // Destruction takes effect with the frame, so the target manager is gone by the next shot.
        Host.Frame();
        gun.Attack(Shooter, Vectors.Forward);
        Assert.Equal(4, gun.AmmoInCartridgeCount);
        Assert.Equal(0, pellets);
    }

    [Fact]
    public void AnNpcAimingAtAFriend_GetsShootInFriendly_WhateverItsAmmunition()
    {
        Body("Friend", new Vector3(0f, 0f, 6f), Faction.Civilian);
        var gun = Gun<RangedWeapon>(6, 10);
        Assert.Equal(RangedAttackState.ShootInFriendly, gun.GetRangedAttackState());
        int shots = 0;
        gun.PerformAttackEvent = _ => shots++;
        // The gun is loaded and ready, so it is the friend in the line of fire that stops the
        // shot.
        gun.Attack(Shooter, Vectors.Forward);
        Assert.Equal(0, shots);
    }

    [Fact]
    public void TheFriendlyFireRay_LooksThroughTheShootersOwnBody()
    {
        // The shooter's own capsule stands across the ray (a camera pushed close); it is not a friend to spare.
        var gun = Gun<RangedWeapon>(6, 10);
        gun.Muzzle!.LocalPosition = new Vector3(0f, 1.2f, -1f);
        Assert.Equal(RangedAttackState.Shoot, gun.GetRangedAttackState());
    }

    [Fact]
    public void RunningDry_RaisesTheOutOfAmmunitionEventOnce_AndAgainOnlyAfterARefill()
    {
        var gun = Gun<RangedWeapon>(2, 0);
        int dry = 0;
        gun.OutOfAmmoEvent = _ => dry++;
        gun.Attack(Shooter, Vectors.Forward);
        Host.Seconds(0.35f);
        gun.Attack(Shooter, Vectors.Forward);
        Assert.Equal("0 / 0", gun.AmmoCountText);
        // A dry gun is asked for its text and state over several frames, as a display would do,
        // and must not raise the event again.
        for (int i = 0; i < 5; i++)
        {
            _ = gun.AmmoCountText;
            gun.GetRangedAttackState();
            Host.Frame();
        }
        Assert.Equal(1, dry);
        Assert.Equal(1f, Time.TimeScale);
        // The refill arms the event again. The counts are then emptied by hand, and ChangeAmmo(0)
        // adds nothing but makes the gun notice, which brings the total to 2.
        gun.ChangeAmmo(4);
        gun.RechargeFinish();
        gun.AmmoInCartridgeCount = 0;
        gun.AmmoOutOfCartridgeCount = 0;
        gun.ChangeAmmo(0);
        Assert.Equal(2, dry);
    }

    [Fact]
    public void AMinigun_IdlesUntilItsSpinPasses10_AndRunsDownASecondAfterTheLastShot()
    {
        var gun = Gun<MinigunRangedWeapon>(100, 0, RangedWeaponType.Minigun);
        var barrels = new GameObject("Barrels");
        barrels.Transform.SetParent(gun.Transform, false);
        gun.RotatedObject = barrels;
        float asked = 0f;
        // The state is asked for every frame while the time is added up. The 20 s limit lets a gun
        // that does not spin up fail at the range below and not hang the test.
        while (gun.GetRangedAttackState() == RangedAttackState.Idle && asked < 20f)
        {
            Host.Frame();
            asked += 1f / 60f;
        }
        Assert.InRange(asked, 10.2f, 10.45f);   // over 10 of spin, then one attack delay
        Assert.NotEqual(Quaternion.Identity, barrels.Transform.LocalRotation);
        gun.Attack(Shooter, Vectors.Forward);
        Assert.Equal(99, gun.AmmoInCartridgeCount);
        float spin = gun.currentRotateSpeed;
        // The spin holds for 1.25 s after the shot and has dropped 0.2 s later, so the run-down
        // starts between the two.
        Host.Seconds(1.25f);
        Assert.Equal(spin, gun.currentRotateSpeed);
        Host.Seconds(0.2f);
        Assert.True(gun.currentRotateSpeed < spin);
        // Putting the gun away stops the barrels at once, without a run-down.
        gun.DeInit();
        Assert.Equal(0f, gun.currentRotateSpeed);
    }

    [Fact]
    public void AnEnergyGun_PaysItsShotsWithThePlayersStamina_AndNeverReloads()
    {
        var gun = Gun<EnergyAmmoRangedWeapon>(1, 0, RangedWeaponType.Lasergun);
        gun.AmmoInCartridgeCount = 0;
        // With an empty cartridge this gun is idle and does not start a reload.
        Assert.Equal(RangedAttackState.Idle, gun.GetRangedAttackState());
        Assert.False(gun.IsRecharging);
        Assert.Equal("0", gun.AmmoCountText);
        gun.AmmoInCartridgeCount = 3;
        gun.Attack(Shooter, Vectors.Forward);   // an NPC owner pays nothing
        Assert.Equal(3, gun.AmmoCount);
    }
}

public class LauncherTests : GunRange
{
    /// <summary>A projectile that only records how it was started.</summary>
    public sealed class RecordingProjectile : Game.Weapons.Projectile
    {
        public HitEntity? Owner;
        public float ExplosionGiven, DamageGiven;
        public override void onHit() { }
        /// <summary>
        /// The short start records 0 and -1. The rocket test expects -1 and 200, so it also shows
        /// that the launcher used the long one.
        /// </summary>
        public override void Init(HitEntity? owner) => Init(owner, 0f, -1f, DamageType.Explosion, 0f);
        public override void Init(HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
        {
            Owner = owner;
            ExplosionGiven = explosionMaxDamage;
            DamageGiven = projectileDamage;
        }
        /// <summary>
        /// Switching the object off also takes it out of what FindFlying returns.
        /// </summary>
        public override void DeInit() => GameObject.SetActive(false);
    }

    [Fact]
    public void ARocket_LeavesTheMuzzleAt50mPerSecond_AndIsStartedForItsOwner()
    {
        // The template stays inactive and serves as the pool's prefab, so it is not itself a
        // rocket in flight.
        var template = new GameObject("Rocket", active: false);
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = template.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var projectile = template.AddComponent<RecordingProjectile>();
        var launcher = Gun<RangeWeaponProjectile>(1, 3, RangedWeaponType.RocketLauncher);
        launcher.Projectile = projectile;
        launcher.Damage = 200f;
        Host.Frame();

        // The direction is three units long, yet the rocket flies at 50, so its length must not
        // scale the speed.
        launcher.Attack(Shooter, Vectors.Forward * 3f);

        var rocket = PoolManager.Instance.GetConfig("Rocket")!;
        Assert.Equal(1, rocket.ItemsInUse);
        var flying = FindFlying();
        // Compared before the next step, since at 50 m/s the rocket moves a metre in 0.02 s.
        Assert.Equal(launcher.Muzzle!.Position, flying.Transform.Position);
        Host.Frame(0.02f);
        Assert.Equal(50f, flying.GetComponent<Rigidbody>()!.Velocity.Z, 2);
        var started = flying.GetComponent<RecordingProjectile>()!;
        Assert.Same(Shooter, started.Owner);
        // The explosion damage is passed as -1, while the launcher's own 200 arrives as the
        // projectile damage.
        Assert.Equal(-1f, started.ExplosionGiven);
        Assert.Equal(200f, started.DamageGiven);
        Assert.Equal("0 / 3", launcher.AmmoCountText);
    }

    /// <summary>
    /// A launcher taken up from the idle pose points at the ground until the arms come up: the shooting animation's
    /// shot waits (nothing spent, nothing launched) until the muzzle is within 30 degrees of the aim, then fires.
    /// </summary>
    [Theory]
    [InlineData(90f, false)]   // the idle pose: hanging down
    [InlineData(31f, false)]
    [InlineData(29f, true)]
    [InlineData(0f, true)]
    public void AHeldLauncher_FiresOnlyOnceItsMuzzlePointsAtTheAim(float pitchDown, bool fires)
    {
        var template = new GameObject("Rocket", active: false);
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        template.AddComponent<Rigidbody>().UseGravity = false;
        var launcher = Gun<RangeWeaponProjectile>(1, 3, RangedWeaponType.RocketLauncher);
        launcher.Projectile = template.AddComponent<RecordingProjectile>();
        var controller = Shooter.GameObject.AddComponent<WeaponController>();
        controller.Owner = Shooter;
        controller.Weapons.Add(launcher);
        controller.GetWeapon(0);
        Host.Frame();
        launcher.Muzzle!.LocalRotation = Quaternions.Euler(pitchDown, 0f, 0f);

        // Attack stores the aim and prepares the shot; AttackWithWeapon then tries to let it go
        // and returns whether it left.
        controller.Attack(Vectors.Forward);
        Assert.Equal(fires, controller.AttackWithWeapon());
        Assert.Equal(fires ? "0 / 3" : "1 / 3", launcher.AmmoCountText);
        // The pool makes its entry when the first rocket is spawned, so a missing manager or entry
        // counts as none in use.
        Assert.Equal(fires ? 1 : 0, PoolManager.InstanceOrNull?.GetConfig("Rocket")?.ItemsInUse ?? 0);

        // The arms reach the aim: the same prepared shot leaves on the next ask.
        launcher.Muzzle.LocalRotation = Quaternion.Identity;
        // The rows that have already fired need the cooldown to pass. Attack is not called again,
        // so a held shot must still be prepared.
        Host.Seconds(launcher.AttackDelay + 0.05f);
        Assert.True(controller.AttackWithWeapon());
    }

    /// <summary>The shooting state asks again while the shot is held for the aim, and once per cycle after it fired.</summary>
    [Fact]
    public void TheShootingState_AsksAgainUntilTheHeldShotLeaves()
    {
        var launcher = Gun<RangedWeapon>(5, 0);
        var controller = Shooter.GameObject.AddComponent<WeaponController>();
        controller.Owner = Shooter;
        controller.Weapons.Add(launcher);
        controller.GetWeapon(0);
        var assistant = new ShootingAssistant { weaponController = controller };
        Host.Frame();
        launcher.Muzzle!.LocalRotation = Quaternions.Euler(80f, 0f, 0f);
        controller.Attack(Vectors.Forward);
        var state = new Engine.Animation.AnimatorStateInfo();

        // No animator is needed for this call, so null is passed. The muzzle is 80 degrees off the
        // aim, so the shot is held.
        assistant.OnStateUpdate(null!, state, 0);
        // The flag has to stay false while the shot is held; set too early, it would keep the
        // state from asking again.
        Assert.False(assistant.shooted);
        launcher.Muzzle.LocalRotation = Quaternion.Identity;
        assistant.OnStateUpdate(null!, state, 0);
        Assert.True(assistant.shooted);
        // One round is gone after two asks, so the held attempt cost nothing.
        Assert.Equal(4, launcher.AmmoInCartridgeCount);
    }

    [Fact]
    public void AHomingShotAtItsOwnOwner_SpendsNothingAndFiresNothing()
    {
        var template = new GameObject("Missile", active: false);
        template.AddComponent<Rigidbody>().UseGravity = false;
        var launcher = Gun<RangeWeaponProjectile>(1, 3, RangedWeaponType.Launcher);
        launcher.Projectile = template.AddComponent<RecordingProjectile>();
        Host.Frame();

        // Owner and target are the same entity, which rules the shot out before any round is
        // spent.
        launcher.HomingAttack(Shooter, Shooter);

        Assert.Equal("1 / 3", launcher.AmmoCountText);
        // No pool entry exists for the missile, so none was ever spawned, not even one that was
        // returned at once.
        Assert.Null(PoolManager.Instance.GetConfig("Missile"));
    }

    static GameObject FindFlying()
    {
        // Inactive projectiles are passed over, which leaves out the template and any that have
        // been ended. Finding none throws, so a failed launch is named here and not met as a null
        // later.
        foreach (var p in EngineObject.FindObjectsOfType<RecordingProjectile>())
            if (p.GameObject.ActiveInHierarchy) return p.GameObject;
        throw new InvalidOperationException("no rocket in flight");
    }
}
