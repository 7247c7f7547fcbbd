using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Shop;

// What the item shop calls of its screen. The screen's widgets, info panels and preview room come with the shop
// screens; until then these hold their references and show nothing of their own.

/// <summary>One entry of the shop screen.</summary>
public class ShopItem : Behaviour
{
    public GameItem? GameItem;
    /// <summary>Takes the on and off sprites as the entry is selected and left.</summary>
    public Image? HighlightImage;

    public virtual void SetUP() { }

    /// <summary>Refreshes the entry's owned mark.</summary>
    public virtual void CheckBoughtStatus() { }
}

/// <summary>A category button of the shop screen with the container of its entries.</summary>
public class ShopCategory : Behaviour
{
    public GameItem? GameItem;
    /// <summary>The scroll view of its entries: its first child's first child holds them.</summary>
    public GameObject? Container;

    public virtual void SetUP() { }
}

/// <summary>The item information panels of the shop screen.</summary>
public class ShopInfoPanelManager : Behaviour
{
    public virtual void Init() { }

    public virtual void ShowItemInfo(GameItem item, bool bought) { }
}

/// <summary>The preview room that shows the selected item.</summary>
public class PreviewManager : Behaviour
{
    static readonly Game.GlobalComponent.InstanceSlot<PreviewManager> instance = new();

    public static PreviewManager? Instance => instance.ValueOrFound();

    public virtual void ShowItem(ShopItem entry, bool instantly) { }
}

/// <summary>The widgets of the shop screen that the shop drives.</summary>
[Serializable]
public class ShopLinks
{
    public GameObject? Categories;
    public GameObject? Elements;
    public GameObject? BuyPanel;
    public GameObject? BuyButton;
    public Text? PriceText;
    public Image? PriceIcon;
    public GameObject? GoToGemButton;
    public GameObject? GoToMoneyButton;
    public GameObject? EquipButton;
    public Image? EquipButtonImage;
    public Text? EquipButtonText;
    public GameObject? ResetVehicleButton;
    public ShopInfoPanelManager? InfoPanelManager;
    public ShopDialogPanel[] DialogPanelPrefabs = [];
    public GameObject? DialogPanelPlaceholder;
    public Color AvailablePriceColor = Color.White;
    public Color NotAvailablePriceColor = new(1f, 0.3f, 0.3f, 1f);
}

/// <summary>The shop screen's sprites.</summary>
[Serializable]
public class ShopIcons
{
    public Texture2D? Gems;
    public Texture2D? Money;
    public Texture2D? Equip;
    public Texture2D? Unequip;
    public Texture2D? Equiped;
    public Texture2D? ShopButtonOff;
    public Texture2D? ShopItemOn;
}
