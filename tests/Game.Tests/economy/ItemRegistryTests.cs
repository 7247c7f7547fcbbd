/*
 * Tests the item catalogue, the registry that finds items by ID, and two rules the items apply
 * themselves: the shared weapon statistics and the matching by parameters. The catalogue test
 * works on the rows alone, while the others first start the economy without the hero or, for
 * matching, look up the items it built. Duplicate IDs are treated differently at the two levels:
 * building the catalogue throws, whereas the registry logs the clash and keeps the first item.
 */
using Engine;
using Game.GlobalComponent;
using Game.Scenes.Economy;
using Game.Shop;
using Game.Tests.Combat;
using Game.Weapons;

namespace Game.Tests.Economy;

public class ItemRegistryTests : EconomyFixture
{
    [Fact]
    public void TheCatalogue_HasUniqueIds_PacksOfKnownItems_AndEveryGunInTheAmmunitionTable()
    {
        Assert.Empty(ItemCatalogue.Check(ItemCatalogue.Rows));
        Assert.InRange(ItemCatalogue.Rows.Length, 55, 90);
        // The copy changes the name and keeps the ID, so exactly one problem is expected, and it
        // names both rows.
        var twice = ItemCatalogue.Rows.Append(ItemCatalogue.Rows[3] with { Name = "Copy" }).ToArray();
        var problem = Assert.Single(ItemCatalogue.Check(twice));
        Assert.Equal($"Item \"Copy\" uses the ID {ItemCatalogue.Rows[3].Id} of \"{ItemCatalogue.Rows[3].Name}\"", problem);
        Assert.Throws<InvalidOperationException>(() => ItemCatalogue.Build(new GameObject("Items").Transform, twice));
    }

    [Fact]
    public void TheRegistry_KeepsTheFirstOfTwoItemsWithOneId_AndSaysSo_NeverRenumbering()
    {
        StartGame(hero: false);
        var root = new GameObject("More");
        // A second registry with its own root, so that the test's IDs cannot clash with those of
        // the catalogue.
        var registry = root.AddComponent<ItemsManager>();
        GameItem Add(string name, int id, bool active = true)
        {
            var go = new GameObject(name, active);
            go.Transform.SetParent(root.Transform, false);
            var item = go.AddComponent<GameItem>();
            item.ID = id;
            return item;
        }
        var first = Add("First", 5);
        Add("Second", 5);
        var hidden = Add("Hidden", 6, active: false);
        Host.ExpectLog("Items", "Item \"Second\" has the ID 5 of \"First\": it is not registered");
        var items = registry.AssembleGameitems();
        Assert.Same(first, registry.GetItem(5));
        Assert.Single(items);
        // The inactive item is left out of the registry, and its ID is left unchanged, as the next
        // line checks.
        Assert.Null(registry.GetItem(6));
        Assert.Equal(6, hidden.ID);
    }

    [Fact]
    public void WeaponStatistics_TakeTheStrongestDamageUpTo300_AndTheQuickestAttack()
    {
        StartGame(hero: false);
        // These values belong to the class and outlive a single item, so they are cleared first. A
        // delay of 0 counts as not yet set; taken as a real minimum it would beat 0.2 below.
        GameItemWeapon.maxDamage = 0f;
        GameItemWeapon.minAttackDelay = 0f;
        // The damage of 450 is cut to 300 and still beats 120 and 80; of the delays 0.5, 0.2 and
        // 0.9 the smallest is kept.
        foreach (var (damage, delay) in new[] { (120f, 0.5f), (450f, 0.2f), (80f, 0.9f) })
        {
            var weapon = new GameObject("Gun").AddComponent<CountingWeapon>();
            weapon.Damage = damage;
            weapon.AttackDelay = delay;
            new GameItemWeapon { Weapon = weapon }.Init();
        }
        Assert.Equal(300f, GameItemWeapon.maxDamage);
        Assert.Equal(0.2f, GameItemWeapon.minAttackDelay);
    }

    [Fact]
    public void MatchingByParameters_FollowsEachKind()
    {
        StartGame(hero: false);
        var bonus = Item<GameItemBonus>(600);
        // Parameters are compared in order. A shorter list matches on what it gives, so the kind
        // alone is enough, while a wrong level or one value too many fails.
        Assert.True(bonus.SameParametrWithOther([BonusTypes.VIP, 1]));
        Assert.False(bonus.SameParametrWithOther([BonusTypes.VIP, 2]));
        Assert.True(bonus.SameParametrWithOther([BonusTypes.VIP]));
        Assert.False(bonus.SameParametrWithOther([BonusTypes.VIP, 1, 3]));
        Assert.True(Item<GameItemAmmo>(103).SameParametrWithOther([AmmoTypes.cal12]));
        Assert.False(Item<GameItemAmmo>(103).SameParametrWithOther([AmmoTypes.mm9]));
        Assert.True(Item<GameItemAbility>(400).SameParametrWithOther([]));
        Assert.False(Item<GameItemSkin>(301).SameParametrWithOther([null!]));
    }
}
