/*
 * Manages which weapon a character holds and carries each attack from order to damage. An Attack
 * overload only records what to do; AttackWithWeapon, called by the shooting animation, carries it
 * out. The weapon answers through the delegates set in InitWeapon, which play the sound, flash and
 * kick and pass damage to the victim. Weapons come either from the Weapons list, by index, or from
 * WeaponSet slots filled from the pool. Each switch must put the old weapon away before
 * currentWeapon changes, and a locked set refuses slot changes.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Cameras;
using Game.Character;
using Game.Character.Stats;
using Game.Combat;
using Game.GlobalComponent;
using Game.Shop;
using Game.UI;

namespace Game.Weapons;

/// <summary>The attack the controller repeats until another is prepared.</summary>
public class AttackTargetParameters
{
    public AttackMethod AttackMethod = AttackMethod.Attack;
    /// <summary>
    /// Read only for AttackEntity. Preparing another kind of attack leaves the old victim here.
    /// </summary>
    public HitEntity? Victim;
    public Vector3 Direction;
}

[Serializable]
public class WeaponSlot
{
    public WeaponSlotTypes WeaponSlotType = WeaponSlotTypes.None;
    public Weapon? WeaponPrefab;
    /// <summary>Copied with the character, so a copy of a template holds its own fists.</summary>
    public Weapon? WeaponInstance;
    public Transform? Placeholder;
    public GameItem? BuyToUnlock;
}

/// <summary>The slots of a character. The first None-type slot holds the fists, slot 1 the melee weapon.</summary>
[Serializable]
public class WeaponSet
{
    public WeaponSlot[] Slots = [];
    /// <summary>
    /// While true, equipping, unequipping and choosing slots do nothing, and ActivateFists keeps
    /// the current weapon. Switching through the Weapons list does not look at it.
    /// </summary>
    public bool Locked;

    /// <summary>
    /// Array order decides between slots of the same type; null when there is none.
    /// </summary>
    public WeaponSlot? GetFirstSlotOfType(WeaponSlotTypes type)
    {
        foreach (var slot in Slots)
            if (slot.WeaponSlotType == type) return slot;
        return null;
    }
}

/// <summary>
/// The armed character's hands: takes weapons up and puts them away, prepares and performs attacks, and turns a
/// weapon's damage request into a hit on the victim.
/// </summary>
public class WeaponController : Behaviour
{
    public bool DebugLog;
    public AudioSource? AudioSource;
    public HitEntity? Owner;
    public Text? AmmoText;
    public Image? WeaponImage;
    public List<Weapon> Weapons = new();
    public Weapon? StartWeapon;
    public WeaponSet WeaponSet = new();
    [NonSerialized] public Weapon? currentWeapon;
    /// <summary>
    /// Written by ChooseSlot. Returning to the fists does not change it, so it names the last
    /// chosen slot rather than the weapon in hand.
    /// </summary>
    [NonSerialized] public int currentSlotIndex;
    [NonSerialized] public int currentWeaponIndex;
    [NonSerialized] public AttackTargetParameters attackTargetParameters = new();
    [NonSerialized] public PlayerStoreProfile? playerProfile;
    [NonSerialized] public Player? player;
    /// <summary>
    /// Applied to melee damage only when the character is a player. It stays 0 for others, whose
    /// damage is not scaled.
    /// </summary>
    [NonSerialized] public float meleeWeaponDamageMultipler;

    /// <summary>
    /// The handlers are created once and reused, so taking up a weapon does not allocate new
    /// delegates each time.
    /// </summary>
    [NonSerialized] Weapon.AttackEvent? performHandler;
    [NonSerialized] Weapon.DamageEvent? inflictHandler;
    [NonSerialized] Weapon.AttackEvent? ammoHandler;
    [NonSerialized] Weapon.AttackEvent? rechargeHandler;
    [NonSerialized] Weapon.AttackEvent? outOfAmmoHandler;
    [NonSerialized] Action? exitHandler;

    public Weapon? CurrentWeapon => currentWeapon;

    public void Initialization()
    {
        performHandler ??= PerformAttackEvent;
        inflictHandler ??= InflictDamageEvent;
        playerProfile = GetComponent<PlayerStoreProfile>();
        player = GetComponent<Player>();
        // Without a melee weapon in slot 1 nothing would ever read the stat, and the hero's punches would do nothing.
        if (player != null) meleeWeaponDamageMultipler = player.stats.GetPlayerStat(StatsList.MeleeWeaponDamage);
        ActivateFists();
        Owner = GetComponent<HitEntity>();
        var sound = GetComponent<BaseSoundController>();
        if (sound != null) sound.IsInGameSound = true;
        // No attack is prepared at first, so an early animation update does nothing.
        attackTargetParameters.AttackMethod = AttackMethod.None;
        // Initialization may run again on the same controller; this keeps the static menu event
        // from listing it twice.
        if (exitHandler != null) return;
        exitHandler = OnExitToMenu;
        UIGame.OnExitInMenu += exitHandler;
    }

    // The menu notification is static: a destroyed controller must not stay listed there.
    protected override void OnDestroy()
    {
        if (exitHandler != null) UIGame.OnExitInMenu -= exitHandler;
        exitHandler = null;
    }

    public void Deinitialization() => currentWeapon?.DeInit();

    public void OnExitToMenu() { }

    public void ActivateFists()
    {
        if (WeaponSet.Locked)
        {
            // A locked set keeps its weapon, and sets it up again only if the HUD does not show
            // its icon or there is no HUD image.
            if (currentWeapon != null && (WeaponImage == null || WeaponImage.Sprite != currentWeapon.image)) InitWeapon();
            return;
        }
        // Comes before the field is replaced, since afterwards the old weapon could no longer be
        // reached to clear its handlers and hide it.
        DeInitWeapon(currentWeapon);
        currentWeapon = WeaponSet.GetFirstSlotOfType(WeaponSlotTypes.None)?.WeaponInstance;
        InitWeapon();
    }

    /// <summary>
    /// Only records the order. Without a weapon, the previous order is left as it was.
    /// </summary>
    public void Attack()
    {
        if (currentWeapon == null) return;
        attackTargetParameters.AttackMethod = AttackMethod.Attack;
    }

    public void Attack(HitEntity entity)
    {
        if (currentWeapon == null) return;
        attackTargetParameters.AttackMethod = AttackMethod.AttackEntity;
        attackTargetParameters.Victim = entity;
    }

    public void Attack(Vector3 direction)
    {
        if (currentWeapon == null) return;
        attackTargetParameters.Direction = direction;
        attackTargetParameters.AttackMethod = AttackMethod.AttackByDirection;
    }

    /// <summary>
    /// Attacks as prepared; false, with nothing done, while a firearm's muzzle does not yet point the prepared way
    /// (the arms are still coming up into the aim), so the shooting animation asks again next update.
    /// </summary>
    public bool AttackWithWeapon()
    {
        // True tells the animation not to ask again. It is also the answer when there is nothing
        // to do: no weapon, no owner, no prepared attack or no victim.
        if (currentWeapon == null || Owner == null) return true;
        var gun = currentWeapon as RangedWeapon;
        switch (attackTargetParameters.AttackMethod)
        {
            // An attack without a direction has nothing to compare the muzzle with, so it skips
            // the aim check.
            case AttackMethod.Attack: currentWeapon.Attack(Owner); break;
            case AttackMethod.AttackByDirection:
                if (gun != null && !gun.IsAimedAlong(attackTargetParameters.Direction)) return false;
                currentWeapon.Attack(Owner, attackTargetParameters.Direction);
                break;
            case AttackMethod.AttackEntity when attackTargetParameters.Victim != null:
                // The direction is computed afresh on each try, so a moving victim is followed
                // while the arms come up.
                if (gun != null && !gun.IsAimedAlong(gun.DirectionTo(Owner, attackTargetParameters.Victim))) return false;
                currentWeapon.Attack(Owner, attackTargetParameters.Victim);
                break;
        }
        return true;
    }

    public void InvokedAttack() => AttackWithWeapon();

    public void MeleeWeaponAttack(MeleeAttackState attackState)
    {
        if (currentWeapon is MeleeWeapon melee) melee.MeleeAttack(attackState);
    }

    public void SwitchWeapon(bool right)
    {
        int count = Weapons.Count;
        if (count < 2) return;
        int index = right ? currentWeaponIndex + 1 : currentWeaponIndex - 1;
        // Wraps both ways, since C# keeps the sign of a remainder. Going left from 0 among 3
        // weapons: −1 % 3 is −1, plus 3 is 2, and 2 % 3 is 2, the last weapon.
        index = ((index % count) + count) % count;
        InitWeapon(index);
    }

    public void InitWeapon(int index)
    {
        DeInitWeapon(currentWeapon);
        GetWeapon(index);
        InitWeapon();
    }

    /// <summary>
    /// Only selects; InitWeapon must follow to show the weapon and connect its handlers. An empty
    /// list leaves the current weapon in place.
    /// </summary>
    public void GetWeapon(int index)
    {
        if (Weapons.Count == 0) return;
        currentWeaponIndex = ((index % Weapons.Count) + Weapons.Count) % Weapons.Count;
        currentWeapon = Weapons[currentWeaponIndex];
    }

    /// <summary>
    /// Matches the name of the weapon's game object, not its Name field. The first match wins, and
    /// an unknown name selects index 0.
    /// </summary>
    public void GetWeapon(string name)
    {
        if (Weapons.Count == 0) return;
        currentWeaponIndex = 0;
        for (int i = 0; i < Weapons.Count; i++)
        {
            if (Weapons[i] == null || Weapons[i].GameObject.Name != name) continue;
            currentWeaponIndex = i;
            break;
        }
        currentWeapon = Weapons[currentWeaponIndex] ?? Weapons[0];
    }

    public void InitWeapon()
    {
        var weapon = currentWeapon;
        if (weapon == null) return;
        if (WeaponImage != null) WeaponImage.Sprite = weapon.image;
        weapon.GameObject.SetActive(true);
        weapon.Init();
        // Assigned rather than added, so setting up the same weapon twice does not double its
        // sound or damage.
        weapon.PerformAttackEvent = performHandler ??= PerformAttackEvent;
        weapon.InflictDamageEvent = inflictHandler ??= InflictDamageEvent;
        // Only cartridge firearms show the counter; stamina-paid guns and melee weapons hide it.
        if (weapon is RangedWeapon { EnergyCost: 0f } ranged)
        {
            ranged.AmmoChangedEvent = ammoHandler ??= AmmoChanged;
            ranged.RechargeStartedEvent = rechargeHandler ??= RechargeStarted;
            ranged.OutOfAmmoEvent = outOfAmmoHandler ??= OutOfAmmo;
            AmmoText?.GameObject.SetActive(true);
            UpdateAmmoText(ranged);
            // Comes after the handlers are connected, so that anything this check raises reaches
            // the controller.
            ranged.CheckOutOfAmmo();
            return;
        }
        AmmoText?.GameObject.SetActive(false);
    }

    public void DeInitWeapon(Weapon? weapon)
    {
        if (weapon == null) return;
        // The handlers are removed before DeInit, so the weapon's own clean-up cannot attack or
        // raise the out-of-ammo panel through this controller.
        weapon.PerformAttackEvent = null;
        weapon.InflictDamageEvent = null;
        if (weapon is RangedWeapon ranged) ranged.OutOfAmmoEvent = null;
        weapon.DeInit();
        AmmoText?.GameObject.SetActive(false);
        weapon.GameObject.SetActive(false);
    }

    public void HideWeapon() => currentWeapon?.GameObject.SetActive(false);

    public void ShowWeapon() => currentWeapon?.GameObject.SetActive(true);

    /// <summary>
    /// Takes the first weapon of the archetype in list order. False means the weapon in hand was
    /// not changed.
    /// </summary>
    public bool ActivateWeaponByType(WeaponArchetype archetype)
    {
        if (Weapons.Count < 2) return false;
        for (int i = 0; i < Weapons.Count; i++)
        {
            var weapon = Weapons[i];
            if (weapon == null || weapon.Archetype != archetype) continue;
            // A gun without ammunition is passed over in favour of a later one.
            if (archetype == WeaponArchetype.Ranged && (weapon is not RangedWeapon ranged || ranged.AmmoCount <= 0)) continue;
            InitWeapon(i);
            return true;
        }
        return false;
    }

    public void AddWeaponInList(Weapon weapon)
    {
        if (!Weapons.Contains(weapon)) Weapons.Add(weapon);
    }

    public void RemoveWeaponFromList(Weapon weapon)
    {
        if (!Weapons.Contains(weapon)) return;
        // The switch comes before the removal. With two weapons listed, removing first would leave
        // one, and ActivateWeaponByType refuses to act on fewer than two.
        ActivateWeaponByType(WeaponArchetype.Melee);
        Weapons.Remove(weapon);
    }

    public bool CheckIsThisWeaponControllerWeapon(Weapon weapon) => currentWeapon == weapon;

    /// <summary>A character that gets up finds its empty firearm reloaded at once.</summary>
    public void CheckReloadOnWakeUp()
    {
        if (currentWeapon is RangedWeapon { IsCartridgeEmpty: true } ranged) ranged.RechargeFinish();
    }

    /// <summary>
    /// Call it after the hero's stats change. It refreshes the multiplier kept here and then the
    /// melee weapon in slot 1, if there is one.
    /// </summary>
    public void UpdatePlayerStats()
    {
        if (player == null || player.IsTransformer) return;
        meleeWeaponDamageMultipler = player.stats.GetPlayerStat(StatsList.MeleeWeaponDamage);
        if (WeaponSet.Slots.Length > 1 && WeaponSet.Slots[1].WeaponInstance is MeleeWeapon melee) melee.UpdateStats(player);
    }

    public void InflictDamageEvent(Weapon weapon, HitEntity owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        // Only a player's melee weapon is scaled: 10 damage with a multiplier of 1.5 lands as 15.
        // The weapon's own Damage is not altered.
        float factor = player != null && weapon.Archetype == WeaponArchetype.Melee ? meleeWeaponDamageMultipler : 1f;
        victim.OnHit(weapon.WeaponDamageType, owner, factor * weapon.Damage, hitPos, hitVector, defenceReduction);
    }

    public void UpdateAmmoText(RangedWeapon rangedWeapon)
    {
        // Only a player's controller writes to the counter, so other armed characters cannot
        // overwrite it.
        if (Owner is not Player || AmmoText == null) return;
        AmmoText.Content = rangedWeapon.AmmoCountText;
    }

    public void UpdateAmmoText()
    {
        if (currentWeapon is RangedWeapon ranged) UpdateAmmoText(ranged);
    }

    /// <summary>
    /// Runs once for each attack the weapon reports. Every weapon gets its sound; the flash and the
    /// camera kick are for firearms.
    /// </summary>
    public void PerformAttackEvent(Weapon weapon)
    {
        weapon.PlayAttackSound(AudioSource);
        if (weapon is not RangedWeapon ranged) return;
        MakeShotFlash(ranged.Muzzle, ranged.ShotSfx);
        MakeShotFireKick(ranged.FireKickPower);
    }

    public void AmmoChanged(Weapon weapon)
    {
        if (weapon is RangedWeapon ranged) UpdateAmmoText(ranged);
    }

    /// <summary>The hero's gun has run dry: the out-of-bullets panel, once.</summary>
    public void OutOfAmmo(Weapon weapon)
    {
        if (Owner is Player) UIGame.BulletsUIActive();
    }

    public void RechargeStarted(Weapon weapon)
    {
        if (weapon is RangedWeapon ranged) Weapon.PlaySound(AudioSource, ranged.RechargeSound);
    }

    public static void MakeShotFlash(Transform? muzzle, ShotSFXType type)
    {
        var manager = WeaponManager.Instance;
        if (manager == null || muzzle == null) return;
        manager.StartShootSFX(muzzle, type);
    }

    public void MakeShotFireKick(float kickPower)
    {
        if (Owner is not Player) return;
        if (EffectManager.Instance?.Create(EffectManager.Type.FireKick) is not FireKick kick) return;
        // The angle is set before Play so that the effect starts with this gun's strength.
        kick.KickAngle = kickPower;
        kick.Play();
    }

    /// <summary>
    /// Several types share a slot type: pistols and SMGs go to Additional, rifles and shotguns to
    /// Main.
    /// </summary>
    public static WeaponSlotTypes GetTargetSlot(Weapon weapon) => weapon.Type switch
    {
        WeaponTypes.None => WeaponSlotTypes.None,
        WeaponTypes.Melee => WeaponSlotTypes.Melee,
        WeaponTypes.Pistol => WeaponSlotTypes.Additional,
        WeaponTypes.Rifle => WeaponSlotTypes.Main,
        WeaponTypes.Heavy => WeaponSlotTypes.Heavy,
        WeaponTypes.Shotgun => WeaponSlotTypes.Main,
        WeaponTypes.SMG => WeaponSlotTypes.Additional,
        _ => WeaponSlotTypes.Universal,
    };

    /// <summary>
    /// Judged by the prefab, not the pooled copy. The index must lie inside the array, or the
    /// access throws.
    /// </summary>
    public bool WeaponSlotIsEmpty(int slotIndex) => WeaponSet.Slots[slotIndex].WeaponPrefab == null;

    /// <summary>Puts the item's weapon into the slot; answers the id the slot held before, or −1 when refused.</summary>
    public int EquipWeapon(GameItemWeapon weaponItem, int slotIndex, bool temporary)
    {
        if (WeaponSet.Locked || slotIndex < 0 || slotIndex >= WeaponSet.Slots.Length) return -1;
        var weapons = PlayerStoreProfile.CurrentLoadout.Weapons;
        var key = Loadout.KeyFromWeaponSlot(slotIndex);
        // The weapon in hand must be put away first, because UpdateWeaponSlotPlaceholder returns
        // the slot's old copy to the pool.
        if (slotIndex == currentSlotIndex) ActivateFists();
        // An id of 0 stands for an empty slot, which keeps it distinct from the −1 of a refusal.
        int result = weapons.TryGetValue(key, out int before) ? before : 0;
        weapons[key] = weaponItem.ID;
        WeaponSet.Slots[slotIndex].WeaponPrefab = weaponItem.Weapon;
        UpdateWeaponSlotPlaceholder(slotIndex);
        var instance = WeaponSet.Slots[slotIndex].WeaponInstance;
        // A weapon lent for a moment never runs out of ammunition.
        if (instance is RangedWeapon ranged) ranged.IsFiniteAmmo = !temporary;
        // A new melee copy has not yet received the hero's stats.
        if (instance is MeleeWeapon) UpdatePlayerStats();
        // A loan changes the loadout in memory but is not saved here. The returned id lets the
        // caller put the former weapon back.
        if (!temporary) PlayerStoreProfile.SaveLoadout();
        return result;
    }

    public void UnEquipWeapon(int slotIndex)
    {
        if (WeaponSet.Locked || slotIndex < 0 || slotIndex >= WeaponSet.Slots.Length) return;
        // As in EquipWeapon, the hands let go of the copy before it returns to the pool.
        if (slotIndex == currentSlotIndex) ActivateFists();
        PlayerStoreProfile.CurrentLoadout.Weapons[Loadout.KeyFromWeaponSlot(slotIndex)] = 0;
        var slot = WeaponSet.Slots[slotIndex];
        slot.WeaponPrefab = null;
        if (slot.WeaponInstance.IsAlive()) PoolManager.Instance.ReturnToPool(slot.WeaponInstance!);
        slot.WeaponInstance = null;
        PlayerStoreProfile.SaveLoadout();
    }

    public void ChooseSlot(int slotIndex)
    {
        if (WeaponSet.Locked) return;
        DeInitWeapon(currentWeapon);
        // The index is not checked and must be valid. An empty slot leaves the character with no
        // current weapon, and InitWeapon then does nothing.
        currentWeapon = WeaponSet.Slots[slotIndex].WeaponInstance;
        InitWeapon();
        currentSlotIndex = slotIndex;
    }

    /// <summary>
    /// Rebuilds the slot's copy from its prefab. The old copy goes back to the pool first, and a
    /// slot without a prefab ends up empty.
    /// </summary>
    public void UpdateWeaponSlotPlaceholder(int slotIndex)
    {
        var slot = WeaponSet.Slots[slotIndex];
        if (slot.WeaponInstance.IsAlive()) PoolManager.Instance.ReturnToPool(slot.WeaponInstance!);
        slot.WeaponInstance = null;
        if (slot.WeaponPrefab == null) return;
        var copy = PoolManager.Instance.GetFromPool(slot.WeaponPrefab);
        if (slot.Placeholder != null) copy.Transform.SetParent(slot.Placeholder, false);
        // A pooled copy can carry the pose of its last use, so rotation, position and scale are
        // reset relative to the placeholder.
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        slot.WeaponInstance = copy;
        // Kept hidden until ChooseSlot takes the weapon up through InitWeapon.
        copy.GameObject.SetActive(false);
    }

    public void LockWeponSet() => WeaponSet.Locked = true;

    public void UnlockWeponSet() => WeaponSet.Locked = false;
}
