using System.Globalization;
using Game.Character;
using Game.Character.Stats;
using Game.Shop;
using Game.UI;
using Game.Weapons;

namespace Game.GlobalComponent.Qwest;

/// <summary>A change of the player's standing with one faction; for the police the value is the wanted level.</summary>
[Serializable]
public class FactionRelationReward
{
    public Faction Faction;
    public float ChangeRelationValue;
}

/// <summary>What a quest or an achievement pays: money or gems, experience, one item and relation changes.</summary>
[Serializable]
public class UniversalReward
{
    public int ExperienceReward;
    /// <summary>Money, or gems when <see cref="RewardInGems"/>.</summary>
    public int MoneyReward;
    public bool RewardInGems;
    public int ItemRewardID;
    public FactionRelationReward[]? RelationRewards;

    /// <summary>Pays every part and posts each to the HUD log.</summary>
    public void GiveReward()
    {
        if (MoneyReward > 0) PayCurrency(MoneyReward, RewardInGems);
        if (ExperienceReward > 0) PayExperience();
        PayItem();
        PayRelations();
    }

    static bool HeroIsTransformer => PlayerManager.Instance?.Player is Human { IsTransformer: true };

    /// <summary>
    /// Money gets the VIP bonus and says so; gems are paid exactly, so their line shows no bonus. Shared with the
    /// buy task's grant.
    /// </summary>
    internal static void PayCurrency(int amount, bool inGems)
    {
        var info = PlayerInfoManager.Instance;
        var text = inGems ? Whole(amount) : WithVipBonus(amount, PlayerInfoType.Money);
        var preset = inGems ? MessageType.Gems : HeroIsTransformer ? MessageType.Experience : MessageType.Money;
        QwestLog.Post(preset, text);
        info?.ChangeInfoValue(inGems ? PlayerInfoType.Gems : PlayerInfoType.Money, amount, !inGems);
    }

    void PayExperience()
    {
        var text = WithVipBonus(ExperienceReward, PlayerInfoType.Experience);
        if (HeroIsTransformer && !RewardInGems) QwestLog.Post(MessageType.Experience, text);
        LevelManager.Instance?.AddExperience(ExperienceReward, true);
        QwestLog.Post(MessageType.Experience, text);
    }

    void PayItem()
    {
        if (ItemsManager.Instance?.GetItem(ItemRewardID) is not { } item) return;
        QwestLog.Post(MessageType.Item, item.ShopVariables.Name);
        // A weapon owned already is paid as its ammunition: the shop would not give a second copy.
        if (item is GameItemWeapon weaponItem && ShopManager.BoughtAlredy(item))
        {
            if (weaponItem.Weapon != null) AmmoManager.Instance?.AddAmmo(weaponItem.Weapon.AmmoType);
            return;
        }
        ShopManager.Instance?.Give(item, false);
    }

    void PayRelations()
    {
        if (RelationRewards == null || RelationRewards.Length == 0) return;
        var factions = FactionsManager.InstanceOrNull;
        if (factions == null) return;
        foreach (var relation in RelationRewards)
        {
            if (relation == null) continue;
            factions.ChangePlayerRelations(relation.Faction, relation.ChangeRelationValue);
            factions.SavePlayerRelations();
        }
    }

    static string Whole(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The amount, and at a VIP level above 0 " + " and the bonus as a compact decimal.</summary>
    internal static string WithVipBonus(int amount, PlayerInfoType type)
    {
        var text = Whole(amount);
        if (PlayerInfoManager.VipLevel <= 0 || PlayerInfoManager.Instance is not { } info) return text;
        float bonus = info.GetVipMult(type) * amount / 100f;
        return text + " + " + bonus.ToString("G", CultureInfo.InvariantCulture);
    }
}
