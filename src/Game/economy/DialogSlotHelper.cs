using Engine;

namespace Game.Shop;

/// <summary>A slot button of a shop dialog: a slot that must be bought first runs the dialog's purchase, any other places the item.</summary>
public class DialogSlotHelper : Behaviour
{
    public ShopDialogPanel? DialogPanel;
    public bool BuyFirst;
    public int SlotIndex;

    public virtual void OnClick()
    {
        if (DialogPanel == null) return;
        if (BuyFirst) DialogPanel.BuySlot(this);
        else DialogPanel.ProceedSlot(this);
    }
}

/// <summary>A weapon slot of the weapon dialog.</summary>
public class DialogWeaponSlotHelper : DialogSlotHelper;

/// <summary>A dialog over the shop that puts an item into one of its slots.</summary>
public class ShopDialogPanel : Behaviour
{
    public ItemsTypes[] DialogPanelTypes = [];
    public DialogSlotHelper[] DialogHelpers = [];
    public GameObject? WeaponDial;
    [NonSerialized] public GameItem? currItem;

    public virtual void UpdatePanel(GameItem? item)
    {
        if (item != null) currItem = item;
    }

    public virtual void ProceedSlot(DialogSlotHelper slot) { }

    public virtual void BuySlot(DialogSlotHelper slot) { }
}

/// <summary>The weapon dialog: a pressed slot takes the weapon.</summary>
public class WeaponDialogPanel : ShopDialogPanel
{
    static readonly Game.GlobalComponent.RuntimeLocal<DialogSlotHelper?> _weaponSlotForAd = new(default(DialogSlotHelper));
    static readonly Game.GlobalComponent.RuntimeLocal<Action?> _additionActionForAd = new(default(Action));

    /// <summary>The slot and follow-up waiting for a rewarded advert; a purchase clears them.</summary>
    public static DialogSlotHelper? weaponSlotForAd { get => _weaponSlotForAd.Value; set => _weaponSlotForAd.Value = value; }
    public static Action? additionActionForAd { get => _additionActionForAd.Value; set => _additionActionForAd.Value = value; }

    public override void ProceedSlot(DialogSlotHelper slot)
    {
        StuffManager.Instance?.EquipWeapon(currItem as GameItemWeapon, slot.SlotIndex, false);
        ShopManager.Instance?.CloseDialogPanel();
    }
}
