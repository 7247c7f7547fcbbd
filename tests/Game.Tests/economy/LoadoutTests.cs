/*
 * Tests what the player wears and has switched on, both in the current loadout and in the record
 * saved from it. The tests equip items by catalogue ID through StuffManager, then compare the
 * loadout's slots with the effects on the hero: abilities, stat bonuses, movement powers and
 * attached models. Slots hold item IDs, and 0 means empty. Tests that need the hero's body or
 * motor start the game with him, the rest without.
 */
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Shop;

namespace Game.Tests.Economy;

public class LoadoutTests : EconomyFixture
{
    /// <summary>
    /// IDs of catalogue rows; changing one there breaks the tests here that look it up or compare
    /// it with a slot.
    /// </summary>
    const int Suit = 300, Hoodie = 301, Helmet = 305, Cap = 320, Shades = 321, Flight = 400, Landing = 403, Iron = 701;

    static Loadout Current => PlayerStoreProfile.CurrentLoadout;

    [Fact]
    public void TheStoredRecord_Holds23SkinKeys_ThreeAndFiveSuperpowers_AndAWeaponsObject()
    {
        StartGame(hero: false);
        // Reads the raw text under the prefixed key, so that the saved form itself is checked
        // before the profile decodes it.
        var text = Prefs.GetString(BaseProfile.KeyPrefix + PlayerStoreProfile.loadoutSavingKey);
        Assert.Contains("\"Weapons\":{", text);
        var stored = BaseProfile.ResolveValueWitoutDefault<Loadout>(PlayerStoreProfile.loadoutSavingKey)!;
        Assert.Equal(23, stored.Skin.Count);
        Assert.Equal(Loadout.SkinKeys.Select(k => k.Key), stored.Skin.Keys);
        Assert.Equal([0, 0, 0], stored.ActiveSuperpowers);
        Assert.Equal([0, 0, 0, 0, 0], stored.PasiveSuperpowers);
        Assert.Equal(3, Loadout.WeaponSlotFromKey(Loadout.KeyFromWeaponSlot(3)));
    }

    [Fact]
    public void AnOlderSave_KeepsItsWeaponSlots_ReadOnceIntoTheRecord()
    {
        // The older form is a plain text of slot=ID pairs. It has to be in the profile before the
        // start, because the loadout is read while the game is being built.
        BaseProfile.StoreValue("WeaponSlot1=1000;WeaponSlot2=1007", PlayerStoreProfile.loadoutSavingKey);
        StartGame(hero: false);
        Assert.Equal(1000, Current.Weapons["WeaponSlot1"]);
        Assert.Equal(1007, Current.Weapons["WeaponSlot2"]);
        // Asking for a plain object lets the type check below prove that the text has been
        // replaced by a full record.
        var stored = BaseProfile.ResolveValueWitoutDefault<object>(PlayerStoreProfile.loadoutSavingKey);
        var record = Assert.IsType<Loadout>(stored);
        Assert.Equal(1000, record.Weapons["WeaponSlot1"]);
    }

    [Fact]
    public void ClothesOverASuit_TakeTheWholeSuitOff_WithItsSuperpower()
    {
        StartGame();
        var stuff = StuffManager.Instance!;
        var suit = Item<GameItemClothes>(Suit);
        var landing = Item<GameItemAbility>(Landing);
        // The link makes the landing power part of the suit, so that taking the suit off has to
        // remove the power too.
        suit.RelatedAbilitys = [landing];
        stuff.EquipAbility(landing, 0);
        stuff.EquipSkin(suit);
        Assert.Equal([Suit, Suit, Suit], new[] { "BodyID", "ArmsID", "UpperLegsID" }.Select(k => Current.Skin[k]));

        stuff.EquipSkin(Item<GameItemClothes>(Hoodie));
        Assert.Equal(Hoodie, Current.Skin["BodyID"]);
        Assert.Equal(Hoodie, Current.Skin["ArmsID"]);
        // The hoodie covers body and arms, not legs. The legs are empty because the suit came off
        // as a whole: 300, 300, 300 becomes 301, 301, 0.
        Assert.Equal(0, Current.Skin["UpperLegsID"]);
        Assert.False(PlayerAbilityManager.IsAbilityAdded(landing));
        // Read back from the profile, which shows that the removal was saved and not just applied
        // in memory.
        Assert.Equal([0, 0, 0, 0, 0], BaseProfile.ResolveValueWitoutDefault<Loadout>(PlayerStoreProfile.loadoutSavingKey)!.PasiveSuperpowers);
    }

    [Fact]
    public void ClothesWithAccessories_WearThemToo_AndTheEquipButtonNeverTakesWornClothesOff()
    {
        StartGame();
        var stuff = StuffManager.Instance!;
        var helmet = Item<GameItemClothes>(Helmet);
        helmet.RelatedAccesories = [Item<GameItemAccessory>(Cap), Item<GameItemAccessory>(Shades)];
        stuff.EquipItem(helmet, false);
        Assert.Equal(Cap, Current.Skin["HatID"]);
        Assert.Equal(Shades, Current.Skin["GlassID"]);
        // Equipping worn clothes again leaves them on, unlike a superpower or a power-up, where
        // the same call switches the item off.
        stuff.EquipItem(helmet, false);
        Assert.Equal(Helmet, Current.Skin["HeadID"]);
        Assert.Equal([Helmet, Cap, Shades], Current.GetEquipedSkinIDs());
    }

    [Fact]
    public void WornSkins_AddTheirStatsToTheHerosBonuses()
    {
        StartGame();
        var upgrades = new Game.Character.Stats.UpgradeList();
        // The list starts with a single entry of zeros for this stat, so the bonus read at the end
        // comes from the worn items alone. It has to be in place before they are equipped.
        upgrades.Add(new Game.Character.Stats.StatsMas(Game.Character.Stats.StatsList.BulletsDefence, 0f, 0f, 0f, 0f, 0f, 0f));
        PlayerManager.Instance!.Player!.stats.upgradeValues = upgrades;
        var armour = Item<GameItemClothes>(306);
        var suit = Item<GameItemClothes>(Suit);
        StuffManager.Instance!.EquipItem(armour, false);
        StuffManager.Instance!.EquipItem(suit, false);
        Assert.Equal(armour.StatAttributes[0].value + suit.StatAttributes[0].value, upgrades.GetStatMas(Game.Character.Stats.StatsList.BulletsDefence)!.bonusvalue, 5);
    }

    [Fact]
    public void ASuperpowerInASlot_SwitchesItsPowerOn_AndItsReplacementSwitchesItOff()
    {
        StartGame();
        var stuff = StuffManager.Instance!;
        var motor = PlayerManager.Instance!.AnimationController!;
        var flight = Item<GameItemFly>(Flight);
        stuff.EquipAbility(flight, 1);
        Assert.True(motor.UseSuperFly);
        Assert.Equal(Flight, Current.ActiveSuperpowers[1]);
        // Slot 1 already holds flight. Putting the rope there must switch flight off as well as
        // switch the rope on, or both powers would run from one slot.
        stuff.EquipAbility(Item<GameItemRope>(401), 1);
        Assert.False(motor.UseSuperFly);
        Assert.True(motor.useRope);
        // The same rope through EquipItem acts as a toggle: it leaves slot 1 and its power stops.
        stuff.EquipItem(Item<GameItemRope>(401), false);
        Assert.False(motor.useRope);
        Assert.Equal([0, 0, 0], Current.ActiveSuperpowers);
    }

    [Fact]
    public void EquippingAPowerUpTwice_StartsThenStopsIt()
    {
        StartGame(hero: false);
        var iron = Item<GameItemPowerUp>(Iron);
        Shop.Give(iron, false);
        StuffManager.Instance!.EquipItem(iron, false);
        Assert.Contains(iron, StuffManager.ActivePowerUps);
        StuffManager.Instance!.EquipItem(iron, false);
        Assert.DoesNotContain(iron, StuffManager.ActivePowerUps);
    }
}

/// <summary>
/// Covers the models hung on a body for an accessory that fills two slots. Both slots store the
/// same ID, yet the model may appear just once, at the first of them.
/// </summary>
public class AccessoryLookTests : EconomyFixture
{
    [Fact]
    public void AnAccessoryOverTwoSlots_IsWornOnceAtItsFirstSlot_AndReplacesWhatWasThere()
    {
        StartGame(hero: false);
        var bracelets = Item<GameItemAccessory>(323);
        bracelets.ModelPrefab = new GameObject("BraceletModel", active: false);
        var body = new GameObject("Body").AddComponent<Game.Character.StuffHelper>();
        var left = new GameObject("Left").Transform;
        var right = new GameObject("Right").Transform;
        body.Placeholders = [new() { Slot = SkinSlot.LeftBracelet, Placeholder = left }, new() { Slot = SkinSlot.RightBracelet, Placeholder = right }];
        // A leftover child at the left placeholder, there to prove that the new model replaces it
        // and does not join it.
        new GameObject("Old").Transform.SetParent(left, false);
        var stuff = StuffManager.Instance!;
        stuff.EquipSkin(bracelets);
        stuff.UpdateOneAccesory(body, PlayerStoreProfile.CurrentLoadout, "LeftBraceletID");
        // The right slot holds the same ID, but this call must add nothing, since the left slot
        // already shows the model.
        stuff.UpdateOneAccesory(body, PlayerStoreProfile.CurrentLoadout, "RightBraceletID");
        // Children are counted after a frame, so that a removal put off until the frame's end has
        // taken place.
        Host.Frame();
        Assert.Equal(["BraceletModel(Clone)"], Enumerable.Range(0, left.ChildCount).Select(i => left.GetChild(i).GameObject.Name));
        Assert.Equal(0, right.ChildCount);
    }
}
