using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Shop;

// What the worn accessories look like on a body.
public partial class StuffManager
{
    /// <summary>Puts the accessory of <paramref name="key"/>'s slot on the body, in place of whatever was there.</summary>
    public void UpdateOneAccesory(StuffHelper targetHelper, Loadout targetLoadout, string key)
    {
        if (!Loadout.SkinSlotFromKey.TryGetValue(key, out var slot)) return;
        var placeholder = targetHelper.PlaceholderOf(slot);
        if (placeholder == null) return;
        ClearPlaceholder(placeholder);
        // An accessory over several slots is worn once, at its first slot.
        if (ItemsManager.Instance?.GetItem(targetLoadout.Skin.GetValueOrDefault(key)) is GameItemAccessory accessory
            && accessory.OccupiedSlots.Length > 0 && Loadout.KeyFromSkinSlot[accessory.OccupiedSlots[0]] == key)
            ClotheAnAccessory(accessory, placeholder);
    }

    public void ClotheAnAccessory(GameItemAccessory? accessory, Transform? placeholder)
    {
        if (accessory?.ModelPrefab == null || placeholder == null) return;
        var model = Instantiate(accessory.ModelPrefab);
        model.Transform.SetParent(placeholder, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalScale = Vector3.One;
        model.SetActive(true);
    }

    public void ClearPlaceholder(Transform placeholder)
    {
        for (int i = placeholder.ChildCount - 1; i >= 0; i--) Destroy(placeholder.GetChild(i).GameObject);
    }

    /// <summary>Hides the body part of the slot.</summary>
    public void ClearSkinSlot(SkinSlot slot, StuffHelper helper)
    {
        if (helper.RendererOf(slot) is { } renderer) renderer.Enabled = false;
    }

    // The clothes' meshes and materials belong to the appearance code: these do nothing here.
    public void UpdateAllAccesories(StuffHelper? customHelper, Loadout? customLoadout) { }

    public void UpdateClothes(StuffHelper? customHelper, Loadout? customLoadout, bool isCapActive) { }

    public void EquipAll() { }
}
