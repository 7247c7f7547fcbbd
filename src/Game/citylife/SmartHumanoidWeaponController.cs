/*
 * Arms an NPC from a pooled weapon set and passes attacks between the NPC and the weapon in hand.
 * Init must come first: it takes the set, whose own Init fills Weapons, and then picks a weapon.
 * Attack only stores the victim; AttackWithWeapon later uses it, while MeleeWeaponAttack passes a
 * blow straight to the melee weapon. Each change of weapon goes through ChangeWeapon, which
 * unhooks the old weapon before hooking the new one, so events reach this controller from the
 * current weapon alone. DeInit undoes it all and gives the set back to the pool.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Combat;
using Game.Weapons;

namespace Game.GlobalComponent;

/// <summary>
/// A fighting NPC's hands: takes the NPC's weapon set from the pool, keeps one weapon current, says each frame what
/// it can do and turns its events into sounds, flashes and damage. The blows and shots themselves are started by the
/// animation (<see cref="NPCMeleeHitAssistant"/>, <see cref="NPCShootingAssistant"/>).
/// </summary>
public class SmartHumanoidWeaponController : Behaviour
{
    public bool DebugLog;
    public AudioSource? WeaponAudio;
    /// <summary>
    /// Filled by the set's Init and emptied by its DeInit, so the list is only as long-lived as the
    /// borrowed set.
    /// </summary>
    public List<Weapon> Weapons = new();

    [NonSerialized] HitEntity? controllerOwner;
    [NonSerialized] GameObject? usingWeapons;
    [NonSerialized] WeaponForSmartHumanoidNPC? currentInitedWeapons;
    [NonSerialized] Weapon? currentWeapon;
    /// <summary>
    /// One object reused for all attacks: the victim stays until the next Attack call or DeInit.
    /// </summary>
    [NonSerialized] readonly AttackTargetParameters attackTargetParameters = new();
    [NonSerialized] readonly AttackState attackState = new();
    /// <summary>
    /// Made once on first use and kept, so changing weapons does not allocate new delegates.
    /// </summary>
    [NonSerialized] Weapon.AttackEvent? performHandler, rechargeHandler;
    [NonSerialized] Weapon.DamageEvent? inflictHandler;

    /// <summary>
    /// A weapon destroyed while it was current reads as null here, so the methods below go through
    /// this property and not the field.
    /// </summary>
    public Weapon? CurrentWeapon => currentWeapon.IsAlive() ? currentWeapon : null;
    /// <summary>
    /// Needs a current weapon: with none it throws, so check CurrentWeapon first.
    /// </summary>
    public WeaponArchetype CurrentArchetype => currentWeapon!.Archetype;
    public HitEntity? Victim => attackTargetParameters.Victim;
    public WeaponForSmartHumanoidNPC? CurrentSet => currentInitedWeapons;

    public void Init(BaseNPC controlledNPC)
    {
        controllerOwner = controlledNPC.StatusNpc;
        usingWeapons = controlledNPC.SpecificNpcLinks?.UsingWeapons;
        // An NPC without a weapon set still gets its owner recorded, but nothing is taken from the
        // pool.
        if (usingWeapons == null) return;
        var set = PoolManager.Instance.GetFromPool<WeaponForSmartHumanoidNPC>(usingWeapons);
        set.Transform.SetParent(Transform, false);
        set.Transform.LocalPosition = Vector3.Zero;
        set.Transform.LocalRotation = Quaternion.Identity;
        currentInitedWeapons = set;
        set.Init(controlledNPC, this);
        // A lone weapon is taken directly, because ActivateWeaponByType refuses lists shorter than
        // two. Otherwise a firearm with ammunition comes first: with an empty gun and a bat, the
        // Ranged call skips the gun and returns false, and the Melee call takes the bat.
        if (Weapons.Count == 1) ChangeWeapon(Weapons[0]);
        else if (!ActivateWeaponByType(WeaponArchetype.Ranged)) ActivateWeaponByType(WeaponArchetype.Melee);
    }

    public void DeInit()
    {
        controllerOwner = null;
        // The weapon is let go while the set is still held: once the set is back in the pool
        // another NPC may take it, and this controller's handlers must be off by then.
        DeInitWeapon();
        attackTargetParameters.Victim = null;
        if (currentInitedWeapons.IsAlive())
        {
            currentInitedWeapons!.DeInit();
            PoolManager.Instance.ReturnToPool(currentInitedWeapons.GameObject);
        }
        currentInitedWeapons = null;
    }

    /// <summary>What the current weapon can do this frame; with <paramref name="attack"/> false it only names the firearm.</summary>
    public AttackState UpdateAttackState(bool attack)
    {
        // The same object is refilled and returned on each call, so a caller that keeps it sees
        // the values change. Resetting every field first keeps the last weapon's answers from
        // leaking into this one.
        var s = attackState;
        s.Aim = false;
        s.CanAttack = false;
        s.MeleeAttackState = MeleeAttackState.None;
        s.RangedAttackState = RangedAttackState.None;
        s.RangedWeaponType = RangedWeaponType.None;
        s.MeleeWeaponType = MeleeWeapon.MeleeWeaponType.Hand;
        var weapon = CurrentWeapon;
        if (weapon is RangedWeapon gun) s.RangedWeaponType = gun.RangedWeaponType;
        if (!attack || weapon == null) return s;
        switch (weapon)
        {
            case RangedWeapon ranged:
                s.Aim = true;
                s.RangedAttackState = ranged.GetRangedAttackState();
                s.CanAttack = s.RangedAttackState == RangedAttackState.Shoot;
                break;
            case MeleeWeapon melee:
                s.Aim = false;
                s.MeleeWeaponType = melee.MeleeType;
                // During the cooldown the state is Idle and CanAttack stays false from the reset
                // above.
                if (melee.IsOnCooldown) s.MeleeAttackState = MeleeAttackState.Idle;
                else
                {
                    s.MeleeAttackState = melee.GetMeleeAttackState();
                    s.CanAttack = s.MeleeAttackState >= 0;
                }
                break;
        }
        return s;
    }

    /// <summary>Makes a weapon of that kind current: true when one is (or already was), false with fewer than two weapons or none usable.</summary>
    public bool ActivateWeaponByType(WeaponArchetype newWeaponArchetype)
    {
        var current = CurrentWeapon;
        // Ammunition is not looked at here: a gun already in hand counts as a match even when
        // empty. Only a gun being switched to must have some.
        if (current != null && current.Archetype == newWeaponArchetype) return true;
        if (Weapons.Count < 2) return false;
        foreach (var w in Weapons)
        {
            if (w.Archetype != newWeaponArchetype) continue;
            if (w is RangedWeapon gun && gun.AmmoCount <= 0) continue;
            ChangeWeapon(w);
            return true;
        }
        return false;
    }

    public void ChangeWeapon(Weapon newWeapon)
    {
        // Choosing the weapon already held does nothing, so it is not put through DeInit and Init
        // again.
        if (newWeapon == currentWeapon) return;
        DeInitWeapon();
        InitWeapon(newWeapon);
    }

    /// <summary>False only for a firearm that has nothing left to shoot.</summary>
    public bool CheckCurrentWeaponAmmoExist() => CurrentWeapon is not RangedWeapon gun || gun.AmmoCount > 0;

    public void Attack(HitEntity? entity)
    {
        attackTargetParameters.AttackMethod = AttackMethod.AttackEntity;
        attackTargetParameters.Victim = entity;
    }

    public void MeleeWeaponAttack(MeleeAttackState state)
    {
        if (CurrentWeapon is MeleeWeapon melee) melee.MeleeAttack(state);
    }

    /// <summary>Shoots or strikes at the victim; false, with nothing done, while the gun does not yet point at it.</summary>
    public bool AttackWithWeapon()
    {
        var weapon = CurrentWeapon;
        var victim = attackTargetParameters.Victim;
        // With no weapon, owner or living victim there is nothing to wait for, so the answer is
        // true although nothing is fired.
        if (weapon == null || controllerOwner == null || !victim.IsAlive()) return true;
        if (weapon is RangedWeapon gun && !gun.IsAimedAlong(gun.DirectionTo(controllerOwner, victim!))) return false;
        weapon.Attack(controllerOwner, victim!);
        return true;
    }

    public void HideWeapon() => CurrentWeapon?.GameObject.SetActive(false);

    public void ShowWeapon() => CurrentWeapon?.GameObject.SetActive(true);

    protected override void OnEnable()
    {
        // Does nothing before a weapon is held, as when the component is enabled ahead of Init.
        if (CurrentWeapon is RangedWeapon gun && gun.IsCartridgeEmpty) gun.RechargeFinish();
    }

    void InitWeapon(Weapon weapon)
    {
        currentWeapon = weapon;
        weapon.GameObject.SetActive(true);
        weapon.Init();
        // A pooled set changes hands: the blows must belong to whoever holds it now.
        if (weapon is MeleeWeapon melee) melee.InitUpgrades();
        // Assigned, not added, so a weapon has one listener and an event is handled once.
        weapon.PerformAttackEvent = performHandler ??= PerformAttack;
        weapon.InflictDamageEvent = inflictHandler ??= InflictDamage;
        if (weapon is RangedWeapon gun) gun.RechargeStartedEvent = rechargeHandler ??= RechargeStarted;
        if (DebugLog) Log.Info("NPC", $"{Name} takes {weapon.Name}");
    }

    void DeInitWeapon()
    {
        var weapon = CurrentWeapon;
        // Cleared before the null check, so a destroyed weapon is forgotten too.
        currentWeapon = null;
        if (weapon == null) return;
        weapon.PerformAttackEvent = null;
        weapon.InflictDamageEvent = null;
        weapon.DeInit();
        if (weapon is RangedWeapon gun) gun.RechargeStartedEvent = null;
        weapon.GameObject.SetActive(false);
    }

    void PerformAttack(Weapon weapon)
    {
        weapon.PlayAttackSound(WeaponAudio);
        // A gun without a muzzle still sounds but shows no flash.
        if (weapon is RangedWeapon { Muzzle: { } muzzle } gun) WeaponManager.Instance?.StartShootSFX(muzzle, gun.ShotSfx);
    }

    /// <summary>
    /// Static because all it needs comes with the event; the damage and its type are read from the
    /// weapon at the moment of the hit.
    /// </summary>
    static void InflictDamage(Weapon weapon, HitEntity owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
        => victim.OnHit(weapon.WeaponDamageType, owner, weapon.Damage, hitPos, hitVector, defenceReduction);

    void RechargeStarted(Weapon weapon) => (weapon as RangedWeapon)?.PlayRechargeSound(WeaponAudio);
}
