/*
 * Lends a set of weapons to one controller at a time and restores it between users. Init readies
 * the weapons, hangs the placeholders in the NPC's hands and adds the weapons to the controller's
 * list; DeInit reverses this and must run before the set returns to the pool.
 */
using Engine;
using Game.Weapons;

namespace Game.GlobalComponent;

/// <summary>
/// A pooled weapon set: the weapons of each hand under a placeholder that moves into the NPC's hand while the set is
/// in use. Each firearm gets its first spare ammunition back whenever the set is taken again.
/// </summary>
public class WeaponForSmartHumanoidNPC : Behaviour
{
    public GameObject? RightHandWeaponPlaceholder;
    public GameObject? LeftHandWeaponPlaceholder;

    [NonSerialized] Weapon[]? weaponsInCase;
    /// <summary>
    /// Runs parallel to weaponsInCase; entries for weapons that are not firearms stay 0 and are not
    /// read.
    /// </summary>
    [NonSerialized] int[] weaponsStartAmmo = [];
    [NonSerialized] SmartHumanoidWeaponController? currentWeaponController;

    public IReadOnlyList<Weapon> WeaponsInCase => weaponsInCase ?? [];
    public SmartHumanoidWeaponController? CurrentWeaponController => currentWeaponController;

    public void Init(BaseNPC controlledNPC, SmartHumanoidWeaponController parentWeaponController)
    {
        // Must precede the hanging: the first call searches this object's children, and weapons
        // already moved into the hands would be missed.
        WeaponsInitialize();
        var links = controlledNPC.SpecificNpcLinks;
        Hang(RightHandWeaponPlaceholder, links?.RightHand?.Transform);
        Hang(LeftHandWeaponPlaceholder, links?.LeftHand?.Transform);
        currentWeaponController = parentWeaponController;
        parentWeaponController.Weapons.AddRange(weaponsInCase!);
    }

    public void DeInit()
    {
        currentWeaponController?.Weapons.Clear();
        Hang(RightHandWeaponPlaceholder, Transform);
        Hang(LeftHandWeaponPlaceholder, Transform);
        currentWeaponController = null;
    }

    static void Hang(GameObject? placeholder, Transform? under)
    {
        // Without a hand to hang from, the placeholder stays where it is.
        if (placeholder == null || under == null) return;
        placeholder.Transform.SetParent(under, false);
    }

    public void WeaponsInitialize()
    {
        // Only the first call collects the weapons and notes their spare ammunition. Later calls
        // restore it: a gun that began with 30 spare and was left with 4 gets 30 again. The rounds
        // in its cartridge are not touched here.
        if (weaponsInCase == null)
        {
            weaponsInCase = GetComponentsInChildren<Weapon>(includeInactive: true);
            weaponsStartAmmo = new int[weaponsInCase.Length];
            for (int i = 0; i < weaponsInCase.Length; i++)
            {
                if (weaponsInCase[i] is RangedWeapon gun) weaponsStartAmmo[i] = gun.AmmoOutOfCartridgeCount;
                weaponsInCase[i].GameObject.SetActive(false);
            }
            return;
        }
        for (int i = 0; i < weaponsInCase.Length; i++)
            if (weaponsInCase[i] is RangedWeapon gun) gun.AmmoOutOfCartridgeCount = weaponsStartAmmo[i];
    }
}
