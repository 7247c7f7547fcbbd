using Game.GlobalComponent;
using Game.Shop;

namespace Game.Character;

/// <summary>The hero's three active and five passive superpower slots, filled from the loadout and saved into it.</summary>
public static class PlayerAbilityManager
{
    static readonly RuntimeLocal<GameItemAbility?[]> _active = new(() => new GameItemAbility?[Loadout.ActiveSlots]);
    static readonly RuntimeLocal<GameItemAbility?[]> _pasive = new(() => new GameItemAbility?[Loadout.PasiveSlots]);

    public static GameItemAbility?[] ActiveAbilities => _active.Value;

    public static GameItemAbility?[] PasiveAbilities => _pasive.Value;

    public static void LoadAbilities()
    {
        var loadout = PlayerStoreProfile.CurrentLoadout;
        Fill(ActiveAbilities, loadout.ActiveSuperpowers);
        Fill(PasiveAbilities, loadout.PasiveSuperpowers);
    }

    // An empty slot (id 0) holds nothing, and an id that names no ability leaves its slot empty too.
    static void Fill(GameItemAbility?[] slots, int[] ids)
    {
        var items = ItemsManager.Instance;
        for (int i = 0; i < slots.Length; i++)
            slots[i] = i < ids.Length && ids[i] != 0 ? items?.GetItem(ids[i]) as GameItemAbility : null;
    }

    public static void EnableEbilities()
    {
        foreach (var a in ActiveAbilities) a?.Enable();
        foreach (var a in PasiveAbilities) a?.Enable();
    }

    /// <summary>Puts the ability into a slot of its kind: the one it replaces is switched off, the new one on.</summary>
    public static void AddAbility(GameItemAbility ability, int slot)
    {
        var slots = ability.IsActive ? ActiveAbilities : PasiveAbilities;
        if (slot < 0 || slot >= slots.Length) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"{(ability.IsActive ? "active" : "passive")} power slots are 0-{slots.Length - 1}");
        var replaced = slots[slot];
        if (replaced != null && replaced != ability) replaced.Disable();
        // An ability moved to another slot leaves its old one.
        for (int i = 0; i < slots.Length; i++)
            if (i != slot && slots[i] == ability) slots[i] = null;
        slots[slot] = ability;
        ability.Enable();
        SaveAbilities();
    }

    /// <summary>Empties the first slot of the ability's kind that holds it; the loadout is saved either way.</summary>
    public static void RemoveAbility(GameItemAbility ability)
    {
        var slots = ability.IsActive ? ActiveAbilities : PasiveAbilities;
        int at = SlotOf(slots, ability);
        if (at >= 0)
        {
            slots[at] = null;
            ability.Disable();
        }
        SaveAbilities();
    }

    static int SlotOf(GameItemAbility?[] slots, GameItemAbility ability)
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != null && slots[i]!.ID == ability.ID) return i;
        return -1;
    }

    public static bool IsAbilityAdded(GameItemAbility ability)
        => SlotOf(ability.IsActive ? ActiveAbilities : PasiveAbilities, ability) >= 0;

    /// <summary>No other slotted ability lists the skin.</summary>
    public static bool SkinCanBeRemoved(GameItemSkin skin, GameItemAbility ability)
        => !Lists(ActiveAbilities, skin, ability) && !Lists(PasiveAbilities, skin, ability);

    static bool Lists(GameItemAbility?[] slots, GameItemSkin skin, GameItemAbility except)
    {
        foreach (var a in slots)
            if (a != null && a != except && Array.IndexOf(a.RelatedSkins, skin) >= 0) return true;
        return false;
    }

    public static void SaveAbilities()
    {
        var loadout = PlayerStoreProfile.CurrentLoadout;
        for (int i = 0; i < ActiveAbilities.Length; i++) loadout.ActiveSuperpowers[i] = ActiveAbilities[i]?.ID ?? 0;
        for (int i = 0; i < PasiveAbilities.Length; i++) loadout.PasiveSuperpowers[i] = PasiveAbilities[i]?.ID ?? 0;
        PlayerStoreProfile.SaveLoadout();
    }
}
