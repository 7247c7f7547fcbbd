/*
 * Holds the data of the shipped guns and ammunition and turns a row into a finished weapon object.
 * Register files one factory per gun under the gun's name, plus the laser line that energy tracers
 * draw with. A factory runs Build, which calls BuildFirearm for the object and then adds the combo
 * rewards; callers that want a gun without those use BuildFirearm directly. The building looks up
 * tracer, laser and projectile templates by name, so these must be registered by the time a gun is
 * built. Validate checks the tables and reports problems as text.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Combat;
using Game.Weapons;

namespace Game.Scenes.Weapons;

/// <summary>Which component a weapon of the table is.</summary>
public enum GunKind { Firearm, Energy, Minigun, Launcher, HomingLauncher, FireEyes }

/// <summary>One firearm of the table: what its template is made of.</summary>
public sealed record GunSpec(
    string Name, GunKind Kind, WeaponTypes Type, RangedWeaponType RangedType, AmmoTypes Ammo,
    int Capacity, float AttackDelay, float Damage, float ScatterAngle, float Range, float RechargeDelay)
{
    /// <summary>
    /// The defaults below describe an ordinary bullet gun; a row sets just what differs.
    /// </summary>
    public DamageType DamageType { get; init; } = DamageType.Bullet;
    public ShotSFXType Flash { get; init; } = ShotSFXType.Gun;
    /// <summary>
    /// Copied to the weapon whatever its type, so a gun that is no shotgun carries the count too.
    /// </summary>
    public int Pellets { get; init; } = 8;
    public float KickPower { get; init; } = 1f;
    /// <summary>
    /// Ends up in a different field depending on the kind; see BuildFirearm.
    /// </summary>
    public float EnergyCost { get; init; }
    public bool BigGun { get; init; }
    public bool Tracer { get; init; } = true;
    /// <summary>The projectile template a launcher fires.</summary>
    public string? Projectile { get; init; }
    /// <summary>
    /// Used only by the kinds that get a laser tracer, yet Validate requires it to be above 0 for
    /// all rows.
    /// </summary>
    public float LaserSegment { get; init; } = 5f;
    /// <summary>How heavy the shot sounds, 0 to 1.</summary>
    public float Report { get; init; }
    public Color Colour { get; init; } = new(0.12f, 0.12f, 0.13f);
}

/// <summary>The one ammunition item of each kind the store starts with, and its starting count.</summary>
public sealed record AmmoSpec(AmmoTypes Ammo, int Id, int PerStack, int Start);

/// <summary>
/// The firearms the game ships, their ammunition and their models: boxes and cylinders with a "Muzzle" child,
/// hung from the hero's weapon mount. Each is a template named after it.
/// </summary>
public static class WeaponTable
{
    public const string LaserLineTemplate = "LaserLine";
    public const string RocketTemplate = Effects.ProjectileTemplates.RocketTemplate;
    public const string HomingMissileTemplate = Effects.ProjectileTemplates.HomingMissileTemplate;

    /// <summary>
    /// Has to stay above Guns: static fields are initialised in textual order, and the list would
    /// otherwise take in a null.
    /// </summary>
    public static readonly GunSpec Pistol = new("Pistol", GunKind.Firearm, WeaponTypes.Pistol, RangedWeaponType.Pistol, AmmoTypes.mm9,
        Capacity: 12, AttackDelay: 0.3f, Damage: 20f, ScatterAngle: 1f, Range: 120f, RechargeDelay: 1f)
    { KickPower = 0.8f };

    /// <summary>
    /// A name does several jobs: it is the template's key, the key of Spec, and the text parsed
    /// into WeaponNameList. A new row therefore needs a member of that enum with exactly the same
    /// spelling.
    /// </summary>
    public static readonly GunSpec[] Guns =
    [
        Pistol,
        new("Rifle", GunKind.Firearm, WeaponTypes.Rifle, RangedWeaponType.AssaultRifle, AmmoTypes.NATO556mm,
            30, 0.12f, 25f, 1.5f, 180f, 1.5f) { KickPower = 1.2f, Report = 0.3f },
        new("SMG", GunKind.Firearm, WeaponTypes.SMG, RangedWeaponType.SemiRiffle, AmmoTypes.mm9,
            30, 0.08f, 12f, 3f, 90f, 1.2f) { KickPower = 0.6f, Report = 0.1f },
        new("Shotgun", GunKind.Firearm, WeaponTypes.Shotgun, RangedWeaponType.Shotgun, AmmoTypes.cal12,
            8, 0.8f, 15f, 5f, 45f, 1.5f) { KickPower = 3f, Report = 0.8f, Pellets = 8 },
        new("Minigun", GunKind.Minigun, WeaponTypes.Heavy, RangedWeaponType.Minigun, AmmoTypes.mm762,
            200, 0.05f, 15f, 2.5f, 150f, 3f) { BigGun = true, KickPower = 0.4f, Report = 0.4f },
        new("RocketLauncher", GunKind.Launcher, WeaponTypes.Heavy, RangedWeaponType.RocketLauncher, AmmoTypes.Rocket,
            1, 1f, 100f, 0f, 300f, 2f) { DamageType = DamageType.Explosion, Tracer = false, Projectile = RocketTemplate, KickPower = 4f, Report = 1f },
        new("HomingLauncher", GunKind.HomingLauncher, WeaponTypes.Heavy, RangedWeaponType.Launcher, AmmoTypes.HomingRocket,
            1, 1.5f, 100f, 0f, 300f, 2f) { DamageType = DamageType.Explosion, Tracer = false, Projectile = HomingMissileTemplate, KickPower = 4f, Report = 1f },
        new("LaserGun", GunKind.Energy, WeaponTypes.Rifle, RangedWeaponType.Lasergun, AmmoTypes.Battery,
            1, 0.25f, 30f, 0.5f, 150f, 1f) { DamageType = DamageType.Energy, Flash = ShotSFXType.Laser, EnergyCost = 2f, Tracer = false, Colour = new(0.75f, 0.78f, 0.85f) },
        new("FireEyes", GunKind.FireEyes, WeaponTypes.Heavy, RangedWeaponType.FireEyes, AmmoTypes.HVBattery,
            1, 0.2f, 25f, 0f, 80f, 1f) { DamageType = DamageType.Energy, Flash = ShotSFXType.AlternativeLaser, EnergyCost = 3f, Tracer = false, LaserSegment = 4f },
    ];

    /// <summary>
    /// The numbers are item id, stack size and starting count, and each row starts with two full
    /// stacks, such as 120 rounds of mm9 in stacks of 60. Ids must be unique.
    /// </summary>
    public static readonly AmmoSpec[] Ammunition =
    [
        new(AmmoTypes.mm9, 101, 60, 120),
        new(AmmoTypes.NATO556mm, 102, 90, 180),
        new(AmmoTypes.cal12, 103, 16, 32),
        new(AmmoTypes.mm762, 104, 300, 600),
        new(AmmoTypes.Rocket, 105, 5, 10),
        new(AmmoTypes.HomingRocket, 106, 5, 10),
        new(AmmoTypes.Battery, 107, 50, 100),
        new(AmmoTypes.HVBattery, 108, 50, 100),
    ];

    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue.Template(LaserLineTemplate, BuildLaserLine);
        foreach (var gun in Guns)
        {
            var spec = gun;
            catalogue.Template(spec.Name, () => Build(spec));
        }
    }

    /// <summary>Problems with the table, each naming the weapon; empty when sound.</summary>
    public static List<string> Validate()
    {
        // Problems are gathered rather than thrown, so one run shows them all.
        var errors = new List<string>();
        var names = new HashSet<string>();
        foreach (var g in Guns)
        {
            if (!names.Add(g.Name)) errors.Add($"weapon {g.Name} is listed twice");
            if (!Enum.TryParse<WeaponNameList>(g.Name, out _)) errors.Add($"weapon {g.Name}: no weapon identity of that name");
            if (g.Capacity <= 0) errors.Add($"weapon {g.Name}: capacity {g.Capacity} is not positive");
            // Written as a negated comparison so that NaN is reported too; a plain test for <= 0
            // would let it pass.
            if (!(g.AttackDelay > 0f)) errors.Add($"weapon {g.Name}: attack delay {g.AttackDelay} is not positive");
            if (!(g.RechargeDelay > 0f)) errors.Add($"weapon {g.Name}: reload time {g.RechargeDelay} is not positive");
            if (!(g.Range > 0f)) errors.Add($"weapon {g.Name}: range {g.Range} is not positive");
            if (!(g.LaserSegment > 0f)) errors.Add($"weapon {g.Name}: laser segment {g.LaserSegment} is not above 0");
            // The "or" belongs to the pattern and binds before &&, so the missing projectile is
            // tested for both launcher kinds.
            if (g.Kind is GunKind.Launcher or GunKind.HomingLauncher && g.Projectile == null) errors.Add($"weapon {g.Name}: a launcher without a projectile");
            // The two energy kinds are exempt from needing an ammunition row. For the others
            // FindIndex answers -1 when no row has the kind.
            if (g.Kind is not (GunKind.Energy or GunKind.FireEyes) && Array.FindIndex(Ammunition, a => a.Ammo == g.Ammo) < 0)
                errors.Add($"weapon {g.Name}: no ammunition item of kind {g.Ammo}");
        }
        var ids = new HashSet<int>();
        foreach (var a in Ammunition)
            if (!ids.Add(a.Id)) errors.Add($"ammunition {a.Ammo}: item id {a.Id} is used twice");
        return errors;
    }

    /// <summary>
    /// Looks through the list in order for an exact, case-sensitive match, and throws on an unknown
    /// name instead of answering null.
    /// </summary>
    public static GunSpec Spec(string name)
    {
        foreach (var g in Guns)
            if (g.Name == name) return g;
        throw new KeyNotFoundException($"the weapon table has no weapon named {name}");
    }

    static GameObject BuildLaserLine()
    {
        var go = new GameObject(LaserLineTemplate, active: false);
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = 0.06f;
        line.EndWidth = 0.03f;
        line.StartColor = new Color(1f, 0.35f, 0.25f);
        line.EndColor = new Color(1f, 0.75f, 0.4f, 0.6f);
        // With no points the line draws nothing until a tracer sets some.
        line.PositionCount = 0;
        line.SharedMaterial = new Material("LaserLine") { Color = Color.White, EmissionColor = new Color(1f, 0.4f, 0.3f) };
        return go;
    }

    /// <summary>
    /// The lookup cannot come back empty, since BuildFirearm adds a RangedWeapon or a class derived
    /// from it for every kind.
    /// </summary>
    static GameObject Build(GunSpec spec)
    {
        var go = BuildFirearm(spec);
        Combos.KillCombos.AddGunRewards(go.GetComponent<RangedWeapon>()!);
        return go;
    }

    /// <summary>A firearm from its table row with its model, sounds and tracer; the hero's copies add their combo rewards.</summary>
    public static GameObject BuildFirearm(GunSpec spec)
    {
        // Created inactive and returned that way, so the weapon is not live while its fields are
        // still being filled in.
        var go = new GameObject(spec.Name, active: false);
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        // The hand's bone runs down the arm: turned so the barrel leaves the fist and the top faces up.
        model.Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
        var muzzle = WeaponModels.Build(spec, model.Transform);

        // The kind alone picks the component class; the remaining kind, Firearm, gets the plain
        // RangedWeapon. The fields set after this belong to the shared base and apply to all of
        // them.
        RangedWeapon weapon = spec.Kind switch
        {
            GunKind.Energy => go.AddComponent<EnergyAmmoRangedWeapon>(),
            GunKind.Minigun => go.AddComponent<MinigunRangedWeapon>(),
            GunKind.Launcher or GunKind.HomingLauncher => go.AddComponent<RangeWeaponProjectile>(),
            GunKind.FireEyes => go.AddComponent<FireEyes>(),
            _ => go.AddComponent<RangedWeapon>(),
        };
        weapon.Name = spec.Name;
        // Throws when the enum has no such name. Validate reports the same mismatch without
        // throwing.
        weapon.WeaponNameInList = Enum.Parse<WeaponNameList>(spec.Name);
        weapon.Type = spec.Type;
        weapon.RangedWeaponType = spec.RangedType;
        weapon.AmmoType = spec.Ammo;
        weapon.AmmoCartridgeCapacity = spec.Capacity;
        weapon.AttackDelay = spec.AttackDelay;
        weapon.Damage = spec.Damage;
        weapon.WeaponDamageType = spec.DamageType;
        weapon.ScatterAngle = spec.ScatterAngle;
        weapon.AttackDistance = spec.Range;
        weapon.RechargeDelay = spec.RechargeDelay;
        weapon.ShotgunBulletsCount = spec.Pellets;
        weapon.ShotSfx = spec.Flash;
        weapon.FireKickPower = spec.KickPower;
        // For the Energy kind the cost goes to EnergyPerShot further down and this field stays 0.
        // The laser gun thus has 0 here and 2 there, while FireEyes keeps its 3 here.
        weapon.EnergyCost = spec.Kind == GunKind.Energy ? 0f : spec.EnergyCost;
        weapon.BigGun = spec.BigGun;
        weapon.Muzzle = muzzle;
        // Guns without a bullet tracer get null: the launchers, and the energy kinds, which add a
        // laser tracer below.
        weapon.Tracer = spec.Tracer ? Templates.Get(WeaponsInCity.TracerTemplate) : null;
        weapon.image = WeaponIcons.For(spec);
        // The flash decides between a shot and a zap, so launchers, which keep the default flash,
        // sound like heavy guns. Report stretches the shot from 0.18 s at 0 to 0.43 s at 1. The
        // name's length serves as the noise seed, 6 for the pistol, so a gun sounds the same on
        // each build.
        weapon.SoundAttack = spec.Flash == ShotSFXType.Gun ? WeaponSounds.Gunshot(spec.Name + "Shot", spec.Report, spec.Name.Length) : WeaponSounds.Zap(spec.Name + "Zap", spec.Kind == GunKind.FireEyes ? 900f : 1400f);
        weapon.RechargeSound = WeaponSounds.Reload();
        weapon.SoundHit = WeaponSounds.Hit();

        // Wires up what only some classes have. A plain RangedWeapon matches no case and is
        // already complete.
        switch (weapon)
        {
            case EnergyAmmoRangedWeapon energy:
                energy.EnergyPerShot = spec.EnergyCost;
                AddTracer<LaserTracer>(go, spec);
                break;
            case MinigunRangedWeapon minigun:
                minigun.RotatedObject = model.Transform.Find(WeaponModels.BarrelsName)?.GameObject;
                break;
            // The guard skips the lookup when the row names no projectile or its template is not
            // registered; Projectile is then left as the component had it.
            case RangeWeaponProjectile launcher when spec.Projectile != null && Templates.IsRegistered(spec.Projectile):
                launcher.Projectile = Templates.Get(spec.Projectile).GetComponent<Projectile>();
                break;
            case FireEyes eyes:
                // This child exists because WeaponModels.Build adds it for the same kind; the
                // first muzzle was assigned above.
                eyes.SecondMuzzle = model.Transform.Find(WeaponModels.SecondMuzzleName);
                AddTracer<FireEyesTracer>(go, spec);
                break;
        }
        return go;
    }

    /// <summary>
    /// Adds the tracer class that suits the weapon and points it at the line of the shared laser
    /// template. The type constraint is what lets both fields be set here for FireEyesTracer as
    /// well.
    /// </summary>
    static void AddTracer<T>(GameObject go, GunSpec spec) where T : LaserTracer, new()
    {
        var tracer = go.AddComponent<T>();
        tracer.LaserPrefab = Templates.Get(LaserLineTemplate).GetComponent<LineRenderer>();
        tracer.SegmentLength = spec.LaserSegment;
    }
}
