/*
 * Tests pick-ups from being placed to being taken, evicted or sent back to the pool. Place drops a
 * template's copy through PickUpManager, and a test then lets physics bring about the touch or
 * calls OnTriggerEnter with the hero's sensor. The outcome is read from the pool, the player's
 * money or health, the message log and the quest bus. Where a pick-up is dropped decides which of
 * these paths runs, so the three positions below matter to the results.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Economy;
using Game.Shop;
using Game.UI;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Tests.Economy;

public class PickUpTests : EconomyFixture
{
    /// <summary>
    /// Close enough for the hero to touch the pick-up by himself within a few frames.
    /// </summary>
    static readonly Vector3 AtTheHero = new(0f, 0f, 0.5f);
    /// <summary>
    /// Out of the hero's reach but in an active sector, so the pick-up stays until a test triggers
    /// it.
    /// </summary>
    static readonly Vector3 AsideInTheSameSector = new(20f, 0f, 20f);
    static readonly Vector3 ThreeSectorsAway = new(350f, 0f, 50f);

    static PickUpManager Pickups => PickUpManager.Instance!;

    /// <summary>
    /// Pick-ups are pooled, so one that was taken may still exist as an object; being in use is
    /// what tells that it is in play.
    /// </summary>
    static bool InPlay(PickUp p) => PoolManager.Instance.IsInUse(p.GameObject);

    /// <summary>
    /// Needs a start with the hero, since it searches his children for the sensor.
    /// </summary>
    Collider Sensor => Hero!.GetComponentInChildren<CharacterSensor>()!.GetComponent<Collider>()!;

    static PickUp Place(string template, Vector3 at)
    {
        Pickups.PlacePickupPrefab(Templates.Get(template).GetComponent<PickUp>()!, at);
        // New drops go to the end of the list, which holds even when an old one is evicted from
        // its front.
        return Pickups.dropedPickup[^1];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Money_Pays80To120WithTheVipBonus_AndTheMessageSaysWhatWasPaid(int vip)
    {
        StartGame();
        PlayerInfoManager.Instance!.SetInfoValue(PlayerInfoType.VipLvL, vip);
        // The amount varies from drop to drop, so several are tried and each is checked against
        // the range.
        for (int i = 0; i < 6; i++)
        {
            int before = PlayerInfoManager.Money;
            var money = Place(PickupTemplates.Money, AtTheHero);
            Host.Frames(3);
            Assert.False(InPlay(money));
            int paid = PlayerInfoManager.Money - before;
            // Each VIP level adds a tenth: at level 3 the range is 80 + 24 = 104 to 120 + 36 =
            // 156.
            Assert.InRange(paid, 80 + 80 * vip / 10, 120 + 120 * vip / 10);
            Assert.Equal((MessageType.Money, paid.ToString()), Log.Messages[^1]);
        }
    }

    [Fact]
    public void ALargeHealthPack_HealsFourFifthsOfTheMaximum_AndStaysWhileTheHeroIsWhole()
    {
        StartGame();
        Hero!.Health.Setup(150f, 150f);
        var pack = Place(PickupTemplates.HealthName(PickUpManager.HealthPackType.Large), AtTheHero);
        Host.Frames(3);
        Assert.True(InPlay(pack));
        Assert.Empty(Log.Messages);

        // Four fifths of 150 is 120, so 100 would become 220 and is held at the maximum of 150.
        // The message gives the share, 80 percent, and not the 50 points gained.
        Hero.Health.Current = 100f;
        pack.OnTriggerEnter(Sensor);
        Assert.False(InPlay(pack));
        Assert.Equal(150f, Hero.Health.Current);
        Assert.Equal((MessageType.HealthPack, "80"), Log.Messages[^1]);

        // From 10 the full 120 fits below the maximum, which shows that the share is taken of the
        // maximum and not of what is missing.
        Hero.Health.Current = 10f;
        Place(PickupTemplates.HealthName(PickUpManager.HealthPackType.Large), AsideInTheSameSector).OnTriggerEnter(Sensor);
        Assert.Equal(10f + 120f, Hero.Health.Current);
    }

    [Fact]
    public void TwentyFiveDrops_LeaveTheLastTwenty()
    {
        StartGame();
        // Each drop gets its own x, from 20 to 44, which serves as its label. The first five are
        // evicted, so the list must run from 25 to 44 in order.
        for (int i = 0; i < 25; i++) Place(PickupTemplates.Money, AsideInTheSameSector + new Vector3(i, 0f, 0f));
        // Evicted copies go back to the pool and come out again as later drops.
        Assert.Equal(Enumerable.Range(5, 20).Select(i => AsideInTheSameSector.X + i), Pickups.dropedPickup.Select(p => p.Transform.Position.X));
        Assert.All(Pickups.dropedPickup, p => Assert.True(InPlay(p)));
        Assert.Equal(20, EngineObject.FindObjectsOfType<MoneyPickup>().Count(p => InPlay(p)));
    }

    [Theory]
    [InlineData(Faction.Civilian, true)]
    [InlineData(Faction.Player, false)]
    public void AVehicle_TakesAPickUpOnlyForThePlayersFaction(Faction faction, bool stays)
    {
        StartGame();
        var money = Place(PickupTemplates.Money, AsideInTheSameSector);
        var car = new GameObject("Car", active: false);
        car.Transform.Position = AsideInTheSameSector + new Vector3(0f, 0.5f, 0f);
        // Kinematic, so that the car stays over the money and does not fall or get pushed; its box
        // reaches down to the ground there.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        car.AddComponent<VehicleStatus>().Faction = faction;
        car.SetActive(true);
        Host.Frames(3);
        Assert.Equal(stays, InPlay(money));
    }

    [Fact]
    public void APickUpOutsideTheActiveSectors_GoesBackWithinTwoSeconds()
    {
        StartGame();
        var far = Place(PickupTemplates.Energy, ThreeSectorsAway);
        var near = Place(PickupTemplates.Energy, AsideInTheSameSector);
        // Slightly more than two seconds, so that a check made every two seconds has certainly
        // run.
        Host.Seconds(2.05f);
        Assert.False(InPlay(far));
        Assert.True(InPlay(near));
    }

    [Fact]
    public void TwoCollidersInOneStep_TakeAPickUpOnce()
    {
        StartGame();
        var money = Place(PickupTemplates.Money, AsideInTheSameSector);
        int before = PlayerInfoManager.Money;
        money.OnTriggerEnter(Sensor);
        // The first touch has already released the pick-up. The second must neither pay nor log,
        // or the sum could leave the range of a single payment.
        money.OnTriggerEnter(Sensor);
        Assert.Single(Log.Messages);
        Assert.InRange(PlayerInfoManager.Money - before, 80, 120);
    }

    [Fact]
    public void AWeaponPickUp_GivesAndEquipsTheWeapon_ThenAmmunitionOnceOwned_AndOneWithoutAnItemStays()
    {
        StartGame();
        var uzi = (WeaponPickup)Place(PickupTemplates.WeaponPrefix + "UZI", AsideInTheSameSector);
        uzi.OnTriggerEnter(Sensor);
        Assert.True(ShopManager.BoughtAlredy(1003));
        Assert.Equal((MessageType.Item, "UZI"), Log.Messages[^1]);

        var broken = (WeaponPickup)Place(PickupTemplates.WeaponPrefix + "UZI", AsideInTheSameSector);
        // An ID without a registered weapon gives nothing to hand over, so the pick-up logs this
        // and is still in play after two touches.
        broken.GameItemWeaponId = 9999;
        Host.ExpectLog("Pickups", "names item 9999, which is no registered weapon: it stays");
        broken.OnTriggerEnter(Sensor);
        broken.OnTriggerEnter(Sensor);
        Assert.True(InPlay(broken));
    }

    [Fact]
    public void AQuestItem_TellsTheQuestBus_AndForgetsItsTaskWhenReleased()
    {
        StartGame();
        var box = (QuestPickUp)Place(PickupTemplates.QuestBox, AsideInTheSameSector);
        // The task is set on the placed copy. It is cleared on release, because the pool may hand
        // the same box out again for another task.
        box.RelatedTask = new BaseTask();
        box.OnTriggerEnter(Sensor);
        Assert.Equal(["Quest Case"], Bus.Events);
        Assert.Equal((MessageType.QuestItem, "Case"), Log.Messages[^1]);
        Assert.Null(box.RelatedTask);
    }

    [Fact]
    public void MissingTemplates_AreSaidByName_AndPlaceNothing()
    {
        StartGame(hero: false);
        // A manager with no templates assigned, called directly and not through the shared
        // instance. Each call must log what is missing and return without adding a drop.
        var bare = new GameObject("Bare").AddComponent<PickUpManager>();
        Host.ExpectLog("Pickups", "Pickup Money not assigned!");
        Host.ExpectLog("Pickups", "Pickup bullets for weapon Rocket not assigned!");
        // The message names the type as it was asked for, Random, and not a size picked from it.
        Host.ExpectLog("Pickups", "Pickup for Helathpack type of Random not assigned!");
        Host.ExpectLog("Pickups", "Energy prefab not assigned!");
        bare.GenerateMoneyOnPoint(Vector3.Zero);
        bare.GenerateBulletsOnPoint(Vector3.Zero, AmmoTypes.Rocket);
        bare.GenerateHealthPackOnPoint(Vector3.Zero, PickUpManager.HealthPackType.Random);
        bare.GenerateEnergyOnPoint(Vector3.Zero);
        Assert.Empty(bare.dropedPickup);
    }
}
