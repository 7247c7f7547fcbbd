using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Weapons;

/// <summary>
/// The HUD button of one weapon slot. It is not tied to a slot yet, so clicking it does nothing; it only shows
/// whether it is selected.
/// </summary>
public class UIWeaponHelper : Behaviour
{
    public Button? Button;
    public Image? SlotImage;
    public int RelatedSlotIndex;
    public Image? WeaponIcon;
    public Texture2D? Selected;
    public Texture2D? Unselected;
    public GameObject? WatchAdToUnlock;

    public WeaponSlot? RelatedSlot => null;

    public void SelectedSlot(bool status)
    {
        if (SlotImage != null) SlotImage.Sprite = status ? Selected : Unselected;
    }

    public void SlotIsLocked() { }

    public void OnClick() { }

    public void UpdateImage() { }
}
