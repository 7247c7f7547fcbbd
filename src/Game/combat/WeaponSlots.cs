using Engine;

namespace Game.Weapons;

/// <summary>Cycling through the weapon slots that hold a weapon, the fists' slot included.</summary>
public static class WeaponSlots
{
    public static void Next(WeaponController controller)
    {
        var slots = controller.WeaponSet.Slots;
        int n = slots.Length;
        if (n == 0 || controller.WeaponSet.Locked) return;
        for (int step = 1; step <= n; step++)
        {
            int i = (controller.currentSlotIndex + step) % n;
            if (slots[i].WeaponInstance.IsAlive())
            {
                if (i != controller.currentSlotIndex) controller.ChooseSlot(i);
                return;
            }
        }
    }
}
