/*
 * Exercises the shop's rules on ownership, price, stacks, bonuses and currency, and the building
 * of its screens. Items come from the started game and are often altered in place to set up a
 * limit. Shop.Buy tests the conditions and charges, while Shop.Give hands an item over without
 * payment. Checks compare the static stores in memory with BaseProfile, and the money counter with
 * its mirror in Prefs. StartGame must run before items or the shop are used, but profile values
 * meant to look like an older save go in ahead of it.
 */
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Monetization;
using Game.Scenes.Economy;
using Game.Shop;
using Game.Weapons;

namespace Game.Tests.Economy;

public class ShopTests : EconomyFixture
{
    /// <summary>
    /// Ids from the item catalogue; 600 is priced in gems, which puts it in a different store from
    /// the others bought here.
    /// </summary>
    const int Glock = 1007, NineMm = 101, Hoodie = 301, VipOne = 600, CashBonus = 610;

    [Fact]
    public void AFirstStart_OwnsEquipsAndLoadsTheGlock_AndARestartKeepsItWithoutGivingItAgain()
    {
        StartGame();
        Assert.True(ShopManager.BoughtAlredy(Glock));
        Assert.Equal(1, Prefs.GetInt(ShopManager.GlockUnlockKey));
        Assert.Equal(Glock, PlayerStoreProfile.CurrentLoadout.Weapons["WeaponSlot2"]);
        var ammo = AmmoManager.Instance!.GetContainer(AmmoTypes.mm9)!;
        int perStack = Item<GameItemAmmo>(NineMm).ShopVariables.PerStackAmount;
        // The weapon's own box and the first box both arrive.
        Assert.Equal(2 * perStack, ShopManager.GetBIValue(NineMm, false));
        // The container must hold the same number as the owned amount, since ammunition is counted
        // in both places.
        Assert.Equal(2 * perStack, ammo.AmmoCount);

        Restart();
        Assert.Contains(Glock, BaseProfile.ResolveArray<int>(ShopManager.BIKeysArrayName)!);
        Assert.True(ShopManager.BoughtAlredy(Glock));
        // Still two boxes: had the restart repeated the first gift, the amount would have grown.
        Assert.Equal(2 * perStack, ShopManager.GetBIValue(NineMm, false));
        Assert.Equal(2 * perStack, AmmoManager.Instance!.GetContainer(AmmoTypes.mm9)!.AmmoCount);
    }

    [Fact]
    public void OnePrice_IsShownTestedAndCharged_AndABuyWithoutTheFundsIsRefused()
    {
        StartGame();
        var hoodie = Item<GameItem>(Hoodie);
        hoodie.ShopVariables.price = 75;
        // Ten percent off 75 is 67.5, and the price is cut down to 67. The affordability test and
        // the charge must use that same number.
        SalesManager.currentSales[Hoodie] = 10;
        Assert.Equal(67, ShopManager.Price(hoodie));

        // One coin short: the refusal must leave money, ownership and quest events untouched.
        SetMoney(66);
        Assert.False(ShopManager.EnoughMoneyToBuyItem(hoodie));
        Assert.False(Shop.Buy(hoodie));
        Assert.Equal(66, PlayerInfoManager.Money);
        Assert.False(ShopManager.BoughtAlredy(hoodie));
        Assert.Empty(Bus.Events);

        SetMoney(67);
        Assert.True(Shop.Buy(hoodie));
        Assert.Equal(0, PlayerInfoManager.Money);
        // With -1 as the default, a 0 here proves that the mirror was really written.
        Assert.Equal(0, Prefs.GetInt(PlayerInfoManager.MoneyPrefsKey, -1));
        Assert.Equal(["GetShop", "Buy " + Hoodie], Bus.Events);
        // Clothes go on as they are bought.
        Assert.Equal(Hoodie, PlayerStoreProfile.CurrentLoadout.Skin["BodyID"]);
        Assert.False(Shop.Buy(hoodie));
    }

    [Fact]
    public void GemPricedItems_AreKeptInTheGemStore_EvenWhenTheirAmountIsWrittenBack()
    {
        StartGame();
        SetGems(100);
        var vip = Item<GameItemBonus>(VipOne);
        Assert.True(Shop.Buy(vip));
        Assert.Equal(100 - vip.ShopVariables.price, PlayerInfoManager.Gems);
        Assert.True(ShopManager.BoughtItemsGems.ContainsKey(VipOne));
        Assert.False(ShopManager.BoughtItemsCoins.ContainsKey(VipOne));

        // The call does not say which currency is meant, so the store has to follow from the item
        // itself; a write to the coin store would give the item two amounts.
        ShopManager.SetBIValue(VipOne, 3);
        Assert.Equal(3, ShopManager.GetBIValue(VipOne, true));
        Assert.False(ShopManager.BoughtItemsCoins.ContainsKey(VipOne));
        Assert.Equal([VipOne], BaseProfile.ResolveArray<int>(ShopManager.GemsPrefix + ShopManager.BIKeysArrayName)!);
    }

    /// <summary>
    /// Owned plus one more stack must stay below the maximum: 3 + 2 reaches 5 and is refused, 2 + 2
    /// = 4 passes. A maximum of 0 means no limit.
    /// </summary>
    public static TheoryData<int, int, int, bool> Stacks => new()
    {
        // max, per stack, owned, may be bought
        { 5, 2, 3, false },
        { 5, 2, 2, true },
        { 0, 2, 40, true },
        { 1, 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void AStackableItem_MayBeBoughtOnlyWhileAnotherStackStaysBelowItsMaximum(int max, int perStack, int owned, bool available)
    {
        StartGame(hero: false);
        var box = Item<GameItemAmmo>(103);
        box.ShopVariables.MaxAmount = max;
        box.ShopVariables.PerStackAmount = perStack;
        ShopManager.SetBIValue(box.ID, owned);
        Assert.Equal(available, ShopManager.ItemAvailableForBuy(box));
    }

    [Fact]
    public void Giving_AnOwnedWeaponAddsOnlyItsAmmunition_AndAStackAddsWithoutACap()
    {
        StartGame(hero: false);
        int before = ShopManager.GetBIValue(NineMm, false);
        int perStack = Item<GameItemAmmo>(NineMm).ShopVariables.PerStackAmount;
        // The Glock is already owned from the first start, so its amount stays at 1 while one box
        // of its ammunition is added.
        Shop.Give(Item<GameItem>(Glock), false);
        Assert.Equal(1, ShopManager.GetBIValue(Glock, false));
        Assert.Equal(before + perStack, ShopManager.GetBIValue(NineMm, false));

        var box = Item<GameItemAmmo>(105);
        box.ShopVariables.MaxAmount = 5;
        // Giving does not look at MaxAmount; that limit belongs to the test made before buying.
        for (int i = 0; i < 3; i++) Shop.Give(box, false);
        Assert.Equal(3 * box.ShopVariables.PerStackAmount, ShopManager.GetBIValue(box.ID, false));
    }

    [Fact]
    public void ResetsClearTheStoresInMemoryWithTheSavedOnes()
    {
        StartGame();
        SetGems(100);
        Shop.Buy(Item<GameItem>(VipOne));
        // Coin and gem purchases are kept under separate keys, so clearing the coins leaves the
        // VIP item owned, in memory as well as in the profile.
        ShopManager.ClearBI(coinsOnly: true);
        Assert.False(ShopManager.BoughtAlredy(Glock));
        Assert.True(ShopManager.BoughtAlredy(VipOne));
        Assert.Null(BaseProfile.ResolveArray<int>(ShopManager.BIKeysArrayName));
        Assert.NotNull(BaseProfile.ResolveArray<int>(ShopManager.GemsPrefix + ShopManager.BIKeysArrayName));

        ShopManager.ClearBI(coinsOnly: false);
        Assert.False(ShopManager.BoughtAlredy(VipOne));
        PlayerStoreProfile.ClearLoadout();
        // The lookup falls back to 0, so an absent slot and an emptied one both count as cleared.
        Assert.Equal(0, PlayerStoreProfile.CurrentLoadout.Weapons.GetValueOrDefault("WeaponSlot2"));
    }

    [Fact]
    public void BuyingAHero_MarksItPurchasedAfterTheQuestEvents()
    {
        StartGame(hero: false);
        var hero = Item<GameItemCharacter>(0);
        // Price and money are equal, which is just enough to buy.
        hero.ShopVariables.price = 10;
        SetMoney(10);
        Assert.True(Shop.Buy(hero));
        // Heroes get a Prefs flag of their own, its key ending in the item's id, here 0.
        Assert.Equal(1, Prefs.GetInt(ShopManager.CharacterPurchasedKey + "0"));
        Assert.Equal(["GetShop", "Buy 0"], Bus.Events);
    }

    /// <summary>
    /// A bonus that would be partly lost is refused: 20 below the cap there is no room for 500,
    /// while landing exactly on the cap is allowed. A VIP bonus must raise the level, so 3 is of no
    /// use at level 3.
    /// </summary>
    public static TheoryData<int, int, int, bool> Bonuses => new()
    {
        // bonus type, value, money or VIP level, may be bought
        { (int)BonusTypes.Money, 500, PlayerInfoManager.MoneyMaxValue - 20, false },
        { (int)BonusTypes.Money, 500, PlayerInfoManager.MoneyMaxValue - 500, true },
        { (int)BonusTypes.VIP, 3, 2, true },
        { (int)BonusTypes.VIP, 3, 3, false },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void ABonus_MayBeBoughtOnlyWhileItStillAddsSomething(int type, int value, int have, bool buyable)
    {
        StartGame(hero: false);
        var bonus = Item<GameItemBonus>(CashBonus);
        bonus.BonusType = (BonusTypes)type;
        bonus.BonusValue = value;
        if (bonus.BonusType == BonusTypes.Money) SetMoney(have);
        else PlayerInfoManager.Instance!.SetInfoValue(PlayerInfoType.VipLvL, have);
        Assert.Equal(buyable, bonus.CanBeBought);
    }

    [Fact]
    public void EquippingAMoneyBonus_PaysItAndMirrorsTheCounter()
    {
        StartGame(hero: false);
        SetMoney(100);
        var bonus = Item<GameItemBonus>(CashBonus);
        // Equipping is what pays out a money bonus; no purchase is needed for it. It also saves
        // the loadout, as the last check shows.
        StuffManager.Instance!.EquipItem(bonus, false);
        Assert.Equal(100 + bonus.BonusValue, PlayerInfoManager.Money);
        Assert.Equal(PlayerInfoManager.Money, Prefs.GetInt(PlayerInfoManager.MoneyPrefsKey));
        Assert.True(BaseProfile.HasKey(PlayerStoreProfile.loadoutSavingKey));
    }

    [Fact]
    public void TheCounterIsTheTruth_AMissingMirrorOnAnOldProfileIsWrittenFromIt()
    {
        // Only the counter is written, before the start, so the mirror checked below must have
        // been filled in by StartGame.
        BaseProfile.StoreValue(5000, PlayerInfoManager.KeyOf(PlayerInfoType.Money));
        StartGame(hero: false);
        Assert.Equal(5000, PlayerInfoManager.Money);
        Assert.Equal(5000, Prefs.GetInt(PlayerInfoManager.MoneyPrefsKey));
        // Gems had no stored value either, so they begin at StartGems and that amount is mirrored
        // too.
        Assert.Equal(PlayerInfoManager.StartGems, Prefs.GetInt(PlayerInfoManager.GemsPrefsKey));
    }
}

/// <summary>
/// Runs the shop's UI generation on a small hand-made hierarchy. The links and the blank templates
/// have to be set before GenerateUI, which fills Categories with one category per division.
/// </summary>
public class ShopAuthoringTests : EconomyFixture
{
    [Fact]
    public void TheRebuild_MakesACategoryPerDivisionWithItsItems_AndLabelsItsContainerByKind()
    {
        // Rows of just two kinds are kept, which is why exactly two categories are expected below.
        StartGame(hero: false, ItemCatalogue.Rows.Where(r => r.Type is ItemsTypes.Weapon or ItemsTypes.PatronContainer).ToArray());
        var screen = new GameObject("Screen");
        Shop.Links.Categories = new GameObject("Categories");
        Shop.Links.Elements = new GameObject("Elements");
        // The blanks are inactive, since they serve as templates and are not part of the visible
        // screen.
        Shop.BlankCategory = new GameObject("BlankCategory", active: false);
        Shop.BlankContainer = new GameObject("BlankContainer", active: false);
        // The container template is given a Viewport child with a Content child inside it, the
        // nesting that the generated items are placed into.
        var content = new GameObject("Viewport");
        content.Transform.SetParent(Shop.BlankContainer.Transform, false);
        new GameObject("Content").Transform.SetParent(content.Transform, false);
        Shop.BlankElement = new GameObject("BlankElement", active: false);
        Shop.GenerateUI();
        Host.Frame();

        var categories = Shop.Links.Categories.GetComponentsInChildren<ShopCategory>();
        Assert.Equal(["Weapons", "Ammunition"], categories.Select(c => c.Name));
        // Inactive children are included, because the items in a category need not be visible for
        // the count to hold.
        Assert.Equal(19, categories[0].Container!.GetComponentsInChildren<ShopItem>(includeInactive: true).Length);
        Assert.Equal(EventsLabels.Patrons, categories[1].Container!.GetComponent<AnalyticsEventPerformer>()!.Label);
        // A kind without a label of its own must throw, so that it cannot go unlabelled unnoticed.
        Assert.Throws<ArgumentOutOfRangeException>(() => Shop.SetUpAnalyticEventLabel(screen, ItemsTypes.Pack));
    }
}
