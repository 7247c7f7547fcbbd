using Game.Weapons;

namespace Game.Shop;

// The hero's hands take what the loadout holds.
public partial class StuffManager
{
    /// <summary>
    /// Fills a hero's weapon slots from the loadout once the item registry is built, and draws the first weapon's
    /// slot (else the first slot that holds a weapon). False when there is no registry or nothing to draw: the
    /// caller then arms the hero its own way.
    /// </summary>
    public static bool ArmFromLoadout(WeaponController controller)
    {
        var items = ItemsManager.Instance;
        if (items == null || !items.inited) return false;
        var slots = controller.WeaponSet.Slots;
        int draw = -1;
        var weapons = PlayerStoreProfile.CurrentLoadout.Weapons;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!weapons.TryGetValue(Loadout.KeyFromWeaponSlot(i), out int id) || id == 0) continue;
            if (items.GetItem(id) is not GameItemWeapon { Weapon: not null } item) continue;
            if (controller.EquipWeapon(item, i, false) < 0) continue;
            if (draw < 0 || i == ShopManager.FirstWeaponSlot) draw = i;
        }
        if (draw < 0) return false;
        controller.ChooseSlot(draw);
        return true;
    }
}
