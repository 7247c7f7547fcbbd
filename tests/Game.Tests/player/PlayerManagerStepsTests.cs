/*
 * Puts the hero manager through a knockdown, a hero switch and the intro decision, and checks what
 * each leaves behind. The fixture supplies Host, Body and Manager; a test first hangs its own
 * objects on the manager or the scene, then triggers one step and compares. The two recorders
 * override the shop's and the slots' methods without calling the base, so a handed-out weapon
 * shows up only as a logged line or a click count.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.Combat;
using Game.Scenes.Hero;
using Game.Shop;
using Game.Weapons;

namespace Game.Tests.Player;

/// <summary>Keeps what the hero manager asked of the shop.</summary>
public class RecordingShop : ShopManager
{
    /// <summary>
    /// Entries are kept in call order, so one comparison also proves that Give comes before Equip.
    /// </summary>
    public readonly List<string> Calls = new();
    public override void Give(GameItem item, bool onBuy) => Calls.Add($"Give {item.ID}");
    public override void Equip(GameItem item, bool equipOnly) => Calls.Add($"Equip {item.ID}");
}

public class RecordingSlot : DialogSlotHelper
{
    public int Clicks;
    public override void OnClick() => Clicks++;
}

public class PlayerManagerStepsTests : PlayerFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the scenes are set up afresh before any test
    /// looks up the hero template.
    /// </summary>
    public PlayerManagerStepsTests() => Host.WithBuiltInScenes();

    static GameObject HeroTemplateCopy => Templates.Get(HeroTemplate.TemplateName);

    [Fact]
    public void WhileTheHeroLiesAsARagdollWithAStatus_EnemiesAimAtTheStatus()
    {
        Body.OnFallImpact(new Vector3(0, -14, 0));
        // The knocked-down hero's ragdoll gets the pooled wake-up controller, whose status lies on its hips.
        var ragdollStatus = Body.CurrentRagdoll!.GetComponentInChildren<RagdollStatus>();
        Assert.NotNull(ragdollStatus);
        Assert.Same(ragdollStatus, Manager.PlayerAsTarget);

        Body.Resurrect();
        Assert.Same(Body, Manager.PlayerAsTarget);
    }

    [Fact]
    public void KillingAKnockedDownHero_LeavesTheRagdollItLiesAs_AsItsBody()
    {
        Body.OnFallImpact(new Vector3(0, -14, 0));
        var ragdoll = Body.CurrentRagdoll;
        Assert.NotNull(ragdoll);

        Body.Die();
        Assert.True(Body.Dead);
        Assert.Same(ragdoll, Body.CurrentRagdoll);
        // Counting by name catches a second ragdoll made by Die, which the check above would miss
        // if CurrentRagdoll still pointed at the first.
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.GameObject.Name == ragdoll!.Name);
    }

    [Fact]
    public void ASwitch_PointsTheFlightHudAtTheNewHero_WearsTheItem_AndKeepsTheHudsDisplays()
    {
        var flight = new GameObject("FlyingUI").AddComponent<FlyingUI>();
        Manager.flyingUI = flight;
        var healthText = new GameObject("Health").AddComponent<StatText>();
        var staminaText = new GameObject("Stamina").AddComponent<StatText>();
        // Both displays hang on the outgoing hero's stats, and the checks below want the very same
        // objects on the new hero.
        Body.Health.StatDisplay = healthText;
        Body.stats.stamina.StatDisplay = staminaText;
        Manager.currentItem = 0;
        // An inactive copy of the hero, with a flight and a cape, serves as the shop hero's template.
        var hero = EngineObject.Instantiate(HeroTemplateCopy);
        Assert.False(hero.ActiveSelf);
        hero.AddComponent<FlyingControl>();
        var cape = new GameObject("Cape", active: false);
        cape.Transform.SetParent(hero.Transform, false);
        // The cape is item 0, matching currentItem, and starts inactive, so finding it active
        // after the switch proves that the switch put it on.
        hero.GetComponent<Character.CharacterController.AnimationController>()!.Items = [cape];

        Manager.SwitchPlayer(hero);
        Host.Frame();

        var next = Manager.Player!;
        Assert.NotSame(Body, next);
        Assert.Same(next.GetComponent<FlyingControl>(), flight.Target);
        Assert.Same(flight.Target, Manager.flyingControl);
        Assert.True(Manager.AnimationController!.Items[0].ActiveSelf);
        Assert.Same(healthText, next.Health.StatDisplay);
        Assert.Same(staminaText, next.stats.stamina.StatDisplay);
        // The hero switched in also becomes the default one, which is why IsOriginalPlayer still
        // holds afterwards.
        Assert.Same(next, Manager.DefaulPlayer);
        Assert.Same(next.GetComponent<PlayerSetuperHelper>(), Manager.GetDefaultHelper());
        Assert.True(Manager.IsOriginalPlayer);
    }

    [Fact]
    public void AShopHeroSwitch_HandsOutTheEighthWeapon_OnlyWhenTheDummySetHoldsAThirdWeapon()
    {
        var shop = new GameObject("Shop").AddComponent<RecordingShop>();
        // IDs run from 100 to 107, so the eighth weapon, at index 7, is the one logged as 107.
        for (int i = 0; i < 8; i++) shop.AllWeapons.Add(new ShopItem { GameItem = new GameItemWeapon { ID = 100 + i } });
        var slots = new[] { new GameObject("Slot0").AddComponent<RecordingSlot>(), new GameObject("Slot1").AddComponent<RecordingSlot>(), new GameObject("Slot2").AddComponent<RecordingSlot>() };
        shop.Slots.AddRange(slots);
        Manager.WeaponSetDummy = new WeaponSet { Slots = [new WeaponSlot(), new WeaponSlot(), new WeaponSlot()] };

        Manager.SwitchPlayer(HeroTemplateCopy);
        Assert.Empty(shop.Calls);

        // Filling the slot at index 2 is the sole difference between the two switches, so it alone
        // accounts for the calls that follow.
        Manager.WeaponSetDummy.Slots[2].WeaponPrefab = new GameObject("Pistol").AddComponent<MeleeWeapon>();
        Manager.SwitchPlayer(HeroTemplateCopy);
        Assert.Equal(["Give 107", "Equip 107"], shop.Calls);
        // Clicks add up over both switches; a single one at index 2 means the first switch clicked
        // nothing.
        Assert.Equal([0, 0, 1], slots.Select(s => s.Clicks));
    }

    [Fact]
    public void AfterTheIntroDecision_TheMissionRotationRuns()
    {
        var results = new GameObject("Results").AddComponent<RecordingResults>();
        Manager.SetupCutScene(true);
        Assert.Empty(results.Calls);
        // The call with true must leave the results untouched; the one with false starts the
        // rotation, exactly once.
        Manager.SetupCutScene(false);
        Assert.Equal(["HandleDorazeLevels"], results.Calls.Select(c => c.Call));
    }
}
