/*
 * Defines the data and contract shared by all weapons, together with the enums that classify them.
 * A holder calls Init to settle the owner, sets the two event delegates, and then calls one of the
 * Attack overloads, which subclasses supply. Attack timing rests on lastAttackTime and
 * AttackDelay. DeInit is the hook for putting the weapon away.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Combat;
using Game.GlobalComponent;
using Game.Shop;

namespace Game.Weapons;

public enum WeaponTypes { None = -1, Melee = 0, Pistol = 1, Rifle = 2, Heavy = 3, Shotgun = 4, SMG = 5 }

public enum WeaponSlotTypes { None = -1, Melee = 0, Additional = 1, Main = 2, Heavy = 3, Universal = 4 }

public enum WeaponArchetype { Ranged = 0, Grenade = 1, Melee = 2 }

public enum AttackMethod { None = -1, Attack = 0, AttackByDirection = 1, AttackEntity = 2 }

/// <summary>Which shot flash a firearm shows.</summary>
public enum ShotSFXType { None = -1, Gun = 0, Laser = 1, AlternativeLaser = 2 }

public enum AmmoTypes { None = -1, mm9 = 0, Magnum357 = 1, NATO556mm = 2, mm762 = 3, cal12 = 4, Rocket = 5, HomingRocket = 6, Grenade = 7, Battery = 8, HVBattery = 9 }

/// <summary>
/// Any weapon. It never hurts anybody itself: it raises <see cref="PerformAttackEvent"/> per attack and
/// <see cref="InflictDamageEvent"/> per victim, and its holder turns the latter into a hit.
/// </summary>
public abstract class Weapon : Behaviour
{
    public delegate void AttackEvent(Weapon weapon);
    public delegate void DamageEvent(Weapon weapon, HitEntity owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction);

    public bool DebugLog;
    public WeaponArchetype Archetype;
    public WeaponTypes Type;
    public AmmoTypes AmmoType = AmmoTypes.None;
    public WeaponNameList WeaponNameInList = WeaponNameList.None;
    public new string Name = "";
    public float AttackDistance;
    public float Damage;
    public DamageType WeaponDamageType = DamageType.Bullet;
    public float DefenceIgnorence;
    public float AttackDelay;
    public AudioClip? SoundAttack;
    public AudioClip? SoundHit;
    public Engine.Rendering.Texture2D? image;
    public bool Unique;
    public List<GameObject> WeaponObjects = new();
    public Vector2 AimOffset;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so a new weapon is not on cooldown even
    /// at time zero.
    /// </summary>
    [NonSerialized] public float lastAttackTime = float.NegativeInfinity;
    /// <summary>
    /// WeaponController assigns this and InflictDamageEvent outright rather than adding to them, so
    /// a weapon answers to one holder at a time.
    /// </summary>
    [NonSerialized] public AttackEvent? PerformAttackEvent;
    [NonSerialized] public DamageEvent? InflictDamageEvent;
    [NonSerialized] HitEntity? weaponOwner;

    public HitEntity? WeaponOwner { get => weaponOwner; set => weaponOwner = value; }

    /// <summary>
    /// The end is exclusive: with a delay of 0.5, a weapon used at 10 is ready again at exactly
    /// 10.5.
    /// </summary>
    public bool IsOnCooldown => Time.Elapsed - lastAttackTime < AttackDelay;

    protected override void Start() => ApplyBaseDefaults();

    /// <summary>
    /// Replaces unset or negative values with 1, so a delay of zero becomes one second between
    /// attacks. Distance is filled in for melee weapons only; others keep a zero.
    /// </summary>
    protected void ApplyBaseDefaults()
    {
        if (AttackDistance <= 0f && Archetype == WeaponArchetype.Melee) AttackDistance = 1f;
        if (Damage <= 0f) Damage = 1f;
        if (AttackDelay <= 0f) AttackDelay = 1f;
    }

    /// <summary>Takes the holder as owner; a weapon held by a body part belongs to that part's character.</summary>
    public virtual void Init()
    {
        weaponOwner = GetComponentInParent<HitEntity>();
        // Without this step, hits would be credited to a limb instead of the character.
        if (weaponOwner is BodyPartDamageReciever part) weaponOwner = part.RerouteEntity;
    }

    public virtual void DeInit() { }

    public abstract void Attack(HitEntity owner);

    public abstract void Attack(HitEntity owner, Vector3 direction);

    public abstract void Attack(HitEntity owner, HitEntity victim);

    public void SetWeaponOwner(HitEntity? newOwner) => weaponOwner = newOwner;

    public static void PlaySound(AudioSource? audioSource, AudioClip? clip)
    {
        // Either one missing simply means silence, so callers need not check.
        if (!audioSource.IsAlive() || clip == null) return;
        audioSource!.PlayOneShot(clip);
    }

    public void PlayAttackSound(AudioSource? audioSource) => PlaySound(audioSource, SoundAttack);

    /// <summary>
    /// Played at a point in the world, so it does not depend on the weapon's own audio source.
    /// </summary>
    public void PlayHitSound(Vector3 position) => PointSoundManager.Instance?.Play3DSoundOnPoint(position, SoundHit);
}
