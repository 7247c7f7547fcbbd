/*
 * Checks how play passes between two roster heroes made from one template. The constructor gives
 * the manager two playerProperties and a roster with two entries in the same order, so the index
 * given to SwitchSpawnedPlayers names both. A switch replaces the hero object, so tests read
 * Manager.Player again afterwards and look for anything that must outlast the object, such as
 * health or the death flag, in the roster entry.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Scenes.Hero;
using Game.Shop;

namespace Game.Tests.Player;

public class PlayerManagerSwitchTests : PlayerFixture
{
    readonly DynamicContent _roster;

    public PlayerManagerSwitchTests()
    {
        Host.WithBuiltInScenes();
        var template = Templates.Get(HeroTemplate.TemplateName);
        Manager.playerProperties = [new PlayerProperties { player = template }, new PlayerProperties { player = template }];
        _roster = new GameObject("Roster").AddComponent<DynamicContent>();
        _roster.scrollerItems = [new CharacterScrollerItem(), new CharacterScrollerItem()];
        // Position and item index coincide, so hero 1 is scrollerItems[1] throughout.
        _roster.scrollerItemsIndexes = [0, 1];
    }

    [Fact]
    public void TheManagerKnowsTheHeroAndItsMotor()
    {
        Assert.Same(Body, Manager.Player);
        Assert.Same(Motor, Manager.AnimationController);
        Assert.Same(Body, Manager.PlayerAsTarget);
        Assert.True(Manager.IsOriginalPlayer);
    }

    [Fact]
    public void SwitchingHeroes_KeepsEachHerosHealth_AndOneHeroLives()
    {
        Hero.Transform.Position = new Vector3(3, 0, 4);
        Host.Frame();
        // The values 60, 100 and 30 are all different, so a mix-up between the heroes shows as a
        // wrong number.
        Body.Health.Current = 60f;

        Manager.SwitchSpawnedPlayers(1, null);
        Host.Frame();
        var second = Manager.Player!;
        Assert.NotSame(Body, second);
        Assert.Equal(100f, second.Health.Current);
        Assert.Equal(60f, _roster.scrollerItems[0].currentHealth);
        // With null as the position, the new hero takes over the old one's place; the switch back
        // below passes a vector, and that one wins.
        Assert.Equal(new Vector3(3, 0, 4).X, second.Transform.Position.X, 1);
        Assert.False(Hero.IsAlive());
        Assert.Same(second.GetComponent<Character.CharacterController.AnimationController>(), Manager.AnimationController);

        second.Health.Current = 30f;
        Manager.SwitchSpawnedPlayers(0, new Vector3(0, 0, 10));
        Host.Frame();
        Assert.Equal(60f, Manager.Player!.Health.Current);
        Assert.Equal(30f, _roster.scrollerItems[1].currentHealth);
        Assert.Equal(10f, Manager.Player.Transform.Position.Z, 1);
        // Three hero objects have been in play by now, and the two replaced ones must be gone.
        Assert.Single(EngineObject.FindObjectsOfType<Character.Player>());
    }

    [Fact]
    public void DeathWhileAnotherRosterHeroLives_HandsOver_AndDoesNotKill()
    {
        // A hit of 500 is far beyond the 100 health, but entry 1 is still alive, so entry 0 is
        // marked dead and play moves on while Body itself never counts as dead.
        Body.OnHit(Game.Combat.DamageType.Bullet, null, 500f, Vector3.Zero, Vector3.Zero);
        Host.Frame();
        Assert.False(Body.Dead);
        Assert.True(_roster.scrollerItems[0].dead);
        Assert.NotSame(Body, Manager.Player);
        Assert.Equal(100f, Manager.Player!.Health.Current);

        // The last hero's death is a death: the body falls as the ragdoll.
        Manager.Player.OnHit(Game.Combat.DamageType.Bullet, null, 500f, Vector3.Zero, Vector3.Zero);
        Assert.True(Manager.Player.Dead);
        Assert.NotNull(Manager.Player.CurrentRagdoll);
    }

    [Fact]
    public void TheRosterName_FollowsTheCentredHero()
    {
        _roster.scrollerItems[0].itemName = "First";
        _roster.scrollerItems[1].itemName = "Second";
        _roster.PlayerName = new GameObject("Name").AddComponent<Engine.UI.Text>();
        // The centred panel and the hero switched to are both 1, so the label has to show entry
        // 1's name.
        _roster.CenteredPanel = 1;
        Manager.SwitchSpawnedPlayers(1, null);
        Assert.Equal("Second", _roster.PlayerName.Content);
    }

    [Fact]
    public void ABoughtUpgrade_IsAppliedToTheHeroInPlay_WithHealthAndStaminaRefilled()
    {
        Manager.SwitchSpawnedPlayers(1, null);
        Host.Frame();
        var hero = Manager.Player!;
        // Both stats are lowered first, as a refill to 100 could not be seen on a full hero.
        hero.Health.Current = 40f;
        hero.stats.stamina.Current = 10f;
        Character.Stats.StatsManager.RaiseHeroStatsChanged(true);
        Assert.Equal(100f, hero.Health.Current);
        Assert.Equal(100f, hero.stats.stamina.Current);
    }

    [Fact]
    public void SwitchingToTheHeroInPlay_StillRecreatesIt()
    {
        // Hero 0 is already in play, so a switch that returned early for the same index would fail
        // here.
        Manager.SwitchSpawnedPlayers(0, null);
        Host.Frame();
        Assert.NotSame(Body, Manager.Player);
        Assert.False(Hero.IsAlive());
    }
}
