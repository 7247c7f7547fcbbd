/*
 * Times the economy's start-up and one item grant, then counts the bytes a pick-up allocates, all
 * in one headless world. Run stores the owned-item arrays in the profile before
 * EconomySetup.Build, so that they are in place when the shop loads. It then hands the two timed
 * actions to Measure.MedianNs. TakeAllocation works in the same host afterwards and relies on the
 * pool, player info and effects that Run placed there.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Economy;
using Game.Scenes.Effects;
using Game.Shop;

namespace Bench;

/// <summary>
/// The economy's start-up order over a catalogue of 300 items of which 200 are owned (registry, loadout, superpower
/// slots, owned-item stores, the day's sales), giving one stack of an item with the four owned-item arrays saved,
/// and what taking a pick-up allocates once the pools are warm.
/// </summary>
public static class EconomySuite
{
    const int Items = 300;
    const int Owned = 200;
    const float Step = 0.02f;

    public static void Run(Report report)
    {
        using var host = new HeadlessHost(rethrow: true);
        host.Runtime.Install(BuiltInScenes.Catalogue);
        // A fixed clock gives each run the same day, so work that depends on the date does not
        // change between runs.
        GameplayUtils.LocalClock = () => new DateTime(2026, 3, 14, 10, 0, 0);
        new GameObject("Pool").AddComponent<PoolManager>();
        new GameObject("PlayerInfo").AddComponent<PlayerInfoManager>();
        new GameObject("Log").AddComponent<Game.UI.InGameLogManager>();
        _ = SoundManager.instance;
        CombatEffects.Place();
        var rows = Rows();
        var owned = new int[Owned];
        var amounts = new int[Owned];
        // Ids are taken from the end of the list. With 300 rows, i = 0 takes rows[299] and i = 199
        // takes rows[100]. The two arrays are parallel: amounts[i] belongs to owned[i].
        for (int i = 0; i < Owned; i++)
        {
            owned[i] = rows[rows.Count - 1 - i].Id;
            amounts[i] = 1;
        }
        BaseProfile.StoreArray(owned, ShopManager.BIKeysArrayName);
        BaseProfile.StoreArray(amounts, ShopManager.BIValuesArrayName);
        new GameObject("AmmoManager").AddComponent<Game.Weapons.AmmoManager>();
        var shop = EconomySetup.Build(null, null, rows);
        host.Frame(Step);
        // Without this check a failed load would go unnoticed and the figures would describe
        // nearly empty stores.
        if (ShopManager.BoughtItemsCoins.Count < Owned) throw new InvalidOperationException("the owned items were not loaded");

        var items = ItemsManager.Instance!;
        var sales = SalesManager.Instance!;
        // The three flags are cleared on each call because the previous call leaves the managers
        // initialised, and a repeat is meant to do the full start-up again.
        void StartUp()
        {
            items.inited = false;
            sales.inited = false;
            shop.inited = false;
            shop.Init();
            shop.GiveFirstWeapon();
        }
        report.Figure("startup_ms", Measure.MedianNs(StartUp, 50, 200) / 1e6, "ms");

        // The last row is also owned[0], so the grant goes to an item the profile already holds.
        var stack = items.GetItem(rows[^1].Id)!;
        report.Figure("give_save_ms", Measure.MedianNs(() => shop.Give(stack, false), 50, 400) / 1e6, "ms");

        TakeAllocation(report, host);
    }

    static void TakeAllocation(Report report, HeadlessHost host)
    {
        var hero = Game.Scenes.Hero.HeroTemplate.Spawn(new Vector3(0f, 0f, -30f));
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        new GameObject("PlayerManager").AddComponent<PlayerManager>();
        host.Frame(Step);
        var player = hero.GetComponent<Game.Character.Player>()!;
        var pickups = PickUpManager.Instance!;
        var money = Templates.Get(PickupTemplates.Money).GetComponent<PickUp>()!;
        var health = Templates.Get(PickupTemplates.HealthName(PickUpManager.HealthPackType.Small)).GetComponent<PickUp>()!;
        var at = new Vector3(10f, 0f, 10f);

        // Runs 200 uncounted rounds first, so 1000 samples take 1200 rounds. The two counter
        // readings enclose TakePickUp alone, which leaves placing the pick-up and the before
        // action out of the total. The counter covers the current thread, and the result is a
        // mean, not a median.
        double Bytes(PickUp template, Action before, int samples)
        {
            long total = 0;
            for (int i = 0; i < samples + 200; i++)
            {
                before();
                pickups.PlacePickupPrefab(template, at);
                // Relies on the pick-up just placed being the last in the list.
                var p = pickups.dropedPickup[^1];
                long b = GC.GetAllocatedBytesForCurrentThread();
                p.TakePickUp();
                long used = GC.GetAllocatedBytesForCurrentThread() - b;
                if (i >= 200) total += used;
                // Long enough for the pick-up's sound to end and its player to go back to the pool.
                host.Frames(15, Step);
            }
            return (double)total / samples;
        }

        // Money stays below the counter's save step, which writes the profile once every thousand earned.
        var info = PlayerInfoManager.Instance!;
        double moneyBytes = Bytes(money, () => info.InfoItems[PlayerInfoType.Money].lastSavedValue = info.GetInfoValue(PlayerInfoType.Money), 1000);
        report.Figure("take_money_alloc_bytes", moneyBytes, "B");
        // Health goes back to 1 before each round, so a pack does not start from what the previous
        // one healed.
        double healthBytes = Bytes(health, () => player.Health.Current = 1f, 1000);
        report.Figure("take_health_alloc_bytes", healthBytes, "B");
    }

    /// <summary>The catalogue, then stackable bonuses up to 300 items.</summary>
    static List<ItemCatalogue.Row> Rows()
    {
        // Copies the list, so the extra rows stay out of the shared catalogue.
        var rows = new List<ItemCatalogue.Row>(ItemCatalogue.Rows);
        // The row count ends the loop, not the id: a catalogue of 120 rows would gain ids 10000 to
        // 10179, and one of 300 or more would gain none.
        for (int id = 10000; rows.Count < Items; id++)
            rows.Add(new ItemCatalogue.Row(id, "Extra" + id, ItemsTypes.Bonus, 100, go =>
            {
                var b = go.AddComponent<GameItemBonus>();
                b.BonusType = BonusTypes.WeaponSlot;
                return b;
            }, MaxAmount: 0));
        return rows;
    }
}
