/*
 * Checks the daily sales draw and the time rules beneath it. StartGame and Restart run the draw,
 * which leaves its result in the static SalesManager.currentSales and in the profile. The
 * fixture's Now and Seed steer the day and the random stream, so they must be set before the
 * restart they are meant to affect.
 */
using Engine;
using Game.GlobalComponent;
using Game.Scenes.Economy;
using Game.Shop;

namespace Game.Tests.Economy;

public class SalesTests : EconomyFixture
{
    [Fact]
    public void TwoSalesADay_OnItemsForSale_TheSameAfterASameDayRestart_NewOnesTheNextDay()
    {
        Assert.False(BaseProfile.HasKey(SalesManager.lastSalesUpdateKey));
        StartGame(hero: false);
        // A copy is taken because currentSales is static and the restarts below may change it.
        var first = new Dictionary<int, int>(SalesManager.currentSales);
        Assert.Equal(2, first.Count);
        foreach (var (id, percent) in first)
        {
            Assert.Contains(percent, new[] { 10, 20, 30 });
            var item = Items.GetItem(id)!;
            Assert.False(ShopManager.BoughtAlredy(item));
            Assert.False(item.ShopVariables.isDivision);
            Assert.NotEqual(0, item.ShopVariables.price);
        }
        // The stored stamp is midnight of the current day, not the moment of the draw.
        Assert.Equal(new DateTime(2026, 3, 14).ToFileTime(), BaseProfile.ResolveValue(SalesManager.lastSalesUpdateKey, 0L));
        Assert.True(BaseProfile.HasKey(SalesManager.currentSalesKey));

        // Another stream would draw others: the same day keeps what was stored.
        Seed = 99;
        Now = Now.AddHours(13);
        Restart(hero: false);
        Assert.Equal(first, SalesManager.currentSales);

        // One minute past midnight is enough for a new draw, however little time has gone by.
        Now = new DateTime(2026, 3, 15, 0, 1, 0);
        Restart(hero: false);
        Assert.NotEqual(first, SalesManager.currentSales);
        Assert.Equal(2, SalesManager.currentSales.Count);
        Assert.Equal(new DateTime(2026, 3, 15).ToFileTime(), BaseProfile.ResolveValue(SalesManager.lastSalesUpdateKey, 0L));
    }

    [Fact]
    public void OwnedFreeAndHiddenItems_AreNeverOnSale()
    {
        // Two sales are drawn and just 301 and 304 qualify, so the result is the same whatever the
        // random stream gives.
        var rows = new[]
        {
            ItemCatalogue.Rows[0],
            ItemCatalogue.Rows.First(r => r.Id == 301),
            ItemCatalogue.Rows.First(r => r.Id == 302) with { Price = 0 },
            ItemCatalogue.Rows.First(r => r.Id == 303),
            ItemCatalogue.Rows.First(r => r.Id == 304),
        };
        // Ownership is stored as two parallel arrays, ids and amounts, and must be there before
        // StartGame loads it.
        BaseProfile.StoreArray([303], ShopManager.BIKeysArrayName);
        BaseProfile.StoreArray([1], ShopManager.BIValuesArrayName);
        StartGame(hero: false, rows);
        Assert.Equal([301, 304], SalesManager.currentSales.Keys.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ARegistryOfFewerThanTwoItems_DrawsNoSale(int count)
    {
        StartGame(hero: false, ItemCatalogue.Rows.Take(count).ToArray());
        Assert.Empty(SalesManager.currentSales);
    }

    [Theory]
    [InlineData(1.5, 1)]
    [InlineData(-0.5, 0)]
    [InlineData(-2.5, -2)]
    public void TheCooldownLeft_IsCutTowardZero(double secondsLeft, int expected)
    {
        // The start is placed so that the ten seconds end secondsLeft from now. Cutting toward
        // zero turns -2.5 into -2, where rounding down would give -3.
        long start = Now.AddSeconds(secondsLeft - 10).ToFileTime();
        Assert.Equal(expected, TimeManager.RemainingCooldawn(start, 10));
        Assert.Equal(secondsLeft > 0, TimeManager.OnCoolDown(start, 10));
    }

    [Fact]
    public void AnotherDay_LooksAtTheLocalDate()
    {
        // The two stamps lie 31 and 29 minutes back; just the first is across midnight, so the
        // date decides and not the time elapsed.
        Now = new DateTime(2026, 3, 14, 0, 30, 0);
        Assert.True(TimeManager.AnotherDay(new DateTime(2026, 3, 13, 23, 59, 0).ToFileTime()));
        Assert.False(TimeManager.AnotherDay(new DateTime(2026, 3, 14, 0, 1, 0).ToFileTime()));
    }
}
