/*
 * Turns an item into a change of the player's state: EquipItem picks a branch by the item's type,
 * then refreshes the hero's stats and saves the loadout. Skins and weapons live in the shared
 * current loadout as slot key to item ID, where 0 means an empty slot; Init loads it and has to
 * run before anything is equipped. Skins and abilities can pull each other on and off, and boolean
 * arguments stop that chain from running in circles. The equip and unequip methods can also be
 * called directly, but then the stat bonuses stay as they were until EquipItem runs, which a null
 * item is enough to trigger.
 */
using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Shop;

/// <summary>
/// Equips and takes off items by kind: skins into the loadout, weapons through the weapon dialog, superpowers into
/// the ability slots, vehicles to the garage, power-ups on and off, packs back through the shop, money and
/// experience paid out; after each equip the hero's stat bonuses follow the worn skins.
/// </summary>
public partial class StuffManager : Behaviour
{
    static readonly InstanceSlot<StuffManager> instance = new();
    static readonly RuntimeLocal<List<GameItemPowerUp>> _activePowerUps = new(() => new List<GameItemPowerUp>());

    /// <summary>The running power-ups.</summary>
    public static List<GameItemPowerUp> ActivePowerUps => _activePowerUps.Value;

    public static StuffManager? Instance => instance.ValueOrFound();

    protected override void OnDestroy()
    {
        // Leaving the scene ends every run where it stands; the stored times stay as last written.
        if (EngineRuntime.Current != null) ActivePowerUps.Clear();
        instance.Clear(this);
    }

    public void Init()
    {
        instance.Set(this);
        PlayerStoreProfile.LoadLoadout();
    }

    /// <summary>
    /// Shares its name with its type, so Loadout.Weapons and Loadout.Skin read the current loadout
    /// while Loadout.KeyFromSkinSlot and the other key helpers are static members of the type. It
    /// is looked up at each use, so no stale loadout is held here.
    /// </summary>
    static Loadout Loadout => PlayerStoreProfile.CurrentLoadout;

    public void EquipItem(GameItem? item, bool equipOnly)
    {
        // A null item equips nothing and saves nothing; it only brings the stats in line with the
        // skins worn now.
        if (item == null)
        {
            RecalculateStats();
            return;
        }
        switch (item.Type)
        {
            case ItemsTypes.Weapon when item is GameItemWeapon weapon:
                // A weapon already in a slot is taken out, unless equipOnly asks to leave it
                // there. A weapon not in a slot only opens the dialog, and only while the shop is
                // open, because a slot has to be chosen before EquipWeapon can be called.
                if (AlredyEquiped(weapon, out var slotKey))
                {
                    if (!equipOnly) UnequipWeapon(slotKey);
                }
                else if (ShopManager.IsOpen) ShopManager.Instance?.OpenDialogPanel(weapon);
                break;
            case ItemsTypes.PatronContainer when item is GameItemAmmo ammo:
                AmmoManager.Instance?.UpdateAmmo(ammo.AmmoType);
                break;
            case ItemsTypes.Clothes or ItemsTypes.Accessory when item is GameItemSkin skin:
                // Choosing a worn skin again does not take it off. With equipOnly it is put on
                // once more, which also puts its related accessories back.
                if (!AlredyEquiped(skin) || equipOnly) EquipSkin(skin);
                break;
            case ItemsTypes.Ability when item is GameItemAbility ability:
                // Works as a toggle whatever equipOnly says; taking the ability off also offers
                // its related skins for removal.
                if (AlredyEquiped(ability)) UnequipAbility(ability, true);
                else ShopManager.Instance?.OpenDialogPanel(ability);
                break;
            case ItemsTypes.Pack when item is GameItemPack pack:
                foreach (var packed in pack.PackedItems)
                    if (packed != null) ShopManager.Instance?.Give(packed, false);
                break;
            case ItemsTypes.PowerUp when item is GameItemPowerUp powerUp:
                if (powerUp.isActive) powerUp.Deactivate();
                else powerUp.Activate();
                break;
            case ItemsTypes.Vehicle when item is GameItemVehicle vehicle:
                GarageManager.Instance?.SetVehicle(vehicle);
                break;
            case ItemsTypes.Money when item is GameItemBonus bonus:
                PayBonus(bonus);
                break;
        }
        // Reached by every non-null item, even one that matched no case, and only after the switch
        // has changed the loadout the bonuses are summed from.
        RecalculateStats();
        PlayerStoreProfile.SaveLoadout();
    }

    /// <summary>
    /// Pays experience or money; any other bonus type pays nothing. The currencies are mirrored
    /// after the balance has changed.
    /// </summary>
    static void PayBonus(GameItemBonus bonus)
    {
        if (bonus.BonusType == BonusTypes.EXP) LevelManager.Instance?.AddExperience(bonus.BonusValue, false);
        else if (bonus.BonusType == BonusTypes.Money)
        {
            PlayerInfoManager.Instance?.ChangeInfoValue(PlayerInfoType.Money, bonus.BonusValue, false);
            PlayerInfoManager.MirrorCurrencies();
        }
    }

    /// <summary>
    /// Bonuses are written into the upgrade table before UpdateStats runs, so the hero's stats are
    /// worked out from the new sums. Without a hero nothing happens.
    /// </summary>
    void RecalculateStats()
    {
        var hero = PlayerManager.Instance?.Player;
        var upgrades = hero?.stats.upgradeValues;
        if (upgrades != null) CalculateBonusStats(upgrades);
        hero?.UpdateStats(false);
    }

    /// <summary>A bought weapon, and clothes, accessories and vehicles whenever given.</summary>
    public static bool CanEquipInstantly(GameItem item, bool onBuy) => item.Type switch
    {
        ItemsTypes.Weapon => onBuy,
        ItemsTypes.Clothes or ItemsTypes.Accessory or ItemsTypes.Vehicle => true,
        _ => false,
    };

    public static bool AlredyEquiped(GameItem item) => AlredyEquiped(item, out _);

    /// <summary>
    /// Power-ups, vehicles, abilities and characters answer from their own state and leave slotKey
    /// empty. Other items are searched for by ID, weapon slots before skin slots, and slotKey
    /// becomes the first key that holds the ID.
    /// </summary>
    public static bool AlredyEquiped(GameItem item, out string slotKey)
    {
        slotKey = "";
        switch (item)
        {
            case GameItemPowerUp powerUp:
                return powerUp.isActive;
            case GameItemVehicle vehicle:
                var respawner = GarageManager.Instance?.MainRespawner;
                // The prefab is checked for null first, since a vehicle without one would
                // otherwise match a respawner that has none either.
                return respawner != null && vehicle.VehiclePrefab != null && respawner.ObjectPrefab == vehicle.VehiclePrefab;
            case GameItemAbility ability:
                return PlayerAbilityManager.IsAbilityAdded(ability);
            case GameItemCharacter hero:
                return hero.equip;
        }
        var loadout = Loadout;
        foreach (var (key, id) in loadout.Weapons)
            if (id == item.ID)
            {
                slotKey = key;
                return true;
            }
        foreach (var (key, id) in loadout.Skin)
            if (id == item.ID)
            {
                slotKey = key;
                return true;
            }
        return false;
    }

    // Skins

    public void EquipSkin(GameItemSkin skin, bool withoutUpdate = false)
    {
        var loadout = Loadout;
        // Worn skins come off before the new ID is written, because UnequipSkin zeroes all slots
        // of the old skin. If the old one covers A and B and the new one B and C, A and B become
        // 0, then B and C get the new ID; in the reverse order B would end up empty. An old skin
        // sharing two slots is removed once, as its second slot already reads 0.
        foreach (var slot in skin.OccupiedSlots)
            if (ItemInSkinSlot(slot) is GameItemSkin worn && worn != skin) UnequipSkin(worn, true, true);
        foreach (var slot in skin.OccupiedSlots) loadout.Skin[Loadout.KeyFromSkinSlot[slot]] = skin.ID;
        if (skin is GameItemClothes clothes)
            foreach (var accessory in clothes.RelatedAccesories)
                if (accessory != null) EquipSkin(accessory);
        PlayerStoreProfile.SaveLoadout();
    }

    public void UnequipSkin(GameItemSkin skin, bool withAbility, bool withoutUpdate = false)
    {
        var loadout = Loadout;
        foreach (var slot in skin.OccupiedSlots) loadout.Skin[Loadout.KeyFromSkinSlot[slot]] = 0;
        if (skin is GameItemClothes clothes)
            foreach (var accessory in clothes.RelatedAccesories)
                if (accessory != null) UnequipSkin(accessory, true);
        // Passing false keeps UnequipAbility from coming back to take off skins, which ends the
        // recursion here.
        if (withAbility)
            foreach (var ability in skin.RelatedAbilitys)
                if (ability != null) UnequipAbility(ability, false);
        PlayerStoreProfile.SaveLoadout();
    }

    // Superpowers

    public void EquipAbility(GameItemAbility ability, int slotIndex)
    {
        PlayerAbilityManager.AddAbility(ability, slotIndex);
        foreach (var skin in ability.RelatedSkins)
            if (skin != null) EquipSkin(skin);
    }

    public void UnequipAbility(GameItemAbility ability, bool withSkin)
    {
        PlayerAbilityManager.RemoveAbility(ability);
        if (!withSkin) return;
        // A related skin stays on when SkinCanBeRemoved refuses. UnequipSkin gets false so that it
        // does not remove abilities in turn.
        foreach (var skin in ability.RelatedSkins)
            if (skin != null && PlayerAbilityManager.SkinCanBeRemoved(skin, ability)) UnequipSkin(skin, false);
    }

    // Heroes

    public void EquipCharacter(GameItem item)
    {
        if (item is not GameItemCharacter hero || hero.equip) return;
        var shop = ShopManager.Instance;
        // The flags of all listed characters are cleared before this one's is set; the hero may be
        // in the list too, and the loop would undo an earlier set.
        if (shop != null)
            foreach (var entry in shop.AllCharacters)
                if (entry?.GameItem is GameItemCharacter other) other.equip = false;
        hero.equip = true;
        Prefs.SetInt(GameItemCharacter.SelectedKey, hero.ID);
        Prefs.Save();
        PlayerManager.Instance?.SwitchSpawnedPlayers(hero.ID, null);
    }

    // Weapons

    /// <summary>
    /// Before the first weapon was handed out the shop's first weapon goes in instead of the given one. The weapon goes
    /// into the hero's slot (which writes the loadout); without a hero in play the loadout alone records it.
    /// </summary>
    public void EquipWeapon(GameItemWeapon? weaponItem, int slotIndex, bool equipOnly)
    {
        if (Prefs.GetInt(ShopManager.GlockUnlockKey, 0) == 0) weaponItem = ShopManager.Instance?.Glock;
        // Also ends the call when the first weapon was due but there is no shop to supply it.
        if (weaponItem == null) return;
        var controller = HeroWeapons;
        // A negative result means the controller did not take the weapon; the loadout then records
        // it just as it does without a hero.
        if (controller != null && controller.EquipWeapon(weaponItem, slotIndex, false) >= 0) return;
        Loadout.Weapons[Loadout.KeyFromWeaponSlot(slotIndex)] = weaponItem.ID;
        PlayerStoreProfile.SaveLoadout();
    }

    public void UnequipWeapon(string slotKey)
    {
        ShopManager.Instance?.UpdateInfo();
        var controller = HeroWeapons;
        // The prefix test keeps other keys away from WeaponSlotFromKey: AlredyEquiped can also
        // hand back a skin slot's key.
        if (controller != null && slotKey.StartsWith(Loadout.WeaponsKeyPrefix, StringComparison.Ordinal))
            controller.UnEquipWeapon(Loadout.WeaponSlotFromKey(slotKey));
        PlayerStoreProfile.SaveLoadout();
    }

    static WeaponController? HeroWeapons => PlayerManager.Instance?.Player?.GetComponent<WeaponController>();

    // Slot questions

    public static GameItem? ItemInSkinSlot(SkinSlot slot)
    {
        int id = IDInSkinSlot(slot);
        return id == 0 ? null : ItemsManager.Instance?.GetItem(id);
    }

    /// <summary>
    /// A key missing from the loadout gives 0, so a slot never written counts as empty.
    /// </summary>
    public static int IDInSkinSlot(SkinSlot slot) => Loadout.Skin.GetValueOrDefault(Loadout.KeyFromSkinSlot[slot]);

    public static bool SkinSlotIsEmpty(SkinSlot slot) => IDInSkinSlot(slot) == 0;

    public static bool WeaponSlotIsEmpty(int slotIndex) => false;

    /// <summary>The skins a skin would push out of its second and later slots (a skin met in several slots is listed each time).</summary>
    public List<GameItem> GetSkinConflicts(GameItem item)
    {
        var conflicts = new List<GameItem>();
        if (item is not GameItemSkin skin || skin.OccupiedSlots.Length == 0) return conflicts;
        var first = skin.OccupiedSlots[0];
        // A worn skin that starts at the same first slot is left out, and so is the item itself
        // when worn. For an item over A, B and C, a worn skin over A and B is not listed, while
        // one over B and C is listed twice.
        for (int i = 1; i < skin.OccupiedSlots.Length; i++)
            if (ItemInSkinSlot(skin.OccupiedSlots[i]) is GameItemSkin worn && worn.OccupiedSlots.Length > 0 && worn.OccupiedSlots[0] != first)
                conflicts.Add(worn);
        return conflicts;
    }

    /// <summary>The worn skins' stat attributes become the upgrade table's bonus values.</summary>
    public void CalculateBonusStats(UpgradeList upgradeValues)
    {
        // The reset comes first because the loop adds to what is there; without it each call would
        // stack the same bonuses again. Two worn skins giving 5 and 10 to one stat make 15, and a
        // stat with no entry in the table is skipped.
        upgradeValues.ResetBonusValues();
        var items = ItemsManager.Instance;
        if (items == null) return;
        foreach (var id in Loadout.GetEquipedSkinIDs())
        {
            if (items.GetItem(id) is not GameItemSkin skin) continue;
            foreach (var stat in skin.StatAttributes)
                if (upgradeValues.GetStatMas(stat.statType) is { } entry) entry.bonusvalue += stat.value;
        }
    }
}
