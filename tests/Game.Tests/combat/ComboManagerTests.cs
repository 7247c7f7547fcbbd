/*
 * Checks how kills are counted and how the meter shows the count. A kill feeds two counters in the
 * ComboManager: the overall combo, which goes on across weapons, and the weapon combo, which
 * starts again when the weapon or power changes. Both end when the 3 s window between kills passes
 * or the hero dies. The tests drive this with the fixture's Kill and read either the counters, the
 * recorded events or the meter's objects; a last class repeats the count without a meter.
 */
using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Tests.Combat;

public class ComboManagerTests : ComboFixture
{
    [Fact]
    public void PistolKillsASecondApart_CountUpTogether_AndARifleKillStartsItsOwnCombo()
    {
        Rewards(Pistol);
        Rewards(Rifle);
        Hold(Pistol);
        Host.Frame();

        for (int i = 1; i <= 3; i++)
        {
            Kill();
            Assert.Equal((i, i), (Combos.OverallComboInfo.ComboMultiplier, Combos.WeaponComboInfo.ComboMultiplier));
            Assert.Equal(PistolId, Combos.WeaponComboInfo.WeaponNameInList);
            // No wait after the last kill, so the meter is read while that kill is fresh.
            if (i < 3) Host.Seconds(1f);
        }
        Assert.True(MeterShown);
        Assert.Equal("X3 COMBO with Pistol", MeterText.Content);

        Host.Seconds(1f);
        Hold(Rifle);
        Host.Frame();
        Kill();
        // The fourth kill comes within the window, so the overall combo goes on to 4, while the
        // change of weapon puts the weapon combo back to 1.
        Assert.Equal((4, 1), (Combos.OverallComboInfo.ComboMultiplier, Combos.WeaponComboInfo.ComboMultiplier));
        Assert.Equal("X1 COMBO with Rifle", MeterText.Content);
    }

    [Fact]
    public void AKillAfterTheWindow_StartsAgainAtOne_AndTheMeterRunsDownAndHides()
    {
        Rewards(Pistol);
        Hold(Pistol);
        Host.Frame();
        Kill();
        // Half of the 3 s window: the slider stands near 0.5 and 1.5 s are left.
        Host.Seconds(1.5f);
        Assert.InRange(MeterSlider.Value, 0.45f, 0.55f);
        Assert.Equal(1.5f, Combos.TimeLeft(), 1);

        // 3.5 s since the kill, so the window has closed.
        Host.Seconds(2f);
        Assert.False(MeterShown);
        Assert.Equal("", MeterText.Content);
        Assert.Equal(0, Combos.OverallComboInfo.ComboMultiplier);

        Kill();
        Assert.Equal((1, 1), (Combos.OverallComboInfo.ComboMultiplier, Combos.WeaponComboInfo.ComboMultiplier));
        // The window must be back at its default length once a new combo begins.
        Assert.Equal(ComboManager.DefaultMaxTimeBetweenKills, Combos.maxTimeBetweenKills);
    }

    [Fact]
    public void AVehicleKill_ChangesNothing_AndRaisesNoEvent()
    {
        // A real kill first gives a count of 1, so the check can tell "unchanged" from both a
        // raise and a reset.
        Kill();
        Events.Clear();
        var car = new GameObject("Car", active: false).AddComponent<VehicleStatus>();
        car.GameObject.SetActive(true);
        car.Die(Body);
        Assert.Empty(Events);
        Assert.Equal(1, Combos.OverallComboInfo.ComboMultiplier);
    }

    [Fact]
    public void InAVehicle_OnlyTheOverallEventIsRaised()
    {
        new GameObject("Interactions").AddComponent<PlayerInteractionsManager>().inVehicle = true;
        Kill();
        // The overall count still goes up in a vehicle; the weapon event is the one held back.
        Assert.Equal(["overall 1"], Events);
    }

    [Fact]
    public void APowerKill_CountsThePowersMark_InPlaceOfTheWeapon()
    {
        Hold(Pistol);
        Kill();
        var victim = Dummy(new System.Numerics.Vector3(2, 0, 2));
        // The mark on the victim takes precedence over the pistol in the hero's hand. It counts as
        // a change of weapon, so the weapon combo restarts at 1 while the overall combo reaches 2.
        victim.KilledByAbillity = (WeaponNameList)(-11);
        victim.Die(Body);
        Assert.Equal(((WeaponNameList)(-11), 1), (Combos.WeaponComboInfo.WeaponNameInList, Combos.WeaponComboInfo.ComboMultiplier));
        Assert.Equal(2, Combos.OverallComboInfo.ComboMultiplier);
    }

    [Fact]
    public void TheHerosDeath_ResetsBothCombos()
    {
        Kill();
        Kill();
        Deaths.PlayerDiedEvent!(Time.Elapsed);
        Assert.Equal((0, 0), (Combos.OverallComboInfo.ComboMultiplier, Combos.WeaponComboInfo.ComboMultiplier));
        // The remembered weapon is cleared too, so the next kill isn't taken as a continuation.
        Assert.Equal(WeaponNameList.None, Combos.previousWeapon);
    }

    [Fact]
    public void ADestroyedManager_NoLongerHearsKills()
    {
        EngineObject.Destroy(Combos.GameObject);
        // Lets the destruction take effect before the kill, so the manager has given up listening
        // by then.
        Host.Frame();
        Kill();
        Assert.Empty(Events);
    }

    [Fact]
    public void SeveralKillsInOneBlast_LeaveTheMeterAtTheLastCount()
    {
        Rewards(Pistol);
        Hold(Pistol);
        Host.Frame();
        Kill();
        Kill();
        Kill();
        // The three kills share one moment with no frame between them; the meter is read only
        // after they have all been counted.
        Host.Frame();
        Assert.Equal("X3 COMBO with Pistol", MeterText.Content);
    }

    [Fact]
    public void AnotherWeaponsController_DoesNotHideTheMeterTheKillersShowed()
    {
        // The rifle's controller starts after the pistol's, so it hears the pistol's kill after it.
        Rewards(Pistol);
        Rewards(Rifle);
        Hold(Pistol);
        Host.Frame();
        // The rifle's controller can start only once its gun is active, so the rifle is held for a
        // frame before going back to the pistol.
        Hold(Rifle);
        Host.Frame();
        Hold(Pistol);
        Kill();
        Assert.True(MeterShown);
        Assert.Equal("X1 COMBO with Pistol", MeterText.Content);
    }
}

public class ComboMeterMissingTests : ComboFixture
{
    public ComboMeterMissingTests() : base(meter: false) { }

    [Fact]
    public void WithoutItsObjects_TheMeterDoesNothing_AndTheCombosStillCount()
    {
        Rewards(Pistol);
        Hold(Pistol);
        Host.Frame();
        Kill();
        // Called directly with a count it would otherwise show. It must return without touching
        // the missing objects.
        Combos.UpdateComboMeter(5, "Pistol", false);
        Assert.Equal("", MeterText.Content);
        Assert.Equal(1, Combos.OverallComboInfo.ComboMultiplier);
    }
}
