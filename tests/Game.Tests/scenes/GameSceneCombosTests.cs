/*
 * Plays the city and kills street NPCs in the hero's name, three with the pistol and then three
 * with the fists, reading the ComboManager's panel, counts and buffs after each run. The steps
 * share one combo, so each depends on the kills and the waiting time of those before it.
 */
using Engine;
using Engine.Hosting;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Combos;
using Game.Weapons;

namespace Game.Tests.Scenes;

public class GameSceneCombosTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Passing the hero to Die credits it with the kill. The wait after each one spaces the kills a
    /// second apart and also leaves the last a second old on return.
    /// </summary>
    void KillThree(List<HumanoidStatusNPC> npcs, HitEntity hero)
    {
        foreach (var npc in npcs)
        {
            npc.Die(hero);
            _host.Seconds(1f);
        }
    }

    [Fact]
    public void StreetKillsInARow_ShowTheKillersCombo_WithTheFistsHealingAndThePistolOnItsOwnCount()
    {
        _host.PlayCity();
        var hero = Game.Character.PlayerManager.Instance!.Player!;
        var controller = hero.weaponController!;
        var combos = ComboManager.Instance!;
        Assert.False(combos.ComboPanel!.ActiveSelf);
        Assert.Equal(WeaponNameList.Pistol, controller.CurrentWeapon!.WeaponNameInList);
        // Taken once, up front, so the two runs of three use different NPCs: indices 0 to 2, then
        // 3 to 5.
        var npcs = EngineObject.FindObjectsOfType<HumanoidStatusNPC>().Where(n => n.Faction != Faction.Police).Take(6).ToList();
        Assert.Equal(6, npcs.Count);

        _host.Step("three pistol kills", () =>
        {
            KillThree(npcs.GetRange(0, 3), hero);
            Assert.True(combos.ComboPanel.ActiveSelf);
            Assert.Equal("X3 COMBO with Pistol", combos.ComboMeterText!.Content);
            Assert.InRange(combos.ComboMeterSlider!.Value, 0.6f, 0.7f);
        });

        _host.Step("the fists start their own combo and heal", () =>
        {
            controller.ActivateFists();
            // The street's armed NPCs fight back by now: shots must not hide what the combo heals.
            hero.Immortal = true;
            hero.Health.Current = 50f;
            KillThree(npcs.GetRange(3, 3), hero);
            Assert.Equal("X3 COMBO with Fists", combos.ComboMeterText!.Content);
            // The weapon's own count began again at the change to fists, but the overall one
            // carried on: 3 + 3 = 6.
            Assert.Equal(6, combos.OverallComboInfo.ComboMultiplier);
            // Asks for more than a tenth of full health on top of the 50 set above: with a maximum
            // of 100, more than 60.
            Assert.True(hero.Health.Current > 50f + 0.1f * hero.Health.Max);
        });

        _host.Step("the meter hides when the window passes", () =>
        {
            _host.Seconds(ComboManager.DefaultMaxTimeBetweenKills);
            Assert.False(combos.ComboPanel.ActiveSelf);
        });
        // The buffs live under the manager, so they run while another weapon is drawn.
        Assert.NotEmpty(combos.GetComponentsInChildren<DamageBurstCombo>());
        Assert.Equal(KillCombos.SpeedLineCount, EngineObject.FindObjectOfType<SpeedEffect>()!.lines.Count);
    }
}
