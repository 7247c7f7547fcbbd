using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Economy;
using Game.Scenes.Hero;
using Game.Shop;
using Game.Tests.Player;

namespace Game.Tests.Economy;

/// <summary>Keeps the economy's events of the quest bus.</summary>
public sealed class EconomyBus : IEvent
{
    public readonly List<string> Events = new();
    public void GetLevelEvent(int level) { }
    public void NpcKilledEvent(Vector3 position, Faction faction, Game.Combat.HitEntity victim, Game.Combat.HitEntity? killer) { }
    public void GetShopEvent() => Events.Add("GetShop");
    public void BuyItemEvent(GameItem item) => Events.Add("Buy " + item.ID);
    public void PickedQwestItemEvent(Vector3 position, QwestPickupType type, BaseTask? task) => Events.Add("Quest " + type);
    public void PickUpCollectionEvent(string text) => Events.Add("Collection " + text);
}

/// <summary>
/// The game scene's economy on a plain ground with the hero, on a data folder that survives a restart, with a
/// fixed wall clock, a recording log and a recording quest bus.
/// </summary>
public abstract class EconomyFixture : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("herocity-economy-").FullName;
    protected HeadlessHost Host;
    protected ShopManager Shop = null!;
    protected RecordingLog Log = null!;
    protected EconomyBus Bus = null!;
    protected Character.Player? Hero;
    protected DateTime Now = new(2026, 3, 14, 10, 0, 0);
    /// <summary>The seed of the next start's random streams.</summary>
    protected int Seed = Engine.RandomService.DefaultSeed;

    protected EconomyFixture() => Host = NewHost();

    protected HeadlessHost NewHost()
    {
        var host = new HeadlessHost(dataFolder: Folder).WithBuiltInScenes();
        host.Runtime.Random.Reseed(Seed);
        GameplayUtils.LocalClock = () => Now;
        return host;
    }

    protected static ItemsManager Items => ItemsManager.Instance!;

    protected static T Item<T>(int id) where T : GameItem => (T)Items.GetItem(id)!;

    /// <summary>Builds the economy (and, unless told otherwise, the hero and its manager first) and steps a frame.</summary>
    protected void StartGame(bool hero = true, IReadOnlyList<ItemCatalogue.Row>? rows = null)
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        // The sectors around the origin are awake; (350, 50) lies three sectors away.
        new GameObject("Main Camera") { Tag = "MainCamera" };
        new GameObject("Sectors").AddComponent<SectorManager>();
        new GameObject("PlayerInfo").AddComponent<PlayerInfoManager>();
        Log = new GameObject("Log").AddComponent<RecordingLog>();
        Bus = new EconomyBus();
        GameEventManager.Event = Bus;
        if (hero)
        {
            var ground = new GameObject("Ground", active: false);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            ground.SetActive(true);
            Hero = HeroTemplate.Spawn(Vector3.Zero).GetComponent<Character.Player>();
            Prefs.SetInt(PlayerManager.CutSceneKey, 1);
            new GameObject("PlayerManager").AddComponent<PlayerManager>();
        }
        // The weapons bring the ammunition store to the city.
        new GameObject("AmmoManager").AddComponent<Game.Weapons.AmmoManager>();
        Shop = EconomySetup.Build(null, null, rows);
        Host.Frame();
    }

    /// <summary>Quits and starts again on the same data folder.</summary>
    protected void Restart(bool hero = true, IReadOnlyList<ItemCatalogue.Row>? rows = null)
    {
        Host.Dispose();
        Host = NewHost();
        StartGame(hero, rows);
    }

    protected static void SetMoney(int money) => PlayerInfoManager.Instance!.SetInfoValue(PlayerInfoType.Money, money);

    protected static void SetGems(int gems) => PlayerInfoManager.Instance!.SetInfoValue(PlayerInfoType.Gems, gems);

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
