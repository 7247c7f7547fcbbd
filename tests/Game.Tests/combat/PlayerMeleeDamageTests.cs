/*
 * Checks how the player's stats reach the weapons held by the hero's WeaponController. A stored
 * upgrade level picks a value from a table, stats.Init reads it, and a further update hands it to
 * the controller, so a test must keep to that order. Several tests call the controller's
 * InflictDamageEvent directly, which leaves out animation and contact and shows the damage sum
 * alone. A holder that is not the player serves as the contrast.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character.Stats;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Hero;
using Game.Shop;
using Game.Tests.Player;
using Game.Weapons;

namespace Game.Tests.Combat;

public class PlayerMeleeDamageTests : PlayerFixture
{
    WeaponController Controller => Hero.GetComponent<WeaponController>()!;

    [Fact]
    public void AFreshHero_ReadsTheMeleeDamageStat_SoItsFistsHurt()
    {
        Assert.Equal(1f, Controller.meleeWeaponDamageMultipler);
        Assert.IsType<MeleeWeapon>(Controller.CurrentWeapon);
    }

    [Fact]
    public void AnUpgradedMeleeDamageStat_ScalesThePlayersMeleeHits_ButNotItsFirearms()
    {
        // Level 5 picks the sixth value of the table below, 2, since level 0 stands for the first.
        // Init loads it into the stats and UpdateStats passes it to the controller.
        BaseProfile.StoreValue(5, StatsList.MeleeWeaponDamage.ToString());
        Body.stats.upgradeValues = new UpgradeList { m_Details = [new StatsMas(StatsList.MeleeWeaponDamage, 1, 1.2f, 1.4f, 1.6f, 1.8f, 2)] };
        Body.stats.Init();
        Body.UpdateStats(false);
        Assert.Equal(2f, Controller.meleeWeaponDamageMultipler);

        var victim = Dummy(new Vector3(5, 0, 5));
        var fists = (MeleeWeapon)Controller.CurrentWeapon!;
        Controller.InflictDamageEvent(fists, Body, victim, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Equal(100f - 2f * HeroTemplate.FistDamage, victim.Health.Current);

        // Same attacker and victim, but a Ranged archetype: the full 5 is taken off with no
        // doubling, so the multiplier depends on the weapon's archetype.
        var gun = new GameObject("Gun").AddComponent<CountingWeapon>();
        gun.Archetype = WeaponArchetype.Ranged;
        gun.Damage = 5f;
        Controller.InflictDamageEvent(gun, Body, victim, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Equal(100f - 2f * HeroTemplate.FistDamage - 5f, victim.Health.Current);
    }

    [Fact]
    public void ThePlayersFirearm_KeepsTheCounterCurrent_AndKicksTheCameraOnEachShot()
    {
        var effects = new GameObject("Effects").AddComponent<EffectManager>();
        var label = new GameObject("Ammo").AddComponent<Engine.UI.Text>();
        Controller.AmmoText = label;
        var go = new GameObject("Pistol");
        go.Transform.SetParent(Hero.Transform, false);
        var gun = go.AddComponent<StubGun>();
        gun.FireKickPower = 3f;
        Controller.Weapons.Add(gun);

        Controller.InitWeapon(0);
        Assert.Equal("7 / 30", label.Content);
        // Changing Cartridge alone is not enough: the label follows when AmmoChangedEvent is
        // raised, which InitWeapon has connected to the counter.
        gun.Cartridge = 6;
        gun.AmmoChangedEvent!(gun);
        Assert.Equal("6 / 30", label.Content);

        Controller.Attack();
        Controller.AttackWithWeapon();
        // The kick is a component on the EffectManager's object, and its angle is the
        // FireKickPower of the gun that fired.
        var kick = effects.GameObject.GetComponent<FireKick>()!;
        Assert.True(kick.Playing);
        Assert.Equal(3f, kick.KickAngle);
    }

    /// <summary>
    /// Stores the level and reloads the stats, but leaves the controller alone, so a weapon already
    /// in hand changes after UpdatePlayerStats. Levels 0, 1 and 2 give speeds 1, 2 and 4.
    /// </summary>
    void SetAttackSpeedLevel(int level)
    {
        BaseProfile.StoreValue(level, StatsList.MeleeWeaponAttackSpeed.ToString());
        Body.stats.upgradeValues = new UpgradeList { m_Details = [new StatsMas(StatsList.MeleeWeaponAttackSpeed, 1, 2, 4, 4, 4, 4)] };
        Body.stats.Init();
    }

    [Fact]
    public void AMeleeWeaponEquippedIntoItsSlot_TakesTheAttackSpeedStat_AndNeverSlowsDown()
    {
        PlayerStoreProfile.ClearLoadout();
        SetAttackSpeedLevel(1);
        var template = Templates.Build("BatTemplate", go =>
        {
            var bat = go.AddComponent<MeleeWeapon>();
            bat.Type = WeaponTypes.Melee;
            bat.AttackDelay = 1f;
        });
        // Equipping fills the slot and ChooseSlot draws the weapon, which by then has its delay of
        // 1 divided by speed 2.
        Controller.EquipWeapon(new GameItemWeapon { ID = 21, Weapon = template.GetComponent<MeleeWeapon>() }, 1, temporary: true);
        Controller.ChooseSlot(1);
        Host.Frame();
        var bat = (MeleeWeapon)Controller.CurrentWeapon!;
        Assert.Equal(0.5f, bat.AttackDelay, 4);

        SetAttackSpeedLevel(2);
        Controller.UpdatePlayerStats();
        Assert.Equal(0.25f, bat.AttackDelay, 4);

        // Back at speed 1 the delay stays at 0.25 instead of returning to 1: an update may shorten
        // a delay but not lengthen it.
        SetAttackSpeedLevel(0);
        Controller.UpdatePlayerStats();
        Assert.Equal(0.25f, bat.AttackDelay, 4);
    }

    /// <summary>
    /// A plain HitEntity has no player stats, so even a Melee weapon deals its bare damage: 100 - 8
    /// = 92.
    /// </summary>
    [Fact]
    public void ANonPlayerHolder_DealsTheWeaponsDamageUnchanged()
    {
        var holder = new GameObject("Npc", active: false);
        holder.AddComponent<HitEntity>();
        var controller = holder.AddComponent<WeaponController>();
        holder.SetActive(true);
        controller.Initialization();
        var bat = new GameObject("Bat").AddComponent<MeleeWeapon>();
        bat.Damage = 8f;
        bat.Archetype = WeaponArchetype.Melee;
        var victim = Dummy(new Vector3(5, 0, 5));
        controller.InflictDamageEvent(bat, holder.GetComponent<HitEntity>()!, victim, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Equal(92f, victim.Health.Current);
    }
}
