/*
 * Exercises rewards paid through UniversalReward and the shopping task BuyGameItemTask, checking
 * both the balances and the messages posted. Each test calls Start first, which brings up the
 * game, sets the VIP level and empties the message log, so that only the test's own messages are
 * compared. Balances are compared as differences from a value read after Start. The shopping tests
 * go through Buy, which makes a hub and starts a two-task quest, and then they send purchases over
 * the event bus.
 */
using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Npc;
using Game.Shop;
using Game.Tests.Economy;
using Game.UI;
using Game.Weapons;

namespace Game.Tests.Missions;

public class QuestRewardTests : EconomyFixture
{
    const int Glock = 1007, NineMm = 101, Hoodie = 301;

    /// <summary>
    /// The managers and the VIP level are set before the frame runs, and the log is cleared last,
    /// so messages posted while starting never reach a test's expectations.
    /// </summary>
    void Start(int vip = 0)
    {
        StartGame();
        new GameObject("Levels").AddComponent<LevelManager>();
        var factions = new GameObject("Factions").AddComponent<FactionsManager>();
        factions.m_RelationManager = RelationTables.Create();
        PlayerInfoManager.Instance!.SetInfoValue(PlayerInfoType.VipLvL, vip);
        Host.Frame();
        Log.Messages.Clear();
    }

    /// <summary>
    /// Each message becomes its type, a space and its text, such as "Money 4000 + 400".
    /// </summary>
    List<string> Lines => Log.Messages.Select(m => m.Type + " " + m.Text).ToList();

    [Theory]
    [InlineData(0, false, "Money 4000", 4000, 0)]
    [InlineData(1, false, "Money 4000 + 400", 4400, 0)]
    // Gems are paid without the bonus, and their line says so.
    [InlineData(3, true, "Gems 4000", 0, 4000)]
    public void Money_carries_the_vip_bonus_and_gems_are_paid_exactly(int vip, bool gems, string line, int money, int gemsPaid)
    {
        Start(vip);
        int moneyBefore = PlayerInfoManager.Money, gemsBefore = PlayerInfoManager.Gems;
        new UniversalReward { MoneyReward = 4000, RewardInGems = gems }.GiveReward();
        Assert.Equal([line], Lines);
        Assert.Equal((money, gemsPaid), (PlayerInfoManager.Money - moneyBefore, PlayerInfoManager.Gems - gemsBefore));
    }

    [Fact]
    public void At_a_fifteen_percent_bonus_4000_shows_its_600_and_pays_4600()
    {
        Start(vip: 3);
        // The bonus is level times multiplier: 3 x 5 = 15 percent, and 15 percent of 4000 is 600.
        PlayerInfoManager.Instance!.InfoItems[PlayerInfoType.Money].vipMultipler = 5;
        int before = PlayerInfoManager.Money;
        new UniversalReward { MoneyReward = 4000 }.GiveReward();
        Assert.Equal([(MessageType.Money, "4000 + 600")], Log.Messages);
        Assert.Equal(4600, PlayerInfoManager.Money - before);
    }

    [Fact]
    public void An_empty_reward_posts_and_changes_nothing()
    {
        Start();
        int money = PlayerInfoManager.Money, exp = PlayerInfoManager.Experience;
        // Covers an item ID that yields nothing together with an empty relation list; the next
        // reward leaves its fields at their defaults.
        new UniversalReward { ItemRewardID = 123456, RelationRewards = [] }.GiveReward();
        new UniversalReward().GiveReward();
        Assert.Empty(Log.Messages);
        Assert.Equal((money, exp), (PlayerInfoManager.Money, PlayerInfoManager.Experience));
    }

    [Fact]
    public void Experience_is_posted_once_and_twice_for_the_robot_hero_and_a_robots_money_shows_as_experience()
    {
        Start(vip: 1);
        // Experience has its own rate: at VIP 1 it gains 20 on 100, while money at the same level
        // gains 10 percent.
        new UniversalReward { ExperienceReward = 100 }.GiveReward();
        Assert.Equal(["Experience 100 + 20"], Lines);
        Assert.Equal(120, PlayerInfoManager.Experience);

        Log.Messages.Clear();
        // For this hero the 50 money keeps its money bonus of 5 but is posted under the Experience
        // type, ahead of the two equal lines for the 100 experience.
        PlayerManager.Instance!.Player!.IsTransformer = true;
        new UniversalReward { ExperienceReward = 100, MoneyReward = 50 }.GiveReward();
        Assert.Equal(["Experience 50 + 5", "Experience 100 + 20", "Experience 100 + 20"], Lines);
    }

    [Fact]
    public void An_owned_weapon_is_paid_as_its_ammunition_and_another_item_is_given()
    {
        Start();
        var ammo = AmmoManager.Instance!.GetContainer(AmmoTypes.mm9)!;
        int before = ammo.AmmoCount, stack = Item<GameItemAmmo>(NineMm).ShopVariables.PerStackAmount;
        Assert.True(ShopManager.BoughtAlredy(Glock));

        // The weapon is owned already, so one stack of its ammunition is added instead. The
        // message still carries the weapon's name, not that of the ammunition.
        new UniversalReward { ItemRewardID = Glock }.GiveReward();
        Assert.Equal(before + stack, ammo.AmmoCount);
        Assert.Equal([$"Item {Item<GameItem>(Glock).ShopVariables.Name}"], Lines);

        Assert.False(ShopManager.BoughtAlredy(Hoodie));
        new UniversalReward { ItemRewardID = Hoodie }.GiveReward();
        Assert.True(ShopManager.BoughtAlredy(Hoodie));
    }

    [Fact]
    public void Relation_changes_add_to_the_standing_and_are_saved_after_each()
    {
        Start();
        var factions = FactionsManager.Instance;
        float before = factions.GetPlayerRelationsValue(Faction.Police);
        // The same faction appears twice, so the expected change of -3 shows that both entries are
        // applied and neither replaces the other.
        new UniversalReward { RelationRewards = [new() { Faction = Faction.Police, ChangeRelationValue = -2 }, new() { Faction = Faction.Police, ChangeRelationValue = -1 }] }.GiveReward();
        Assert.Equal(before - 3, factions.GetPlayerRelationsValue(Faction.Police));
        Assert.NotNull(BaseProfile.ResolveArray<float>(FactionsManager.PlayerRelationsValuesArrayName));
    }

    /// <summary>
    /// Writes each highlight call down as a line instead of running the base behaviour, so the
    /// order of calls can be compared. A null target is kept as "none".
    /// </summary>
    sealed class RecordingHighlights : UIHighlightsManager
    {
        public readonly List<string> Calls = new();
        public override void SetTargetItem(GameItem? item) => Calls.Add("Target " + (item?.ID.ToString() ?? "none"));
        public override void ActivateShopButtonsHighlights(bool value) => Calls.Add("Shop " + value);
        public override void ActivateExitShopButtonsHighlights(bool value) => Calls.Add("Exit " + value);
    }

    Qwest Buy(BuyGameItemTask task)
    {
        // The fixture's recorder stands in for the bus: give the bus back to the hub.
        GameEventManager.Event = null!;
        var hub = QuestTestKit.Hub([]);
        // The plain second task keeps the quest running once the purchase is done, so a current
        // task of "After" is the sign that the buy task has completed.
        var q = QuestTestKit.Quest("Buy", task, new BaseTask { TaskText = "After" });
        hub.PlaceQuestOnMap(q);
        hub.StartQwest(q);
        return q;
    }

    [Fact]
    public void A_buy_task_for_a_one_off_item_owned_already_completes_at_once_without_its_grant()
    {
        Start();
        int money = PlayerInfoManager.Money;
        // The quest is already past the buy task when Buy returns, with no purchase event sent,
        // and the 500 is not paid.
        var q = Buy(new BuyGameItemTask { ItemID = Glock, AddMoneyBeforeStartTask = 500 });
        Assert.Equal("After", q.GetCurrentTask()!.TaskText);
        Assert.Equal(money, PlayerInfoManager.Money);
        Assert.DoesNotContain(Lines, l => l.StartsWith("Money"));
    }

    [Theory]
    [InlineData(false, "Money 500 + 50", 550, 0)]
    [InlineData(true, "Gems 500", 0, 500)]
    public void A_buy_task_grants_its_money_lights_the_shop_and_goes_on_when_its_item_is_bought(bool gems, string line, int money, int gemsPaid)
    {
        Start(vip: 1);
        // Must exist before the quest starts, because the target and shop highlights are set
        // during the start.
        var highlights = new GameObject("Highlights").AddComponent<RecordingHighlights>();
        int moneyBefore = PlayerInfoManager.Money, gemsBefore = PlayerInfoManager.Gems;
        var q = Buy(new BuyGameItemTask { ItemID = Hoodie, AddMoneyBeforeStartTask = 500, InGems = gems });
        Assert.Contains(line, Lines);
        Assert.Equal((money, gemsPaid), (PlayerInfoManager.Money - moneyBefore, PlayerInfoManager.Gems - gemsBefore));
        Assert.Equal(["Target 301", "Shop True"], highlights.Calls);

        // Buying a different item leaves the task waiting; only the purchase of its own item moves
        // the quest on.
        GameEventManager.Event.BuyItemEvent(Item<GameItem>(Glock));
        Assert.IsType<BuyGameItemTask>(q.GetCurrentTask());
        GameEventManager.Event.BuyItemEvent(Item<GameItem>(Hoodie));
        Assert.Equal("After", q.GetCurrentTask()!.TaskText);
        // Completion turns the shop highlight off, clears the target and then lights the exit.
        // Only the first five calls are compared, so later ones do not matter.
        Assert.Equal(["Target 301", "Shop True", "Shop False", "Target none", "Exit True"], highlights.Calls.Take(5));
    }
}
