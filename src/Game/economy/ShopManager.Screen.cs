/*
 * Answers the shop screen's lookups and drives its widgets: opening the screen picks the first
 * category, a category picks its first entry, and an entry is previewed and its price, buy and
 * equip controls refreshed. GetShopItem and GetShopItemByType search ShopStuff, so they find
 * nothing until FillShopStuff has run, while the first-category and first-entry lookups walk the
 * live hierarchy. The activeCategory, currentItem and selected fields carry the state between
 * clicks, and Buy and Equip without an argument act on currentItem. Give and Equip call UpdateInfo
 * themselves, which keeps the panels in step with ownership.
 */
using System.Globalization;
using Engine;
using Game.Vehicle;

namespace Game.Shop;

// The shop screen's questions and buttons.
public partial class ShopManager
{
    public List<ShopCategory> GetShopCategores()
    {
        var all = new List<ShopCategory>();
        foreach (var byCategory in ShopStuff.Values) all.AddRange(byCategory.Keys);
        return all;
    }

    /// <summary>
    /// Scans every category and stops at the first entry with this ID; entries without an item are
    /// skipped, and both outputs are null when it returns false.
    /// </summary>
    public bool GetShopItem(int id, out ShopItem? shopItem, out ShopCategory? category)
    {
        foreach (var byCategory in ShopStuff.Values)
            foreach (var (c, entries) in byCategory)
                foreach (var entry in entries)
                    if (entry.GameItem != null && entry.GameItem.ID == id)
                    {
                        shopItem = entry;
                        category = c;
                        return true;
                    }
        shopItem = null;
        category = null;
        return false;
    }

    /// <summary>The first entry of the kind's categories whose item is a <typeparamref name="T"/> matching the parameters.</summary>
    public T? GetShopItemByType<T>(ItemsTypes itemType, object[] parameters, out ShopCategory? category, out ShopItem? shopItem) where T : GameItem
    {
        category = null;
        shopItem = null;
        // The key is the type of the category's own item, as FillShopStuff files it, not the type
        // of the entries inside.
        if (!ShopStuff.TryGetValue(itemType, out var byCategory)) return null;
        foreach (var (c, entries) in byCategory)
            foreach (var entry in entries)
                if (entry.GameItem is T found && found.SameParametrWithOther(parameters))
                {
                    category = c;
                    shopItem = entry;
                    return found;
                }
        return null;
    }

    public ShopCategory? GetFirstCategory()
    {
        var t = Links.Categories?.Transform;
        if (t == null) return null;
        // Hierarchy order decides which category is first; children without a ShopCategory are
        // passed over.
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.GetComponent<ShopCategory>() is { } c) return c;
        return null;
    }

    public ShopItem? GetFirstItemInCategory(ShopCategory? category)
    {
        if (category == null) return null;
        var content = ContentOf(category);
        if (content == null) return null;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).GameObject.GetComponent<ShopItem>() is { } entry) return entry;
        return null;
    }

    /// <summary>The shop screen opened.</summary>
    public void Enable()
    {
        // Raised before the category changes, so subscribers run ahead of the first selection.
        ShopOpeningEvent?.Invoke();
        ChangeCategory(GetFirstCategory());
    }

    /// <summary>The shop screen closed.</summary>
    public void Disable() => ShopCloseningEvent?.Invoke();

    public void ChangeCategory(ShopCategory? category)
    {
        // Hiding comes before showing, so picking the active category again leaves it visible.
        // With a null category only the hiding happens and activeCategory keeps its value.
        activeCategory?.Container?.SetActive(false);
        foreach (var panel in ClothePanals) panel?.SetActive(false);
        if (category == null) return;
        category.Container?.SetActive(true);
        activeCategory = category;
        if (GetFirstItemInCategory(category) is { } first) SelectItem(first);
    }

    public void SelectItem(ShopItem entry)
    {
        // Must be read before currentItem is overwritten below, or every pick would count as a
        // repeat.
        bool same = entry == currentItem;
        // The old highlight goes off before the new one comes on, so an entry picked twice ends up
        // lit.
        if (currentItem?.HighlightImage is { } off) off.Sprite = ShopIcons.ShopButtonOff;
        currentItem = entry;
        if (entry.HighlightImage is { } on) on.Sprite = ShopIcons.ShopItemOn;
        var item = entry.GameItem;
        item?.UpdateItem();
        // A skin picked again keeps what the room shows and only clears the flag; the next pick shows it again.
        if (same && selected && item is GameItemSkin) selected = false;
        else
        {
            PreviewManager.Instance?.ShowItem(entry, false);
            selected = true;
        }
        if (item == null) return;
        // Tests the base price, not the day's: an item brought to 0 by a 100 percent sale still
        // has to be bought. Give refreshes the panels itself, hence the else.
        if (item.ShopVariables.price == 0 && ItemAvailableForBuy(item)) Give(item, false);
        else UpdateInfo();
        watchVideoVehicle?.SetActive(ItemAvailableForBuy(item));
        if (item is GameItemCharacter hero) hero.CheckClothesPanal();
    }

    /// <summary>Refreshes the buy and equip panels for the current entry.</summary>
    public void UpdateInfo()
    {
        // Switched off first because only the vehicle case can turn it back on.
        Links.ResetVehicleButton?.SetActive(false);
        var item = currentItem?.GameItem;
        if (item == null) return;
        bool available = ItemAvailableForBuy(item);
        bool equipped = StuffManager.AlredyEquiped(item);
        ManageBuyPanel(available, EnoughMoneyToBuyItem(item), item);
        // Owned is not enough to show the equip button: it also waits until no more can be bought.
        // An owned item with MaxAmount 1 is no longer available, so the button can show; one with
        // MaxAmount 0 that can still be bought keeps it hidden.
        bool canEquip = ItemAvailableForEquip(item);
        switch (item.Type)
        {
            case ItemsTypes.Clothes:
            case ItemsTypes.Character:
                ManageEquipedButton(canEquip && !available, equipped);
                break;
            case ItemsTypes.Vehicle:
                ManageEquipButton(canEquip && !available && !equipped, false);
                // A missing garage or respawner also compares as null, so it counts as no
                // controlled vehicle.
                Links.ResetVehicleButton?.SetActive(equipped && GarageManager.Instance?.MainRespawner?.GetControlledObject() == null);
                break;
            default:
                ManageEquipButton(canEquip && !available, equipped);
                break;
        }
        Links.InfoPanelManager?.ShowItemInfo(item, BoughtAlredy(item));
    }

    void ManageBuyPanel(bool available, bool enough, GameItem item)
    {
        Links.BuyPanel?.SetActive(available);
        Links.BuyButton?.SetActive(enough);
        bool gems = item.ShopVariables.gemPrice;
        if (Links.PriceText is { } price)
        {
            price.Color = enough ? Links.AvailablePriceColor : Links.NotAvailablePriceColor;
            // The same sale price decides the enough flag, so colour and number agree: 999 at 15
            // percent off gives 84915 / 100, shown as 849.
            price.Content = Price(item).ToString(CultureInfo.InvariantCulture);
        }
        if (Links.PriceIcon is { } icon) icon.Sprite = gems ? ShopIcons.Gems : ShopIcons.Money;
        // At most one of the two shortcuts shows, matching the item's currency, and neither when
        // the player can pay.
        Links.GoToGemButton?.SetActive(!enough && gems);
        Links.GoToMoneyButton?.SetActive(!enough && !gems);
    }

    void ManageEquipButton(bool shown, bool equipped) => SetEquipButton(shown, equipped, ShopIcons.Unequip, "Unequip");

    void ManageEquipedButton(bool shown, bool equipped) => SetEquipButton(shown, equipped, ShopIcons.Equiped, "Equiped");

    void SetEquipButton(bool shown, bool equipped, Engine.Rendering.Texture2D? equippedIcon, string equippedText)
    {
        if (Links.EquipButtonImage is { } image) image.Sprite = equipped ? equippedIcon : ShopIcons.Equip;
        if (Links.EquipButtonText is { } text) text.Content = equipped ? equippedText : "Equip";
        Links.EquipButton?.SetActive(shown);
    }

    public void JumpToMoneyCategory()
    {
        GetShopItemByType<GameItemBonus>(ItemsTypes.Money, [BonusTypes.Money], out var category, out var entry);
        ChangeCategory(category);
        // ChangeCategory has already selected the category's first entry, so the money entry must
        // be selected after it.
        if (entry != null) SelectItem(entry);
    }

    public void OpenDialogPanel(GameItem item)
    {
        ShopDialogPanel? panel = null;
        foreach (var p in Links.DialogPanelPrefabs)
            if (p != null && Array.IndexOf(p.DialogPanelTypes, item.Type) >= 0)
            {
                panel = p;
                break;
            }
        if (panel == null) return;
        ShowDialog(panel, item);
    }

    void ShowDialog(ShopDialogPanel panel, GameItem? item)
    {
        // Off then on makes the placeholder go through a fresh activation even if it was already
        // showing.
        Links.DialogPanelPlaceholder?.SetActive(false);
        Links.DialogPanelPlaceholder?.SetActive(true);
        // Set before the update below, which reaches the panel only through this field.
        currDialogPanel = panel;
        panel.GameObject.SetActive(true);
        UpdateDialogPanel(item);
    }

    public void UpdateDialogPanel(GameItem? item) => currDialogPanel?.UpdatePanel(item);

    public void CloseDialogPanel()
    {
        currDialogPanel?.GameObject.SetActive(false);
        Links.DialogPanelPlaceholder?.SetActive(false);
    }

    public void OpenGemsPanel()
    {
        // Only a panel with a ShopDialogPanel component becomes currDialogPanel and gets the
        // placeholder; otherwise the object is simply shown.
        if (BuyGemsPanel?.GetComponent<ShopDialogPanel>() is { } panel) ShowDialog(panel, currentItem?.GameItem);
        else BuyGemsPanel?.SetActive(true);
    }

    public void CloseGemsPanel()
    {
        BuyGemsPanel?.SetActive(false);
        Links.DialogPanelPlaceholder?.SetActive(false);
    }
}
