/*
 * Follows the hero's money and health through the city: NPCs are knocked out, their drops picked
 * up and a figurine collected. Results are read from the player's profile and from a RecordingLog
 * that catches the messages. The hero's health at each knock-out decides the drop, so the order of
 * the steps matters.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.City;
using Game.Shop;
using Game.Tests.Player;
using Game.UI;

namespace Game.Tests.Scenes;

/// <summary>The economy in the city: the first weapon, what the street's dead drop, and a figurine on its place.</summary>
public class GameSceneEconomyTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use, so it gives the manager's current player and needs a loaded scene.
    /// </summary>
    static Character.Player Hero => PlayerManager.Instance!.Player!;

    /// <summary>
    /// Moves the hero straight to the spot; the five frames give the pickup there time to notice
    /// it.
    /// </summary>
    void StandHeroAt(Vector3 at)
    {
        Hero.Transform.Position = at;
        _host.Frames(5);
    }

    [Fact]
    public void TheHeroWalksOverTheDropsOfTheKnockedOut_AndTakesAFigurine()
    {
        _host.PlayCity();
        var log = new GameObject("Log").AddComponent<RecordingLog>();
        var plan = GameScene.Current!.Plan;
        var start = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        _host.AssertStep("the first weapon is owned and in the loadout", () =>
            ShopManager.BoughtAlredy(1007) && PlayerStoreProfile.CurrentLoadout.Weapons["WeaponSlot2"] == 1007);

        // Nearest to the hero's start first, so indices 0 and 1 are the two closest NPCs.
        var npcs = EngineObject.FindObjectsOfType<HumanoidStatusNPC>().OrderBy(n => Vector3.Distance(n.Transform.Position, start)).ToList();
        PickUp? money = null, health = null;
        _host.Step("a healthy hero knocks one out: it leaves money", () => npcs[0].Die(Hero));
        // The money has to be fetched before the second NPC dies, as Single would fail on a second
        // money drop. The health pack is then the newest entry in the list.
        _host.Step("a wounded hero another: it leaves a health pack", () =>
        {
            // An armed fighter also leaves the bullets of its gun.
            money = PickUpManager.Instance!.dropedPickup.OfType<MoneyPickup>().Single();
            Hero.Health.Current = Hero.Health.Max * 0.2f;
            npcs[1].Die(Hero);
            health = PickUpManager.Instance!.dropedPickup[^1];
        });
        Assert.IsType<MoneyPickup>(money);
        Assert.IsType<HealthPickup>(health);

        int before = PlayerInfoManager.Money;
        _host.Step("the hero walks over the money", () => StandHeroAt(money!.Transform.Position));
        // The log carries the gain, not the balance: going from 500 to 530 has to log "30".
        _host.AssertStep("the money counter rose and the log says by how much", () =>
            PlayerInfoManager.Money > before && log.Messages.Contains((MessageType.Money, (PlayerInfoManager.Money - before).ToString())));
        float wounded = Hero.Health.Current;
        _host.Step("and over the health pack", () => StandHeroAt(health!.Transform.Position));
        _host.AssertStep("the hero healed", () => Hero.Health.Current > wounded && log.Messages.Exists(m => m.Type == MessageType.HealthPack));

        var corvina = plan.GetPlace("Corvina1").Position;
        // Read again, because the money picked up earlier has already raised the balance.
        before = PlayerInfoManager.Money;
        _host.Step("the hero walks to the first Corvina", () => StandHeroAt(corvina));
        _host.AssertStep("the figurine paid 2000 and was counted", () =>
            PlayerInfoManager.Money == before + 2000 && log.Messages.Contains((MessageType.Collect, "You have collected 1 / 5 of Corvina")));
        // Reads the saved array back: exactly one place may be marked, whichever index it has.
        _host.AssertStep("its place is saved as taken", () => BaseProfile.ResolveArray<bool>(CollectionPickUpsManager.CollectionsKey)!.Count(t => t) == 1);
    }
}
