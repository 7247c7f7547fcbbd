using Engine.UI;
using Game.Character;
using Game.Shop;

namespace Game.UI;

/// <summary>The icon of the player's VIP level, from the shop's VIP bonus of that level; nothing below level 1.</summary>
public class PlayerVipLevelDisplay : PlayerInfoDisplayBase
{
    public Image? ImageLink;

    public override PlayerInfoType GetInfoType() => PlayerInfoType.VipLvL;

    public override void Display()
    {
        if (ImageLink == null || InfoValue <= 0) return;
        var bonus = ShopManager.Instance?.GetShopItemByType<GameItemBonus>(ItemsTypes.Bonus, [BonusTypes.VIP, InfoValue], out _, out _);
        if (bonus?.ShopVariables.ItemIcon is { } icon) ImageLink.Sprite = icon;
    }
}
