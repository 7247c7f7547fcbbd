/*
 * Checks that ability slots, the abilities' effects and the saved loadout stay in step. Each test
 * calls StartGame from the fixture first, then works through the static PlayerAbilityManager, so
 * loadout and slots are shared state. Results are read from the manager, from the motor's flags,
 * or from the loadout as stored in the profile.
 */
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Shop;

namespace Game.Tests.Economy;

public class PowerSlotTests : EconomyFixture
{
    const int Flight = 400, Rope = 401, Kick = 402, Landing = 403, WallClimb = 404, Suit = 300;

    static Loadout Stored => BaseProfile.ResolveValueWitoutDefault<Loadout>(PlayerStoreProfile.loadoutSavingKey)!;

    [Fact]
    public void APassiveIntoAFilledSlot_SwitchesTheOldOneOff_AndTheLoadoutKeepsTheNewId()
    {
        StartGame();
        var motor = PlayerManager.Instance!.AnimationController!;
        var landing = Item<GameItemAbility>(Landing);
        var climb = Item<GameItemAbility>(WallClimb);
        PlayerAbilityManager.AddAbility(landing, 1);
        Assert.True(motor.useSuperheroLandings);
        // Cleared by hand, so that the true seen afterwards can come only from adding the climb
        // ability.
        motor.EnableClimbWalls = false;

        PlayerAbilityManager.AddAbility(climb, 1);
        Assert.False(motor.useSuperheroLandings);
        Assert.True(motor.EnableClimbWalls);
        // Slot 1 of the five holds the new id and 0 marks an empty slot; index 5 below is
        // therefore the first one out of range.
        Assert.Equal([0, WallClimb, 0, 0, 0], Stored.PasiveSuperpowers);
        Assert.False(PlayerAbilityManager.IsAbilityAdded(landing));
        // Active abilities are looked for among the active slots only.
        Assert.False(PlayerAbilityManager.IsAbilityAdded(Item<GameItemAbility>(Flight)));
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerAbilityManager.AddAbility(climb, 5));
    }

    [Fact]
    public void Loading_LeavesAnEmptyIdAndAnUnknownIdEmpty()
    {
        StartGame();
        var loadout = PlayerStoreProfile.CurrentLoadout;
        loadout.ActiveSuperpowers[0] = 0;
        loadout.ActiveSuperpowers[1] = 9999;
        loadout.ActiveSuperpowers[2] = Rope;
        // The suit's id is known but belongs to a skin, not an ability, so this slot must load as
        // null too.
        loadout.PasiveSuperpowers[0] = Suit;
        PlayerAbilityManager.LoadAbilities();
        Assert.Null(PlayerAbilityManager.ActiveAbilities[0]);
        Assert.Null(PlayerAbilityManager.ActiveAbilities[1]);
        Assert.Same(Item<GameItemAbility>(Rope), PlayerAbilityManager.ActiveAbilities[2]);
        Assert.Null(PlayerAbilityManager.PasiveAbilities[0]);
    }

    [Fact]
    public void ASkin_CanGo_UnlessAnotherSlottedAbilityNeedsIt()
    {
        StartGame();
        var suit = Item<GameItemSkin>(Suit);
        var kick = Item<GameItemAbility>(Kick);
        var flight = Item<GameItemAbility>(Flight);
        kick.RelatedSkins = [suit];
        PlayerAbilityManager.AddAbility(kick, 0);
        // The ability passed along does not count as a user of the skin, so kick alone does not
        // hold the suit.
        Assert.True(PlayerAbilityManager.SkinCanBeRemoved(suit, kick));

        flight.RelatedSkins = [suit];
        PlayerAbilityManager.AddAbility(flight, 1);
        Assert.False(PlayerAbilityManager.SkinCanBeRemoved(suit, kick));

        PlayerAbilityManager.RemoveAbility(flight);
        Assert.True(PlayerAbilityManager.SkinCanBeRemoved(suit, kick));
        Assert.Equal([Kick, 0, 0], Stored.ActiveSuperpowers);
    }
}
