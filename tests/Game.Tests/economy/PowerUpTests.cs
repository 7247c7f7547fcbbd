/*
 * Covers timed power-ups from purchase to cooldown, the limits on player changers, and the HUD
 * that shows the time left. Two clocks are involved: Host.Seconds runs frames and uses up the
 * running time, while moving Now shifts the wall clock that cooldowns are measured against. Stored
 * values are read back through BaseProfile, and Restart shows what outlives a session. StartGame
 * must come first in each test, because it sets up the items and the shop that the rest relies on.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes.Hud;
using Game.Shop;

namespace Game.Tests.Economy;

public class PowerUpTests : EconomyFixture
{
    const int Adrenaline = 700, Giant = 703;

    /// <summary>
    /// The default of -1 tells a key that was not written from a stored 0.
    /// </summary>
    static int Stored(string prefix, int id) => BaseProfile.ResolveValue(prefix + id, -1);

    [Fact]
    public void APowerUpBoughtTwice_RunsTwiceItsDurationIn3SecondSteps_PausesInTheShop_AndCoolsDownWhenStopped()
    {
        StartGame(hero: false);
        var p = Item<GameItemPowerUp>(Adrenaline);
        Assert.Equal(60, p.Duration);
        Shop.Give(p, false);
        Shop.Give(p, false);
        Assert.Equal(120, p.RemainingDuration);
        Assert.True(p.CanBeEquiped);

        StuffManager.Instance!.EquipItem(p, false);
        // Time is taken off in steps of three seconds: 2.9 seconds change nothing, and the next
        // 0.2 complete the first step, 120 to 117.
        Host.Seconds(2.9f);
        Assert.Equal(120, p.RemainingDuration);
        Host.Seconds(0.2f);
        Assert.Equal(117, p.RemainingDuration);
        Assert.Equal(117, Stored(GameItemPowerUp.durationStorePrefix, Adrenaline));

        // An open shop pauses the run, so ten seconds of frames take nothing off.
        Shop.Enable();
        Host.Seconds(10f);
        Assert.Equal(117, p.RemainingDuration);
        Shop.Disable();

        // Thirty seconds of play in all (the step drops its overshoot, so half a step of slack).
        Host.Seconds(27.5f);
        // Nine more steps of three seconds bring 117 down to 90.
        Assert.Equal(90, p.RemainingDuration);
        // Equipping a power-up that is already running stops it, and that is also when the
        // remaining time and the cooldown start are stored.
        StuffManager.Instance!.EquipItem(p, false);
        Assert.False(p.isActive);
        Assert.Equal(90, Stored(GameItemPowerUp.durationStorePrefix, Adrenaline));
        Assert.Equal(TimeManager.Now, BaseProfile.ResolveValue(GameItemPowerUp.cdStartStorePrefix + Adrenaline, 0L));
        Assert.Equal(600, TimeManager.RemainingCooldawn(p.cdStartTime, p.Cooldawn));

        // The rest of the run is kept for the next one, cooldown or not; the refill waits for the cooldown.
        Assert.True(p.CanBeEquiped);
        // One second of the 600 is still left here, so UpdateItem must not refill; two seconds
        // later it restores the full 120 for the two owned.
        Now = Now.AddSeconds(599);
        p.UpdateItem();
        Assert.Equal(90, p.RemainingDuration);
        Now = Now.AddSeconds(2);
        p.UpdateItem();
        Assert.Equal(120, p.RemainingDuration);
    }

    [Fact]
    public void ARunUsedUp_StopsItself_AndAStoppedOneWaitsForItsCooldown()
    {
        StartGame(hero: false);
        var p = Item<GameItemPowerUp>(Adrenaline);
        Shop.Give(p, false);
        p.Activate();
        // Twenty steps of three seconds use up the 60; the extra second leaves room for the
        // overshoot of the steps.
        Host.Seconds(61f);
        Assert.False(p.isActive);
        Assert.Equal(0, p.RemainingDuration);
        Assert.False(p.CanBeEquiped);
        // With nothing left to run, the item depends on its cooldown: one second past the 600
        // makes it equippable again.
        Now = Now.AddSeconds(601);
        Assert.True(p.CanBeEquiped);
    }

    [Fact]
    public void AfterARestart_AnOwnedPowerUpGoesOnWithItsStoredTime()
    {
        StartGame(hero: false);
        var p = Item<GameItemPowerUp>(Adrenaline);
        Shop.Give(p, false);
        p.Activate();
        Host.Seconds(9.1f);
        Restart(hero: false);
        // Three full steps were taken in 9.1 seconds, so 60 - 9 = 51 is what the new session must
        // find.
        Assert.Equal(51, Item<GameItemPowerUp>(Adrenaline).RemainingDuration);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2.5f, true)]
    public void APlayerChanger_NeedsTwoMetresAboveTheHero(float ceiling, bool allowed)
    {
        StartGame();
        var roof = new GameObject("Roof", active: false);
        // The box is 0.5 high and centred 0.25 above the ceiling value, so its underside lies
        // exactly at that height.
        roof.Transform.Position = new Vector3(0f, ceiling + 0.25f, 0f);
        roof.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 6f);
        roof.SetActive(true);
        Host.Frame();
        var giant = Item<GameItemPlayerChanger>(Giant);
        Shop.Give(giant, false);
        Assert.Equal(allowed, giant.CanBeEquiped);
    }

    [Fact]
    public void StartingASecondPlayerChanger_StopsTheFirst()
    {
        StartGame();
        var giant = Item<GameItemPlayerChanger>(Giant);
        // The second changer is built by hand with an id of its own and activated directly,
        // without passing through the shop.
        var other = new GameObject("Dwarf").AddComponent<GameItemPlayerChanger>();
        other.ID = 7000;
        Shop.Give(giant, false);
        giant.Activate();
        other.Activate();
        Assert.False(giant.isActive);
        Assert.Equal([other], StuffManager.ActivePowerUps);
    }

    /// <summary>
    /// From a minute upwards whole minutes are shown, so 119 gives 1m; below that come seconds
    /// padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(119f, "1m")]
    [InlineData(59f, "59")]
    [InlineData(5f, "05")]
    public void TheStatusShowsMinutesThenSeconds(float left, string text)
    {
        StartGame(hero: false);
        var p = Item<GameItemPowerUp>(Adrenaline);
        p.RemainingDuration = (int)left;
        var item = EngineObject.Instantiate(Templates.Get(PowerUpStatusHud.ItemTemplate)).GetComponent<PowerUpTimeStatusItem>()!;
        item.GameObject.SetActive(true);
        item.Init(p);
        // Set after Init and slightly above the whole second: the 0.005 frame then leaves 59.005,
        // which still reads 59 and not 58.
        item.remainingTime = left + 0.01f;
        Host.Frame(0.005f);
        Assert.Equal(text, item.TimerText!.Content);
    }

    [Fact]
    public void TheStatusPanel_ShowsACellPerRunningPowerUp_AndLetsItGoWhenItStops()
    {
        StartGame(hero: false);
        var hud = RectTransform.Create("Hud", new GameObject("Canvas").AddComponent<Canvas>());
        var panel = PowerUpStatusHud.Build(hud);
        var p = Item<GameItemPowerUp>(Adrenaline);
        Shop.Give(p, false);
        p.Activate();
        Host.Seconds(2.1f);
        Assert.Equal([p], panel.trackedPowerUps);
        Assert.Equal(1.5f, panel.RatioFitter!.aspectRatio);
        p.Deactivate();
        Host.Seconds(2.1f);
        Assert.Empty(panel.trackedPowerUps);
    }
}
